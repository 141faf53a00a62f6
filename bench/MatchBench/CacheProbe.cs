using System.Diagnostics;
using System.Globalization;

namespace MatchBench;

/// <summary>
/// "--cache-probe": what a frame's sleep costs the work after it on this machine, apart from any match. The same
/// piece of work (one pass of dependent reads over a chain of cache lines spread through a block of memory, in an
/// order the prefetcher cannot guess) is timed back to back and after sleeps of the given lengths; the medians show
/// whether the caches the work left warm are still there when the thread wakes up. A real-time server sleeps about
/// 16 ms a frame, so its step pays this for every line it touches.
/// </summary>
public static class CacheProbe
{
    const int lineBytes = 64;
    const int rounds = 200;
    static readonly int[] blockKilobytes = [256, 1024, 4096];
    static readonly int[] sleepMilliseconds = [0, 1, 4, 16];

    public static int run()
    {
        Console.WriteLine("the same dependent walk over a block of memory, back to back and after a sleep (median of " + rounds + " walks)");
        foreach (int kilobytes in blockKilobytes)
        {
            int[] chain = chainOver(kilobytes * 1024 / lineBytes);
            long sink = 0;
            for (int i = 0; i < 20; i++) sink += walk(chain);
            var row = new List<string>();
            foreach (int sleep in sleepMilliseconds)
            {
                var (median, partSink) = medianWalk(chain, sleep);
                sink += partSink;
                row.Add(string.Format(CultureInfo.InvariantCulture, sleep == 0 ? "back to back {0:F3} ms" : "after {1} ms asleep {0:F3} ms", median, sleep));
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5} KB: {1}{2}", kilobytes, string.Join(", ", row), sink == long.MinValue ? "." : ""));
        }

        return 0;
    }

    /// <summary>One int a cache line, each holding the index of the next line to read: every line once, in a shuffled order.</summary>
    static int[] chainOver(int lines)
    {
        const int stride = lineBytes / sizeof(int);
        var order = new int[lines];
        for (int i = 0; i < lines; i++) order[i] = i;
        new Random(85).Shuffle(order);
        var chain = new int[lines * stride];
        for (int i = 0; i < lines; i++) chain[order[i] * stride] = order[(i + 1) % lines] * stride;
        return chain;
    }

    static long walk(int[] chain)
    {
        int at = 0;
        long sum = 0;
        for (int i = chain.Length / (lineBytes / sizeof(int)); i > 0; i--)
        {
            at = chain[at];
            sum += at;
        }

        return sum;
    }

    static (double median, long sink) medianWalk(int[] chain, int sleepMilliseconds)
    {
        var times = new double[rounds];
        long sink = 0;
        for (int r = 0; r < rounds; r++)
        {
            if (sleepMilliseconds > 0) Thread.Sleep(sleepMilliseconds);
            long started = Stopwatch.GetTimestamp();
            sink += walk(chain);
            times[r] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        Array.Sort(times);
        return (times[rounds / 2], sink);
    }
}
