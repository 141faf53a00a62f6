using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>What a bot is meant to do for its team. The numbers are fixed.</summary>
public enum AiPlanRole
{
    AttackObjectives = 0,
    Defend = 1,
    Escort = 2,
    Default = 3,
    OverrideAttack = 4,
    OverrideDefend = 5,
}

/// <summary>A team's plan for one of its aircraft.</summary>
public sealed class AiVehiclePlanState(CombinedVehicleState combinedVehicleState)
{
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;
    public readonly VehicleInfo vehicleInfo = combinedVehicleState.vehicleInfo;
    public readonly int id = combinedVehicleState.id;
    public readonly AiVehiclePlanData data = new();
}

public sealed class AiVehiclePlanData
{
    public float attackObjectiveScore;
    public float attackAircraftScore;
    public AiPlanRole? assignedRole;

    /// <summary>The human-flown enemy this bot flies in front of, in the beginner-friendly mode. Kept after either dies.</summary>
    public CombinedVehicleState? sacrificeForVehicleOrNull;
    public float overrideRoleTime;
    public int? overrideTargetId;
    public AiPlanRole? overrideRole;

    public AiPlanRole getResolveRole() => overrideRole ?? assignedRole ?? AiPlanRole.Default;
}

/// <summary>One control point as a team's plan sees it.</summary>
public sealed class AiPlanControlPointInfo
{
    public Vector3 location;
    public CombinedVehicleState? nearestTeamMember;
    public MissionWaypoint waypoint = null!;
    public ServerLocalWaypointState localWaypointState = null!;
    public bool isOwnedByFriendlyTeam;
}

/// <summary>
/// One team's plan, recomputed every server step before any bot flies: the score situation, the objectives to
/// attack and defend, a role for each team aircraft, the control points with the team member best placed for each,
/// and in the beginner-friendly mode which bots fly in front of which human players.
/// </summary>
public sealed class AiPlan
{
    public readonly Dictionary<int, AiVehiclePlanState> vehiclePlanStatesById = new();
    public CombinedVehicleState? objectiveToDefend;
    public CombinedVehicleState? objectiveToAttack;
    public List<AiPlanControlPointInfo> controlPointWaypoints = new();
    public float roundTimePercent;
    public float enemyTeamScorePercent;
    public float friendlyTeamScorePercent;
    public bool isWinning;
    public bool isTied;

    /// <summary>The share of aircraft meant to attack objectives; -1 without an objective to attack.</summary>
    public float attackObjectivePercent;
    public int teamAircraftCount;
    public int actualAttackObjectiveCount;
    public int actualEscortCount;
    public int actualDefendCount;

    /// <summary>Seconds since the team last captured a point.</summary>
    public float timeSinceCappedPoint = 1000f;
    public float lastSacrificeTime = -1000f;

    // Working lists of one update, kept so that the every-step update allocates nothing.
    readonly List<CombinedVehicleState> living = new();
    readonly List<CombinedVehicleState> teamVehicles = new();
    readonly List<CombinedVehicleState> enemyVehicles = new();
    readonly List<CombinedVehicleState> teamAircraft = new();
    readonly List<CombinedVehicleState> highlightedTeamVehicles = new();
    readonly List<CombinedVehicleState> currentSacrifices = new();
    readonly HashSet<int> teamAircraftIds = new();
    readonly List<AiVehiclePlanState> attackOrder = new();
    readonly List<AiVehiclePlanState> unassigned = new();
    static readonly Comparison<CombinedVehicleState> byId = static (a, b) => a.id.CompareTo(b.id);
    static readonly Comparison<AiVehiclePlanState> byAttackObjectiveScore = static (a, b) => b.data.attackObjectiveScore != a.data.attackObjectiveScore
        ? b.data.attackObjectiveScore.CompareTo(a.data.attackObjectiveScore) : a.id.CompareTo(b.id);
    static readonly Comparison<AiVehiclePlanState> byAttackAircraftScore = static (a, b) => b.data.attackAircraftScore != a.data.attackAircraftScore
        ? b.data.attackAircraftScore.CompareTo(a.data.attackAircraftScore) : a.id.CompareTo(b.id);

