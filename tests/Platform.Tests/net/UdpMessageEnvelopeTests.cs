/*
 * Pins the exact bytes of a UDP message envelope and of the container that carries several
 * envelopes. Factory methods build the string library, message and envelope; the tests serialize
 * them, compare the result with hex text and in places read that text back. One library must serve
 * the body, the envelope and the read, since names travel as positions in it. Two further tests
 * write into reused or offset buffers and check allocation and the header flag.
 */
using Platform.Tests.Serialization;
using BufferAccess = Platform.Serialization.BufferAccess;

namespace Platform.Tests.Net;

public class UdpMessageEnvelopeTests
{
    internal const string heartbeatBody = "00 00 80 3F 00 00 00 40 00 00 00 00 00 00 08 40";

    // Index 5, "HB" at library index 3, the heartbeat's 16 bytes, no retry index.
    internal const string heartbeatEnvelope = "05 03 00 10 " + heartbeatBody + " 00";

    // Index 300, "ClDis" at library index 4, the disconnect's 5 bytes, sent again for the second time.
    internal const string disconnectEnvelope = "AC 02 04 00 05 FF FF 01 78 00 01 02";

    /// <summary>
    /// The order of the strings is part of the expected bytes: "HB" lands at index 3 and "ClDis" at
    /// 4, so moving an entry breaks both envelope constants.
    /// </summary>
    internal static StringLibrary library()
    {
        var library = new StringLibrary();
        library.addStrings(["a", "b", "c", "HB", "ClDis"]);
        return library;
    }

    /// <summary>
    /// The body is serialized here already, so the envelope writes it as a finished block; pass the
    /// library that will later write the envelope.
    /// </summary>
    internal static UdpMessageEnvelope envelopeOf(UdpMessage message, int index, int? retryIndex, StringLibrary? library) => new()
    {
        messageIndex = index,
        messageSerializationClassName = Platform.Serialization.getTypeSerializationName(message.GetType()),
        serializedMessage = Platform.Serialization.serialize(message, false, library),
        retryIndex = retryIndex,
    };

    internal static HeartbeatUdpMessage heartbeat() => new() { sentSimulationTime = 1f, sentUnscaledSimulationTime = 2f, sentProcessTime = 3.0 };

    [Fact]
    public void An_unreliable_message_travels_without_a_retry_index()
    {
        StringLibrary lib = library();
        UdpMessageEnvelope envelope = envelopeOf(heartbeat(), 5, null, lib);
        Assert.Equal(heartbeatEnvelope, Wire.full(envelope, lib));

        UdpMessageEnvelope read = Wire.read<UdpMessageEnvelope>(heartbeatEnvelope, lib);
        Assert.Equal(5, read.messageIndex);
        Assert.Equal("HB", read.messageSerializationClassName);
        Assert.Equal(Hex.bytes(heartbeatBody), read.serializedMessage);
        Assert.Null(read.retryIndex);
    }

    [Fact]
    public void A_reliable_message_carries_its_resend_count()
    {
        StringLibrary lib = library();
        UdpMessageEnvelope envelope = envelopeOf(new ClientDisconnectedUdpMessage { reason = "x" }, 300, 2, lib);
        Assert.Equal(disconnectEnvelope, Wire.full(envelope, lib));
        Assert.Equal(2, Wire.read<UdpMessageEnvelope>(disconnectEnvelope, lib).retryIndex);

        // Zero differs from absent: 0 is written as 01 00, a presence byte and the value, null as
        // the single byte 00.
        envelope.retryIndex = 0;
        Assert.Equal("AC 02 04 00 05 FF FF 01 78 00 01 00", Wire.full(envelope, lib));
    }

    [Fact]
    public void Without_a_library_the_name_travels_inline()
    {
        // FF FF is the index -1 that announces an inline name, then come length 2 and the letters
        // 48 42. The body is unchanged because it holds only numbers.
        UdpMessageEnvelope envelope = envelopeOf(heartbeat(), 5, null, null);
        Assert.Equal("05 FF FF 02 48 42 10 " + heartbeatBody + " 00", Wire.full(envelope));
    }

