namespace Skyrend;

/// <summary>The emotes the player sends and sees.</summary>
public sealed class ClientEmoteSystem(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
