using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Runs a world's frames on a thread of its own, paced as a headless host paces its frames (a fixed frame rate and a
/// wait between frames; after a stall one frame is handed the time that passed), each frame in a turn of the frame thread whose state it
/// shares (<see cref="FrameTurns"/>). The frame gets the wall time since the previous one. A frame that throws ends the
/// thread; the failure waits for the owner (<see cref="rethrowFailure"/>). <see cref="stop"/> ends and joins it.
/// </summary>
public sealed class WorldFrameThread
{
    readonly FrameTurns turns;
    readonly Action<float> frame;
    readonly int framesPerSecond;
    readonly Thread thread;
    readonly object stopGate = new();
    readonly Func<bool> stopping;
    volatile bool stopRequested;
    ExceptionDispatchInfo? failed;
    long cpuNanosecondsTotal;
    long allocatedBytesTotal;
    long frameTotal;

    /// <summary>A thread called <paramref name="name"/> that runs <paramref name="frame"/> at <paramref name="framesPerSecond"/> in the turns of <paramref name="turns"/>, once started.</summary>
    public WorldFrameThread(string name, FrameTurns turns, int framesPerSecond, Action<float> frame)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(turns);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        this.turns = turns;
        this.frame = frame;
        this.framesPerSecond = framesPerSecond;
        stopping = () => stopRequested;
        // A background thread: a process that ends without stopping it (a crash) does not wait for it. The code that
        // starts it hands it its flowing world, as a thread started from it would.
        thread = new Thread(run) { IsBackground = true, Name = name };
    }

    /// <summary>Whether the thread was started and has not ended.</summary>
    public bool isRunning => thread.IsAlive;

    /// <summary>The thread's managed id (it runs the frames, never the caller).</summary>
    public int managedThreadId => thread.ManagedThreadId;

    /// <summary>The frames it ran, the processor time they took on its thread (0 where there is no per-thread clock) and the bytes they allocated.</summary>
    public long frameCount => Interlocked.Read(ref frameTotal);

    /// <inheritdoc cref="frameCount"/>
    public long cpuNanoseconds => Interlocked.Read(ref cpuNanosecondsTotal);

    /// <inheritdoc cref="frameCount"/>
    public long allocatedBytes => Interlocked.Read(ref allocatedBytesTotal);

    /// <summary>The exception that ended the thread's frames, or null.</summary>
    public Exception? failure => Volatile.Read(ref failed)?.SourceException;

    public void start() => thread.Start();

    /// <summary>Throws, on the caller's thread, the exception a frame ended the thread with (once).</summary>
    public void rethrowFailure()
    {
        ExceptionDispatchInfo? failure = Interlocked.Exchange(ref failed, null);
        failure?.Throw();
    }

    /// <summary>
    /// Ends the thread and waits for it: a frame in its turn finishes first, a wait for a turn or for the next frame
    /// ends at once. Call it on the frame thread (which holds the turn) or any other but the worker's own. Again does nothing.
    /// </summary>
    public void stop()
    {
        if (Environment.CurrentManagedThreadId == thread.ManagedThreadId) throw new InvalidOperationException($"The thread '{thread.Name}' cannot stop itself from one of its frames");
        lock (stopGate)
        {
            stopRequested = true;
            Monitor.PulseAll(stopGate);
        }

        turns.wake();
        if (thread.ThreadState.HasFlag(System.Threading.ThreadState.Unstarted)) return;
        thread.Join();
    }

    // Sleeps for the wait before the next frame unless asked to stop meanwhile; true when asked.
    bool waitUnlessStopped(double seconds)
    {
        lock (stopGate)
        {
            if (!stopRequested) Monitor.Wait(stopGate, TimeSpan.FromSeconds(seconds));
            return stopRequested;
        }
    }

    void run()
    {
        var clock = Stopwatch.StartNew();
        double period = 1.0 / framesPerSecond, lastFrameAt = 0, nextFrameAt = 0;
        while (!stopRequested)
        {
            double wait = nextFrameAt - clock.Elapsed.TotalSeconds;
            if (wait > 0 && waitUnlessStopped(wait)) break;
            if (!turns.take(stopping)) break;
            try
            {
                double now = clock.Elapsed.TotalSeconds;
                float delta = (float)(now - lastFrameAt);
                lastFrameAt = now;
                // A period after this frame began: after a stall (the frame thread held the turn a while) this one
                // frame is handed all the time that passed, and the frames after it keep the pace again.
                nextFrameAt = now + period;
                long cpuBefore = ThreadCpuClock.nanoseconds(), bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                frame(delta);
                Interlocked.Add(ref cpuNanosecondsTotal, ThreadCpuClock.nanoseconds() - cpuBefore);
                Interlocked.Add(ref allocatedBytesTotal, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
                Interlocked.Increment(ref frameTotal);
            }
            catch (Exception e)
            {
                Volatile.Write(ref failed, ExceptionDispatchInfo.Capture(e));
                break;
            }
            finally
            {
                turns.end();
            }
        }
    }
}
