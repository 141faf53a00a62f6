using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The server-only companion of one vehicle's replicated states: its scene container with the physics body and
/// collision handler, the server rig, the combined state and the per-life bookkeeping that is never replicated.
/// </summary>
public partial class ServerLocalVehicleState
{
    public int killsThisLife;
    public int assistsThisLife;
    public bool hasCompletedTrack;
    public float lastReceivedControlsUnscaledSimulationTime;
    public readonly Dictionary<int, InProgressMissileDodge> inProgressMissileDodgesByMissileId = new();
    public float stuckBuildUpTime;

    /// <summary>Seconds spent dead while slower than 3 m/s.</summary>
    public float deadTimeWithoutMovement;
    public float lastWaterDamageBroadcastTime;

    /// <summary>The owning account; null for vehicles without an owner.</summary>
    public string? ownerAccountId;
    public GameObject vehicleSceneObject = null!;
    public VehicleLocators locators = null!;
    public VehicleConfig vehicleConfig = null!;
    public VehicleInfo vehicleInfo = null!;

    /// <summary>Holds the centre at spawn until the physics step moves it on.</summary>
    public PreviousVehicleState previousVehicleState = null!;
    public Action? countermeasureLaunchedCallback;
    public Action<ModuleConfig, MissileConfig>? missileLaunchedCallback;

    /// <summary>Only for vehicles whose engines take damage when their fuel runs low.</summary>
    public LocalFlameOutState? flameOutState;
    public float autoDropTankFallbackTime;
    public ActivateModuleOverrides? pendingActivateModuleOverrides;

    /// <summary>Each tag as a key with the value true, for Lua.</summary>
    public LuaTable? tagsLuaTableSet;
    public float timeUntilNextDisintegrationPartDetachment;
    public bool isCannonOverheating;

    /// <summary>Set by the cannon step; damage over time reads it.</summary>
    public bool isCannonFiring;
    public readonly List<int> lockedTargetIds = new();
    public readonly List<PendingLaunchModuleRequest> pendingLaunchModuleRequests = new();
    /// <summary>What the vehicle is aware of, by target, as its awareness update left it; a removed vehicle's is empty.</summary>
    public Dictionary<int, LocalVehicleAwareness> localAwarenessStatesByVehicleId { get; internal set; }

    /// <summary>Null exactly when the configuration uses simple movement.</summary>
    public Rigidbody? rigidbody;

    /// <summary>Carries the physics body; the parent of <see cref="vehicleSceneObject"/> for the record's whole life.</summary>
    public GameObject containerSceneObject = null!;

    public float? lastVisionUpdateTime;

    /// <summary>The count of the team's shared sightings this vehicle's awareness has taken in: those of its spawn's time it never gets.</summary>
    public long awarenessSharesTakenUpTo;
    public Transform transform = null!;
    public CollisionHandler collisionHandler = null!;

    /// <summary>Bounding radius of the server's coarse distance checks.</summary>
    public float todoBoundsRadius;

    /// <summary>Null for a player-flown vehicle.</summary>
    public ResolvedAiOverrides? resolvedAiOverrides;
    public bool disableAi;
    public ServerVehicleLuaReference luaReference = null!;
    public VehicleAsInFlightMissileInfo? vehicleAsInFlightMissileInfo;
    public MissileStats? vehicleAsInFlightMissileStats;
    /// <summary>Made by the spawn constructor, which draws its spread from the server's random generator.</summary>
    public readonly RandomSpread visionUpdateSpread = null!;
    public readonly Dictionary<int, LocalVehicleCannonState> localCannonStatesBySlotIndex = new();
    public AttackerInfo? lastHitAttackerInfo;

    /// <summary>Cleared by an instant repair.</summary>
    public readonly Dictionary<string, AssistingDamageInfo> assistingDamageInfoByAccountId = new(StringComparer.Ordinal);
    public ServerLocalMissileState? mostRecentHittingServerLocalMissileState;
    public double? lastHitSimulationTime;
    public readonly ActiveCountermeasureState activeCountermeasuresState = new();
    public int defeatedMissileCount;

    /// <summary>Fractional hit points not yet applied by the passive effects.</summary>
    public float partialHPAmount;
    public readonly Dictionary<string, float> lastMissileDefeatTimesByAccountId = new(StringComparer.Ordinal);
    public float configuredScoreValueMultiplier = 1f;

    /// <summary>A launch request waiting for its time.</summary>
    public sealed class PendingLaunchModuleRequest
    {
        public bool allowLaunchWithoutLockSetting;
        public float simulationTime;
        public LaunchModuleRequest request = null!;
    }

    /// <summary>Why a shape query is asked; each reason sizes the vehicle's simple shape its own way.</summary>
    public enum SimpleShapeCheckReason
    {
        MissileProximity = 0,
        MissileExplosion = 1,
        Bullet = 2,
    }

