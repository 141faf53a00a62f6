namespace Skyrend;

/// <summary>
/// A 64-bit summary of the target ids a map holds, a bit for each id modulo 64: a walk over many targets that looks
/// each one up in a map of a few entries passes over a target whose bit is clear without its look-up, since the map
/// surely holds none for it.
/// </summary>
internal static class TargetIdBits
{
    static ulong bitOf(int targetId) => 1UL << (targetId & 63);

    /// <summary>The bits of every id the map holds.</summary>
    public static ulong of<TValue>(Dictionary<int, TValue> map)
    {
        ulong bits = 0;
        foreach (var entry in map) bits |= bitOf(entry.Key);
        return bits;
    }

    /// <summary>Whether a map summed up in <paramref name="bits"/> may hold the id: false only when it surely holds none.</summary>
    public static bool mayHold(ulong bits, int targetId) => (bits & bitOf(targetId)) != 0;
}
