/*
 * Gives the server simulation the match-facing surface named by GameModeDriverServer: match state,
 * scores, medals, vehicle lookups and waypoints. Each public member here throws a
 * NotImplementedException built by one shared helper, so a call stops at its first use instead of
 * carrying on with made-up match data. Nothing here reads or writes a field, so creating the
 * simulation does not trigger these exceptions, only touching a member does. The class is partial,
 * and its other members, such as those for chaff clouds or elimination, run independently of this
 * guard.
 */
using Engine;
using Platform;

namespace Skyrend;

// The match flow and its records arrive with the server's host; until then every member refuses to run.
public partial class SkyrendNativeServerRealtimeSimulation : GameModeDriverServer
{
    /// <summary>
    /// Builds the exception but leaves throwing to the caller: a throw expression fits a member of
    /// any return type, so no dummy value is needed. Callers pass nameof, which keeps the text in
    /// step with renames; endRound gives "SkyrendNativeServerRealtimeSimulation.endRound is not
    /// available before the match flow is".
    /// </summary>
    static NotImplementedException notYet(string member) =>
        new("SkyrendNativeServerRealtimeSimulation." + member + " is not available before the match flow is");

    /// <summary>
    /// Reading any of these properties throws, so a null or emptiness check on the result is never
    /// reached.
    /// </summary>
    public SimulationStateAccess<GameModeMatchState> matchServerState => throw notYet(nameof(matchServerState));
    public GameModeMatchState matchState => throw notYet(nameof(matchState));
    public IReadOnlyDictionary<int, SimulationStateAccess<MatchTeamState>> teamServerStatesByTeamIndex => throw notYet(nameof(teamServerStatesByTeamIndex));
    public IReadOnlyList<int> teamIndices => throw notYet(nameof(teamIndices));
    public IReadOnlyList<SimulationStateAccess<MemberState>> memberServerStates => throw notYet(nameof(memberServerStates));
    public IReadOnlyDictionary<string, MatchMember> matchMembersByAccountId => throw notYet(nameof(matchMembersByAccountId));
    public GameModeConfig gameModeConfig => throw notYet(nameof(gameModeConfig));
    public SkyrendSharedRealtimeSimulation sharedSimulation => throw notYet(nameof(sharedSimulation));
    public int resetCounter => throw notYet(nameof(resetCounter));
    public MedalCollection medalCollection => throw notYet(nameof(medalCollection));
    public bool allowRoundEndFromTimer => throw notYet(nameof(allowRoundEndFromTimer));
    public SkyrendDeveloperConfig developerConfig => throw notYet(nameof(developerConfig));
    public List<CompletedRound> completedRounds => throw notYet(nameof(completedRounds));

    /// <summary>
    /// Has no backing list: a value assigned here is evaluated first, then discarded by the throw.
    /// Getter and setter give the same message, so only the stack trace tells them apart.
    /// </summary>
    public List<ServerLocalWaypointState> objectiveLocalMissionWaypoints
    {
        get => throw notYet(nameof(objectiveLocalMissionWaypoints));
        set => throw notYet(nameof(objectiveLocalMissionWaypoints));
    }

    /// <summary>
    /// Throws in the caller's own call, after the arguments are evaluated and before any round or
    /// score state changes.
    /// </summary>
    public void endRound(string reason, int? winningTeamOneBasedIndex, bool forceEndMatch) => throw notYet(nameof(endRound));
    public void endMatch(string reason) => throw notYet(nameof(endMatch));
    public void enterOvertime() => throw notYet(nameof(enterOvertime));
    public void startRoundAfterDelay(string reason, bool firstRound, bool shouldForceTeamIntro) => throw notYet(nameof(startRoundAfterDelay));
    public void modifyTeamScore(int teamIndex, int scoreChange, bool shouldCheckForLeaderChange) => throw notYet(nameof(modifyTeamScore));

