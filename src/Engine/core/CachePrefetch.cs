using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to fetch an object's memory into its cache ahead of use, without waiting for it. Fetched
/// side by side, many objects cost about one trip to main memory instead of one each, which a chain of reads that
/// each need the one before it pays. Only a hint: it changes no value, and on a processor without the instruction
/// it does nothing.
/// </summary>
public static class CachePrefetch
{
    const int lineBytes = 64;

    /// <summary>The cache lines of the first <paramref name="bytes"/> of <paramref name="value"/>, from its header on.</summary>
    public static unsafe void lines(object? value, int bytes)
    {
        if (value == null || !Sse.IsSupported) return;
        // The reference is the object's address; the collector may move the object after this read, which makes the
        // hint miss but touches nothing (a prefetch never faults).
        byte* start = (byte*)(Unsafe.As<object, nint>(ref value) & ~(nint)(lineBytes - 1));
        for (int offset = 0; offset < bytes; offset += lineBytes) Sse.Prefetch1(start + offset);
    }
}
