namespace Skyrend;

/// <summary>Which enemy the camera keeps in view while the player padlocks one; none until padlock targeting is built.</summary>
public sealed class PadlockTargetingState(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    public CombinedVehicleState? targetCombinedVehicleState => null;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
