/*
 * Checks how the server smooths, sends and reports its performance figures. One group of tests
 * drives the averaging directly, first as a plain calculation and then through a metrics holder
 * that folds a step's timings into a running figure. Another steps a real server with connected
 * clients and counts the metrics messages waiting in their messengers. The rest read the network
 * report back from the log lines that Lua collects, so they empty LOGS just before the call under
 * test.
 */
using System.Text.Json;
using Platform;

namespace Skyrend.Tests;

/// <summary>The step's averaged timings and their sending, the performance label and the match's network report.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Each timing is blended on its own: a higher frame value replaces the average at once, a
    /// lower one pulls it down by the given fraction of the gap.
    /// </summary>
    [Fact]
    public void TheAverageJumpsUpAtOnceAndFallsByHalfTheDistancePerUnscaledSecond()
    {
        var average = new SkyrendServerSimulationPerformanceMetrics { updateAiTime = 0.001f, physicsSimulateTime = 0.004f, updateVehicleAwareness = 0.002f };
        var frame = new SkyrendServerSimulationPerformanceMetrics { updateAiTime = 0.004f, physicsSimulateTime = 0f, updateVehicleAwareness = 0.002f };

        // The fraction is 0.1 s times a rate of 0.5, so 0.05. The physics time falls from 0.004 by
        // 0.05 of the way to 0, which gives 0.0038, while the AI time rises straight to 0.004.
        var next = average.lerpDownSnapUp(frame, 0.1f * 0.5f);

        Assert.Equal((0.004f, 0.0038f, 0.002f, 0f), (next.updateAiTime, next.physicsSimulateTime, next.updateVehicleAwareness, next.updateMissileLocking));
        // Neither input may change, since the result is a separate figure. The two calls below
        // rely on that and check the ends of the range: fraction 1 lands on the frame value,
        // fraction 0 keeps the average.
        Assert.Equal(0.001f, average.updateAiTime);
        Assert.Equal(0f, frame.physicsSimulateTime);
        Assert.Equal(0f, average.lerpDownSnapUp(frame, 1f).physicsSimulateTime);
        Assert.Equal(0.004f, average.lerpDownSnapUp(frame, 0f).physicsSimulateTime);
    }

    /// <summary>
    /// Holders of a running figure the fold must not write: the figure handed out for a send (the message has it),
    /// one set from outside, and the step's own timings it was first copied from. The fold writes only a figure it made
    /// since the last send, and then makes nothing.
    /// </summary>
    [Theory]
    [InlineData("sent")]
    [InlineData("set from outside")]
    [InlineData("the step's timings")]
    public void TheFoldWritesOnlyAFigureItMadeSinceTheLastSendAndMakesNothingWhileWarm(string holder)
    {
        // The send timer starts at zero so that the first fold does not already count as a send;
        // the "sent" case sets it to the interval itself.
        var metrics = new ServerMetrics { timeSinceSentPerformanceMetrics = 0f };
        var step = metrics.currentFramePerformanceMetrics;
        void fold(float ai)
        {
            step.updateAiTime = ai;
            metrics.foldIn(1f / 30f, 1f);
        }

        fold(0.004f);
        SkyrendServerSimulationPerformanceMetrics held;
        switch (holder)
        {
            case "sent":
                metrics.timeSinceSentPerformanceMetrics = ServerMetrics.sendInterval;
                step.updateAiTime = 0.002f;
                held = metrics.foldIn(1f / 30f, 1f)!;
                Assert.NotNull(held);
                break;
            case "set from outside":
                held = new SkyrendServerSimulationPerformanceMetrics { updateAiTime = 0.002f };
                metrics.averagePerformanceMetrics = held;
                break;
            default:
                // Here the held object is the step's own timings. The first fold must have copied
                // them, or later folds would write the average over the measurements.
                held = step;
                Assert.NotSame(step, metrics.averagePerformanceMetrics);
                break;
        }

        float before = held.updateAiTime;
        // The held figure is not the fold's to write, so this fold has to put a new object in its
        // place.
        fold(0f);
        Assert.NotSame(held, metrics.averagePerformanceMetrics);
        // The step's timings are left out because fold(0f) itself sets their AI time to zero.
        if (holder != "the step's timings") Assert.Equal(before, held.updateAiTime);
        // Half the distance down from what the figure was: the new figure is the fold's own from here on.
        var own = metrics.averagePerformanceMetrics!;
        // With a figure set from outside, 0.002 has just been halved to 0.001, so the next fold to
        // zero must give 0.0005.
        float expected = own.updateAiTime * 0.5f;
        // The counter covers the current thread alone and is read right around the fold. The
        // assertions stay outside that window because their own allocations would be counted.
        long made = GC.GetAllocatedBytesForCurrentThread();
        fold(0f);
        made = GC.GetAllocatedBytesForCurrentThread() - made;
        Assert.Same(own, metrics.averagePerformanceMetrics);
        Assert.Equal(expected, own.updateAiTime);
        Assert.Equal(0, made);
        // The average is still above zero here, so a zero shows that it was not written back into
        // the step's timings.
        if (holder == "the step's timings") Assert.Equal(0f, step.updateAiTime);
    }

    static int pendingMetricsMessages(ConnectedClient client) =>
        client.messenger.pendingMessageEnvelopes.Count(envelope => envelope.messageSerializationClassName == "SRSPM");

    [Fact]
    public void MetricsGoToNewEnoughClientsOnTheFirstStepAndThenEveryNinetyFirstStepAtAThirtiethOfASecond()
    {
        var server = started(withPlayers);
        var p1 = clientHost(server, "p1");
        var p2 = clientHost(server, "p2");
        p1.start();
        p2.start();
        framesUntil(server, () => server.clients.Count == 2 && server.clients.All(client => client.hasConfirmedStringLibrary), "both connected", p1, p2);
        var newer = server.clients.Single(client => client.accountId == "p1");
        var older = server.clients.Single(client => client.accountId == "p2");
        // The two versions sit on either side of the limit: 129 receives the metrics, 128 does
        // not.
        newer.platformVersion = 129;
        older.platformVersion = 128;
        // A timer far past the interval makes the very next step send, and a null average makes
        // that step start the figure from its own timings. The queues are cleared because the
        // connecting frames may have left messages in them.
        server.timeSinceSentPerformanceMetrics = 100f;
        server.averagePerformanceMetrics = null;
        newer.messenger.pendingMessageEnvelopes.Clear();
        older.messenger.pendingMessageEnvelopes.Clear();

        server.update(1f / 30f, 1f / 30f);
        Assert.Equal((1, 0), (pendingMetricsMessages(newer), pendingMetricsMessages(older)));
        Assert.NotNull(server.averagePerformanceMetrics);
        Assert.NotSame(server.currentFramePerformanceMetrics, server.averagePerformanceMetrics);

        var sentAtStep = new List<int>();
        for (int step = 1; step <= 182; step++)
        {
            // Counting before and after a single step ties a new message to that step, whatever is
            // still waiting from earlier ones.
            int before = pendingMetricsMessages(newer);
            server.update(1f / 30f, 1f / 30f);
            if (pendingMetricsMessages(newer) > before) sentAtStep.Add(step);
        }

        // The timer restarts at a send, so the gaps are equal: 91 steps of a thirtieth are about
        // 3.03 seconds, and 182 is twice that.
        Assert.Equal([91, 182], sentAtStep);
        Assert.Equal(0, pendingMetricsMessages(older));

        // Halted: the timer stands still.
        server.matchServerState!.setState(new GameModeMatchState { isHalted = true });
        float timer = server.timeSinceSentPerformanceMetrics;
        // Scaled time is zero while unscaled time moves on, so the send timer must not follow the
        // unscaled clock.
        server.update(0f, 1f / 30f);
        Assert.Equal(timer, server.timeSinceSentPerformanceMetrics);
    }

    [Fact]
    public void TheLabelReachesTheMatchStateAndTheNetworkReportNamesPlayersAndCountsSpectators()
    {
        var server = started(withPlayers);
        bridge.setGlobal("SERVER_OBJECT", server);
        lua("SERVER_OBJECT:setClientPerformanceLabel('low-end')");
        Assert.Equal("low-end", server.matchState.clientPerformanceLabel);

        var p1 = clientHost(server, "p1");
        var spectator = clientHost(server, "spectator");
        p1.start();
        spectator.start();
        framesUntil(server, () => server.clients.Count == 2, "both connected", p1, spectator);
        server.clients.Single(client => client.accountId == "p1").platformShortName = "pc";
        // p2 belongs to the match but has not connected, so there is no report to build for it.
        Assert.Null(server.buildPlayerNetworkReport("p2"));

        // The same account reports twice. The report counts both, giving a reportingPlayerCount of
        // 2, but holds one data entry for p1.
        server.networkReportingAccountIds.Add("p1");
        server.networkReportingAccountIds.Add("p1");
        lua("LOGS = {}");
        server.sendMatchNetworkReport();

        string json = Assert.Single(serverLogs())["info: ".Length..];
        using var report = JsonDocument.Parse(json);
        var root = report.RootElement;
        // The names are compared as a sequence, so their order in the JSON counts too.
        Assert.Equal(["messageTitle", "matchId", "reportingAccountIdsPlayerData", "matchPlayerCount", "spectatorCount", "reportingPlayerCount"],
            root.EnumerateObject().Select(property => property.Name));
        Assert.Equal(("PlayerTriggeredNetworkReport", "match-7", 1, 1, 2), (root.GetProperty("messageTitle").GetString(), root.GetProperty("matchId").GetString(),
            root.GetProperty("matchPlayerCount").GetInt32(), root.GetProperty("spectatorCount").GetInt32(), root.GetProperty("reportingPlayerCount").GetInt32()));
        var player = root.GetProperty("reportingAccountIdsPlayerData").GetProperty("p1");
        Assert.Equal(("pc", "pc", true), (player.GetProperty("deviceType").GetString(), player.GetProperty("connectionType").GetString(),
            player.GetProperty("didReport").GetBoolean()));
        // Checked for presence alone, as the number of retries depends on how the connection went.
        Assert.True(player.GetProperty("clientNetworkStats").TryGetProperty("totalMessageRetries", out _));
        Assert.Single(root.GetProperty("reportingAccountIdsPlayerData").EnumerateObject());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMatchEndWritesTheNetworkReportOnlyWhenSomebodyReportedLatency(bool reported)
    {
        var server = started(withPlayers);
        startMatch(server, roundToo: true);
        if (reported) server.networkReportingAccountIds.Add("p1");
        // Cleared after the match start, so that the count below covers what ending the match
        // writes.
        lua("LOGS = {}");

        server.endMatch("test");

        Assert.Equal(reported ? 1 : 0, serverLogs().Count(line => line.Contains("\"messageTitle\":\"PlayerTriggeredNetworkReport\"", StringComparison.Ordinal)));
    }
}
