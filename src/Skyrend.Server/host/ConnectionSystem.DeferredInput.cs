using Platform;

namespace Skyrend;

internal sealed partial class ConnectionSystem
{
    /// <summary>Inputs of one client that may wait for their time at once; more are dropped.</summary>
    public const int maxDeferredInputsPerClient = 32;

    /// <summary>Per client connection: inputs waiting for their time, and whether a drop was logged.</summary>
    readonly Dictionary<long, DeferredInputCount> deferredInputCountsByConnectionId = new();

    sealed class DeferredInputCount
    {
        public int waiting;
        public bool hasLoggedDrop;
    }

    /// <summary>
    /// Runs the client's input on its vehicle when the shared unscaled clock reaches the client's time: at once when
    /// that time has come. Each client has at most <see cref="maxDeferredInputsPerClient"/> inputs waiting; more are
    /// dropped (logged once per client). Input of a client that has gone since, or for a vehicle that has gone, is
    /// dropped; input for another account's vehicle is refused.
    /// </summary>
    public void processVehicleInput(float unscaledSimulationTime, int vehicleId, ConnectedClient client, Action<ServerLocalVehicleState> logic)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(logic);
        bool deferred = unscaledSimulationTime > host.skyrendSharedSimulation.unscaledSimulationTime;
        DeferredInputCount? count = null;
        if (deferred)
        {
            if (!deferredInputCountsByConnectionId.TryGetValue(client.connectionId, out count))
            {
                count = new DeferredInputCount();
                deferredInputCountsByConnectionId[client.connectionId] = count;
            }

            if (count.waiting >= maxDeferredInputsPerClient)
            {
                if (!count.hasLoggedDrop)
                {
                    count.hasLoggedDrop = true;
                    host.logError("Dropping input: too many inputs waiting for their time: client.accountId=" + client.accountId);
                }
                return;
            }

            count.waiting++;
        }

        host.skyrendSharedSimulation.callAtSimulationTime(unscaledSimulationTime, null, () =>
        {
            // Input that waited may find its client gone; ending that connection again would fail inside the step.
            if (count != null)
            {
                count.waiting--;
                if (!isRegistered(client))
                {
                    return;
                }
            }

            client.messenger.protectHandlerExceptions("", () =>
            {
                if (host.getLocalVehicleStateOrNull(vehicleId) is not { } vehicle)
                {
                    return;
                }

                if (!string.Equals(vehicle.ownerAccountId, client.accountId, StringComparison.Ordinal))
                {
                    host.logPeerError("input for another's vehicle", client.logPeer, "Input sent for vehicle not owned by account: client.accountId="
                        + PeerText.forLog(client.accountId) + ", vehicleAccountId=" + vehicle.ownerAccountId);
                    return;
                }

                logic(vehicle);
            });
        }, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: true);
    }

    bool isRegistered(ConnectedClient client) => host.clientsByClientConnectionId.TryGetValue(client.connectionId, out var registered) && registered == client;

    /// <summary>Forgets the deferred-input count of a client that has gone; its waiting inputs find it gone and are dropped.</summary>
    internal void forgetDeferredInputs(ConnectedClient client) => deferredInputCountsByConnectionId.Remove(client.connectionId);
}
