using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The game's part of a match simulation that server and client share: the match's configuration, the Lua entry
/// points that turn equipment into stats, caches of vehicle information and member state handles, the callbacks
/// through which the owning host answers for its vehicles and missiles, and the match-wide queries built on them.
/// </summary>
public partial class SkyrendSharedRealtimeSimulation : SharedRealtimeSimulation
{
    /// <summary>Why a ray or sphere cast is made; the world queries pick their layers by it.</summary>
    public enum RayType
    {
        AI = 0,
        AreaEffect = 1,
        HudCamera = 2,
        Location = 3,
        Other = 4,
        Weapon = 5,
        WeaponLock = 6,
    }

    /// <summary>The stats of one missile module: the missile's, its module's equipment stats and the module's.</summary>
    public readonly struct ResolveMissileStatsResults(MissileStats missileStats, VehicleStats missileVehicleStats, ModuleStats moduleStats)
    {
        public readonly MissileStats missileStats = missileStats;
        public readonly VehicleStats missileVehicleStats = missileVehicleStats;
        public readonly ModuleStats moduleStats = moduleStats;
    }

    /// <summary>The id of the match state, of which there is one per match.</summary>
    public const int matchStateId = -1;

    /// <summary>The vehicle whose AI pilot is being debugged in the world the thread runs in, or none.</summary>
    public static int? globalDebugVehicleId
    {
        get => Engine.GameWorld.current.part<DebuggedVehicle>().id;
        set => Engine.GameWorld.current.part<DebuggedVehicle>().id = value;
    }

    /// <summary>The vehicle a world's player follows with the AI debugger.</summary>
    sealed class DebuggedVehicle
    {
        internal int? id;
    }

    public float waterCollisionSimulationHeight;
    public float playableMapBoundsRadius;

    /// <summary>Whether a disconnected player's aircraft may be handed to the AI once the player counts as idle.</summary>
    public bool shouldDisconnectIdlePlayers = true;
    public readonly LuaTable lua;
    public GameModeMutator? mutator;
    public readonly MapSelection mapSelection;
    public readonly GameModeConfig gameModeConfig;
    public readonly MapConfig mapConfig;
    public readonly Dictionary<int, VehicleInfo> cachedVehicleInfoById = new();

    /// <summary>
    /// Whether the app's "resolveVehicleInfoForNative" answers from the equipment and the mutator alone, never from the
    /// vehicle id (the app's table says so with "resolvesVehicleInfoFromEquipmentOnly"): then one answer serves every
    /// vehicle whose equipment reads alike, until the mutator changes or the simulation resets.
    /// </summary>
    public readonly bool resolvesVehicleInfoFromEquipmentOnly;

    /// <summary>The information resolved for each equipment's text (<see cref="VehicleEquipmentKey"/>), while the app answers from the equipment alone.</summary>
    public readonly Dictionary<string, VehicleInfo> sharedVehicleInfoByEquipment = new(StringComparer.Ordinal);
    readonly VehicleEquipmentKey vehicleEquipmentKey = new();

    /// <summary>The host this simulation runs in, whose vehicles, missiles and rigs the shared rules read; none until the host attaches itself.</summary>
    public ISharedSimulationHost? host { get; private set; }

    /// <summary>The owning host's live list of in-flight missiles that have a target; only read here.</summary>
    public List<CombinedMissileState> combinedMissileStatesWithTarget = new();
    public readonly SkyrendDeveloperConfig developerConfig;
    public readonly int teamCount;
    public readonly LuaFunction resolveVehicleInfoForNative;
    public readonly LuaFunction resolveMissileStatsForNative;
    public readonly LuaFunction resolveMissileEquipmentStatsForNative;
    public readonly LuaFunction resolveMissileModuleStatsForNative;
    public readonly Dictionary<string, SimulationStateAccess<MemberState>> cachedMemberStatesByAccountId = new(StringComparer.Ordinal);

    /// <summary>Every layer but the four vehicle layers.</summary>
    private readonly int groundLayerMask = ~Engine.Layers.GetMask(SkyrendNativeGlobals.serverLayerName, SkyrendNativeGlobals.clientLayerName,
        SkyrendNativeGlobals.clientDetachedPartsLayerName, SkyrendNativeGlobals.serverDetachedPartsLayerName);
    public Vector3 mapCenter = Vector3.Zero;
    public Quaternion mapCenterRotation = Quaternion.Identity;

