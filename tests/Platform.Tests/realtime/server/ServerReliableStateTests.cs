/*
 * Follows a reliable state from a change to its end: the change gets the next version, goes out as
 * a diff or in full, waits in each client's pending entry, and is resent until it is confirmed or
 * the client is removed. The tests share one fixture, whose clock they move by hand. Calling
 * sendReliableStateUpdates alone writes versions while the messengers have yet to send, whereas
 * frame and frameUntil run the host so that messages travel. Clients must be connected and the
 * state announced before changes are counted. Several tests check that messages, blocks and
 * pending entries can be written again without spoiling what an earlier holder reads, and the last
 * two that doing so allocates nothing.
 */
using System.Globalization;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Server;

/// <summary>Reliable state versions as the server sends, keeps pending, resends and gives up on them.</summary>
[Collection("Process-wide state")]
public sealed class ServerReliableStateTests : IDisposable
{
    readonly ServerHostFixture fixture = new();
    readonly LogCapture log = new();

    /// <summary>
    /// The log capture is disposed last, so it is still in place while the fixture shuts the host
    /// down.
    /// </summary>
    public void Dispose()
    {
        fixture.Dispose();
        log.Dispose();
    }

    TestServerHost host => fixture.host;

    /// <summary>
    /// The id comes from the host's own counter, so several states made in one test get different
    /// keys. The default value of 1 is the base against which the first diffs are computed.
    /// </summary>
    ServerSimulationState<TestReliableState> createReliable(int value = 1) =>
        host.createSimulationState(new TestReliableState { value = value }, 1, false, host.getNextStateId(), true, "reliable");

    (TestClient client, ConnectedClient connected) connect()
    {
        // The account and connection id are fixed, so a test can call this once; further clients
        // need an account and id of their own.
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        return (client, host.clientsByClientAccountId["a1"]);
    }

    /// <summary>A reliable state both of two connected clients have been told of.</summary>
    (TestClient client, ConnectedClient connected, TestClient second, ServerSimulationState<TestReliableState> holder) announcedToTwoClients()
    {
        var (client, connected) = connect();
        var second = fixture.client("a2", 22);
        fixture.connect(second);
        var holder = createReliable();
        // Waits until both clients know the state, so that whatever they receive for it afterwards
        // is an update and the updates can be counted from zero.
        fixture.frameUntil(() => client.created.Count > 0 && second.created.Count > 0, "the state announced");
        return (client, connected, second, holder);
    }

    /// <summary>Whether the recording holds the encoding of <paramref name="holder"/>'s version sent now, as a diff or in full.</summary>
    bool isRecorded(UntypedServerSimulationState holder, int version, byte[] serializedState, bool diff)
    {
        // Builds the message anew with the host's present simulation times, so it matches only a
        // version sent since those times last moved; callers must check before running another
        // frame.
        UdpMessage message = diff
            ? new ReliableStateUpdatedDiffUdpMessage
            {
                id = holder.getId(), version = version, stateClassTypeId = holder.stateClassTypeId, serializedState = serializedState,
                simulationTime = host.simulationTime, unscaledSimulationTime = host.unscaledSimulationTime,
            }
            : new ReliableStateUpdatedUdpMessage
            {
                id = holder.getId(), version = version, stateClassTypeId = holder.stateClassTypeId, serializedState = serializedState,
                simulationTime = host.simulationTime, unscaledSimulationTime = host.unscaledSimulationTime,
            };
        // Header setting and string library must be the ones the host encodes with, or the bytes
        // would differ though the message is the same.
        byte[] encoding = Platform.Serialization.serialize(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, host.outboundStringLibrary);
        // Looks for the encoding as one unbroken run anywhere in the recording. It proves the
        // version is there, not how often or in what order.
        return host.replayMemoryStream.ToArray().AsSpan().IndexOf(encoding) >= 0;
    }

    /// <summary>
    /// Reduces either kind of update to its version and whether it was a diff; another message type
    /// throws, so a test cannot pass over it.
    /// </summary>
    static (int version, bool diff) describe(UdpMessage message) => message switch
    {
        ReliableStateUpdatedUdpMessage full => (full.version, false),
        ReliableStateUpdatedDiffUdpMessage diff => (diff.version, true),
        _ => throw new InvalidOperationException(message.GetType().Name),
    };