    [Fact]
    public void A_container_holds_the_connection_id_and_each_envelope_as_a_byte_block()
    {
        byte[] first = Hex.bytes(heartbeatEnvelope);
        byte[] packed = new byte[64];
        byte[] second = Hex.bytes(disconnectEnvelope);
        // The second envelope sits at offset 40 of a 64-byte array, so the container has to honour
        // position and length; the zero bytes around it must not be written.
        second.CopyTo(packed, 40);
        var container = new UdpMessageEnvelopeContainer
        {
            connectionId = 0x0102030405060708,
            serializedEnvelopes = [new BufferAccess(first), new BufferAccess(packed, 40, second.Length)],
        };
        // The id is little-endian, 02 is the envelope count, and each envelope follows its length:
        // 15 is 21 bytes (1 + 2 + 1 + 16 + 1), 0C is 12.
        string expected = Hex.join("08 07 06 05 04 03 02 01", "02", "15", heartbeatEnvelope, "0C", disconnectEnvelope);
        Assert.Equal(expected, Wire.full(container));

        UdpMessageEnvelopeContainer read = Wire.read<UdpMessageEnvelopeContainer>(expected);
        Assert.Equal(0x0102030405060708, read.connectionId);
        Assert.Equal([heartbeatEnvelope, disconnectEnvelope], read.serializedEnvelopes.Select(slice => Hex.of(slice.asSpan())));
        Assert.All(read.serializedEnvelopes, slice => Assert.Equal((0, slice.buffer.Length), (slice.position, slice.length)));

        // The base form takes the id from the front of the same bytes and ignores the rest.
        // tryReadConnectionId goes by the length passed, so 7 fails although the array is longer.
        Assert.Equal(0x0102030405060708, Wire.read<UdpMessageEnvelopeContainerBase>(expected).connectionId);
        Assert.True(UdpEnvelopeReader.tryReadConnectionId(Hex.bytes(expected), 0, 8, out long id));
        Assert.Equal(0x0102030405060708, id);
        Assert.False(UdpEnvelopeReader.tryReadConnectionId(Hex.bytes(expected), 0, 7, out _));
    }

    [Fact]
    public void Container_forms_match_their_worked_bytes()
    {
        Assert.Equal("FE FF FF FF FF FF FF FF 00", Wire.full(new UdpMessageEnvelopeContainer { connectionId = -2, serializedEnvelopes = [] }));
        Assert.Equal("01 00 00 00 00 00 00 00", Wire.full(new UdpMessageEnvelopeContainerBase { connectionId = 1 }));
        // The V2 form puts platformVersion after the envelopes: count 01, length 01, AA, then 300
        // as AC 02 (0x2C + 2 * 128).
        Assert.Equal("01 00 00 00 00 00 00 00 01 01 AA AC 02",
            Wire.full(new UdpMessageEnvelopeContainer_V2 { connectionId = 1, serializedEnvelopes = [new BufferAccess([0xAA])], platformVersion = 300 }));
    }

    [Fact]
    public void Packing_envelopes_into_a_container_allocates_nothing()
    {
        StringLibrary lib = library();
        UdpMessageEnvelope envelope = envelopeOf(heartbeat(), 5, 0, lib);
        byte[] envelopeBuffer = new byte[4096];
        byte[] containerBuffer = new byte[32768];
        var container = new UdpMessageEnvelopeContainer { connectionId = 3, serializedEnvelopes = new List<BufferAccess>(8) };

        void pack()
        {
            // Clear keeps the list's capacity of 8, so the Adds need no new array. The slices lie
            // end to end in envelopeBuffer, 8 times 22 bytes, and must stay untouched until the
            // container is written.
            container.serializedEnvelopes.Clear();
            int position = 0;
            for (int i = 0; i < 8; i++)
            {
                envelope.messageIndex = i;
                BufferAccess slice = Platform.Serialization.serialize_buffer(envelopeBuffer, position, envelope, false, lib);
                container.serializedEnvelopes.Add(slice);
                position += slice.length;
            }
            Platform.Serialization.serialize_buffer(containerBuffer, 0, container, true, null);
        }

        // The first run absorbs one-time allocations, so that only the repeat is measured.
        pack();
        long before = GC.GetAllocatedBytesForCurrentThread();
        pack();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_header_flag_changes_no_byte_at_any_layer()
    {
        var container = new UdpMessageEnvelopeContainer { connectionId = 9, serializedEnvelopes = [new BufferAccess(Hex.bytes(heartbeatEnvelope))] };
        byte[] buffer = new byte[128];
        BufferAccess withHeader = Platform.Serialization.serialize_buffer(buffer, 10, container, true, null);
        Assert.Equal(Wire.full(container), Hex.of(withHeader.asSpan()));
        Assert.Equal(10, withHeader.position);
    }
}
