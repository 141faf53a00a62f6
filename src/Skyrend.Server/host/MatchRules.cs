namespace Skyrend;

/// <summary>The match's rules that the Lua app sets as the match starts and may change while it runs.</summary>
public sealed class MatchRules
{
    public GameModeMutator mutator = null!;
    public bool allowIdleBots;
    public float averageRankingPoints;
    public bool allowSelfDamage = true;
    public bool allowTeamDamage;
    public bool allowSelfProximityFuze;
    public bool allowTeamProximityFuze;
}
