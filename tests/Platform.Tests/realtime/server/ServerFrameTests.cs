/*
 * Checks how the realtime server host behaves frame by frame: how far its clocks move, how many
 * steps it takes, what it logs, records and announces, and when it asks to be destroyed. xUnit
 * builds a new instance for each test case, so each one starts from a fresh host made by
 * ServerHostFixture. A test moves the fixture's own clocks with frame or frameUntil, then reads
 * the host's fields, the Lua table behind it, or what a TestClient received over loopback. Tests
 * that need another kind of host build a second fixture inside the method, which is disposed
 * before the shared one.
 */
using Engine;
using Platform.Tests.Serialization;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Server;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. The fixture overwrites
/// SimulationGlobals.current and Engine.Application.platform, so two of these tests running at once
/// would change each other's settings.
/// </summary>
[Collection("Process-wide state")]
public sealed class ServerFrameTests : IDisposable
{
    readonly ServerHostFixture fixture = new();
    /// <summary>
    /// Field initializers run in order, so the capture starts only after the fixture has built and
    /// started its host.
    /// </summary>
    readonly LogCapture engineLog = new();

    public void Dispose()
    {
        engineLog.Dispose();
        fixture.Dispose();
    }

    TestServerHost host => fixture.host;

    /// <summary>
    /// The test also sets the developer key to 2, so a raw 0.25 s is clamped to 0.1 s unscaled and
    /// becomes 0.1 * 2 = 0.2 s scaled. The unscaled clock leaves the developer key out but follows
    /// the client's key.
    /// </summary>
    public static TheoryData<double, float, float, float, string?> frames => new()
    {
        // raw frame time, client time-scale key, then the clocks' advance and the report's first line.
        { 0.25, 1f, 0.2f, 0.1f, "[Server Performance] VERY bad frame time (0.1)" },
        { 0.02, 1f, 0.04f, 0.02f, "[Server Performance] bad frame time (0.02)" },
        { 1.0 / 60.0, 1f, 2f / 60f, 1f / 60f, null },
        // The client's key at 0 stops the unscaled clock; this registry's resolved scale is the product of all keys.
        { 1.0 / 60.0, 0f, 0f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(frames))]
    public void A_frame_advances_the_clocks_by_its_clamped_scaled_time_and_reports_a_slow_frame(double raw, float clientScale, float scaled, float unscaled, string? report)
    {
        host.timeScale.setTimeScaleForKey("developer", 2f);
        host.timeScale.setTimeScaleForKey(SimulationGlobals.current.clientTimeScaleKey, clientScale);
        float simulationBefore = host.simulationTime, unscaledBefore = host.unscaledSimulationTime;
        engineLog.messages.Clear();

        fixture.frame(raw);

        Assert.Equal(scaled, host.simulationTime - simulationBefore, 1e-5f);
        Assert.Equal(unscaled, host.unscaledSimulationTime - unscaledBefore, 1e-5f);
        Assert.Equal(host.simulationTime, host.simulationStateContext.simulationTime);
        string[] reports = engineLog.messages.Select(entry => entry.message).Where(text => text.StartsWith("[Server Performance]", StringComparison.Ordinal)).ToArray();
        if (report == null)
        {
            Assert.Empty(reports);
            return;
        }
        string[] lines = Assert.Single(reports).Split('\n');
        // The report ends with a line break, so the ninth piece that Split gives is empty. The
        // slow frame count is 1 because the host is new and this is its first slow frame.
        Assert.Equal(9, lines.Length);
        Assert.Equal(report, lines[0]);
        Assert.Equal("Consecutive slow frame count 1", lines[1]);
        Assert.Equal("", lines[8]);
    }

    // The local match's server runs in the client's frame: its frames may be long, and it steps as wall time asks
    // (a stall catches up half a second at most); a dedicated host clamps a frame to one step of 0.1 s.
    [Theory]
    [InlineData(true, 0.25, 0.25, 3)]
    [InlineData(true, 0.1, 0.1, 1)]
    [InlineData(true, 2.0, 0.5, 5)]
    [InlineData(false, 0.25, 0.1, 1)]
    public void The_local_matchs_server_keeps_real_time_in_long_frames_and_a_dedicated_host_clamps_them(bool combined, double raw, float advance, int steps)
    {
        // This second fixture saves the settings the first one wrote and puts those back at the
        // end of the method; the class's Dispose then restores the ones from before the test.
        using var server = new ServerHostFixture(combinedLocalMatch: combined);
        var stepTimes = new List<float>();
        server.host.stepHook = () => stepTimes.Add(server.host.simulationTime);
        // The steps of this ordinary first frame are cleared below, so that only the four long
        // frames are counted.
        server.frame();
        float before = server.host.simulationTime;
        stepTimes.Clear();

        for (int frame = 1; frame <= 4; frame++)
        {
            server.frame(raw);
            Assert.Equal(before + frame * advance, server.host.simulationTime, 1e-4f);
            Assert.Equal(before + frame * advance, server.host.unscaledSimulationTime, 1e-4f);
        }

        // With steps of at most 0.1 s, a local frame of 0.25 s needs three and one of 2.0 s, cut
        // to 0.5 s, needs five. Over four frames that makes 12 and 20.
        Assert.Equal(4 * steps, stepTimes.Count);
        // Each step time is paired with the one after it, so the gap from one frame to the next is
        // checked as well as the gaps inside a frame.
        Assert.All(stepTimes.Zip(stepTimes.Skip(1), (a, b) => b - a), step => Assert.InRange(step, 0f, NativeSimulationGlobals.current.maxSimulationDeltaTime + 1e-5f));
    }

