namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Registers the handlers of the clients' game messages. Stand-in until those handlers are built: none yet.</summary>
    void registerClientMessageHandlers()
    {
    }
}
