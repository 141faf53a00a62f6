using System.Globalization;

namespace MatchBench;

/// <summary>What one load measured: every fixed step's wall time, the garbage collector's work and the sub-step timings.</summary>
public sealed class StepFigures
{
    public required string name;
    public required int vehicleCount;
    public required double simulatedSeconds;
    public required double wallSeconds;
    public required double[] stepMilliseconds;
    public required int gen0, gen1, gen2;

    /// <summary>The simulated seconds into the match of the steps in which a gen-2 collection happened.</summary>
    public required double[] gen2SimulatedSeconds;
    public required double gcPauseMilliseconds;

    /// <summary>
    /// The host's one settle of the heap after the first round's spawns: when (simulated seconds), how long and its
    /// collections, which the GC counts leave out (its pause is in the pause figure); null when none was asked.
    /// </summary>
    public required (double at, double milliseconds, int collections)? heapSettle;
    public required long allocatedBytes;
    public required string endedBy;

    /// <summary>Average milliseconds per step of the server's timed sub-steps.</summary>
    public required (double ai, double physics, double awareness, double locking) subSteps;

    /// <summary>The server's timings of the parts outside those four figures.</summary>
    public required RemainderParts remainderParts;

    /// <summary>The simulated seconds at the start that the "after warm-up" figures leave out: the code's tiering settles by then.</summary>
    public const double warmUpSeconds = 30;

    /// <summary>How many steps at the start are warm-up.</summary>
    public required int warmUpSteps;

    /// <summary>Processor time of the whole process while the match ran, and its largest resident set.</summary>
    public required double cpuSeconds;

    /// <summary>
    /// Processor time of the process before the match's first step (the runtime's start, the app's load, the match's
    /// start and the host's warm-up), and the wall time since the process started; 0 where the match shares its process.
    /// </summary>
    public required double startCpuSeconds;
    public required double startWallSeconds;
    public required long peakWorkingSetBytes;

    /// <summary>What of the resident memory the garbage collector had committed, and the Lua state's heap, at the match's end.</summary>
    public required long gcCommittedBytes;
    public long luaHeapBytes;

    /// <summary>
    /// The resident set at the match's end, and its proportional share (null where the system does not say): pages
    /// of the runtime's libraries that other processes map too count whole in the one and shared in the other.
    /// </summary>
    public required long workingSetBytes;
    public required long? proportionalSetBytes;

    /// <summary>
    /// Seconds spent inside the JIT while the match ran, on any thread (most of it the background thread that
    /// recompiles hot methods): work outside the step. It is wall time, so on a loaded machine it exceeds the
    /// processor time it took.
    /// </summary>
    public required double jitSeconds;

    /// <summary>Young collections the host asked for between frames on its own budget (part of the GC counts).</summary>
    public required int hostYoungCollections;

    /// <summary>
    /// In real time: the mean milliseconds per frame the engine's own frame took besides the server's frame and the
    /// back-end's sleep, and the seconds the back-end slept in all.
    /// </summary>
    public required double? engineFrameMilliseconds;
    public required double idleSeconds;

    /// <summary>In real time: the mean milliseconds per frame the server's frame spent sending state updates (part of the step figures).</summary>
    public required double? stateSendMilliseconds;

    /// <summary>In real time, where the system tells: the process's processor time by thread and by part of the main thread's frame.</summary>
    public string? processorShares;

    /// <summary>The first 16 hex digits of the SHA-256 of the match's result file text; a seeded match gives the same each run.</summary>
    public string? resultDigest;

    /// <summary>Wall seconds from the match's configurations to its server ready to step: its start and the host's warm-up.</summary>
    public double loadSeconds;

    /// <summary>How long the match took to load.</summary>
    public string loadRow() => string.Format(CultureInfo.InvariantCulture, "{0,-22} loaded in {1:F2} s (the match's start and the host's warm-up); the first steps {2} ms{3}", name,
        loadSeconds, string.Join(", ", stepMilliseconds.Take(3).Select(ms => ms.ToString("F2", CultureInfo.InvariantCulture))),
        startWallSeconds > 0
            ? string.Format(CultureInfo.InvariantCulture, "; before the first step the process ran {0:F2} s of processor time in {1:F2} s, and with them the match cost {2:F2} % of one core",
                startCpuSeconds, startWallSeconds, 100 * (startCpuSeconds + cpuSeconds) / Math.Max(startWallSeconds + wallSeconds, 1e-9))
            : "");

    /// <summary>What was written of the first steps' methods, when they were recorded.</summary>
    public string? firstStepMethods;

    /// <summary>The long sub-steps of the first steps, when they were asked for.</summary>
    public string? firstSteps;

    /// <summary>A seeded match's scores, kills, result digest and motion digest on one line, when a seed was given.</summary>
    public string? resultLine;

    /// <summary>The match's result as its result file would hold it, for a seeded run.</summary>
    public string? matchResult;

    /// <summary>The collections of the match as the runtime told them, when "--collection-log" asked for them.</summary>
    public string? collectionLog;

    /// <summary>With "--census": the middle generation by type after the settle's fourth young collection.</summary>
    public string? census;

