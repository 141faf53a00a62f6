/*
 * Drives a client's reliable state handling against a server host in the same process and compares
 * versions, shown values and answers. Some tests connect the client, so that its answers travel to
 * handlers registered on the server; others leave it unconnected, hand it messages or states
 * directly and move its clock with reachClock. The helpers full and diff build updates by hand,
 * while remoteRecord and connectedRecord prepare one state with id 1001 for the tests that use
 * them. The client a test creates goes into a field, which Dispose releases before the server.
 */
using System.Globalization;
using Platform.Tests.Realtime.Server;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

/// <summary>
/// The client's side of reliable state versions: which versions it applies, what it answers, and when a new
/// version becomes visible. Updates are handed straight to the client's handlers; its answers travel to the server.
/// </summary>
[Collection(SharedPoolCounts.name)]
public sealed class ClientReliableStateTests : IDisposable
{
    readonly ServerHostFixture server = new();
    readonly LogCapture log = new();
    ClientHostFixture? client;

    public void Dispose()
    {
        client?.Dispose();
        server.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Carries the complete state, so the client can apply it over any older version. With at left
    /// at 0 the update is not ahead of the client's clock and shows at once.
    /// </summary>
    static ReliableStateUpdatedUdpMessage full(ServerSimulationState<TestReliableState> holder, int version, int value, float at = 0f) => new()
    {
        id = holder.id,
        version = version,
        stateClassTypeId = holder.stateClassTypeId,
        simulationTime = at,
        unscaledSimulationTime = at,
        serializedState = Platform.Serialization.serialize(new TestReliableState { value = value }, false, null),
    };

    /// <summary>
    /// Carries a change and fits a client that holds version - 1: diff(holder, 5, 40, 50) belongs
    /// on version 4 with value 40. Nothing here compares from with the record, so the caller must
    /// keep them in line.
    /// </summary>
    static ReliableStateUpdatedDiffUdpMessage diff(ServerSimulationState<TestReliableState> holder, int version, int from, int to, float at = 0f) => new()
    {
        id = holder.id,
        version = version,
        stateClassTypeId = holder.stateClassTypeId,
        simulationTime = at,
        unscaledSimulationTime = at,
        serializedState = Platform.Serialization.serialize_diff(new TestReliableState { value = from }, new TestReliableState { value = to }, false, null),
    };

    [Fact]
    public void Versions_decide_what_is_applied_confirmed_or_reported_out_of_sync_with_one_notice_per_state_and_frame()
    {
        var answers = new List<string>();
        server.host.registerMessageHandler<ReliableStateUpdateConfirmedUdpMessage>((_, m) => answers.Add("confirmed " + m.version.ToString(CultureInfo.InvariantCulture)));
        server.host.registerMessageHandler<ReliableStateUpdateDiffOutOfSyncUdpMessage>((_, m) => answers.Add("out of sync " + m.version.ToString(CultureInfo.InvariantCulture)));
        var holder = server.host.createSimulationState(new TestReliableState { value = 1 }, 1, false, 1001, true, "reliable");
        client = new ClientHostFixture(server);
        client.connect();
        var host = client.host;
        var record = host.clientSimulationStates.Single(r => r.id == 1001);
        int applied = 0;
        host.setClientStateDelegate(new ClientStateDelegate<TestReliableState> { reliableUpdateApplied = _ => applied++ });
        int value() => ((TestReliableState)record.state).value;

        // Each row: the update, then the version and value the record holds and what reached the server.
        var rows = new (UdpMessage message, int version, int value, string[] answered)[]
        {
            (full(holder, 4, 40), 4, 40, ["confirmed 4"]),
            (diff(holder, 5, 40, 50), 5, 50, ["confirmed 5"]),
            (diff(holder, 7, 60, 70), 5, 50, ["out of sync 7"]),
            (diff(holder, 5, 40, 50), 5, 50, ["confirmed 5"]),
            (full(holder, 9, 90), 9, 90, ["confirmed 9"]),
            (full(holder, 3, 30), 9, 90, ["confirmed 3"]),
        };
        // Diff 5 directly follows version 4 and applies. Diff 7 needs version 6, which the client
        // lacks, so it is reported and the record stays at 5. The repeated diff 5 and full 3 are
        // not newer than what is held, so they are confirmed without being applied. Full 9 may
        // skip versions because it needs no base.
        foreach (var (message, version, expectedValue, answered) in rows)
        {
            answers.Clear();
            host.messenger.dispatchMessage(message);
            // Checked before a frame runs, because the update is applied inside dispatchMessage
            // while the answer needs frames to travel.
            Assert.Equal((version, expectedValue), (record.serverStateVersion, value()));
            client.frameUntil(() => answers.Count >= answered.Length, string.Join(", ", answered));
            Assert.Equal(answered, answers);
        }
        // Versions 4, 5 and 9 were applied; the repeated 5 and the late 3 did not call the
        // delegate.
        Assert.Equal(3, applied);

        // Two gaps in one frame: one notice. An update for a state the client lacks is confirmed.
        answers.Clear();
        // The record is at version 9, so both diffs lack their base; the one notice names 11, the
        // first gap of the frame.
        host.messenger.dispatchMessage(diff(holder, 11, 90, 110));
        host.messenger.dispatchMessage(diff(holder, 12, 110, 120));
        var unknown = diff(holder, 3, 0, 1);
        unknown.id = 4242;
        host.messenger.dispatchMessage(unknown);
        client.frameUntil(() => answers.Count >= 2, "the notice and the confirmation");
        // One more frame gives a surplus notice time to arrive, so that the exact comparison would
        // catch it.
        client.frame();
        Assert.Equal(["out of sync 11", "confirmed 3"], answers);
    }

    [Fact]
    public void Each_confirmation_reaches_the_server_with_its_own_values_and_the_client_makes_nothing_for_it()
    {
        var confirmed = new List<(int id, int version, int stateClassTypeId)>();
        server.host.registerMessageHandler<ReliableStateUpdateConfirmedUdpMessage>((_, m) => confirmed.Add((m.id, m.version, m.stateClassTypeId)));
        client = new ClientHostFixture(server);
        client.connect();
        var host = client.host;
        // Two a frame, as a frame's versions come, each frame's sent before the next (the queue and the pooled bytes warm up first).
        for (int i = 0; i < 8; i++)
        {
            host.confirmReliableState(1, i, 1);
            host.confirmReliableState(2, i, 1);
            client.frame();
        }
        client.frameUntil(() => confirmed.Count == 16, "the first confirmations");
        confirmed.Clear();

        var sent = new List<(int id, int version, int stateClassTypeId)>();
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // The values differ from call to call, as in (1000, 2, 7), (1001, 5, 6), (1002, 8, 5),
            // so a reused message that kept an old value would break the comparison.
            var values = (1000 + i, 3 * i + 2, 7 - (i % 3));
            sent.Add(values);
            // The counter covers this thread and brackets the confirm call alone; the growth of
            // the list and the frames lie outside it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.confirmReliableState(values.Item1, values.Item2, values.Item3);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i % 2 == 1) client.frame();
        }
        client.frameUntil(() => confirmed.Count >= sent.Count, "every confirmation");

        Assert.Equal(0, allocated);
        Assert.Equal(sent, confirmed);
    }

