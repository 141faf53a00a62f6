using System.Numerics;
using Engine;

namespace Platform;

/// <summary>
/// One setting of the HUD's gradient material: the colours it runs between, its spin in degrees, its stretch about
/// the centre, exponent and offset, and the radial, mirrored and image-colour shares (0 for a plain straight gradient).
/// </summary>
public readonly record struct GradientConfig(Color startColor, Color endColor, float spin)
{
    public float stretch { get; init; } = 1f;
    public float exponent { get; init; } = 1f;
    public float offset { get; init; }
    public float radialFactor { get; init; }
    public float ignoreImageRgbPercent { get; init; }
    public float mirrorFactor { get; init; }
    public Vector2 centerOffset { get; init; }
}
