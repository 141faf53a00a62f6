using System.Globalization;
using System.Runtime.CompilerServices;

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

    // The line is written where it lies (on the stack; the handler rents a pooled buffer for a long name) and logged as
    // lent text: a respawn's ground measurement logs one at every spawn, which made its pieces, their join and the console's.
    static void logIfSlow(string name, float start, float minMsToLog)
    {
        float elapsedMs = (secondsSinceStartup() - start) * 1000f;
        if (!(elapsedMs >= minMsToLog)) return;
        var line = new DefaultInterpolatedStringHandler(0, 0, CultureInfo.InvariantCulture, stackalloc char[256]);
        line.AppendLiteral("Measure immediate: ");
        line.AppendFormatted(name);
        line.AppendLiteral(": ");
        // The milliseconds written as characters first: the handler's generic number write boxes the number where
        // the runtime library's precompiled code is not taken and it runs unoptimised.
        Span<char> milliseconds = stackalloc char[11];
        ((int)elapsedMs).TryFormat(milliseconds, out int digits, default, CultureInfo.InvariantCulture);
        line.AppendFormatted((ReadOnlySpan<char>)milliseconds[..digits]);
        line.AppendLiteral("ms");
        Engine.Debug.LogText(line.Text);
        line.Clear();
    }

    // Wall-clock seconds since start-up as a 32-bit float, so an operation shorter than a millisecond measures 0.
    static float secondsSinceStartup() => Engine.Time.realtimeSinceStartup;
}
