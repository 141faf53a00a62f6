using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The server as the game mode drivers see it: the match records they read and the operations they act through.
/// The game's server simulation implements it; rule tests run the drivers against a recording stand-in.
/// </summary>
public interface GameModeDriverServer
{
    // ----- match records -----
    float simulationTime { get; }

    /// <summary>The holder of the match state.</summary>
    SimulationStateAccess<GameModeMatchState> matchServerState { get; }

    /// <summary>The current match state.</summary>
    GameModeMatchState matchState { get; }

    /// <summary>Team index (from 1) to the holder of that team's state.</summary>
    IReadOnlyDictionary<int, SimulationStateAccess<MatchTeamState>> teamServerStatesByTeamIndex { get; }

    /// <summary>The team indices from 1, in order.</summary>
    IReadOnlyList<int> teamIndices { get; }

    IReadOnlyList<SimulationStateAccess<MemberState>> memberServerStates { get; }

    IReadOnlyDictionary<string, MatchMember> matchMembersByAccountId { get; }

    GameModeConfig gameModeConfig { get; }

    /// <summary>The game's shared simulation: scheduling on simulation time and world queries.</summary>
    SkyrendSharedRealtimeSimulation sharedSimulation { get; }

    /// <summary>Raised on every simulation reset, so that logic scheduled before one can tell.</summary>
    int resetCounter { get; }

    MedalCollection medalCollection { get; }

    bool allowRoundEndFromTimer { get; }

    SkyrendDeveloperConfig developerConfig { get; }

    List<CompletedRound> completedRounds { get; }

    /// <summary>The objective waypoints the AI flies to; the control points driver hands its points over here.</summary>
    List<ServerLocalWaypointState> objectiveLocalMissionWaypoints { get; set; }

    // ----- round and match flow -----
    void endRound(string reason, int? winningTeamOneBasedIndex, bool forceEndMatch);

    void endMatch(string reason);

    void enterOvertime();

    void startRoundAfterDelay(string reason, bool firstRound, bool shouldForceTeamIntro);

    // ----- scores -----
    void modifyTeamScore(int teamIndex, int scoreChange, bool shouldCheckForLeaderChange);

    void checkForLeaderChange(int teamIndex, int previousScore, int newScore, int enemyPreviousScore, int enemyNewScore);

    /// <summary>
    /// How many teams have a score limit set and reached by their round score, with the first of them in the teams'
    /// order (0 for none). A count, not a list: the drivers ask at every step.
    /// </summary>
    int countTeamsWithRoundEndingScores(out int firstTeamIndex);

    /// <summary>How many teams' round scores equal the highest, with the first of them in the teams' order.</summary>
    int countLeadingTeams(out int firstTeamIndex);

    // ----- medals and messages -----
    void awardMedal(ServerLocalMemberState localMemberState, MedalConfig medalConfig);

    void broadcastLogMessageToTeam(GenericClientLogMessage logMessage, int toTeamIndex);

    // ----- vehicles and members -----
    ServerLocalVehicleState getLocalVehicleState(int vehicleId);

    ServerLocalVehicleState? getLocalVehicleStateOrNull(int vehicleId);

    /// <summary>The account's most recent vehicle while it exists and is not dead, else none.</summary>
    ServerLocalVehicleState? getLivingLocalVehicleStateForAccountId(string accountId);

    /// <summary>The records that pass, in the server's order, alive or not.</summary>
    List<ServerLocalVehicleState> getFilteredLocalVehicleStates(Func<ServerLocalVehicleState, bool> filter);

    /// <summary>The server's record of the member, or none for an account it holds no record of.</summary>
    ServerLocalMemberState? getLocalMemberState(string accountId);

    // ----- waypoints -----
    ServerLocalWaypointState spawnMissionWaypoint(MissionWaypointRequest request);

    void removeWaypoint(string waypointId);

    /// <summary>Replaces the waypoint by what <paramref name="transform"/> makes of it; nothing when it is absent.</summary>
    void modifyWaypoint(string waypointId, Func<MissionWaypoint, MissionWaypoint> transform);

    MissionWaypoint? getWaypointStateOrNull(string waypointId);

    void clearControlPointWaypoints();

    void activateWaypointRadarPing(string waypointId, bool active);

    void setThumbCursorAnimationWaypointTargetId(string waypointId);

    void clearThumb();

    /// <summary>After 1 s takes the waypoint off cooldown, unless the simulation was reset since the counter was noted.</summary>
    void resetCapturePointIfSimulationReset(int capturedResetCounter, string waypointId);

    void updateControlPointCaptureForAi(ServerLocalVehicleState localVehicleState, int newTeamIndex);

    /// <summary>Every scene object, sorted by name.</summary>
    List<Transform> findSceneTransforms();
}
