/*
 * Pins down how outgoing messages are hashed, split and framed, byte by byte. A payload is cut
 * into parts of at most 1016 bytes, and a part's datagram holds the message index and the part's
 * hash as little-endian 4-byte numbers, then the parts count, a part index when there is more than
 * one part, the payload length and the payload. Some tests call the static helpers of UdpSocket
 * directly, while others send through a FakeBackendUdpSocket or its frame shortcut and inspect the
 * recorded datagrams. Sockets are created inside the tests, so message indexes start at 1 in each.
 */
namespace Platform.Tests.Net;

public sealed class UdpSocketFramingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so captured log lines do not
    /// carry over from one case to another.
    /// </summary>
    private readonly NetLogCapture log = new();

    public void Dispose() => log.Dispose();

    private static byte[] hex(string text) => Convert.FromHexString(text.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>
    /// A byte b at position j adds b * 10000 / (j + 1) in integer division, then b itself if even
    /// or -b if odd. For 01 02 that is 10000 - 1 = 9999 plus 10000 + 2 = 10002, giving 20001. An
    /// empty input hashes to 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("01 02", 20001)]
    [InlineData("48 69", 1244967)]
    [InlineData("FF FF FF", 4674235)]
    [InlineData("80 01", 1285127)]
    public void byte_hash_matches_hand_computed_values(string bytes, int expected)
    {
        Assert.Equal(expected, UdpSocket.getByteIntHash(hex(bytes)));
    }

    [Fact]
    public void byte_hash_of_long_parts()
    {
        var ramp = new byte[1016];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (byte)((i * 7 + 3) % 256);
        Assert.Equal(6433430, UdpSocket.getByteIntHash(ramp));
        Assert.Equal(18868840, UdpSocket.getByteIntHash(Enumerable.Repeat((byte)0xFF, 1016).ToArray()));
    }

    [Fact]
    public void byte_hash_equals_the_plain_division_form_for_every_byte_at_every_position()
    {
        // A quotient that came out wrong could only come out too large, so errors cannot cancel in a sum: one
        // run of each byte value over every position of a part (and beyond) checks every quotient.
        for (int b = 0; b < 256; b++)
        {
            var bytes = new byte[1100];
            Array.Fill(bytes, (byte)b);
            int expected = 0;
            for (int j = 0; j < bytes.Length; j++) expected = unchecked(expected + b * 10000 / (j + 1) + ((b & 1) != 0 ? -b : b));
            Assert.Equal(expected, UdpSocket.getByteIntHash(bytes));
        }
    }

    /// <summary>
    /// A length of 0 still yields one empty part, which is what lets an empty message produce a
    /// datagram. An exact multiple such as 2032 gets no empty part at the end.
    /// </summary>
    [Theory]
    [InlineData(0, 1016, new[] { 0 })]
    [InlineData(1016, 1016, new[] { 1016 })]
    [InlineData(1017, 1016, new[] { 1016, 1 })]
    [InlineData(2032, 1016, new[] { 1016, 1016 })]
    [InlineData(10, 3, new[] { 3, 3, 3, 1 })]
    public void splitting_cuts_slices_in_order_without_copying(int dataLength, int maxPartSize, int[] expectedLengths)
    {
        // The array is five bytes longer than the stated length, so a split that went by the
        // array's own size would give wrong part lengths.
        var data = new byte[dataLength + 5];
        var parts = UdpSocket.splitByLength(data, dataLength, maxPartSize);
        Assert.Equal(expectedLengths, parts.Select(part => part.Count));
        int position = 0;
        foreach (var part in parts)
        {
            Assert.Same(data, part.Array);
            Assert.Equal(position, part.Offset);
            position += part.Count;
        }
    }

    [Fact]
    public void combining_arrays_joins_them_in_order()
    {
        Assert.Equal(hex("01 02 03 04"), UdpSocket.combineArrays([hex("01"), [], hex("02 03"), hex("04")]));
    }

    [Fact]
    public void an_empty_message_is_one_datagram_of_ten_bytes()
    {
        Assert.Equal([hex("01 00 00 00 00 00 00 00 01 00")], FakeBackendUdpSocket.frame([]));
    }

    [Fact]
    public void a_short_message_carries_index_hash_count_and_length()
    {
        var socket = new FakeBackendUdpSocket();
        socket.send(hex("01 02"), 2, FakeBackendUdpSocket.peerB, "first");
        // The array holds three bytes but the length argument is 2, so FF must reach neither the
        // hash nor the payload: 720072 for 48 plus 524895 for 69 gives 1244967, or 0x0012FF27,
        // stored as 27 FF 12 00.
        var result = socket.send(hex("48 69 FF"), 2, FakeBackendUdpSocket.peerB, "second, only two bytes");

        Assert.Equal(hex("01 00 00 00 21 4E 00 00 01 02 01 02"), socket.sent[0].datagram);
        Assert.Equal(hex("02 00 00 00 27 FF 12 00 01 02 48 69"), socket.sent[1].datagram);
        Assert.Equal(12, result.bytesSent);
        Assert.Equal(24, socket.sentBytesCount);
        Assert.Equal(3, socket.nextSendMessageIndex);
    }

    // Each part: index and hash (8), the parts count, the part index past one part (1 byte below 128, 2 from
    // there), the varint payload length and the payload.
    [Theory]
    [InlineData(0, 10)]
    [InlineData(127, 8 + 1 + 1 + 127)]
    [InlineData(128, 8 + 1 + 2 + 128)]
    [InlineData(1016, 8 + 1 + 2 + 1016)]
    [InlineData(1017, (8 + 1 + 1 + 2 + 1016) + (8 + 1 + 1 + 1 + 1))]
    // 130 parts: a 2-byte count in each, 2-byte indexes from 128 on, the last part holding one byte.
    [InlineData(129 * 1016 + 1, 129 * (8 + 2 + 2 + 1016) + 128 * 1 + 1 * 2 + (8 + 2 + 2 + 1 + 1))]
    public void the_framed_length_of_a_message_is_what_the_socket_puts_on_the_wire(int payloadLength, long expected)
    {
        // The computed length and the bytes really sent are held to the same number, so a change
        // to the header layout has to be made in both places.
        Assert.Equal(expected, UdpDatagramFormat.framedLength(payloadLength));
        var socket = new FakeBackendUdpSocket();
        Assert.Equal(expected, socket.send(new byte[payloadLength], payloadLength, FakeBackendUdpSocket.peerB, "framed length").bytesSent);
    }

    [Fact]
    public void a_message_of_1017_bytes_is_split_into_two_framed_parts()
    {
        var data = new byte[1017];
        data[1016] = 0x07;
        var datagrams = FakeBackendUdpSocket.frame(data);

        Assert.Equal(2, datagrams.Count);
        Assert.Equal(1028, datagrams[0].Length);
        Assert.Equal(hex("01 00 00 00 00 00 00 00 02 00 F8 07"), datagrams[0][..12]);
        Assert.All(datagrams[0][12..], b => Assert.Equal(0, b));
        // 0x07 at position 0: 70000 - 7 = 69993 = 0x00011169.
        Assert.Equal(hex("01 00 00 00 69 11 01 00 02 01 01 07"), datagrams[1]);
    }

    /// <summary>
    /// With 255 parts the count takes two bytes. Indexes 0 to 127 take one byte, giving 128
    /// datagrams of 1029 bytes, and indexes 128 to 254 take two, giving 127 of 1030.
    /// </summary>
    [Theory]
    [InlineData(1016, 1, 1027)]
    [InlineData(1017, 2, 1028 + 12)]
    [InlineData(255 * 1016, 255, 128 * 1029 + 127 * 1030)]
    public void part_counts_and_framed_lengths(int length, int expectedParts, int expectedBytes)
    {
        var socket = new FakeBackendUdpSocket();
        var result = socket.send(new byte[length], length, FakeBackendUdpSocket.peerB, "size");
        Assert.Equal(expectedParts, socket.sent.Count);
        Assert.Equal(expectedBytes, result.bytesSent);
    }

    [Fact]
    public void counts_and_indexes_from_128_up_take_two_bytes()
    {
        var data = new byte[129 * 1016 + 5];
        var datagrams = FakeBackendUdpSocket.frame(data);

        Assert.Equal(130, datagrams.Count);
        // Count and index are encoded like UTF-8 code points, so 130 becomes C2 82. The length
        // uses seven bits per byte with the low group first: F8 07 is 120 + 7 * 128 = 1016.
        Assert.Equal(hex("C2 82 00 F8 07"), datagrams[0][8..13]);
        Assert.Equal(hex("C2 82 7F F8 07"), datagrams[127][8..13]);
        Assert.Equal(hex("C2 82 C2 80 F8 07"), datagrams[128][8..14]);
        Assert.Equal(hex("C2 82 C2 81 05 00 00 00 00 00"), datagrams[129][8..]);
    }

    /// <summary>
    /// 255 * 1016 = 259080 bytes is the largest message that fits, so one byte more needs 256
    /// parts. The failed send still uses up index 1, which is why the next message goes out with
    /// index 2.
    /// </summary>
    [Fact]
    public void a_message_over_255_parts_fails_before_anything_is_sent()
    {
        var socket = new FakeBackendUdpSocket();
        var error = Assert.Throws<ArgumentException>(() => socket.send(new byte[259081], 259081, FakeBackendUdpSocket.peerB, "huge"));

        Assert.Equal("UDP message was too large to fit under max number of parts, parts required: 256", error.Message);
        Assert.Empty(socket.sent);
        Assert.Equal(2, socket.nextSendMessageIndex);
        Assert.Equal(0, socket.sentBytesCount);
        // The socket still frames the next message.
        socket.send([], 0, FakeBackendUdpSocket.peerB, "after");
        Assert.Equal(hex("02 00 00 00 00 00 00 00 01 00"), socket.sent[0].datagram);
    }

    [Fact]
    public void a_closed_socket_sends_nothing()
    {
        var socket = new FakeBackendUdpSocket();
        socket.close();
        Assert.Equal(0, socket.send(hex("01"), 1, FakeBackendUdpSocket.peerB, "closed").bytesSent);
        Assert.Empty(socket.sent);
    }

    [Fact]
    public void with_neutral_conditions_every_part_goes_straight_to_the_back_end_from_the_send_buffer()
    {
        var socket = new FakeBackendUdpSocket();
        socket.send(new byte[3000], 3000, FakeBackendUdpSocket.peerB, "three parts");
        socket.send(hex("01"), 1, FakeBackendUdpSocket.peerB, "one part");

        // 3000 bytes make three parts (1016, 1016 and 968), and the second message adds one.
        Assert.Equal(4, socket.sent.Count);
        var buffer = socket.sent[0].bufferHandedOver;
        Assert.Equal(32768, buffer.Length);
        // The same array instance is handed over for all four datagrams, so a back end that keeps
        // a datagram beyond the call has to copy it.
        Assert.All(socket.sent, entry => Assert.Same(buffer, entry.bufferHandedOver));
        log.assertNoErrors();
    }
}