    /// <summary>A client without a server of its own, told of one reliable state the server created.</summary>
    (ServerSimulationState<TestReliableState> holder, NativeClientRealtimeSimulation host, ClientSimulationState record) remoteRecord()
    {
        // The server's state supplies the type id; the client learns of it through the message
        // dispatched below, because nothing connects the two hosts.
        var holder = server.host.createSimulationState(new TestReliableState { value = 1 }, 1, false, 1001, true, "reliable");
        client = new ClientHostFixture(server, withServer: false);
        var host = client.host;
        host.messenger.dispatchMessage(new StateCreatedUdpMessage
        {
            id = 1001,
            stateClassTypeId = holder.stateClassTypeId,
            stateClassSerializationName = Platform.Serialization.getTypeSerializationName(typeof(TestReliableState)),
            serializedState = Platform.Serialization.serialize(new TestReliableState { value = 1 }, false, null),
            updatesPerSendMultiplier = 1,
        });
        return (holder, host, Assert.Single(host.clientSimulationStates));
    }

    static void reachClock(NativeClientRealtimeSimulation host, float clock)
    {
        // Both clocks are set by hand before the update, and its delta of 0 adds no time, so
        // versions stamped with exactly this time come due.
        host.unscaledSimulationTime = clock;
        host.simulationStateContext.unscaledSimulationTime = clock;
        host.sharedSimulation.update(0f);
    }

