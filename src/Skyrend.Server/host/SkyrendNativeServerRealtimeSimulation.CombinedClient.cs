namespace Skyrend;

/// <summary>The server's side of a local match: the live client the composition joined to it, reached with every physics advance.</summary>
public partial class SkyrendNativeServerRealtimeSimulation : ICombinedServer
{
    /// <summary>The live client that runs beside this server in the same process, or null.</summary>
    public ICombinedClient? combinedClient { get; private set; }

    /// <inheritdoc/>
    public bool hasCombinedClient => combinedClient != null;

    /// <inheritdoc/>
    public bool statesMayBeShown => combinedClient is { mayShowServerStates: true };

    /// <summary>Joins the live client of a local match; a server has at most one, and refuses a second.</summary>
    public void joinCombinedClient(ICombinedClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (combinedClient != null && !ReferenceEquals(combinedClient, client))
        {
            throw new InvalidOperationException("the server has a combined client already");
        }

        combinedClient = client;
    }

    /// <inheritdoc/>
    public void leaveCombinedClient(ICombinedClient client)
    {
        if (ReferenceEquals(combinedClient, client)) combinedClient = null;
    }

    /// <inheritdoc/>
    public CombinedVehicleState? combinedVehicleStateOrNull(int vehicleId)
    {
        using var inWorld = world.enter();
        return getLocalVehicleStateOrNull(vehicleId)?.combinedVehicleState;
    }

    /// <inheritdoc/>
    public CombinedMissileState? combinedMissileStateOrNull(int missileId)
    {
        using var inWorld = world.enter();
        return localMissileStatesById.GetValueOrDefault(missileId)?.combinedMissileState;
    }

    /// <summary>The server goes: its client shows its replicas from now on.</summary>
    void releaseCombinedClient()
    {
        if (combinedClient is not { } client) return;
        combinedClient = null;
        client.leaveCombinedServer(this);
    }
}
