using Engine;

namespace Platform;

public static partial class UnityExtensions
{
    /// <summary>The highlight colour of the inspection overlays and AI debug displays.</summary>
    public static readonly Color orangeColor = new(1f, 0.5f, 0f, 1f);

    /// <summary>As <see cref="StringExtensions.toColorFromHex"/>.</summary>
    public static Color colorFromHex(this string hex, float alpha) => hex.toColorFromHex(alpha);

    /// <summary>A colour from 0–255 components (not clamped), opaque.</summary>
    public static Color colorFrom255(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public static Color colorFrom255(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color grayFrom255(int brightness) => colorFrom255(brightness, brightness, brightness);

    public static Color buildGray255(int brightness) => grayFrom255(brightness);

    public static Color buildGray(float brightness, float alpha) => new(brightness, brightness, brightness, alpha);

    public static Color withAlpha(this Color c, float alpha) => new(c.r, c.g, c.b, alpha);

    public static Color withAlpha255(this Color c, int alpha) => new(c.r, c.g, c.b, alpha / 255f);

    public static Color multiplyAlpha(this Color c, float factor) => new(c.r, c.g, c.b, c.a * factor);

    /// <summary>Red, green and blue scaled; alpha unchanged.</summary>
    public static Color multiplyRgb(this Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    /// <summary>Each channel interpolated with <paramref name="percent"/> clamped to [0, 1].</summary>
    public static Color lerp(this Color c, Color to, float percent)
    {
        float t = Math.Clamp(percent, 0f, 1f);
        return new Color(c.r + (to.r - c.r) * t, c.g + (to.g - c.g) * t, c.b + (to.b - c.b) * t, c.a + (to.a - c.a) * t);
    }

    /// <summary>As <see cref="lerp(Color, Color, float)"/>, then red, green and blue scaled to unit length (black when not above 1e-5).</summary>
    public static Color lerpNormalized(this Color c, Color to, float percent)
    {
        Color mixed = c.lerp(to, percent);
        float length = rgbLength(mixed);
        return length > normalizeGuard ? rgbDividedBy(mixed, length) : new Color(0f, 0f, 0f, mixed.a);
    }

    /// <summary>Red, green and blue scaled to unit length; white when shorter than 1e-5. Alpha unchanged.</summary>
    public static Color normalizedRgb(this Color colour)
    {
        float length = rgbLength(colour);
        return length < normalizeGuard ? new Color(1f, 1f, 1f, colour.a) : rgbDividedBy(colour, length);
    }

    static float rgbLength(Color c) => MathF.Sqrt(c.r * c.r + c.g * c.g + c.b * c.b);

    static Color rgbDividedBy(Color c, float length) => new(c.r / length, c.g / length, c.b / length, c.a);
}
