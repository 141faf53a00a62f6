/*
 * Checks how the client host measures itself: metrics that gather values and export them to Lua,
 * the HUD's frame breakdown, and the performance report shown on the overlay. The tests drive
 * frames with dispatchUpdate and move the server fixture's clock by hand, so durations are exact
 * numbers rather than real time. The overlay's report is static, so the class joins a shared test
 * collection and clears the report on disposal.
 */
using NLua;
using Platform.Tests.Realtime.Server;

namespace Platform.Tests.Realtime.Client;

[Collection("Process-wide state")]
public sealed class ClientBenchmarkingTests : IDisposable
{
    readonly ServerHostFixture server = new();
    readonly ClientHostFixture client;

    /// <summary>
    /// The server fixture is a field initializer and so exists before this body runs; Dispose takes
    /// the two down in the opposite order.
    /// </summary>
    public ClientBenchmarkingTests() => client = new ClientHostFixture(server, withServer: false);

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        NativePerformanceOverlay.nativeClientSimulationPerformanceReport = null;
    }

    TestClientHost host => client.host;

    [Fact]
    public void Timed_values_add_up_and_reach_Lua_per_frame_then_start_again()
    {
        // The metric reads this captured variable as its clock, in seconds, so moving it between
        // begin and end sets the duration.
        double now = 10.0;
        var metric = host.addMetric(new BenchmarkingMetric("timed", () => now));
        var untouched = host.addMetric("untouched");
        foreach (double milliseconds in new[] { 2.0, 5.0, 3.0 })
        {
            metric.beginTimeValue("phase");
            now += milliseconds / 1000.0;
            metric.endTimeValue();
        }
        // Recorded values are in milliseconds (2 + 5 + 3 = 10, highest 5), while the last duration
        // is read in seconds.
        Assert.Equal((3, 10f, 5f, "phase"), (metric.count, metric.totalValue, metric.highestValue, metric.profilerName));
        Assert.Equal(0.003, metric.getLastRecordedDuration(), 1e-9);

        // The 4 is the number of frames the sums are divided by: 3 values / 4 = 0.75 and 10 ms / 4
        // = 2.5 ms a frame.
        LuaTable results = host.buildBenchmarkingMetricResultsAndResetForLua(4);

        var names = results.luaArrayMap(entry => (string)((LuaTable)entry)["name"]);
        Assert.Equal(["Sim dispatch", "Sim update", "Sim update states", "Sim interp states", "Sim shared update", "Sim consume",
            "Sim receive loop", "Sim receive", "Sim messenger", "timed", "untouched"], names);
        // Lua arrays start at 1, so after the host's nine own metrics the first added one is entry
        // 10.
        var timed = (LuaTable)results[10];
        Assert.Equal(10.0 / 3.0, LuaExtensions.toDouble(timed["averageValue"]), 1e-5);
        Assert.Equal((0.75, 2.5, 5.0, 3.0), (LuaExtensions.toDouble(timed["countPerFrame"]), LuaExtensions.toDouble(timed["totalValuePerFrame"]),
            LuaExtensions.toDouble(timed["highestValue"]), LuaExtensions.toDouble(timed["count"])));
        // A metric without values reports an average of 0, not the result of 0 / 0.
        Assert.Equal(0.0, LuaExtensions.toDouble(((LuaTable)results[11])["averageValue"]));
        // Building the results clears the count, sums and name, but the last duration outlives the
        // reset.
        Assert.Equal((0, 0f, 0f, ""), (metric.count, metric.totalValue, metric.highestValue, metric.profilerName));
        Assert.Equal(0.003, metric.getLastRecordedDuration(), 1e-9);
        Assert.Equal(0, untouched.count);
    }

    [Fact]
    public void A_value_below_zero_still_becomes_the_highest_when_it_is_the_first()
    {
        var metric = new BenchmarkingMetric("values");
        // The first value must replace the initial 0 outright; a plain maximum against 0 would
        // hide every negative value.
        metric.recordValue(-2f);
        Assert.Equal(-2f, metric.highestValue);
        metric.recordValue(-3f);
        Assert.Equal((-2f, 2, -5f), (metric.highestValue, metric.count, metric.totalValue));
    }

    [Fact]
    public void The_HUD_breakdown_is_empty_until_twenty_frames_then_shows_each_share_with_one_decimal()
    {
        var stats = new ClientFrameBreakdownStats();
        for (int frame = 1; frame <= 19; frame++)
        {
            // The single 99.96 averages to 99.96 / 20 = 4.998, printed as 5.0, and is itself
            // printed as 100.0.
            stats.update(frame, 2f * frame, 50f, frame == 7 ? 99.96f : 0f);
            Assert.Equal("", stats.getHudString());
        }
        stats.update(20f, 40f, 50f, 0f);

        // Network reads 1..20 average 10.5; processing 2..40 average 21; the interpolation's one spike rounds up.
        Assert.Equal("NR%:(10.5 | 20.0)\tMP%:(21.0 | 40.0)\tSU%:(50.0 | 50.0)\tSI%:(5.0 | 100.0)", stats.getHudString());
    }

    [Fact]
    public void Frames_measured_as_taking_no_time_give_zero_shares_not_a_division_by_zero()
    {
        // The fixture's clock stands still unless the server frames, so every phase and the whole frame measure 0.
        for (int frame = 0; frame < ClientFrameBreakdownStats.sampleCount; frame++) host.dispatchUpdate(1f / 60f);

        Assert.Equal("NR%:(0.0 | 0.0)\tMP%:(0.0 | 0.0)\tSU%:(0.0 | 0.0)\tSI%:(0.0 | 0.0)", host.frameBreakdownStats.getHudString());
    }

    [Fact]
    public void The_breakdown_shares_follow_a_fixed_series_of_phase_times()
    {
        // The game's step takes 3 ms; the physics inside the state update 1 ms on even frames and 3 ms on odd ones.
        int frame = 0;
        // Both hooks move the clock the host measures with, so each phase lasts exactly what its
        // hook adds.
        host.updateHook = () => server.now += 0.003;
        // The lambda captures the loop's own counter, which is why it is declared outside the
        // loop: the parity follows the frame being dispatched.
        host.physicsHook = () => server.now += frame % 2 == 0 ? 0.001 : 0.003;
        for (; frame < ClientFrameBreakdownStats.sampleCount; frame++) host.dispatchUpdate(1f / 60f);

        // The state update's share is 1 of 4 ms or 3 of 6 ms: 25 % and 50 %, 37.5 % on average.
        Assert.Equal("NR%:(0.0 | 0.0)\tMP%:(0.0 | 0.0)\tSU%:(37.5 | 50.0)\tSI%:(0.0 | 0.0)", host.frameBreakdownStats.getHudString());
        // Metric 0 is the whole dispatch, longest on odd frames at 3 + 3 = 6 ms. Metric 1, "Sim
        // update", peaks at 3 ms, so it does not span both hooks.
        Assert.Equal(6.0, host.benchmarkingMetrics[0].highestValue, 1e-6);
        Assert.Equal(3.0, host.benchmarkingMetrics[1].highestValue, 1e-6);
    }

    [Fact]
    public void Every_frame_replaces_the_performance_report_with_the_hosts_figures()
    {
        host.totalHeartbeatsSent = 4;
        host.totalHeartbeatsReceived = 3;
        host.serverLuaMemoryKb = 12f;
        // Set on the process clock, whereas the last receive below is on the Unix clock; each age
        // is taken against its own clock.
        host.lastHeartbeatResponseReceivedProcessTime = server.now - 3.5;
        host.messenger.lastReceivedUnixTime = server.unixNow - 2.0;
        host.createLocalClientSimulationState(new TestCounterState());

        host.dispatchUpdate(0.05f);
        // Asking for the report hands it over, so the next frame has to make another object, as
        // NotSame checks below.
        var first = host.getNativePerformanceReport()!;
        host.dispatchUpdate(0.05f);
        var report = host.getNativePerformanceReport()!;

        Assert.NotSame(first, report);
        Assert.Equal((4, 3, 12f, 1), (report.totalHeartbeatsSent, report.totalHeartbeatsReceived, report.serverLuaMemoryKb, report.simulationStateCount));
        // The response set 3.5 s back is reported as 2.5, one second less, while the receive age
        // comes out as the full 2.0.
        Assert.Equal(2.5, report.timeSinceHeartbeatResponse, 1e-9);
        Assert.Equal(2.0, report.timeSinceReceive, 1e-9);
        Assert.Equal((host.simulationTime, host.unscaledSimulationTime, 0L), (report.simulationTime, report.unscaledSimulationTime, report.receivedBytesCount));
    }

    [Fact]
    public void The_overlays_report_is_written_again_until_a_caller_is_handed_it_which_then_keeps_its_figures()
    {
        host.totalHeartbeatsSent = 4;
        host.dispatchUpdate(0.05f);
        // Read straight from the overlay, which does not count as handing it over, so the next
        // frame writes into the same object.
        var shown = NativePerformanceOverlay.nativeClientSimulationPerformanceReport!;
        host.totalHeartbeatsSent = 5;
        host.dispatchUpdate(0.05f);
        Assert.Same(shown, NativePerformanceOverlay.nativeClientSimulationPerformanceReport);
        Assert.Equal((5, host.simulationTime), (shown.totalHeartbeatsSent, shown.simulationTime));

        var kept = host.getNativePerformanceReport()!;
        // Copied now because the host's simulation time moves on with the next frame, leaving
        // nothing else to compare the kept report with.
        float keptTime = kept.simulationTime;
        host.totalHeartbeatsSent = 6;
        host.dispatchUpdate(0.05f);
        var next = NativePerformanceOverlay.nativeClientSimulationPerformanceReport!;
        Assert.NotSame(kept, next);
        Assert.Equal((5, keptTime), (kept.totalHeartbeatsSent, kept.simulationTime));
        Assert.Equal(6, next.totalHeartbeatsSent);

        // Another host's report on the overlay is never written by this one.
        var other = new NativeClientSimulationPerformanceReport { totalHeartbeatsSent = 40 };
        // With a foreign report in place, the host must put up one of its own instead of writing
        // into what it finds; the 40 shows it was left alone.
        NativePerformanceOverlay.nativeClientSimulationPerformanceReport = other;
        host.dispatchUpdate(0.05f);
        Assert.NotSame(other, NativePerformanceOverlay.nativeClientSimulationPerformanceReport);
        Assert.Equal(40, other.totalHeartbeatsSent);
    }
}
