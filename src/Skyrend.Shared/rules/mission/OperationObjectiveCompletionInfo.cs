using Platform;

namespace Skyrend;

/// <summary>The result of a completed operation objective, as the objective-completion banner shows it.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class OperationObjectiveCompletionInfo
{
    public string objectiveId = null!;

    /// <summary>Share of the objective's score achieved, 0 to 1.</summary>
    public float scorePercent;
    public float bakedScore;
    public float completionSimulationTime;
}
