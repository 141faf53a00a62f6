namespace Skyrend;

/// <summary>Holds the server's log messages until the client's clock reaches them.</summary>
public sealed class LogMessageReceiver(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    /// <summary>Registers the handlers of the server's log messages with the client.</summary>
    public void registerHandlers()
    {
    }

    /// <summary>Drops what was held: a reset or a replay seek makes it stale.</summary>
    public void reset()
    {
    }
}
