namespace Skyrend;

// The physics of the client's own bodies. In a process that runs the match server too, the server's physics step
// calls these hooks around its advance; the client then moves no bodies itself.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>Prepares the client's own bodies for the server's physics advance.</summary>
    public virtual void beforePhysics()
    {
    }

    /// <summary>Reads the client's own bodies back after the server's physics advance.</summary>
    public virtual void afterPhysics()
    {
    }
}
