/*
 * Copies a lock's values once, through a factory method, into plain mutable fields; nothing here
 * refreshes them, so a later state of the lock needs a new instance.
 */
using System.Numerics;

namespace Skyrend;

/// <summary>A potential lock flattened into the few values a target view shows.</summary>
internal sealed class AiTarget
{
    public float distanceToTarget;
    public Vector3 directionTowardsTarget;
    /// <summary>
    /// In degrees: target scoring divides the same lock value by 180 to get a ratio.
    /// </summary>
    public float angle;
    public int? parentVehicleId;
    public Vector3 targetLocation;
    public int vehicleId;
    /// <summary>
    /// Null until assigned, as the initializer only quiets the nullable check; the factory fills
    /// it.
    /// </summary>
    public TargetType targetType = null!;
    public bool usesSimpleMovement;
    public bool withinMissileLockConstraints;
    public bool isPrimaryObjective;
    public Vector3 targetVelocity;
    /// <summary>
    /// Shares the lock's own state object, so changes to that object show here while the copied
    /// numbers stay put.
    /// </summary>
    public CombinedVehicleState targetCombinedVehicleState = null!;

    /// <summary>
    /// The aim verdict is the caller's and is stored unchecked.
    /// </summary>
    public static AiTarget fromPotentialLock(PotentialLock potentialLock, bool withinAimConstraints) => new()
    {
        distanceToTarget = potentialLock.distanceToTargetCenter,
        directionTowardsTarget = potentialLock.directionTowardsTargetCenter,
        angle = potentialLock.attackerAngleToTarget,
        parentVehicleId = potentialLock.vehicleStaticState.parentVehicleId,
        targetLocation = potentialLock.targetCenter,
        vehicleId = potentialLock.vehicleId,
        targetType = potentialLock.vehicleConfig.targetType,
        usesSimpleMovement = potentialLock.vehicleConfig.usesSimpleMovement,
        withinMissileLockConstraints = withinAimConstraints,
        isPrimaryObjective = potentialLock.vehicleStaticState.isPrimaryObjective,
        targetVelocity = potentialLock.vehicleState.velocity,
        targetCombinedVehicleState = potentialLock.combinedVehicleState,
    };
}
