using System.Numerics;

namespace Skyrend;

// The perspective vehicle and what the frame picks from its view: targets, incoming missiles, looked-at vehicles.
// Until perspective and targeting are built the client shows no vehicle of its own and picks nothing.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>Chooses the vehicle whose view the client shows; none yet.</summary>
    void updatePerspectiveVehicle() => perspectiveVehicleData = null;

    /// <summary>Builds up the wait before the client spectates its killer.</summary>
    void updateSpectateAfterDeath(float deltaTimeSeconds, CombinedVehicleState? perspectiveCombinedVehicleState)
    {
        if (perspectiveCombinedVehicleState == null) spectateAfterDeadBuildUp = 0f;
    }

    PerspectiveVehicleFrameData? processPerspectiveVehicle(PerspectiveVehicleData perspective, Vector3 cameraDirection) => null;

    CombinedVehicleState? getNearestTarget(PerspectiveVehicleFrameData? perspectiveFrameData) => null;

    CombinedVehicleState? getLaunchTarget(PerspectiveVehicleFrameData? perspectiveFrameData, bool followFire) => null;

    List<CombinedMissileState> calculateAllIncomingMissiles(int perspectiveVehicleId) => new();

    List<IncomingMissileInfo> calculateKnownEffectiveIncomingMissiles(PerspectiveVehicleFrameData perspectiveFrameData, List<CombinedMissileState> all) => new();

    CombinedVehicleState? getLookedAtTarget(bool friendly, float maxAngle, bool allowChildren, Func<CombinedVehicleState, bool>? filter) => null;

    /// <summary>Chooses and weighs the camera modes of the frame; the client's camera modes join here.</summary>
    void updateCameraMode(FrameData frameData)
    {
    }

    /// <summary>The camera mode the client applied last, and since when.</summary>
    public sealed class AppliedCameraMode
    {
        public Platform.CameraMode? cameraMode;
        public float appliedAtUnscaledSimulationTime;
    }
}
