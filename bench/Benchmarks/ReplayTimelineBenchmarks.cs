using BenchmarkDotNet.Attributes;
using Platform;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// The replay timeline of a synthetic 10-minute match of 16 aircraft recorded at 30 Hz with 100 kills, each aircraft's
/// updates sent as a recording server sends them, mostly as diffs (one whole update every 10 s): the one-pass build
/// against the long scan it replaces. Goal: the one-pass build under 20 ms and at least ten times faster.
/// </summary>
[MemoryDiagnoser]
public class ReplayTimelineBenchmarks
{
    ReplayState replay = null!;

    [GlobalSetup]
    public void setUp()
    {
        Engine.Debug.writeToConsole = false;
        replay = SyntheticReplays.match(aircraftCount: 16, seconds: 600f, hertz: 30f, killCount: 100, seed: 1, wholeEvery: 300);
    }

    [Benchmark(Baseline = true)]
    public int scan()
    {
        var (learn, types) = SyntheticReplays.typeMap();
        return ReplayTimeline.collectByScan(replay, null, learn, types).entries.Count;
    }

    [Benchmark]
    public int onePass()
    {
        var (learn, types) = SyntheticReplays.typeMap();
        return ReplayTimeline.collect(replay, null, learn, types).entries.Count;
    }
}
