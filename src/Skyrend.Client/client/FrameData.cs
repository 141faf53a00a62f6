using System.Numerics;

namespace Skyrend;

/// <summary>
/// What the presentation reads of one client frame: the camera pose, the match flags, the chosen targets, the
/// incoming missiles and the perspective vehicle's snapshot. Built once per frame and never changed afterwards.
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

/// <summary>One frame's snapshot of the perspective vehicle, with its derived values.</summary>
public sealed class PerspectiveVehicleFrameData
{
    public CombinedVehicleState combinedVehicleState = null!;
    public VehicleAwarenessState? awarenessState;
    public int vehicleId;
    public VehicleState state = null!;

    /// <summary>The vehicle's centre in the scene.</summary>
    public Vector3 sceneCenter;

    /// <summary>The height of the terrain under the vehicle.</summary>
    public float terrainHeight;

    /// <summary>Why the active ability cannot be used now; None when it can, no value without an ability.</summary>
    public AbilityUnavailableReason? abilityUnavailableReason;
}

/// <summary>A missile that threatens the perspective vehicle, as the HUD warns of it.</summary>
public sealed class IncomingMissileInfo
{
    public CombinedMissileState combinedMissileState = null!;

    /// <summary>Seconds until the missile reaches the perspective vehicle.</summary>
    public float timeToImpact;
}

/// <summary>One vehicle's camera facts of the frame.</summary>
public sealed class VehicleFrameData
{
    /// <summary>Scenery hides the vehicle from the camera.</summary>
    public bool isOccluded;
}
