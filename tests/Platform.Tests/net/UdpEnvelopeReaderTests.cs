using System.Globalization;
using Platform.Tests.Serialization;
using static Platform.Tests.Net.UdpMessageEnvelopeTests;

namespace Platform.Tests.Net;

public class UdpEnvelopeReaderTests
{
    private const long linkId = 7;
    private const string linkIdBytes = "07 00 00 00 00 00 00 00";

    private readonly List<string> logged = new();
    private readonly List<UdpMessage> received = new();
    private readonly UdpEnvelopeReader reader;

    public UdpEnvelopeReaderTests() => reader = new UdpEnvelopeReader(linkId, logged.Add);

    /// <summary>A container of the link holding the given envelopes (each shorter than 128 bytes).</summary>
    private static string container(params string[] envelopes) =>
        Hex.join([linkIdBytes, envelopes.Length.ToString("X2", CultureInfo.InvariantCulture), .. envelopes.Select(e => Hex.join(Hex.bytes(e).Length.ToString("X2", CultureInfo.InvariantCulture), e))]);

    /// <summary>An envelope of index 1 naming its message inline, without a retry index.</summary>
    private static string envelope(string name, string body)
    {
        string nameText = Hex.of(System.Text.Encoding.UTF8.GetBytes(name));
        return Hex.join("01 FF FF", name.Length.ToString("X2", CultureInfo.InvariantCulture), nameText, Hex.bytes(body).Length.ToString("X2", CultureInfo.InvariantCulture), body, "00");
    }

    private static readonly string heartbeatInline = envelope("HB", heartbeatBody);

    private int read(string hex, StringLibrary? library)
    {
        byte[] datagram = Hex.bytes(hex);
        return reader.readDatagram(datagram, 0, datagram.Length, library, (_, message) => received.Add(message));
    }

    // case, datagram, read with the library, outcome, start of the one logged line
    public static TheoryData<string, string, bool, string, string> malformed => new()
    {
        { "empty datagram", "", true, "container", "Dropping unreadable envelope container: length = 0: " },
        { "connection id cut", "07 00 00", true, "container", "Dropping unreadable envelope container: length = 3: " },
        { "envelope count missing", linkIdBytes, true, "container", "Dropping unreadable envelope container: length = 8: " },
        { "envelope count of 2^31-1", linkIdBytes + " FF FF FF FF 07", true, "container", "Dropping unreadable envelope container: length = 13: Envelope count 2147483647 does not fit the 0 bytes left" },
        { "envelope count beyond the bytes", linkIdBytes + " FF FF 01 00", true, "container", "Dropping unreadable envelope container: length = 12: Envelope count 32767 does not fit the 1 bytes left" },
        { "negative envelope count", linkIdBytes + " FF FF FF FF 0F", true, "container", "Dropping unreadable envelope container: length = 13: Negative envelope count: -1" },
        { "more envelopes than the bytes can hold", Hex.join(linkIdBytes, "02", "00 00 00 00 00 00 00 00 00 00"), true, "container",
            "Dropping unreadable envelope container: length = 19: Envelope count 2 does not fit the 10 bytes left" },
        { "count varint of six bytes", linkIdBytes + " 80 80 80 80 80 80", true, "container", "Dropping unreadable envelope container: length = 14: Too many bytes" },
        { "bytes after the container", container(heartbeatEnvelope) + " 00", true, "container", "Dropping unreadable envelope container: length = 32: 1 bytes left over after the envelope container" },
        { "wrong connection id", "08" + container(heartbeatEnvelope)[2..], true, "mismatched", "Ignoring message from mismatched connection ID: 8" },
        { "last envelope cut", container(heartbeatEnvelope)[..^3], true, "container", "Dropping unreadable envelope container: length = 30: Envelope 0 of 21 bytes does not fit the 20 bytes left" },
        { "envelope shorter than the smallest", container("80"), true, "container", "Dropping unreadable envelope container: length = 11: Envelope count 1 does not fit the 2 bytes left" },
        { "envelope index cut", container("80 80 80 80 80"), true, "envelope", "Dropping unreadable envelope: length = 5: " },
        { "envelope name cut", container("01 FF FF 05 48"), true, "envelope", "Dropping unreadable envelope: length = 5: " },
        { "envelope body length beyond the bytes", container("01 03 00 7F 00 00"), true, "envelope", "Dropping unreadable envelope: length = 6: Unable to read beyond the end" },
        { "retry index cut", container("01 03 00 00 01"), true, "envelope", "Dropping unreadable envelope: length = 5: " },
        { "bytes after the envelope", container(heartbeatEnvelope + " 00"), true, "envelope", "Dropping unreadable envelope: length = 22: 1 bytes left over after the envelope" },
        { "name index not in the library", container("01 09 00 00 00"), true, "envelope", "Dropping unreadable envelope: length = 5: No string for index in library: 9, contents size = 5" },
        { "name index without a library", container(heartbeatEnvelope), false, "envelope", "Dropping unreadable envelope: length = 21: String read wants library, but none provided: libraryIndex = 3" },
        { "unknown serialization name", container(envelope("Nope", "")), true, "message",
            "Exception while deserializing message from envelope: messageSerializationClassName = Nope, length = 0\nNo registered static serializer found for serializationName: Nope" },
        { "name of a record that is no message", container(envelope("NumberAnimationKey", "00 00 80 3F 00 00 00 40")), true, "message",
            "Exception while deserializing message from envelope: messageSerializationClassName = NumberAnimationKey, length = 8\nEnvelope names a type that is not a message: Platform.NumberAnimationKey" },
        { "message body cut", container(envelope("HB", heartbeatBody[..^3])), true, "message",
            "Exception while deserializing message from envelope: messageSerializationClassName = HB, length = 15\nUnable to read beyond the end" },
        { "bytes after the message", container(envelope("HB", heartbeatBody + " 00")), true, "message",
            "Exception while deserializing message from envelope: messageSerializationClassName = HB, length = 17\n1 bytes left over after the message" },
        { "text list count of 2^31-1 in a message", container(envelope("ConC", "00 00 80 3F 00 00 80 3F 00 00 80 3F 00 00 80 3F FF FF FF FF 07")), true, "message",
            "Exception while deserializing message from envelope: messageSerializationClassName = ConC, length = 21\nList count out of range" },
        { "text length beyond the bytes in a message", container(envelope("InvReq", "FF FF FF FF FF 07")), true, "message",
            "Exception while deserializing message from envelope: messageSerializationClassName = InvReq, length = 6\nUnable to read beyond the end" },
    };