    public void updateForTeam(AiPilotServer server, SkyrendSharedRealtimeSimulation sharedSimulation, List<CombinedVehicleState> combinedVehicleStates,
        float deltaTimeSeconds, int teamIndex)
    {
        float now = server.simulationTime;
        float kiddieLevel = teamKiddieLevel(server, teamIndex);

        sortVehicles(combinedVehicleStates, teamIndex);

        // Objectives: the weakest enemy, and the weakest highlighted team vehicle (any team vehicle when none is).
        var toAttack = lowestCoreHp(enemyVehicles);
        var highlighted = server.matchState.highlightedVehicleIds;
        foreach (var vehicle in teamVehicles)
        {
            if (highlighted.Contains(vehicle.id)) highlightedTeamVehicles.Add(vehicle);
        }

        var toDefend = lowestCoreHp(highlightedTeamVehicles) ?? lowestCoreHp(teamVehicles);

        // Entries follow the team aircraft.
        teamAircraftIds.Clear();
        foreach (var vehicle in teamAircraft) teamAircraftIds.Add(vehicle.id);
        vehiclePlanStatesById.filterInPlace(isEntryOfTeamAircraft ??= (id, _) => teamAircraftIds.Contains(id));
        foreach (var vehicle in teamAircraft)
        {
            if (!vehicle.isDeadOrReturningToBase && !vehiclePlanStatesById.ContainsKey(vehicle.id))
            {
                vehiclePlanStatesById[vehicle.id] = new AiVehiclePlanState(vehicle);
            }
        }

        updateSacrifices(server, kiddieLevel, now);

        attackOrder.Clear();
        attackOrder.AddRange(vehiclePlanStatesById.Values);
        attackOrder.Sort(byAttackObjectiveScore);
        unassigned.Clear();
        unassigned.AddRange(vehiclePlanStatesById.Values);
        unassigned.Sort(byAttackAircraftScore);

        timeSinceCappedPoint += deltaTimeSeconds;
        updateScores(server, sharedSimulation, teamIndex);

        assignRoles(toAttack, toDefend);

        if (server.objectiveLocalMissionWaypoints.Count > 0 || controlPointWaypoints.Count > 0)
        {
            controlPointWaypoints = buildControlPoints(server, sharedSimulation, teamVehicles, teamIndex);
        }
    }

    /// <summary>The living vehicles by id, and of them the team's vehicles and aircraft and the enemies.</summary>
    internal void sortVehicles(List<CombinedVehicleState> combinedVehicleStates, int teamIndex)
    {
        living.Clear();
        teamVehicles.Clear();
        enemyVehicles.Clear();
        teamAircraft.Clear();
        highlightedTeamVehicles.Clear();
        foreach (var vehicle in combinedVehicleStates)
        {
            if (!vehicle.reliableState.isDead) living.Add(vehicle);
        }

        // The step lists its vehicles as they spawned, each with a new id, so they mostly come in id order already:
        // ids are a vehicle's own, and the sort of distinct ids has one answer, the order they are in.
        if (!inRisingIdOrder(living)) living.Sort(byId);
        foreach (var vehicle in living)
        {
            if (vehicle.teamIndex == teamIndex)
            {
                teamVehicles.Add(vehicle);
                if (!vehicle.vehicleConfig.usesSimpleMovement) teamAircraft.Add(vehicle);
            }
            else
            {
                enemyVehicles.Add(vehicle);
            }
        }
    }

    /// <summary>Whether every vehicle's id is above the one before it (equal ids are left to the sort).</summary>
    static bool inRisingIdOrder(List<CombinedVehicleState> vehicles)
    {
        for (int i = 1; i < vehicles.Count; i++)
        {
            if (vehicles[i - 1].id >= vehicles[i].id) return false;
        }

        return true;
    }

    /// <summary>The living vehicles of the last update by id, then the team's vehicles and the enemies (tests read them).</summary>
    internal IReadOnlyList<CombinedVehicleState> livingVehicles => living;

    internal IReadOnlyList<CombinedVehicleState> teamVehiclesByIdOrder => teamVehicles;

    internal IReadOnlyList<CombinedVehicleState> enemyVehiclesByIdOrder => enemyVehicles;

