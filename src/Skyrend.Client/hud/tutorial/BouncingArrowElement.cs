/*
 * Runs a looping arrow and caption aimed at one HUD control. pointAtUiElement stores an accepted
 * request in the prev fields and restarts the clock; update reads those fields, looks up the
 * control's rectangle again so that the arrow follows it, and derives rotation, position, scale
 * and fade from time. The loop advances only through further update calls. reset drops the target,
 * and the next update then hides the element.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The arrow a guided mission points at a HUD control with: it lies between the control and the screen centre, points
/// at the control and bounces toward it, with an optional caption on the far side. The mission asks every frame; the
/// same request keeps the bounce running.
/// </summary>
public class BouncingArrowElement : Element
{
    /// <summary>
    /// Radians of bounce phase per second: at 4, a full turn of 2π takes π/2, about 1.57 seconds,
    /// which is where update wraps time.
    /// </summary>
    public const float BOUNCE_RATE = 4.0f;
    public const float IMAGE_WIDTH = 128f;
    public const float IMAGE_HEIGHT = 128f;

    public readonly HudElement hudElement;
    public readonly GameObjectElement container;
    public readonly RectTransform transform;
    public readonly Image image;
    public float time;
    public float? bounceDistanceOverride;
    public readonly Text label;
    public readonly RectTransform labelTransform;
    public UiElementId? prevUiElementId;
    public float? prevRotationOverride;
    public float? prevBounceDistanceOverride;
    public float? prevScaleOverride;
    public string? prevLabelText;
    public float prevArrowEdgeFactor;
    public readonly Shadow arrowDropShadow;

    public BouncingArrowElement(HudElement hudElement, Element? parent, Element? mountParent) : base(parent, mountParent, "element")
    {
        this.hudElement = hudElement;
        container = new GameObjectElement(this, useRectTransform: true, name: "bouncing-arrow");
        // The pivot is the top middle of the image, so turning and scaling leave that point in
        // place while the body swings around it.
        transform = container.apply(new RectProperties
        {
            anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = IMAGE_WIDTH, sizeDeltaY = IMAGE_HEIGHT, pivotX = 0.5f, pivotY = 1f,
        });
        image = container.apply(new ImageProperties { path = HudAssetPaths.current.bouncingArrow, preserveAspect = true });
        arrowDropShadow = container.apply(HudGlobals.floatingDropShadow);
        container.apply(CanvasGroupProperties.nonInteractable);
        var caption = new GameObjectElement(this, useRectTransform: true, name: "bouncing-arrow-label");
        label = caption.apply(new TextProperties
        {
            text = "Text goes here, eventually", color = HudGlobals.ghostElementColor with { a = 1f }, fontStyle = FontStyle.Bold, fontSize = 40,
            alignment = TextAnchor.MiddleCenter,
        });
        caption.apply(HudGlobals.floatingOutline);
        caption.apply(HudGlobals.floatingDropShadow);
        labelTransform = caption.apply(new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = 400f, sizeDeltaY = 160f, pivotX = 0.5f, pivotY = 0.5f });
    }

    // Either absent counts as the same: a request only re-targets when both sides give values that differ.
    static bool sameOverride(float? a, float? b) => a is not { } x || b is not { } y || MathF.Abs(x - y) <= float.Epsilon;

    public void pointAtUiElement(UiElementId uiElementId, float? rotationOverride, float? bounceDistanceOverride, float? scaleOverride, string? labelText,
        float arrowEdgeFactor)
    {
        if (prevUiElementId == uiElementId && string.Equals(labelText, prevLabelText, StringComparison.Ordinal) && sameOverride(rotationOverride, prevRotationOverride)
            && sameOverride(bounceDistanceOverride, prevBounceDistanceOverride) && sameOverride(scaleOverride, prevScaleOverride))
        {
            return;
        }

        // Leaves before anything is stored, so a control without a rectangle keeps the former
        // request running and the new one is tried again on the next call.
        if (hudElement.vehicleHudElement?.getScreenSpaceRectForUiElementId(uiElementId) == null) return;
        this.bounceDistanceOverride = bounceDistanceOverride;
        label.text = labelText ?? "";
        time = 0f;
        prevUiElementId = uiElementId;
        prevRotationOverride = rotationOverride;
        prevBounceDistanceOverride = bounceDistanceOverride;
        prevScaleOverride = scaleOverride;
        prevLabelText = labelText;
        prevArrowEdgeFactor = arrowEdgeFactor;
        // Places the arrow within this call; with time practically zero it starts fully
        // transparent.
        update(float.Epsilon);
    }

    /// <summary>
    /// Clearing the id alone is enough: the same request no longer matches afterwards and restarts
    /// the bounce.
    /// </summary>
    public void reset() => prevUiElementId = null;

    public void update(float unscaledDeltaTime)
    {
        // Only hides: the request and time are kept, so the bounce resumes once the rectangle is
        // back.
        if (prevUiElementId is not { } id || hudElement.vehicleHudElement?.getCanvasSpaceRectForUiElementId(id, hudElement.normalCanvasElement) is not { } r)
        {
            hide();
            return;
        }

        unhide();
        Vector2 c = r.center;
        float canvasScale = hudElement.normalCanvasElement.scaleFactor;
        var canvasSize = new Vector2(Screen.width / canvasScale, Screen.height / canvasScale);
        // The angle from the control to the screen centre, plus 90 degrees because the unrotated
        // body hangs down from its pivot. A control at the left middle gives 0 + 90 = 90, which
        // turns the body right, toward the centre.
        float theta = prevRotationOverride ?? MathF.Atan2(canvasSize.Y / 2f - c.Y, canvasSize.X / 2f - c.X) * (180f / MathF.PI) + 90f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, theta * (MathF.PI / 180f));
        transform.localRotation = rotation;
        var (alignment, pivot, edge) = captionSide(theta, r);
        label.alignment = alignment;
        labelTransform.pivot = pivot;

        time += unscaledDeltaTime;
        float o = time * BOUNCE_RATE;
        // k falls from 1 to 0 in the first half of the loop, while the arrow closes in and
        // shrinks, and rises back to 1 in the second, while it rests at p. With no overrides the
        // bounce is 0.5 * 128 / 3, about 21.3 units, and the scale goes from 0.75 to 0.5.
        float k = (MathF.Cos(o) + 1f) / 2f;
        float sigma = prevScaleOverride ?? 0.5f;
        float bounce = bounceDistanceOverride ?? sigma * IMAGE_HEIGHT / 3f;
        // Factor 0 puts p on the control's centre, 1 on the edge facing the arrow.
        Vector2 p = c + (edge - c) * prevArrowEdgeFactor;
        if (o < MathF.PI)
        {
            float s = sigma + (1.5f * sigma - sigma) * UtilExtensions.clampZeroOne(k);
            transform.localScale = new Vector3(s, s, s);
            transform.anchoredPosition = p + rotate(rotation, new Vector2(0f, -k * bounce));
        }
        else
        {
            transform.localScale = new Vector3(sigma, sigma, sigma);
            transform.anchoredPosition = p;
        }

        // Alpha is 0 where the loop wraps, which hides the jump from p back to the far end.
        image.color = HudGlobals.ghostElementColor with { a = 1f - k };
        arrowDropShadow.effectColor = new Color(0f, 0f, 0f, (1f - k) * 0.5f);
        // Leaves k out, so the caption stays still while the arrow bounces.
        if (prevLabelText != null) labelTransform.anchoredPosition = p + rotate(rotation, new Vector2(0f, sigma * (-0.5f * bounce - 160f)));
        const float halfPi = MathF.PI / 2f;
        // Wraps after drawing and keeps the remainder, so 1.60 seconds becomes about 0.03; the
        // clamp absorbs rounding.
        time = Math.Clamp(time - MathF.Floor(time / halfPi) * halfPi, 0f, halfPi);
    }

    static Vector2 rotate(Quaternion rotation, Vector2 v)
    {
        Vector3 turned = Vector3.Transform(new Vector3(v, 0f), rotation);
        return new Vector2(turned.X, turned.Y);
    }

    /// <summary>The caption's alignment and pivot, and the point of the control's rectangle the arrow faces, by the arrow's rotation in degrees.</summary>
    public static (TextAnchor alignment, Vector2 pivot, Vector2 edge) captionSide(float theta, Rect r)
    {
        // Brings overrides of any size or sign into one turn: -90 becomes 270.
        float n = Math.Clamp(theta - MathF.Floor(theta / 360f) * 360f, 0f, 360f);
        Vector2 c = r.center;
        // This range spans the wrap at 0, hence the two-sided test. Exactly 30 falls to the next
        // case and exactly 330 to the last one.
        if (n < 30f || n > 330f) return (TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(c.X, r.yMin));
        if (n < 150f) return (TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(r.xMax, c.Y));
        if (n < 210f) return (TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(c.X, r.yMax));
        return (TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(r.xMin, c.Y));
    }
}
