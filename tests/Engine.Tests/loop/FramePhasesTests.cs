namespace Engine.Tests.loop;

public class FramePhasesTests : EngineTestBase
{
    static void allocate(int bytes)
    {
        for (int made = 0; made < bytes; made += 1024) GC.KeepAlive(new byte[1000]);
    }

    // A nested phase pauses the one around it: the outer one keeps only its own bytes and time, the inner its own,
    // and marks from another thread change nothing.
    [Fact]
    public void Nested_phases_count_their_own_bytes_and_time_and_other_threads_are_ignored()
    {
        FramePhases.start();
        FramePhase outside = FramePhases.enter(FramePhase.server);
        allocate(100_000);
        FramePhase outsideHud = FramePhases.enter(FramePhase.hud);
        allocate(300_000);
        Thread.Sleep(60);
        var other = new Thread(() =>
        {
            FramePhase stray = FramePhases.enter(FramePhase.shadows);
            allocate(200_000);
            FramePhases.exit(stray);
            FramePhases.stop();
        });
        other.Start();
        other.Join();
        FramePhases.exit(outsideHud);
        FramePhases.exit(outside);
        FramePhases.stop();

        Assert.Equal(FramePhase.other, outside);
        Assert.Equal(FramePhase.server, outsideHud);
        FramePhaseTotals server = FramePhases.totals(FramePhase.server), hud = FramePhases.totals(FramePhase.hud);
        Assert.InRange(server.allocatedBytes, 100_000, 150_000);
        Assert.InRange(hud.allocatedBytes, 300_000, 350_000);
        Assert.Equal(default, FramePhases.totals(FramePhase.shadows));
        // The sleep is the hud's wall time, not its processor time, and none of the server's.
        Assert.True(hud.wallMilliseconds >= 55, $"hud wall {hud.wallMilliseconds} ms");
        Assert.True(server.wallMilliseconds < hud.wallMilliseconds, $"server wall {server.wallMilliseconds} ms");
        if (ThreadCpuClock.isAvailable) Assert.True(hud.cpuMilliseconds < hud.wallMilliseconds - 30, $"hud cpu {hud.cpuMilliseconds} ms");
        Assert.False(FramePhases.isRunning);
    }
}
