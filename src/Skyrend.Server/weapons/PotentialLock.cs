using System.Numerics;

namespace Skyrend;

/// <summary>
/// One possible lock target as the attacker saw it when the snapshot was made. Never changed afterwards, except that
/// its line-of-sight test is made once and kept.
/// </summary>
public sealed class PotentialLock
{
    // Line of sight counts as clear for scene geometry this close before the target's centre.
    const float blockingMargin = 0.5f;

    /// <summary>
    /// What every attacker sees of the target alike: one snapshot serves all the locks made on the target while none
    /// of it changes, so that a step makes one per target rather than one per attacker and target.
    /// </summary>
    public sealed class TargetSnapshot(VehicleInfo vehicleInfo, VehicleConfig vehicleConfig, VehicleState vehicleState, VehicleReliableState vehicleReliableState,
        VehicleStaticState vehicleStaticState, Vector3 targetCenter, Vector3 targetForward, Quaternion targetRotation, CombinedVehicleState combinedVehicleState,
        ServerLocalVehicleState localVehicleState)
    {
        public readonly VehicleInfo vehicleInfo = vehicleInfo;
        public readonly VehicleConfig vehicleConfig = vehicleConfig;
        public readonly VehicleState vehicleState = vehicleState;
        public readonly VehicleReliableState vehicleReliableState = vehicleReliableState;
        public readonly VehicleStaticState vehicleStaticState = vehicleStaticState;
        public readonly Vector3 targetCenter = targetCenter;
        public readonly Vector3 targetForward = targetForward;
        public readonly Quaternion targetRotation = targetRotation;
        public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;
        public readonly ServerLocalVehicleState localVehicleState = localVehicleState;

        /// <summary>Whether this snapshot holds exactly what a new one of the target would.</summary>
        public bool isCurrent(CombinedVehicleState combined, ServerLocalVehicleState local, Vector3 center, Quaternion rotation) =>
            ReferenceEquals(combinedVehicleState, combined) && ReferenceEquals(localVehicleState, local) && ReferenceEquals(vehicleInfo, combined.vehicleInfo)
            && ReferenceEquals(vehicleConfig, combined.vehicleConfig) && ReferenceEquals(vehicleState, combined.state)
            && ReferenceEquals(vehicleReliableState, combined.reliableState) && ReferenceEquals(vehicleStaticState, combined.staticState)
            && targetCenter == center && targetRotation == rotation;
    }

    public PotentialLock(int vehicleId, float attackerAngleToTarget, VehicleInfo vehicleInfo, VehicleConfig vehicleConfig, VehicleState vehicleState,
        VehicleReliableState vehicleReliableState, VehicleStaticState vehicleStaticState, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter,
        Vector3 targetCenter, Vector3 targetForward, Quaternion targetRotation, CombinedVehicleState combinedVehicleState, ServerLocalVehicleState localVehicleState)
        : this(vehicleId, attackerAngleToTarget, distanceToTargetCenter, directionTowardsTargetCenter, new TargetSnapshot(vehicleInfo, vehicleConfig, vehicleState,
            vehicleReliableState, vehicleStaticState, targetCenter, targetForward, targetRotation, combinedVehicleState, localVehicleState))
    {
    }

    public PotentialLock(int vehicleId, float attackerAngleToTarget, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter, TargetSnapshot target)
    {
        this.vehicleId = vehicleId;
        this.attackerAngleToTarget = attackerAngleToTarget;
        this.distanceToTargetCenter = distanceToTargetCenter;
        this.directionTowardsTargetCenter = directionTowardsTargetCenter;
        this.target = target;
    }

    public readonly int vehicleId;

    /// <summary>Degrees.</summary>
    public readonly float attackerAngleToTarget;
    public readonly float distanceToTargetCenter;

    /// <summary>Unit direction from the attacker's centre.</summary>
    public readonly Vector3 directionTowardsTargetCenter;
    public readonly TargetSnapshot target;
    public bool? cachedIsBlockedByCollision;

    public VehicleInfo vehicleInfo => target.vehicleInfo;
    public VehicleConfig vehicleConfig => target.vehicleConfig;
    public VehicleState vehicleState => target.vehicleState;
    public VehicleReliableState vehicleReliableState => target.vehicleReliableState;
    public VehicleStaticState vehicleStaticState => target.vehicleStaticState;
    public Vector3 targetCenter => target.targetCenter;
    public Vector3 targetForward => target.targetForward;
    public Quaternion targetRotation => target.targetRotation;
    public CombinedVehicleState combinedVehicleState => target.combinedVehicleState;
    public ServerLocalVehicleState localVehicleState => target.localVehicleState;

    /// <summary>Whether scene geometry (never a vehicle) stands between the attacker's centre and the target; one ray in the lock's life.</summary>
    public bool isBlockedByCollision(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation, Vector3 attackerCenter)
    {
        if (cachedIsBlockedByCollision is { } cached)
        {
            return cached;
        }

        // Only a hit short of the margin blocks, so the ray need not go further.
        float? sceneryDistance = serverRealtimeSimulation.checkSceneryRayDistance(distanceToTargetCenter - blockingMargin, attackerCenter, directionTowardsTargetCenter);
        bool blocked = sceneryDistance < distanceToTargetCenter - blockingMargin;
        cachedIsBlockedByCollision = blocked;
        return blocked;
    }
}
