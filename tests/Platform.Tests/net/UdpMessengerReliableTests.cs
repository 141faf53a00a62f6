/*
 * Drives one messenger end by hand to check its reliable-delivery rules, with a pair of linked
 * ends for the closing loss test. Incoming messages skip the socket: deliver passes an envelope
 * and a ready message object straight to receiveMessage, and queuedAcknowledgements decodes the
 * replies that leaves in the outgoing queue. Outgoing traffic goes through sendMessage and then
 * update or sendPendingEnvelopes. Time moves only when a test advances unixNow, so re-send timing
 * is exact. Passing false to update runs a frame but leaves its envelopes queued for inspection,
 * while true sends them to the fake socket.
 */
using Codec = Platform.Serialization;

namespace Platform.Tests.Net;

/// <summary>Acknowledgements, duplicates, ordering, deduplication ids, re-send timing and the ends of a link.</summary>
public sealed class UdpMessengerReliableTests : MessengerTestBase
{
    private readonly MessengerEnd end;

    public UdpMessengerReliableTests() => end = watch(new MessengerEnd("END", FakeBackendUdpSocket.peerB));

    /// <summary>
    /// The body stays empty because receiveMessage gets the decoded message beside the envelope;
    /// the index and the class name are what the envelope contributes here. Tests pick the index
    /// freely, which is how they make gaps, repeats and late arrivals.
    /// </summary>
    private void deliver(int index, UdpMessage message) =>
        end.messenger.receiveMessage(new UdpMessageEnvelope { messageIndex = index, messageSerializationClassName = UdpMessenger.geSerializationClassName(message), serializedMessage = [] }, message);

    private static TestReliableMessage reliable(int number, string? channel = "default") => new() { number = number, channel = channel };

    /// <summary>The acknowledgements queued and not yet sent, as (index, channel).</summary>
    private List<(int index, string? channel)> queuedAcknowledgements()
    {
        var acknowledgements = new List<(int, string?)>();
        foreach (var pending in end.messenger.pendingMessageEnvelopes)
        {
            // Re-sends and ordinary messages share this queue, so acknowledgements are picked out
            // by their serialization name.
            if (pending.messageSerializationClassName != "AckR") continue;
            // Only the first serializedMessageLength bytes belong to the message; the array that
            // holds them may be longer.
            var body = pending.serializedMessage.AsSpan(0, pending.serializedMessageLength).ToArray();
            // These bytes were written by this end for sending, so they are read back with its
            // outbound string library.
            var acknowledgement = Codec.deserialize<AcknowledgeReliableMessage>(body, false, end.messenger.outboundStringLibraryOrNull);
            acknowledgements.Add((acknowledgement.reliableMessageIndex, acknowledgement.reliableSequenceId));
        }
        return acknowledgements;
    }

    [Fact]
    public void a_sequenced_channel_acknowledges_on_arrival_and_delivers_in_send_order()
    {
        // Index 2 arrives while 0 is expected, so it is acknowledged but held back. Index 0 then
        // goes out alone, and index 1 closes the gap and releases 2 with it. Acknowledgements
        // therefore follow arrival order 2, 0, 1 while dispatch follows 0, 1, 2.
        deliver(2, reliable(2));
        Assert.Empty(end.dispatched);
        deliver(0, reliable(0));
        Assert.Equal([0], end.dispatchedNumbers());
        deliver(1, reliable(1));
        Assert.Equal([0, 1, 2], end.dispatchedNumbers());
        Assert.Equal([(2, "default"), (0, "default"), (1, "default")], queuedAcknowledgements());
        Assert.Empty(end.messenger.pendingReliableMessagesStatesBySequenceId["default"].pendingReceivedReliableMessages);
    }

    [Fact]
    public void channels_are_ordered_independently_of_each_other()
    {
        // Both channels use indexes 0 and 1. The gap at index 0 of "other" holds back 11 but must
        // not delay "default", whose two messages go out before 10 arrives and frees 11.
        deliver(1, reliable(11, "other"));
        deliver(0, reliable(0));
        deliver(1, reliable(1));
        Assert.Equal([0, 1], end.dispatchedNumbers());
        deliver(0, reliable(10, "other"));
        Assert.Equal([0, 1, 10, 11], end.dispatchedNumbers());
    }