    [Theory]
    [MemberData(nameof(malformed))]
    public void Malformed_input_is_dropped_with_one_logged_reason_and_no_large_allocation(string name, string datagram, bool withLibrary, string outcome, string logStart)
    {
        StringLibrary lib = library();
        Assert.Equal(1, read(container(heartbeatEnvelope), lib));
        logged.Clear();
        received.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int delivered = read(datagram, withLibrary ? lib : null);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64 * 1024, name + " allocated " + allocated + " bytes");
        Assert.Equal(0, delivered);
        Assert.Empty(received);
        Assert.Equal(
            (outcome == "mismatched" ? 1 : 0, outcome == "container" ? 1 : 0, outcome == "envelope" ? 1 : 0, outcome == "message" ? 1 : 0),
            (reader.mismatchedConnectionIdCount, reader.malformedContainerCount, reader.malformedEnvelopeCount, reader.malformedMessageCount));
        string line = Assert.Single(logged);
        Assert.StartsWith(logStart, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("01 09 00 00 00", 1, 0)]
    [InlineData("unknown name", 0, 1)]
    public void A_bad_envelope_ends_its_container_and_the_rest_counts_as_skipped(string bad, int malformedEnvelopes, int malformedMessages)
    {
        StringLibrary lib = library();
        string datagram = container(heartbeatEnvelope, bad == "unknown name" ? envelope("Nope", "") : bad, disconnectEnvelope, heartbeatEnvelope);

        Assert.Equal(1, read(datagram, lib));

        Assert.Equal(3f, Assert.IsType<HeartbeatUdpMessage>(Assert.Single(received)).sentProcessTime, 6);
        Assert.Equal((malformedEnvelopes, malformedMessages, 2), (reader.malformedEnvelopeCount, reader.malformedMessageCount, reader.skippedEnvelopeCount));
        Assert.Single(logged);
    }

