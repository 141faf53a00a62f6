namespace Skyrend;

/// <summary>One completed objective as the HUD's completion banner shows it, with its animation progress.</summary>
public sealed class ObjectiveCompletion(string objectiveTitle, OperationObjectiveCompletionInfo completionInfo)
{
    public readonly string objectiveTitle = objectiveTitle;
    public readonly OperationObjectiveCompletionInfo completionInfo = completionInfo;

    /// <summary>Seconds the banner has shown so far.</summary>
    public float showDurationBuildUp;

    /// <summary>0..1.</summary>
    public float fadeInAnimationPercent;
    public bool isFadingOut;
}
