using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// What the presentation reads of one client frame: the camera pose, the match flags, the chosen targets, the
/// incoming missiles and the perspective vehicle's snapshot. Written once per frame, into the same object each frame, and
/// not changed until the next frame's: nothing keeps it past the frame.
/// </summary>
public sealed class FrameData
{
    public MatchTeamState perspectiveTeamState = MatchTeamState.defaultState;
    public PerspectiveVehicleFrameData? perspectiveVehicleFrameData;
    public Vector3 cameraDirection;
    public Vector3 cameraSceneLocation;
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public Vector3 cameraUpDirection;
    public Vector3 cameraVelocity;
    public bool isReplay;
    public bool isHalted;
    public bool isSpectating;
    public CombinedVehicleState? launchTarget;
    public Dictionary<int, VehicleAwareness> awarenessByTargetId = new();
    public List<IncomingMissileInfo> knownEffectiveIncomingMissiles = new();
    public List<CombinedMissileState> allIncomingMissiles = new();
    public CombinedVehicleState? nearestTarget;
    public MemberState? sessionMemberState;
    public CombinedVehicleState? mostLookedAtEnemy;
    public CombinedVehicleState? mostLookedAtFriendly;
}

/// <summary>One frame's snapshot of the perspective vehicle, with its derived values; never changed once built.</summary>
public sealed class PerspectiveVehicleFrameData
{
    public SimulationStateAccess<VehicleState> stateAccess = null!;
    public VehicleStaticState staticState = null!;
    public VehicleAwarenessState? awarenessState;

    /// <summary>What the vehicle's element shows: in a process that runs the server too, the server's own state.</summary>
    public CombinedVehicleState combinedVehicleState = null!;

    /// <summary>The perspective record's own, replicated combined state.</summary>
    public CombinedVehicleState notCombinedServerCombinedVehicleState = null!;

    public int vehicleId;
    public VehicleState state = null!;
    public VehicleReliableState reliableState = null!;
    public Vector3 location;
    public Vector3 center;
    public Vector3 sceneCenter;
    public Vector3 sceneLocation;
    public Vector3 forward;
    public Quaternion rotation = Quaternion.Identity;
    public VehicleInfo vehicleInfo = null!;
    public VehicleControllerElement vehicleControllerElement = null!;
    public VehicleLocators locators = null!;
    public Vector3 playerVehicleDirection;
    public Vector3 velocityDirection;
    public float angleOfAttack;
    public VehicleUncontrolledState playerVehicleUncontrolledState = null!;
    public PerspectiveVehicleData perspectiveVehicleData = null!;
    public float stallSpeed;
    public float terrainHeight;
    public List<CombinedMissileState> inFlightMissilesNeedingGuidance = new();
    public List<CombinedMissileState> inFlightBeamRidingMissiles = new();
    public EquippedModuleInfo? activeEquippedModuleInfo;
    public int totalCannonAmmo;
    public bool hasInfiniteCannonAmmo;
    public Dictionary<int, List<CombinedMissileState>> inFlightLockOnAfterLaunchMissilesNeedingGuidanceByTargetVehicleId = new();
    public int? jammedByVehicleId;
    public List<int> radarObscuredVehicleIds = new();
    public List<int> anglePrioritizedTargetIds = new();
    public List<int> anglePrioritizedLockedTargetIds = new();
    public List<int> aoeEffectedTargetIds = new();
    public bool hasPendingAbilityActivation;
    public bool isAbilityActive;
    public AbilityUnavailableReason? abilityUnavailableReason;

    /// <summary>When the active weapon's configuration was last activated, by the server's record.</summary>
    public float? getLastLaunchTimeForEquippedModule() =>
        activeEquippedModuleInfo is { } module && reliableState.activationTimesByModuleConfigIndex.TryGetValue(module.moduleConfigIndex, out float time)
            ? time
            : null;

    /// <summary>The ability was used since the vehicle spawned, less than the threshold before the time.</summary>
    public bool wasAbilityUsedRecently(float simulationTime, float timeThreshold)
    {
        float lastActivation = combinedVehicleState.activeAbilityState.lastActivationTime;
        return lastActivation > staticState.simulationSpawnTime && simulationTime - lastActivation < timeThreshold;
    }

    /// <summary>
    /// The target's place among the locked targets, nearest the nose first, counted without the excluded one; none
    /// for the excluded target itself, for a target that is not locked, and when nothing is locked.
    /// </summary>
    public int? getLockedTargetPriorityIndex(int targetId, int? excludeTargetId)
    {
        if (anglePrioritizedLockedTargetIds.Count == 0 || targetId == excludeTargetId) return null;
        int position = 0;
        foreach (int id in anglePrioritizedLockedTargetIds)
        {
            if (id == excludeTargetId) continue;
            if (id == targetId) return position;
            position++;
        }

        return null;
    }
}

/// <summary>A missile on its way to the perspective vehicle, with how fast it closes and when it would arrive.</summary>
public sealed class IncomingMissileInfo
{
    public CombinedMissileState combinedMissileState = null!;
    public MissileState state = null!;

    /// <summary>Metres per second, at least 1: a missile falling behind still counts as arriving, slowly.</summary>
    public float closingRate;

    public float timeToImpact;
}