    // The caches and world defaults above are field initializers, so they exist before the base construction runs.
    public SkyrendSharedRealtimeSimulation(SimulationStateContext simulationStateContext, LuaTable lua)
        : base(simulationStateContext)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
        resolveVehicleInfoForNative = lua.getFunction("resolveVehicleInfoForNative");
        resolveMissileStatsForNative = lua.getFunction("resolveMissileStatsForNative");
        resolveMissileEquipmentStatsForNative = lua.getFunction("resolveMissileEquipmentStatsForNative");
        resolveMissileModuleStatsForNative = lua.getFunction("resolveMissileModuleStatsForNative");
        resolvesVehicleInfoFromEquipmentOnly = lua.getBool("resolvesVehicleInfoFromEquipmentOnly");
        developerConfig = configContext.getConfig<SkyrendDeveloperConfig>("SkyrendDeveloperConfig");
        teamCount = lua.getInt("teamCount");
        mapSelection = new MapSelection(lua.getTable("mapSelection"), configContext);
        gameModeConfig = new GameModeConfig(lua.getTable("gameModeConfig"), configContext);
        mapConfig = mapSelection.mapConfig;
    }

    /// <summary>The handle of the match state, or null before it exists.</summary>
    public SimulationStateAccess<GameModeMatchState>? matchStateAccessOrNull =>
        simulationStateContext.getSimulationStateAccessOrNull<GameModeMatchState>(matchStateId);

    /// <summary>Puts the match's mutator in force; vehicle stats depend on it, so every resolved vehicle is resolved again.</summary>
    public void applyMutator(GameModeMutator mutator)
    {
        this.mutator = mutator;
        cachedVehicleInfoById.Clear();
        sharedVehicleInfoByEquipment.Clear();
        vehicleInfoGeneration++;
    }

    /// <summary>A destroyed vehicle's id may come back with other equipment.</summary>
    public void notifyVehicleDestroyed(int vehicleId) => cachedVehicleInfoById.Remove(vehicleId);

    /// <summary>
    /// Counts the times every resolved vehicle information was dropped (a new mutator, a reset): information resolved
    /// in an earlier generation may no longer be the answer a resolution would give now.
    /// </summary>
    public int vehicleInfoGeneration { get; private set; }

    /// <summary>
    /// Makes information resolved ahead for the vehicle id (a round-start spawn's, while the match loads) the vehicle's
    /// answer, as if it had been resolved now: only while the id has none yet and nothing was dropped since it was
    /// resolved in <paramref name="generation"/>; false otherwise, and the vehicle is then resolved as usual.
    /// </summary>
    public bool adoptVehicleInfo(VehicleInfo info, int generation)
    {
        if (generation != vehicleInfoGeneration || cachedVehicleInfoById.ContainsKey(info.vehicleId)) return false;
        cachedVehicleInfoById[info.vehicleId] = info;
        return true;
    }

    public override void simulationWillReset()
    {
        base.simulationWillReset();
        cachedVehicleInfoById.Clear();
        sharedVehicleInfoByEquipment.Clear();
        vehicleInfoGeneration++;
        cachedMemberStatesByAccountId.Clear();
    }

    /// <summary>Attaches the host this simulation answers for; a later one (a test's stand-in) takes its place.</summary>
    public void attachHost(ISharedSimulationHost newHost)
    {
        ArgumentNullException.ThrowIfNull(newHost);
        host = newHost;
    }

    public CombinedVehicleState? getCombinedVehicleStateOrNull(int vehicleId) => host?.combinedVehicleStateOrNull(vehicleId);

    public CombinedMissileState? getCombinedMissileStateOrNull(int missileId) => host?.combinedMissileStateOrNull(missileId);

    public CombinedVehicleState getCombinedVehicleState(int vehicleId) =>
        getCombinedVehicleStateOrNull(vehicleId)
        ?? throw new InvalidOperationException("getCombinedVehicleState got null for vehicleId: " + vehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public VehicleLocators getVehicleLocators(int vehicleId) =>
        (host ?? throw new InvalidOperationException("getVehicleLocators called, but hasn't been set")).vehicleLocators(vehicleId);

    /// <summary>
    /// The member's state handle, found once and cached; null for an unknown account, a member without a team or a
    /// state not yet created. The server numbers member states by position among the members that have a team, so a
    /// spectator ahead in the roster does not shift the members after it.
    /// </summary>
    public SimulationStateAccess<MemberState>? getMemberStateAccessOrNull(string accountId)
    {
        if (cachedMemberStatesByAccountId.TryGetValue(accountId, out var cached))
        {
            return cached;
        }

        var member = matchData.getMemberOrNullForAccountId(accountId);
        if (member?.teamIndex == null)
        {
            return null;
        }

        int stateId = 0;
        for (int index = 0; index < member.memberIndex; index++)
        {
            if (matchData.members[index].teamIndex != null) stateId++;
        }

        var access = simulationStateContext.getSimulationStateAccessOrNull<MemberState>(stateId);
        if (access != null)
        {
            cachedMemberStatesByAccountId[accountId] = access;
        }

        return access;
    }

    public SimulationStateAccess<MemberState> getMemberStateAccess(string accountId) =>
        getMemberStateAccessOrNull(accountId) ?? throw new InvalidOperationException("Unable to find member index for accountId: " + accountId);

    public SkyrendMatchmakingAccountSnapshot? getSkyrendSnapshotOrNullForAccountId(string accountId) =>
        (SkyrendMatchmakingAccountSnapshot?)matchData.getMemberOrNullForAccountId(accountId)?.userSnapshot;

    public SkyrendMatchmakingAccountSnapshot getSkyrendSnapshotForAccountId(string accountId) =>
        getSkyrendSnapshotOrNullForAccountId(accountId) ?? throw new InvalidOperationException("Can't find match member for user id: " + accountId);

    /// <summary>
    /// Seconds the member waits before spawning again, or none when the player's or the team's respawns of this
    /// round are used up. Deaths are counted over the members of the team; a member without a state has none.
    /// </summary>
    public float? getRespawnDuration(GameModeConfig gameModeConfig, int? teamIndex, string accountId) =>
        respawnsUsedUp(gameModeConfig, teamIndex, accountId) ? null : respawnWait(gameModeConfig);

    /// <summary>
    /// The wait <see cref="getRespawnDuration"/> gives whenever it gives one: it follows from the rules alone, so a
    /// member who has not waited this long need not have the team's deaths counted.
    /// </summary>
    public float respawnWait(GameModeConfig gameModeConfig)
    {
        float duration = gameModeConfig.respawnDuration;
        if (gameModeConfig.maxRespawnDuration is { } maxDuration)
        {
            duration = MathF.Min(duration, maxDuration);
        }

        return developerConfig.fastRespawns ? MathF.Min(duration, 1f) : duration;
    }

    /// <summary>Whether the player's or the team's respawns of this round are used up (a walk over the team's members).</summary>
    public bool respawnsUsedUp(GameModeConfig gameModeConfig, int? teamIndex, string accountId)
    {
        int teamDeaths = 0;
        int playerDeaths = 0;
        foreach (var member in matchData.members)
        {
            if (member.teamIndex != teamIndex)
            {
                continue;
            }

            if (getMemberStateAccessOrNull(member.accountId)?.state is not { } memberState)
            {
                continue;
            }

            teamDeaths += memberState.roundState.roundDeaths;
            if (member.accountId == accountId)
            {
                playerDeaths = memberState.roundState.roundDeaths;
            }
        }

        return gameModeConfig.maxRespawnsPerPlayer < playerDeaths || gameModeConfig.maxRespawnsPerTeam < teamDeaths;
    }

    /// <summary>Seconds since the match started; 0 before it has.</summary>
    public float getTimeSinceGameplayStarted() =>
        matchStateAccessOrNull?.state.matchStartedAtSimulationTime is { } startedAt ? simulationTime - startedAt : 0f;

    /// <summary>How much a detection by this sensor counts when two detections of one target are merged.</summary>
    public static int getSensorTypeScore(SensorType sensorType) => sensorType switch
    {
        SensorType.IR => 2,
        SensorType.Radar => 3,
        SensorType.RadarWarningReceiver => 1,
        _ => 0,
    };

    /// <summary>
    /// The stronger of two detections of one target: a missing one yields the other, a locked one beats an unlocked
    /// one, then the sensor's score decides, and a tie keeps the first.
    /// </summary>
    public static Detection? resolveMultipleDetections(Detection? a, Detection? b)
    {
        if (a == null || b == null)
        {
            return a ?? b;
        }

        if (a.isLocked != b.isLocked)
        {
            return a.isLocked ? a : b;
        }

        return getSensorTypeScore(b.fromSensorType) > getSensorTypeScore(a.fromSensorType) ? b : a;
    }

    /// <summary>Where a team's reload area lies from the map centre.</summary>
    public Vector3 getReloadAreaDirectionForTeamIndex(int teamIndex) => new(0f, 0f, 1f);
}

