namespace Skyrend;

/// <summary>The match's music and fly-by sounds.</summary>
public sealed class MusicSimulation(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
