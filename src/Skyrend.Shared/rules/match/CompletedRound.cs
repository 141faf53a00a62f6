namespace Skyrend;

/// <summary>The server's snapshot of a finished round, kept for the match result; never sent.</summary>
public class CompletedRound
{
    /// <summary>The match state before the round end was written into it.</summary>
    public GameModeMatchState matchState = null!;

    /// <summary>One per team in the order of the server's team indices, before the winner's rounds won grew.</summary>
    public List<MatchTeamState> teamStates = new();
    public List<MemberState> memberStates = new();
    public int? winningTeamIndex;
    public float completedAtSimulationTime;
    public float startedAtSimulationTime;

    public float roundDuration => completedAtSimulationTime - startedAtSimulationTime;
}
