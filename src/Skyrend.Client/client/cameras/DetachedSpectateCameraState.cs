namespace Skyrend;

/// <summary>The free-look spectate camera's pose and key frames, created with the client.</summary>
public sealed class DetachedSpectateCameraState(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;
}