    [Fact]
    public void the_unsequenced_channel_delivers_each_message_once_as_it_arrives()
    {
        deliver(2, reliable(2, channel: null));
        deliver(2, reliable(2, channel: null));
        // Two copies in one frame: one acknowledgement, and the second copy is no counted duplicate yet.
        Assert.Equal([(2, null)], queuedAcknowledgements());
        Assert.Equal(0f, end.messenger.TotalAckedMessageDuplicatesCount);
        deliver(0, reliable(0, channel: null));
        deliver(1, reliable(1, channel: null));
        Assert.Equal([2, 0, 1], end.dispatchedNumbers());

        // Starts a new frame without sending, so the three earlier acknowledgements are still
        // queued when the next copy of index 2 adds a fourth.
        end.messenger.update(false);
        deliver(2, reliable(2, channel: null));
        Assert.Equal([2, 0, 1], end.dispatchedNumbers());
        // A copy after the channel moved past it is acknowledged again in the new frame and counted.
        Assert.Equal([(2, null), (0, null), (1, null), (2, null)], queuedAcknowledgements());
        Assert.Equal(1f, end.messenger.TotalAckedMessageDuplicatesCount);
        Assert.Equal(5f, end.messenger.TotalReliableMessagesReceivedCount);
        // Five arrivals were counted (2, 2, 0, 1, 2) and one of them as a duplicate: 1 / 5 = 20 %.
        Assert.Equal(20f, end.messenger.getReceivedDuplicateMessagePercentage());
    }

    [Fact]
    public void unreliable_messages_pass_a_deduplication_id_only_when_newer()
    {
        // For "vehicle-1", 4 passes, 3 is older, the second 4 is equal and 5 is newer, leaving 4
        // and 5. The newest index is kept per key, so "vehicle-2" may start at 1, and messages
        // without a key are not filtered even when their index repeats.
        foreach (int index in new[] { 4, 3, 4, 5 }) deliver(index, new TestUnreliableMessage { number = index, deduplicationKey = "vehicle-1" });
        deliver(1, new TestUnreliableMessage { number = 101, deduplicationKey = "vehicle-2" });
        deliver(1, new TestUnreliableMessage { number = 201 });
        deliver(1, new TestUnreliableMessage { number = 202 });
        Assert.Equal([4, 5, 101, 201, 202], end.dispatchedNumbers());
        Assert.Empty(queuedAcknowledgements());
    }

    [Fact]
    public void a_reliable_index_far_ahead_of_the_expected_one_is_dropped_unacknowledged()
    {
        // With index 0 expected, the accepted indexes run from 0 to reliableReceiveWindow - 1, so
        // this is the first one outside. It must stay unacknowledged, or the sender would stop
        // re-sending a message that was thrown away.
        deliver(UdpMessenger.reliableReceiveWindow, reliable(1));
        Assert.Empty(queuedAcknowledgements());
        Assert.Equal(1, end.messenger.droppedFarAheadReliableMessageCount);
        Assert.Equal(0f, end.messenger.TotalReliableMessagesReceivedCount);

        deliver(UdpMessenger.reliableReceiveWindow - 1, reliable(2));
        Assert.Equal([(UdpMessenger.reliableReceiveWindow - 1, "default")], queuedAcknowledgements());
        Assert.Single(end.messenger.pendingReliableMessagesStatesBySequenceId["default"].pendingReceivedReliableMessages);

        // The window moves with the channel.
        deliver(0, reliable(0));
        // Index 0 has been delivered, so 1 is expected and the index refused at the start now lies
        // just inside the window. The drop count staying at 1 shows it was taken.
        deliver(UdpMessenger.reliableReceiveWindow, reliable(3, channel: "default"));
        Assert.Equal(1, end.messenger.droppedFarAheadReliableMessageCount);
    }