    /// <summary>
    /// Each aircraft's role: with nothing to attack, all defend what there is to defend; else a share that grows as
    /// the round runs out and the team trails attacks the objective (those best placed to), and the rest escort or
    /// defend in a share set by the score.
    /// </summary>
    void assignRoles(CombinedVehicleState? toAttack, CombinedVehicleState? toDefend)
    {
        int aircraftCount = teamAircraft.Count;
        int attackCount = 0;
        int escortCount = 0;
        int defendCount = 0;
        if (toAttack == null)
        {
            attackObjectivePercent = -1f;
            var role = toDefend == null ? AiPlanRole.Default : AiPlanRole.Defend;
            foreach (var entry in vehiclePlanStatesById.Values) entry.data.assignedRole = role;
            if (toDefend != null) defendCount = vehiclePlanStatesById.Count;
        }
        else
        {
            float t = (roundTimePercent * roundTimePercent).clampZeroOne();
            attackObjectivePercent = toDefend == null ? 0.666f : isWinning ? 0.4f - 0.4f * t : isTied ? 0.5f + 0.25f * t : 0.6f + 0.4f * t;
            int attackSlots = Math.Min((attackObjectivePercent * aircraftCount).roundToInt(), attackOrder.Count);
            for (int i = 0; i < attackSlots; i++)
            {
                var entry = attackOrder[i];
                if (entry.data.attackObjectiveScore > 0.001f)
                {
                    entry.data.assignedRole = AiPlanRole.AttackObjectives;
                    attackCount++;
                    unassigned.Remove(entry);
                }
            }

            float escortShare = toDefend == null ? 1f : isWinning ? 0.25f : isTied ? 0.5f : 0.75f;
            int escortSlots = (escortShare * unassigned.Count).roundToInt();
            for (int i = 0; i < unassigned.Count; i++)
            {
                bool escort = i < escortSlots;
                unassigned[i].data.assignedRole = escort ? AiPlanRole.Escort : AiPlanRole.Defend;
                if (escort) escortCount++;
                else defendCount++;
            }
        }

        teamAircraftCount = aircraftCount;
        actualAttackObjectiveCount = attackCount;
        actualEscortCount = escortCount;
        actualDefendCount = defendCount;
        objectiveToAttack = toAttack;
        objectiveToDefend = toDefend;
    }

    Func<int, AiVehiclePlanState, bool>? isEntryOfTeamAircraft;

    /// <summary>The largest beginner-friendly share among the bot configurations of the team's members; 0 without any.</summary>
    static float teamKiddieLevel(AiPilotServer server, int teamIndex)
    {
        float level = 0f;
        bool found = false;
        foreach (var member in server.matchMembersByAccountId.Values)
        {
            if (member.teamIndex == teamIndex && member.userSnapshot is SkyrendMatchmakingAccountSnapshot { serverBotConfig: { } bot })
            {
                level = found ? MathF.Max(level, bot.kiddiePoolPercent) : bot.kiddiePoolPercent;
                found = true;
            }
        }

        return level;
    }

    static CombinedVehicleState? lowestCoreHp(List<CombinedVehicleState> vehicles)
    {
        CombinedVehicleState? best = null;
        int bestHp = 0;
        foreach (var vehicle in vehicles)
        {
            int hp = vehicle.getCoreHp();
            if (best == null || hp < bestHp)
            {
                best = vehicle;
                bestHp = hp;
            }
        }

        return best;
    }

    static bool isLive(CombinedVehicleState? vehicle) => vehicle is { exists: true, isDeadOrReturningToBase: false };

    static bool isHumanFlown(CombinedVehicleState vehicle) => !vehicle.staticState.isAiControlled && vehicle.staticState.ownerAccountId != null;

    void updateSacrifices(AiPilotServer server, float kiddieLevel, float now)
    {
        var current = currentSacrifices;
        current.Clear();
        foreach (var vehicle in teamAircraft)
        {
            if (!vehicle.isDeadOrReturningToBase && vehiclePlanStatesById.TryGetValue(vehicle.id, out var entry)
                && isLive(entry.data.sacrificeForVehicleOrNull))
            {
                current.Add(vehicle);
            }
        }

        int wanted = kiddieLevel <= 0.4f ? 0 : kiddieLevel <= 0.7f ? 1 : 2;
        if (wanted == current.Count)
        {
            lastSacrificeTime = now;
            return;
        }

        if (wanted < current.Count || now - lastSacrificeTime < 30f - 20f * kiddieLevel.clampZeroOne())
        {
            return;
        }

        lastSacrificeTime = now;
        pickSacrifice(current);
    }

