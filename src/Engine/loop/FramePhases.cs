using System.Diagnostics;

namespace Engine;

/// <summary>The parts of a frame that the phase clock tells apart; <see cref="other"/> is whatever no mark covers.</summary>
public enum FramePhase
{
    other,
    server,
    clientUpdate,
    hud,
    sceneDraw,
    shadows,
    reflection,
    postProcessing,
    present,
}

/// <summary>What one phase cost the main thread since the clock started: wall time, processor time and bytes.</summary>
public readonly record struct FramePhaseTotals(double wallMilliseconds, double cpuMilliseconds, long allocatedBytes);

/// <summary>
/// The main thread's frame split by phase, for the frame benchmark. Marks nest: entering a phase pauses the one
/// around it, so each phase's figures are its own (the scene draw's exclude the shadows drawn inside it) and
/// together they add up to the frame. Off unless started, and then a mark costs a few clock reads; marks from
/// any thread but the one that started the clock are ignored.
/// </summary>
public static class FramePhases
{
    /// <summary>The clock of the main thread, which runs the frames of every world the window shows.</summary>
    [ProcessWide("the clock times the process's one main thread, whichever worlds it steps")]
    static readonly FramePhaseClock clock = new();

    public static bool isRunning => clock.isRunning;

    /// <summary>Starts the clock on the calling thread, from zero, in <see cref="FramePhase.other"/>.</summary>
    public static void start() => clock.start();

    /// <summary>Stops the clock (on the thread that started it); the totals stay readable until the next start.</summary>
    public static void stop() => clock.stop();

    /// <summary>Back to a clock that was never started, whichever thread asks (an engine reset).</summary>
    internal static void reset() => clock.reset();

    /// <summary>Enters <paramref name="phase"/>; give the returned phase to <see cref="exit"/> when it ends.</summary>
    public static FramePhase enter(FramePhase phase) => clock.enter(phase);

    /// <summary>Goes back to the phase that <see cref="enter"/> returned.</summary>
    public static void exit(FramePhase outer) => clock.exit(outer);

    public static FramePhaseTotals totals(FramePhase phase) => clock.totals(phase);

    /// <summary>The phase the main thread is in now.</summary>
    public static FramePhase current => clock.currentPhase;
}

/// <summary>A phase clock: what each phase of the frame cost the thread that started it (see <see cref="FramePhases"/>).</summary>
public sealed class FramePhaseClock
{
    static readonly int phaseCount = Enum.GetValues<FramePhase>().Length;
    readonly long[] wallTicks = new long[phaseCount];
    readonly long[] cpuNanoseconds = new long[phaseCount];
    readonly long[] allocatedBytes = new long[phaseCount];
    int ownerThread = -1;
    FramePhase current;
    long wallMark;
    long cpuMark;
    long bytesMark;

    public bool isRunning => ownerThread >= 0;

    public FramePhase currentPhase => current;

    /// <summary>Starts the clock on the calling thread, from zero, in <see cref="FramePhase.other"/>.</summary>
    public void start()
    {
        Array.Clear(wallTicks);
        Array.Clear(cpuNanoseconds);
        Array.Clear(allocatedBytes);
        current = FramePhase.other;
        ownerThread = Environment.CurrentManagedThreadId;
        wallMark = Stopwatch.GetTimestamp();
        cpuMark = ThreadCpuClock.nanoseconds();
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Stops the clock (on the thread that started it); the totals stay readable until the next start.</summary>
    public void stop()
    {
        if (ownerThread != Environment.CurrentManagedThreadId) return;
        switchTo(current);
        ownerThread = -1;
    }

    /// <summary>Back to a clock that was never started, whichever thread asks (an engine reset).</summary>
    internal void reset()
    {
        Array.Clear(wallTicks);
        Array.Clear(cpuNanoseconds);
        Array.Clear(allocatedBytes);
        ownerThread = -1;
        current = FramePhase.other;
        wallMark = cpuMark = bytesMark = 0;
    }

    /// <summary>Enters <paramref name="phase"/>; give the returned phase to <see cref="exit"/> when it ends.</summary>
    public FramePhase enter(FramePhase phase)
    {
        if (ownerThread != Environment.CurrentManagedThreadId) return phase;
        FramePhase outer = current;
        switchTo(phase);
        return outer;
    }

    /// <summary>Goes back to the phase that <see cref="enter"/> returned.</summary>
    public void exit(FramePhase outer)
    {
        if (ownerThread != Environment.CurrentManagedThreadId) return;
        switchTo(outer);
    }

    public FramePhaseTotals totals(FramePhase phase) =>
        new(wallTicks[(int)phase] * 1000.0 / Stopwatch.Frequency, cpuNanoseconds[(int)phase] / 1e6, allocatedBytes[(int)phase]);

    void switchTo(FramePhase next)
    {
        long wall = Stopwatch.GetTimestamp(), cpu = ThreadCpuClock.nanoseconds(), bytes = GC.GetAllocatedBytesForCurrentThread();
        int index = (int)current;
        wallTicks[index] += wall - wallMark;
        cpuNanoseconds[index] += cpu - cpuMark;
        allocatedBytes[index] += bytes - bytesMark;
        wallMark = wall;
        cpuMark = cpu;
        bytesMark = bytes;
        current = next;
    }
}
