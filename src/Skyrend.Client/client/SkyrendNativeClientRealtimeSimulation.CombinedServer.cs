namespace Skyrend;

/// <summary>The client's side of a local match: the server the composition joined it to, whose own states it may show.</summary>
public partial class SkyrendNativeClientRealtimeSimulation : ICombinedClient
{
    /// <summary>The match server that runs beside this client in the same process, or null.</summary>
    public ICombinedServer? combinedServer { get; private set; }

    /// <summary>Whether this client may run beside its match's server: the live (not replaying) half of a combined process.</summary>
    public bool canJoinCombinedServer => simulationContext.isCombinedClientServer && !isReplay;

    /// <summary>Joins the match server of a local match; a client has at most one, and only the live half of a combined process joins one.</summary>
    public void joinCombinedServer(ICombinedServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!canJoinCombinedServer) throw new InvalidOperationException("only the live client of a combined client and server process joins its server");
        if (combinedServer != null && !ReferenceEquals(combinedServer, server))
        {
            throw new InvalidOperationException("the client has a combined server already");
        }

        combinedServer = server;
    }

    bool hasShownServerStates;

    /// <inheritdoc/>
    public bool mayShowServerStates => hasShownServerStates |= ClientSettings.current.useCombinedClientServerSimulationState;

    /// <inheritdoc/>
    public void stepPhysics(float deltaTimeSeconds)
    {
        using var inWorld = world.enter();
        applyPhysics(deltaTimeSeconds);
    }

    /// <inheritdoc/>
    public void leaveCombinedServer(ICombinedServer server)
    {
        if (ReferenceEquals(combinedServer, server)) combinedServer = null;
    }

    /// <summary>The client goes: its server no longer has a client beside it.</summary>
    void releaseCombinedServer()
    {
        if (combinedServer is not { } server) return;
        combinedServer = null;
        server.leaveCombinedClient(this);
    }
}
