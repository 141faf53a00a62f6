using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The rules that decide a match: when a round ends and who won it, when overtime begins, what a kill or a held
/// objective is worth, when the match is over. One driver per server simulation, for its whole life; it runs on the
/// server only and acts only through <see cref="GameModeDriverServer"/> and the match records.
/// </summary>
public abstract class GameModeDriver
{
    public const string scoreLimitReason = "One team reached score limit";
    public const string overtimeExpiredReason = "Overtime expired";
    public const string suddenDeathReason = "Team wins sudden death";

    /// <summary>Seconds between the round end and the match end, and when the end is forced or not delayed.</summary>
    public const float delayedMatchEndSeconds = 3f;
    public const float promptMatchEndSeconds = 0.1f;

    /// <summary>The driver name it was built with, as the server reports it.</summary>
    public string Name { get; set; }

    protected GameModeDriver(string name)
    {
        Name = name;
    }

    // ----- the operations the server calls, in slot order -----
    public abstract void onRoundStart(GameModeDriverServer serverSimulation);

    public abstract void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason);

    public abstract void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds);

    public abstract void updateOvertimeLogic(GameModeDriverServer serverSimulation);

    public abstract void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo);

    /// <summary>The waypoint the AI should treat as the match's goal now, or none.</summary>
    public virtual ServerLocalWaypointState? getHighPriorityWaypoint(GameModeDriverServer serverSimulation) => null;

    public virtual void simulationDidReset(GameModeDriverServer serverSimulation)
    {
    }

    // ----- factory -----

    /// <summary>
    /// The driver that the driver data's "name" selects, compared exactly; none for any other name, a missing one
    /// or a missing table.
    /// </summary>
    public static GameModeDriver? createGameModeDriverFromLua(LuaTable? lua)
    {
        string? name = lua?.getStringOrNull("name");
        return name switch
        {
            ControlPointsGameModeDriver.driverName => new ControlPointsGameModeDriver(name),
            DeathMatchGameModeDriver.driverName => new DeathMatchGameModeDriver(name),
            EliminationGameModeDriver.driverName => new EliminationGameModeDriver(name),
            VipDeathMatchGameModeDriver.driverName => new VipDeathMatchGameModeDriver(name, lua!),
            PriorityTargetGameModeDriver.driverName => new PriorityTargetGameModeDriver(name),
            _ => null,
        };
    }

    /// <summary>The single leading team, or none when several share the highest round score.</summary>
    public int? getCurrentlyWinningTeamIndex(GameModeDriverServer serverSimulation)
    {
        return serverSimulation.countLeadingTeams(out int leader) == 1 ? leader : null;
    }

    /// <summary>
    /// One server step of a running round: the game mode logic unless the match is halted, then the overtime logic when
    /// the match state, as that left it, is in overtime (halted or not).
    /// </summary>
    public void updateRunningRound(GameModeDriverServer serverSimulation, float deltaTimeSeconds)
    {
        if (!serverSimulation.matchState.isHalted)
        {
            updateGameModeLogic(serverSimulation, deltaTimeSeconds);
        }
        if (serverSimulation.matchState.hasEnteredOvertime)
        {
            updateOvertimeLogic(serverSimulation);
        }
    }

    // ----- rules several drivers share -----

    /// <summary>Runs <paramref name="logic"/> after <paramref name="delay"/> seconds of scaled simulation time.</summary>
    protected static void callAfterDelay(GameModeDriverServer serverSimulation, float delay, Action logic) =>
        serverSimulation.sharedSimulation.callAfterSimulationDelay(delay, logic, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);

    public static float getMatchEndDelay(GameModeConfig gameModeConfig, bool forceEndMatch) =>
        forceEndMatch || !gameModeConfig.shouldDelayMatchEnd ? promptMatchEndSeconds : delayedMatchEndSeconds;

    /// <summary>Ends the match with <paramref name="reason"/> after the match-end delay; for single-round modes.</summary>
    protected static void scheduleMatchEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason) =>
        callAfterDelay(serverSimulation, getMatchEndDelay(serverSimulation.gameModeConfig, forceEndMatch), () => serverSimulation.endMatch(reason));

    /// <summary>Seconds since the round started, or none while it has no start time.</summary>
    public static float? getRoundClock(GameModeDriverServer serverSimulation) =>
        serverSimulation.matchState.roundStartedAtSimulationTime is { } startedAt ? serverSimulation.simulationTime - startedAt : null;

    /// <summary>Whether the round clock is past <paramref name="seconds"/>; false while there is no clock.</summary>
    protected static bool isRoundClockPast(GameModeDriverServer serverSimulation, float seconds) =>
        getRoundClock(serverSimulation) is { } clock && clock > seconds;

    /// <summary>
    /// Outside overtime: a single team at its limit wins the round; several at their limits, or the round clock past
    /// the round duration, start overtime.
    /// </summary>
    protected static void applyScoreAndTimeLimits(GameModeDriverServer serverSimulation)
    {
        if (serverSimulation.matchState.hasEnteredOvertime)
        {
            return;
        }
        int atLimit = serverSimulation.countTeamsWithRoundEndingScores(out int first);
        if (atLimit == 1)
        {
            serverSimulation.endRound(scoreLimitReason, first, false);
        }
        else if (atLimit > 1 || serverSimulation.gameModeConfig.roundDuration is { } roundDuration && isRoundClockPast(serverSimulation, roundDuration))
        {
            serverSimulation.enterOvertime();
        }
    }

    /// <summary>In overtime: past the round and overtime durations the round ends without a winner; else a sole leader wins.</summary>
    protected static void applyOvertimeRules(GameModeDriverServer serverSimulation)
    {
        if (!serverSimulation.matchState.hasEnteredOvertime)
        {
            return;
        }
        if (hasOvertimeExpired(serverSimulation))
        {
            serverSimulation.endRound(overtimeExpiredReason, null, false);
            return;
        }
        checkSuddenDeath(serverSimulation);
    }

    /// <summary>Both durations set and the round clock past their sum.</summary>
    protected static bool hasOvertimeExpired(GameModeDriverServer serverSimulation) =>
        serverSimulation.gameModeConfig is { roundOvertimeDuration: { } overtime, roundDuration: { } roundDuration }
        && isRoundClockPast(serverSimulation, roundDuration + overtime);

    /// <summary>Exactly one leading team wins the round by sudden death.</summary>
    protected static void checkSuddenDeath(GameModeDriverServer serverSimulation)
    {
        if (serverSimulation.countLeadingTeams(out int leader) == 1)
        {
            serverSimulation.endRound(suddenDeathReason, leader, false);
        }
    }

    /// <summary>Sends a match-flow message with <paramref name="locKey"/> to one team.</summary>
    protected static void sendMatchFlowMessage(GameModeDriverServer serverSimulation, int teamIndex, string locKey,
        LogMessageColorSettingBehavior colorSettingBehavior, Dictionary<string, string>? stringReplacements = null) =>
        serverSimulation.broadcastLogMessageToTeam(new GenericClientLogMessage
        {
            displayArea = GenericLogMessageDisplayArea.MatchFlow,
            locKey = locKey,
            stringReplacements = stringReplacements,
            colorSettingBehavior = colorSettingBehavior,
        }, teamIndex);

    /// <summary>A vehicle that may take a waypoint: a living member's vehicle.</summary>
    protected static bool isLivingMemberVehicle(ServerLocalVehicleState vehicle) =>
        !vehicle.combinedVehicleState.isDeadOrReturningToBase && vehicle.ownerAccountId != null;

    /// <summary>A fixed place high over the map, for modes whose map lacks its own objects.</summary>
    protected static ScriptedPosition highAboveMapCenter() =>
        new() { locationOverride = new System.Numerics.Vector3(0f, 3000f, 0f), heightAboveGround = 1000f };
}
