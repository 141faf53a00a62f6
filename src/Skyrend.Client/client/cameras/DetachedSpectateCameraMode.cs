using Platform;

namespace Skyrend;

/// <summary>The free-look spectate camera.</summary>
public class DetachedSpectateCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation) : CameraMode
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    /// <summary>The vehicle the camera turns to, none while it looks freely.</summary>
    public CombinedVehicleState? focusedCombinedVehicleState { get; private set; }

    public override CameraState? generateCameraState() => null;

    /// <summary>Turns the camera to the vehicle.</summary>
    public virtual void applyFocusedVehicle(CombinedVehicleState combinedVehicleState) => focusedCombinedVehicleState = combinedVehicleState;
}
