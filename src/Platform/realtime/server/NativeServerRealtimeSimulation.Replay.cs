namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    public const short currentReplayFormatVersion = 10001;

    readonly ServerReplayRecording replay;

    /// <summary>The replay so far: the format version, the header with the outbound library, then one record per message.</summary>
    public MemoryStream replayMemoryStream => replay.stream;

    /// <summary>The most bytes the replay keeps in memory; tests lower it.</summary>
    internal long maxReplayMemoryBytes { get => replay.maxMemoryBytes; set => replay.maxMemoryBytes = value; }

    /// <summary>Set once the replay reached <see cref="maxReplayMemoryBytes"/>; nothing more is recorded.</summary>
    public bool replayRecordingStopped => replay.stopped;

    /// <summary>Appends one sent message to the replay, unless this host records none.</summary>
    public void addRecordedMessage(byte[] serializedMessage, UdpMessage message, List<string>? toAccountIds) =>
        replay.add(serializedMessage, message, toAccountIds);

    /// <summary>A copy of the whole replay stream.</summary>
    public byte[] generateReplayDataForLua()
    {
        byte[] data = replayMemoryStream.ToArray();
        logDebug("Replay data size from native: " + data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }
}
