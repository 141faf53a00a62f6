using System.Diagnostics;
using static Platform.Tests.Net.Loopback;

namespace Platform.Tests.Net;

/// <summary>
/// Handlers that only borrow their messages: the messenger reads later messages into the same instances, never into
/// one a channel still holds back, and in steady state a loopback pair sends, receives, acknowledges and re-sends
/// without allocating.
/// </summary>
[Collection("Process-wide state")]
public sealed class UdpMessengerLentHandlerTests : MessengerTestBase
{
    private readonly MessengerPair pair;
    private readonly List<int> lentNumbers = new();

    public UdpMessengerLentHandlerTests()
    {
        pair = watch(new MessengerPair());
        pair.b.messenger.registerLentMessageHandler<TestReliableMessage>(message => lentNumbers.Add(message.number));
    }

    /// <summary>One container per message, in sending order.</summary>
    private List<byte[]> sentOneByOne(params UdpMessage[] messages)
    {
        foreach (var message in messages)
        {
            pair.a.messenger.sendMessage(message);
            pair.a.messenger.sendPendingEnvelopes(true);
        }
        return pair.a.takeSentContainers();
    }

    [Theory]
    [InlineData("default", new[] { 0, 1, 2 })]
    [InlineData(null, new[] { 2, 0, 1 })]
    public void a_message_held_back_is_not_read_over_by_the_messages_after_it(string? channel, int[] expected)
    {
        var containers = sentOneByOne(
            new TestReliableMessage { number = 0, channel = channel },
            new TestReliableMessage { number = 1, channel = channel },
            new TestReliableMessage { number = 2, channel = channel });
        pair.b.receive([containers[2], containers[0], containers[1]]);
        Assert.Equal(expected, lentNumbers);

        // The channel has moved past all three: a late copy is neither dispatched nor harmful.
        pair.b.messenger.update(false);
        pair.b.receive([containers[2]]);
        Assert.Equal(expected, lentNumbers);
        Assert.Equal(1f, pair.b.messenger.TotalAckedMessageDuplicatesCount);
    }

    [Fact]
    public void a_reused_instance_carries_nothing_of_the_message_read_into_it_before()
    {
        var seen = new List<(int number, string? key)>();
        pair.b.messenger.registerLentMessageHandler<TestUnreliableMessage>(message => seen.Add((message.number, message.deduplicationKey)));
        pair.b.receive(sentOneByOne(
            new TestUnreliableMessage { number = 1, deduplicationKey = "k" },
            new TestUnreliableMessage { number = 2 },
            new TestUnreliableMessage { number = 3, deduplicationKey = "k" }));

        Assert.Equal([(1, "k"), (2, null), (3, "k")], seen);
    }

    [Fact]
    public void a_byte_block_of_the_same_length_is_read_into_the_array_the_lent_instance_holds_and_only_then()
    {
        var payloads = new List<byte[]>();
        var contents = new List<string>();
        pair.b.messenger.registerLentMessageHandler<TestBlobMessage>(message =>
        {
            payloads.Add(message.payload);
            contents.Add(Convert.ToHexString(message.payload));
        });
        pair.b.receive(sentOneByOne(
            new TestBlobMessage { payload = [1, 2, 3] },
            new TestBlobMessage { payload = [4, 5, 6] },
            new TestBlobMessage { payload = [7, 8] },
            new TestBlobMessage { payload = [] }));

        Assert.Equal(["010203", "040506", "0708", ""], contents);
        Assert.Same(payloads[0], payloads[1]);
        Assert.NotSame(payloads[1], payloads[2]);

        // A handler that keeps its messages gets arrays of their own.
        pair.b.messenger.registerMessageHandler<TestBlobMessage>(pair.b.dispatched.Add);
        pair.b.receive(sentOneByOne(new TestBlobMessage { payload = [1, 2] }, new TestBlobMessage { payload = [3, 4] }));
        var kept = pair.b.dispatched.Cast<TestBlobMessage>().Select(message => message.payload).ToList();
        Assert.Equal(["0102", "0304"], kept.Select(Convert.ToHexString));
        Assert.NotSame(kept[0], kept[1]);
    }

