using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

public enum ThumbAnimationType
{
    Tap = 0,
    Hold = 1,
    Drag = 2,
}

/// <summary>
/// The translucent thumb that shows a guided mission's gesture. A drag fades the thumb in on its start point, slides
/// it to its end point, fades it out and repeats; taps and holds ring the control with the ping instead. The mission
/// asks every frame, so a gesture carries a key: asking again with the key already shown only moves its points.
/// </summary>
public class TutorialGhostElement : Element
{
    public const float DRAG_IN_DURATION = 0.3f;
    public const float DRAG_DURATION = 1.0f;
    public const float DRAG_OUT_DURATION = 0.3f;
    public const float DRAG_INTERVAL_DURATION = 0.25f;

    /// <summary>One end of a gesture: exactly one kind of target is set.</summary>
    public sealed record ThumbTarget(UiElementId? uiElementId = null, string? cannedMessageType = null, string? weaponConfigId = null, Vector2? screenCoordinates = null)
    {
        public const string tooManyKindsMessage = "Attempt to resolve a thumb target, but more than one target type has been supplied.  There can be only one.";

        public ThumbTarget(UiElementId uiElementId) : this(uiElementId, null, null, null)
        {
        }

        public ThumbTarget(Vector2 screenCoordinates) : this(null, null, null, screenCoordinates)
        {
        }

        /// <summary>The target's point in screen pixels; none where it cannot be placed (no vehicle HUD, no rectangle, canned messages, weapons).</summary>
        public Vector2? resolveScreenPosition(HudElement hudElement)
        {
            int kinds = (uiElementId.HasValue ? 1 : 0) + (cannedMessageType != null ? 1 : 0) + (weaponConfigId != null ? 1 : 0) + (screenCoordinates.HasValue ? 1 : 0);
            if (kinds != 1) throw new InvalidOperationException(tooManyKindsMessage);
            if (hudElement.vehicleHudElement is not { } vehicleHud) return null;
            if (uiElementId is { } id) return vehicleHud.getScreenSpaceRectForUiElementId(id)?.center;
            return screenCoordinates;
        }

        public string getKey()
        {
            if (uiElementId is { } id) return nameOf(id);
            if (cannedMessageType != null) return cannedMessageType;
            if (weaponConfigId != null) return weaponConfigId;
            if (screenCoordinates is { } point) return point.X.ToString("R", CultureInfo.InvariantCulture) + "," + point.Y.ToString("R", CultureInfo.InvariantCulture);
            return "null";
        }
    }

    // Made once, so that asking for the same tap every frame builds no text.
    static readonly string[] idNames = Enum.GetNames<UiElementId>();
    static readonly string[] tapKeys = Array.ConvertAll(idNames, name => name + "-tap");
    static readonly string[] holdKeys = Array.ConvertAll(idNames, name => name + "-hold");

    /// <summary>The id's name as mission data writes it.</summary>
    public static string nameOf(UiElementId id) => idNames[(int)id];

    public float? dragDurationOverride;
    public bool disableThumbFadeIn;
    public Vector2 downThumbSize = Vector2.One;
    public Vector3 leftOrRightScaleFactor = Vector3.One;
    public readonly HudElement hudElement;
    public readonly GameObjectElement container;
    public readonly RectTransform rectTransform;
    public readonly Image image;
    public string? key;
    public float animationPercent;
    public ThumbAnimationType animationType;
    public Vector2 tapHoldTargetScreenPoint;
    public Vector2 dragTargetScreenPoint;
    public float animationDuration;
    public bool isFollowingCursor;
    public readonly PingAttractAnimationElement pingAttractAnimationElement;
    public float gestureInProgressAlpha = 1f;

    public TutorialGhostElement(HudElement hudElement, Element? parent, Element? mountParent, string ghostElementName, string imageAssetPath, Color? colorOverride = null,
        Vector2? pivotOverride = null, Vector2? sizeOverride = null)
        : base(parent, mountParent, "element")
    {
        this.hudElement = hudElement;
        Vector2 size = sizeOverride ?? new Vector2(64f, 128f);
        Vector2 pivot = pivotOverride ?? new Vector2(0.5f, 1f);
        container = new GameObjectElement(this, useRectTransform: true, name: "ghost-" + ghostElementName + "-container");
        image = container.apply(new ImageProperties { path = imageAssetPath, color = colorOverride ?? HudGlobals.ghostThumbColor, preserveAspect = true });
        container.apply(CanvasGroupProperties.nonInteractable);
        rectTransform = container.apply(new RectProperties
        {
            anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = size.X, sizeDeltaY = size.Y, pivotX = pivot.X, pivotY = pivot.Y,
        });
        hide();
        pingAttractAnimationElement = new PingAttractAnimationElement(hudElement.normalCanvasElement);
    }

    /// <summary>Loop length: the slide, the fade-in unless it is off, the fade-out and the pause.</summary>
    public float loopDuration => (dragDurationOverride ?? DRAG_DURATION) + (disableThumbFadeIn ? 0f : DRAG_IN_DURATION) + DRAG_OUT_DURATION + DRAG_INTERVAL_DURATION;

