using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The perspective vehicle (whose view the client shows) and the frame's snapshot of it, with the incoming missiles
/// and the small queries that read the last completed frame. The record of the perspective vehicle carries the
/// client's predictions of its weapons until the server's states confirm them.
/// </summary>
internal sealed class PerspectiveTracking
{
    readonly SkyrendNativeClientRealtimeSimulation client;

    /// <summary>The perspective vehicle's record; none without one.</summary>
    public PerspectiveVehicleData? perspectiveVehicleData;

    /// <summary>The team whose view the client shows.</summary>
    public int perspectiveTeamIndex;

    public PerspectiveTracking(SkyrendNativeClientRealtimeSimulation client)
    {
        this.client = client;
        perspectiveTeamIndex = client.sessionMember?.teamIndex ?? 1;
    }

    /// <summary>A request for the active weapon is forgotten after this much unscaled time, taken over or not.</summary>
    const float requestedActiveModuleExpiry = 2f;

    /// <summary>Missile explosions stay on show until the newest of them is this old.</summary>
    const float displayedMissileExplosionLifetime = 3f;

    /// <summary>The interval over which an incoming missile's closing rate is measured.</summary>
    const float incomingMissileClosingRateInterval = 0.01f;

    /// <summary>
    /// Chooses the perspective vehicle of the frame: the spectated vehicle, else the local account's newest alive one
    /// (none in a replay); none in detached spectate and while the match or its round has not started, in which case
    /// the stored record stays as it is.
    /// </summary>
    public PerspectiveVehicleData? updatePerspectiveVehicle()
    {
        if (client.spectateTarget != null && !client.spectateTarget.isValid())
        {
            client.spectateTarget = null;
            client.nextSpectateTarget(1, false, false);
        }

        var target = client.spectateTarget;
        if (!client.matchState.hasMatchStarted || !client.matchState.hasRoundStarted) return null;

        if (target is DetachedSpectateTarget)
        {
            if (perspectiveVehicleData != null) applyPerspectiveVehicle(null);
            return null;
        }

        CombinedVehicleState? best = null;
        if (target is VehicleSpectateTarget vehicleTarget || !client.isReplay)
        {
            int? targetId = (target as VehicleSpectateTarget)?.combinedVehicleState.id;
            foreach (var candidate in client.combinedVehicleStates)
            {
                bool wanted = targetId is { } id ? candidate.id == id : candidate.staticState.ownerAccountId == client.accountId;
                // A vehicle the client has no element for cannot be shown; it waits until its element exists.
                if (!wanted || !client.vehicleControllerElementsById.ContainsKey(candidate.id)) continue;
                if (best == null || isBetterPerspectiveCandidate(candidate, best)) best = candidate;
            }
        }

        if (best == null)
        {
            if (perspectiveVehicleData != null) applyPerspectiveVehicle(null);
        }
        else if (perspectiveVehicleData == null || !ReferenceEquals(perspectiveVehicleData.combinedVehicleState, best))
        {
            applyPerspectiveVehicle(best);
        }

        if (perspectiveVehicleData is { requestedActiveModuleConfigIndex: not null } record
            && client.unscaledSimulationTime - record.requestedActiveModuleConfigIndexUnscaledSimulationTime > requestedActiveModuleExpiry)
        {
            record.requestedActiveModuleConfigIndex = null;
        }

        return perspectiveVehicleData;
    }

    /// <summary>An alive vehicle beats a dead one; otherwise the higher id wins.</summary>
    static bool isBetterPerspectiveCandidate(CombinedVehicleState candidate, CombinedVehicleState best)
    {
        bool candidateAlive = !candidate.reliableState.isDead;
        bool bestAlive = !best.reliableState.isDead;
        return candidateAlive != bestAlive ? candidateAlive : candidate.id > best.id;
    }

