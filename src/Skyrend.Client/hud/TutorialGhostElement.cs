using System.Numerics;

namespace Skyrend.HUD;

/// <summary>Where a ghost thumb gesture starts or ends: on a HUD element, or at a screen point in pixels.</summary>
public sealed record ThumbTarget(UiElementId? uiElementId, Vector2? screenCoordinates);

/// <summary>
/// The tutorial's ghost thumb that shows a touch gesture. For now it keeps the gesture it was last asked for (a tap
/// or hold on an element, or a drag), until it is hidden.
/// </summary>
public class TutorialGhostElement
{
    public sealed record Gesture(string kind, ThumbTarget from, ThumbTarget? to, string? key, float? dragDuration, bool disableThumbFadeIn, bool followingCursor);

    public readonly PingAttractAnimationElement pingAttractAnimationElement = new();
    public Gesture? shownGesture { get; private set; }

    /// <summary>The last drag asked for, kept when the thumb is hidden.</summary>
    public Gesture? lastDrag { get; private set; }
    public int cursorFollowClears { get; private set; }

    /// <summary>The thumb is shown following the cursor.</summary>
    public bool isFollowingCursor => shownGesture?.followingCursor == true;

    public virtual void tapOrHoldOnUiElement(UiElementId uiElementId, bool shouldHold) =>
        shownGesture = new Gesture(shouldHold ? "hold" : "tap", new ThumbTarget(uiElementId, null), null, null, null, false, false);

    public virtual void drag(ThumbTarget start, ThumbTarget end, string key, float? dragDuration, bool disableThumbFadeIn, bool followingCursor)
    {
        shownGesture = new Gesture("drag", start, end, key, dragDuration, disableThumbFadeIn, followingCursor);
        lastDrag = shownGesture;
    }

    public virtual void hideGhostUi() => shownGesture = null;

    public virtual void clearCursorFollow() => cursorFollowClears++;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}

/// <summary>The ring that draws the eye to the ghost thumb.</summary>
public class PingAttractAnimationElement
{
    public bool shouldShowPing;

    public PingAttractAnimationElement()
    {
    }

    public PingAttractAnimationElement(CanvasElement canvasElement)
    {
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
