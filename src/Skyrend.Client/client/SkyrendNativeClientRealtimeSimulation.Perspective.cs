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

    /// <summary>The vehicle of the perspective record, or none.</summary>
    public CombinedVehicleState? perspectiveCombinedVehicleState => perspectiveVehicleData?.combinedVehicleState;

    /// <summary>The looked-at vehicle with team and exclusion given, as the spectate cameras ask; none until targeting is built.</summary>
    public CombinedVehicleState? getLookedAtTarget(bool? friendly, int teamIndex, int? excludeVehicleId, bool allowChildren,
        Func<CombinedVehicleState, bool>? filter, float maxAngle) => null;

    /// <summary>Whether the frame's awareness of the perspective vehicle covers the target.</summary>
    public bool hasAwarenessOf(CombinedVehicleState target, FrameData frameData) =>
        frameData.awarenessByTargetId.TryGetValue(target.id, out var awareness) && awareness.hasAwareness;

    /// <summary>One vehicle target per living vehicle, by team, then id.</summary>
    public List<VehicleSpectateTarget> getSpectateTargets() =>
        combinedVehicleStates.Where(vehicle => !vehicle.reliableState.isDeadOrReturningToBase)
            .OrderBy(vehicle => vehicle.teamIndex).ThenBy(vehicle => vehicle.id)
            .Select(vehicle => new VehicleSpectateTarget(vehicle)).ToList();

    /// <summary>Moves the spectate target through the list by the delta, wrapping round.</summary>
    public void nextSpectateTarget(int delta, bool? forNonPlayerVehicles, bool forChildrenOfPerspectiveVehicle)
    {
        var targets = getSpectateTargets();
        if (targets.Count == 0)
        {
            spectateTarget = null;
            return;
        }

        int index = spectateTarget is VehicleSpectateTarget current ? targets.FindIndex(target => target.combinedVehicleState == current.combinedVehicleState) : -1;
        int next = index < 0 ? (delta >= 0 ? 0 : targets.Count - 1) : ((index + delta) % targets.Count + targets.Count) % targets.Count;
        spectateTarget = targets[next];
    }

    /// <summary>Spectates from a free camera where the camera is now, and lets the camera follow at once.</summary>
    public void enterDetachedSpectate()
    {
        spectateTarget = new DetachedSpectateTarget(cameraRig.appliedCameraRotation, cameraRig.appliedCameraSceneLocation);
        updatePerspectiveVehicle();
        updateCameraMode(frameData);
    }

    // ----- weapon use and spectating asked for by the input; their predictions join here -----

    /// <summary>The vehicle spectated before the spectate key turned spectating off.</summary>
    public VehicleSpectateTarget? savedSpectateTarget;

    /// <summary>The local member only watches the match: no member, or one without a team.</summary>
    public bool isSpectator => sessionMember?.teamIndex == null;

    public bool unlimitedSpectateControls => SkyrendClientSettings.developerUnlimitedSpectating || isReplay || isSpectator;

    /// <summary>Whether the spectate keys act now.</summary>
    public bool allowSpectateControls => spectateTarget != null || unlimitedSpectateControls;

    /// <summary>Asks the server for flares for the perspective vehicle.</summary>
    public void deployFlares()
    {
        if (perspectiveVehicleData is { } perspective)
        {
            sendMessage(new DeployFlaresUdpMessage { vehicleId = perspective.vehicleId, unscaledSimulationTime = unscaledSimulationTime }, false);
        }
    }

    /// <summary>Asks the server to use the perspective vehicle's active ability.</summary>
    public void useActiveAbility()
    {
        if (perspectiveVehicleData is { } perspective)
        {
            sendMessage(new TriggerActiveAbilityUdpMessage { vehicleId = perspective.vehicleId, unscaledSimulationTime = unscaledSimulationTime }, false);
        }
    }

    /// <summary>Asks the server to switch a held ability off.</summary>
    public void turnOffHeldActiveAbility()
    {
        if (perspectiveVehicleData is { } perspective)
        {
            sendMessage(new TriggerActiveAbilityUdpMessage
            {
                vehicleId = perspective.vehicleId, unscaledSimulationTime = unscaledSimulationTime, forceDeactivation = true,
            }, false);
        }
    }

    /// <summary>Selects the next (or previous) weapon of the perspective vehicle.</summary>
    public void activateNextWeapon(bool reverse)
    {
    }

    /// <summary>Selects the weapon at that index of the selectable weapons.</summary>
    public void activateFilteredWeaponAtIndex(int index)
    {
    }

    /// <summary>Launches one module of that configuration.</summary>
    public void launchModuleConfigIndexSingle(int moduleConfigIndex, bool showFireRateFailureLogMessages, int? preSelectedSlotIndex, bool isForActiveAbility,
        bool isDropMissile, bool isFollowFire)
    {
    }

    /// <summary>Launches the active weapon of the perspective vehicle; none until local weapon use is built.</summary>
    public LocallyActivateModuleResult? launchActiveModuleConfig() => null;
}
