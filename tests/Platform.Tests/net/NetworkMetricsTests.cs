/*
 * Checks the counters kept about network traffic: packet sizes and splits per socket, a ring of
 * recent float samples, and how envelopes are packed into containers. The tests either feed an
 * object known numbers and compare its totals, extremes and averages, or send through a fake
 * socket to see that real sends reach the same counters. The two report tests receive an event
 * name and an ordered map through a callback, so the order of the keys is part of what they hold
 * in place. The messenger test changes a static ratio, which its class puts back in Dispose.
 */
using static Platform.Tests.Net.FakeBackendUdpSocket;

namespace Platform.Tests.Net;

public sealed class NetworkMetricsTests
{
    [Fact]
    public void before_any_message_averages_are_zero_and_extremes_keep_their_initial_values()
    {
        var metrics = new NetworkMetrics();
        // With nothing counted the average is 0 instead of a division by zero, while a minimum
        // stays at int.MaxValue and a maximum at int.MinValue until a size replaces it.
        Assert.Equal(0.0, metrics.averagePacketSize);
        Assert.Equal(int.MaxValue, metrics.minUnpartitionedPacketSize);
        Assert.Equal(int.MinValue, metrics.maxUnpartitionedPacketSize);
        Assert.Equal(int.MaxValue, metrics.minRemainderPartitionSize);
        Assert.Equal(int.MinValue, metrics.maxRemainderPartitionSize);
    }

    [Fact]
    public void split_messages_track_their_remainders()
    {
        var metrics = new NetworkMetrics();
        // The arguments are the number of partitions, the size of the last one and the size of a
        // full one.
        metrics.updatePacketPartitionMetrics(2, 500, 1016);
        // A first remainder of 500 moves the maximum alone; the minimum waits for a later, smaller
        // one, here the 300 of the next call.
        Assert.Equal(int.MaxValue, metrics.minRemainderPartitionSize);
        metrics.updatePacketPartitionMetrics(3, 300, 1016);
        metrics.updatePacketPartitionMetrics(2, 500, 1016);
        // A last partition of 1016 out of 1016 is a perfect split: it raises perfectPartitionCount
        // and stays out of the remainder figures.
        metrics.updatePacketPartitionMetrics(4, 1016, 1016);

        Assert.Equal((500, 2), (metrics.maxRemainderPartitionSize, metrics.maxRemainderSentCount));
        Assert.Equal((300, 1), (metrics.minRemainderPartitionSize, metrics.minRemainderSentCount));
        // 500 + 300 + 500 = 1300 over three remainders, while the partition counts 2 + 3 + 2 + 4 =
        // 11 cover all four messages, so the two averages below divide by 3 and by 4.
        Assert.Equal(1300, metrics.totalRemainderSize);
        Assert.Equal(1, metrics.perfectPartitionCount);
        Assert.Equal((4, 11, 2, 4), (metrics.oversizedPacketCount, metrics.totalPacketPartitionsCreatedCount, metrics.minPacketPartitionCount, metrics.maxPacketPartitionCount));
        Assert.Equal(1300f / 3f, metrics.averageRemainderPartitionSize);
        Assert.Equal(11f / 4f, metrics.averagePacketPartitionCount);
    }

    [Fact]
    public void the_socket_counts_what_it_sends()
    {
        var socket = new FakeBackendUdpSocket();
        socket.send(new byte[100], 100, peerB, "small");
        socket.send(new byte[40], 40, peerB, "smaller");
        // 1516 bytes are one full partition of 1016 and a remainder of 500, so this send counts as
        // oversized and not among the unpartitioned packets.
        socket.send(new byte[1016 + 500], 1516, peerB, "split");
        var metrics = socket.networkMetrics;

        Assert.Equal((2, 140, 40, 100), (metrics.unpartitionedPacketsSentCount, metrics.totalUnpartitionBytesSent, metrics.minUnpartitionedPacketSize, metrics.maxUnpartitionedPacketSize));
        Assert.Equal((1, 500), (metrics.oversizedPacketCount, metrics.maxRemainderPartitionSize));
        // Send calls are counted, not datagrams: the split message adds one.
        Assert.Equal(3, metrics.sendCallCount);
        Assert.Equal(socket.sentBytesCount, metrics.totalBytesSent);
    }

    [Fact]
    public void the_socket_report_holds_every_key_in_order()
    {
        var metrics = new NetworkMetrics();
        metrics.updateBytesSent(30);
        metrics.updateUnpartitionedPacketMetrics(20);
        string? name = null;
        OrderedDictionary<string, object>? values = null;
        // The callback has to run before emitNetworkMetricsReport returns, because the asserts
        // read these locals straight away.
        metrics.emitNetworkMetricsReport((eventName, map) => (name, values) = (eventName, map));

        Assert.Equal("EoMSocket|NetStat", name);
        Assert.Equal(
            ["averagePacketSize", "totalBytesSent", "unpartitionedPacketsSentCount", "minUnpartitionedPacketSize", "maxUnpartitionedPacketSize",
             "averageUnpartitionedPacketSize", "oversizedPacketCount", "averagePacketPartitionCount", "minPacketPartitionCount", "maxPacketPartitionCount",
             "minRemainderPartitionSize", "minRemainderPartitionSizeSentCount", "maxRemainderPartitionSize", "maxRemainderPartitionSizeSentCount",
             "perfectPartitionCount", "averageRemainderPartitionSize"],
            values!.Keys);
        // 30 and 20 differ on purpose: the average follows updateBytesSent, not the unpartitioned
        // size.
        Assert.Equal(30.0, values["averagePacketSize"]);
        Assert.Equal(30, values["totalBytesSent"]);
        Assert.Equal(int.MaxValue, values["minPacketPartitionCount"]);
        Assert.Equal(0.0, values["averageRemainderPartitionSize"]);
    }
}

