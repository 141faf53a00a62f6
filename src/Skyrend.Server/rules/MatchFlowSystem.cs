using Platform;

namespace Skyrend;

/// <summary>
/// The match's flow and its records: the warm-up, rounds and overtime, the match end and its result, team and member scores, medals and damage credit, the replicated member and team states, music, and what the server announces to players.
/// </summary>
internal sealed partial class MatchFlowSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public bool allowRoundEndFromTimer = true;

    public readonly List<CompletedRound> completedRounds = new();

    public bool forceNotHaltedToReachMatchEnd;

    public readonly Dictionary<int, ServerSimulationState<MatchTeamState>> teamServerStatesByTeamIndex = new();

    public readonly List<ServerSimulationState<MemberState>> memberServerStates = new();

    public readonly List<ServerSimulationState<MemberPerformanceDetailsState>> memberPerformanceDetailsServerStates = new();

    public float lastMemberPerformanceUpdateTime;

    public float killStreakGapDurationMultiplier = 1f;

    public float lastCashIncomeTickSimulationTime;

    public float waitingForClientLoadUnscaledTime;

    public readonly Dictionary<EmoteConfig, int> emoteUsageCountByEmoteConfig = new();

    public ServerSimulationState<GameModeMatchState>? matchServerState;

    public MatchFlowSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
    }

    /// <summary>
    /// A reset forgets the rounds played and the load wait, and makes every member's states and the match state
    /// anew; the team states follow in <see cref="createTeamStates"/>, after the mission state.
    /// </summary>
    public void simulationDidReset()
    {
        waitingForClientLoadUnscaledTime = 0f;
        completedRounds.Clear();
        memberServerStates.Clear();
        memberPerformanceDetailsServerStates.Clear();
        int memberStateId = 0;
        foreach (var member in host.matchData.members)
        {
            if (member.teamIndex == null) continue;
            memberServerStates.Add(host.createAnnouncedState(new MemberState { accountId = member.accountId }, memberStateId));
            memberPerformanceDetailsServerStates.Add(host.createAnnouncedState(
                new MemberPerformanceDetailsState { accountId = member.accountId, performanceDetails = new MatchPlayerPerformanceDetails() }, memberStateId));
            memberStateId++;
        }

        matchServerState = host.createAnnouncedState(new GameModeMatchState(), SkyrendSharedRealtimeSimulation.matchStateId);
        lastCashIncomeTickSimulationTime = 0f;
    }

    /// <summary>Every team's replicated state, made anew.</summary>
    public void createTeamStates()
    {
        teamServerStatesByTeamIndex.Clear();
        foreach (int teamIndex in host.teamIndices) teamServerStatesByTeamIndex[teamIndex] = host.createAnnouncedState(new MatchTeamState(), teamIndex);
    }
}
