namespace Platform;

/// <summary>
/// The diffs of a server's reliable state versions. A version goes out once as a diff and is kept pending and resent
/// in full only, so each diff is written into one reused message whose block is lent from the host's send blocks, as
/// the unreliable sends' are: the broadcast's recording and every client's messenger copy its encoding before the
/// broadcast returns, and then nothing holds the message or its block.
/// </summary>
sealed class ReliableDiffBroadcast
{
    readonly ReliableStateUpdatedDiffUdpMessage message = new();

    /// <summary>Broadcasts (recorded and sent) <paramref name="full"/>'s version as the diff from <paramref name="previous"/> to <paramref name="current"/>.</summary>
    public void broadcast(NativeServerRealtimeSimulation host, object? debugInfo, ReliableStateUpdatedUdpMessage full, SimulationState previous, SimulationState current)
    {
        message.id = full.id;
        message.version = full.version;
        message.stateClassTypeId = full.stateClassTypeId;
        message.simulationTime = full.simulationTime;
        message.unscaledSimulationTime = full.unscaledSimulationTime;
        message.serializedState = host.sendBlocks.lend(Serialization.serialize_diff_temp(previous, current, false, host.outboundStringLibrary));
        try
        {
            host.broadcastMessage(message, shouldRecord: true, shouldSend: true, debugInfo: debugInfo);
        }
        finally
        {
            host.sendBlocks.giveBack(message.serializedState);
            message.serializedState = null!;
        }
    }
}
