using System.Buffers.Binary;
using System.Globalization;

namespace Platform;

/// <summary>Identifier and random-text generation and the compact duration texts of the HUD.</summary>
public static class Utils
{
    const string alphaNumeric = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>"0" to "9", "a" to "z", "A" to "Z", in that order.</summary>
    public static readonly IReadOnlyList<char> alphaNumericCharacters = alphaNumeric.ToCharArray();

    /// <summary>The alphanumeric characters followed by "_", "-", "." and ",".</summary>
    public static readonly IReadOnlyList<char> defaultRandomCharacters = (alphaNumeric + "_-.,").ToCharArray();

    /// <summary>
    /// The first 8 bytes of a new random (version 4) UUID in its little-endian field order, read as a little-endian
    /// 64-bit integer. The version nibble lands in the top four bits (0100), so every value is positive, at least
    /// 2^62 and below 2^62 + 2^60.
    /// </summary>
    public static long generateInt64Guid()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        return BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }

    /// <summary>The first 16 of the 32 lower-case hexadecimal digits of a new random UUID; the 13th is always "4".</summary>
    public static string randomString() => Guid.NewGuid().ToString("N")[..16];

    /// <summary>
    /// A duration in seconds for display. Condensed: "d:h:m:ss", "h:m:ss" or "m:ss", only the seconds padded.
    /// Long: the two largest units, "2d 5h", "1h 0m", "5m 3s" or "42s".
    /// </summary>
    public static string localizeDuration(float duration, bool condensed)
    {
        int days = (int)Math.Truncate((double)duration / 60.0 / 60.0 / 24.0);
        float remaining = duration - days * 86400f;
        int hours = (int)Math.Truncate((double)remaining / 60.0 / 60.0);
        remaining -= hours * 3600f;
        int minutes = (int)Math.Truncate((double)remaining / 60.0);
        int seconds = (int)MathF.Floor(remaining - minutes * 60);

        CultureInfo c = CultureInfo.InvariantCulture;
        if (condensed)
        {
            string secondsText = (seconds <= 9 ? "0" : "") + seconds.ToString(c);
            if (days >= 1) return string.Create(c, $"{days}:{hours}:{minutes}:{secondsText}");
            if (hours >= 1) return string.Create(c, $"{hours}:{minutes}:{secondsText}");
            return string.Create(c, $"{minutes}:{secondsText}");
        }
        if (days >= 1) return string.Create(c, $"{days}d {hours}h");
        if (hours >= 1) return string.Create(c, $"{hours}h {minutes}m");
        if (minutes >= 1) return string.Create(c, $"{minutes}m {seconds}s");
        return string.Create(c, $"{seconds}s");
    }
}
