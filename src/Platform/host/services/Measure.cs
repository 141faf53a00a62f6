using System.Buffers;
using System.Globalization;

namespace Platform;

/// <summary>Times an operation and logs it when it is slow.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="logic"/> once and logs its duration when it took at least <paramref name="minMsToLog"/> milliseconds.</summary>
    public static void measureImmediate(string name, Action logic, float minMsToLog)
    {
        float start = secondsSinceStartup();
        logic();
        logIfSlow(name, start, minMsToLog);
    }

    /// <summary>As <see cref="measureImmediate"/> for a function, returning its result.</summary>
    public static T measureImmediateWithResult<T>(string name, Func<T> logic, float minMsToLog)
    {
        float start = secondsSinceStartup();
        T result = logic();
        logIfSlow(name, start, minMsToLog);
        return result;
    }

    const string lineStart = "Measure immediate: ";

    // The line is written where it lies (on the stack, or in a pooled buffer for a long name) and logged as lent text:
    // a respawn's ground measurement logs one at every spawn, which made its pieces, their join and the console's.
    static void logIfSlow(string name, float start, float minMsToLog)
    {
        float elapsedMs = (secondsSinceStartup() - start) * 1000f;
        if (!(elapsedMs >= minMsToLog)) return;
        int longest = lineStart.Length + name.Length + ": ".Length + 11 + "ms".Length;
        char[]? pooled = longest > 256 ? ArrayPool<char>.Shared.Rent(longest) : null;
        Span<char> line = pooled ?? stackalloc char[256];
        try
        {
            lineStart.CopyTo(line);
            int written = lineStart.Length;
            name.CopyTo(line[written..]);
            written += name.Length;
            ": ".CopyTo(line[written..]);
            written += 2;
            ((int)elapsedMs).TryFormat(line[written..], out int digits, default, CultureInfo.InvariantCulture);
            written += digits;
            "ms".CopyTo(line[written..]);
            Engine.Debug.LogText(line[..(written + 2)]);
        }
        finally
        {
            if (pooled != null) ArrayPool<char>.Shared.Return(pooled);
        }
    }

    // Wall-clock seconds since start-up as a 32-bit float, so an operation shorter than a millisecond measures 0.
    static float secondsSinceStartup() => Engine.Time.realtimeSinceStartup;
}
