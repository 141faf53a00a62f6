/*
 * Packs a floating-point Color into four bytes and compares such colours by value. Converting from
 * Color is implicit and runs each channel through ToByte. Going back takes an explicit ToColor,
 * which cannot restore what clamping and rounding lost.
 */
namespace Engine;

/// <summary>A colour of four bytes, as UI vertices carry it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Each channel clamped to [0, 1], times 255, rounded half to even.</summary>
    public static Color32 FromColor(Color color) => new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    static byte ToByte(float channel)
    {
        // Negated because comparisons with NaN are false; a plain channel <= 0 would let it
        // through to the cast.
        if (!(channel > 0)) return 0; // NaN too
        if (channel >= 1) return 255;
        // Only values strictly between 0 and 1 get here, so the result fits a byte: 0.5 gives
        // 127.5, which rounds to 128.
        return (byte)MathF.Round(channel * 255f, MidpointRounding.ToEven);
    }

    public static implicit operator Color32(Color color) => FromColor(color);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
