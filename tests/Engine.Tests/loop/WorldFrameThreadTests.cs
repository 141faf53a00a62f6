using System.Diagnostics;

namespace Engine.Tests.loop;

/// <summary>
/// A world stepped on a thread of its own: paced by itself whatever the frame thread's pace, never while the frame
/// thread holds the turn, and stopped and joined from any wait.
/// </summary>
public class WorldFrameThreadTests : EngineTestBase
{
    /// <summary>What the worker saw: its frames, the thread they ran on, and frames that ran while the frame thread worked.</summary>
    sealed class Worker
    {
        public int frames;
        public int framesWhileFrameThreadWorked;
        public readonly HashSet<int> threads = new();
        public volatile bool frameThreadWorks = true;
        public float seconds;

        public void frame(float delta)
        {
            frames++;
            seconds += delta;
            threads.Add(Environment.CurrentManagedThreadId);
            if (frameThreadWorks) framesWhileFrameThreadWorked++;
        }
    }

    // The frame thread works (holding the turn) for workMs, then presents for presentMs, for about a second.
    [Theory]
    [InlineData(20, 180, 35, 65)] // 5 frames a second, mostly waiting for the frame rate: the worker keeps its 60
    [InlineData(60, 0, 8, 18)] // slow work and an instant present: one turn at each present, where its frame is due
    public void TheWorkerStepsOnItsOwnThreadAtItsOwnPaceInTheTurnsItIsGiven(int workMs, int presentMs, int fewestFrames, int mostFrames)
    {
        var turns = new FrameTurns();
        var worker = new Worker();
        var thread = new WorldFrameThread("world under test", turns, 60, worker.frame);
        thread.start();
        var wall = Stopwatch.StartNew();
        try
        {
            while (wall.Elapsed.TotalSeconds < 1.0)
            {
                Thread.Sleep(workMs);
                worker.frameThreadWorks = false;
                turns.open();
                if (presentMs > 0) Thread.Sleep(presentMs);
                turns.close();
                worker.frameThreadWorks = true;
            }
        }
        finally
        {
            thread.stop();
        }

        Assert.InRange(worker.frames, fewestFrames, mostFrames);
        Assert.Equal(0, worker.framesWhileFrameThreadWorked);
        Assert.Equal([thread.managedThreadId], worker.threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread.managedThreadId);
        // Each frame is handed the wall time since the one before: together about the time the thread ran.
        Assert.InRange(worker.seconds, 0.8f, 1.3f);
        Assert.Equal(worker.frames, thread.frameCount);
    }

    [Fact]
    public void TheEngineLoopGivesTheTurnWhileItPresentsAndHoldsItThroughTheUpdates()
    {
        var worker = new Worker();
        var slow = new GameObject("slow").AddComponent<SlowUpdate>();
        slow.worker = worker;
        var thread = new WorldFrameThread("world under test", FrameTurns.of(GameWorld.outermost), 60, worker.frame);
        thread.start();
        try
        {
            frames(10);
        }
        finally
        {
            thread.stop();
        }

        // Every frame's update is 40 ms, so the worker's frame is due at every present.
        Assert.InRange(worker.frames, 8, 11);
        Assert.Equal(0, worker.framesWhileFrameThreadWorked);
    }

    sealed class SlowUpdate : Behaviour
    {
        public Worker? worker;

        protected override void Update()
        {
            worker!.frameThreadWorks = true;
            Thread.Sleep(40);
        }

        protected override void LateUpdate() => worker!.frameThreadWorks = false;
    }

    public enum Waiting { forATurnNeverGiven, betweenSlowFrames, neverStarted }

    [Theory]
    [InlineData(Waiting.forATurnNeverGiven)]
    [InlineData(Waiting.betweenSlowFrames)]
    [InlineData(Waiting.neverStarted)]
    public void StopEndsAnyWaitAndJoinsTheThread(Waiting waiting)
    {
        var turns = new FrameTurns();
        var worker = new Worker();
        var thread = new WorldFrameThread("world under test", turns, waiting == Waiting.betweenSlowFrames ? 1 : 60, worker.frame);
        if (waiting != Waiting.neverStarted) thread.start();
        if (waiting == Waiting.betweenSlowFrames)
        {
            // Its first frame is at once; the next one a second later.
            turns.open();
            SpinWait.SpinUntil(() => worker.frames == 1, TimeSpan.FromSeconds(5));
            turns.close();
        }
        else Thread.Sleep(50);

        var stopping = Stopwatch.StartNew();
        thread.stop();
        Assert.True(stopping.Elapsed.TotalSeconds < 0.5, $"stopping took {stopping.Elapsed.TotalSeconds} s");
        Assert.False(thread.isRunning);
        Assert.Equal(waiting == Waiting.betweenSlowFrames ? 1 : 0, worker.frames);
        thread.stop();
        // A turn opened after the stop is taken by nobody: the frame thread goes on at once.
        turns.open();
        turns.close();
    }

    [Fact]
    public void AFrameThatThrowsEndsTheThreadAndTheOwnerGetsTheFailureOnce()
    {
        var turns = new FrameTurns();
        var thread = new WorldFrameThread("world under test", turns, 60, _ => throw new InvalidOperationException("the frame broke"));
        thread.start();
        turns.open();
        SpinWait.SpinUntil(() => !thread.isRunning, TimeSpan.FromSeconds(5));
        turns.close();
        Assert.False(thread.isRunning);
        Assert.Equal("the frame broke", Assert.Throws<InvalidOperationException>(thread.rethrowFailure).Message);
        thread.rethrowFailure();
        thread.stop();
    }
}
