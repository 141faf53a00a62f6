/*
 * Checks how a messenger turns queued messages into envelopes, packs those into containers and
 * cuts the containers into datagrams. Most tests queue messages on an end with a fake socket, call
 * sendPendingEnvelopes, then inspect what the socket collected, the statistics and the reported
 * errors. Packing is decided by a limit of 1016 envelope bytes per container; a larger envelope
 * travels alone. One test bypasses the queue and compares a directly written envelope with the
 * general serializer's output.
 */
using Codec = Platform.Serialization;
using Platform.Tests.Serialization;
using static Platform.Tests.Net.MessengerFixtures;

namespace Platform.Tests.Net;

/// <summary>Envelope and container bytes, and how queued envelopes are packed into containers and datagrams.</summary>
public sealed class UdpMessengerPackingTests : MessengerTestBase
{
    private readonly MessengerEnd end;

    public UdpMessengerPackingTests() => end = watch(new MessengerEnd("SENDER", FakeBackendUdpSocket.peerB));

    /// <summary>
    /// The last field is a presence byte and, if set, the retry index in groups of seven bits: 130
    /// gives 82 01, as 2 + 1 * 128.
    /// </summary>
    public static TheoryData<int?, bool, string> envelopeCases => new()
    {
        { null, true, "05 03 00 02 AA BB 00" },
        { 0, true, "05 03 00 02 AA BB 01 00" },
        { 130, true, "05 03 00 02 AA BB 01 82 01" },
        // Without a library the name travels inline: -1, then "AckR" as a text.
        { null, false, "05 FF FF 04 41 63 6B 52 02 AA BB 00" },
    };

    [Theory]
    [MemberData(nameof(envelopeCases))]
    public void an_envelope_is_written_in_the_layout_of_the_envelope_record(int? retryIndex, bool withLibrary, string expected)
    {
        var library = withLibrary ? MessengerFixtures.library() : null;
        // A body inside a larger pooled array: only its own bytes are written.
        var pending = new UdpMessenger.PendingUdpMessageEnvelope(5, "AckR", [0xAA, 0xBB, 0xCC, 0xDD], 2, retryIndex, null, false);
        var buffer = new byte[64];
        // The size must be computed with the library that writeEnvelope gets: the name takes 2
        // bytes as an index but 7 inline, so without a retry index the envelope has 7 bytes or 12.
        // Offset 3 shows that the writer keeps to the start it is given.
        int size = UdpMessenger.envelopeSize(pending, library);
        UdpMessenger.writeEnvelope(new ExtendedBinaryWriter([]), buffer, 3, pending, size, library);
        Assert.Equal(expected, Hex.of(buffer.AsSpan(3, size)));

        // The record type, run through the general serializer, must give the same bytes, so a
        // change to either layout has to be made in both.
        var record = new UdpMessageEnvelope { messageIndex = 5, messageSerializationClassName = "AckR", serializedMessage = [0xAA, 0xBB], retryIndex = retryIndex };
        Assert.Equal(expected, Hex.of(Codec.serialize(record, false, library)));
    }

    [Fact]
    public void one_unreliable_message_travels_as_one_container_in_one_datagram()
    {
        end.messenger.sendMessage(new TestUnreliableMessage { number = 7 });
        Assert.Equal(0, end.messenger.sendPendingEnvelopes(false));

        var datagram = Assert.Single(end.socket.sent).datagram;
        // Connection id 77, one envelope of 7 bytes: index 0, "T_Unrel" at library index 0, body 07 00, no retry index.
        const string container = "4D 00 00 00 00 00 00 00 01 07 00 00 00 02 07 00 00";
        // The hash covers the container alone, not the bytes in front of it. The 11 just before
        // the container is its length of 17: 8 for the id, 1 for the count, 1 for the envelope's
        // length and 7 for the envelope.
        int hash = UdpSocket.getByteIntHash(Hex.bytes(container));
        Assert.Equal("01 00 00 00 " + Hex.of(BitConverter.GetBytes(hash)) + " 01 11 " + container, Hex.of(datagram));
        Assert.Equal(1, end.messenger.udpMessengerStats.totalEnvelopeContainersSent);
        Assert.Contains("UdpMessenger.sendEnvelopeContainer: first sendEnvelopeContainer UDP: length = 17, envelope count = 1", log.infos);
    }

