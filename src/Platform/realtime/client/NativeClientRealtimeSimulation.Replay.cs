namespace Platform;

public partial class NativeClientRealtimeSimulation
{
    /// <summary>The recording being played; none when live, and none when the replay data could not be read.</summary>
    public ReplayState? replayState { get; private set; }

    /// <summary>
    /// Switches the host to playing a recorded match instead of connecting: the stream's format version and its
    /// header with the recording server's string library are checked, then every record is decoded into its
    /// message and sorted into the main list or its state's track. The data is untrusted: every read is bounded
    /// by the bytes left, and the first record that cannot be read ends the whole call with an error naming its
    /// position; nothing is installed then.
    /// </summary>
    public void enterReplayFromLua(byte[] decompressedReplayData)
    {
        ArgumentNullException.ThrowIfNull(decompressedReplayData);
        Engine.Debug.Log("NativeClientRealtimeSimulation.enterReplayFromLua");
        isReplay = true;
        messenger.preventMessageSending = true;

        var reader = new ExtendedBinaryReader(decompressedReplayData);
        var library = ReplayReader.readStringLibrary(reader, out short version);
        messenger.inboundStringLibraryOrNull = library;
        replayState = ReplayReader.readRecords(reader, library, version, decompressedReplayData.Length);
        onStart();
    }

    /// <summary>Playback of the recording and the jumps within it.</summary>
    readonly ClientReplayPlayback replayPlayback;

    void processReplay(ReplayState replay) => replayPlayback.processReplay(replay);

    /// <summary>
    /// Jumps to <paramref name="unscaledSimulationTime"/> by starting over: the clocks and time scale are set for
    /// that time, every record goes, and the following frames replay the recording from its start up to it.
    /// </summary>
    public void requestChangeReplayUnscaledSimulationTimeWithReset(float unscaledSimulationTime) =>
        replayPlayback.jumpWithReset(unscaledSimulationTime);

    /// <summary>
    /// Jumps to <paramref name="unscaledSimulationTime"/> keeping the records that exist both now and then (see
    /// <see cref="ClientReplayPlayback.jumpKeepingRecords"/>); the game learns of the jump through <see cref="onReplayTimeChanged"/>.
    /// </summary>
    public void requestChangeReplayUnscaledSimulationTime(float unscaledSimulationTime) =>
        replayPlayback.jumpKeepingRecords(unscaledSimulationTime);
}
