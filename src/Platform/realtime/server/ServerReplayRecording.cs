using System.Buffers.Binary;
using System.Globalization;

namespace Platform;

/// <summary>
/// The match's replay as the server records it: the format version, the header with the outbound library, then
/// one record per sent message, kept in memory up to a limit.
/// </summary>
internal sealed class ServerReplayRecording : IDisposable
{
    readonly NativeServerRealtimeSimulation host;

    internal ServerReplayRecording(NativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>The replay so far.</summary>
    internal readonly MemoryStream stream = new();

    readonly RecordedUdpMessage reusedRecord = new();

    /// <summary>
    /// The most bytes the replay keeps in memory. Past it the recording stops, with one line, and the match goes
    /// on: what was recorded stays a readable replay of the match up to that point.
    /// </summary>
    internal long maxMemoryBytes = 64L * 1024 * 1024;

    /// <summary>Set once the replay reached its limit or the host let it go; nothing more is recorded.</summary>
    internal bool stopped { get; private set; }

    internal void open(StringLibrary outboundStringLibrary)
    {
        Span<byte> version = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(version, NativeServerRealtimeSimulation.currentReplayFormatVersion);
        stream.Write(version);
        var header = new ReplayHeader { allStringLibraryContents = new List<string>(outboundStringLibrary.contents) };
        stream.Write(ReplayHeader.writeTo(Serialization.staticBuffer, 0, header).asSpan());
    }

    /// <summary>Appends one sent message, unless this host records none.</summary>
    internal void add(byte[] serializedMessage, UdpMessage message, List<string>? toAccountIds)
    {
        if (host.isLocalClientSimulation || !host.allowReplays || host.runAtMaxSimulationSpeed || stopped) return;
        var record = reusedRecord;
        record.toAccountIds = toAccountIds;
        record.messageSerializationName = UdpMessenger.geSerializationClassName(message);
        record.simulationTime = host.simulationTime;
        record.unscaledSimulationTime = host.unscaledSimulationTime;
        record.serializedMessage = serializedMessage;
        var bytes = Serialization.serialize_temp(record, false, host.outboundStringLibrary).asSpan();
        record.serializedMessage = null!;
        if (stream.Length + bytes.Length > maxMemoryBytes)
        {
            stopped = true;
            host.logError(string.Format(CultureInfo.InvariantCulture,
                "Replay recording stopped: the replay reached its limit of {0} bytes in memory after {1} bytes; the match goes on without it",
                maxMemoryBytes, stream.Length));
            return;
        }
        stream.Write(bytes);
    }

    /// <summary>Stops the recording and lets the stream go; a copy of what was recorded can still be taken.</summary>
    public void Dispose()
    {
        stopped = true;
        stream.Dispose();
    }
}
