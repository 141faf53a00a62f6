using System.Globalization;
using NLua;
using Platform;
using LuaFunction = NLua.LuaFunction;

namespace Skyrend;

/// <summary>
/// The authoritative match server of the game: the combat world over the framework's server host. The Lua app builds
/// one per match from one table; the last one built in a world is that world's server (<see cref="ofWorld"/>). It runs
/// on its world's thread only.
/// </summary>
public partial class SkyrendNativeServerRealtimeSimulation : NativeServerRealtimeSimulation
{
    // ----- the world's server -----

    /// <summary>Which server a world has: the most recently constructed there, cleared again by that same server's destroy.</summary>
    internal sealed class WorldServer
    {
        public SkyrendNativeServerRealtimeSimulation? simulation;
    }

    /// <summary>The server of a world, or null when none runs there.</summary>
    public static SkyrendNativeServerRealtimeSimulation? ofWorld(Engine.GameWorld world) => world.partOrNull<WorldServer>()?.simulation;

    void publishInWorld() => world.part<WorldServer>().simulation = this;

    void withdrawFromWorld()
    {
        if (world.partOrNull<WorldServer>() is { } published && published.simulation == this) published.simulation = null;
    }

    /// <summary>The key under which a halted match sets the global time scale to 0.</summary>
    public static readonly string haltedTimeScaleKey = "haltedTimeScaleKey";
    public static readonly float bulletShrapnelRadius = 0f;
    public static readonly float bulletExplosionRadius = 1.5f;
    public const float turbulencePeriod = 0.75f;