    [Theory]
    [InlineData("default")]
    [InlineData(null)]
    public void held_back_messages_are_bounded_in_bytes_and_the_newest_past_the_bound_goes_unacknowledged(string? channel)
    {
        const int bodyLength = 30_000;
        // Whole messages that fit in the bound, using the messenger's own cost per held message
        // rather than the bare body length.
        int fit = UdpMessenger.maxHeldBackBytesPerChannel / PendingReliableMessagesState.heldBackCost(bodyLength);
        // The zeroed body only gives the envelope its size; the message object passed beside it is
        // what gets dispatched.
        void deliverLarge(int index) => end.messenger.receiveMessage(
            new UdpMessageEnvelope { messageIndex = index, messageSerializationClassName = "T_Rel", serializedMessage = new byte[bodyLength] },
            reliable(index, channel));

        // Index 0 never comes, so everything after it is held back.
        for (int index = 1; index <= fit + 5; index++) deliverLarge(index);
        // The unsequenced channel has a state of its own outside the dictionary, since null cannot
        // be a dictionary key.
        var state = channel == null ? end.messenger.unsequencedPendingReliableMessagesState : end.messenger.pendingReliableMessagesStatesBySequenceId[channel];
        Assert.Equal(fit, state.pendingReceivedReliableMessages.Count);
        Assert.True(state.heldBackBytes <= UdpMessenger.maxHeldBackBytesPerChannel);
        Assert.Equal(5, end.messenger.droppedHeldBackReliableMessageCount);
        Assert.Equal(Enumerable.Range(1, fit), queuedAcknowledgements().Select(acknowledgement => acknowledgement.index));

        // The missing message is never refused; once it came, the sender's re-sends of the dropped ones are taken.
        deliverLarge(0);
        for (int index = fit + 1; index <= fit + 5; index++) deliverLarge(index);
        // The unsequenced channel dispatched 1 to fit before 0 arrived, so its numbers are sorted
        // first; the sequenced channel must already be in order.
        Assert.Equal(Enumerable.Range(0, fit + 6), channel == null ? end.dispatchedNumbers().Order() : end.dispatchedNumbers());
        Assert.Equal(0, state.heldBackBytes);
        Assert.Empty(state.pendingReceivedReliableMessages);
    }

    [Fact]
    public void an_acknowledgement_settles_its_message_and_counts_its_retries()
    {
        var stats = new ConnectedClientAggregatedNetworkStats();
        end.messenger.connectedClientNetworkStats = stats;
        end.messenger.sendMessage(reliable(0));
        end.messenger.sendMessage(reliable(1, channel: null));
        // Just past the first re-send interval of 0.5 s, so the update re-sends both messages: two
        // first sends and two re-sends make the 4 counted below. Each channel numbers from 0, so
        // both messages have index 0.
        end.unixNow += 0.6;
        end.messenger.update(true);
        Assert.Equal(4, stats.totalReliableMessageSends);

        deliver(0, new AcknowledgeReliableMessage { reliableMessageIndex = 0, reliableSequenceId = "default" });
        deliver(0, new AcknowledgeReliableMessage { reliableMessageIndex = 0, reliableSequenceId = null });
        // Late, repeated and unknown acknowledgements change nothing and make no channel.
        deliver(0, new AcknowledgeReliableMessage { reliableMessageIndex = 0, reliableSequenceId = "default" });
        deliver(9, new AcknowledgeReliableMessage { reliableMessageIndex = 9, reliableSequenceId = "unknown" });

        Assert.Empty(end.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages);
        Assert.Empty(end.messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages);
        Assert.False(end.messenger.pendingReliableMessagesStatesBySequenceId.ContainsKey("unknown"));
        // Retries are counted for sequenced channels only.
        Assert.Equal(1, stats.totalMessageRetries);
        Assert.Empty(end.dispatched);
    }

    [Fact]
    public void an_unacknowledged_message_is_resent_with_growing_intervals_and_retry_indexes()
    {
        end.messenger.sendMessage(reliable(0));
        end.messenger.update(true);
        end.takeSentContainers();
        // The wait grows by 0.375 s per re-send, from 0.5 s up to the cap of 2.0 s, where it
        // stays; the repeated last entry checks the cap. Each wait counts from the previous send.
        double[] intervals = [0.5, 0.875, 1.25, 1.625, 2.0, 2.0];
        for (int retry = 1; retry <= intervals.Length; retry++)
        {
            end.unixNow += intervals[retry - 1];
            end.messenger.update(true);
            // A wait of exactly the interval is not yet enough; the extra millisecond below makes
            // the message due.
            Assert.Empty(end.socket.sent);

            end.unixNow += 0.001;
            end.messenger.update(true);
            var container = Assert.Single(end.takeSentContainers());
            var envelope = Assert.Single(MessengerFixtures.envelopesOf(container, end.messenger.outboundStringLibraryOrNull));
            Assert.Equal(0, envelope.messageIndex);
            Assert.Equal(retry, envelope.retryIndex);
            Assert.Equal(0, Codec.deserialize<TestReliableMessage>(envelope.serializedMessage, false, end.messenger.inboundStringLibraryOrNull).number);
        }
    }

