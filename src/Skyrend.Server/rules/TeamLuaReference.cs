using Platform;

namespace Skyrend;

/// <summary>The handle through which the Lua app reads and sets one team's round score; valid as long as the team's state holder.</summary>
public sealed class TeamLuaReference
{
    public readonly int teamIndex;
    public readonly SimulationStateAccess<MatchTeamState> stateAccess;

    public TeamLuaReference(int teamIndex, SimulationStateAccess<MatchTeamState> stateAccess)
    {
        this.teamIndex = teamIndex;
        this.stateAccess = stateAccess;
    }

    /// <summary>
    /// The team's round score. Setting it replicates a copy of the team state with the new score and nothing else:
    /// no clamping and no announcements; the game-mode driver judges the score on its next update.
    /// </summary>
    public int roundScore
    {
        get => stateAccess.state.roundScore;
        set => stateAccess.modifyState(state =>
        {
            var next = state.copy();
            next.roundScore = value;
            return next;
        });
    }
}
