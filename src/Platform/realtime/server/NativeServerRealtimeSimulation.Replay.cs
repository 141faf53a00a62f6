using System.Buffers.Binary;
using System.Globalization;

namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    public const short currentReplayFormatVersion = 10001;

    /// <summary>The replay so far: the format version, the header with the outbound library, then one record per message.</summary>
    public readonly MemoryStream replayMemoryStream = new();

    readonly RecordedUdpMessage reusedRecord = new();

    /// <summary>
    /// The most bytes the replay keeps in memory. Past it the recording stops, with one line, and the match goes
    /// on: what was recorded stays a readable replay of the match up to that point. Tests lower it.
    /// </summary>
    internal long maxReplayMemoryBytes = 64L * 1024 * 1024;

    /// <summary>Set once the replay reached <see cref="maxReplayMemoryBytes"/>; nothing more is recorded.</summary>
    public bool replayRecordingStopped { get; private set; }

    void openReplayStream()
    {
        Span<byte> version = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(version, currentReplayFormatVersion);
        replayMemoryStream.Write(version);
        var header = new ReplayHeader { allStringLibraryContents = new List<string>(outboundStringLibrary.contents) };
        replayMemoryStream.Write(ReplayHeader.writeTo(Serialization.staticBuffer, 0, header).asSpan());
    }

    /// <summary>Appends one sent message to the replay, unless this host records none.</summary>
    public void addRecordedMessage(byte[] serializedMessage, UdpMessage message, List<string>? toAccountIds)
    {
        if (isLocalClientSimulation || !allowReplays || runAtMaxSimulationSpeed || replayRecordingStopped) return;
        var record = reusedRecord;
        record.toAccountIds = toAccountIds;
        record.messageSerializationName = UdpMessenger.geSerializationClassName(message);
        record.simulationTime = simulationTime;
        record.unscaledSimulationTime = unscaledSimulationTime;
        record.serializedMessage = serializedMessage;
        var bytes = Serialization.serialize_temp(record, false, outboundStringLibrary).asSpan();
        record.serializedMessage = null!;
        if (replayMemoryStream.Length + bytes.Length > maxReplayMemoryBytes)
        {
            replayRecordingStopped = true;
            logError(string.Format(CultureInfo.InvariantCulture,
                "Replay recording stopped: the replay reached its limit of {0} bytes in memory after {1} bytes; the match goes on without it",
                maxReplayMemoryBytes, replayMemoryStream.Length));
            return;
        }
        replayMemoryStream.Write(bytes);
    }

    /// <summary>A copy of the whole replay stream.</summary>
    public byte[] generateReplayDataForLua()
    {
        byte[] data = replayMemoryStream.ToArray();
        logDebug("Replay data size from native: " + data.Length.ToString(CultureInfo.InvariantCulture));
        return data;
    }
}