    [Fact]
    public void a_frame_examines_only_the_oldest_21_unacknowledged_messages_of_a_channel()
    {
        for (int i = 0; i < 30; i++) end.messenger.sendMessage(reliable(i));
        for (int i = 0; i < 25; i++) end.messenger.sendMessage(reliable(i, channel: null));
        // Empties the queue of first sends, so that whatever update queues afterwards is a
        // re-send.
        end.messenger.sendPendingEnvelopes(true);
        end.unixNow += 1;
        end.messenger.update(false);

        var resent = end.messenger.pendingMessageEnvelopes;
        // The limit applies per channel: 21 of the 30 sequenced and 21 of the 25 unsequenced
        // messages, though all 55 are due.
        Assert.Equal(42, resent.Count);
        Assert.Equal(Enumerable.Range(0, 21).Concat(Enumerable.Range(0, 21)), resent.Select(envelope => envelope.messageIndex));
        Assert.All(resent, envelope => Assert.Equal(1, envelope.retryIndex));
    }

    [Fact]
    public void the_resend_budget_goes_to_due_messages_behind_a_head_of_recently_resent_ones()
    {
        for (int i = 0; i < 30; i++) end.messenger.sendMessage(reliable(i));
        end.messenger.sendPendingEnvelopes(true);
        end.unixNow += 1;
        end.messenger.update(false);
        end.messenger.sendPendingEnvelopes(true);

        // The oldest 21 were just re-sent and wait 0.875 s more; the 9 behind them have waited 1.1 s.
        end.unixNow += 0.1;
        end.messenger.update(false);
        // The limit of 21 must be spent on due messages only. Were the oldest 21 counted whether
        // due or not, nothing would be queued here and the last 9 would starve behind them.
        Assert.Equal(Enumerable.Range(21, 9), end.messenger.pendingMessageEnvelopes.Select(envelope => envelope.messageIndex));
    }

    [Fact]
    public void an_acknowledgement_while_a_resend_is_still_queued_keeps_the_queued_bytes_intact()
    {
        // With one packet per tick, the update below can send only the blob's container, which
        // leaves the re-send of message 7 in the queue when its acknowledgement arrives.
        SimulationGlobals.current.maxPacketsPerTick = 1;
        end.messenger.sendMessage(reliable(7));
        end.messenger.sendPendingEnvelopes(true);
        end.unixNow += 0.6;
        // The re-send waits behind an envelope that fills a container of its own.
        end.messenger.sendMessage(new TestBlobMessage { payload = MessengerFixtures.body(1000) });
        end.messenger.update(true);
        deliver(0, new AcknowledgeReliableMessage { reliableMessageIndex = 0, reliableSequenceId = "default" });
        // Bytes a settled message would give back are reused at once by the next messages.
        for (int i = 0; i < 4; i++) end.messenger.sendMessage(reliable(100 + i, channel: "other"));
        end.messenger.sendPendingEnvelopes(true);

        var envelopes = end.takeSentContainers().SelectMany(container => MessengerFixtures.envelopesOf(container, end.messenger.outboundStringLibraryOrNull))
            .Where(envelope => envelope.messageSerializationClassName == "T_Rel").ToList();
        // The second 7 is the queued re-send. Had its bytes been handed to a later message on
        // acknowledgement, one of the numbers 100 to 103 would show up in its place.
        Assert.Equal([7, 7, 100, 101, 102, 103], envelopes.Select(envelope => Codec.deserialize<TestReliableMessage>(envelope.serializedMessage, false, end.messenger.inboundStringLibraryOrNull).number));
        // A first send carries retry index 0, not null; the -1 would expose a missing one.
        Assert.Equal([0, 1, 0, 0, 0, 0], envelopes.Select(envelope => envelope.retryIndex ?? -1));
    }

