using System.Globalization;
using Benchmarks.Shared;

namespace FrameBench;

/// <summary>
/// The process's processor time split by who spent it: the main thread (the frame's own work and its GL calls), the
/// software rasteriser's threads (Mesa's llvmpipe names them "llvmpipe-N"), the local match's server thread and the rest, from Linux's per-thread
/// scheduler figures. Per-frame processor time holds on a loaded machine where wall time does not, so these say what
/// an effect costs. Zeros where the system has no such figures.
/// </summary>
internal readonly record struct ThreadTimes(long mainNanoseconds, long rasteriserNanoseconds, long serverNanoseconds, long otherNanoseconds, int rasteriserThreads)
{
    /// <summary>Every thread's time so far, summed by kind.</summary>
    public static ThreadTimes read()
    {
        if (!ProcessThreads.available) return default;
        int mainId = ProcessThreads.currentTaskId();
        long main = 0, rasteriser = 0, server = 0, other = 0;
        int rasteriserThreads = 0;
        foreach (var (id, (name, nanoseconds)) in ProcessThreads.read())
        {
            if (id == mainId) main += nanoseconds;
            else if (isRasteriserThread(name))
            {
                rasteriser += nanoseconds;
                rasteriserThreads++;
            }
            else if (name == Skyrend.LocalMatchServerWorld.threadName) server += nanoseconds;
            else other += nanoseconds;
        }

        return new(main, rasteriser, server, other, rasteriserThreads);
    }

    /// <summary>Mesa's rasteriser threads: llvmpipe's "llvmpipe-N" and softpipe's or swrast's workers by the same prefix.</summary>
    internal static bool isRasteriserThread(string threadName) => threadName.StartsWith("llvmpipe", StringComparison.Ordinal);

    public static ThreadTimes operator -(ThreadTimes after, ThreadTimes before) =>
        new(after.mainNanoseconds - before.mainNanoseconds, after.rasteriserNanoseconds - before.rasteriserNanoseconds,
            after.serverNanoseconds - before.serverNanoseconds, after.otherNanoseconds - before.otherNanoseconds, after.rasteriserThreads);

    /// <summary>
    /// One line: each kind's processor milliseconds a frame over the pass's frames and its cores over the wall time,
    /// the main thread's median and p99 a frame, and the frame a quiet machine cannot beat: the main thread's time with
    /// the rasteriser's spread over all its threads.
    /// </summary>
    public string row(FrameFigures pass, double wallSeconds)
    {
        int frames = pass.frameMilliseconds.Length;
        (double mainMedian, double mainP99) = pass.mainThreadPercentiles;
        double perFrame(long nanoseconds) => nanoseconds / 1e6 / Math.Max(1, frames);
        double cores(long nanoseconds) => nanoseconds / 1e9 / Math.Max(wallSeconds, 1e-9);
        return string.Format(CultureInfo.InvariantCulture,
            "processor time a frame in the full pass: main thread {0:F2} ms ({1:F2} cores; median {2:F2}, p99 {3:F2} ms), rasteriser's {4} threads {5:F2} ms ({6:F2} cores), the server's thread {7:F2} ms ({8:F2} cores), other threads {9:F2} ms ({10:F2} cores); floor of a quiet frame {11:F2} ms",
            perFrame(mainNanoseconds), cores(mainNanoseconds), mainMedian, mainP99, rasteriserThreads, perFrame(rasteriserNanoseconds), cores(rasteriserNanoseconds),
            perFrame(serverNanoseconds), cores(serverNanoseconds), perFrame(otherNanoseconds), cores(otherNanoseconds),
            mainMedian + perFrame(rasteriserNanoseconds) / Math.Max(1, rasteriserThreads));
    }
}
