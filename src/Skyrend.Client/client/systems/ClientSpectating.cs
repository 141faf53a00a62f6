namespace Skyrend;

/// <summary>
/// What the client spectates: the ordered list of vehicles that can be spectated, cycling through it, the switch to
/// spectating after the player's death, and who may cycle freely (spectators, replays, developers).
/// </summary>
internal sealed class ClientSpectating(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>What the client spectates; none while it flies its own vehicle.</summary>
    public SpectateTarget? spectateTarget;

    /// <summary>The vehicle spectated before the spectate key turned spectating off.</summary>
    public VehicleSpectateTarget? savedSpectateTarget;

    /// <summary>How long the player's own vehicle has been dead with nothing spectated.</summary>
    public float spectateAfterDeadBuildUp { get; private set; }

    public bool isSpectating() => spectateTarget != null;

    /// <summary>The client watches without a team of its own.</summary>
    public bool isSpectator => client.sessionMember?.teamIndex == null;

    public bool unlimitedSpectateControls => SkyrendClientSettings.current.developerUnlimitedSpectating || client.isReplay || isSpectator;

    /// <summary>Whether the spectate keys act now.</summary>
    public bool allowSpectateControls => spectateTarget != null || unlimitedSpectateControls;

    /// <summary>One target per vehicle that is not dead or returning to base: players first, then by team, then by id (a stable order).</summary>
    public List<VehicleSpectateTarget> getSpectateTargets()
    {
        var targets = new List<VehicleSpectateTarget>();
        foreach (var vehicle in client.combinedVehicleStates)
        {
            if (vehicle.exists && !vehicle.isDeadOrReturningToBase) targets.Add(new VehicleSpectateTarget(vehicle));
        }

        return targets.OrderBy(target => target.isNonPlayer()).ThenBy(target => target.getTeamIndex() ?? int.MinValue)
            .ThenBy(target => target.combinedVehicleState.id).ToList();
    }

    /// <summary>
    /// Moves the spectate target through the candidates by <paramref name="delta"/>, wrapping at both ends; starts at the
    /// first candidate when the current target is not among them, and keeps it when there is none.
    /// </summary>
    public void nextSpectateTarget(int delta, bool? forNonPlayerVehicles, bool forChildrenOfPerspectiveVehicle)
    {
        var current = spectateTarget;
        int? currentTeam = current?.getTeamIndex();
        var perspective = client.perspectiveVehicleData;
        var candidates = getSpectateTargets();
        int? perspectiveParent = perspective?.staticState.parentVehicleId;

        if (forChildrenOfPerspectiveVehicle)
        {
            if (perspective == null)
            {
                candidates.Clear();
            }
            else
            {
                candidates.RemoveAll(target =>
                {
                    int? parent = target.combinedVehicleState.staticState.parentVehicleId;
                    return !(parent == perspective.vehicleId || (perspectiveParent != null && parent == perspectiveParent));
                });
            }
        }
        else if (perspectiveParent is { } parentId)
        {
            candidates.RemoveAll(target => target.combinedVehicleState.id != parentId);
        }
        else
        {
            if (!unlimitedSpectateControls) candidates.RemoveAll(target => target.getTeamIndex() != currentTeam);
            candidates.RemoveAll(target => target.isChild());
            if (forNonPlayerVehicles is { } nonPlayer) candidates.RemoveAll(target => target.isNonPlayer() != nonPlayer);
        }

        int position = current == null ? -1 : candidates.FindIndex(target => target.Equals(current));
        if (position >= 0)
        {
            int next = position + delta;
            if (next < 0 || next >= candidates.Count) next = delta < 0 ? candidates.Count - 1 : 0;
            spectateTarget = candidates[next];
        }
        else if (candidates.Count > 0)
        {
            spectateTarget = candidates[0];
        }
    }

    /// <summary>
    /// Spectates the vehicle for Lua. In the detached camera the camera turns to it instead and the target stays; a
    /// vehicle that cannot be spectated changes nothing.
    /// </summary>
    public void spectateVehicleForLua(int vehicleId)
    {
        if (client.appliedCameraMode?.cameraMode is DetachedSpectateCameraMode detached)
        {
            if (client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(vehicleId) is { } combined) detached.applyFocusedVehicle(combined);
            return;
        }

        if (getSpectateTargets().Find(target => target.combinedVehicleState.id == vehicleId) is { } found) spectateTarget = found;
    }

    /// <summary>The free camera takes over where the camera is now; the perspective vehicle goes at once.</summary>
    public void enterDetachedSpectate()
    {
        spectateTarget = new DetachedSpectateTarget(client.cameraRig.appliedCameraRotation, client.cameraRig.appliedCameraSceneLocation);
        client.updatePerspectiveVehicle();
        client.updateCameraMode(client.frameData);
    }

    /// <summary>
    /// While the player's own vehicle is dead and nothing is spectated the wait builds up; past the attacker delay the
    /// first alive teammate is spectated, or the dead vehicle itself when there is none.
    /// </summary>
    public void updateSpectateAfterDeath(float deltaTimeSeconds, CombinedVehicleState? perspectiveCombinedVehicleState)
    {
        if (spectateTarget != null || client.sessionMember == null || perspectiveCombinedVehicleState is { exists: true, reliableState.isDead: false } || client.isReplay)
        {
            spectateAfterDeadBuildUp = 0f;
            return;
        }

        spectateAfterDeadBuildUp += deltaTimeSeconds;
        if (spectateAfterDeadBuildUp > SkyrendClientGlobals.current.spectateAttackerDelay && perspectiveCombinedVehicleState != null)
        {
            spectateTarget = new VehicleSpectateTarget(perspectiveCombinedVehicleState);
            nextSpectateTarget(1, false, false);
        }
    }

    /// <summary>
    /// Anchors the spectate camera's rotation to its target or frees it: from a detached camera locked on a vehicle
    /// it spectates that vehicle; with a vehicle target it keeps it; otherwise it moves on to the next target.
    /// </summary>
    public void setSpectateCameraShouldAnchorRotationForLua(bool shouldAnchor)
    {
        if (client.detachedSpectateCameraMode is { focusedVehicle: { } focused }
            && getSpectateTargets().FirstOrDefault(candidate => candidate.combinedVehicleState.id == focused.id) is { } focusedTarget)
        {
            spectateTarget = focusedTarget;
        }
        else if (client.detachedSpectateCameraMode != null || spectateTarget is not VehicleSpectateTarget)
        {
            nextSpectateTarget(1, null, false);
        }

        SpectateCameraOrbit.current.shouldAnchorRotation = shouldAnchor;
        SpectateCameraOrbit.current.reset();
    }
}
