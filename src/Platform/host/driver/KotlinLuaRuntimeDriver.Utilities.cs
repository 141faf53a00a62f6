using System.Globalization;
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>An empty object the benchmark allocates, so that its score reflects allocation speed too.</summary>
public sealed class NativePerformanceScoreHelper
{
}

// ----- Client utilities for the Lua app: benchmark score, garbage collection, screen resolutions -----
public sealed partial class KotlinLuaRuntimeDriver
{
    /// <summary>How long the benchmark runs, in process-clock seconds.</summary>
    public const double performanceScoreWindow = 0.05;

    /// <summary>
    /// Thousands of passes of a fixed workload (rotations, vectors, strings, small allocations) per second, measured
    /// over a fixed 0.05 s whatever the device speed; the app picks quality settings by it.
    /// </summary>
    public static int calculateNativePerformanceScore()
    {
        double start = ProcessTime.seconds;
        int count = 0;
        float sink = 0;
        while (ProcessTime.seconds - start < performanceScoreWindow)
        {
            sink += performanceScorePass();
            count++;
        }
        GC.KeepAlive(sink);
        return performanceScoreForPasses(count);
    }

    /// <summary>The score of a run of <paramref name="passes"/> passes: passes per 0.05 s in thousands per second, halves to even.</summary>
    public static int performanceScoreForPasses(int passes) => (int)MathF.Round((float)(passes / performanceScoreWindow / 1000));

    static float performanceScorePass()
    {
        var vectors = new List<Vector3>();
        var strings = new List<string>();
        Quaternion q = Quaternion.Identity;
        int a = 10, b = 20;
        float sx = 0, sy = 0, sz = 0;
        while (b != 10)
        {
            GC.KeepAlive(new NativePerformanceScoreHelper());
            q *= Rotations.Euler(0, b, a);
            Vector3 f = q.forward();
            sx += 5 * f.X;
            sy += 5 * f.Y;
            sz += 5 * f.Z;
            vectors.Add(new Vector3(sx, sy, sz));
            strings.Add(string.Format(CultureInfo.InvariantCulture, "doStuff={0}:{1}", sx, q.Y));
            a++;
            b--;
        }
        GC.KeepAlive(new NativePerformanceScoreHelper());
        vectors.Add(new Vector3(sx + vectors.Count + strings.Count, sy, sz));
        float total = 0;
        foreach (Vector3 v in vectors) total += v.Length();
        foreach (string s in strings) total += s.Length;
        return total;
    }

    /// <summary>A full, timed collection of the managed heap.</summary>
    public static void GcCollect()
    {
        double start = ProcessTime.seconds;
        GC.Collect();
        Debug.Log("GC.Collect: " + ((ProcessTime.seconds - start) * 1000).ToString("0.0", CultureInfo.InvariantCulture) + "ms");
    }

    public static void GcWaitForPendingFinalizers() => GC.WaitForPendingFinalizers();

    public static int getResolutionCount() => Screen.resolutions.Count;

    /// <summary>The supported resolution at that index; all zero outside the list.</summary>
    public static Resolution getResolution(int index)
    {
        IReadOnlyList<Resolution> all = Screen.resolutions;
        return index >= 0 && index < all.Count ? all[index] : default;
    }
}