    [Fact]
    public void a_handler_that_keeps_its_messages_takes_the_class_back_to_new_instances()
    {
        pair.b.messenger.registerMessageHandler<TestReliableMessage>(pair.b.dispatched.Add);
        pair.b.receive(sentOneByOne(new TestReliableMessage { number = 5 }, new TestReliableMessage { number = 6 }));

        Assert.Equal([5, 6], pair.b.dispatchedNumbers());
        Assert.NotSame(pair.b.dispatched[0], pair.b.dispatched[1]);
        Assert.Equal(-1, pair.b.messenger.spareLentMessageCount(typeof(TestReliableMessage)));
    }

    [Fact]
    public void messages_an_owner_hands_in_are_never_taken_as_spares()
    {
        // A host replaying or routing messages it read itself may keep them; the messenger must not read over them.
        var late = new TestReliableMessage { number = 1 };
        var first = new TestReliableMessage { number = 0 };
        foreach (var (index, message) in new[] { (1, late), (0, first) })
            pair.b.messenger.receiveMessage(new UdpMessageEnvelope { messageIndex = index, messageSerializationClassName = "T_Rel", serializedMessage = [] }, message);

        Assert.Equal([0, 1], lentNumbers);
        Assert.Equal(0, pair.b.messenger.spareLentMessageCount(typeof(TestReliableMessage)));
    }

    [Fact]
    public void a_flood_of_held_back_messages_leaves_a_bounded_number_of_spares()
    {
        const int count = 300;
        var messages = new UdpMessage[count];
        for (int i = 0; i < count; i++) messages[i] = new TestReliableMessage { number = i, channel = null };
        var containers = sentOneByOne(messages);
        // Everything but the first is held back, each in an instance of its own; the first releases them all.
        pair.b.receive(containers.Skip(1));
        pair.b.receive(containers.Take(1));

        Assert.Equal(count, lentNumbers.Count);
        Assert.Equal(Enumerable.Range(0, count).Order(), lentNumbers.Order());
        Assert.Empty(pair.b.messenger.unsequencedPendingReliableMessagesState.pendingReceivedReliableMessages);
        Assert.Equal(LentMessagePool.maxSpareInstances, pair.b.messenger.spareLentMessageCount(typeof(TestReliableMessage)));
    }
}

/// <summary>
/// Two messengers over native sockets on loopback, both driven from the test's thread as a host drives its own, so
/// that the thread's allocation counter sees every send and receive of both ends.
/// </summary>
[Collection("Process-wide state")]
public sealed class UdpMessengerSteadyStateAllocationTests : MessengerTestBase
{
    private const int warmUpRoundTrips = 200, measuredRoundTrips = 1000;

    private sealed class Peer
    {
        public readonly NativeUdpSocket socket;
        public readonly UdpMessenger messenger = new();
        public double unixNow = 1000;

        public Peer(string name, StringLibrary library)
        {
            socket = (NativeUdpSocket)bound(Backend.native, name);
            messenger.debugName = name;
            messenger.connectionId = 91;
            messenger.udpSocket = socket;
            messenger.outboundStringLibraryOrNull = library;
            messenger.inboundStringLibraryOrNull = library;
            messenger.unixClock = () => unixNow;
        }

        /// <summary>One frame of a host: every container received goes to the messenger, then it updates.</summary>
        public void frame()
        {
            foreach (var received in socket.consumePendingMessageSlices())
            {
                var container = received.data;
                messenger.receiveEnvelopeContainer(container.Array!, container.Offset, container.Count);
            }
            messenger.update(true);
        }
    }

    private readonly Peer client, server;

    public UdpMessengerSteadyStateAllocationTests()
    {
        var library = MessengerFixtures.library();
        client = new Peer("CLIENT", library);
        server = new Peer("SERVER", library);
        client.messenger.activeRemoteEndPoint = endpointOf(server.socket);
        server.messenger.activeRemoteEndPoint = endpointOf(client.socket);
        client.messenger.logErrorCallback = line => Assert.Fail("client: " + line);
        server.messenger.logErrorCallback = line => Assert.Fail("server: " + line);
    }

