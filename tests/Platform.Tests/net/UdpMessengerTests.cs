/*
 * Connects two messengers, ends A and B of one pair, and checks what each sends, dispatches,
 * reports and counts. Most tests queue messages at A, flush them into a container and hand those
 * bytes, whole or damaged, to B; others drive a messenger directly, with update and a clock moved
 * by pair.advance. Each end records its errors, dispatched messages and ended connections, so a
 * test compares those lists and then clears the errors it provoked. The allocation test replaces
 * the recording sockets with discarding ones before it measures.
 */
using System.Net;
using Codec = Platform.Serialization;

namespace Platform.Tests.Net;

/// <summary>Handlers and callbacks, the owner's switches, the receive path for whole containers and the statistics.</summary>
[Collection("Process-wide state")]
public sealed class UdpMessengerTests : MessengerTestBase
{
    private readonly MessengerPair pair;

    public UdpMessengerTests() => pair = watch(new MessengerPair());

    /// <summary>What <paramref name="messages"/> look like as one container from end A.</summary>
    private byte[] containerOf(params UdpMessage[] messages)
    {
        // sendMessage only queues; the flush after the loop packs the queue. Assert.Single thus
        // also checks that the messages fitted into one container and that those of an earlier
        // call have been taken away.
        foreach (var message in messages) pair.a.messenger.sendMessage(message);
        pair.a.messenger.sendPendingEnvelopes(true);
        return Assert.Single(pair.a.takeSentContainers());
    }

    [Fact]
    public void a_failing_handler_ends_the_connection_and_the_next_message_is_dispatched()
    {
        // The throwing message goes first, so number 5 arrives only if dispatch carries on after
        // the exception.
        var container = containerOf(new TestThrowingMessage(), new TestUnreliableMessage { number = 5 });
        pair.b.receive([container]);

        Assert.Equal([5], pair.b.dispatchedNumbers());
        var error = Assert.Single(pair.b.errors);
        Assert.StartsWith("Error handling UDP message: Platform.Tests.Net.TestThrowingMessage: System.InvalidOperationException: handler failed on purpose", error, StringComparison.Ordinal);
        Assert.Equal([("Error handling message.", error)], pair.b.endedConnections);
        Assert.Contains("endConnectionForError: Error handling message., " + PeerText.forLog(error), log.infos);
        pair.b.errors.Clear();
    }

    [Fact]
    public void an_invalid_request_from_the_peer_ends_the_connection_until_the_handlers_are_cleared()
    {
        // The reaction to an invalid request is itself a registered handler, so
        // clearMessageHandlers switches it off. It removes the handler of the unreliable message
        // too, which is why nothing is dispatched afterwards.
        pair.b.receive([containerOf(new InvalidRequestUdpMessage { cause = "bad member hash" })]);
        Assert.Equal([("Invalid request.", "InvalidRequestUdpMessage: bad member hash")], pair.b.endedConnections);

        pair.b.messenger.clearMessageHandlers();
        pair.b.receive([containerOf(new InvalidRequestUdpMessage { cause = "again" }, new TestUnreliableMessage())]);
        Assert.Single(pair.b.endedConnections);
        Assert.Empty(pair.b.dispatched);
    }

    [Fact]
    public void a_handler_registered_again_replaces_the_first()
    {
        var second = new List<int>();
        // A message type has one handler, so this one displaces the handler that fills dispatched;
        // had both run, 3 would be in both lists.
        pair.b.messenger.registerMessageHandler<TestUnreliableMessage>(message => second.Add(message.number));
        pair.b.receive([containerOf(new TestUnreliableMessage { number = 3 })]);
        Assert.Empty(pair.b.dispatched);
        Assert.Equal([3], second);
    }

    [Fact]
    public void a_prevented_link_refuses_messages_and_sends_nothing_but_still_samples_its_rates()
    {
        var messenger = pair.a.messenger;
        // Queued before the switch is set, so it remains as the single pending envelope; the
        // second message is reported and not queued.
        messenger.sendMessage(new TestUnreliableMessage());
        messenger.preventMessageSending = true;
        messenger.sendMessage(new TestUnreliableMessage());
        messenger.notifyBytesReceivedForMetrics(100);
        pair.advance(0.5);

        Assert.Equal(0, messenger.update(true));
        Assert.Empty(pair.a.socket.sent);
        Assert.Single(messenger.pendingMessageEnvelopes);
        Assert.Equal(["UdpMessenger message requested while preventMessageSending is true: Platform.Tests.Net.TestUnreliableMessage"], pair.a.errors);
        // 100 bytes over the 0.5 s just advanced make 200 per second.
        Assert.Equal(200f, messenger.getBytesReceivedPerSecond());
        pair.a.errors.Clear();
    }

