using System.Diagnostics;
using Platform.Tests.Serialization;
using Codec = Platform.Serialization;
using static Platform.Tests.Net.FakeBackendUdpSocket;

namespace Platform.Tests.Net;

/// <summary>
/// What a hostile peer can make the receive paths spend: crafted containers, floods of parts from one and from many
/// endpoints, and mutated input, each seeded and bounded in time. A legitimate peer's traffic mixed into a flood
/// must still arrive whole.
/// </summary>
public sealed class UdpHostileInputTests : IDisposable
{
    private readonly NetLogCapture log = new();
    private readonly MessengerEnd sender = new("SENDER", peerB);
    private readonly MessengerEnd receiver = new("RECEIVER", peerA);

    public void Dispose() => log.Dispose();

    private byte[] containerOf(params UdpMessage[] messages)
    {
        foreach (var message in messages) sender.messenger.sendMessage(message);
        sender.messenger.sendPendingEnvelopes(true);
        return Assert.Single(sender.takeSentContainers());
    }

    /// <summary>The connection id of the link, an envelope count and that many envelopes of the given bytes.</summary>
    private static byte[] craftedContainer(int count, byte[] envelope)
    {
        var bytes = new List<byte>(BitConverter.GetBytes(77L));
        var countBytes = new byte[5];
        bytes.AddRange(countBytes.AsSpan(0, Varint.write(countBytes, count)).ToArray());
        for (int i = 0; i < count; i++)
        {
            bytes.Add((byte)envelope.Length);
            bytes.AddRange(envelope);
        }
        return bytes.ToArray();
    }

    // A container that fills one datagram with as many envelopes as its bytes allow, each of which fails to read.
    public static TheoryData<string, byte[]> craftedContainers => new()
    {
        { "1005 empty envelopes", craftedContainer(1005, []) },
        { "168 envelopes of an unknown name index", craftedContainer(168, [0x01, 0x70, 0x00, 0x00, 0x00]) },
        { "168 envelopes of a message that does not read", craftedContainer(168, [0x01, 0x00, 0x00, 0x01, 0x80, 0x00]) },
    };