/// <summary>Shortcuts from a simulation state context to the game's shared simulation.</summary>
public static class SkyrendExtensions
{
    public static SkyrendSharedRealtimeSimulation getSkyrendSharedSimulation(this SimulationStateContext context) =>
        (SkyrendSharedRealtimeSimulation)context.sharedSimulation;

    public static SkyrendMatchmakingAccountSnapshot getSkyrendSnapshotForAccountId(this SimulationStateContext context, string accountId) =>
        context.getSkyrendSharedSimulation().getSkyrendSnapshotForAccountId(accountId);

    public static SkyrendMatchmakingAccountSnapshot? getSkyrendSnapshotOrNullForAccountId(this SimulationStateContext context, string accountId) =>
        context.getSkyrendSharedSimulation().getSkyrendSnapshotOrNullForAccountId(accountId);

    /// <summary>The other side of a two-sided match (teams are numbered from 1).</summary>
    public static int oppositeTeamIndex(int teamIndex) => teamIndex == 1 ? 2 : 1;

    /// <summary>The surface of the nearest <see cref="SurfaceProperties"/> from the transform up through its parents, else the fallback.</summary>
    public static SurfaceType getSurfaceType(this Engine.Transform transform, SurfaceType fallback)
    {
        for (Engine.Transform? current = transform; current != null; current = current.parent)
        {
            if (current.GetComponent<SurfaceProperties>() is { } surface)
            {
                return surface.surfaceType;
            }
        }
        return fallback;
    }
}