    [Fact]
    public void a_missing_outbound_library_is_reported_unless_allowed_and_the_names_travel_inline()
    {
        // With no library at either end, names must travel in the envelope. The first send is
        // reported but still goes out; the flag on the second only silences the report.
        pair.a.messenger.outboundStringLibraryOrNull = null;
        pair.b.messenger.inboundStringLibraryOrNull = null;
        pair.a.messenger.sendMessage(new TestUnreliableMessage { number = 1 });
        pair.a.messenger.sendMessage(new TestUnreliableMessage { number = 2 }, allowNullOutboundStringLibrary: true);
        pair.exchange();

        Assert.Equal(["UdpMessenger's outbound string library is null in call to sendMessage with allowNullOutboundStringLibrary=false, message = Platform.Tests.Net.TestUnreliableMessage"], pair.a.errors);
        Assert.Equal([1, 2], pair.b.dispatchedNumbers());
        pair.a.errors.Clear();
    }

    [Fact]
    public void sent_bytes_become_rate_samples_every_half_second()
    {
        var messenger = pair.a.messenger;
        messenger.sendMessage(new TestUnreliableMessage());
        messenger.update(true);
        // The bytes are out, but no sample has been taken, so the rate is still 0. After half a
        // second update divides them by 0.5, so 60 bytes would give 120 per second, and resets the
        // pending count so that they are not sampled twice.
        long sent = pair.a.socket.sentBytesCount;
        Assert.Equal(0f, messenger.getBytesSentPerSecond());

        pair.advance(0.5);
        messenger.update(true);
        Assert.Equal(sent / 0.5f, messenger.getBytesSentPerSecond());
        Assert.Equal(0, messenger.pendingBytesSentMetric);
    }

    [Fact]
    public void the_debug_text_lists_the_queue_and_every_channel_in_order()
    {
        var messenger = pair.a.messenger;
        messenger.sendMessage(new TestReliableMessage { channel = "zeta" });
        messenger.sendMessage(new TestReliableMessage { channel = "alpha" });
        messenger.sendMessage(new TestReliableMessage { channel = null });
        // Index 1 comes before index 0 on zeta, so the message is held back as a pending receive.
        // Receiving it also queues an envelope, which with the three sends makes the 4 expected
        // below.
        messenger.receiveMessage(new UdpMessageEnvelope { messageIndex = 1 }, new TestReliableMessage { channel = "zeta" });

        // The null channel comes first as Unseq, then the named ones alphabetically, although zeta
        // was used before alpha.
        const string expected = "MB/s: 0.00\nPending Envelope: 4\nUnseq: Pending Receive: 0\nUnseq: Unack: 1\n" +
                                "alpha: Pending Receive: 0\nalpha: Unack: 1\nzeta: Pending Receive: 1\nzeta: Unack: 1\n";
        Assert.Equal(expected, messenger.getDebugInfoString());
        // Written after a builder's text, again and again: the same lines each time.
        var text = new System.Text.StringBuilder("before\n");
        messenger.appendDebugInfo(text);
        messenger.appendDebugInfo(text);
        Assert.Equal("before\n" + expected + expected, text.ToString());
    }

    [Fact]
    public void getMessageFromEnvelope_reads_the_message_and_logs_what_it_cannot_read()
    {
        var library = MessengerFixtures.library();
        var body = Codec.serialize(new TestReliableMessage { number = 9 }, false, library);
        var read = UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope { messageSerializationClassName = "T_Rel", serializedMessage = body }, library);
        Assert.Equal(9, Assert.IsType<TestReliableMessage>(read).number);