    [Fact]
    public void A_remote_update_ahead_of_the_client_clock_shows_when_the_clock_reaches_it_and_the_next_diff_reads_against_it_before()
    {
        var (holder, host, record) = remoteRecord();

        host.messenger.dispatchMessage(full(holder, 1, 10, at: 5f));
        // Version 2 builds on version 1, which is not shown yet. It is decoded against the newest
        // received state (10), so that one reaches 20 while the shown value stays at 1.
        host.messenger.dispatchMessage(diff(holder, 2, 10, 20, at: 6f));
        Assert.Equal(2, record.serverStateVersion);
        Assert.Equal(20, ((TestReliableState)record.simulationStateForServerStateVersion).value);
        Assert.Equal(1, ((TestReliableState)record.state).value);

        foreach (var (clock, shown) in new[] { (5f, 10), (6f, 20) })
        {
            reachClock(host, clock);
            Assert.Equal(shown, ((TestReliableState)record.state).value);
            // The sent time moves with the shown version and not with its arrival: 5 while 10
            // shows, then 6.
            Assert.Equal(clock, record.serverStateSentUnscaledSimulationTime);
        }
    }

    [Fact]
    public void Versions_that_wait_for_the_clock_each_show_their_own_state_and_times_and_allocate_nothing_once_warm()
    {
        var (_, host, record) = remoteRecord();
        int applied = 0;
        host.setClientStateDelegate(new ClientStateDelegate<TestReliableState> { reliableUpdateApplied = _ => applied++ });
        // Three instances are made up front and taken in turn by version % 3, so neighbouring
        // versions are different objects that Assert.Same can tell apart.
        var states = Enumerable.Range(0, 3).Select(i => new TestReliableState { value = 10 * i }).ToArray();
        int version = 0;
        float clock = 1f;
        long bytes = 0;
        // Two versions wait at once, the second sent a second after the first; the clock then reaches each in turn.
        void round(bool check)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // With clock at 1, version 1 is stamped 1.5 scaled and 2 unscaled, version 2 is
            // stamped 2.5 and 3. The half second between the clocks would reveal a swap of the two
            // times.
            host.applyReliableState(typeof(TestReliableState), record, ++version, states[version % 3], clock + 0.5f, clock + 1f);
            host.applyReliableState(typeof(TestReliableState), record, ++version, states[version % 3], clock + 1.5f, clock + 2f);
            var waiting = record.state;
            reachClock(host, clock + 1f);
            var first = record.state;
            (float firstScaled, float firstUnscaled) = (record.serverStateSentScaledSimulationTime, record.serverStateSentUnscaledSimulationTime);
            reachClock(host, clock + 2f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // The checks come after the bytes are counted, so what they allocate stays out of the
            // sum. In the first round version is now 2, so the first shown state is states[1] and
            // the second states[2].
            if (check)
            {
                Assert.NotSame(states[(version - 1) % 3], waiting);
                Assert.Same(states[(version - 1) % 3], first);
                Assert.Equal((clock + 0.5f, clock + 1f), (firstScaled, firstUnscaled));
                Assert.Same(states[version % 3], record.state);
                Assert.Same(record.state, record.fastForwardedLastReceivedServerState);
                Assert.Equal((clock + 1.5f, clock + 2f), (record.serverStateSentScaledSimulationTime, record.serverStateSentUnscaledSimulationTime));
            }

            clock += 2f;
        }

        for (int i = 0; i < 3; i++) round(check: true);
        // Drops what the three warm-up rounds allocated; the twenty that follow must add nothing.
        bytes = 0;
        for (int i = 0; i < 20; i++) round(check: i % 5 == 4);
        Assert.Equal(0, bytes);
        // 3 + 20 rounds of two versions make 46, for the delegate calls and for the last version
        // alike.
        Assert.Equal(46, applied);
        Assert.Equal(46, record.serverStateVersion);
    }

