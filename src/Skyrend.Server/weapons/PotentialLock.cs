using System.Numerics;

namespace Skyrend;

/// <summary>
/// One possible lock target as the attacker saw it when the snapshot was made. Never changed afterwards, except that
/// its line-of-sight test is made once and kept.
/// </summary>
public sealed class PotentialLock(int vehicleId, float attackerAngleToTarget, VehicleInfo vehicleInfo, VehicleConfig vehicleConfig, VehicleState vehicleState,
    VehicleReliableState vehicleReliableState, VehicleStaticState vehicleStaticState, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter,
    Vector3 targetCenter, Vector3 targetForward, Quaternion targetRotation, CombinedVehicleState combinedVehicleState, ServerLocalVehicleState localVehicleState)
{
    // Line of sight counts as clear for scene geometry this close before the target's centre.
    const float blockingMargin = 0.5f;

    public readonly int vehicleId = vehicleId;

    /// <summary>Degrees.</summary>
    public readonly float attackerAngleToTarget = attackerAngleToTarget;
    public readonly VehicleInfo vehicleInfo = vehicleInfo;
    public readonly VehicleConfig vehicleConfig = vehicleConfig;
    public readonly VehicleState vehicleState = vehicleState;
    public readonly VehicleReliableState vehicleReliableState = vehicleReliableState;
    public readonly VehicleStaticState vehicleStaticState = vehicleStaticState;
    public readonly float distanceToTargetCenter = distanceToTargetCenter;

    /// <summary>Unit direction from the attacker's centre.</summary>
    public readonly Vector3 directionTowardsTargetCenter = directionTowardsTargetCenter;
    public readonly Vector3 targetCenter = targetCenter;
    public readonly Vector3 targetForward = targetForward;
    public readonly Quaternion targetRotation = targetRotation;
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;
    public readonly ServerLocalVehicleState localVehicleState = localVehicleState;
    public bool? cachedIsBlockedByCollision;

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
