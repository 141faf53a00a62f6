/*
 * Writes dash and gradient settings into materials under property names that the drawing code
 * reads back. UICircleBorder takes the dash values while building its ring, and UIGradientEffect
 * takes colours, direction, stretch, exponent and offset to tint vertices, so names and units must
 * agree on both sides.
 */
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>Settings of the HUD's dashed-circle material.</summary>
public static class DashMaterialExtension
{
    /// <summary>
    /// Angles stay in degrees here; UICircleBorder converts them to radians. An interval of 30 with
    /// a gap of 0.4 gives 12 dashes of 18 degrees each, while a gap or interval of 0 gives a solid
    /// ring.
    /// </summary>
    public static void setDashConfig(this Material material, float intervalDegrees, float gapPercent, float spinDegrees)
    {
        material.SetFloat("_DashGapPercent", gapPercent);
        material.SetFloat("_DashIntervalDegrees", intervalDegrees);
        material.SetFloat("_DashSpinDegrees", spinDegrees);
    }
}

/// <summary>Settings of the HUD's gradient material.</summary>
public static class GradientMaterialExtension
{
    /// <summary>
    /// UIGradientEffect leaves the mesh untouched when the material lacks this property.
    /// </summary>
    public const string startColorProperty = "_GradientStartColor";
    public const string endColorProperty = "_GradientEndColor";
    public const string directionProperty = "_GradientDirection";
    public const string stretchProperty = "_GradientStretch";
    public const string exponentProperty = "_GradientExponent";
    public const string offsetProperty = "_GradientOffset";

    public static void setGradientConfig(this Material material, in GradientConfig config)
    {
        material.SetColor(startColorProperty, config.startColor);
        material.SetColor(endColorProperty, config.endColor);
        float radians = config.spin * MathF.PI / 180f;
        // Stores the spin as a unit vector: 0 degrees gives (1, 0), left to right, and 90 gives
        // about (0, 1), upwards.
        material.SetVector(directionProperty, new Vector4(MathF.Cos(radians), MathF.Sin(radians), 0, 0));
        material.SetFloat("_GradientRadialFactor", config.radialFactor);
        material.SetFloat("_GradientMirrorFactor", config.mirrorFactor);
        material.SetFloat(exponentProperty, config.exponent);
        material.SetFloat(stretchProperty, config.stretch);
        material.SetFloat(offsetProperty, config.offset);
        material.SetFloat("_IgnoreImageRGB", config.ignoreImageRgbPercent);
        material.SetVector("_CenterOffset", new Vector4(config.centerOffset.X, config.centerOffset.Y, 0, 0));
    }
}