    /// <summary>
    /// Joins a spawned vehicle's rig and states: builds the container that carries the body, strips the rig of
    /// everything the server does not draw or animate, and creates the Lua handle last.
    /// </summary>
    // Compiled optimized from the start, as the spawn is (see spawnVehicle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ServerLocalVehicleState(VehicleLocators locators, VehicleConfig vehicleConfig, CombinedVehicleState combinedVehicleState,
        SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation, VehicleInfo vehicleInfo, PreviousVehicleState previousVehicleState,
        in VehicleRecordRequest request)
    {
        var tags = request.tags;
        visionUpdateSpread = new RandomSpread(ServerRandom.generator);
        awarenessSharesTakenUpTo = AwarenessSystem.sharesSoFar(serverRealtimeSimulation);
        localAwarenessStatesByVehicleId = AwarenessSystem.mapForNewRecord(serverRealtimeSimulation);
        foreach (string tag in tags)
        {
            this.tags.Add(tag);
        }

        vehicleAsInFlightMissileInfo = request.vehicleAsInFlightMissileInfo;
        vehicleAsInFlightMissileStats = request.vehicleAsInFlightMissileStats;
        vehicleSceneObject = locators.vehicleSceneObject;
        this.locators = locators;
        this.vehicleConfig = vehicleConfig;
        this.combinedVehicleState = combinedVehicleState;
        ownTeamIndex = combinedVehicleState.teamIndex;
        combinedVehicleState.flightStepStateSpares = stateOwnership = new VehicleStateOwnership(combinedVehicleState, serverRealtimeSimulation);
        lockTargetRecordChangesFollowed = followRecordChanges(lockTargetRecordChanges, combinedVehicleState);
        lockPublishOwnership = new LockPublishOwnership(serverRealtimeSimulation, LockSystem.removedVehiclesSparesOf(serverRealtimeSimulation));
        awarenessPublishOwnership = new AwarenessPublishOwnership(serverRealtimeSimulation);
        this.serverRealtimeSimulation = serverRealtimeSimulation;
        this.vehicleInfo = vehicleInfo;
        this.previousVehicleState = previousVehicleState;
        resolvedAiOverrides = request.resolvedAiOverrides;
        ownerAccountId = combinedVehicleState.staticState.ownerAccountId;

        if (vehicleInfo.combinedVehicleOnlyStats.fuelPercentSelfDamageThreshold() > 0.001f)
        {
            flameOutState = new LocalFlameOutState();
        }

        tagsLuaTableSet = buildTagsTable(tags);
        id = combinedVehicleState.id;

        var container = new GameObject("server-vehicle:" + vehicleConfig.configId + ":" + id.ToString(CultureInfo.InvariantCulture));
        container.layer = vehicleSceneObject.layer;
        EngineObject.DontDestroyOnLoad(container);
        transform = container.transform;

        containerSceneObject = container;
        collisionHandler = container.AddComponent<CollisionHandler>();
        collisionHandler.clearCollisions();
        if (!vehicleConfig.usesSimpleMovement)
        {
            rigidbody = container.AddComponent<Rigidbody>();
            VehicleBodyPlacement.configureVehicleRigidbody(rigidbody);
        }

        container.AddComponent<VehicleInfoComponent>().combinedVehicleState = combinedVehicleState;

        var vehicleTransform = vehicleSceneObject.transform;
        vehicleTransform.SetParent(transform, true);
        vehicleTransform.localPosition = Vector3.Zero;
        vehicleTransform.localRotation = Quaternion.Identity;
        vehicleTransform.localScale = Vector3.One;

        todoBoundsRadius = !vehicleConfig.usesSimpleMovement ? 60f
            : vehicleConfig.targetType == TargetType.Turret || vehicleConfig.targetType == TargetType.InternalTurret ? 50f
            : 250f;

        freezeParts();
        luaReference = new ServerVehicleLuaReference(this);
    }

    public VehicleState state => combinedVehicleState.state;

    public VehicleReliableState reliableState => combinedVehicleState.reliableState;

    public VehicleUncontrolledState uncontrolledState => combinedVehicleState.uncontrolledState;

    public AiOverrides? aiOverrides => resolvedAiOverrides?.aiOverrides;

    static LuaTable? buildTagsTable(List<string> tags)
    {
        var bridge = KotlinLuaRuntimeDriver.isRuntimeLoaded ? KotlinLuaRuntimeDriver.runtime.luaServer : null;
        if (bridge == null)
        {
            return null;
        }

        var table = bridge.newTable();
        foreach (string tag in tags)
        {
            bridge.setValue(table, tag, true);
        }

        return table;
    }

    /// <summary>No animator of a part runs unless asked explicitly: the base ones and those of the first level of detail stop.</summary>
    void freezeParts()
    {
        foreach (var part in locators.parts)
        {
            foreach (var animator in part.animatorsByLevel[0])
            {
                animator.enabled = false;
            }

            foreach (var animator in part.baseAnimators)
            {
                animator.enabled = false;
            }
        }
    }

    /// <summary>Places the container where the replicated state has the vehicle, and sweeps the wings to the state's sweep.</summary>
    public void applyTransform()
    {
        var location = combinedVehicleState.resolveLocation();
        var rotation = combinedVehicleState.resolveRotation();
        var parentRotation = combinedVehicleState.parentCombinedVehicleState?.resolveRotation() ?? Quaternion.Identity;
        VehicleBodyPlacement.applyTransform(location, rotation, parentRotation, transform, locators);
        if (combinedVehicleState.state.aircraftState is not { } aircraftState)
        {
            return;
        }

        // The rig's wing roots, in part order: walking every part for them touched each part's memory every step.
        foreach (var part in locators.wingParts)
        {
            part.applyAnimation(aircraftState.wingSweepPercent, true, null);
        }
    }

    /// <summary>The world point in the container's frame.</summary>
    public Vector3 getRelativeSceneLocation(Vector3 sceneLocation) =>
        Vector3.Transform(sceneLocation - transform.position, Quaternion.Inverse(transform.rotation));
}
