/*
 * Accumulates counts, sums and extremes as a socket sends, and turns them into averages only when
 * one is read. The three update methods feed separate groups of counters and do not call each
 * other, so bytes sent and the shape of a packet, whole or split, have to be reported in separate
 * calls. The counters are plain fields changed without a lock, so updates and the report need to
 * stay on one thread. emitNetworkMetricsReport hands the current values to a collector and leaves
 * them in place, so successive reports are cumulative.
 */
namespace Platform;

/// <summary>
/// Send statistics of one framing socket: how many messages fit one datagram, how many were split and how full
/// the last part of a split message was. Counted on the main thread, never reset.
/// </summary>
public sealed class NetworkMetrics
{
    public int sendCallCount { get; private set; }
    public int totalBytesSent { get; private set; }
    public int unpartitionedPacketsSentCount { get; private set; }
    /// <summary>
    /// Starts at the far end of the range so that the first Math.Min takes the packet's size; until
    /// then it reads as int.MaxValue. The other extremes start the same way.
    /// </summary>
    public int minUnpartitionedPacketSize { get; private set; } = int.MaxValue;
    public int maxUnpartitionedPacketSize { get; private set; } = int.MinValue;
    public int totalUnpartitionBytesSent { get; private set; }
    public int oversizedPacketCount { get; private set; }
    public int totalPacketPartitionsCreatedCount { get; private set; }
    public int minPacketPartitionCount { get; private set; } = int.MaxValue;
    public int maxPacketPartitionCount { get; private set; } = int.MinValue;
    public int minRemainderPartitionSize { get; private set; } = int.MaxValue;
    public int minRemainderSentCount { get; private set; }
    public int maxRemainderPartitionSize { get; private set; } = int.MinValue;
    public int maxRemainderSentCount { get; private set; }
    public int perfectPartitionCount { get; private set; }
    public int totalRemainderSize { get; private set; }

    public double averagePacketSize => StatsMath.average(totalBytesSent, sendCallCount);
    public double averageUnpartitionedPacketSize => StatsMath.average(totalUnpartitionBytesSent, unpartitionedPacketsSentCount);
    public double averagePacketPartitionCount => StatsMath.average(totalPacketPartitionsCreatedCount, oversizedPacketCount);
    /// <summary>
    /// Perfect partitions add nothing to totalRemainderSize, so they are taken out of the divisor
    /// too: three split messages, one of them perfect, with remainders 200 and 400 give 600 / 2 =
    /// 300.
    /// </summary>
    public double averageRemainderPartitionSize => StatsMath.average(totalRemainderSize, oversizedPacketCount - perfectPartitionCount);

    public void updateBytesSent(int bytesSent)
    {
        sendCallCount++;
        totalBytesSent += bytesSent;
    }

    public void updateUnpartitionedPacketMetrics(int packetSize)
    {
        unpartitionedPacketsSentCount++;
        totalUnpartitionBytesSent += packetSize;
        minUnpartitionedPacketSize = Math.Min(minUnpartitionedPacketSize, packetSize);
        maxUnpartitionedPacketSize = Math.Max(maxUnpartitionedPacketSize, packetSize);
    }

    /// <summary>
    /// A message that divides evenly must pass a remainderSize equal to maxPacketSize, not 0: with
    /// a limit of 1000, 3000 bytes are 3 partitions with remainder 1000. A 0 would be counted as a
    /// real remainder and pull the minimum and the average down.
    /// </summary>
    public void updatePacketPartitionMetrics(int numPartitions, int remainderSize, int maxPacketSize)
    {
        oversizedPacketCount++;
        totalPacketPartitionsCreatedCount += numPartitions;
        minPacketPartitionCount = Math.Min(minPacketPartitionCount, numPartitions);
        maxPacketPartitionCount = Math.Max(maxPacketPartitionCount, numPartitions);
        if (remainderSize == maxPacketSize)
        {
            // Returning here keeps a full last part out of the remainder sum and extremes, while
            // the partition counts above already include the message.
            perfectPartitionCount++;
            return;
        }
        totalRemainderSize += remainderSize;
        // The minimum only moves for a remainder below the current maximum, so after one remainder only the
        // maximum holds it.
        if (remainderSize == maxRemainderPartitionSize)
        {
            maxRemainderSentCount++;
        }
        else if (remainderSize > maxRemainderPartitionSize)
        {
            maxRemainderPartitionSize = remainderSize;
            // A new maximum starts its own tally, since the old count belonged to a smaller size.
            maxRemainderSentCount = 1;
        }
        else if (remainderSize == minRemainderPartitionSize)
        {
            minRemainderSentCount++;
        }
        else if (remainderSize < minRemainderPartitionSize)
        {
            // Remainders 500, 300, 300 leave the maximum 500 seen once; the first 300 lands here
            // and the second raises the minimum's count to 2.
            minRemainderPartitionSize = remainderSize;
            minRemainderSentCount = 1;
        }
    }

    public void emitNetworkMetricsReport(Action<string, OrderedDictionary<string, object>> metricsCollector)
    {
        // The dictionary is built anew for each call and holds copies of the numbers, so later
        // updates do not change a report the collector keeps.
        metricsCollector("EoMSocket|NetStat", new OrderedDictionary<string, object>
        {
            ["averagePacketSize"] = averagePacketSize,
            ["totalBytesSent"] = totalBytesSent,
            ["unpartitionedPacketsSentCount"] = unpartitionedPacketsSentCount,
            ["minUnpartitionedPacketSize"] = minUnpartitionedPacketSize,
            ["maxUnpartitionedPacketSize"] = maxUnpartitionedPacketSize,
            ["averageUnpartitionedPacketSize"] = averageUnpartitionedPacketSize,
            ["oversizedPacketCount"] = oversizedPacketCount,
            ["averagePacketPartitionCount"] = averagePacketPartitionCount,
            ["minPacketPartitionCount"] = minPacketPartitionCount,
            ["maxPacketPartitionCount"] = maxPacketPartitionCount,
            ["minRemainderPartitionSize"] = minRemainderPartitionSize,
            ["minRemainderPartitionSizeSentCount"] = minRemainderSentCount,
            ["maxRemainderPartitionSize"] = maxRemainderPartitionSize,
            ["maxRemainderPartitionSizeSentCount"] = maxRemainderSentCount,
            ["perfectPartitionCount"] = perfectPartitionCount,
            ["averageRemainderPartitionSize"] = averageRemainderPartitionSize,
        });
    }
}
