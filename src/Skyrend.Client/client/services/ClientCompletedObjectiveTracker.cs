using Platform;

namespace Skyrend;

/// <summary>
/// The mission objectives the client has seen completed. The app's mission logic reports each completion with the
/// objective's title; the first report of an objective shows the HUD's completion banner, and a repeated one (the
/// app reporting again after a reconnect, say) shows nothing, so a banner is never shown twice for one objective.
/// </summary>
public sealed class ClientCompletedObjectiveTracker
{
    readonly HashSet<string> completedObjectiveIds = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> completedIds => completedObjectiveIds;

    /// <summary>Records the completion; true when the objective was not completed before and the banner shows it.</summary>
    public bool notifyObjectiveCompleted(SkyrendNativeClientRealtimeSimulation clientSimulation, string objectiveTitle, OperationObjectiveCompletionInfo completionInfo)
    {
        ArgumentNullException.ThrowIfNull(completionInfo);
        if (completionInfo.objectiveId == null)
        {
            Engine.Debug.LogError("ClientCompletedObjectiveTracker.notifyObjectiveCompleted: a completion without an objective id is ignored: " + objectiveTitle);
            return false;
        }

        if (!completedObjectiveIds.Add(completionInfo.objectiveId)) return false;
        clientSimulation.hudElement?.operationObjectiveCompletionHudElement.notifyOfNewCompletionEvent(objectiveTitle ?? "", completionInfo);
        return true;
    }
}
