namespace Platform;

/// <summary>
/// Bounds on the received datagrams an asynchronous back-end queues for the main thread: their count and the bytes
/// of their receive buffers. Past either bound a new datagram is dropped and counted in
/// <see cref="UdpReceiveStats.droppedPendingDatagrams"/>; the ones already queued stay.
/// </summary>
public sealed class PendingDatagramLimits
{
    public const int defaultMaxDatagrams = 8192;
    public const long defaultMaxBytes = 8L << 20;

    public volatile int maxDatagrams = defaultMaxDatagrams;
    public long maxBytes = defaultMaxBytes;
}