    public void checkForLeaderChange(int teamIndex, int previousScore, int newScore, int enemyPreviousScore, int enemyNewScore) =>
        throw notYet(nameof(checkForLeaderChange));

    public List<int> getTeamIndicesWithRoundEndingScores() => throw notYet(nameof(getTeamIndicesWithRoundEndingScores));
    public List<int> getLeadingTeamIndices() => throw notYet(nameof(getLeadingTeamIndices));
    public void awardMedal(ServerLocalMemberState localMemberState, MedalConfig medalConfig) => throw notYet(nameof(awardMedal));
    public void broadcastLogMessageToTeam(GenericClientLogMessage logMessage, int toTeamIndex) => throw notYet(nameof(broadcastLogMessageToTeam));
    public ServerLocalVehicleState getLocalVehicleState(int vehicleId) => throw notYet(nameof(getLocalVehicleState));
    /// <summary>
    /// Throws even for an unknown id rather than returning null. ServerLocalMissileState.defeat
    /// calls it only when the missile has a target id, and takes null to mean there is no target to
    /// tell, still marking the missile defeated.
    /// </summary>
    public ServerLocalVehicleState? getLocalVehicleStateOrNull(int vehicleId) => throw notYet(nameof(getLocalVehicleStateOrNull));
    public ServerLocalVehicleState? getLivingLocalVehicleStateForAccountId(string accountId) => throw notYet(nameof(getLivingLocalVehicleStateForAccountId));

    /// <summary>
    /// The filter is never invoked, and no empty list is returned.
    /// </summary>
    public List<ServerLocalVehicleState> getFilteredLocalVehicleStates(Func<ServerLocalVehicleState, bool> filter) =>
        throw notYet(nameof(getFilteredLocalVehicleStates));

    public ServerLocalMemberState? getLocalMemberState(string accountId) => throw notYet(nameof(getLocalMemberState));

    /// <summary>
    /// None of the callbacks is stored or run, and no ServerLocalWaypointState is created.
    /// </summary>
    public ServerLocalWaypointState spawnMissionWaypoint(string waypointId, ScriptedPosition scriptedPosition,
        Func<ServerLocalVehicleState, bool> triggerCallback, Func<ServerLocalVehicleState, bool> filter, bool failOnDead,
        float triggerRadius, bool positionIsDynamic, float failRadius, Action<ServerLocalVehicleState>? failCallback,
        bool useCursorDirectionTrigger, bool useCameraDirectionTrigger, float directionTargetAngleThreshold,
        WaypointType waypointType, int? ownedTeamIndex, int controlPointIndex, float controlRadius) =>
        throw notYet(nameof(spawnMissionWaypoint));

    public void removeWaypoint(string waypointId) => throw notYet(nameof(removeWaypoint));
    /// <summary>
    /// Throws before the transform is applied.
    /// </summary>
    public void modifyWaypoint(string waypointId, Func<MissionWaypoint, MissionWaypoint> transform) => throw notYet(nameof(modifyWaypoint));
    public MissionWaypoint? getWaypointStateOrNull(string waypointId) => throw notYet(nameof(getWaypointStateOrNull));
    public void clearControlPointWaypoints() => throw notYet(nameof(clearControlPointWaypoints));
    public void activateWaypointRadarPing(string waypointId, bool active) => throw notYet(nameof(activateWaypointRadarPing));
    public void setThumbCursorAnimationWaypointTargetId(string waypointId) => throw notYet(nameof(setThumbCursorAnimationWaypointTargetId));
    public void clearThumb() => throw notYet(nameof(clearThumb));
    public void resetCapturePointIfSimulationReset(int capturedResetCounter, string waypointId) => throw notYet(nameof(resetCapturePointIfSimulationReset));

    public void updateControlPointCaptureForAi(ServerLocalVehicleState localVehicleState, int newTeamIndex) =>
        throw notYet(nameof(updateControlPointCaptureForAi));

    public List<Transform> findSceneTransforms() => throw notYet(nameof(findSceneTransforms));
}