    [Fact]
    public void A_container_of_another_connection_never_reaches_a_handler()
    {
        byte[] datagram = Hex.bytes("09 00 00 00 00 00 00 00 01 15 " + heartbeatEnvelope);
        bool handled = false;

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, reader.readDatagram(datagram, 0, datagram.Length, library(), (_, _) => handled = true));
        }

        Assert.False(handled);
        Assert.Equal(3, reader.mismatchedConnectionIdCount);
        Assert.All(logged, line => Assert.Equal("Ignoring message from mismatched connection ID: 9", line));
    }

    [Fact]
    public void A_region_inside_a_larger_buffer_is_read_alone()
    {
        byte[] bytes = Hex.bytes(container(heartbeatInline));
        byte[] datagram = new byte[bytes.Length + 20];
        Array.Fill(datagram, (byte)0xEE);
        bytes.CopyTo(datagram, 10);

        UdpMessageEnvelopeContainer read = reader.readContainerOrNull(datagram, 10, bytes.Length)!;
        UdpMessageEnvelope envelope = reader.readEnvelopeOrNull(read.serializedEnvelopes[0], null)!;

        Assert.Equal("HB", envelope.messageSerializationClassName);
        Assert.IsType<HeartbeatUdpMessage>(reader.readMessageOrNull(envelope, null));
        Assert.Empty(logged);
    }

    [Fact]
    public void An_envelope_without_a_body_is_dropped()
    {
        Assert.Null(reader.readMessageOrNull(new UdpMessageEnvelope { messageSerializationClassName = "HB" }, null));
        Assert.Equal("serializedMessage is null", Assert.Single(logged));
        Assert.Equal(1, reader.malformedMessageCount);
    }

    [Fact]
    public void Mutated_containers_end_only_in_messages_or_counted_drops()
    {
        StringLibrary lib = library();
        lib.addStrings(["RCon", "su", "AckR", "Insp"]);
        var valid = new List<byte[]>
        {
            Hex.bytes(container(heartbeatEnvelope, disconnectEnvelope)),
            Hex.bytes(container(heartbeatInline)),
            datagramOf(lib,
                new RequestConnectionUdpMessage
                {
                    matchMemberHash = "h", userId = "u", accountId = "a", matchId = "m", platformShortName = "pc",
                    stringLibraryContents = ["HB", "su", "RCon"], knownStringLibraryHash = "k",
                },
                new StateUpdatedUdpMessage
                {
                    id = 3, serializedState = [1, 2, 3],
                    serverInspectionValueContainer = new ServerInspectionValueContainer { serializedInspectionValue = [4], inspectionValueClassName = "Insp" },
                },
                new AcknowledgeReliableMessage { reliableMessageIndex = 9, reliableSequenceId = "default" }),
        };
        var random = new Random(61122);
        int delivered = 0;
        reader.clock = () => 0;

        for (int round = 0; round < 4000; round++)
        {
            byte[] datagram = mutate(valid[round % valid.Count], random);
            delivered += reader.readDatagram(datagram, 0, datagram.Length, round % 4 == 0 ? null : lib, (_, message) => Assert.NotNull(message));
        }

        // Within one interval of the log's rate limit each kind of drop is logged once.
        int kinds = new[] { reader.mismatchedConnectionIdCount, reader.malformedContainerCount, reader.malformedEnvelopeCount, reader.malformedMessageCount }.Count(count => count > 0);
        Assert.Equal(kinds, logged.Count);
        Assert.True(delivered > 0 && reader.malformedContainerCount > 0 && reader.malformedEnvelopeCount > 0 && reader.malformedMessageCount > 0,
            $"delivered {delivered}, drops {reader.mismatchedConnectionIdCount}/{reader.malformedContainerCount}/{reader.malformedEnvelopeCount}/{reader.malformedMessageCount}");
    }

    private static byte[] datagramOf(StringLibrary lib, params UdpMessage[] messages)
    {
        var envelopes = messages.Select((message, i) => new Platform.Serialization.BufferAccess(
            Platform.Serialization.serialize(envelopeOf(message, i, message.isReliable() ? 0 : null, lib), false, lib))).ToList();
        return Platform.Serialization.serialize(new UdpMessageEnvelopeContainer { connectionId = linkId, serializedEnvelopes = envelopes }, true, null);
    }

    /// <summary>A few bytes flipped, overwritten, inserted, dropped or cut, sparing the connection id nine times in ten.</summary>
    private static byte[] mutate(byte[] source, Random random) =>
        random.Next(10) == 0 || source.Length < 8
            ? SerializerFuzzTests.mutate(source, random)
            : [.. source.AsSpan(0, 8), .. SerializerFuzzTests.mutate(source[8..], random)];
}