    // ----- instance fields, in declaration order -----
    public readonly SkyrendSharedRealtimeSimulation skyrendSharedSimulation = null!;
    public readonly Dictionary<string, ServerLocalMemberState> localMemberStatesByAccountId = new(StringComparer.Ordinal);
    public readonly int serverLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverLayerName);
    public readonly int serverDetachedPartsLayer = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverDetachedPartsLayerName);
    public readonly int serverCollisionLayerMask;
    public readonly int aiCollisionLayerMask;
    public readonly MedalCollection medalCollection = null!;
    public GameModeMutator mutator = null!;
    public ServerSimulationState<MissionState>? missionServerState;
    public readonly SkyrendDeveloperConfig developerConfig = null!;
    public readonly Dictionary<string, ServerLocalVehicleState> mostRecentLocalVehicleStatesByAccountId = new(StringComparer.Ordinal);
    public readonly LuaFunction notifyMatchResultFromNative = null!;
    public List<VehicleConfig> allForPlayerVehicleConfigs = new();
    public readonly SkyrendMatchType skyrendMatchType = null!;
    public readonly bool isCustomMatch;
    public readonly EmoteCollection emoteCollection = null!;
    public readonly MapSelection mapSelection = null!;
    public readonly MapConfig mapConfig = null!;
    public readonly GameModeConfig gameModeConfig = null!;
    public List<int> teamIndices = new();
    public Dictionary<string, MatchMember> matchMembersByAccountId = new(StringComparer.Ordinal);
    public bool allowIdleBots;
    public float averageRankingPoints;
    public SkyrendServerSimulationPerformanceMetrics currentFramePerformanceMetrics = new();
    public SkyrendServerSimulationPerformanceMetrics? averagePerformanceMetrics;
    public float timeSinceSentPerformanceMetrics = 100f;
    public readonly GameModeDriver gameModeDriver = null!;
    public bool allowSelfDamage = true;
    public bool allowTeamDamage;
    public bool allowSelfProximityFuze;
    public bool allowTeamProximityFuze;
    public readonly Dictionary<int, ServerLocalVehicleState> localVehicleStatesById = new();
    public readonly List<ServerLocalVehicleState> localVehicleStates = new();

    /// <summary>A server outside any match, for rule code under test that reads only the server's plain fields.</summary>
    internal SkyrendNativeServerRealtimeSimulation()
    {
        flightPhysics = new FlightPhysicsSystem(this);
        connections = new ConnectionSystem(this);
        spawn = new SpawnSystem(this);
        matchFlow = new MatchFlowSystem(this);
        aiDispatch = new AiDispatchSystem(this);
        mission = new MissionSystem(this);
    }

    /// <summary>The form Lua builds: the time-scale registry of the loaded runtime.</summary>
    public SkyrendNativeServerRealtimeSimulation(LuaTable lua)
        : this(lua, KotlinLuaRuntimeDriver.runtime.timeScale ?? throw new InvalidOperationException("The Lua runtime has no time-scale registry"))
    {
    }

    /// <summary>
    /// Builds the match server from the Lua app's table. The framework reads its own keys first; then the game
    /// publishes the instance, takes its callbacks and configurations and builds the game-mode driver. A failure
    /// after the instance was published takes it back, so no half-built server stays reachable.
    /// </summary>
    internal SkyrendNativeServerRealtimeSimulation(LuaTable lua, TimeScale timeScale)
        : base(lua, context => new SkyrendSharedRealtimeSimulation(context, lua.getTable("sharedSimulation")),
            SkyrendMatchmakingAccountSnapshot.build, timeScale)
    {
        flightPhysics = new FlightPhysicsSystem(this);
        connections = new ConnectionSystem(this);
        spawn = new SpawnSystem(this);
        matchFlow = new MatchFlowSystem(this);
        aiDispatch = new AiDispatchSystem(this);
        mission = new MissionSystem(this);
        emoteCollection = new EmoteCollection(configContext);
        publishInWorld();
        try
        {
            notifyMatchResultFromNative = lua.getFunction("notifyMatchResultFromNative");
            allForPlayerVehicleConfigs = readAllForPlayerVehicleConfigs(lua);

            skyrendSharedSimulation = (SkyrendSharedRealtimeSimulation)sharedSimulation;
            mapSelection = skyrendSharedSimulation.mapSelection;
            mapConfig = skyrendSharedSimulation.mapConfig;
            gameModeConfig = skyrendSharedSimulation.gameModeConfig;
            skyrendSharedSimulation.combinedMissileStatesWithTarget = combinedMissileStatesWithTarget;

            skyrendMatchType = new SkyrendMatchType(luaMatchType ?? throw new InvalidOperationException("luaMatchType is null"), configContext);
            isCustomMatch = skyrendMatchType.customMatchSettings != null;

            skyrendSharedSimulation.attachHost(this);

            serverCollisionLayerMask = Engine.Layers.GetMask([.. SkyrendNativeGlobals.defaultCollisionLayerNames,
                SkyrendNativeGlobals.serverLayerName, SkyrendNativeGlobals.serverDetachedPartsLayerName]);
            aiCollisionLayerMask = serverCollisionLayerMask;
            developerConfig = skyrendSharedSimulation.developerConfig;
            medalCollection = new MedalCollection(configContext);
            gameModeDriver = buildGameModeDriver(lua);
            connections.registerMessageHandlers();
        }
        catch
        {
            withdrawFromWorld();
            throw;
        }
    }

    List<VehicleConfig> readAllForPlayerVehicleConfigs(LuaTable lua)
    {
        using LuaFunction function = lua.getFunction("getAllForPlayerVehicleConfigIdsForNative");
        if (function.invokeForResult(lua) is not LuaTable configIds) throw new InvalidOperationException("allForPlayerVehicleConfigIdsLuaTable is null");
        using (configIds)
        {
            return configIds.luaArrayMap(entry => configContext.getConfig<VehicleConfig>(entry as string ?? throw new InvalidOperationException("configId is null")));
        }
    }

    /// <summary>The driver that the game mode's "driverData" names; the match cannot run without one, so an unknown name is refused here.</summary>
    static GameModeDriver buildGameModeDriver(LuaTable lua)
    {
        LuaTable? driverData = lua.getTable("sharedSimulation").getTable("gameModeConfig").getTableOrNull("driverData");
        return GameModeDriver.createGameModeDriverFromLua(driverData)
               ?? throw new InvalidOperationException("Unknown game mode driver name: " + (driverData?.getStringOrNull("name") ?? "<none>"));
    }

    // ----- queries -----

    /// <summary>The match state, or the default one until the first reset created it.</summary>
    public GameModeMatchState matchState => matchServerState?.state ?? GameModeMatchState.defaultState;

    public bool isInTeamIntro => matchState.roundWarmupStartedAtSimulationTime.HasValue;
    public bool hasRoundWarmupStarted => matchState.roundWarmupStartedAtSimulationTime.HasValue;
    public bool hasRoundStarted => matchState.roundStartedAtSimulationTime.HasValue;
    public bool hasRoundEnded => matchState.roundEndedAtSimulationTime.HasValue;
    public bool hasMatchStarted => matchState.matchStartedAtSimulationTime.HasValue;
    public bool hasMatchEnded => matchState.matchEndedAtSimulationTime.HasValue;
    public int roundIndex => matchState.roundIndex;
    public bool isWaitingForPlayersToLoad => matchState.isWaitingForPlayersToLoad;
    public float matchStartedAtSimulationTime => matchState.matchStartedAtSimulationTime ?? -1f;
    public float roundStartedAtSimulationTime => matchState.roundStartedAtSimulationTime ?? -1f;

    /// <summary>Whether the match is halted; valid from the first reset on.</summary>
    public bool isHalted => (matchServerState ?? throw new InvalidOperationException("isHalted before the first reset")).state.isHalted;

    public bool disableTeamIntro => developerConfig.disableMatchWait || SkyrendServerSettings.current.combinedEditorServer_skipTeamIntro;
    public float playableMapBoundsRadius => skyrendSharedSimulation.playableMapBoundsRadius;

    public bool allowControls()
    {
        var state = matchServerState!.state;
        return !state.isHalted && state.roundStartedAtSimulationTime.HasValue && !gameModeConfig.isForBenchmarking;
    }

    public bool allowWeaponUsageAndDamage()
    {
        var state = matchState;
        return !state.isHalted && state.matchStartedAtSimulationTime.HasValue && state.roundStartedAtSimulationTime.HasValue
               && !state.roundEndedAtSimulationTime.HasValue && !state.matchEndedAtSimulationTime.HasValue;
    }

    // ----- framework hooks -----

    public override bool allowDeveloperCheating() => developerConfig.allowDeveloperCheating;

    /// <summary>The engine's physics does not step during the team introduction.</summary>
    public override bool sceneAllowsPhysics() => !isInTeamIntro;

    public override string getDebugName() => "SkyrendMatch(" + gameModeConfig.configId + ", " + mapConfig.configId + ")";

    public override void addMatchPeriodicLogFields(Dictionary<string, object?> fields)
    {
        fields["isCustomMatch"] = isCustomMatch;
        fields["gameMode"] = gameModeConfig.configId;
        fields["mapConfig"] = mapConfig.configId;
        fields["isScoredMission"] = gameModeConfig.isScoredMission;
        fields["isMission"] = skyrendMatchType.missionConfig != null;
    }

    // ----- reliable-state settings, set by Lua before the start -----

    public void setUseReliableStateResendBackoff(bool value) => useExponentialBackoffForReliableResends = value;

    public void setDisconnectPlayersAfterMaxReliableRetry(bool value) => disconnectPlayersAfterMaxReliableRetry = value;

    public void setLimitPerClientResends(bool value) => limitPerClientResends = value;

    public void shouldLogReliableStateDisconnects(bool value) => logReliableStateDisconnects = value;

    public void addSimulationInitializationString(string value) => additionalSimulationInitStrings.Add(value);

    // ----- lifecycle -----

    public override void onStart()
    {
        mutator = new GameModeMutator(lua.getTableOrNull("mutator"));
        skyrendSharedSimulation.applyMutator(mutator);
        if (developerConfig.sensorInspectionEnabled) simulationWantsInspectionValues = true;
        teamIndices = Enumerable.Range(1, gameModeConfig.zeroBasedTeamConfigsList.Count).ToList();
        matchMembersByAccountId = new Dictionary<string, MatchMember>(StringComparer.Ordinal);
        foreach (var member in matchData.members) matchMembersByAccountId[member.accountId] = member;
        allowIdleBots = lua.getBool("allowIdleBots");
        averageRankingPoints = lua.getFloat("averageRankingPoints");
        if (additionalSimulationInitStrings.Contains("UseAggressiveResendLogic")) useAggressiveResendLogic = true;
    }

    /// <summary>
    /// After start and after every reset: the server's records start over, and the match, mission, team and member
    /// states are created anew; then the Lua app may hand over a script to run.
    /// </summary>
    public override void simulationDidReset()
    {
        gameModeDriver.simulationDidReset(this);
        dropPreparedRoundStartSpawns();
        foreach (var vehicle in localVehicleStates) vehicle.onDestroyed();
        inFlightBullets.Clear();
        localMemberStatesByAccountId.Clear();
        localVehicleStatesById.Clear();
        localVehicleStates.Clear();
        aiDispatch.simulationDidReset();
        localMissileStatesById.Clear();
        localMissileStates.Clear();
        localMissileStatesForRadarSensors.Clear();
        combinedMissileStates.Clear();
        combinedMissileStatesWithTarget.Clear();

        // The replicated states are made in one order: the members', the match's, the mission's, the teams'.
        matchFlow.simulationDidReset();
        missionServerState = createAnnouncedState(new MissionState(), -1);
        mission.simulationDidReset();
        matchFlow.createTeamStates();

        runScriptFromLua();
    }

    internal ServerSimulationState<STATE> createAnnouncedState<STATE>(STATE state, int id) where STATE : SimulationState =>
        createSimulationState(state, 1, false, id, true, null);

    void runScriptFromLua()
    {
        using LuaFunction function = lua.getFunction("buildSimulationScriptForNativeCallback");
        object? result = function.invokeForResult(lua);
        var script = result is LuaTable table ? SimulationScript.fromTableOrNull(table, configContext) : null;
        // The framework stopped the previous script before the reset, so without a new one none runs.
        if (script != null) runScript(script);
    }

    public override void onDestroy()
    {
        withdrawFromWorld();
        releaseCombinedClient();
        foreach (var vehicle in localVehicleStates) vehicle.onDestroyed();
        dropPreparedRoundStartSpawns();
        timeScale.removeTimeScaleForKey(haltedTimeScaleKey);
    }

    // ----- lookups -----

    public ServerLocalVehicleState getLocalVehicleState(int vehicleId) =>
        getLocalVehicleStateOrNull(vehicleId)
        ?? throw new InvalidOperationException("Missing local vehicle state: " + vehicleId.ToString(CultureInfo.InvariantCulture));

    public ServerLocalVehicleState? getLocalVehicleStateOrNull(int vehicleId) => localVehicleStatesById.GetValueOrDefault(vehicleId);

    /// <summary>The account's most recent vehicle while its states exist and it is neither dead nor returning to base.</summary>
    public ServerLocalVehicleState? getLivingLocalVehicleStateForAccountId(string accountId) =>
        mostRecentLocalVehicleStatesByAccountId.TryGetValue(accountId, out var vehicle) && isLiving(vehicle) ? vehicle : null;

    static bool isLiving(ServerLocalVehicleState vehicle) =>
        vehicle.combinedVehicleState.exists && !vehicle.combinedVehicleState.isDeadOrReturningToBase;

    /// <summary>The account's server record, made on first use.</summary>
    public ServerLocalMemberState getLocalMemberState(string accountId)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        if (!localMemberStatesByAccountId.TryGetValue(accountId, out var record))
        {
            record = new ServerLocalMemberState(accountId);
            localMemberStatesByAccountId[accountId] = record;
        }

        return record;
    }

    /// <summary>The vehicle's debug state, made on first use as a replicated state under the vehicle's id and remembered on the combined state.</summary>
    public SimulationStateAccess<VehicleDebugState> getOrCreateVehicleDebugStateAccess(CombinedVehicleState combinedVehicleState) =>
        combinedVehicleState.debugStateAccess ??= createAnnouncedState(new VehicleDebugState(), combinedVehicleState.id);

    public List<ServerLocalVehicleState> getFilteredLocalVehicleStates(Func<ServerLocalVehicleState, bool> predicate) => localVehicleStates.Where(predicate).ToList();

    public List<ServerLocalMissileState> getFilteredLocalMissileStates(Func<ServerLocalMissileState, bool> predicate) => localMissileStates.Where(predicate).ToList();

    /// <summary>Every scene node of the loaded scene, sorted by name.</summary>
    public List<Engine.Transform> findSceneTransforms()
    {
        var result = new List<Engine.Transform>();
        foreach (var root in Engine.SceneManager.GetActiveScene().GetRootGameObjects()) collect(root.transform, result);
        result.Sort((a, b) => string.Compare(a.name, b.name, StringComparison.Ordinal));
        return result;
    }

    static void collect(Engine.Transform node, List<Engine.Transform> into)
    {
        into.Add(node);
        for (int index = 0; index < node.childCount; index++) collect(node.GetChild(index), into);
    }
}