    /// <summary>A connected client's record of one reliable state the server holds, and the server's side of the connection.</summary>
    (ServerSimulationState<TestReliableState> holder, ClientHostFixture loopback, ClientSimulationState record, ConnectedClient connected) connectedRecord()
    {
        var holder = server.host.createSimulationState(new TestReliableState { value = 1 }, 1, false, 1001, true, "reliable");
        var loopback = client = new ClientHostFixture(server);
        // Must come before the lookups below, since the client's record and the server's entry for
        // account a1 exist once the two are connected.
        loopback.connect();
        return (holder, loopback, loopback.host.clientSimulationStates.Single(r => r.id == 1001), server.host.clientsByClientAccountId["a1"]);
    }

    [Fact]
    public void Over_loopback_every_reliable_version_is_read_into_one_reused_message_and_shows_its_own_value()
    {
        var (holder, loopback, record, connected) = connectedRecord();
        int shown() => ((TestReliableState)record.state).value;

        // Values of one to five bytes on the wire, up and down, so the diffs' byte blocks change length.
        int[] values = [2, 300, 5, 70000, 9, 20000000, 40, -1, 3];
        for (int i = 0; i < values.Length; i++)
        {
            holder.setState(new TestReliableState { value = values[i] });
            // Waits for the value and for its confirmation, so version i + 1 is settled before the
            // next one is set.
            loopback.frameUntil(() => shown() == values[i] && connected.unconfirmedReliableStateUpdatesByKey.Count == 0, "version " + (i + 1));
            Assert.Equal(i + 1, record.serverStateVersion);
        }
        // One instance went round for all the diffs, back among the spares after each.
        Assert.Equal(1, loopback.host.messenger.spareLentMessageCount(typeof(ReliableStateUpdatedDiffUdpMessage)));
    }

    [Fact]
    public void Over_loopback_a_lost_diff_is_repaired_by_the_full_version_and_every_version_ends_confirmed()
    {
        var (holder, loopback, record, connected) = connectedRecord();
        int shown() => ((TestReliableState)record.state).value;

        holder.setState(new TestReliableState { value = 2 });
        loopback.frameUntil(() => shown() == 2 && connected.unconfirmedReliableStateUpdatesByKey.Count == 0, "version 1 shown and confirmed");

        // The diff of version 2 is lost; the diff of version 3 leaves a gap that the full version closes at once.
        double lostAt = server.now;
        // Stops the server's sending to this client for the one frame in which version 2 would go
        // out. The client then still holds version 1 when the diff of version 3 arrives, finds its
        // base missing and reports it.
        connected.messenger.preventMessageSending = true;
        holder.setState(new TestReliableState { value = 3 });
        loopback.frame();
        connected.messenger.preventMessageSending = false;
        holder.setState(new TestReliableState { value = 4 });
        loopback.frame();
        loopback.frameUntil(() => shown() == 4 && connected.unconfirmedReliableStateUpdatesByKey.Count == 0, "version 3 shown and confirmed");
        Assert.Equal(3, record.serverStateVersion);
        // Less server time than the resend interval has passed, so the client's notice and not the
        // timer brought the full version.
        Assert.True(server.now - lostAt < NativeServerRealtimeSimulation.reliableResendIntervalSeconds, "repaired before any timed resend");
    }
}
