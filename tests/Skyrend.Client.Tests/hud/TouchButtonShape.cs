/*
 * Turns a button's anchor, pivot and offset into its centre and half sizes in canvas units, so
 * that layout tests can check that buttons stay on the canvas and clear of one another.
 */
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The area a laid-out touch button covers on a canvas of scale 1: a disc, or a box when the settings give a width.</summary>
public readonly record struct TouchButtonShape(float x, float y, float radius, float? width)
{
    public static TouchButtonShape of(CustomizableHudButtonSettings settings, float canvasWidth, float canvasHeight)
    {
        float w = settings.width ?? settings.diameter;
        // The pivot shifts the centre: anchor 1 on a 1000 wide canvas, position -20, pivot 1 and
        // size 100 give 1000 - 20 - 50 = 930, so the right edge is at 980.
        float x = settings.anchorX * canvasWidth + settings.positionX - (settings.pivotX - 0.5f) * w;
        float y = settings.anchorY * canvasHeight + settings.positionY - (settings.pivotY - 0.5f) * settings.diameter;
        return new TouchButtonShape(x, y, settings.diameter / 2f, settings.width);
    }

    float halfWidth => width is float w ? w / 2f : radius;

    public bool liesWithin(float canvasWidth, float canvasHeight) =>
        x - halfWidth >= 0f && x + halfWidth <= canvasWidth && y - radius >= 0f && y + radius <= canvasHeight;

    public bool overlaps(TouchButtonShape other)
    {
        // The 1e-3 margin lets buttons that just touch count as apart despite rounding.
        if (width == null && other.width == null) return MathF.Sqrt((x - other.x) * (x - other.x) + (y - other.y) * (y - other.y)) < radius + other.radius - 1e-3f;
        if (width != null && other.width != null)
            return MathF.Abs(x - other.x) < halfWidth + other.halfWidth - 1e-3f && MathF.Abs(y - other.y) < radius + other.radius - 1e-3f;
        var (box, disc) = width != null ? (this, other) : (other, this);
        // Clamping the disc's centre to the box gives the box's nearest point; a centre inside the
        // box gives distance 0.
        float nearestX = Math.Clamp(disc.x, box.x - box.halfWidth, box.x + box.halfWidth);
        float nearestY = Math.Clamp(disc.y, box.y - box.radius, box.y + box.radius);
        return MathF.Sqrt((disc.x - nearestX) * (disc.x - nearestX) + (disc.y - nearestY) * (disc.y - nearestY)) < disc.radius - 1e-3f;
    }
}
