using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The chase camera of the perspective vehicle.</summary>
public class VehicleCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation) : CameraMode
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    /// <summary>The free-look rotation that pointer input and a controls override ask for.</summary>
    public Quaternion desiredManualRotation = Quaternion.Identity;

    /// <summary>The base rotation of the last update; the input turns cursor drags and view directions into its frame.</summary>
    public Quaternion appliedCameraRotationBeforeManualRotation = Quaternion.Identity;

    public override CameraState? generateCameraState() => null;
}
