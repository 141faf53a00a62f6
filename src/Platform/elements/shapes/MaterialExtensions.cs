using System.Numerics;
using Engine;

namespace Platform;

/// <summary>Settings of the HUD's dashed-circle material.</summary>
public static class DashMaterialExtension
{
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
    public const string startColorProperty = "_GradientStartColor";
    public const string endColorProperty = "_GradientEndColor";
    public const string directionProperty = "_GradientDirection";
    public const string stretchProperty = "_GradientStretch";
    public const string exponentProperty = "_GradientExponent";
    public const string offsetProperty = "_GradientOffset";

    public static void setGradientConfig(this Material material, Color startColor, Color endColor, float spin, float stretch, float exponent,
        float offset, float radialFactor, float ignoreImageRgbPercent, float mirrorFactor, float centerOffsetX, float centerOffsetY)
    {
        material.SetColor(startColorProperty, startColor);
        material.SetColor(endColorProperty, endColor);
        float radians = spin * MathF.PI / 180f;
        material.SetVector(directionProperty, new Vector4(MathF.Cos(radians), MathF.Sin(radians), 0, 0));
        material.SetFloat("_GradientRadialFactor", radialFactor);
        material.SetFloat("_GradientMirrorFactor", mirrorFactor);
        material.SetFloat(exponentProperty, exponent);
        material.SetFloat(stretchProperty, stretch);
        material.SetFloat(offsetProperty, offset);
        material.SetFloat("_IgnoreImageRGB", ignoreImageRgbPercent);
        material.SetVector("_CenterOffset", new Vector4(centerOffsetX, centerOffsetY, 0, 0));
    }
}