    public override void Dispose()
    {
        client.socket.close();
        server.socket.close();
        base.Dispose();
    }

    /// <summary>
    /// Runs frames of both ends until <paramref name="done"/> holds; fails after the timeout. It allocates nothing
    /// itself, so a caller that made the delegate beforehand measures only the frames.
    /// </summary>
    private void framesUntil(Func<bool> done)
    {
        long start = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(start) > timeout) Assert.Fail("the loopback pair stalled");
            client.frame();
            server.frame();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ping_pong_sends_receives_and_acknowledges_without_allocating(bool reliable)
    {
        // One instance per end is sent again and again: a message is serialized when it is sent.
        UdpMessage ping = reliable ? new TestReliableMessage() : new TestUnreliableMessage();
        UdpMessage pong = reliable ? new TestReliableMessage() : new TestUnreliableMessage();
        int pongs = 0;
        void number(UdpMessage message, int value)
        {
            if (message is TestReliableMessage r) r.number = value;
            else ((TestUnreliableMessage)message).number = value;
        }
        int numberOf(UdpMessage message) => message is TestReliableMessage r ? r.number : ((TestUnreliableMessage)message).number;
        void onPing(UdpMessage message)
        {
            number(pong, numberOf(message));
            server.messenger.sendMessage(pong);
        }
        void onPong(UdpMessage message)
        {
            if (numberOf(message) != pongs) Assert.Fail("pong " + numberOf(message) + " came for ping " + pongs);
            pongs++;
            if (pongs == warmUpRoundTrips + measuredRoundTrips) return;
            number(ping, pongs);
            client.messenger.sendMessage(ping);
        }
        server.messenger.registerLentMessageHandler<TestUnreliableMessage>(onPing);
        server.messenger.registerLentMessageHandler<TestReliableMessage>(onPing);
        client.messenger.registerLentMessageHandler<TestUnreliableMessage>(onPong);
        client.messenger.registerLentMessageHandler<TestReliableMessage>(onPong);

        Func<bool> warmedUp = () => pongs >= warmUpRoundTrips, measured = () => pongs >= warmUpRoundTrips + measuredRoundTrips;
        client.messenger.sendMessage(ping);
        framesUntil(warmedUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        framesUntil(measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        if (reliable)
        {
            // The acknowledgements arrived and settled the messages: nothing piles up unacknowledged.
            framesUntil(() => client.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages.Count == 0
                && server.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages.Count == 0);
        }
    }

    [Fact]
    public void resends_their_duplicates_and_the_acknowledgements_allocate_nothing()
    {
        var message = new TestReliableMessage();
        int received = 0;
        server.messenger.registerLentMessageHandler<TestReliableMessage>(_ => received++);
        float copies = 0;
        Func<bool> bothCopiesInAndAcknowledged = () => server.messenger.TotalReliableMessagesReceivedCount >= copies
            && client.messenger.pendingReliableMessagesStatesBySequenceId["default"].unacknowledgedReliableMessages.Count == 0;

        void round(int number)
        {
            message.number = number;
            client.messenger.sendMessage(message);
            client.messenger.update(true);
            // Past the first re-send interval before any acknowledgement can come: the message goes again.
            client.unixNow += 1.0;
            client.messenger.update(true);
            copies = server.messenger.TotalReliableMessagesReceivedCount + 2;
            framesUntil(bothCopiesInAndAcknowledged);
        }

        for (int i = 0; i < warmUpRoundTrips; i++) round(i);
        float duplicatesBefore = server.messenger.TotalAckedMessageDuplicatesCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = warmUpRoundTrips; i < warmUpRoundTrips + measuredRoundTrips; i++) round(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(warmUpRoundTrips + measuredRoundTrips, received);
        // Every round's re-send reached the server as a duplicate of a message already delivered.
        Assert.Equal(measuredRoundTrips, server.messenger.TotalAckedMessageDuplicatesCount - duplicatesBefore);
    }
}