    /// <summary>
    /// Only envelope bytes count towards the limit: 500 + 516 fits exactly, 600 + 500 does not.
    /// With 2-byte length prefixes the full container has 8 + 1 + 502 + 518 = 1029 bytes, so it
    /// spills into a second datagram of 13.
    /// </summary>
    public static TheoryData<int[], int[][], int[]> packingCases => new()
    {
        // Envelope sizes queued; envelope sizes per container; payload lengths of the datagrams.
        { [600, 500], [[600], [500]], [8 + 1 + 2 + 600, 8 + 1 + 2 + 500] },
        { [500, 516], [[500, 516]], [1016, 13] },
        { [2000], [[2000]], [1016, 8 + 1 + 2 + 2000 - 1016] },
        { [300, 300, 300, 300], [[300, 300, 300], [300]], [8 + 1 + 3 * 302, 8 + 1 + 302] },
    };

    [Theory]
    [MemberData(nameof(packingCases))]
    public void envelopes_fill_containers_of_at_most_1016_envelope_bytes(int[] envelopeSizes, int[][] expectedContainers, int[] expectedPayloads)
    {
        foreach (int size in envelopeSizes) end.messenger.sendMessage(new TestUnreliableMessage(), body(bodyLengthForEnvelope(size)));
        Assert.Equal(0, end.messenger.sendPendingEnvelopes(false));

        var payloads = end.socket.sent.ConvertAll(sent =>
        {
            Assert.Equal(UdpDatagramFault.none, UdpDatagramFormat.tryRead(sent.datagram, out var header));
            return header.payloadLength;
        });
        Assert.Equal(expectedPayloads, payloads);
        var containers = end.takeSentContainers().ConvertAll(container =>
            Codec.deserialize<UdpMessageEnvelopeContainer>(container, true, null).serializedEnvelopes.ConvertAll(slice => slice.length).ToArray());
        Assert.Equal(expectedContainers, containers);
        // Only the envelope of 2000 is over the limit here; no overflow is counted, since nothing
        // stays queued.
        int oversized = envelopeSizes.Count(size => size > UdpMessenger.maxEnvelopeBytesPerContainer);
        Assert.Equal(oversized, end.messenger.udpMessengerStats.oversizedContainerCount);
        Assert.Equal(0, end.messenger.udpMessengerStats.overflowIncidenceCount);
        // Bodies above 1500 bytes are reported as large.
        Assert.Equal(envelopeSizes.Count(size => size > 1500), end.errors.Count);
        end.errors.Clear();
    }

    /// <summary>
    /// With a ratio of 0.75, a container closed at 600 of 1016 bytes (0.59) is a gap and one at 900
    /// (0.89) is not. In the third case the next envelope is not oversized, so the same 600 does
    /// not count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 600, 2000 }, 1)]
    [InlineData(new[] { 900, 2000 }, 0)]
    [InlineData(new[] { 600, 500 }, 0)]
    public void a_container_left_well_short_of_full_by_an_oversized_envelope_counts_as_a_large_gap(int[] envelopeSizes, int expectedGaps)
    {
        // The ratio is static, so the finally block restores it for other tests even when an
        // assertion fails.
        float previousRatio = UdpMessengerStats.packetSizeGapRatio;
        UdpMessengerStats.packetSizeGapRatio = 0.75f;
        try
        {
            foreach (int size in envelopeSizes) end.messenger.sendMessage(new TestUnreliableMessage(), body(bodyLengthForEnvelope(size)));
            end.messenger.sendPendingEnvelopes(false);
            Assert.Equal(expectedGaps, end.messenger.udpMessengerStats.totalLargeGapsEncountered);
        }
        finally
        {
            UdpMessengerStats.packetSizeGapRatio = previousRatio;
        }
        end.errors.Clear();
    }

    /// <summary>
    /// A limit of 0 behaves like 1, so the queue still drains.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void the_container_limit_leaves_the_rest_queued_but_always_lets_one_container_go(int limit)
    {
        SimulationGlobals.current.maxPacketsPerTick = limit;
        int bodyLength = bodyLengthForEnvelope(600);
        // Two envelopes of 600 exceed 1016, so each of the three needs its own container and a
        // limit of one leaves two behind.
        for (int i = 0; i < 3; i++) end.messenger.sendMessage(new TestUnreliableMessage(), body(bodyLength, seed: i));

        // The result counts the body bytes left queued, without the envelope overhead.
        Assert.Equal(2 * bodyLength, end.messenger.sendPendingEnvelopes(false));
        Assert.Single(end.socket.sent);
        Assert.Equal(2, end.messenger.pendingMessageEnvelopes.Count);
        Assert.Equal(1, end.messenger.udpMessengerStats.overflowIncidenceCount);

        Assert.Equal(bodyLength, end.messenger.sendPendingEnvelopes(false));
        Assert.Equal(0, end.messenger.sendPendingEnvelopes(forceSendAll: true));
        Assert.Equal(3, end.socket.sent.Count);
        var received = end.takeSentContainers().SelectMany(container => envelopesOf(container, end.messenger.outboundStringLibraryOrNull)).ToList();
        Assert.Equal([0, 1, 2], received.Select(envelope => envelope.messageIndex));
        // Two of the three calls left envelopes behind; the last one emptied the queue and adds
        // nothing.
        Assert.Equal(2, end.messenger.udpMessengerStats.overflowIncidenceCount);
    }

