using System.Numerics;

namespace Platform;

/// <summary>
/// The 7-bit varint of the wire formats: the value as unsigned, 7 bits per byte, lowest group first, the top bit
/// set on every byte but the last; a negative value takes five bytes.
/// </summary>
public static class Varint
{
    /// <summary>How many bytes <see cref="write"/> takes for the value.</summary>
    public static int size(int value) => (31 - BitOperations.LeadingZeroCount((uint)value | 1)) / 7 + 1;

    /// <summary>Writes the value at the start of <paramref name="destination"/> and returns the bytes taken.</summary>
    public static int write(Span<byte> destination, int value)
    {
        uint v = (uint)value;
        int count = 0;
        while (v >= 0x80)
        {
            destination[count++] = (byte)(v | 0x80);
            v >>= 7;
        }
        destination[count++] = (byte)v;
        return count;
    }
}
