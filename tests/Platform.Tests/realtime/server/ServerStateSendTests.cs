namespace Platform.Tests.Realtime.Server;

/// <summary>The state sends and the reliable versions' diffs lend their byte blocks for one send and take them back.</summary>
[Collection("Process-wide state")]
public sealed class ServerStateSendTests : IDisposable
{
    // The local match's server, which keeps no replay: a recording's stream grows as it records.
    readonly ServerHostFixture fixture = new(isLocalClientSimulation: true);

    public void Dispose() => fixture.Dispose();

    TestServerHost host => fixture.host;

    /// <summary>
    /// States whose encodings and diffs vary in length (labels of 0 to 40 characters, counters of one to three
    /// varint bytes), so that a block lent for one length is taken again for sends of other states and kinds.
    /// </summary>
    static TestCounterState[] statesOfManyLengths() =>
        Enumerable.Range(0, 24).Select(i => new TestCounterState { counter = i * 977 % 40000, label = new string((char)('a' + i % 26), i * 7 % 41) }).ToArray();

    [Fact]
    public void Warmed_sends_of_full_states_and_diffs_allocate_nothing_and_each_client_reads_the_bytes_of_a_fresh_encoding()
    {
        var a = fixture.client("a1", 11);
        var b = fixture.client("a2", 22);
        fixture.connect(a);
        fixture.connect(b);
        var holders = new[]
        {
            host.createSimulationState(new TestCounterState(), 1, false, host.getNextStateId(), true, "first"),
            host.createSimulationState(new TestCounterState(), 1, false, host.getNextStateId(), true, "second"),
        };
        fixture.frameUntil(() => a.created.Count == 3 && b.created.Count == 3, "both states announced");
        var states = statesOfManyLengths();
        var serverMessengers = host.clients.Select(client => client.messenger).ToArray();
        int[] versionsBefore = holders.Select(holder => holder.version).ToArray();

        // Each holder steps through the states on its own offset; every send is due. 48 sends a holder cross four
        // full sends among the diffs.
        void sendRound(int round)
        {
            for (int h = 0; h < holders.Length; h++)
            {
                holders[h].setState(states[(round + h * 5) % states.Length]);
                holders[h].skipUnreliableSendInterval();
            }
            host.sendUnreliableStateUpdates();
            foreach (var messenger in serverMessengers) messenger.sendPendingEnvelopes(forceSendAll: true);
        }

        for (int round = 0; round < 48; round++) sendRound(round);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 48; round < 96; round++) sendRound(round);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The round of a send is its version past the one before the first round; round 0's diff is from a state
        // of the frames before, so the check starts at round 1.
        List<UdpMessage> sendsOf(TestClient client, int h) => client.stateUpdates
            .Where(update => idOf(update) == holders[h].id && versionOf(update) > versionsBefore[h] && versionOf(update) <= versionsBefore[h] + 96)
            .OrderBy(versionOf).ToList();
        fixture.frameUntil(() => new[] { a, b }.All(client => Enumerable.Range(0, holders.Length).All(h => sendsOf(client, h).Count == 96)), "every send read");
        foreach (var client in new[] { a, b })
        {
            StringLibrary? library = client.messenger.inboundStringLibraryOrNull;
            for (int h = 0; h < holders.Length; h++)
            {
                var received = sendsOf(client, h);
                var kinds = new HashSet<string>();
                for (int round = 1; round < received.Count; round++)
                {
                    var sent = states[(round + h * 5) % states.Length];
                    var previous = states[(round - 1 + h * 5) % states.Length];
                    var (kind, bytes, fresh) = received[round] switch
                    {
                        StateUpdatedUdpMessage full => ("full", full.serializedState, Platform.Serialization.serialize(sent, false, library)),
                        StateUpdatedDiffUdpMessage diff => ("diff", diff.serializedState, Platform.Serialization.serialize_diff(previous, sent, false, library)),
                        var other => throw new InvalidOperationException(other.ToString()),
                    };
                    Assert.Equal(fresh, bytes);
                    kinds.Add(kind);
                }
                Assert.Equal(["diff", "full"], kinds.Order());
            }
        }
        Assert.Empty(fixture.errors());
    }

    [Fact]
    public void Warmed_reliable_diffs_allocate_nothing_and_the_client_reads_each_version_s_fresh_diff()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        var holder = host.createSimulationState(new TestReliableState { value = 1 }, 1, false, host.getNextStateId(), true, "reliable");
        fixture.frameUntil(() => client.created.Count > 0, "the state announced");
        // Values of one to four varint bytes, so that diffs of several lengths take turns at the blocks.
        var states = Enumerable.Range(0, 10).Select(i => new TestReliableState { value = (i % 5) switch { 0 => 3, 1 => 300, 2 => 70000, 3 => 20000000, _ => -1 } + i }).ToArray();
        var full = new ReliableStateUpdatedUdpMessage { id = holder.id, stateClassTypeId = holder.stateClassTypeId, serializedState = [] };
        var messenger = host.clients[0].messenger;

        void broadcast(int round)
        {
            full.version = 1000 + round;
            host.reliableDiffs.broadcast(host, null, full, states[(round + 9) % states.Length], states[round % states.Length]);
            messenger.sendPendingEnvelopes(forceSendAll: true);
        }

        for (int round = 0; round < 20; round++) broadcast(round);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 20; round < 40; round++) broadcast(round);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        fixture.frameUntil(() => client.reliableUpdates.Count >= 40, "every diff read");
        var diffs = client.reliableUpdates.Cast<ReliableStateUpdatedDiffUdpMessage>().ToList();
        for (int round = 0; round < 40; round++)
        {
            Assert.Equal(1000 + round, diffs[round].version);
            Assert.Equal(Platform.Serialization.serialize_diff(states[(round + 9) % states.Length], states[round % states.Length], false, client.messenger.inboundStringLibraryOrNull),
                diffs[round].serializedState);
        }
        Assert.Empty(fixture.errors());
    }

    static int idOf(UdpMessage update) => update switch
    {
        StateUpdatedUdpMessage full => full.id,
        StateUpdatedDiffUdpMessage diff => diff.id,
        _ => -1,
    };

    static int versionOf(UdpMessage update) => update switch
    {
        StateUpdatedUdpMessage full => full.stateVersion,
        StateUpdatedDiffUdpMessage diff => diff.stateVersion,
        _ => -1,
    };
}