    [Fact]
    public void envelopes_too_large_for_the_messengers_buffers_travel_alone_and_do_not_hold_up_the_queue()
    {
        var receiver = watch(new MessengerEnd("RECEIVER", FakeBackendUdpSocket.peerA));
        // Larger than the 4096-byte envelope buffer, then larger than the 32768-byte container buffer.
        int[] payloadLengths = [10, 5000, 10, 40000, 10];
        for (int i = 0; i < payloadLengths.Length; i++)
        {
            // Bodies above 32768 bytes cannot be serialized by the messenger; the caller hands them over serialized.
            var writer = new ExtendedBinaryWriter(new byte[payloadLengths[i] + 5]);
            // The length prefix takes 1, 2 or 3 bytes here, within the 5 spare ones. Only the
            // bytes written are handed over, hence 5002 and 40003 in the errors below.
            writer.writeBytesWithShortLength(body(payloadLengths[i], seed: i));
            end.messenger.sendMessage(new TestBlobMessage(), writer.buffer.AsSpan(0, writer.bytesWritten).ToArray());
        }
        Assert.Equal(0, end.messenger.sendPendingEnvelopes(false));

        var containers = end.takeSentContainers();
        // The small envelopes are alone too: order is kept, and an oversized neighbour does not
        // share its container.
        Assert.Equal([1, 1, 1, 1, 1], containers.Select(container => envelopesOf(container, end.messenger.outboundStringLibraryOrNull).Count));
        Assert.Equal(2, end.messenger.udpMessengerStats.oversizedContainerCount);
        Assert.Equal(["sendMessageInternal: Large serialized message detected: serializedMessage.Length 5002, message type TestBlobMessage, toString = Platform.Tests.Net.TestBlobMessage, debugInfo = ",
            "sendMessageInternal: Large serialized message detected: serializedMessage.Length 40003, message type TestBlobMessage, toString = Platform.Tests.Net.TestBlobMessage, debugInfo = "], end.errors);

        receiver.receive(containers);
        Assert.Equal(payloadLengths, receiver.dispatched.Select(message => ((TestBlobMessage)message).payload.Length));
        Assert.Equal(body(40000, seed: 3), ((TestBlobMessage)receiver.dispatched[3]).payload);
        end.errors.Clear();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_message_beyond_the_framings_largest_fails_alone_and_the_queue_goes_on(bool reliable)
    {
        UdpMessage message = reliable ? new TestReliableMessage() : new TestUnreliableMessage();
        end.messenger.sendMessage(new TestUnreliableMessage { number = 1 });
        // The body by itself has the framing's full capacity, so the envelope and container bytes
        // push it past. The failure comes from sendMessage, before anything is queued.
        var failure = Assert.Throws<ArgumentException>(() => end.messenger.sendMessage(message, body(UdpDatagramFormat.maxPartsCount * UdpDatagramFormat.maxPartLength)));
        Assert.StartsWith("UdpMessenger cannot send T_", failure.Message, StringComparison.Ordinal);
        end.messenger.sendMessage(new TestUnreliableMessage { number = 2 });

        Assert.Equal(0, end.messenger.sendPendingEnvelopes(false));
        var envelopes = end.takeSentContainers().SelectMany(container => envelopesOf(container, end.messenger.outboundStringLibraryOrNull)).ToList();
        // The failed message used up no index and left nothing to acknowledge; a sequence whose
        // state does not exist counts as index 0.
        Assert.Equal([0, 1], envelopes.Select(envelope => envelope.messageIndex));
        Assert.Equal(0, end.messenger.pendingReliableMessagesStatesBySequenceId.GetValueOrDefault("default")?.nextOutboundReliableMessageIndex ?? 0);
        Assert.Empty(end.messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages);
    }
}