    // Apart from the upkeep above so that its filter's closure is made only when a sacrifice is picked, not on every call.
    void pickSacrifice(List<CombinedVehicleState> current)
    {
        var bots = teamAircraft.FindAll(vehicle => vehicle.staticState.isAiControlled && vehicle.staticState.ownerAccountId != null
            && !vehicle.isDeadOrReturningToBase && !current.Contains(vehicle));
        var humans = enemyVehicles.FindAll(isHumanFlown);
        if (bots.Count == 0 || humans.Count == 0)
        {
            return;
        }

        var bot = bots[ServerRandom.generator.Range(0, bots.Count)];
        var victim = humans[ServerRandom.generator.Range(0, humans.Count)];
        vehiclePlanStatesById.getOrAdd(bot.id, () => new AiVehiclePlanState(bot)).data.sacrificeForVehicleOrNull = victim;
    }

    void updateScores(AiPilotServer server, SkyrendSharedRealtimeSimulation sharedSimulation, int teamIndex)
    {
        var config = sharedSimulation.gameModeConfig;
        roundTimePercent = config.roundDuration is { } duration ? (sharedSimulation.getTimeSinceGameplayStarted() / duration).clampZeroOne() : 0.5f;
        if (server.teamIndices.Count <= 1)
        {
            isTied = false;
            isWinning = false;
            return;
        }

        int enemyTeamIndex = teamIndex == 1 ? 2 : 1;
        int own = roundScore(server, teamIndex);
        int enemy = roundScore(server, enemyTeamIndex);
        float total = ((float)(own + enemy)).safeDivisor();
        int? ownLimit = scoreLimit(config, teamIndex);
        int? enemyLimit = scoreLimit(config, enemyTeamIndex);
        enemyTeamScorePercent = enemy / (enemyLimit is > 0 ? (float)enemyLimit.Value : total);
        friendlyTeamScorePercent = own / (ownLimit is > 0 ? (float)ownLimit.Value : total);
        isTied = own == enemy;
        isWinning = own > enemy;
    }

    static int roundScore(AiPilotServer server, int teamIndex) =>
        server.teamServerStatesByTeamIndex.TryGetValue(teamIndex, out var team) ? team.state.roundScore : 0;

    static int? scoreLimit(GameModeConfig config, int teamIndex)
    {
        var teamConfigs = config.zeroBasedTeamConfigsList;
        var teamConfig = teamIndex >= 1 && teamIndex <= teamConfigs.Count ? teamConfigs[teamIndex - 1] : null;
        return teamConfig?.scoreRequiredToEndRoundOverride ?? config.defaultScoreRequiredToEndRound;
    }

    static List<AiPlanControlPointInfo> buildControlPoints(AiPilotServer server, SkyrendSharedRealtimeSimulation sharedSimulation,
        List<CombinedVehicleState> teamVehicles, int teamIndex)
    {
        var points = new List<AiPlanControlPointInfo>();
        foreach (var localWaypoint in server.objectiveLocalMissionWaypoints)
        {
            var waypoint = server.getWaypointStateOrNull(localWaypoint.waypointId);
            if (waypoint == null)
            {
                continue;
            }

            var location = sharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location;
            CombinedVehicleState? nearest = null;
            float nearestDistance = 0f;
            foreach (var vehicle in teamVehicles)
            {
                if (!vehicle.staticState.isAiControlled || server.getLocalVehicleStateOrNull(vehicle.id) is not { } record)
                {
                    continue;
                }

                float difficulty = record.aiOverrides?.aiProfile.difficulty ?? 1f;
                if (server.getOrAddVehicleAiState(record).timeSinceCappedPoint
                    <= SkyrendNativeGlobals.easyMinimumTimeBetweenIndividualCaptures * (1f - difficulty.clampZeroOne()))
                {
                    continue;
                }

                float distance = Vector3.Distance(vehicle.resolveCenter(), location);
                if (nearest == null || distance < nearestDistance)
                {
                    nearest = vehicle;
                    nearestDistance = distance;
                }
            }

            points.Add(new AiPlanControlPointInfo
            {
                location = location, nearestTeamMember = nearest, waypoint = waypoint, localWaypointState = localWaypoint,
                isOwnedByFriendlyTeam = waypoint.ownedTeamIndex == teamIndex,
            });
        }

        return points;
    }
}