    /// <summary>Makes the vehicle the perspective vehicle with a new record, or clears it.</summary>
    public void applyPerspectiveVehicle(CombinedVehicleState? combinedVehicleState)
    {
        SkyrendSharedRealtimeSimulation.globalDebugVehicleId = combinedVehicleState?.id;
        perspectiveTeamIndex = SkyrendClientSettings.current.perspectiveTeamIndexOverride >= 1
            ? SkyrendClientSettings.current.perspectiveTeamIndexOverride
            : client.sessionMember?.teamIndex ?? 1;

        perspectiveVehicleData?.destroy();
        perspectiveVehicleData = null;
        if (combinedVehicleState == null) return;

        var vehicleInfo = client.skyrendSharedSimulation.resolveVehicleInfo(combinedVehicleState);
        var controller = client.vehicleControllerElementsById.GetValueOrDefault(combinedVehicleState.id);
        var locators = controller?.locators ?? combinedVehicleState.locators;
        var inputElements = new List<ModuleInputStateElement>(vehicleInfo.selectableMissileOrderedModuleConfigInfos.Count);
        foreach (var ordered in vehicleInfo.selectableMissileOrderedModuleConfigInfos)
        {
            inputElements.Add(new ModuleInputStateElement(client.rootElement, client, vehicleInfo, ordered, combinedVehicleState, locators));
        }

        perspectiveVehicleData = new PerspectiveVehicleData(combinedVehicleState, inputElements, controller);
        client.userInputGenerator.reset(perspectiveVehicleData);

        if (client.spectateTarget == null && combinedVehicleState.staticState.ownerAccountId == client.accountId
            && (SkyrendClientSettings.current.gyroscope_calibrateOnRespawn || !client.userInputGenerator.hasEverCalibratedGyroscope))
        {
            client.userInputGenerator.calibrateGyroscopeWhenInputLayerIsActive = true;
        }

        // The last record and its input elements are let go here: a young collection at this frame's end takes what
        // of them is still young, where the host keeps a budget of its own. A whole blocking collection here stopped
        // the frame for the whole heap at every respawn; what reached the oldest generation waits for its own.
        EngineLoop.requestYoungCollection();
    }

    // ----- the frame's snapshot -----

    /// <summary>The perspective vehicle's snapshot of this frame; none without a perspective vehicle. The camera direction is not used.</summary>
    public PerspectiveVehicleFrameData? processPerspectiveVehicle(PerspectiveVehicleData? perspective, Vector3 cameraDirection)
    {
        if (perspective == null) return null;

        if (!client.vehicleControllerElementsById.TryGetValue(perspective.vehicleId, out var element))
        {
            throw new InvalidOperationException("Can't find vehicleControllerElement for playerCombinedVehicleState: "
                                                + perspective.vehicleId.ToString(CultureInfo.InvariantCulture));
        }

        var displayed = element.displayedCombinedVehicleState ?? perspective.combinedVehicleState;
        dropOldMissileExplosions(perspective);
        // The snapshot's state outlives the frame: the frame data holds it until a snapshot of another vehicle replaces it.
        element.shownStatesKeptByFrameData = true;

        var state = displayed.state;
        var reliable = displayed.reliableState;
        var uncontrolled = displayed.uncontrolledState;
        var awareness = displayed.awarenessState;
        var location = displayed.resolveLocation();
        var center = displayed.resolveCenter();
        var rotation = displayed.resolveRotation();
        var forward = Rotations.Rotate(rotation, Vectors.forward);
        var velocityDirection = state.velocity.Length() > 1e-5f ? Vector3.Normalize(state.velocity) : forward;

        var withTarget = client.skyrendSharedSimulation.getInFlightMissilesWithTargetForFiringVehicleId(perspective.vehicleId);
        var snapshot = new PerspectiveVehicleFrameData
        {
            stateAccess = displayed.stateAccess,
            staticState = perspective.staticState,
            awarenessState = awareness,
            combinedVehicleState = displayed,
            notCombinedServerCombinedVehicleState = perspective.combinedVehicleState,
            vehicleId = displayed.id,
            state = state,
            reliableState = reliable,
            location = location,
            center = center,
            sceneCenter = center,
            sceneLocation = location,
            forward = forward,
            rotation = rotation,
            vehicleInfo = perspective.vehicleInfo,
            vehicleControllerElement = element,
            locators = element.locators ?? perspective.locators,
            playerVehicleDirection = forward,
            velocityDirection = velocityDirection,
            angleOfAttack = Vectors.Angle(velocityDirection, forward),
            playerVehicleUncontrolledState = uncontrolled,
            perspectiveVehicleData = perspective,
            stallSpeed = displayed.getStallSpeed(),
            terrainHeight = client.skyrendSharedSimulation.getGroundHeightAtLocation(location),
            inFlightMissilesNeedingGuidance = client.skyrendSharedSimulation.filterInFlightMissilesForNeedingGuidance(withTarget, ignoreLocalOnlyMissiles: false),
            inFlightBeamRidingMissiles = beamRidingMissilesOf(perspective.vehicleId),
            activeEquippedModuleInfo = reliable.activeSlotIndex is { } slot ? perspective.vehicleInfo.equippedModuleInfosBySlotIndex.GetValueOrDefault(slot) : null,
            totalCannonAmmo = displayed.totalCannonAmmo,
            hasInfiniteCannonAmmo = displayed.hasInfiniteCannonAmmo,
            inFlightLockOnAfterLaunchMissilesNeedingGuidanceByTargetVehicleId = groupLockOnAfterLaunchMissiles(withTarget),
            jammedByVehicleId = jammerOf(perspective.vehicleId),
            radarObscuredVehicleIds = radarObscuredVehicleIdsOf(awareness),
            aoeEffectedTargetIds = uncontrolled.aoeEffectedTargetIds,
            hasPendingAbilityActivation = client.userInputGenerator.lastCachedActivationAttemptIndex is { } cached
                                          && cached == displayed.activeAbilityState.lastConfirmedActivationAttemptIndex,
            isAbilityActive = displayed.activeAbilityEffectIsActive(client.simulationTime, displayed.activeAbilityState),
            abilityUnavailableReason = displayed.getAbilityUnavailableReason(client.simulationTime),
        };
        fillAnglePrioritizedTargets(snapshot, displayed, uncontrolled);
        return snapshot;
    }

