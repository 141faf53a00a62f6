namespace Skyrend;

// The targets the client picks each frame, by the names the cameras, the HUD, the input and the tests call.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>A looked-at target: a vehicle or a waypoint, the angle from the view direction and its score, 180 less the angle.</summary>
    internal sealed class LookedAtTargetInfo
    {
        public CombinedVehicleState? combinedVehicleState;
        public string? targetWaypointId;
        public float angle;
        public float distance;
        public float score;
    }

    internal LookedAtTargetInfo? getLookedAtTargetInfo(bool? friendly, float maxAngle, bool allowChildren, bool allowControlPoints, bool allowPickups,
        Func<VehicleControllerElement, bool>? filter) =>
        targeting.getLookedAtTargetInfo(friendly, maxAngle, allowChildren, allowControlPoints, allowPickups, filter);

    public CombinedVehicleState? getLookedAtTarget(bool? friendly, float maxAngle, bool allowChildren, Func<VehicleControllerElement, bool>? filter) =>
        targeting.getLookedAtTarget(friendly, maxAngle, allowChildren, filter);

    public CombinedVehicleState? getLookedAtTarget(bool? friendly, int teamIndex, int? excludeVehicleId, bool allowChildren,
        Func<VehicleControllerElement, bool>? filter, float maxAngle) =>
        targeting.getLookedAtTarget(friendly, teamIndex, excludeVehicleId, allowChildren, filter, maxAngle);

    public CombinedVehicleState? getLaunchTarget(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool followFire) =>
        targeting.getLaunchTarget(perspectiveVehicleFrameData, followFire);

    public CombinedVehicleState? getNearestTarget(PerspectiveVehicleFrameData? perspectiveVehicleFrameData) => targeting.getNearestTarget(perspectiveVehicleFrameData);
}
