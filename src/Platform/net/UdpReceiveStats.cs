namespace Platform;

/// <summary>
/// Counts of what a framing socket refused on receive. Everything but <see cref="oversizedDatagrams"/> and
/// <see cref="droppedPendingDatagrams"/> is counted on the main thread; back-ends that receive on pool threads add
/// to those with interlocked increments.
/// </summary>
public sealed class UdpReceiveStats
{
    /// <summary>Datagrams of length 0.</summary>
    public int emptyDatagrams;
    /// <summary>Datagrams longer than the framing allows (or cut off by the receive buffer).</summary>
    public int oversizedDatagrams;
    /// <summary>Datagrams too short for their header or whose payload length disagrees with their size.</summary>
    public int malformedDatagrams;
    /// <summary>Datagrams whose parts count or part index is out of range.</summary>
    public int partOutOfRangeDatagrams;
    /// <summary>Parts whose hash did not match their payload.</summary>
    public int hashMismatches;
    /// <summary>Parts whose parts count differs from the earlier parts of the same message.</summary>
    public int inconsistentParts;
    /// <summary>Parts of split messages from a new endpoint, dropped while the socket tracks all the endpoints it may.</summary>
    public int droppedForConnectionLimit;
    /// <summary>Datagrams an asynchronous back-end dropped because its queue of received datagrams was full.</summary>
    public int droppedPendingDatagrams;
    /// <summary>Incomplete messages dropped to keep one endpoint, or all of them, within their limits.</summary>
    public int evictedIncompleteMessages;
    /// <summary>Incomplete messages dropped because their first part is too old.</summary>
    public int expiredIncompleteMessages;

    public int totalDroppedDatagrams =>
        emptyDatagrams + oversizedDatagrams + malformedDatagrams + partOutOfRangeDatagrams + hashMismatches + inconsistentParts + droppedForConnectionLimit;
}