    /// <summary>The explosions on show go together, once the newest of them is more than 3 s old.</summary>
    void dropOldMissileExplosions(PerspectiveVehicleData perspective)
    {
        var events = perspective.displayedMissileExplodedEvents;
        if (events.Count == 0) return;
        float newest = float.NegativeInfinity;
        foreach (var exploded in events) newest = MathF.Max(newest, exploded.simulationTime);
        if (client.simulationTime - newest > displayedMissileExplosionLifetime) events.Clear();
    }

    List<CombinedMissileState> beamRidingMissilesOf(int vehicleId)
    {
        var result = new List<CombinedMissileState>();
        foreach (var missile in client.combinedMissileStates)
        {
            if (missile.exists && missile.config.isBeamRiding && missile.configState.firingAttackerInfo?.vehicleId == vehicleId) result.Add(missile);
        }

        return result;
    }

    /// <summary>
    /// Lock-on-after-launch missiles by the vehicle they are after: the configured target, else the first target in
    /// the missile's own lock map whose lock is rising. A missile with neither is in no group.
    /// </summary>
    static Dictionary<int, List<CombinedMissileState>> groupLockOnAfterLaunchMissiles(List<CombinedMissileState> missiles)
    {
        var groups = new Dictionary<int, List<CombinedMissileState>>();
        foreach (var missile in missiles)
        {
            if (missile.moduleConfig.sensorType != SensorType.LockOnAfterLaunch) continue;
            int? targetId = missile.configState.targetVehicleId;
            if (targetId == null)
            {
                foreach (var (id, lockState) in missile.state.missileLockStatesByTargetId)
                {
                    if (lockState.changeRate > 0f)
                    {
                        targetId = id;
                        break;
                    }
                }
            }

            if (targetId is not { } key) continue;
            if (!groups.TryGetValue(key, out var group))
            {
                group = new List<CombinedMissileState>();
                groups[key] = group;
            }

            group.Add(missile);
        }

        return groups;
    }

    int? jammerOf(int vehicleId)
    {
        foreach (var vehicle in client.combinedVehicleStates)
        {
            if (vehicle.exists && vehicle.awarenessState.currentRadarJamTargetIds.Contains(vehicleId)) return vehicle.id;
        }

        return null;
    }

    static List<int> radarObscuredVehicleIdsOf(VehicleAwarenessState awareness)
    {
        var result = new List<int>();
        foreach (var obstruction in awareness.targetingObstructions)
        {
            if (obstruction.obscuredSensorTypes != null && obstruction.obscuredSensorTypes.Contains(SensorType.Radar)) result.Add(obstruction.obscuredVehicleId);
        }

        return result;
    }

    /// <summary>Scratch angles of the target ordering, kept between frames so that the ordering allocates nothing.</summary>
    readonly List<float> anglePrioritizedAngles = new();

