/*
 * Keeps the press state that pointer events write and turns it into an animated fan once per
 * frame. The pointer methods record position, travelled distance and press time;
 * updateRadialButton moves radialAnimationPercent from them and calls layOut when something may
 * have changed. layOut fits the fan into the arc found by freeArc and stores a direction and
 * angular width in each option element. Hit testing reads those stored values, so hovering and
 * release go by the latest layout. Screen positions are divided by the canvas scale before they
 * meet fan geometry, which is in canvas units.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A touch button with a fan of options: a quick tap runs its own action; holding or dragging opens the fan towards
/// the middle of the screen, bent away from the safe-area edges; lifting the finger on an option chooses it, and
/// lifting it beyond the centre ring where no option lies can clear the button. Subclasses give the options and
/// actions and call <see cref="updateRadialButton"/> every frame.
/// </summary>
internal class RadialHudButtonElement : CustomizableHudButtonElement
{
    public const string arcMaterialPath = "common-bundled-assets/shaders/ui-arc-material.mat";
    public const string hintPlaceholder = "HINT";

    /// <summary>How far a fully open fan reaches from the button's centre, in canvas units.</summary>
    public const float fanReach = 390f;

    public readonly List<RadialOptionElement> optionElements = new();
    public readonly RectElement radialContainer;
    public readonly ImageElement radialBackground;
    public readonly ImageElement centerIcon;
    public readonly ImageElement centerRing;
    public readonly HudElement hudElement;
    public readonly LabelElement hintLabel;
    public readonly ImageElement highlightArc;
    /// <summary>
    /// Grows to the largest number of dividers needed so far; layOut hides the surplus instead of
    /// destroying it.
    /// </summary>
    public readonly List<ImageElement> divisionLines = new();
    public readonly bool useClearArea;
    public Vector2 currentPointerPosition;
    public bool isDown;
    public float downTime;
    public float radialAnimationPercent;
    /// <summary>
    /// Length of the finger's whole path, not its displacement: 20 out and 20 back gives 40, which
    /// passes the threshold of 30. It is in pointer units, not divided by the canvas scale.
    /// </summary>
    public float draggedDistance;
    /// <summary>
    /// Seconds an option must still be hovered before its hint appears.
    /// </summary>
    public float hintDelayRemaining;
    /// <summary>
    /// Starts outside the range 0 to 1 so that the first update lays the fan out even though it is
    /// closed.
    /// </summary>
    public float previousAnimationPercent = -1f;
    public float dragThreshold = 30f;
    public float centerRingRadius = 60f;

    public RadialHudButtonElement(string name, Element? parent, Element? mountParent, string iconPath, HudElement hudElement, bool useClearArea)
        : base("RadialHudButtonElement:" + name, parent, mountParent, default, null, 2.5f, false, null)
    {
        this.hudElement = hudElement;
        this.useClearArea = useClearArea;
        radialContainer = new RectElement("radialContainer", this, RectProperties.centerPivot, mountParent: container);
        radialBackground = new ImageElement("radialBackground", radialContainer, new ImageProperties
        {
            path = ImageProperties.defaultCircleTexturePath, color = HudGlobals.controlBackgroundColor, materialPath = ClientUiAssetPaths.current.glassMaterialPath,
        }, RectProperties.centerPivot);
        // Needs its own material instance, because layOut writes this button's _HolePercent and
        // _Angle into it.
        highlightArc = new ImageElement("highlightArc", radialContainer, new ImageProperties
        {
            materialPath = arcMaterialPath, shouldInstantiateMaterial = true, color = new Color(1f, 1f, 1f, 0.3f),
        }, RectProperties.centerPivot);
        centerIcon = new ImageElement("centerIcon", radialContainer, new ImageProperties { path = iconPath, color = HudGlobals.controlContentColor, preserveAspect = true },
            RectProperties.centered());
        centerRing = new ImageElement("centerRing", radialContainer, new ImageProperties { path = ClientUiAssetPaths.current.ring8, color = HudGlobals.controlContentColor, preserveAspect = true },
            RectProperties.centered());
        hintLabel = new LabelElement(radialContainer, "hintLabel", new TextProperties
        {
            text = hintPlaceholder, color = HudGlobals.activeControlColor, fontStyle = FontStyle.Bold, fontSize = 40, resizeToFit = false, alignment = TextAnchor.MiddleLeft,
        }, new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 0f, pivotY = 0.5f, sizeDeltaX = 400f, sizeDeltaY = 50f },
            shadow: HudGlobals.floatingDropShadow);
        hintLabel.hide();
        highlightArc.hide();
    }

    protected virtual void onTap()
    {
    }

    protected virtual void onClear()
    {
    }

    protected virtual bool shouldShowActiveState() => false;

    /// <summary>
    /// While this is false the fan closes, a press runs onTap at once and a release chooses
    /// nothing.
    /// </summary>
    protected virtual bool shouldAllowRadialOptions() => true;

    public void createOptionElements(List<RadialOption> options)
    {
        // The elements must be destroyed before the list is cleared, as the list is what still
        // reaches them here. The division lines are kept and reused by the next layout.
        foreach (var element in optionElements) element.destroy();
        optionElements.Clear();
        foreach (var option in options) optionElements.Add(new RadialOptionElement(option, this, radialContainer));
        // A new set of options is laid out on the next frame even when the fan stands still.
        previousAnimationPercent = -1f;
    }

    protected override void onDown(InputPointer pointer) => onDownAtPosition(pointer.position);

    protected override void onUp(InputPointer pointer) => onPointerUp(pointer.position);

    protected override void onPointerUpdated(InputPointer pointer) => updatePointer(pointer.deltaPosition.Length(), pointer.position);

    public void updatePointer(float deltaMagnitude, Vector2 position)
    {
        draggedDistance += deltaMagnitude;
        currentPointerPosition = position;
    }

    public void onDownAtPosition(Vector2 position)
    {
        hintDelayRemaining = 1f;
        // Moves the button behind its siblings in order, so that the open fan is drawn over them.
        container.transform?.SetAsLastSibling();
        isDown = true;
        draggedDistance = 0f;
        downTime = Time.realtimeSinceStartup;
        currentPointerPosition = position;
        // With options disallowed there is no hold to wait for, so the tap runs on the press
        // itself. Dropping isDown first keeps the fan shut and the icon out of its pressed colour.
        if (shouldAllowRadialOptions()) return;
        isDown = false;
        onTap();
    }

    public void onPointerUp(Vector2 position)
    {
        currentPointerPosition = position;
        hintDelayRemaining = 1f;
        if (shouldAllowRadialOptions())
        {
            // Little movement means a tap or nothing: released after 0.2 s it runs onTap, after
            // 0.5 s it only closes the fan.
            if (draggedDistance <= dragThreshold)
            {
                if (Time.realtimeSinceStartup - downTime < 0.35f) onTap();
            }
            else if (getBestOptionElementOrNull(position) is { } chosen)
            {
                // A fast flick can get here before the fan is seen to open, since the options keep
                // their directions from an earlier layout.
                chosen.option.onSelected();
            }
            else if (useClearArea && Vector2.Distance(position / canvasScale, centreInCanvas()) >= centerRingRadius)
            {
                onClear();
            }
        }

        // Must come after the choice above, because getBestOptionElementOrNull returns null once
        // isDown is false.
        isDown = false;
        draggedDistance = 0f;
    }

    float canvasScale => hudElement.normalCanvasElement.scaleFactor;

    /// <summary>The button's centre in the normal canvas's units, from the bottom-left corner.</summary>
    Vector2 centreInCanvas()
    {
        float scale = canvasScale;
        Vector3 screen = HudElement.getScreenSpacePositionForCameraSpaceTransform(container.rect, hudElement.normalCanvasElement);
        Vector2 size = container.rect.rect.size * scale;
        Vector2 pivot = container.rect.pivot;
        // Shifts from the pivot to the middle in screen pixels, then converts to canvas units.
        // With scale 2, a width of 100, pivot 0 and a screen X of 300, the centre is (300 + 100) /
        // 2 = 200.
        return new Vector2(screen.X - (pivot.X - 0.5f) * size.X, screen.Y - (pivot.Y - 0.5f) * size.Y) / scale;
    }

    /// <summary>
    /// Shared by the hover highlight and the release, so the option lit up is found by the same
    /// rule as the one chosen.
    /// </summary>
    public RadialOptionElement? getBestOptionElementOrNull(Vector2 pointerPosition) =>
        !isDown || draggedDistance <= dragThreshold ? null : bestOption(optionElements, pointerPosition / canvasScale - centreInCanvas(), centerRingRadius);

    /// <summary>
    /// The option whose direction is nearest the offset from the centre (the first on a tie), when it lies within half
    /// the option's width; none inside the centre ring.
    /// </summary>
    public static RadialOptionElement? bestOption(List<RadialOptionElement> options, Vector2 offset, float centerRingRadius)
    {
        if (offset.Length() < centerRingRadius) return null;
        RadialOptionElement? best = null;
        float bestAngle = float.MaxValue;
        foreach (var option in options)
        {
            float angle = angleBetween(new Vector2(option.renderedDirection.X, option.renderedDirection.Y), offset);
            if (angle < bestAngle)
            {
                best = option;
                bestAngle = angle;
            }
        }

        // With options 40 degrees wide, a finger 19 degrees off the nearest one picks it and one
        // 25 degrees off, past the fan's end, picks none. An option not yet laid out has width 0
        // and can't be picked.
        return best != null && bestAngle < best.renderedAnglularSize / 2f ? best : null;
    }

    /// <summary>The unsigned angle between two directions in degrees; 0 when either is zero.</summary>
    public static float angleBetween(Vector2 a, Vector2 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1 for parallel vectors, and Acos would then
        // return NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Up turned clockwise by the angle in degrees.</summary>
    public static Vector2 clockwiseFromUp(float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians));
    }

    /// <summary>
    /// Positive degrees turn counterclockwise, the opposite sense to clockwiseFromUp: up turned by
    /// 90 points left.
    /// </summary>
    static Vector2 turn(Vector2 v, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, which would spread through the whole layout.
    /// </summary>
    static Vector2 normalizedOrZero(Vector2 v) => v.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>The fan's free arc around a button: its width in degrees, its middle direction, that direction's angle from up and the side it leans to (+1 left).</summary>
    public readonly record struct FreeArc(float arc, Vector2 mid, float midAngle, float side);

    /// <summary>
    /// Searches, from the direction towards the canvas centre, the widest arc whose directions each put a fully open
    /// fan's rim inside the canvas less the safe insets, turning both ways in 50 steps up to half a turn.
    /// </summary>
    public static FreeArc freeArc(Vector2 centre, Vector2 canvasSize, float left, float right, float bottom, float top)
    {
        Vector2 inward = normalizedOrZero(canvasSize / 2f - centre);
        Vector2 edgePlus = inward, edgeMinus = inward;
        for (int i = 0; i < 50; i++)
        {
            // Runs from 0 to exactly 180 degrees in steps of about 3.7, so the arc's edges are
            // only that precise.
            float a = i / 49f * 180f;
            Vector2 plus = turn(inward, a), minus = turn(inward, -a);
            // Each free direction replaces the one before, so the edge ends at the farthest free
            // turn. If none is free, it stays at the inward direction.
            if (isFree(plus)) edgePlus = plus;
            if (isFree(minus)) edgeMinus = minus;
        }

        float arc = angleBetween(inward, edgePlus) + angleBetween(inward, edgeMinus);
        Vector2 mid = normalizedOrZero((edgePlus + edgeMinus) / 2f);
        // Beyond half a turn the average of the edges points into the blocked side. With edges 120
        // degrees either way of inward, it points straight outward, and negating it gives inward
        // again.
        if (arc > 180f) mid = -mid;
        float midAngle = angleBetween(mid, Vector2.UnitY);
        // midAngle is unsigned, so side carries the direction; layOut subtracts their product to
        // get a clockwise angle, which is negative on the left.
        return new FreeArc(arc, mid, midAngle, mid.X <= 0f ? 1f : -1f);

        bool isFree(Vector2 d)
        {
            Vector2 p = centre + fanReach * d;
            return p.X >= left && p.X < canvasSize.X - right && p.Y >= bottom && p.Y < canvasSize.Y - top;
        }
    }

    public void updateRadialButton(float unscaledDeltaTimeSeconds)
    {
        float dt = unscaledDeltaTimeSeconds;
        // Taken before layOut runs, so it is judged against the directions of the previous layout,
        // the ones on screen.
        RadialOptionElement? hovered = getBestOptionElementOrNull(currentPointerPosition);
        // Full travel takes 0.2 seconds in either direction.
        float step = 5f * dt;
        bool allowed = shouldAllowRadialOptions();
        if (isDown && allowed)
        {
            // The delay keeps a quick tap from flashing the fan. Once it has begun to open, the
            // second test keeps it opening, and pressing again while it closes reopens it at once.
            if (Time.realtimeSinceStartup - downTime > 0.15f || radialAnimationPercent > 0.01f || draggedDistance > 40f)
                radialAnimationPercent = radialAnimationPercent.moveTowards(1f, step);
        }
        else
        {
            radialAnimationPercent = radialAnimationPercent.moveTowards(0f, step);
            hintDelayRemaining = hintDelayRemaining.moveTowards(0f, step);
        }

        float percent = radialAnimationPercent;
        // Set before the early return below, so the pressed colour shows even while the fan is
        // still shut. The icon fades out as the fan opens.
        centerIcon.color = (shouldShowActiveState() || isDown ? HudGlobals.activeControlColor : HudGlobals.controlContentColor) with { a = 1f - percent };
        // Only a closed fan at rest skips the layout. An open one is laid out each frame because
        // the hovered option may change, and the step that brings it to 0 still gets one layout,
        // which hides its parts.
        if (MathF.Abs(percent - previousAnimationPercent) <= 0.0001f && percent <= 0.001f)
        {
            previousAnimationPercent = percent;
            return;
        }

        previousAnimationPercent = percent;
        layOut(percent, hovered, dt);
    }

    void layOut(float percent, RadialOptionElement? hovered, float dt)
    {
        float scale = canvasScale;
        SafeArea safe = HudElement.getSafeArea();
        Vector2 size = hudElement.normalCanvasRectTransform.rect.size;
        Vector2 c = centreInCanvas();
        float fraction = c.X / size.X;
        var arc = freeArc(c, size, safe.left / scale, safe.right / scale, safe.bottom / scale, safe.top / scale);

        int n = optionElements.Count;
        // The tiny divisor keeps the step finite when there are no options.
        float step = arc.arc / (n == 0 ? 0.00001f : n);
        float e = MathExtensions.quadraticEaseInOut(percent);
        float diameter = currentSettings?.diameter ?? 100f;
        // Grows the radius from the button's own to fanReach: a diameter of 100 gives 340 when
        // open, so outer runs from 50 to 390.
        float grow = (fanReach - diameter / 2f) * e;
        radialContainer.rect.sizeDelta = new Vector2(2f * grow, 2f * grow);
        float outer = diameter / 2f + grow;
        float s = 0.7f * diameter;
        // Shrinks from 70 to about 47 for a diameter of 100.
        float iconSide = s + Math.Clamp(e, 0f, 1f) * (0.666f * s - s);
        centerIcon.rect.sizeDelta = new Vector2(iconSide, iconSide);
        centerRing.rect.sizeDelta = new Vector2(2f * centerRingRadius, 2f * centerRingRadius);
        centerRing.color = HudGlobals.controlContentColor with { a = percent * 0.5f };
        centerRing.visible = percent > 0.01f;
        float iconRadius = UtilExtensions.lerp(centerRingRadius, outer, 0.6f);
        // Measured at the full reach rather than the current one, so the gap between neighbours
        // does not change during the animation.
        float chord = Vector2.Distance(fanReach * Vector2.UnitY, fanReach * clockwiseFromUp(step));
        float h = SkyrendClientSettings.current.hudControlsAlpha;
        // Opening takes the button two thirds of the way from the player's opacity to opaque: 0.4
        // becomes about 0.8.
        canvasGroup.alpha = h + (UtilExtensions.lerp(h, 1f, 0.666f) - h) * Math.Clamp(percent, 0f, 1f);
        // Angle of the first slot, clockwise from up, with the slots centred on the arc's middle.
        // Three options 40 degrees apart around a middle 30 degrees to the left start at -70 and
        // follow at -30 and 10.
        float start = -step * (n - 1) / 2f - arc.side * arc.midAngle;

        // The n options need n + 1 dividers, but the loop also visits leftovers from a larger set
        // to hide them. As k rises by one, each missing line is appended exactly at its own index.
        int lines = Math.Max(n + 1, divisionLines.Count);
        for (int k = 0; k < lines; k++)
        {
            if (k == divisionLines.Count)
            {
                divisionLines.Add(new ImageElement("divisionLine: " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), radialContainer,
                    new ImageProperties { path = HudAssetPaths.current.antiAliasLine_thin, color = HudGlobals.controlContentColor with { a = 0.5f } },
                    new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 0f }));
            }

            ImageElement line = divisionLines[k];
            bool shown = percent > 0.01f && k < n + 1;
            line.visible = shown;
            if (!shown) continue;
            // Dividers sit half a step either side of each option: for options at -70, -30 and 10
            // they fall at -90, -50, -10 and 30.
            float theta = start - step / 2f + step * k;
            line.rect.anchoredPosition = centerRingRadius * clockwiseFromUp(theta);
            line.rect.sizeDelta = new Vector2(2.5f, outer - centerRingRadius);
            line.rect.localRotation = clockwise(theta);
            line.color = HudGlobals.controlContentColor with { a = percent * 0.5f };
        }

        if (hovered != null)
        {
            // Counts one second of hovering. Sliding straight from one option to another does not
            // restart it; leaving the options does.
            hintDelayRemaining = hintDelayRemaining.moveTowards(0f, dt);
            hintLabel.visible = hintDelayRemaining <= 0.001f;
        }
        else
        {
            hintLabel.hide();
            hintDelayRemaining = 1f;
        }

        // Ratio of the centre ring to the current rim, about 0.15 when fully open, updated as the
        // rim grows so the hole keeps matching the ring.
        highlightArc.image.material?.SetFloat("_HolePercent", centerRingRadius / outer);
        highlightArc.color = new Color(1f, 1f, 1f, percent * 0.1f);
        highlightArc.visible = hovered != null;

        // A button in the left half puts its hint on the fan's right, and the other way round, so
        // the text runs towards the middle of the screen.
        bool hintRight = fraction < 0.5f;
        hintLabel.apply(new RectProperties
        {
            anchorMinX = hintRight ? 1f : 0f, anchorMaxX = hintRight ? 1f : 0f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = hintRight ? 0f : 1f, pivotY = 0.5f,
            positionX = hintRight ? 20f : -20f, sizeDeltaX = 400f, sizeDeltaY = 50f,
        });
        hintLabel.text.alignment = hintRight ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;

        // The first limit keeps neighbours apart, the second keeps the icon within the band. Fully
        // open with steps of 40 degrees the band decides, at 132; with steps of 20 the chord does,
        // at about 81.
        float optionSide = MathF.Min(0.6f * chord, 0.4f * (outer - centerRingRadius));
        for (int j = 0; j < n; j++)
        {
            float angle = start + step * j;
            Vector2 direction = clockwiseFromUp(angle);
            // Slots run clockwise, which is downwards in a fan that opens right but upwards in one
            // that opens left. Reversing the list in the right half keeps the first option at the
            // top on both sides.
            RadialOptionElement option = optionElements[fraction > 0.5f ? n - 1 - j : j];
            // Direction and width are what bestOption tests the finger against, so they must match
            // where the icon is drawn.
            option.renderedDirection = new Vector3(direction, 0f);
            option.renderedAnglularSize = step;
            option.icon.rect.anchoredPosition = iconRadius * direction;
            option.icon.rect.sizeDelta = new Vector2(optionSide, optionSide);
            option.visible = percent > 0.01f;
            option.icon.color = (option == hovered ? HudGlobals.activeControlColor : HudGlobals.controlContentColor) with { a = percent };
            if (option != hovered) continue;
            // Half the step, since the highlight is rotated to the option's middle and covers the
            // same width as the hit test.
            highlightArc.image.material?.SetFloat("_Angle", step / 2f);
            highlightArc.rect.localRotation = clockwise(angle);
            string hint = option.option.displayName.ToUpperInvariant();
            if (hintLabel.text.text != hint) hintLabel.text.text = hint;
        }
    }

    /// <summary>
    /// Negated because a positive turn about Z is counterclockwise, while the layout's angles run
    /// clockwise from up.
    /// </summary>
    static Quaternion clockwise(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);
}