    /// <summary>Resend passes every 10 ms of the host's clock: the time of the first send, then of each pass that resent.</summary>
    List<double> resendTimesOver(int ticks, Func<bool> stop)
    {
        // Begins with the present time, so the caller must have sent the version just before. With
        // n resends the list has n + 1 times and therefore n gaps.
        var times = new List<double> { fixture.now };
        for (int tick = 0; tick < ticks && !stop(); tick++)
        {
            // Only the clock and the resend pass run, with no frame between them, so no
            // confirmation is taken in while the gaps are measured.
            fixture.now += 0.01;
            host.sendReliableStateUpdates();
            if (host.lastReliableResendCount > 0) times.Add(fixture.now);
        }
        return times;
    }

    [Fact]
    public void A_change_goes_out_as_a_diff_stays_pending_in_its_newest_version_and_is_resent_in_full_until_confirmed()
    {
        var (client, connected) = connect();
        var holder = createReliable();
        // The first frame announces the state. The announcement itself must leave no pending
        // entry; only later versions do.
        fixture.frame();
        Assert.Empty(connected.unconfirmedReliableStateUpdatesByKey);

        // The two changes are sent in separate frames, so each gets its own version, 1 and then 2.
        holder.setState(new TestReliableState { value = 2 });
        fixture.frame();
        holder.setState(new TestReliableState { value = 3 });
        fixture.frame();
        fixture.frameUntil(() => client.reliableUpdates.Count >= 2, "two reliable versions");
        Assert.Equal([(1, true), (2, true)], client.reliableUpdates.Select(describe));
        var diff = (ReliableStateUpdatedDiffUdpMessage)client.reliableUpdates[1];
        // The second diff is decoded against value 2, the state of version 1, and must yield 3:
        // each diff builds on the version before it, even though that one is not yet confirmed.
        var decoded = Platform.Serialization.deserialize_diff(new TestReliableState { value = 2 }, diff.serializedState, typeof(TestReliableState), false,
            client.messenger.inboundStringLibraryOrNull);
        Assert.Equal(3, decoded.value);

        // A late confirmation of the first version and one of a version never sent change nothing.
        var pending = Assert.Single(connected.unconfirmedReliableStateUpdatesByKey.Values);
        // There is one entry for the state, not one per version, and it holds the newest.
        Assert.Equal(2, pending.message.version);
        client.send(new ReliableStateUpdateConfirmedUdpMessage { id = holder.id, version = 1, stateClassTypeId = holder.stateClassTypeId });
        client.send(new ReliableStateUpdateConfirmedUdpMessage { id = holder.id, version = 9, stateClassTypeId = holder.stateClassTypeId });
        // Only the confirmation of version 9 logs an error, so its arrival is what can be waited
        // for. The exact comparison below also shows that the late confirmation of version 1 logs
        // none.
        fixture.frameUntil(() => fixture.errors().Count > 0, "the error of a confirmation above the pending version");
        Assert.Equal(["error: Ignoring ReliableStateUpdateConfirmedUdpMessage because new version is above previous version: 2, 9, " + holder.key.ToString(CultureInfo.InvariantCulture)],
            fixture.errors());
        // The entry must be the same object still pending: neither confirmation may remove or
        // replace it.
        Assert.Same(pending, Assert.Single(connected.unconfirmedReliableStateUpdatesByKey.Values));

        // Half a second after the second send the full version follows, never the diff.
        fixture.frame(0.5);
        fixture.frameUntil(() => client.reliableUpdates.Count >= 3, "the resend");
        Assert.Equal((2, false), describe(client.reliableUpdates[2]));

        // Out of sync: the full version at once.
        client.send(new ReliableStateUpdateDiffOutOfSyncUdpMessage { id = holder.id, version = 2, stateClassTypeId = holder.stateClassTypeId });
        // The resend has only just gone out, so a fourth update this soon comes from the notice
        // and not from the half-second interval.
        fixture.frameUntil(() => client.reliableUpdates.Count >= 4, "the full version after the out-of-sync notice");
        Assert.Equal((2, false), describe(client.reliableUpdates[3]));

        // Only the confirmation carrying the pending version clears the entry.
        client.send(new ReliableStateUpdateConfirmedUdpMessage { id = holder.id, version = 2, stateClassTypeId = holder.stateClassTypeId });
        fixture.frameUntil(() => connected.unconfirmedReliableStateUpdatesByKey.Count == 0, "the confirmation");
    }

