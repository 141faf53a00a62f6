using Benchmarks.Shared;
using System.Globalization;
using System.Text;

namespace MatchBench;

/// <summary>
/// Where a real-time match's processor time goes: the main thread's time in each part of the frame (read from the
/// thread's own processor clock around each part), and every other thread's time by name (from Linux's per-thread
/// scheduler figures), over the same stretch. Nothing where the system has neither.
/// </summary>
public sealed class ProcessorShares
{
    readonly Dictionary<int, (string name, long nanoseconds)> threadsAtStart;
    readonly TimeSpan processAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    readonly int mainTaskId = ProcessThreads.currentTaskId();
    long engineFrameNanoseconds, serverFrameNanoseconds, benchNanoseconds;
    long frames;
    long mark;

    public ProcessorShares()
    {
        threadsAtStart = ProcessThreads.read();
        mark = threadNanoseconds();
    }

    /// <summary>
    /// Whether this system gives the figures at all. Looked up once: each part of every frame reads the clock, and a
    /// file lookup there (a system call each time) was a measurable share of the very time it measured.
    /// </summary>
    public static bool available => ProcessThreads.available;

    /// <summary>Before the engine's frame: what the main thread did since the last part is the bench's own bookkeeping.</summary>
    public void beginEngineFrame() => benchNanoseconds += lap();

    /// <summary>After the engine's frame (its end asks for the host's young collections and sleeps for the frame rate).</summary>
    public void endEngineFrame() => engineFrameNanoseconds += lap();

    /// <summary>Before the server's frame.</summary>
    public void beginServerFrame() => benchNanoseconds += lap();

    /// <summary>After the server's frame.</summary>
    public void endServerFrame()
    {
        serverFrameNanoseconds += lap();
        frames++;
    }

    long lap()
    {
        long now = threadNanoseconds();
        long spent = now - mark;
        mark = now;
        return spent;
    }

    /// <summary>
    /// One line: the process's processor time over the wall time, split into the main thread's parts and the
    /// other threads by name, largest first, each as a share of one core. The main thread's parts are what its own
    /// clock ran through each part; what it ran outside them all (before the first frame's mark, say) is "elsewhere".
    /// </summary>
    public string row(string name, double wallSeconds)
    {
        var others = new Dictionary<string, long>(StringComparer.Ordinal);
        long mainTotal = 0, living = 0;
        foreach (var (id, (threadName, nanoseconds)) in ProcessThreads.read())
        {
            long spent = nanoseconds - (threadsAtStart.TryGetValue(id, out var start) && start.name == threadName ? start.nanoseconds : 0);
            living += spent;
            if (id == mainTaskId)
            {
                mainTotal = spent;
                continue;
            }

            others[threadName] = others.GetValueOrDefault(threadName) + spent;
        }

        // A thread that ended meanwhile (the runtime's background compiler leaves after a quiet spell and comes back
        // as a new thread) is only in the process's own total, which counts in the system's 10 ms ticks.
        long process = (long)((System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - processAtStart).TotalMilliseconds * 1e6);
        long ended = Math.Max(0, process - living);
        double share(long nanoseconds) => 100 * nanoseconds / 1e9 / Math.Max(wallSeconds, 1e-9);
        double perFrame(long nanoseconds) => frames == 0 ? 0 : nanoseconds / 1e6 / frames;
        long mainOther = mainTotal - engineFrameNanoseconds - serverFrameNanoseconds - benchNanoseconds;
        var text = new StringBuilder();
        text.Append(string.Format(CultureInfo.InvariantCulture,
            "{0,-22} processor time by thread, % of one core: main thread {1:F2} (server's frame {2:F2}, {3:F3} ms per frame; engine frame with its collections and sleep {4:F2}, {5:F3} ms per frame; the bench's own {6:F2}; elsewhere {7:F2})",
            name, share(mainTotal), share(serverFrameNanoseconds), perFrame(serverFrameNanoseconds), share(engineFrameNanoseconds), perFrame(engineFrameNanoseconds),
            share(benchNanoseconds), share(mainOther)));
        foreach (var (threadName, nanoseconds) in others.OrderByDescending(pair => pair.Value).ThenBy(pair => pair.Key, StringComparer.Ordinal))
        {
            if (nanoseconds <= 0) continue;
            text.Append(string.Format(CultureInfo.InvariantCulture, ", \"{0}\" {1:F2}", threadName, share(nanoseconds)));
        }

        text.Append(string.Format(CultureInfo.InvariantCulture, ", threads that ended meanwhile {0:F2}; in all {1:F2}", share(ended), share(Math.Max(process, living))));

        return text.ToString();
    }

    /// <summary>The calling thread's processor time in nanoseconds (0 where the clock is missing): the main thread's, as every part is timed there.</summary>
    static long threadNanoseconds() => available ? Engine.ThreadCpuClock.nanoseconds() : 0;
}
