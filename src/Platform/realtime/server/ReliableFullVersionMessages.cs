namespace Platform;

/// <summary>
/// The full messages of a server's reliable state versions. A version's full message is held by the pending entry of
/// every client that has not confirmed it, and resent from there; the next version of the state is kept in each of
/// those entries in its place, so once a newer version went out no entry holds the one before. Each state keeps the
/// messages of its last two versions, and a version is written into the older one unless a client's pending entry for
/// the state still holds it (asked of every client, whatever let its entries go: a confirmation, a newer version, the
/// state's removal or a client's). The messenger encodes a resend afresh and the recording copies a broadcast one,
/// so only the message holds its encoding: a free message's encoding is written again where its length is the new
/// one's, and otherwise given back to the host's send blocks for one lent from them.
/// </summary>
sealed class ReliableFullVersionMessages
{
    /// <summary>The full message of <paramref name="holder"/>'s new version, <paramref name="current"/> at the host's clock.</summary>
    public ReliableStateUpdatedUdpMessage write(NativeServerRealtimeSimulation host, UntypedServerSimulationState holder, SimulationState current)
    {
        var message = holder.fullVersionMessageBeforeLast;
        holder.fullVersionMessageBeforeLast = holder.lastFullVersionMessage;
        if (message == null || isPending(host.clients, holder.key, message)) message = new ReliableStateUpdatedUdpMessage();
        holder.lastFullVersionMessage = message;

        var written = Serialization.serialize_temp(current, false, host.outboundStringLibrary);
        if (message.serializedState is { } kept && kept.Length == written.length)
        {
            written.asSpan().CopyTo(kept);
        }
        else
        {
            if (message.serializedState is { } other) host.sendBlocks.giveBack(other);
            message.serializedState = host.sendBlocks.lend(written);
        }

        message.id = holder.getId();
        message.version = holder.version;
        message.stateClassTypeId = holder.stateClassTypeId;
        message.simulationTime = host.simulationTime;
        message.unscaledSimulationTime = host.unscaledSimulationTime;
        return message;
    }

    static bool isPending(List<ConnectedClient> clients, int key, ReliableStateUpdatedUdpMessage message)
    {
        foreach (var client in clients)
        {
            if (client.unconfirmedReliableStateUpdatesByKey.TryGetValue(key, out var pending) && ReferenceEquals(pending.message, message)) return true;
        }
        return false;
    }
}
