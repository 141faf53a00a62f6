/*
 * Tests the run loop, a queue of delayed and repeated actions that run when `RunLoop.run` is
 * called, along with the Timeout built on it and the Lua app that flushes it. The first class
 * drives it by hand: `flushAt` sets the fake clock and flushes once, and `record` logs names to
 * `ran` in the order they run. Queue and clock outlive a test, so the constructor and `Dispose`
 * both reset the queue and the old time source is put back. The second class checks that a
 * launched app does the flushing each frame.
 */
using Engine;

namespace Platform.Tests.Realtime;

public sealed class RunLoopTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this catches the source from before
    /// the test replaces it.
    /// </summary>
    readonly Func<double>? savedRealtimeSource = Time.realtimeSource;
    readonly List<string> ran = new();
    /// <summary>
    /// Due times count from here: a delay of 1.0 is due at 101.0.
    /// </summary>
    double now = 100.0;

    public RunLoopTests()
    {
        Time.realtimeSource = () => now;
        RunLoop.reset();
    }

    public void Dispose()
    {
        RunLoop.reset();
        Time.realtimeSource = savedRealtimeSource;
    }

    Action record(string name) => () => ran.Add(name);

    void flushAt(double time)
    {
        now = time;
        RunLoop.run();
    }

    [Fact]
    public void Entries_run_at_the_first_flush_at_or_after_their_time()
    {
        // Queued latest first, so the order in `ran` must come from the due times and not from the
        // order of the calls.
        RunLoop.runAfterDelay(2.0, record("two"), "two", null);
        RunLoop.runAfterDelay(1.0, record("one"), null, null);
        RunLoop.runAfterDelay(0.0, record("zero"), null, null);

        flushAt(100.0);
        Assert.Equal(["zero"], ran);
        flushAt(100.99);
        Assert.Equal(["zero"], ran);
        flushAt(101.0);
        flushAt(105.0);
        Assert.Equal(["zero", "one", "two"], ran);
        Assert.Equal(0, RunLoop.count);
    }

    [Fact]
    public void An_entry_that_turns_invalid_before_it_is_due_is_dropped_unrun()
    {
        bool valid = true;
        RunLoop.runAfterDelay(1.0, record("guarded"), null, () => valid);
        RunLoop.runAfterDelay(1.0, record("plain"), null, null);

        flushAt(100.5);
        valid = false;
        // Still before the due time of 101, but this flush sees the guard fail and drops the
        // entry, leaving one.
        flushAt(100.6);
        Assert.Equal(1, RunLoop.count);

        // Turning valid again must not bring the dropped entry back.
        valid = true;
        flushAt(102.0);
        Assert.Equal(["plain"], ran);
    }

    [Fact]
    public void Entries_queued_during_a_flush_wait_for_the_next_one()
    {
        RunLoop.runAfterDelay(0.0, () =>
        {
            ran.Add("outer");
            RunLoop.runAfterDelay(0.0, record("inner"), null, null);
        }, null, null);

        flushAt(100.0);
        Assert.Equal(["outer"], ran);
        // The clock has not moved, so it is the new flush, not the time, that lets the inner entry
        // run.
        flushAt(100.0);
        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void A_repeated_task_runs_every_interval_while_it_answers_true()
    {
        var times = new List<double>();
        RunLoop.repeatAfterIntervalUntilFalse(1.0, "repeat", () =>
        {
            times.Add(now);
            return times.Count < 3;
        });

        // The first run comes one interval after queuing, at 101.0, and the third answers false.
        // Steps of 0.5 are exact in a double, so the times can be compared for equality.
        for (double time = 100.0; time <= 106.0; time += 0.5)
        {
            flushAt(time);
        }

        Assert.Equal([101.0, 102.0, 103.0], times);
        Assert.Equal(0, RunLoop.count);
    }

    [Fact]
    public void Flushes_and_repetitions_allocate_nothing_per_frame()
    {
        int calls = 0;
        RunLoop.repeatAfterIntervalUntilFalse(0.0, "every frame", () => ++calls > 0);
        RunLoop.runAfterDelay(1000.0, record("far away"), null, null);
        // A warm-up flush, so that one-time allocations fall outside the measurement. It also
        // makes the first call, hence 1 + 100 = 101 at the end.
        flushAt(100.0);

        // The counter covers the current thread alone, so work on other threads does not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 100; frame++)
        {
            flushAt(100.0 + frame * 0.01);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, calls);
    }

    [Fact]
    public void A_reset_drops_everything_even_from_inside_a_flush()
    {
        RunLoop.runAfterDelay(0.0, () =>
        {
            ran.Add("resetting");
            RunLoop.reset();
        }, null, null);
        // Due in the same flush as the resetting entry, so the reset must also stop what that
        // flush had yet to run.
        RunLoop.runAfterDelay(0.0, record("dropped"), null, null);

        flushAt(100.0);
        flushAt(200.0);

        Assert.Equal(["resetting"], ran);
    }

    [Fact]
    public void A_failing_entry_is_gone_when_its_error_leaves_the_flush()
    {
        RunLoop.runAfterDelay(0.0, () => throw new InvalidOperationException("boom"), null, null);
        RunLoop.runAfterDelay(0.0, record("next"), null, null);

        Assert.Throws<InvalidOperationException>(() => flushAt(100.0));
        // This flush would throw again if the failing entry were still queued; the entry behind it
        // must have run exactly once by now.
        flushAt(100.0);

        Assert.Equal(["next"], ran);
    }

    [Fact]
    public void A_timeout_fires_one_flush_after_its_duration_has_passed_and_only_once()
    {
        int fired = 0;
        var timeout = new Timeout(5.0, () => fired++);
        timeout.begin();
        // A plain entry with the same five seconds, to show by contrast that the timeout waits
        // longer.
        RunLoop.runAfterDelay(5.0, record("plain delay"), null, null);

        flushAt(104.9);
        // At exactly 105.0 the plain delay runs but the timeout does not; it fires at the next
        // flush, 105.01.
        flushAt(105.0);
        Assert.Equal(["plain delay"], ran);
        Assert.False(timeout.failed);

        flushAt(105.01);
        Assert.True(timeout.failed);
        Assert.Equal(1, fired);

        // Success reported after the failure changes nothing, and the timeout does not fire again.
        timeout.markSucceeded();
        flushAt(200.0);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_timeout_marked_succeeded_before_its_check_never_fires()
    {
        int fired = 0;
        var timeout = new Timeout(5.0, () => fired++);
        timeout.begin();

        flushAt(105.0);
        // The five seconds are already over, but the success arrives before the flush that would
        // fire, so it wins.
        timeout.markSucceeded();
        flushAt(105.1);
        flushAt(300.0);

        Assert.Equal(0, fired);
        Assert.False(timeout.failed);
    }

    [Fact]
    public void Each_world_flushes_and_drops_only_its_own_entries()
    {
        var server = new GameWorld("server");
        var client = new GameWorld("client");
        // Entering a world makes the static RunLoop calls act on that world's queue until the
        // scope is disposed.
        using (server.enter()) RunLoop.runAfterDelay(0.0, record("server"), null, null);
        using (client.enter())
        {
            RunLoop.runAfterDelay(0.0, record("client"), null, null);
            // The client's app closes its runtime: its queue empties, the server's keeps its entry.
            RunLoop.reset();
            RunLoop.run();
            Assert.Equal(0, RunLoop.count);
        }

        // Outside both scopes, so this flush must leave the server's waiting entry alone.
        RunLoop.run();
        Assert.Empty(ran);
        using (server.enter())
        {
            Assert.Equal(1, RunLoop.count);
            RunLoop.run();
        }

        Assert.Equal(["server"], ran);
    }
}

/// <summary>The shipped Lua app flushes the run loop once per frame and may reset it.</summary>
public sealed class RunLoopLuaTests : LuaHostTestBase
{
    [Fact]
    public void The_app_flushes_the_run_loop_every_frame()
    {
        launch(shippedAppFolder);
        var ran = new List<int>();
        RunLoop.runAfterDelay(0.0, () => ran.Add(Time.frameCount), "first", null);
        // The first frame adds one value from each action and the second frame the third, at which
        // point the repeat answers false. The third frame must add nothing.
        RunLoop.repeatAfterIntervalUntilFalse(0.0, "repeat", () =>
        {
            ran.Add(-Time.frameCount);
            return ran.Count < 3;
        });

        frames(3);
        Assert.Equal(3, ran.Count);
        Assert.Equal(0, RunLoop.count);

        // Not due for 1000 seconds, so only the reset called from Lua can empty the queue.
        RunLoop.runAfterDelay(1000.0, () => ran.Add(0), null, null);
        lua("Platform.RunLoop.reset()");
        Assert.Equal(0, RunLoop.count);
        Assert.Empty(messages(LogType.Error));
    }
}
