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

    static void logIfSlow(string name, float start, float minMsToLog)
    {
        float elapsedMs = (secondsSinceStartup() - start) * 1000f;
        if (elapsedMs >= minMsToLog) Engine.Debug.Log("Measure immediate: " + name + ": " + ((int)elapsedMs).ToString(CultureInfo.InvariantCulture) + "ms");
    }

    // Wall-clock seconds since start-up as a 32-bit float, so an operation shorter than a millisecond measures 0.
    static float secondsSinceStartup() => Engine.Time.realtimeSinceStartup;
}
