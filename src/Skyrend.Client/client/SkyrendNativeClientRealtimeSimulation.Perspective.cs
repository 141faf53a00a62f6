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

    /// <summary>The applied camera mode when it is the chase camera, else none.</summary>
    public VehicleCameraMode? vehicleCameraMode => appliedCameraMode?.cameraMode as VehicleCameraMode;

    /// <summary>The camera mode the client applied last, and since when.</summary>
    public sealed class AppliedCameraMode
    {
        public Platform.CameraMode? cameraMode;
        public float appliedAtUnscaledSimulationTime;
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

    /// <summary>Moves the spectate target by delta among the candidates; a first target when none is set.</summary>
    public void nextSpectateTarget(int delta, bool? forNonPlayerVehicles, bool childrenOfPerspectiveVehicle)
    {
        var candidates = combinedVehicleStates.Where(vehicle => !vehicle.reliableState.isDeadOrReturningToBase).ToList();
        if (candidates.Count == 0) return;
        int current = spectateTarget is VehicleSpectateTarget vehicleTarget ? candidates.IndexOf(vehicleTarget.combinedVehicleState) : -1;
        int next = current < 0 ? 0 : ((current + delta) % candidates.Count + candidates.Count) % candidates.Count;
        spectateTarget = new VehicleSpectateTarget(candidates[next]);
    }

    /// <summary>Spectates from a free camera where the camera is now.</summary>
    public void enterDetachedSpectate() =>
        spectateTarget = new DetachedSpectateTarget(cameraRig.appliedCameraRotation, cameraRig.appliedCameraSceneLocation);
}
