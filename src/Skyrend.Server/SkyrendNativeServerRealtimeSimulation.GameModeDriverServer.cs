/*
 * Lets a game mode driver work on the running server simulation through the GameModeDriverServer
 * interface. The members are explicit implementations, reached only through a reference of that
 * interface type, and the same bare name inside a body means the simulation's own member, so
 * nothing calls itself. Values are read at each access, not captured beforehand. Team states alone
 * pass through a nested view, because their dictionary has a different value type.
 */
using System.Diagnostics.CodeAnalysis;
using Engine;
using Platform;

namespace Skyrend;

// The server as its game mode driver sees it. The match records map onto the server's own; the waypoint operations
// arrive with the mission waypoints, and until then they refuse to run.
public partial class SkyrendNativeServerRealtimeSimulation : GameModeDriverServer
{
    /// <summary>
    /// Built on the first read and then kept. It wraps the dictionary instance found at that
    /// moment: entries added or removed later show through, but a different dictionary assigned to
    /// the simulation would not.
    /// </summary>
    TeamStatesView? teamStatesView;

    float GameModeDriverServer.simulationTime => simulationTime;

    /// <summary>
    /// Checked on every read, so a driver that asks too early fails here with a clear message
    /// instead of receiving null.
    /// </summary>
    SimulationStateAccess<GameModeMatchState> GameModeDriverServer.matchServerState =>
        matchServerState ?? throw new InvalidOperationException("matchServerState is null before the simulation was reset");

    /// <summary>
    /// IReadOnlyDictionary is invariant in its value type, so the dictionary of holders cannot be
    /// returned directly even though each holder converts.
    /// </summary>
    IReadOnlyDictionary<int, SimulationStateAccess<MatchTeamState>> GameModeDriverServer.teamServerStatesByTeamIndex =>
        teamStatesView ??= new TeamStatesView(teamServerStatesByTeamIndex);

    IReadOnlyList<int> GameModeDriverServer.teamIndices => teamIndices;
    void GameModeDriverServer.broadcastLogMessageToTeam(GenericClientLogMessage logMessage, int toTeamIndex) => broadcastLogMessageToTeam(logMessage, toTeamIndex);
    IReadOnlyList<SimulationStateAccess<MemberState>> GameModeDriverServer.memberServerStates => memberServerStates;
    IReadOnlyDictionary<string, MatchMember> GameModeDriverServer.matchMembersByAccountId => matchMembersByAccountId;
    GameModeConfig GameModeDriverServer.gameModeConfig => gameModeConfig;
    SkyrendSharedRealtimeSimulation GameModeDriverServer.sharedSimulation => skyrendSharedSimulation;
    int GameModeDriverServer.resetCounter => resetCounter;
    MedalCollection GameModeDriverServer.medalCollection => medalCollection;
    bool GameModeDriverServer.allowRoundEndFromTimer => allowRoundEndFromTimer;
    SkyrendDeveloperConfig GameModeDriverServer.developerConfig => developerConfig;
    List<CompletedRound> GameModeDriverServer.completedRounds => completedRounds;

    List<ServerLocalWaypointState> GameModeDriverServer.objectiveLocalMissionWaypoints
    {
        // Hands out the live list; after a set, a list fetched earlier is no longer the
        // simulation's.
        get => objectiveLocalMissionWaypoints;
        set => objectiveLocalMissionWaypoints = value;
    }

    ServerLocalMemberState? GameModeDriverServer.getLocalMemberState(string accountId) => getLocalMemberState(accountId);

    /// <summary>The team holders as state accesses, read through without copying.</summary>
    sealed class TeamStatesView(Dictionary<int, ServerSimulationState<MatchTeamState>> states)
        : IReadOnlyDictionary<int, SimulationStateAccess<MatchTeamState>>
    {
        /// <summary>
        /// An unknown team index throws KeyNotFoundException; use TryGetValue where the team may be
        /// missing.
        /// </summary>
        public SimulationStateAccess<MatchTeamState> this[int key] => states[key];
        public IEnumerable<int> Keys => states.Keys;
        public IEnumerable<SimulationStateAccess<MatchTeamState>> Values => states.Values;
        public int Count => states.Count;
        public bool ContainsKey(int key) => states.ContainsKey(key);

        public bool TryGetValue(int key, [MaybeNullWhen(false)] out SimulationStateAccess<MatchTeamState> value)
        {
            // An out argument must match the dictionary's value type exactly, hence the local; on
            // a miss it is null and so is value.
            bool found = states.TryGetValue(key, out var state);
            value = state;
            return found;
        }

        /// <summary>
        /// Pairs are converted one by one while iterating, so adding a team during the loop makes
        /// its next step throw.
        /// </summary>
        public IEnumerator<KeyValuePair<int, SimulationStateAccess<MatchTeamState>>> GetEnumerator() =>
            states.Select(entry => new KeyValuePair<int, SimulationStateAccess<MatchTeamState>>(entry.Key, entry.Value)).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
