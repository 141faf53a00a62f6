using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// The targets the client picks each frame: what the camera looks at, what the active missile weapon would be fired
/// at, and the nearest enemy. None of them takes a vehicle that scenery hides (its frame data says occluded), except
/// the follow-fire launch target, which is the guided missile's own.
/// </summary>
internal sealed class ClientTargeting(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>Within this distance of the view point the direction to a target is taken as the forward axis.</summary>
    const float lookedAtMinimumDistance = 1e-6f;

    /// <summary>The best looked-at candidate while it is searched for, so that asking for the vehicle alone allocates nothing.</summary>
    struct LookedAtCandidate
    {
        public CombinedVehicleState? vehicle;
        public string? waypointId;
        public float angle;
        public float distance;
        public float score;
        public bool found;

        public void offer(CombinedVehicleState? candidateVehicle, string? candidateWaypointId, float candidateAngle, float candidateDistance)
        {
            float candidateScore = 180f - candidateAngle;
            // Only a strictly higher score replaces the best: vehicles come first, so they win ties with waypoints.
            if (found && candidateScore <= score) return;
            (vehicle, waypointId, angle, distance, score, found) = (candidateVehicle, candidateWaypointId, candidateAngle, candidateDistance, candidateScore, true);
        }
    }

    /// <summary>What a looked-at search looks for, from the pose the camera rig applied last.</summary>
    readonly record struct LookedAtQuery(int teamIndex, int? excludeVehicleId, bool? friendly, bool allowChildren, bool allowControlPoints, bool allowPickups,
        float maxAngle, Func<VehicleControllerElement, bool>? filter);

    /// <summary>The looked-at target for the last frame's perspective vehicle (its team, itself excluded); none without one.</summary>
    public SkyrendNativeClientRealtimeSimulation.LookedAtTargetInfo? getLookedAtTargetInfo(bool? friendly, float maxAngle, bool allowChildren,
        bool allowControlPoints, bool allowPickups, Func<VehicleControllerElement, bool>? filter)
    {
        if (client.frameData.perspectiveVehicleFrameData is not { } snapshot) return null;
        var best = findPreferredLookedAtTarget(new LookedAtQuery(snapshot.staticState.teamIndex, snapshot.vehicleId, friendly, allowChildren, allowControlPoints,
            allowPickups, maxAngle, filter));
        return best.found
            ? new SkyrendNativeClientRealtimeSimulation.LookedAtTargetInfo
            {
                combinedVehicleState = best.vehicle, targetWaypointId = best.waypointId, angle = best.angle, distance = best.distance, score = best.score,
            }
            : null;
    }

    /// <summary>The looked-at vehicle for the last frame's perspective vehicle, waypoints left out.</summary>
    public CombinedVehicleState? getLookedAtTarget(bool? friendly, float maxAngle, bool allowChildren, Func<VehicleControllerElement, bool>? filter)
    {
        if (client.frameData.perspectiveVehicleFrameData is not { } snapshot) return null;
        return getLookedAtTarget(friendly, snapshot.staticState.teamIndex, snapshot.vehicleId, allowChildren, filter, maxAngle);
    }

    /// <summary>The looked-at vehicle for the given team and exclusion, waypoints left out.</summary>
    public CombinedVehicleState? getLookedAtTarget(bool? friendly, int teamIndex, int? excludeVehicleId, bool allowChildren,
        Func<VehicleControllerElement, bool>? filter, float maxAngle) =>
        findPreferredLookedAtTarget(new LookedAtQuery(teamIndex, excludeVehicleId, friendly, allowChildren, false, false, maxAngle, filter)).vehicle;

    /// <summary>
    /// The candidate with the highest score (180 less its angle from the view) among the vehicles, then the waypoints
    /// the query allows; none found when nothing is within the angle.
    /// </summary>
    LookedAtCandidate findPreferredLookedAtTarget(in LookedAtQuery query)
    {
        var viewLocation = client.cameraRig.appliedCameraSceneLocation;
        var viewDirection = Rotations.Rotate(client.cameraRig.appliedCameraRotation, Vectors.forward);
        var best = default(LookedAtCandidate);
        var data = client.frameData;
        foreach (var element in client.vehicleControllerElements)
        {
            if (element.combinedVehicleState is not { exists: true } vehicle || vehicle.id == query.excludeVehicleId) continue;
            var staticState = vehicle.staticState;
            if (query.friendly is { } wantsFriendly && (staticState.teamIndex == query.teamIndex) != wantsFriendly) continue;
            if (!query.allowChildren && staticState.parentVehicleId.HasValue) continue;
            if (element.frameData.isOccluded) continue;
            if (query.filter != null && !query.filter(element)) continue;
            // A live player sees only what the perspective vehicle knows of; a replay shows everything.
            if (!client.isReplay && !PerspectiveTracking.hasAwarenessOf(vehicle, data)) continue;
            var (angle, distance) = angleAndDistance(viewLocation, viewDirection, vehicle.resolveCenter());
            if (angle > query.maxAngle || vehicle.reliableState.isDead) continue;
            best.offer(vehicle, null, angle, distance);
        }

        if ((query.allowControlPoints || query.allowPickups) && client.missionSimulation != null) offerWaypoints(ref best, query, viewLocation, viewDirection);
        return best;
    }

    void offerWaypoints(ref LookedAtCandidate best, in LookedAtQuery query, Vector3 viewLocation, Vector3 viewDirection)
    {
        var beacons = client.hudElement?.targetingElement?.waypointBeaconElementsByWaypointId;
        if (beacons == null) return;
        foreach (var waypoint in client.getMissionState().missionWaypoints)
        {
            bool isFriendly = waypoint.ownedTeamIndex is not { } owner || owner == query.teamIndex;
            if (query.friendly is { } wantsFriendly && isFriendly != wantsFriendly) continue;
            bool kindAllowed = waypoint.waypointType switch
            {
                WaypointType.ControlPoint => query.allowControlPoints,
                WaypointType.AmmoPickup or WaypointType.RepairPickup => query.allowPickups,
                _ => true,
            };
            if (!kindAllowed || !beacons.TryGetValue(waypoint.waypointId, out var beacon) || !beacon.visible) continue;
            var location = client.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location;
            var (angle, distance) = angleAndDistance(viewLocation, viewDirection, location);
            if (angle > query.maxAngle) continue;
            best.offer(null, waypoint.waypointId, angle, distance);
        }
    }

    static (float angle, float distance) angleAndDistance(Vector3 viewLocation, Vector3 viewDirection, Vector3 target)
    {
        var offset = target - viewLocation;
        float distance = offset.Length();
        var direction = distance > lookedAtMinimumDistance ? offset / distance : Vectors.forward;
        return (Vectors.Angle(viewDirection, direction), distance);
    }

    /// <summary>
    /// The enemy the active missile weapon would be fired at. With follow-fire, the target of the vehicle's first
    /// guided missile in flight, whatever it is. Otherwise the valid vehicle (in the seeker's view and range, not
    /// hidden) with the lowest score: its angle from the view direction, weighted down by lock progress and range.
    /// </summary>
    public CombinedVehicleState? getLaunchTarget(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool followFire)
    {
        if (perspectiveVehicleFrameData is not { } snapshot || snapshot.reliableState.activeModuleConfigIndex == null) return null;
        if (followFire)
        {
            return snapshot.combinedVehicleState.getFirstInFlightMissileGuidanceTargetId() is { } guidedId
                   && client.vehicleControllerElementsById.TryGetValue(guidedId, out var guided)
                ? guided.combinedVehicleState
                : null;
        }

        if (snapshot.reliableState.activeSlotIndex is not { } slot || !snapshot.vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slot, out var module)) return null;
        var moduleConfig = module.moduleConfig;
        if (!moduleConfig.canLock || module.missileStats is not { } missileStats || moduleConfig.sensorType == SensorType.LockOnAfterLaunch) return null;

        var viewDirection = snapshot.state.controls?.viewDirection ?? Vectors.forward;
        var origin = snapshot.center;
        var boresight = snapshot.forward;
        int team = snapshot.staticState.teamIndex;
        var own = snapshot.perspectiveVehicleData.combinedVehicleState;
        var locks = snapshot.playerVehicleUncontrolledState.missileLockStatesByTargetId;
        float lockRange = missileStats.lockRange;
        float sticky = SkyrendClientGlobals.current.launchTargetStickyInverseMultiplier;
        float rangeWeight = SkyrendClientGlobals.current.launchTargetMaxRangeInverseMultiplier;

        CombinedVehicleState? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var element in client.vehicleControllerElements)
        {
            if (element.combinedVehicleState is not { exists: true } vehicle || vehicle.reliableState.isDead || vehicle.staticState.teamIndex == team) continue;
            if (!moduleConfig.canLockOnChildVehicles && vehicle.staticState.parentVehicleId.HasValue) continue;
            if (element.frameData.isOccluded) continue;

            var offset = vehicle.resolveCenter() - origin;
            float distance = offset.Length();
            var direction = distance > lookedAtMinimumDistance ? offset / distance : Vectors.forward;
            var lockState = locks.GetValueOrDefault(vehicle.id);
            float fieldOfView = own.getMissileFieldOfView(missileStats, carriedLockProgress(lockState), moduleConfig.sensorType);
            if (Vectors.Angle(boresight, direction) > fieldOfView || distance > lockRange) continue;

            float a = Math.Clamp(lockState?.lockProgress ?? 0f, 0f, 1f);
            float d = lockRange > 0f ? Math.Clamp(distance / lockRange, 0f, 1f) : 0f;
            float score = (a * (sticky - 1f) + 1f) * Vectors.Angle(direction, viewDirection) * ((rangeWeight - 1f) * d + 1f);
            if (best == null || score < bestScore)
            {
                best = vehicle;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>
    /// A lock's progress carried forward to now at its rate (never backwards in time) and clamped to 0..1, or the
    /// progress kept for the field of view when that is larger; 0 without a lock.
    /// </summary>
    float carriedLockProgress(MissileLockState? lockState)
    {
        if (lockState == null) return 0f;
        float elapsed = MathF.Max(0f, client.simulationTime - lockState.lastUpdateSimulationTime);
        float carried = Math.Clamp(lockState.lockProgress + lockState.changeRate * elapsed, 0f, 1f);
        return MathF.Max(carried, lockState.continuedLockProgressForFieldOfView);
    }

    /// <summary>The nearest enemy that is alive and not hidden; none without a perspective vehicle.</summary>
    public CombinedVehicleState? getNearestTarget(PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
        if (perspectiveVehicleFrameData is not { } snapshot) return null;
        int team = snapshot.staticState.teamIndex;
        CombinedVehicleState? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var element in client.vehicleControllerElements)
        {
            if (element.combinedVehicleState is not { exists: true } vehicle || vehicle.reliableState.isDead || vehicle.staticState.teamIndex == team) continue;
            if (element.frameData.isOccluded) continue;
            float distance = Vector3.Distance(snapshot.center, vehicle.resolveCenter());
            if (distance < bestDistance)
            {
                best = vehicle;
                bestDistance = distance;
            }
        }

        return best;
    }
}