    [Fact]
    public void A_reset_starts_simulation_time_again_and_clients_get_the_reset_before_the_time_scale()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        fixture.frame(0.05);
        // Taken before the reset, because simulationDidReset replaces host.counter with a state
        // under a new id.
        int oldCounterId = host.counter!.id;
        float unscaled = host.unscaledSimulationTime;
        client.sequence.Clear();

        host.resetSimulation();

        Assert.Equal(0f, host.simulationTime);
        Assert.Equal(unscaled, host.unscaledSimulationTime);
        // The count is 1 although simulationDidReset had already run once to make the first
        // counter, so the host's start does not count as a reset.
        Assert.Equal(1, host.resetCounter);
        Assert.NotEqual(oldCounterId, host.counter!.id);
        Assert.Null(host.getServerStateOrNull(oldCounterId, typeof(TestCounterState)));
        // The first entry in created came from connecting; the second is the counter that the
        // reset made.
        fixture.frameUntil(() => client.created.Count == 2, "the new state's announcement");
        // The old state is dropped without notice: the client resets itself on the reset message.
        Assert.Equal(["reset", "time scale 1"], client.sequence);
    }

    [Fact]
    public void The_replay_holds_the_format_version_the_library_header_and_a_record_per_recorded_message()
    {
        byte[] start = host.generateReplayDataForLua();
        // 10001 as a little-endian 16-bit number, then the header with every string of the outbound library.
        Assert.Equal("11 27", Hex.of(start.AsSpan(0, 2)));
        // The version, the header and the records follow one another, so each has to be read, even
        // if only to skip it, before the next can be.
        var reader = new ExtendedBinaryReader(start);
        reader.ReadInt16();
        Assert.Equal(host.outboundStringLibrary.contents, ReplayHeader.readFrom(reader).allStringLibraryContents);
        // The start's reset announced the script state and the counter state.
        Assert.Equal("sc", Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, host.outboundStringLibrary).messageSerializationName);
        Assert.Equal("sc", Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, host.outboundStringLibrary).messageSerializationName);
        // Nothing left over proves that the start recorded these two messages and no others.
        Assert.Equal(0, reader.remaining);

        fixture.frame(0.05);
        // The message is recorded but not sent. The frame before it moves simulation time on, so
        // the record's time can be told from that of the start.
        host.broadcastMessage(new SimulationWillFinishUdpMessage(), shouldRecord: true, shouldSend: false);
        byte[] after = host.generateReplayDataForLua();
        reader = new ExtendedBinaryReader(after);
        reader.ReadInt16();
        ReplayHeader.readFrom(reader);
        RecordedUdpMessage? last = null;
        while (reader.remaining > 0) last = Platform_RecordedUdpMessage_StaticSerialization.read(reader, false, host.outboundStringLibrary);
        Assert.NotNull(last);
        // A broadcast is recorded without a list of receiving accounts, hence the null.
        Assert.Equal(("SimWF", (List<string>?)null, host.simulationTime), (last.messageSerializationName, last.toAccountIds, last.simulationTime));
        Assert.Empty(last.serializedMessage);
    }

    [Fact]
    public void Destroying_the_simulation_twice_calls_the_Lua_function_once()
    {
        host.destroySimulation("first", null);
        host.destroySimulation("second", "ID");
        // The Lua function appends each reason it is given, so a single entry shows that the
        // second call did not reach it.
        Assert.Equal(["first"], fixture.hostTable.getTable("destroyedReasons").luaArrayMap(LuaExtensions.toText));
    }

    [Fact]
    public void With_no_client_for_120_seconds_the_host_asks_to_be_destroyed()
    {
        // 1199 frames of 0.1 s make 119.9 s, just under the limit. Three more make 120.2 s, which
        // leaves room for rounding in the summed clock. A frame of 0.1 s is also the longest that
        // a dedicated host takes without clamping.
        for (int frame = 0; frame < 1199; frame++) fixture.frame(0.1);
        Assert.Empty(fixture.hostTable.getTable("destroyedReasons").luaArrayMap(LuaExtensions.toText));
        for (int frame = 0; frame < 3; frame++) fixture.frame(0.1);
        Assert.Equal(["Exceeded max time with no clients connected"], fixture.hostTable.getTable("destroyedReasons").luaArrayMap(LuaExtensions.toText));
    }

    [Fact]
    public void A_match_of_server_bots_alone_never_ends_for_want_of_clients()
    {
        using var bots = new ServerHostFixture(members: """
            {
              { userSnapshot = { accountId = "b1" }, teamIndex = 1, isServerBot = true },
              { userSnapshot = { accountId = "b2" }, teamIndex = 2, isServerBot = true },
            }
            """);
        // 1300 frames make 130 s, well past the 120 s after which the host in the test above gives
        // up.
        for (int frame = 0; frame < 1300; frame++) bots.frame(0.1);
        Assert.Empty(bots.hostTable.getTable("destroyedReasons").luaArrayMap(LuaExtensions.toText));
    }

    [Fact]
    public void Max_speed_mode_runs_fixed_steps_until_the_game_turns_it_off()
    {
        int steps = 0;
        host.stepHook = () =>
        {
            // The fiftieth step clears the flag from inside the run, which ends it.
            if (++steps == 50) host.runAtMaxSimulationSpeed = false;
        };
        host.runAtMaxSimulationSpeed = true;
        float before = host.simulationTime;

        // The fixture's clock is not moved before this call, so all fifty steps come from the mode
        // and not from elapsed time. At 1/60 s each they add up to about 0.833 s.
        host.updateIfNeeded();

        Assert.Equal(50, steps);
        Assert.Equal(50 * ServerHostFixture.frameSeconds, host.simulationTime - before, 1e-4f);
    }

    // A step that made objects the match keeps asks for the heap to be settled: a dedicated host does so once, after
    // that step and before the next (at max speed between its fixed steps, in real time at the end of the frame); a
    // client's own server never, since the heap and the frame it would stall are the client's.
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    public void A_step_that_asks_gets_the_heap_settled_once_before_the_next_step_on_a_dedicated_host(bool maxSpeed, bool isLocalClientSimulation, int settles)
    {
        using var server = new ServerHostFixture(isLocalClientSimulation: isLocalClientSimulation);
        var seen = new List<(bool due, int settles)>();
        server.host.stepHook = () =>
        {
            // The entry is taken before this step makes its request, so the second entry shows
            // whether the settling was done by the time the next step began.
            seen.Add((server.host.hasHeapSettleDue, server.host.heapSettleCount));
            if (seen.Count == 1) server.host.requestHeapSettle();
            if (seen.Count == 4) server.host.runAtMaxSimulationSpeed = false;
        };
        server.host.runAtMaxSimulationSpeed = maxSpeed;
        int fullCollections = GC.CollectionCount(2);

        while (seen.Count < 4) server.frame();

        // On a dedicated host the request of step 1 is served before step 2, so the counts run 0,
        // 1, 1, 1. On a client's own server they stay 0, and the request does not stay due either.
        Assert.Equal([(false, 0), (false, settles), (false, settles), (false, settles)], seen);
        Assert.False(server.host.hasHeapSettleDue);
        Assert.Equal(settles, server.host.heapSettleCount);
        // The check is for at least two more, since the runtime may also collect on its own in the
        // meantime.
        if (settles > 0) Assert.True(GC.CollectionCount(2) >= fullCollections + 2, "the settle collects the heap whole");
    }

    [Fact]
    public void A_changed_time_scale_is_announced_once()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        // Drops what arrived while connecting, so that only the change made below is counted.
        client.sequence.Clear();
        host.timeScale.setTimeScaleForKey("developer", 0.5f);
        fixture.frame();
        fixture.frame();
        fixture.frameUntil(() => client.sequence.Count > 0, "the announcement");
        Assert.Equal(["time scale 0.5"], client.sequence);
        Assert.Equal(0.5f, host.previousTimeScale);
    }

    [Fact]
    public void A_socket_without_a_simulation_answers_each_datagram_with_simulation_not_found_for_its_connection()
    {
        var holder = new NativeServerRealtimeSimulationSocketHolder();
        try
        {
            // Port 0 lets the system choose a free port, which boundPort then gives.
            Assert.True(holder.start(0));
            var sender = fixture.socket("sender");
            byte[] datagram = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new CloseConnectionUdpMessage(), 77);
            sender.send(datagram, datagram.Length, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, holder.boundPort), "test");
            var answers = new List<ReceivedUdpData>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (answers.Count == 0)
            {
                Assert.True(clock.Elapsed < Net.Loopback.timeout, "timed out waiting for the answer");
                // The holder reads and answers in this call, so the loop has to keep making it;
                // the short sleep gives the datagrams time to cross the loopback.
                holder.consumePendingMessagesForNoSimulation();
                answers.AddRange(sender.consumePendingMessages());
                Thread.Sleep(1);
            }
            // Connection 77, one envelope of 11 bytes: index 0, "SimNF" inline, an empty body, no retry index.
            Assert.Equal("4D 00 00 00 00 00 00 00 01 0B 00 FF FF 05 53 69 6D 4E 46 00 00", Hex.of(answers[0].bytes.ToArray()));
        }
        finally
        {
            holder.close();
        }
    }
}