        // The lone byte 0x80 does not parse as this message. That failure is caught, logged and
        // returned as null, whereas the unknown name and the missing body below throw.
        Assert.Null(UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope { messageSerializationClassName = "T_Rel", serializedMessage = [0x80] }, library));
        Assert.StartsWith("Exception while deserializing message from envelope: messageSerializationClassName = T_Rel, length = 1\n", Assert.Single(log.errors), StringComparison.Ordinal);
        // A registered record that is not a message gives none; an unknown name and a missing body fail.
        Assert.Null(UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope { messageSerializationClassName = "NumberAnimationKey", serializedMessage = new byte[8] }, library));
        Assert.Throws<KeyNotFoundException>(() => UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope { messageSerializationClassName = "nope", serializedMessage = [] }, library));
        Assert.Equal("serializedMessage is null",
            Assert.Throws<ArgumentException>(() => UdpMessenger.getMessageFromEnvelope(new UdpMessageEnvelope { messageSerializationClassName = "T_Rel" }, library)).Message);
        log.clear();
    }

    // Cultures with a decimal comma, and one whose minus sign is not the ASCII one.
    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void numbers_in_log_lines_do_not_follow_the_current_culture(string culture)
    {
        // The flag is static and the culture stays with the thread, so both are saved here and
        // restored in finally even when an assertion fails.
        var previousCulture = System.Globalization.CultureInfo.CurrentCulture;
        bool previousRecord = UdpMessenger.shouldRecordResentMessages;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            // Guards the test itself: under invariant globalization both cultures would format
            // like -0.5, and the checks below would prove nothing.
            Assert.NotEqual("-0.5", (-0.5f).ToString(System.Globalization.CultureInfo.CurrentCulture));
            UdpMessenger.shouldRecordResentMessages = true;
            // 1.5 of 12 is 12.5%, so the ratio and the total both need a decimal separator; whole
            // numbers would look alike in either culture.
            pair.b.messenger.TotalAckedMessageDuplicatesCount = 1.5f;
            pair.b.messenger.TotalReliableMessagesReceivedCount = 12;
            pair.b.messenger.update(false);
            Assert.Equal("Percentage duplicate messages received, 12.5%, Total duplicated reliable messages received: 1.5, Total reliable messages received: 12",
                Assert.Single(log.infos, line => line.StartsWith("Percentage", StringComparison.Ordinal)));

            var container = containerOf(new TestUnreliableMessage());
            // A container starts with its eight-byte connection id, so this replaces the id alone.
            BitConverter.TryWriteBytes(container, -5L);
            pair.b.messenger.receiveEnvelopeContainer(container, 0, container.Length);
            Assert.Equal(["Ignoring message from mismatched connection ID: -5"], pair.b.errors);
            pair.b.errors.Clear();

            // A part whose header claims a negative hash: it is logged as it came.
            var datagram = FakeBackendUdpSocket.frame([0xFF, 0xFF, 0xFF])[0];
            BitConverter.TryWriteBytes(datagram.AsSpan(4), -7);
            var socket = new FakeBackendUdpSocket("S");
            socket.inject(datagram);
            Assert.Empty(socket.receive());
            Assert.Contains("receivedByteIntHash = -7,", log.errors[0], StringComparison.Ordinal);
            log.clear();

            // The limiter takes its time from limiterNow. At 0 the first line passes and the
            // second is held back; at 6.5 the next passes, after a summary of the one held back.
            var limiter = new RepeatedLogLimiter(() => limiterNow);
            var lines = new List<string>();
            Assert.True(limiter.allow("kind", "here", lines.Add));
            Assert.False(limiter.allow("kind", "here", lines.Add));
            limiterNow = 6.5;
            Assert.True(limiter.allow("kind", "here", lines.Add));
            Assert.Equal(["1 more lines of \"kind\" from here in the last 6.5 s"], lines);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previousCulture;
            UdpMessenger.shouldRecordResentMessages = previousRecord;
        }
    }

    private double limiterNow;

    [Fact]
    public void a_container_of_another_connection_or_too_short_is_refused_untouched()
    {
        var container = containerOf(new TestUnreliableMessage());
        // Flipping the lowest bit of the first byte turns the pair's id 77 into 76, as the id is
        // stored low byte first.
        container[0] ^= 1;
        Assert.False(pair.b.messenger.receiveEnvelopeContainer(container, 0, container.Length));
        // Seven bytes are one short of an id. Neither refusal adds to the received bytes, unlike
        // an accepted container with bad contents, which counts in full.
        Assert.False(pair.b.messenger.receiveEnvelopeContainer(container, 0, 7));
        Assert.Empty(pair.b.dispatched);
        Assert.Equal(0, pair.b.messenger.pendingBytesReceivedPerMetric);
        Assert.Equal(["Ignoring message from mismatched connection ID: 76", "Dropping unreadable envelope container: length = 7: too short for a connection id"], pair.b.errors);
        Assert.True(UdpMessenger.tryReadConnectionId(container, 0, 8, out long id));
        Assert.Equal(76, id);
        pair.b.errors.Clear();
    }

    /// <summary>
    /// The library shortens the name: with a two-byte body a T_Unrel envelope takes 7 bytes in all,
    /// a length that the expected texts below contain.
    /// </summary>
    private static byte[] envelopeBytes(string name, byte[] body) =>
        Codec.serialize(new UdpMessageEnvelope { messageSerializationClassName = name, serializedMessage = body }, false, MessengerFixtures.library());

    /// <summary>
    /// The id must be the pair's 77, or the container would be refused before its envelopes are
    /// read. Envelopes come as ready bytes, so broken ones can sit between good ones.
    /// </summary>
    private static byte[] containerBytes(params byte[][] envelopes) =>
        Codec.serialize(new UdpMessageEnvelopeContainer { connectionId = 77, serializedEnvelopes = envelopes.Select(bytes => new Codec.BufferAccess(bytes)).ToList() }, true, null);

    /// <summary>
    /// The rows stop reading at different points: unknown name, unreadable body, spare byte after
    /// the body, type that is not a message, spare byte after the envelope, unreadable envelope.
    /// The texts are prefixes, since some end where the exception's own wording begins.
    /// </summary>
    public static TheoryData<byte[], string> badEnvelopes => new()
    {
        { envelopeBytes("nope", []), "Exception while deserializing message from envelope: messageSerializationClassName = nope, length = 0\nNo registered static serializer found for serializationName: nope" },
        { envelopeBytes("T_Unrel", [0x80]), "Exception while deserializing message from envelope: messageSerializationClassName = T_Unrel, length = 1\n" },
        { envelopeBytes("T_Unrel", [0x01, 0x00, 0x00]), "Exception while deserializing message from envelope: messageSerializationClassName = T_Unrel, length = 3\n1 bytes left over after the message" },
        { envelopeBytes("NumberAnimationKey", new byte[8]), "Exception while deserializing message from envelope: messageSerializationClassName = NumberAnimationKey, length = 8\nEnvelope names a type that is not a message: Platform.NumberAnimationKey" },
        { [.. envelopeBytes("T_Unrel", [0x01, 0x00]), 0x00], "Dropping unreadable envelope: length = 8: 1 bytes left over after the envelope" },
        { [0x80, 0x00, 0x00, 0x00, 0x00], "Dropping unreadable envelope: length = 5: " },
    };

    [Theory]
    [MemberData(nameof(badEnvelopes))]
    public void the_first_envelope_or_message_that_does_not_read_exactly_ends_its_container(byte[] bad, string reason)
    {
        byte[] first = envelopeBytes("T_Unrel", [0x01, 0x00]);
        byte[] later = envelopeBytes("T_Unrel", [0x02, 0x00]);
        // The bad envelope is second of four: the first has been dispatched by then, and the bad
        // one and the two behind it make the 3 dropped. The container still counts as accepted.
        var container = containerBytes(first, bad, later, later);

        Assert.True(pair.b.messenger.receiveEnvelopeContainer(container, 0, container.Length));
        Assert.Equal([1], pair.b.dispatchedNumbers());
        Assert.StartsWith(reason, Assert.Single(pair.b.errors), StringComparison.Ordinal);
        Assert.Equal(3, pair.b.messenger.droppedEnvelopeCount);
        Assert.Equal(container.Length, pair.b.messenger.pendingBytesReceivedPerMetric);
        pair.b.errors.Clear();
    }

    [Theory]
    [InlineData(-1, "Envelope 1 of 7 bytes does not fit the 6 bytes left")]
    [InlineData(1, "1 bytes left over after the envelope container")]
    public void a_container_whose_envelopes_do_not_cover_it_exactly_delivers_nothing(int lengthChange, string reason)
    {
        // Each envelope takes 7 bytes. Without the last byte, the second one (index 1) claims 7
        // where 6 remain; with an extra byte, 1 is left over. Lengths are checked before anything
        // is dispatched, so even the intact first envelope is not delivered.
        byte[] good = envelopeBytes("T_Unrel", [0x01, 0x00]);
        var container = containerBytes(good, good);
        var received = lengthChange < 0 ? container[..^1] : [.. container, 0x00];

        Assert.True(pair.b.messenger.receiveEnvelopeContainer(received, 0, received.Length));
        Assert.Empty(pair.b.dispatched);
        Assert.Equal(["Dropping unreadable envelope container: length = " + received.Length + ": " + reason], pair.b.errors);
        pair.b.errors.Clear();
    }

    [Fact]
    public void mutated_containers_never_escape_the_receive_path()
    {
        var clean = containerOf(
            new TestReliableMessage { number = 1 }, new TestUnreliableMessage { number = 2, deduplicationKey = "k" },
            new TestBlobMessage { payload = MessengerFixtures.body(40) }, new TestReliableMessage { number = 3, channel = null });
        var random = new Random(11);
        for (int round = 0; round < 3000; round++)
        {
            var mutated = (byte[])clean.Clone();
            // Overwrites one to three bytes from index 8 on. The id stays intact, as otherwise the
            // container would be refused at once and the code behind that check would go untested.
            for (int flips = random.Next(1, 4); flips > 0; flips--) mutated[random.Next(8, mutated.Length)] = (byte)random.Next(256);
            // About one container in four is also cut short, but keeps the eight bytes of the id.
            int length = random.Next(4) == 0 ? random.Next(8, mutated.Length) : mutated.Length;
            // Nothing is asserted per round: an exception that leaves this call or update fails
            // the test.
            pair.b.messenger.receiveEnvelopeContainer(mutated, 0, length);
            pair.b.messenger.update(false);
        }
        // Shows that some containers got as far as the handlers; otherwise the loop could pass by
        // rejecting everything.
        Assert.True(pair.b.dispatched.Count > 0);
        pair.b.errors.Clear();
    }

    /// <summary>
    /// Used while measuring, because a socket that keeps what is sent would allocate and be charged
    /// to the messenger.
    /// </summary>
    private sealed class DiscardingUdpSocket() : UdpSocket("DISCARD")
    {
        public override IPEndPoint? localEndPoint => null;
        public override void close() => isClosed = true;
        public override bool bind(IPAddress? ipAddress, int port) => true;
        protected override List<ReceivedUdpData> consumePendingMessagesImplementation() => [];
        protected override void sendImplementation(byte[] data, long length, IPEndPoint remoteEndPoint)
        {
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void sending_and_receiving_a_message_allocates_nothing_but_the_message(bool reliable)
    {
        const int count = 2000;
        var sender = pair.a.messenger;
        var receiver = pair.b.messenger;
        // This message, the acknowledgement and its envelope are reused throughout, so the test's
        // own objects stay out of the measurement.
        UdpMessage message = reliable ? new TestReliableMessage() : new TestUnreliableMessage();
        var acknowledgement = new AcknowledgeReliableMessage { reliableSequenceId = "default" };
        var acknowledgementEnvelope = new UdpMessageEnvelope();
        // Both rounds need containers of their own: reliable messages carry rising indexes, and
        // one fed in twice would be a duplicate.
        for (int i = 0; i < 2 * count; i++)
        {
            sender.sendMessage(message);
            sender.sendPendingEnvelopes(true);
        }
        var containers = pair.a.takeSentContainers();
        Assert.Equal(2 * count, containers.Count);
        int dispatched = 0;
        // These replace the recording handlers, whose list would grow and allocate.
        receiver.registerMessageHandler<TestReliableMessage>(_ => dispatched++);
        receiver.registerMessageHandler<TestUnreliableMessage>(_ => dispatched++);
        sender.udpSocket = new DiscardingUdpSocket();
        receiver.udpSocket = new DiscardingUdpSocket();

        long sending = 0, receiving = 0;
        // The first round warms the pools and collections up; the second is measured.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                sender.sendMessage(message);
                sender.update(true);
                if (!reliable) continue;
                // The set-up used indexes 0 to 3999, so this is the message just sent: 4000 at the
                // start of round 0, 6000 at the start of round 1. Acknowledging it at once keeps
                // the loop's messages from piling up.
                acknowledgement.reliableMessageIndex = 2 * count + round * count + i;
                sender.receiveMessage(acknowledgementEnvelope, acknowledgement);
            }
            sending = GC.GetAllocatedBytesForCurrentThread() - before;

            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = round * count; i < (round + 1) * count; i++)
            {
                receiver.receiveEnvelopeContainer(containers[i], 0, containers[i].Length);
                receiver.update(true);
            }
            receiving = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Covers both rounds. Containers refused or taken for duplicates would otherwise make
        // receiving look cheaper than it is.
        Assert.Equal(2 * count, dispatched);
        Assert.Equal(0, sending);
        // The message object itself is the only allocation of a message received (32 bytes for these).
        Assert.Equal(32.0, receiving / (double)count);
    }
}
