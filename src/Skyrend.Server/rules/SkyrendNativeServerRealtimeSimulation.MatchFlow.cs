/*
 * Gives the simulation class a flat set of match-flow members whose state and rules live in the
 * object behind matchFlow. Nothing is stored or decided here: properties read and write through to
 * that object, and methods pass their arguments on in the same order. Rounds move through
 * updateMatchFlow, the score methods, endRound and then either startRoundAfterDelay or endMatch,
 * with the game-mode drivers choosing between these steps. A change of behaviour therefore belongs
 * in the match-flow system, while a changed signature must be changed here as well.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The match-flow members Lua, tests and the rest of the server call on the server, forwarded to its match-flow system.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Holds one delegate value, so plain assignment replaces an observer that is already set;
    /// combine with += to keep both.
    /// </summary>
    internal Action<LogMessage>? broadcastLogMessageObserver
    {
        get => matchFlow.broadcastLogMessageObserver;
        set => matchFlow.broadcastLogMessageObserver = value;
    }
    internal Action<string, UdpMessage>? accountMessageObserver
    {
        get => matchFlow.accountMessageObserver;
        set => matchFlow.accountMessageObserver = value;
    }
    /// <summary>
    /// The elimination driver starts overtime on the round clock only while this is true; ending a
    /// round by elimination does not depend on it.
    /// </summary>
    public bool allowRoundEndFromTimer { get => matchFlow.allowRoundEndFromTimer; set => matchFlow.allowRoundEndFromTimer = value; }
    /// <summary>
    /// The elimination driver counts entries per winningTeamIndex to find the highest number of
    /// wins, and compares the list's length with maxRounds to decide whether another round follows.
    /// </summary>
    public List<CompletedRound> completedRounds => matchFlow.completedRounds;
    public bool forceNotHaltedToReachMatchEnd
    {
        get => matchFlow.forceNotHaltedToReachMatchEnd;
        set => matchFlow.forceNotHaltedToReachMatchEnd = value;
    }
    /// <summary>
    /// Keyed by team index, which need not be present: drivers look teams up with TryGetValue, or
    /// copy the keys to a list before changing scores in a loop.
    /// </summary>
    public Dictionary<int, ServerSimulationState<MatchTeamState>> teamServerStatesByTeamIndex => matchFlow.teamServerStatesByTeamIndex;
    public List<ServerSimulationState<MemberState>> memberServerStates => matchFlow.memberServerStates;
    public List<ServerSimulationState<MemberPerformanceDetailsState>> memberPerformanceDetailsServerStates =>
        matchFlow.memberPerformanceDetailsServerStates;
    public float killStreakGapDurationMultiplier
    {
        get => matchFlow.killStreakGapDurationMultiplier;
        set => matchFlow.killStreakGapDurationMultiplier = value;
    }
    public float lastCashIncomeTickSimulationTime
    {
        get => matchFlow.lastCashIncomeTickSimulationTime;
        set => matchFlow.lastCashIncomeTickSimulationTime = value;
    }
    public float waitingForClientLoadUnscaledTime
    {
        get => matchFlow.waitingForClientLoadUnscaledTime;
        set => matchFlow.waitingForClientLoadUnscaledTime = value;
    }
    public Dictionary<EmoteConfig, int> emoteUsageCountByEmoteConfig => matchFlow.emoteUsageCountByEmoteConfig;
    /// <summary>
    /// Can be null, so callers must handle the absence of a match state.
    /// </summary>
    public ServerSimulationState<GameModeMatchState>? matchServerState
    {
        get => matchFlow.matchServerState;
        set => matchFlow.matchServerState = value;
    }
    public void activateMusicConfig(string? musicConfigIdentifier) => matchFlow.activateMusicConfig(musicConfigIdentifier);
    public void activateMusicConfigForLua(string? musicConfigIdentifier) => matchFlow.activateMusicConfigForLua(musicConfigIdentifier);
    public VehicleDamageReport awardDamageScore(AttackerInfo? attackerInfo, ServerLocalVehicleState targetLocalVehicleState,
        List<ApplyDamageToPartResult>? applyDamageToPartResults, int appliedCoreDamage, int previousCoreHp, bool wasDead,
        ServerLocalMissileState? attackerMissileState) =>
        matchFlow.awardDamageScore(attackerInfo, targetLocalVehicleState, applyDamageToPartResults, appliedCoreDamage, previousCoreHp, wasDead,
            attackerMissileState);
    public void awardMedal(ServerLocalMemberState localMemberState, MedalConfig medalConfig) => matchFlow.awardMedal(localMemberState, medalConfig);
    public void broadcastConfiguredLogMessageToTeam(string configId, int toTeamIndex, GenericLogMessageDisplayArea displayArea) =>
        matchFlow.broadcastConfiguredLogMessageToTeam(configId, toTeamIndex, displayArea);
    public void broadcastEmote(string speakerAccountId, EmoteConfig emoteConfig, int? broadcastToTeamIndex, int? targetVehicleId,
        string? targetWaypointId) =>
        matchFlow.broadcastEmote(speakerAccountId, emoteConfig, broadcastToTeamIndex, targetVehicleId, targetWaypointId);
    public void broadcastLogMessage(LogMessage logMessage, Func<ConnectedClient, bool>? filterClient = null) =>
        matchFlow.broadcastLogMessage(logMessage, filterClient);
    public void broadcastLogMessageToTeam(LogMessage logMessage, int toTeamIndex) => matchFlow.broadcastLogMessageToTeam(logMessage, toTeamIndex);
    /// <summary>
    /// The four scores are plain ints and easy to swap: own before, own after, enemy before, enemy
    /// after. The control points driver calls this once per team with the two pairs exchanged.
    /// </summary>
    public void checkForLeaderChange(int teamIndex, int previousScore, int newScore, int enemyPreviousScore, int enemyNewScore) =>
        matchFlow.checkForLeaderChange(teamIndex, previousScore, newScore, enemyPreviousScore, enemyNewScore);
    /// <summary>
    /// The outcome arrives through the success callback and not as a return value, so work that
    /// depends on it belongs inside the callback.
    /// </summary>
    public void consumeEmoteCooldown(ConnectedClient client, Action<ConsumeEmoteUsageResult> success) =>
        matchFlow.consumeEmoteCooldown(client, success);
    /// <summary>
    /// Drivers do not call this straight from the end of a round; their onRoundEnd schedules it 0.1
    /// or 3 seconds later.
    /// </summary>
    public void endMatch(string reason) => matchFlow.endMatch(reason);
    public void endMatchForLackOfPlayers(string reason) => matchFlow.endMatchForLackOfPlayers(reason);
    /// <summary>
    /// Team numbers start at 1, and null means that the round has no winner, as in a tied
    /// elimination or expired overtime.
    /// </summary>
    public void endRound(string reason, int? winningTeamOneBasedIndex, bool forceEndMatch) =>
        matchFlow.endRound(reason, winningTeamOneBasedIndex, forceEndMatch);
    public void enterOvertime() => matchFlow.enterOvertime();
    public void forceStartRoundWithTeamIntroForLua() => matchFlow.forceStartRoundWithTeamIntroForLua();
    public EmoteConfig? getEmoteConfigAtIndexForAccountId(int emoteIndex, string accountId) =>
        matchFlow.getEmoteConfigAtIndexForAccountId(emoteIndex, accountId);
    /// <summary>
    /// Callers must check the returned count before using firstTeamIndex as the leader: with scores
    /// of 30 and 30 two teams lead, so sudden death does not end the round.
    /// </summary>
    public int countLeadingTeams(out int firstTeamIndex) => matchFlow.countLeadingTeams(out firstTeamIndex);
    public int? getMatchWinningTeamIndex() => matchFlow.getMatchWinningTeamIndex();
    public int? getScoreRequiredToEndRound(int teamIndex) => matchFlow.getScoreRequiredToEndRound(teamIndex);
    public int countTeamsWithRoundEndingScores(out int firstTeamIndex) => matchFlow.countTeamsWithRoundEndingScores(out firstTeamIndex);
    /// <summary>
    /// Setting roundScore on this handle writes an absolute value without a leader check, whereas
    /// modifyTeamScore takes a difference and a flag for that check.
    /// </summary>
    public TeamLuaReference getTeamLuaReference(int teamIndex) => matchFlow.getTeamLuaReference(teamIndex);
    public void modifyMemberScore(string accountId, int scoreChange) => matchFlow.modifyMemberScore(accountId, scoreChange);
    /// <summary>
    /// Pass false when several teams score in one step and call checkForLeaderChange after the last
    /// of them; otherwise the check would see a half-applied step.
    /// </summary>
    public void modifyTeamScore(int teamIndex, int scoreChange, bool shouldCheckForLeaderChange) =>
        matchFlow.modifyTeamScore(teamIndex, scoreChange, shouldCheckForLeaderChange);
    public void resetRoundStartedAtTime() => matchFlow.resetRoundStartedAtTime();
    public void sendCommunicationMessage(string accountId, int? targetVehicleId, string? text, bool teamOnly,
        CommunicationMessageType communicationMessageType) =>
        matchFlow.sendCommunicationMessage(accountId, targetVehicleId, text, teamOnly, communicationMessageType);
    public void sendLogMessageToAccount(string toAccountId, LogMessage logMessage) => matchFlow.sendLogMessageToAccount(toAccountId, logMessage);
    public void startRoundAfterDelay(string reason, bool firstRound, bool shouldForceTeamIntro) =>
        matchFlow.startRoundAfterDelay(reason, firstRound, shouldForceTeamIntro);
    /// <summary>
    /// Both deltas are floats, so exchanged arguments would still compile; the scaled one comes
    /// first.
    /// </summary>
    public void updateMatchFlow(float deltaTimeSeconds, float unscaledDeltaTimeSeconds) =>
        matchFlow.updateMatchFlow(deltaTimeSeconds, unscaledDeltaTimeSeconds);
    public void updateMemberPerformanceStates() => matchFlow.updateMemberPerformanceStates();
    public void updateServerStatesForRoundEnd(int? roundWinningTeamIndex) => matchFlow.updateServerStatesForRoundEnd(roundWinningTeamIndex);
    /// <summary>
    /// The change callback edits the state it is given and returns nothing, unlike
    /// stateAccess.modifyState, whose function must return the next state.
    /// </summary>
    internal static void modifyTeamState(SimulationStateAccess<MatchTeamState> team, Action<MatchTeamState> change) =>
        MatchFlowSystem.modifyTeamState(team, change);
}
