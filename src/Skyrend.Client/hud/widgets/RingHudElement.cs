using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A circle outline in the world-space HUD canvas marking a cone ahead of the aircraft: the cone's half-angle and a
/// distance along the forward direction give its size and place, and it faces the camera.
/// </summary>
public class RingHudElement : GameObjectElement
{
    public readonly RectTransform rectTransform;
    public readonly UIShape circle;
    public readonly Material? material;
    public readonly float ringWidth;

    /// <summary>The half-angle shown last, in degrees; none until the first update or after a clear.</summary>
    public float? radiusAngle;

    public RingHudElement(Element? parent, Element? mountParent, bool supportDashes, float ringWidth, int ringSides, string name)
        : this(parent, mountParent, ringWidth, name, ring => ring.apply(new CircleBorderProperties
        {
            width = ringWidth, sides = ringSides, materialPath = materialPathFor(supportDashes), shouldInstantiateMaterial = supportDashes,
        }))
    {
    }

    protected RingHudElement(Element? parent, Element? mountParent, float ringWidth, string name, Func<RingHudElement, UIShape> applyOutline)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: name)
    {
        this.ringWidth = ringWidth;
        rectTransform = this.apply(RectProperties.centerPivot);
        circle = applyOutline(this);
        circle.ignoreLayoutChanges = true;
        material = circle.material;
    }

    // Dashed rings each get their own copy of the dashed material, so one ring's dashes never change another's.
    protected static string materialPathFor(bool supportDashes) =>
        supportDashes ? ImageProperties.noZTestDashesMaterialPath : ImageProperties.noZTestMaterialPath;

    public void update(in RingPlacement placement, float radiusAngle, Color color, float deltaTime, float? maxRadiusChangePerSecond, float extraDiameter)
    {
        var (originSceneLocation, forward, distance, upRotation) = placement;
        unhide();
        float angle = this.radiusAngle is float shown && maxRadiusChangePerSecond is float rate
            ? shown.moveTowardsAngle(radiusAngle, rate * deltaTime)
            : radiusAngle;
        this.radiusAngle = angle;
        float diameter = MathExtensions.coneDiameterFromHeightAndAngleDegrees(distance, angle) + extraDiameter;
        setLineWidth(ringWidth * MathF.Sqrt(distance / 3000f));
        rectTransform.sizeDelta = new Vector2(diameter, diameter);
        rectTransform.localPosition = originSceneLocation + forward * distance;
        rectTransform.localRotation = upRotation;
        circle.color = color;
    }

    protected virtual void setLineWidth(float width) => ((UICircleBorder)circle).Width = width;

    /// <summary>Dashes the outline; the outline is drawn again, as the dashes are gaps in its mesh.</summary>
    public void setDashConfig(float intervalDegrees, float gapPercent)
    {
        if (material == null) return;
        material.setDashConfig(intervalDegrees, gapPercent, 0f);
        circle.SetVerticesDirty();
    }

    public void disableDashes() => setDashConfig(1f, 0f);

    /// <summary>Forgets the shown angle, so the next update jumps straight to its target.</summary>
    public void clearRadiusAngle() => radiusAngle = null;
}

/// <summary>A ring coloured along its length from a gradient asset; the colour given to update tints that outline.</summary>
public class MultiColorRingHudElement : RingHudElement
{
    public MultiColorRingHudElement(Element? parent, Element? mountParent, bool supportDashes, float ringWidth, int ringSides, string gradientAssetPath, string name)
        : base(parent, mountParent, ringWidth, name, ring => ring.apply(new GradientCircleBorderProperties
        {
            width = ringWidth, sides = ringSides, gradientAssetPath = gradientAssetPath, materialPath = materialPathFor(supportDashes),
            shouldInstantiateMaterial = supportDashes,
        }))
    {
    }

    protected override void setLineWidth(float width) => ((UIMultiColorCircleBorder)circle).Width = width;
}