    /// <summary>
    /// The vehicles the perspective vehicle holds a lock state on, nearest its nose first; the insertion keeps equal
    /// angles in the client's vehicle order. The locked ones follow in the same order.
    /// </summary>
    void fillAnglePrioritizedTargets(PerspectiveVehicleFrameData snapshot, CombinedVehicleState displayed, VehicleUncontrolledState uncontrolled)
    {
        var locks = uncontrolled.missileLockStatesByTargetId;
        var ids = snapshot.anglePrioritizedTargetIds;
        var angles = anglePrioritizedAngles;
        angles.Clear();
        if (locks.Count == 0) return;
        foreach (var vehicle in client.combinedVehicleStates)
        {
            if (!locks.ContainsKey(vehicle.id) || !vehicle.exists) continue;
            float angle = displayed.getAngleToOtherVehicle(vehicle);
            int at = angles.Count;
            while (at > 0 && angles[at - 1] > angle) at--;
            angles.Insert(at, angle);
            ids.Insert(at, vehicle.id);
        }

        foreach (int id in ids)
        {
            if (locks[id].isLocked) snapshot.anglePrioritizedLockedTargetIds.Add(id);
        }
    }

    // ----- incoming missiles -----

    /// <summary>Every missile aimed at the vehicle, in the client's missile order, written into <paramref name="result"/> in place of what it held.</summary>
    public List<CombinedMissileState> calculateAllIncomingMissiles(int playerVehicleId, List<CombinedMissileState> result)
    {
        result.Clear();
        foreach (var missile in client.combinedMissileStates)
        {
            if (missile.exists && missile.configState.targetVehicleId == playerVehicleId) result.Add(missile);
        }

        return result;
    }

    /// <summary>
    /// The incoming missiles that are not defeated, with their closing rate (at least 1 m/s, so one falling behind
    /// arrives in as many seconds as it is metres away) and time to impact, written into <paramref name="result"/> in place of what it held.
    /// </summary>
    public List<IncomingMissileInfo> calculateKnownEffectiveIncomingMissiles(PerspectiveVehicleFrameData perspectiveVehicleFrameData, List<CombinedMissileState> allIncomingMissiles,
        List<IncomingMissileInfo> result)
    {
        result.Clear();
        var center = perspectiveVehicleFrameData.center;
        var velocity = perspectiveVehicleFrameData.state.velocity;
        foreach (var missile in allIncomingMissiles)
        {
            var state = missile.state;
            if (state.isDefeated) continue;
            float distance = Vector3.Distance(state.location, center);
            float closingRate = MathF.Max(1f,
                PhysicsGlobals.calculateSignedClosingRate(state.location, state.velocity, center, velocity, incomingMissileClosingRateInterval));
            result.Add(new IncomingMissileInfo { combinedMissileState = missile, state = state, closingRate = closingRate, timeToImpact = distance / closingRate });
        }

        return result;
    }

    // ----- queries of the last completed frame -----

    /// <summary>The perspective vehicle's newest missile (every missile's with <paramref name="includeAll"/>); none without a snapshot.</summary>
    public CombinedMissileState? getMostRecentFiredCombinedMissileState(bool includeAll)
    {
        if (client.frameData.perspectiveVehicleFrameData is not { } snapshot) return null;
        CombinedMissileState? best = null;
        float bestTime = float.NegativeInfinity;
        foreach (var element in client.missileElements)
        {
            if (element.combinedMissileState is not { } missile) continue;
            if (!includeAll && missile.configState.firingAttackerInfo?.vehicleId != snapshot.vehicleId) continue;
            float created = element.clientSimulationState?.createdAtSimulationTime ?? float.NegativeInfinity;
            if (best == null || created > bestTime)
            {
                best = missile;
                bestTime = created;
            }
        }

        return best;
    }

    /// <summary>
    /// Where the player looks: the camera while looking around (or without a perspective vehicle), the cursor of the
    /// Cursor controls when it has one, else the aircraft's nose.
    /// </summary>
    public Vector3 getSpotDirection()
    {
        var data = client.frameData;
        if (data.perspectiveVehicleFrameData is not { } snapshot) return data.cameraDirection;
        if (client.userInputGenerator.rotateCameraMode || client.userInputGenerator.splitScreenTouchFreeLookActive) return data.cameraDirection;
        if (SkyrendClientSettings.current.controlSystem == "Cursor" && client.userInputGenerator.cursorDirection is { } cursor) return cursor;
        return snapshot.forward;
    }

    /// <summary>The perspective vehicle is aware of the target in the frame.</summary>
    public static bool hasAwarenessOf(CombinedVehicleState target, FrameData frameData) =>
        frameData.awarenessByTargetId.TryGetValue(target.id, out var awareness) && awareness.hasAwareness;
}