public sealed class FloatRingBufferTests
{
    /// <summary>
    /// Eight values in a ring of six leave 3 to 8, whose average is 33 / 6 = 5.5. Two values in a
    /// ring of six average over those two, (-3 - 1) / 2 = -2, yet the maximum is 0, a value that
    /// was not added. An empty ring gives 0 throughout.
    /// </summary>
    public static TheoryData<int, float[], float, float, float, bool> samples() => new()
    {
        { 6, [1, 2, 3, 4, 5, 6, 7, 8], 5.5f, 3f, 8f, true },
        { 6, [-3, -1], -2f, -3f, 0f, false },
        { 3, [], 0f, 0f, 0f, false },
        { 3, [2, 4, 6], 4f, 2f, 6f, true },
    };

    [Theory]
    [MemberData(nameof(samples))]
    public void average_minimum_maximum_and_spread(int length, float[] values, float average, float min, float max, bool full)
    {
        var ring = new FloatRingBuffer(length, 0f);
        foreach (var value in values) ring.add(value);

        Assert.Equal(average, ring.getAverage());
        Assert.Equal(min, ring.getMin());
        Assert.Equal(max, ring.getMax());
        Assert.Equal(max - min, ring.getVariance());
        Assert.Equal(full, ring.isFull());
    }

    [Fact]
    public void a_wrapped_ring_holds_the_latest_samples_and_reset_forgets_them()
    {
        var ring = new FloatRingBuffer(6, 0f);
        for (int i = 1; i <= 8; i++) ring.add(i);
        // The seventh and eighth samples overwrite slots 0 and 1, so the buffer is in slot order,
        // not age order, and the next write goes to slot 2.
        Assert.Equal([7f, 8f, 3f, 4f, 5f, 6f], ring.buffer);
        Assert.Equal(2, ring.nextIndex);

        ring.reset(9f);
        Assert.Equal(Enumerable.Repeat(9f, 6), ring.buffer);
        Assert.Equal((0, -1, 0), (ring.nextIndex, ring.highestIndex, ring.count));
        // The slots hold 9, but the count is 0, so the average is 0: the reset value is not a
        // sample.
        Assert.Equal(0f, ring.getAverage());
    }
}

public sealed class UdpMessengerStatsTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so this reads the static ratio
    /// before the test body changes it.
    /// </summary>
    private readonly float previousGapRatio = UdpMessengerStats.packetSizeGapRatio;

    public void Dispose() => UdpMessengerStats.packetSizeGapRatio = previousGapRatio;

    [Fact]
    public void flushes_containers_and_gaps_are_counted()
    {
        UdpMessengerStats.packetSizeGapRatio = 0.5f;
        var stats = new UdpMessengerStats();
        stats.updateContainersSentMetrics(2, 0);
        stats.updateContainersSentMetrics(5, 1);
        // The second argument counts as one overflow whenever it is above zero, whatever its size:
        // 1 and 9000 together give two incidences.
        stats.updateContainersSentMetrics(1, 9000);
        stats.updateEnvelopeContainerMetrics(3);
        stats.updateEnvelopeContainerMetrics(7);
        stats.updateGapMetrics(400, 1000);
        // 500 of 1000 lies exactly on the ratio of 0.5, and just one of these two calls may count
        // as a large gap.
        stats.updateGapMetrics(500, 1000);
        stats.trackOversizedContainer("A");
        stats.trackOversizedContainer("B");
        stats.trackOversizedContainer("A");

        Assert.Equal((3, 2, 8, 1, 5), (stats.totalSendCalls, stats.overflowIncidenceCount, stats.totalEnvelopeContainersSent, stats.minContainersPerSend, stats.maxContainersPerSend));
        Assert.Equal((10, 3, 7), (stats.totalEnvelopesSent, stats.minEnvelopesPerContainer, stats.maxEnvelopesPerContainer));
        Assert.Equal(1, stats.totalLargeGapsEncountered);
        Assert.Equal(3, stats.oversizedContainerCount);

        string? name = null;
        OrderedDictionary<string, object>? values = null;
        stats.emitEnvelopeContainerMetricsReport(77L, (eventName, map) => (name, values) = (eventName, map));
        Assert.Equal("EoMEnvelope|NetStat", name);
        Assert.Equal(
            ["connectionId", "oversizedContainerCount", "overflowIncidenceCount", "totalEnvelopesSent", "totalEnvelopeContainersSent",
             "averageEnvelopesPerSend", "averageContainersPerSend", "averageEnvelopesPerContainer", "minEnvelopesPerContainer",
             "maxEnvelopesPerContainer", "totalLargeGapsEncountered", "minContainersPerSend", "maxContainersPerSend", "oversizedMessages"],
            values!.Keys);
        Assert.Equal(77L, values["connectionId"]);
        // The divisor is the 8 containers from the send calls (2 + 5 + 1), not the two calls that
        // reported envelopes.
        Assert.Equal((double)(10f / 8f), values["averageEnvelopesPerContainer"]);
        // Names are listed once each, although the count of 3 includes the repeated A.
        Assert.Equal("A, B", values["oversizedMessages"]);
    }
}