    [Fact]
    public void Back_off_follows_the_round_trip_between_its_floor_and_cap_and_seven_counted_retries_disconnect()
    {
        var (_, connected) = connect();
        // Marks the client as past loading. The next test leaves this count alone, and there the
        // retries do not grow.
        connected.receivedInputAfterLoadingCount = 5;
        // The round trip is what the back-off grows from, so the expected gaps below hold for 0.05
        // seconds only.
        connected.averageServerToClientRoundTripTime = 0.05f;
        host.useExponentialBackoffForReliableResends = true;
        host.disconnectPlayersAfterMaxReliableRetry = true;
        var holder = createReliable();
        holder.setState(new TestReliableState { value = 2 });
        host.sendReliableStateUpdates();

        // Six seconds of ticks are ample, as the expected gaps add up to 3.84 seconds; the removal
        // of the client ends the loop earlier.
        var resendTimes = resendTimesOver(600, () => host.removedAccounts.Count > 0);
        // The gaps fit 0.05 * 2^n + 0.08 held between 0.2 and 0.9. For n = 0 and 1 this gives 0.13
        // and 0.18, raised to 0.2; then come 0.28, 0.48 and 0.88; n = 5 gives 1.68, cut to 0.9,
        // and so does every later one.
        double[] expected = [0.2, 0.2, 0.28, 0.48, 0.88, 0.9, 0.9];
        var gaps = resendTimes.Zip(resendTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(expected.Length, gaps.Count);
        // Passes run every 10 ms, so a resend can come up to one tick after it is due; the extra
        // 0.0001 absorbs rounding in the summed clock.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.0101);
        Assert.Equal(["a1"], host.removedAccounts);
        Assert.Contains(fixture.logs(), line => line.StartsWith("info: GameServer [Reliable State Resend]: Client did not respond to reliable messages, Disconnecting\nclientAccountId: a1", StringComparison.Ordinal));
        Assert.Contains(fixture.logs(), line => line.Contains("Client did not respond to reliable messages: (a1, 11)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_still_loading_is_resent_to_every_half_second_without_its_retries_growing()
    {
        var (_, connected) = connect();
        // Removal and back-off are both switched on, so the even spacing and the client's staying
        // are due to its loading and not to the settings.
        host.disconnectPlayersAfterMaxReliableRetry = true;
        host.useExponentialBackoffForReliableResends = true;
        var holder = createReliable();
        holder.setState(new TestReliableState { value = 2 });
        host.sendReliableStateUpdates();
        var resendTimes = resendTimesOver(1000, () => false);
        // Ten seconds at one resend per half second give about 20 resends, plus the time of the
        // first send. Waiting for the next tick can cost one of them, hence the range.
        Assert.InRange(resendTimes.Count, 19, 21);
        Assert.All(resendTimes.Zip(resendTimes.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.4999, 0.5101));
        // Resends to a loading client are not counted, so it can never reach the number of retries
        // that removes it.
        Assert.Equal(0, Assert.Single(connected.unconfirmedReliableStateUpdatesByKey.Values).retries);
        Assert.Empty(host.removedAccounts);
    }

    [Fact]
    public void Without_clients_a_change_still_gets_a_version_and_is_recorded()
    {
        var holder = createReliable();
        // Measured after the state is created, so the growth checked below comes from the change.
        long recorded = host.replayMemoryStream.Length;
        holder.setState(new TestReliableState { value = 2 });
        fixture.frame();
        Assert.Equal(1, holder.version);
        Assert.True(host.replayMemoryStream.Length > recorded);
        // The change must count as sent although no client received it.
        Assert.False(holder.hasModifiedSinceReliableSend);
        // With no client the average must be 0 and not the result of a division by zero.
        Assert.Equal(0f, host.averageUnconfirmedReliableMessageCount);
    }

    /// <summary>
    /// Who may still read a reliable diff once the next is written into the same message and, as its encoding is of
    /// the same length, the same block: three versions go out before any messenger sends, so a holder that kept the
    /// message or the block instead of a copy reads the last version's bytes for the first two.
    /// </summary>
    [Theory]
    [InlineData("each client's messenger")]
    [InlineData("the recording")]
    [InlineData("the pending version")]
    public void Diffs_written_into_one_message_and_block_leave_every_holder_the_bytes_of_its_own_version(string holderOfTheDiff)
    {
        // Two clients, because both messengers take their bytes from the same diff message.
        var (client, connected, second, holder) = announcedToTwoClients();
        int firstVersion = holder.version + 1;
        var sentDiffs = new List<byte[]>();
        for (int value = 2; value <= 4; value++)
        {
            holder.setState(new TestReliableState { value = value });
            // Called without a frame, so that all three versions are written before a messenger
            // sends the first.
            host.sendReliableStateUpdates();
            // The expected diff is made separately from the values before and after: 1 to 2, 2 to
            // 3, then 3 to 4.
            sentDiffs.Add(Platform.Serialization.serialize_diff(new TestReliableState { value = value - 1 }, new TestReliableState { value = value }, false, host.outboundStringLibrary));
        }
        // A precondition of the test: only diffs of equal length are written into the same block,
        // so unequal ones would prove nothing.
        Assert.Single(sentDiffs.Select(diff => diff.Length).Distinct());

        switch (holderOfTheDiff)
        {
            case "each client's messenger":
                foreach (var reader in new[] { client, second })
                {
                    fixture.frameUntil(() => reader.reliableUpdates.Count >= 3, "three diffs");
                    var diffs = reader.reliableUpdates.Cast<ReliableStateUpdatedDiffUdpMessage>().ToList();
                    Assert.Equal([firstVersion, firstVersion + 1, firstVersion + 2], diffs.Select(diff => diff.version));
                    Assert.Equal(sentDiffs, diffs.Select(diff => diff.serializedState));
                }
                break;
            case "the recording":
                for (int i = 0; i < sentDiffs.Count; i++)
                {
                    // No frame has run since the sends, so the simulation times that isRecorded
                    // uses are still those of all three versions.
                    Assert.True(isRecorded(holder, firstVersion + i, sentDiffs[i], diff: true), "version " + (firstVersion + i).ToString(CultureInfo.InvariantCulture) + " recorded as sent");
                }
                break;
            default:
                var pending = Assert.Single(connected.unconfirmedReliableStateUpdatesByKey.Values);
                Assert.Equal(firstVersion + 2, pending.message.version);
                // The three diffs are awaited first, so that the update at index 3 is the resend.
                fixture.frameUntil(() => client.reliableUpdates.Count >= 3, "three diffs");
                fixture.frame(0.5);
                fixture.frameUntil(() => client.reliableUpdates.Count >= 4, "the resend");
                var resent = Assert.IsType<ReliableStateUpdatedUdpMessage>(client.reliableUpdates[3]);
                Assert.Equal(firstVersion + 2, resent.version);
                // The resend carries the whole state of the last version, value 4, whatever the
                // diffs contained.
                Assert.Equal(Platform.Serialization.serialize(new TestReliableState { value = 4 }, false, host.outboundStringLibrary), resent.serializedState);
                break;
        }
    }

    /// <summary>
    /// A pending entry is written again rather than made anew, for a newer version of its state or, once confirmed,
    /// for any state's next version: who reads it then must find that version's message and fresh resend bookkeeping,
    /// not what its earlier version left (two counted resends and the aggressive retry spent).
    /// </summary>
    [Theory]
    [InlineData("a newer version of its state")]
    [InlineData("another state's version after its confirmation")]
    public void A_pending_entry_written_again_holds_only_the_new_version_s_message_and_bookkeeping(string takenFor)
    {
        // A single client, so the entry released by a confirmation is the one that client's next
        // version takes.
        var (client, connected) = connect();
        // Lets resends count as retries, which they do not while a client is loading.
        connected.receivedInputAfterLoadingCount = 5;
        host.useAggressiveResendLogic = true;
        var first = createReliable();
        var second = createReliable(10);
        fixture.frameUntil(() => client.created.Count >= 2, "both states announced");
        first.setState(new TestReliableState { value = 2 });
        host.sendReliableStateUpdates();
        // Kept by reference, to tell later whether the same entry was written again.
        var spent = connected.unconfirmedReliableStateUpdatesByKey[first.key];
        resendTimesOver(100, () => spent.retries >= 2);
        // Makes sure the entry really carries used-up bookkeeping; otherwise finding it fresh
        // later would prove nothing.
        Assert.True(spent.usedAggressiveRetry);

        var taker = first;
        if (takenFor == "another state's version after its confirmation")
        {
            // Confirming the pending version releases the entry, which the second state's version
            // should then take.
            client.send(new ReliableStateUpdateConfirmedUdpMessage { id = first.id, version = first.version, stateClassTypeId = first.stateClassTypeId });
            fixture.frameUntil(() => connected.unconfirmedReliableStateUpdatesByKey.Count == 0, "the confirmation");
            // The retries must still be readable when the confirmation is logged, so the entry may
            // not be reset before that.
            Assert.Contains(fixture.logs(), line => line.Contains("after 2 retries", StringComparison.Ordinal));
            taker = second;
        }
        taker.setState(new TestReliableState { value = 20 });
        host.sendReliableStateUpdates();

        var entry = Assert.Single(connected.unconfirmedReliableStateUpdatesByKey);
        Assert.Equal(taker.key, entry.Key);
        // Had a new entry been made, the checks below would pass without testing any reset.
        Assert.Same(spent, entry.Value);
        Assert.Equal((taker.id, taker.version), (entry.Value.message.id, entry.Value.message.version));
        Assert.Equal(Platform.Serialization.serialize(new TestReliableState { value = 20 }, false, host.outboundStringLibrary), entry.Value.message.serializedState);
        // The clock has not moved since the send, so the last sent time must equal it exactly.
        Assert.Equal((0, false, fixture.now), (entry.Value.retries, entry.Value.usedAggressiveRetry, entry.Value.lastSentProcessTime));
    }

    /// <summary>
    /// Who may still read a reliable version's full message or its encoding once a later version is written into the
    /// state's kept messages: four versions, their encodings of two lengths in turn, go out before any messenger sends,
    /// and a holder that kept the message or its encoding instead of a copy reads a later version's bytes.
    /// </summary>
    [Theory]
    [InlineData("each client's messenger")]
    [InlineData("the recording")]
    [InlineData("the resends")]
    [InlineData("the host's send blocks")]
    [InlineData("a pending entry the versions after it did not write")]
    public void Full_versions_written_into_a_states_kept_messages_leave_every_holder_the_bytes_of_its_own_version(string holderOfTheVersion)
    {
        // Both clients have pending entries of their own, which the held-back case below relies
        // on.
        var (client, connected, second, holder) = announcedToTwoClients();
        // Without diffs every version is broadcast in full, through the messengers and the recording.
        host.shouldEnableUpdateStateDeltaCompression = holderOfTheVersion is not ("each client's messenger" or "the recording");
        // Large and small numbers alternate so that neighbouring encodings differ in length, which
        // is asserted below. A later version thus cannot simply fill the earlier one's bytes at
        // the same size.
        int[] values = [1000, 2, 70000, 3];
        byte[][] encodings = values.Select(value => Platform.Serialization.serialize(new TestReliableState { value = value }, false, host.outboundStringLibrary)).ToArray();
        Assert.All(encodings.Zip(encodings.Skip(1)), pair => Assert.NotEqual(pair.First.Length, pair.Second.Length));
        int firstVersion = holder.version + 1;
        ReliableStateUpdatedUdpMessage? heldBack = null;
        for (int i = 0; i < values.Length; i++)
        {
            holder.setState(new TestReliableState { value = values[i] });
            host.sendReliableStateUpdates();
            // Read on every round, because each version may be kept in another message than the
            // one before.
            var pending = connected.unconfirmedReliableStateUpdatesByKey[holder.key];
            if (holderOfTheVersion == "the resends")
            {
                // Due at once: the pending version is resent in full before the next is written.
                fixture.now += 1.0;
                host.sendReliableStateUpdates();
            }
            if (holderOfTheVersion == "a pending entry the versions after it did not write")
            {
                // The first version stays in the second client's entry through the second version's rewrite.
                if (i == 0) heldBack = pending.message;
                // The second version has by now replaced the first in both clients' entries.
                // Putting the first version's message back into the second client's entry means a
                // pending entry still refers to it when the third version is written, so that
                // write must use another message.
                if (i == 1) host.clients[1].keepPendingReliableUpdate(holder.key, heldBack!, fixture.now);
            }
        }

        // Each change raises the version by one and resends do not, so the four versions are
        // consecutive in every case.
        var versions = Enumerable.Range(firstVersion, values.Length).ToList();
        switch (holderOfTheVersion)
        {
            case "each client's messenger":
                foreach (var reader in new[] { client, second })
                {
                    // The four versions were written before this first frame, so the messengers
                    // send only now; one that kept a reference would deliver a later version's
                    // bytes.
                    fixture.frameUntil(() => reader.reliableUpdates.Count >= values.Length, "four full versions");
                    var fulls = reader.reliableUpdates.Cast<ReliableStateUpdatedUdpMessage>().ToList();
                    Assert.Equal(versions, fulls.Select(full => full.version));
                    Assert.Equal(encodings, fulls.Select(full => full.serializedState));
                }
                break;
            case "the recording":
                for (int i = 0; i < values.Length; i++)
                {
                    Assert.True(isRecorded(holder, versions[i], encodings[i], diff: false), "version " + versions[i].ToString(CultureInfo.InvariantCulture) + " recorded as sent");
                }
                break;
            case "the resends":
                // Diffs are on in this case, so each version arrives as a diff too; picking out
                // the full messages leaves the resends.
                fixture.frameUntil(() => client.reliableUpdates.OfType<ReliableStateUpdatedUdpMessage>().Count() >= values.Length, "four resends");
                var resent = client.reliableUpdates.OfType<ReliableStateUpdatedUdpMessage>().Take(values.Length).ToList();
                Assert.Equal(versions, resent.Select(full => full.version));
                Assert.Equal(encodings, resent.Select(full => full.serializedState));
                break;
            case "the host's send blocks":
                // Every block of the versions' lengths the shelf gives out is scribbled over and kept: the pending
                // version's encoding must not be one of them.
                foreach (var encoding in encodings)
                {
                    // The scribble has the length of a version's encoding, so the block lent for
                    // it could be the very one that encoding used, were it wrongly given back.
                    var scribble = new byte[encoding.Length];
                    Array.Fill(scribble, (byte)0xA5);
                    host.sendBlocks.lend(new Platform.Serialization.BufferAccess(scribble, 0, scribble.Length));
                }
                // The notice makes the host send the pending version in full, so its bytes are
                // read after the scribbling.
                client.send(new ReliableStateUpdateDiffOutOfSyncUdpMessage { id = holder.id, version = versions[^1], stateClassTypeId = holder.stateClassTypeId });
                fixture.frameUntil(() => client.reliableUpdates.OfType<ReliableStateUpdatedUdpMessage>().Any(), "the full version after the out-of-sync notice");
                // With diffs on and no resend yet due, the first full message is the answer to the
                // notice.
                var full = client.reliableUpdates.OfType<ReliableStateUpdatedUdpMessage>().First();
                Assert.Equal(versions[^1], full.version);
                Assert.Equal(encodings[^1], full.serializedState);
                break;
            default:
                // The message that was put back must still read as the first version in both
                // number and bytes, though three versions followed it.
                Assert.Equal(firstVersion, heldBack!.version);
                Assert.Equal(encodings[0], heldBack.serializedState);
                // The first client's entry was left alone and must have moved on to the last
                // version.
                var newest = connected.unconfirmedReliableStateUpdatesByKey[holder.key].message;
                Assert.Equal(versions[^1], newest.version);
                Assert.Equal(encodings[^1], newest.serializedState);
                break;
        }
    }

    [Fact]
    public void Warm_full_versions_of_a_state_allocate_nothing()
    {
        connect();
        var holder = createReliable();
        // Writes through an instance of its own, with no sending and no pending entries, so that
        // only the writing of the message is measured.
        var fulls = new ReliableFullVersionMessages();
        SimulationState[] states = [new TestReliableState { value = 2 }, new TestReliableState { value = 70000 }, new TestReliableState { value = 3 }];
        void version(int round)
        {
            // Raised by hand, since no send gives the state a version here.
            holder.version++;
            fulls.write(host, holder, states[round % states.Length]);
        }

        // Six rounds write each of the three states twice, so buffers for every length exist
        // before the counter is read. The 54 rounds after that must allocate nothing at all.
        for (int round = 0; round < 6; round++) version(round);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 6; round < 60; round++) version(round);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Warmed_pending_entries_kept_and_confirmed_allocate_nothing()
    {
        var (_, connected) = connect();
        // One message with an empty state serves all the rounds, so only the entries' own
        // bookkeeping can allocate.
        var full = new ReliableStateUpdatedUdpMessage { serializedState = [] };
        void round(int key)
        {
            // The first call takes an entry for a new key and the second writes over the one
            // already pending; the removal then frees it for the next key.
            connected.keepPendingReliableUpdate(key, full, fixture.now);
            connected.keepPendingReliableUpdate(key, full, fixture.now);
            connected.removeConfirmedReliableUpdate(key, connected.unconfirmedReliableStateUpdatesByKey[key]);
        }

        for (int key = 0; key < 8; key++) round(key);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 56 keys have not been seen before, so the count stays at zero only if a freed
        // entry serves any key. No more than one is pending at a time, so the table need not grow.
        for (int key = 8; key < 64; key++) round(key);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
