using System.Globalization;
using Engine;

namespace Platform;

/// <summary>Parsing of the colour texts delivered by the Lua app.</summary>
public static class StringExtensions
{
    /// <summary>
    /// Parses "RRGGBB" or "RRGGBBAA" hexadecimal digits, with an optional leading "#". Six digits take
    /// <paramref name="alpha"/> unchanged; eight take the alpha from the text.
    /// </summary>
    public static Color toColorFromHex(this string hex, float alpha)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string digits = (hex.StartsWith('#') ? hex[1..] : hex).ToLowerInvariant();
        if (digits.Length != 6 && digits.Length != 8) throw new FormatException("Malformed hex color: " + hex);
        float r = channel(digits, 0), g = channel(digits, 2), b = channel(digits, 4);
        float a = digits.Length == 8 ? channel(digits, 6) : alpha;
        return new Color(r, g, b, a);
    }

    // AllowHexSpecifier alone: no sign, no spaces, no prefix.
    static float channel(string digits, int start) =>
        int.Parse(digits.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
}
