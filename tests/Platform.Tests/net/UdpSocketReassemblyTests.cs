using static Platform.Tests.Net.FakeBackendUdpSocket;

namespace Platform.Tests.Net;

public sealed class UdpSocketReassemblyTests : IDisposable
{
    private readonly NetLogCapture log = new();
    private readonly FakeBackendUdpSocket socket = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void a_single_part_message_is_delivered_with_its_sender()
    {
        var data = pattern(300);
        socket.injectAll(frame(data), peerB);
        var messages = socket.consumePendingMessages();

        var message = Assert.Single(messages);
        Assert.Equal(data, message.data);
        Assert.Equal(peerB, message.remoteEndpoint);
        Assert.Equal("10.0.0.2:4000", message.remoteEndpointString);
        Assert.False(message.isIPv6);
        Assert.Equal(frame(data)[0].Length, socket.receivedBytesCount);
        // The logged 311 is the whole datagram: 8 bytes of index and hash, 1 of count, 2 of
        // payload length and 300 of payload.
        Assert.Contains("UDP socket creating connection for remote endpoint: 10.0.0.2:4000, data length: 311", log.infos);
        log.assertNoErrors();
    }

    [Fact]
    public void parts_arriving_in_reverse_order_are_joined_in_part_index_order()
    {
        var data = pattern(3000);
        var datagrams = frame(data);
        datagrams.Reverse();
        socket.injectAll(datagrams);

        Assert.Equal([data], socket.receive());
        Assert.Empty(socket.connectionsByRemoteKey["10.0.0.1:4000"].messagePartsByIndex);
        log.assertNoErrors();
    }

    [Fact]
    public void a_part_repeated_before_completion_is_stored_once_and_a_repeated_message_is_delivered_again()
    {
        var data = pattern(2500);
        var datagrams = frame(data);
        socket.injectAll([datagrams[0], datagrams[0], datagrams[1], datagrams[1]]);
        Assert.Empty(socket.receive());
        var parts = socket.connectionsByRemoteKey["10.0.0.1:4000"].messagePartsByIndex.Values.Single();
        // Four datagrams went in but two distinct parts count, otherwise the duplicates would make
        // the three-part message look complete too early.
        Assert.Equal(2, parts.receivedCount);

        socket.inject(datagrams[2]);
        Assert.Equal([data], socket.receive());

        // Nothing remembers a finished message, so resending its parts delivers it a second time.
        // Code on top of the socket has to cope with such repeats.
        socket.injectAll(datagrams);
        Assert.Equal([data], socket.receive());
    }

    [Fact]
    public void messages_from_two_endpoints_with_the_same_index_stay_apart()
    {
        var fromA = pattern(2000, seed: 1);
        var fromB = pattern(2000, seed: 2);
        var a = frame(fromA);
        var b = frame(fromB);
        socket.inject(a[0], peerA);
        socket.inject(b[0], peerB);
        socket.inject(b[1], peerB);
        socket.inject(a[1], peerA);

        // Messages come out in the order they were completed: B's last part arrived before A's,
        // although A started first.
        Assert.Equal([fromB, fromA], socket.receive());
    }

    [Fact]
    public void a_single_part_message_with_a_wrong_hash_yields_nothing_and_is_counted()
    {
        var datagram = frame([1, 2])[0];
        // Byte 4 is the lowest byte of the hash. The payload 01 02 hashes to 20001 (0x4E21), so
        // the flip turns 21 into 20 and the datagram claims 20000.
        datagram[4] ^= 0x01;
        int before = UdpSocket.intHashMismatchCount;
        socket.inject(datagram);

        Assert.Empty(socket.receive());
        // The process's count is shared with every socket other tests run beside this one; the socket's own is exact.
        Assert.True(UdpSocket.intHashMismatchCount >= before + 1);
        Assert.Equal(1, socket.receiveStats.hashMismatches);
        // The brackets hold message index and part index, position 10 is where the payload starts,
        // and AQI= is the payload 01 02 in Base64.
        Assert.Equal(
            [
                "Received byte hash does not match calculated byte hash [1/0]: receivedByteIntHash = 20000, calculatedByteIntHash = 20001, received length = 2, position = 10, totalPartsCount = 1, TEST",
                "UTF8 [1/0]: AQI=, TEST",
            ],
            log.errors);
    }

    [Fact]
    public void an_incomplete_message_expires_after_thirty_seconds()
    {
        var data = pattern(2000);
        var datagrams = frame(data);
        socket.inject(datagrams[0]);
        socket.receive();

        // The limit is exclusive: at exactly 30 seconds the parts are kept, and just beyond it
        // they are dropped and counted.
        socket.now = 30.0;
        socket.receive();
        Assert.Single(socket.connectionsByRemoteKey["10.0.0.1:4000"].messagePartsByIndex);

        socket.now = 30.01;
        socket.receive();
        Assert.Empty(socket.connectionsByRemoteKey["10.0.0.1:4000"].messagePartsByIndex);
        Assert.Equal(1, socket.receiveStats.expiredIncompleteMessages);

        // The late part starts an entry of its own, which cannot complete the expired message.
        socket.inject(datagrams[1]);
        Assert.Empty(socket.receive());
    }