    [Theory]
    [MemberData(nameof(craftedContainers))]
    public void a_crafted_container_costs_a_line_and_a_fraction_of_a_millisecond_in_both_readers(string name, byte[] container)
    {
        var errors = new List<string>();
        var reader = new UdpEnvelopeReader(77, errors.Add);
        var library = MessengerFixtures.library();
        const int rounds = 200;

        // The fastest of a few batches, so that a busy machine's pauses do not count.
        double perContainerMs = double.MaxValue;
        for (int batch = 0; batch < 5; batch++)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < rounds / 5; i++)
            {
                receiver.messenger.receiveEnvelopeContainer(container, 0, container.Length);
                reader.readDatagram(container, 0, container.Length, library, (_, _) => Assert.Fail(name + " delivered a message"));
            }
            perContainerMs = Math.Min(perContainerMs, clock.Elapsed.TotalMilliseconds / (2 * rounds / 5));
        }

        Assert.True(perContainerMs < 0.2, $"{name}: {perContainerMs:F3} ms per container");
        Assert.Empty(receiver.dispatched);
        // One line per reader within the rate limit's interval, however many containers came.
        Assert.Single(receiver.errors);
        Assert.Single(errors);
        Assert.Equal(rounds * (name.StartsWith("1005", StringComparison.Ordinal) ? 0 : 168), receiver.messenger.droppedEnvelopeCount);
    }

    [Fact]
    public void both_container_readers_agree_on_every_mutated_input()
    {
        var library = MessengerFixtures.library();
        var valid = new List<byte[]>
        {
            containerOf(new TestUnreliableMessage { number = 1 }, new TestReliableMessage { number = 2 }, new TestBlobMessage { payload = MessengerFixtures.body(30) }),
            containerOf(new TestReliableMessage { number = 3, channel = null }, new TestUnreliableMessage { number = 4, deduplicationKey = "k" }),
            containerOf(new TestBlobMessage { payload = MessengerFixtures.body(200) }),
        };
        var random = new Random(39);
        var fromMessenger = new List<string>();
        var fromReader = new List<string>();
        receiver.messenger.messageReadObserver = (index, message) => fromMessenger.Add(describe(index, message, library));
        var reader = new UdpEnvelopeReader(77, _ => { });
        int delivered = 0;

        for (int round = 0; round < 5000; round++)
        {
            byte[] input = SerializerFuzzTests.mutate(valid[round % valid.Count], random);
            fromMessenger.Clear();
            fromReader.Clear();
            receiver.messenger.receiveEnvelopeContainer(input, 0, input.Length);
            reader.readDatagram(input, 0, input.Length, library, (envelope, message) => fromReader.Add(describe(envelope.messageIndex, message, library)));
            Assert.True(fromReader.SequenceEqual(fromMessenger),
                $"round {round}, input {Convert.ToHexString(input)}: reader [{string.Join(", ", fromReader)}], messenger [{string.Join(", ", fromMessenger)}]");
            delivered += fromReader.Count;
            receiver.messenger.pendingMessageEnvelopes.Clear();
        }
        int readerDropped = reader.malformedEnvelopeCount + reader.malformedMessageCount + reader.skippedEnvelopeCount;
        Assert.Equal(readerDropped, receiver.messenger.droppedEnvelopeCount);
        Assert.True(delivered > 0 && readerDropped > 0, $"delivered {delivered}, dropped {readerDropped}");
        receiver.errors.Clear();
        receiver.endedConnections.Clear();
    }

    private static string describe(int index, UdpMessage message, StringLibrary library) =>
        index + ":" + message.GetType().Name + ":" + Convert.ToHexString(Codec.serialize(message, false, library));

    // Bytes allocated for each input byte, at most, by each reader over mutated input (stated per reader).
    public static TheoryData<string, double> allocationRatios => new()
    {
        { "framing socket", 0.5 },
        { "messenger", 2 },
        { "envelope reader", 4 },
    };

    [Theory]
    [MemberData(nameof(allocationRatios))]
    public void mutated_input_allocates_less_than_a_fixed_ratio_of_its_bytes(string readerName, double ratio)
    {
        var library = MessengerFixtures.library();
        var valid = new List<byte[]>
        {
            containerOf(new TestUnreliableMessage { number = 1 }, new TestReliableMessage { number = 2 }, new TestBlobMessage { payload = MessengerFixtures.body(30) }),
            containerOf(new TestBlobMessage { payload = MessengerFixtures.body(3000) }),
        };
        var datagrams = valid.SelectMany(container => frame(container)).ToList();
        var random = new Random(17);
        var inputs = new List<byte[]>();
        for (int i = 0; i < 3000; i++)
        {
            var source = readerName == "framing socket" ? datagrams[i % datagrams.Count] : valid[i % valid.Count];
            inputs.Add(random.Next(4) == 0 ? source : SerializerFuzzTests.mutate(source, random));
        }
        var socket = new FakeBackendUdpSocket("FUZZ");
        var reader = new UdpEnvelopeReader(77, _ => { });
        receiver.messenger.clearMessageHandlers();
        receiver.messenger.registerMessageHandler<TestUnreliableMessage>(_ => { });
        receiver.messenger.registerMessageHandler<TestReliableMessage>(_ => { });
        receiver.messenger.registerMessageHandler<TestBlobMessage>(_ => { });

        long allocated = 0;
        void feed(byte[] input)
        {
            switch (readerName)
            {
                case "framing socket":
                    socket.inject(input);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    socket.consumePendingMessageSlices(_ => { });
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    break;
                case "messenger":
                    long start = GC.GetAllocatedBytesForCurrentThread();
                    receiver.messenger.receiveEnvelopeContainer(input, 0, input.Length);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - start;
                    receiver.messenger.pendingMessageEnvelopes.Clear();
                    break;
                default:
                    long at = GC.GetAllocatedBytesForCurrentThread();
                    reader.readDatagram(input, 0, input.Length, library, (_, _) => { });
                    allocated += GC.GetAllocatedBytesForCurrentThread() - at;
                    break;
            }
        }

        foreach (var input in inputs.Take(200)) feed(input);
        allocated = 0;
        long inputBytes = 0;
        foreach (var input in inputs)
        {
            feed(input);
            inputBytes += input.Length;
        }

        double perByte = (double)allocated / inputBytes;
        Assert.True(perByte < ratio, $"{readerName} allocated {perByte:F2} bytes per input byte");
        receiver.errors.Clear();
        receiver.endedConnections.Clear();
    }

    /// <summary>First parts of the largest split messages: what costs a socket most per datagram it receives.</summary>
    private static List<byte[]> firstParts(int count, int seed)
    {
        var framer = new FakeBackendUdpSocket("FLOOD");
        var parts = new List<byte[]>();
        for (int i = 0; i < count; i++)
        {
            // Two parts of one byte each would do as well; the part count is what the reassembly reserves for.
            framer.sent.Clear();
            var data = pattern(UdpDatagramFormat.maxPartLength * 254 + 1, seed + i);
            framer.send(data, data.Length, peerB, "flood");
            parts.Add(framer.sent[0].datagram);
        }
        return parts;
    }

    [Theory]
    [InlineData(1, 5000)]
    [InlineData(2000, 64)]
    public void a_flood_of_first_parts_stays_within_the_reassembly_bounds_and_a_legitimate_peer_gets_every_message(int endpoints, int partsPerEndpoint)
    {
        var socket = new FakeBackendUdpSocket("SERVER");
        var flood = firstParts(64, seed: 5);
        var legitimate = new FakeBackendUdpSocket("CLIENT");
        var legitimatePeer = new System.Net.IPEndPoint(System.Net.IPAddress.Parse("10.9.9.9"), 9);
        var expected = new List<byte[]>();
        var received = new List<byte[]>();
        int floodIndex = 0;
        for (int endpoint = 0; endpoint < endpoints; endpoint++)
        {
            var from = new System.Net.IPEndPoint(new System.Net.IPAddress(0x0A000000 + endpoint), 1000 + endpoint % 50);
            for (int i = 0; i < partsPerEndpoint; i++)
            {
                // Each flood datagram under a message index of its own, so that none completes another.
                var part = (byte[])flood[floodIndex++ % flood.Count].Clone();
                BitConverter.TryWriteBytes(part, floodIndex);
                socket.inject(part, from);
            }
            if (endpoint % 10 == 0 || endpoints == 1)
            {
                var message = pattern(3000, seed: endpoint);
                expected.Add(message);
                legitimate.sent.Clear();
                legitimate.send(message, message.Length, peerA, "legitimate");
                foreach (var (_, datagram, _) in legitimate.sent) socket.inject(datagram, legitimatePeer);
            }
            received.AddRange(socket.receive());
            Assert.True(socket.incompleteMessageCount <= UdpSocket.maxIncompleteMessages);
            Assert.True(socket.incompleteMessageBytes <= UdpSocket.maxIncompleteBytes, $"{socket.incompleteMessageBytes} bytes held");
        }

        Assert.Equal(expected, received);
        Assert.True(socket.receiveStats.evictedIncompleteMessages > 0);
        long perConnection = socket.connectionsByRemoteKey.Values.Max(connection => (long)connection.incompleteBytes);
        Assert.True(perConnection <= UdpSocket.maxIncompleteBytesPerConnection);
        Assert.Equal(socket.connectionsByRemoteKey.Values.Sum(connection => (long)connection.incompleteBytes), socket.incompleteMessageBytes);
    }

    [Fact]
    public void past_the_endpoint_bound_whole_messages_still_arrive_and_split_ones_from_new_endpoints_are_dropped()
    {
        var socket = new FakeBackendUdpSocket("SERVER");
        var whole = frame([1, 2, 3])[0];
        int endpoints = UdpSocket.maxConnections + 100;
        int delivered = 0;
        for (int i = 0; i < endpoints; i++)
        {
            socket.inject(whole, new System.Net.IPEndPoint(new System.Net.IPAddress(0x0A000000 + i), 9));
            if (i % 1000 == 999 || i == endpoints - 1) delivered += socket.receive().Count;
        }
        Assert.Equal(endpoints, delivered);
        Assert.Equal(UdpSocket.maxConnections, socket.connectionsByRemoteKey.Count);

        socket.injectAll(frame(pattern(2000)), new System.Net.IPEndPoint(System.Net.IPAddress.Parse("10.200.0.1"), 9));
        Assert.Empty(socket.receive());
        Assert.Equal(2, socket.receiveStats.droppedForConnectionLimit);
        // A tracked endpoint's split messages go on as before.
        socket.injectAll(frame(pattern(2000)), new System.Net.IPEndPoint(new System.Net.IPAddress(0x0A000000), 9));
        Assert.Equal([pattern(2000)], socket.receive());
        log.clear();
    }

    // Datagrams that fail the header or hash checks, from many endpoints.
    public static TheoryData<string, Func<int, byte[]>> refusedDatagrams => new()
    {
        { "too short for a header", _ => [1, 2, 3] },
        { "part index beyond its count", i => [.. BitConverter.GetBytes(i), 0, 0, 0, 0, 2, 5, 0] },
        { "wrong hash of a first part", i => { var part = frame(pattern(2000, i))[0]; part[^1] ^= 1; return part; } },
    };

    [Theory]
    [MemberData(nameof(refusedDatagrams))]
    public void a_datagram_that_fails_the_checks_leaves_no_state_for_its_endpoint(string name, Func<int, byte[]> datagram)
    {
        var socket = new FakeBackendUdpSocket("SERVER");
        for (int i = 0; i < 300; i++) socket.inject(datagram(i), new System.Net.IPEndPoint(new System.Net.IPAddress(0x0A000000 + i), 7));
        Assert.Empty(socket.receive());
        Assert.True(socket.connectionsByRemoteKey.Count == 0, name);
        Assert.Equal(0, socket.incompleteMessageCount);
        log.clear();
    }

    [Fact]
    public void hash_mismatch_lines_keep_their_text_and_are_rate_limited_per_address()
    {
        var socket = new FakeBackendUdpSocket("SERVER");
        var bad = frame([1, 2, 3])[0];
        bad[^1] ^= 1;
        var other = new System.Net.IPEndPoint(System.Net.IPAddress.Parse("10.0.0.3"), 5);
        var otherPort = new System.Net.IPEndPoint(System.Net.IPAddress.Parse("10.0.0.3"), 6);
        for (int i = 0; i < 50; i++)
        {
            socket.inject(bad);
            socket.inject(bad, i % 2 == 0 ? other : otherPort);
        }
        Assert.Empty(socket.receive());
        Assert.Equal(100, socket.receiveStats.hashMismatches);
        // One pair of lines per address, whatever its ports.
        Assert.Equal(4, log.errors.Length);
        Assert.StartsWith("Received byte hash does not match calculated byte hash [1/0]: receivedByteIntHash = ", log.errors[0], StringComparison.Ordinal);
        Assert.StartsWith("UTF8 [1/0]: ", log.errors[1], StringComparison.Ordinal);

        log.clear();
        socket.now += RepeatedLogLimiter.interval;
        socket.inject(bad);
        Assert.Empty(socket.receive());
        Assert.Equal(3, log.errors.Length);
        Assert.Equal("49 more lines of \"hash mismatch\" from 10.0.0.1 in the last 5.0 s", log.errors[0]);
        log.clear();
    }
}