    /// <summary>The per-sub-step table, when it was asked for.</summary>
    public required string? subStepTable;

    public static string header =>
        "load                    vehicles  simulated s   wall s   x real    steps   median ms   p99 ms   p99 warm   max ms   max at s   GC 0/1/2    GC pause ms   B/step";

    static double percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    public string row()
    {
        double[] sorted = [.. stepMilliseconds];
        Array.Sort(sorted);
        double[] warm = stepMilliseconds[warmUpSteps..];
        Array.Sort(warm);
        return string.Format(CultureInfo.InvariantCulture,
            "{0,-22} {1,9} {2,12:F1} {3,8:F2} {4,8:F1} {5,8} {6,11:F3} {7,8:F3} {8,10:F3} {9,8:F3} {10,10:F2} {11,10} {12,13:F1} {13,8}",
            name, vehicleCount, simulatedSeconds, wallSeconds, simulatedSeconds / Math.Max(wallSeconds, 1e-9), sorted.Length, percentile(sorted, 0.5),
            percentile(sorted, 0.99), percentile(warm, 0.99), sorted.Length == 0 ? 0 : sorted[^1],
            sorted.Length == 0 ? 0 : Array.IndexOf(stepMilliseconds, sorted[^1]) * simulatedSeconds / sorted.Length, $"{gen0}/{gen1}/{gen2}", gcPauseMilliseconds,
            sorted.Length == 0 ? 0 : allocatedBytes / sorted.Length);
    }

    /// <summary>What one match costs the machine: a share of one core and the resident memory of its process.</summary>
    public string machineRow() => string.Format(CultureInfo.InvariantCulture,
        "{0,-22} CPU {1:F1} % of one core ({2:F1} s over {3:F1} s of wall time; {11:F1} s inside the JIT, as wall time), peak RSS {4:F1} MB (at the end RSS {12:F1} MB, PSS {13}, GC heap committed {8:F1} MB, Lua heap {9:F1} MB); gen-2 collections at {5} simulated s; {10}{14}{6}; result {7}", name,
        100 * cpuSeconds / Math.Max(wallSeconds, 1e-9), cpuSeconds, wallSeconds, peakWorkingSetBytes / (1024.0 * 1024.0),
        gen2SimulatedSeconds.Length == 0 ? "no" : string.Join(", ", gen2SimulatedSeconds.Select(seconds => seconds.ToString("F1", CultureInfo.InvariantCulture))),
        engineFrameMilliseconds is { } frame
            ? string.Format(CultureInfo.InvariantCulture,
                "; the server's frame sends state updates for {2:F3} ms of it; engine frame besides the server's {0:F3} ms per frame, asleep {1:F1} % of the wall time",
                frame, 100 * idleSeconds / Math.Max(wallSeconds, 1e-9), stateSendMilliseconds ?? 0)
            : "",
        resultDigest ?? "none", gcCommittedBytes / (1024.0 * 1024.0), luaHeapBytes / (1024.0 * 1024.0),
        heapSettle is var (at, milliseconds, collections)
            ? string.Format(CultureInfo.InvariantCulture, "the heap settled at {0:F2} simulated s in {1:F1} ms ({2} collections, not counted in GC 0/1/2)", at, milliseconds, collections)
            : "the heap not settled",
        jitSeconds, workingSetBytes / (1024.0 * 1024.0),
        proportionalSetBytes is { } pss ? (pss / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB" : "unknown",
        hostYoungCollections > 0
            ? string.Format(CultureInfo.InvariantCulture, "; the host asked for {0} young collections between frames (counted in GC 0/1/2)", hostYoungCollections)
            : "");

    /// <summary>The figures a parent run adds up over its matches, on one line.</summary>
    public string summaryLine() => string.Format(CultureInfo.InvariantCulture, "MATCH {0:R} {1:R} {2:R} {3} {4} {5} {6:R} {7:R}", simulatedSeconds, wallSeconds, cpuSeconds,
        peakWorkingSetBytes, workingSetBytes, proportionalSetBytes ?? -1, startCpuSeconds, startWallSeconds);

    /// <summary>The server's own timed sub-steps per step, and what the step spends outside them.</summary>
    public string subStepRow() => string.Format(CultureInfo.InvariantCulture,
        "{0,-22} per step: AI {1:F3} ms, physics {2:F3} ms, awareness {3:F3} ms, locking {4:F3} ms, untimed remainder {5:F3} ms of {6:F3} ms; the match ended by {7}",
        name, subSteps.ai, subSteps.physics, subSteps.awareness, subSteps.locking, untimedMilliseconds(), meanStepMilliseconds(), endedBy);

    /// <summary>The parts of the untimed remainder by their own timings, and what is left untimed.</summary>
    public string remainderRow() => remainderParts.row(name, untimedMilliseconds());

    double meanStepMilliseconds() => stepMilliseconds.Length == 0 ? 0 : stepMilliseconds.Average();

    /// <summary>The mean step less the four sub-steps the server's performance metrics time.</summary>
    double untimedMilliseconds() => meanStepMilliseconds() - subSteps.ai - subSteps.physics - subSteps.awareness - subSteps.locking;
}
