using Platform;

namespace Skyrend;

/// <summary>A medal a player won: its configuration, the score it gave and when.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AwardedMedal
{
    public int score;
    public string medalConfigId = null!;
    public float simulationTime;
}
