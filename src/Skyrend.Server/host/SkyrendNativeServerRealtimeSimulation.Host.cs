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

    // ----- what the server is made of -----
    /// <summary>What the server read of its match as it was built.</summary>
    public readonly MatchSetup setup = new();
    /// <summary>The rules Lua sets for the match.</summary>
    public readonly MatchRules rules = new();
    /// <summary>The match's vehicles and members.</summary>
    public readonly MatchRegistry registry = new();
    public readonly ServerMetrics metrics = new();
    public ServerSimulationState<MissionState>? missionServerState;

    public SkyrendSharedRealtimeSimulation skyrendSharedSimulation => setup.skyrendSharedSimulation;
    public int serverLayer => setup.serverLayer;
    public int serverDetachedPartsLayer => setup.serverDetachedPartsLayer;
    public int serverCollisionLayerMask => setup.serverCollisionLayerMask;
    public int aiCollisionLayerMask => setup.serverCollisionLayerMask;
    public MedalCollection medalCollection => setup.medalCollection;
    public SkyrendDeveloperConfig developerConfig => setup.developerConfig;
    public LuaFunction notifyMatchResultFromNative => setup.notifyMatchResultFromNative;
    public List<VehicleConfig> allForPlayerVehicleConfigs { get => setup.allForPlayerVehicleConfigs; set => setup.allForPlayerVehicleConfigs = value; }
    public SkyrendMatchType skyrendMatchType => setup.skyrendMatchType;
    public bool isCustomMatch => setup.isCustomMatch;
    public EmoteCollection emoteCollection => setup.emoteCollection;
    public MapSelection mapSelection => setup.mapSelection;
    public MapConfig mapConfig => setup.mapConfig;
    public GameModeConfig gameModeConfig => setup.gameModeConfig;
    public GameModeDriver gameModeDriver => setup.gameModeDriver;
    public GameModeMutator mutator { get => rules.mutator; set => rules.mutator = value; }
    public bool allowIdleBots { get => rules.allowIdleBots; set => rules.allowIdleBots = value; }
    public float averageRankingPoints { get => rules.averageRankingPoints; set => rules.averageRankingPoints = value; }
    public bool allowSelfDamage { get => rules.allowSelfDamage; set => rules.allowSelfDamage = value; }
    public bool allowTeamDamage { get => rules.allowTeamDamage; set => rules.allowTeamDamage = value; }
    public bool allowSelfProximityFuze { get => rules.allowSelfProximityFuze; set => rules.allowSelfProximityFuze = value; }
    public bool allowTeamProximityFuze { get => rules.allowTeamProximityFuze; set => rules.allowTeamProximityFuze = value; }
    public Dictionary<string, ServerLocalMemberState> localMemberStatesByAccountId => registry.localMemberStatesByAccountId;
    public Dictionary<string, ServerLocalVehicleState> mostRecentLocalVehicleStatesByAccountId => registry.mostRecentLocalVehicleStatesByAccountId;
    public Dictionary<int, ServerLocalVehicleState> localVehicleStatesById => registry.localVehicleStatesById;
    public List<ServerLocalVehicleState> localVehicleStates => registry.localVehicleStates;
    public List<int> teamIndices { get => registry.teamIndices; set => registry.teamIndices = value; }
    public Dictionary<string, MatchMember> matchMembersByAccountId { get => registry.matchMembersByAccountId; set => registry.matchMembersByAccountId = value; }
    public SkyrendServerSimulationPerformanceMetrics currentFramePerformanceMetrics { get => metrics.currentFramePerformanceMetrics; set => metrics.currentFramePerformanceMetrics = value; }
    public SkyrendServerSimulationPerformanceMetrics? averagePerformanceMetrics { get => metrics.averagePerformanceMetrics; set => metrics.averagePerformanceMetrics = value; }
    public float timeSinceSentPerformanceMetrics { get => metrics.timeSinceSentPerformanceMetrics; set => metrics.timeSinceSentPerformanceMetrics = value; }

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
        publishInWorld();
        try
        {
            setup = new MatchSetup(lua, luaMatchType, configContext, (SkyrendSharedRealtimeSimulation)sharedSimulation);
            skyrendSharedSimulation.combinedMissileStatesWithTarget = combinedMissileStatesWithTarget;
            skyrendSharedSimulation.attachHost(this);
            connections.registerMessageHandlers();
        }
        catch
        {
            withdrawFromWorld();
            throw;
        }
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

    public override void addMatchPeriodicLogFields(LuaLogFields fields)
    {
        fields.set("isCustomMatch", isCustomMatch);
        fields.set("gameMode", gameModeConfig.configId);
        fields.set("mapConfig", mapConfig.configId);
        fields.set("isScoredMission", gameModeConfig.isScoredMission);
        fields.set("isMission", skyrendMatchType.missionConfig != null);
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
        registry.clearVehiclesAndMembers();
        spawn.rigCopies.clear();
        inFlightBullets.Clear();
        aiDispatch.simulationDidReset();
        localMissileStatesById.Clear();
        localMissileStates.Clear();
        localMissileStatesForRadarSensors.Clear();
        combinedMissileStates.Clear();
        missiles.clearMissilesWithTarget();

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

    public ServerLocalVehicleState getLocalVehicleState(int vehicleId) => registry.getLocalVehicleState(vehicleId);

    public ServerLocalVehicleState? getLocalVehicleStateOrNull(int vehicleId) => localVehicleStatesById.GetValueOrDefault(vehicleId);

    /// <summary>The account's most recent vehicle while its states exist and it is neither dead nor returning to base.</summary>
    public ServerLocalVehicleState? getLivingLocalVehicleStateForAccountId(string accountId) => registry.getLivingLocalVehicleStateForAccountId(accountId);

    /// <summary>The account's server record, made on first use.</summary>
    public ServerLocalMemberState getLocalMemberState(string accountId) => registry.getLocalMemberState(accountId);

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
