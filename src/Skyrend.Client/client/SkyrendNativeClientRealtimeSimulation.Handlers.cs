namespace Skyrend;

// The handlers of the server's messages and the callbacks of the replicated states.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>A recent contact result of a bullet in flight, as the server reported it.</summary>
    public sealed class ReceivedInFlightBulletNearestContactResult
    {
        public InFlightBulletNearestContactResult result = null!;
        public float receivedUnscaledSimulationTime;
    }

    /// <summary>Registers the message handlers and the state callbacks; the states still arrive without scene elements.</summary>
    void registerHandlers()
    {
    }
}