    public void tapOrHoldOnUiElement(UiElementId uiElementId, bool shouldHold)
    {
        string k = (shouldHold ? holdKeys : tapKeys)[(int)uiElementId];
        if (hudElement.vehicleHudElement?.getScreenSpaceRectForUiElementId(uiElementId) is not { } rect)
        {
            hide();
            key = null;
            return;
        }

        pingAttractAnimationElement.targetScreenSpaceRect = rect;
        pingAttractAnimationElement.shouldShowPing = true;
        hide();
        if (k != key)
        {
            key = k;
            pingAttractAnimationElement.resetAnimation();
        }
    }

    public void drag(ThumbTarget dragStart, ThumbTarget dragEnd, string? keyOverride, float? dragDurationOverride, bool disableThumbFadeIn, bool followingCursor)
    {
        Vector2? start = dragStart.resolveScreenPosition(hudElement);
        Vector2? end = dragEnd.resolveScreenPosition(hudElement);
        isFollowingCursor = followingCursor;
        // The key names the gesture so that the same drag asked every frame keeps its loop; only a new one restarts.
        string k = keyOverride ?? dragStart.getKey() + ":" + dragEnd.getKey();
        this.dragDurationOverride = dragDurationOverride;
        this.disableThumbFadeIn = disableThumbFadeIn;
        if (start is { } s && end is { } e)
        {
            setDragAnimation(s, e, k);
            return;
        }

        hide();
        key = null;
    }

    void setDragAnimation(Vector2 start, Vector2 end, string k)
    {
        tapHoldTargetScreenPoint = start;
        dragTargetScreenPoint = end;
        setLeftOrRightScaleFactor(start);
        if (k == key) return;
        animationDuration = loopDuration;
        animationPercent = 0f;
        animationType = ThumbAnimationType.Drag;
        unhide();
        key = k;
    }

    public void hideGhostUi()
    {
        hide();
        key = null;
    }

    public void tapOrHoldOnCannedMessage(string cannedMessageType, bool shouldHold) => hideGhostUi();

    public void clearCursorFollow() => isFollowingCursor = false;

    public bool isInteractingWithTouchpad() => isFollowingCursor;

    public void setLeftOrRightScaleFactor(Vector2 tapTarget) => leftOrRightScaleFactor.X = tapTarget.X < Screen.width / 2f ? -1f : 1f;

    public void update(float unscaledDeltaTime)
    {
        pingAttractAnimationElement.update(unscaledDeltaTime);
        if (hidden) return;
        float p = animationPercent.moveTowards(1f, unscaledDeltaTime / animationDuration);
        if (p >= 1f) p = 0f;
        animationPercent = p;
        if (animationType != ThumbAnimationType.Drag) return;

        bool touching = hudElement.clientSimulation.inputElement.currentInputPointers.Count > 0;
        float g = gestureInProgressAlpha.moveTowards(touching ? -0.5f : 1f, 2f * unscaledDeltaTime);
        gestureInProgressAlpha = g;
        // Held at the loop's start while a finger is down, so that the gesture replays from the beginning after release.
        if (g <= 0f) animationPercent = 0f;
        var (alpha, position, scale) = phase(animationPercent, UtilExtensions.clampZeroOne(g));
        image.color = image.color with { a = alpha };
        if (position is { } screenPoint) rectTransform.anchoredPosition = screenPoint / hudElement.normalCanvasElement.scaleFactor;
        rectTransform.localScale = new Vector3(downThumbSize.X * leftOrRightScaleFactor.X * scale, downThumbSize.Y * leftOrRightScaleFactor.Y * scale, 0f);
    }

    /// <summary>The thumb's alpha, screen point (none: left where it is) and scale at loop position p, faded by a.</summary>
    public (float alpha, Vector2? position, float scale) phase(float p, float a)
    {
        float d = dragDurationOverride ?? DRAG_DURATION;
        float f = disableThumbFadeIn ? 0f : DRAG_IN_DURATION;
        float t = d + f + DRAG_OUT_DURATION + DRAG_INTERVAL_DURATION;
        Vector2 start = tapHoldTargetScreenPoint;
        Vector2 end = dragTargetScreenPoint;
        if (p < f / t)
        {
            float q = p / (f / t);
            return (MathExtensions.easeOut(q) * a, start, 1.4f + (1f - 1.4f) * UtilExtensions.clampZeroOne(q));
        }

        if (p < (f + d) / t)
        {
            float q = (p - f / t) / (d / t);
            float m = UtilExtensions.clampZeroOne(disableThumbFadeIn ? q : MathExtensions.quadraticEaseInOut(q));
            return (a, start + (end - start) * m, 1f);
        }

        if (p < (f + d + DRAG_OUT_DURATION) / t)
        {
            float q = (p - (f + d) / t) / (DRAG_OUT_DURATION / t);
            return ((1f - MathExtensions.easeIn(q)) * a, end, 1f + 0.2f * UtilExtensions.clampZeroOne(q));
        }

        return (0f, null, 1f);
    }
}