    [Fact]
    public void a_silent_connection_is_removed_after_its_timeout()
    {
        socket.inject(frame([1])[0]);
        socket.receive();
        // The timeout is exclusive as well, so the connection survives 120.0 and is gone at 120.5.
        // Its message was already delivered, so no waiting parts are involved.
        socket.now = 120.0;
        socket.receive();
        Assert.True(socket.connectionsByRemoteKey.ContainsKey("10.0.0.1:4000"));
        socket.now = 120.5;
        socket.receive();
        Assert.Empty(socket.connectionsByRemoteKey);
    }

    [Fact]
    public void every_datagram_goes_back_to_the_pool_once_its_message_is_consumed_dropped_or_expired()
    {
        var single = pattern(300, seed: 3);
        var split = pattern(2500, seed: 4);
        var splitDatagrams = frame(split);
        var wrongHash = frame([1, 2])[0];
        wrongHash[4] ^= 0x01;
        socket.inject(frame(single)[0]);
        socket.injectAll([splitDatagrams[0], splitDatagrams[0], splitDatagrams[1], splitDatagrams[2]]);
        socket.inject(frame(pattern(2000), messageIndexOffset: 1)[0]);
        socket.injectAll([wrongHash, [], [1, 2, 3]]);
        // One single-part datagram, four for the split message (one a duplicate), one part of an
        // incomplete message and three bad datagrams.
        const int injected = 9;
        var pool = socket.datagramPool;

        var messages = socket.consumePendingMessageSlices();
        Assert.Equal([single, split], messages.Select(message => message.data.ToArray()));
        Assert.Equal(["10.0.0.1:4000", "10.0.0.1:4000"], messages.Select(message => message.remoteEndpointString));
        // Still held: the datagram the single-part slice points into, and the part of the incomplete message.
        Assert.Equal(injected - 2, pool.count);

        // A single-part slice points into its pooled datagram, so it is valid until the next
        // consume call, which returns that datagram to the pool. Callers must copy data they want
        // to keep longer.
        Assert.Empty(socket.consumePendingMessageSlices());
        Assert.Equal(injected - 1, pool.count);

        socket.now = UdpSocket.messagePartsExpirationDuration + 1;
        socket.consumePendingMessageSlices();
        Assert.Equal(injected, pool.count);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0.5f)]
    public void datagrams_dropped_or_delayed_by_the_simulated_conditions_go_back_to_the_pool(float drop, float delay)
    {
        // Equal minimum and maximum delays make the delay exactly 0.5, so the datagrams are due
        // once the clock reads 1.
        socket.fakeNetworkConditions = new FixedNetworkConditions { receiveDrop = drop, receiveMaxDelay = delay, receiveMinDelay = delay };
        var split = pattern(2500);
        socket.injectAll(frame(split));
        socket.inject(frame([7], messageIndexOffset: 1)[0]);

        var received = socket.receive();
        socket.now = 1;
        received.AddRange(socket.receive());
        // A further call is needed because the datagram behind a delivered single-part message is
        // given back on the call after its delivery.
        socket.receive();

        Assert.Equal(drop > 0 ? [] : [split, [7]], received);
        Assert.Equal(4, socket.datagramPool.count);
    }

    /// <summary>
    /// Each row pairs a damaged datagram with the one counter it must raise. In the single-part
    /// datagram, byte 8 is the count and byte 9 the length; in the two-part one, byte 9 is the part
    /// index and bytes 10 and 11 are the length.
    /// </summary>
    public static TheoryData<string, byte[], Func<UdpReceiveStats, int>> droppedDatagrams()
    {
        var data = new TheoryData<string, byte[], Func<UdpReceiveStats, int>>();
        byte[] one = frame([0x41])[0];                 // 01 00 00 00, CF EA 09 00, 01, 01, 41
        byte[] first = frame(pattern(1500))[0];        // a first part of two
        data.Add("empty", [], s => s.emptyDatagrams);
        data.Add("larger than any framed part", new byte[UdpDatagramFormat.maxDatagramLength + 1], s => s.oversizedDatagrams);
        data.Add("shorter than a header", one[..9], s => s.malformedDatagrams);
        data.Add("payload cut off", first[..^1], s => s.malformedDatagrams);
        data.Add("bytes after the payload", [.. one, 0x00], s => s.malformedDatagrams);
        // F9 07 decodes to 121 + 7 * 128 = 1017, one more than a part may hold.
        data.Add("payload length over 1016", with(first, 10, 0xF9), s => s.malformedDatagrams);
        data.Add("length varint cut off", [.. one[..9], 0x80], s => s.malformedDatagrams);
        data.Add("count of 0", with(one, 8, 0x00), s => s.partOutOfRangeDatagrams);
        // C4 80 is the two-byte form of 256, correctly encoded but one above the largest count.
        data.Add("count of 256", [.. one[..8], 0xC4, 0x80, 0x00, 0x01, 0x41], s => s.partOutOfRangeDatagrams);
        // C0 81 spells 1 in two bytes where one is enough, so the encoding itself is rejected
        // although the value would be in range.
        data.Add("overlong count", [.. one[..8], 0xC0, 0x81, 0x01, 0x41], s => s.malformedDatagrams);
        // E0 A0 80 is a proper three-byte form of 2048, yet it is counted as malformed and not as
        // out of range.
        data.Add("three-byte count", [.. one[..8], 0xE0, 0xA0, 0x80, 0x00, 0x01, 0x41], s => s.malformedDatagrams);
        data.Add("index equal to count", with(first, 9, 0x02), s => s.partOutOfRangeDatagrams);
        data.Add("wrong hash", with(one, 5, 0x00), s => s.hashMismatches);
        return data;
    }

    /// <summary>
    /// Works on a clone because several rows are derived from the same two source arrays.
    /// </summary>
    private static byte[] with(byte[] datagram, int position, byte value)
    {
        var copy = (byte[])datagram.Clone();
        copy[position] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(droppedDatagrams))]
    public void a_bad_datagram_is_dropped_and_counted_without_losing_the_rest_of_the_batch(string label, byte[] datagram, Func<UdpReceiveStats, int> counter)
    {
        var good = pattern(40);
        socket.inject(datagram);
        // The good message follows the bad datagram in the same batch and has a message index of
        // its own, so it cannot be mixed up with whatever the bad one claims.
        socket.injectAll(frame(good, messageIndexOffset: 5));

        Assert.Equal([good], socket.receive());
        Assert.True(1 == counter(socket.receiveStats), label);
        Assert.Equal(1, socket.receiveStats.totalDroppedDatagrams);
        Assert.False(socket.isClosed);
    }

    [Fact]
    public void a_part_whose_count_disagrees_with_its_message_is_dropped()
    {
        var twoParts = frame(pattern(1500));
        var threeParts = frame(pattern(2500));
        socket.inject(twoParts[0]);
        // Both messages have index 1 and the same sender. This part also has part index 1, the
        // very one the two-part message still lacks, so accepting it would complete that message
        // with foreign data.
        socket.inject(threeParts[1]);
        socket.inject(twoParts[1]);

        Assert.Equal([pattern(1500)], socket.receive());
        Assert.Equal(1, socket.receiveStats.inconsistentParts);
    }

    [Fact]
    public void a_flood_of_first_parts_from_one_endpoint_is_bounded_and_leaves_others_alone()
    {
        var fromB = pattern(2000, seed: 9);
        var b = frame(fromB);
        socket.inject(b[0], peerB);
        var floodSender = new FakeBackendUdpSocket("FLOOD");
        for (int i = 0; i < 1000; i++) floodSender.send(pattern(1500, seed: i), 1500, peerB, "flood");
        // Each 1500-byte message makes two datagrams, so the even entries are the first parts and
        // entry 1999 is the second part of the last message.
        for (int i = 0; i < floodSender.sent.Count; i += 2) socket.inject(floodSender.sent[i].datagram, peerA);
        Assert.Empty(socket.receive());

        var connectionA = socket.connectionsByRemoteKey["10.0.0.1:4000"];
        Assert.Equal(UdpSocket.maxIncompleteMessagesPerConnection, connectionA.messagePartsByIndex.Count);
        Assert.Equal(1000 - UdpSocket.maxIncompleteMessagesPerConnection, socket.receiveStats.evictedIncompleteMessages);

        // The newest incomplete messages of the flooding endpoint survive, and so does the other endpoint's.
        socket.inject(floodSender.sent[1999].datagram, peerA);
        socket.inject(b[1], peerB);
        Assert.Equal([pattern(1500, seed: 999), fromB], socket.receive());
    }

    [Fact]
    public void the_bytes_held_for_one_endpoint_are_bounded()
    {
        var sender = new FakeBackendUdpSocket("LARGE");
        // Each message has the largest allowed size, 255 parts of 1016 bytes, and the loop below
        // holds back its part 254 so that none can complete.
        for (int i = 0; i < 6; i++) sender.send(pattern(255 * 1016, seed: i), 255 * 1016, peerB, "large");
        // All but the last part of each of the six largest messages.
        for (int i = 0; i < sender.sent.Count; i++)
            if (i % 255 != 254) socket.inject(sender.sent[i].datagram);
        Assert.Empty(socket.receive());

        var connection = socket.connectionsByRemoteKey["10.0.0.1:4000"];
        Assert.True(connection.incompleteBytes <= UdpSocket.maxIncompleteBytesPerConnection);
        Assert.Equal(2, socket.receiveStats.evictedIncompleteMessages);
        // The running byte total must match the parts really stored, so eviction has to subtract
        // what it removes.
        Assert.Equal(connection.messagePartsByIndex.Values.Sum(parts => parts.storedBytes), connection.incompleteBytes);

        // The newest message must have survived eviction with its 254 parts intact, since its last
        // part alone now completes it.
        socket.inject(sender.sent[6 * 255 - 1].datagram);
        Assert.Equal([pattern(255 * 1016, seed: 5)], socket.receive());
    }
}