    [Fact]
    public void a_closed_messenger_drops_what_it_holds_and_resends_nothing()
    {
        end.messenger.sendMessage(reliable(0));
        end.messenger.sendMessage(new TestUnreliableMessage());
        end.messenger.close();
        // Far beyond any re-send interval, so a message still held would certainly be re-sent by
        // this update.
        end.unixNow += 10;
        Assert.Equal(0, end.messenger.update(true));
        end.messenger.sendMessage(reliable(1));
        deliver(0, reliable(0));

        Assert.Empty(end.socket.sent);
        Assert.Empty(end.messenger.pendingMessageEnvelopes);
        // The channel itself survives closing because the send before it created it; only its
        // contents are dropped.
        Assert.Empty(end.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages);
        Assert.Empty(end.dispatched);
    }

    [Fact]
    public void a_closed_socket_closes_its_messenger_at_the_next_update()
    {
        end.messenger.sendMessage(reliable(0));
        end.messenger.update(true);
        end.socket.close();
        end.unixNow += 10;
        end.messenger.update(true);
        Assert.True(end.messenger.isClosed);
        Assert.Empty(end.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages);
    }

    [Fact]
    public void a_peer_that_never_acknowledges_is_given_up_after_the_resend_limit()
    {
        end.messenger.resendReliableMessage_giveUpRepeatCount = 3;
        end.messenger.sendMessage(reliable(0));
        end.messenger.update(true);
        for (int frame = 0; frame < 10 && !end.messenger.isClosed; frame++)
        {
            // Longer than the 2.0 s cap on re-send intervals, so the message is due in each frame.
            end.unixNow += 2.1;
            end.messenger.update(true);
        }

        Assert.True(end.messenger.isClosed);
        // One first send plus three re-sends; the next time the message falls due, the messenger
        // closes instead of sending a fifth.
        Assert.Equal(4, end.takeSentContainers().Count);
        const string text = "UdpMessenger gave up after 3 unacknowledged re-sends of reliable message 0 (T_Rel, sequence default): END";
        Assert.Equal([text], end.errors);
        Assert.Equal([("Connection lost.", text)], end.endedConnections);
        Assert.Contains("endConnectionForError: Connection lost., " + text, log.infos);
        end.errors.Clear();
    }

    [Fact]
    public void reliable_traffic_survives_loss_and_duplication_between_two_messengers()
    {
        var pair = watch(new MessengerPair());
        // The fixed seed repeats the same sequence of losses and duplicates on each run.
        var random = new Random(5);
        // Each container is lost one time in three, and a surviving one arrives twice one time in three.
        IEnumerable<byte[]> network(byte[] container) => random.Next(3) switch
        {
            0 => [],
            1 => [container, container],
            _ => [container],
        };
        for (int i = 0; i < 40; i++)
        {
            pair.a.messenger.sendMessage(reliable(i));
            pair.a.messenger.sendMessage(reliable(100 + i, channel: null));
            pair.b.messenger.sendMessage(reliable(200 + i, channel: "other"));
            pair.exchange(network);
            pair.advance(0.1);
        }
        // Another 20 simulated seconds without new messages. Re-sends are at most about 2 s apart,
        // which leaves each lost message several more tries.
        for (int frame = 0; frame < 200; frame++)
        {
            pair.exchange(network);
            pair.advance(0.1);
        }

        // The number ranges tell the channels apart: below 100 is "default", which must arrive in
        // order, and from 100 on is unsequenced, which is sorted because only completeness and
        // single delivery are promised.
        var atB = pair.b.dispatchedNumbers();
        Assert.Equal(Enumerable.Range(0, 40), atB.Where(n => n < 100));
        Assert.Equal(Enumerable.Range(100, 40), atB.Where(n => n >= 100).Order());
        Assert.Equal(Enumerable.Range(200, 40), pair.a.dispatchedNumbers());
        Assert.Empty(pair.a.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages);
        Assert.Empty(pair.a.messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages);
        Assert.Empty(pair.b.messenger.pendingReliableMessagesStatesBySequenceId["other"].unacknowledgedReliableMessages);
        // Shows that repeated copies really reached B, so the exact lists above also prove
        // deduplication.
        Assert.True(pair.b.messenger.TotalAckedMessageDuplicatesCount > 0);
        pair.assertNoErrors();
    }
}
