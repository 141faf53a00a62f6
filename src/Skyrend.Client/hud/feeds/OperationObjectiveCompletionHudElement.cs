/*
 * Announces one completed objective at a time. A new event only replaces the stored record, and
 * update, called per frame, moves that record through fade-in, hold and fade-out before clearing
 * it. The progress lives in the record and not in the element, so a replacement starts from zero
 * without any reset here.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A rounded banner near the top announcing a completed objective and its score; it fades in, stays 3 s and fades out.</summary>
public class OperationObjectiveCompletionHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement root;
    public readonly RectElement containerElement;
    public readonly CanvasGroup containerCanvasGroup;
    public readonly LabelElement objectiveTitleLabelElement;
    public readonly LabelElement objectiveScoreLabelElement;
    /// <summary>
    /// Null means there is nothing to announce, and update then keeps the banner hidden.
    /// </summary>
    public ObjectiveCompletion? currentObjectiveCompletion;

    public OperationObjectiveCompletionHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(hudElement, hudElement.normalSafeAreaContainer, "OperationObjectiveCompletionHudElement")
    {
        this.clientSimulation = clientSimulation;
        root = new RectElement("OperationObjectiveCompletionHudElement", this,
            layoutGroup: new LayoutGroupProperties { padding = new RectOffset(0, 0, 120, 0), childAlignment = TextAnchor.UpperCenter });
        containerElement = new RectElement("containerElement", root, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = 110, minWidth = 200, minHeight = 50 },
            layoutGroup: new LayoutGroupProperties
            {
                isVertical = false, padding = new RectOffset(6, 32, 0, 0), childAlignment = TextAnchor.MiddleCenter, spacing = 16,
            });
        containerElement.apply(new RoundRectProperties { radius = 55f, color = new Color(0f, 0f, 0f, 0.7f), materialPath = ClientUiAssetPaths.current.glassMaterialPath });
        containerCanvasGroup = containerElement.apply(new CanvasGroupProperties());
        var labelSplit = new RectElement("labelSplit", containerElement, layoutElement: new LayoutElementProperties { preferredHeight = 84, preferredWidth = -1 },
            layoutGroup: new LayoutGroupProperties { spacing = 2 });
        objectiveTitleLabelElement = label(labelSplit, "objectiveTitleLabelElement");
        objectiveScoreLabelElement = label(labelSplit, "objectiveScoreLabelElement");
        // Starts hidden, because no record exists until the first event and only update shows the
        // banner.
        hide();
    }

    static LabelElement label(Element parent, string name) =>
        new(parent, name, new TextProperties { text = "", alignment = TextAnchor.MiddleCenter, resizeToFit = false, color = SkyrendClientGlobals.current.uiPrimaryColor },
            new RectProperties { pivotX = 0.5f, anchorMaxX = 0f, anchorMaxY = 0f }, outline: HudGlobals.floatingOutline);

    /// <summary>Shows a new banner at once, replacing any shown.</summary>
    public void notifyOfNewCompletionEvent(string objectiveTitle, OperationObjectiveCompletionInfo completionInfo) =>
        currentObjectiveCompletion = new ObjectiveCompletion(objectiveTitle, completionInfo);

    public void update(float unscaledDeltaTimeSeconds)
    {
        // In a replay the banner is only hidden: the stored record stays and its times do not
        // advance.
        if (clientSimulation.isReplay || currentObjectiveCompletion is not { } completion)
        {
            hide();
            return;
        }

        unhide();
        objectiveScoreLabelElement.text.color = Color.white;
        // Read before this frame's step, so the test at the end clears only a banner that entered
        // the frame fading out. A percent near 0 alone would also match one that has just begun to
        // fade in.
        bool wasFadingOut = completion.isFadingOut;
        // At 4 per second a full fade takes 0.25 s in either direction.
        completion.fadeInAnimationPercent = completion.fadeInAnimationPercent.moveTowards(completion.isFadingOut ? 0f : 1f, 4f * unscaledDeltaTimeSeconds);
        // The hold time counts only once the fade-in is complete, so the 3 s do not include the
        // fades. The frame that passes 3 s just sets the flag, and the percent starts to fall on
        // the next update.
        if (!completion.isFadingOut && completion.fadeInAnimationPercent >= 0.999f)
        {
            completion.showDurationBuildUp += unscaledDeltaTimeSeconds;
            if (completion.showDurationBuildUp > 3f) completion.isFadingOut = true;
        }

        objectiveTitleLabelElement.text.text = "Objective Complete: " + completion.objectiveTitle;
        objectiveScoreLabelElement.text.text = getScoreText(completion.completionInfo);
        float percent = completion.fadeInAnimationPercent;
        containerCanvasGroup.alpha = percent;
        float e = MathExtensions.quadraticEaseInOut(percent);
        // The scale grows from 0.65 to 1 with the eased percent, so an eased 0.5 gives 0.825. The
        // alpha above uses the plain percent.
        containerElement.rect.localScale = new System.Numerics.Vector3(e < 0f ? 0.65f : 0.65f + 0.35f * MathF.Min(e, 1f));
        // Clearing the record is what ends the banner: the next update finds null and hides the
        // element.
        if (wasFadingOut && percent < 0.001f) currentObjectiveCompletion = null;
    }

    /// <summary>"50% -- 1200 points": the percent and the score in the general number format.</summary>
    public static string getScoreText(OperationObjectiveCompletionInfo info) =>
        string.Format(CultureInfo.InvariantCulture, "{0}% -- {1} points", info.scorePercent * 100f, info.bakedScore);
}
