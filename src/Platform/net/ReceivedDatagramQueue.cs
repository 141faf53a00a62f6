namespace Platform;

/// <summary>
/// The datagrams one receiving thread has taken off a socket and the main thread has not yet consumed: the receiver
/// adds them one at a time, the main thread takes them all at once by swapping two lists, so neither side
/// allocates once both lists have grown. Bounded by <see cref="limits"/> (count, and the bytes of the receive
/// buffers held); a receiver asks <see cref="hasRoomFor"/> before it copies a datagram, so that a flood past the
/// bounds costs no copy. Built for one receiving thread; the main thread may take and close from another.
/// </summary>
public sealed class ReceivedDatagramQueue
{
    private readonly Lock gate = new();
    private List<ReceivedUdpData> filling = new();
    private List<ReceivedUdpData> taken = new();
    // Written under the lock, read without it by the receiver: a stale value only makes it drop one more.
    private int queuedCount;
    private long queuedBytes;
    private bool isClosed;

    public readonly PendingDatagramLimits limits = new();

    /// <summary>Datagrams queued now.</summary>
    public int count => Volatile.Read(ref queuedCount);

    /// <summary>Bytes of the receive buffers queued now.</summary>
    public long bytes => Volatile.Read(ref queuedBytes);

    /// <summary>Whether one more datagram in a receive buffer of <paramref name="bufferLength"/> bytes fits the bounds.</summary>
    public bool hasRoomFor(int bufferLength) =>
        Volatile.Read(ref queuedCount) < limits.maxDatagrams && Volatile.Read(ref queuedBytes) + bufferLength <= limits.maxBytes;

    /// <summary>
    /// Queues <paramref name="datagram"/>; false, with the datagram handed back to its pool, when the bounds are
    /// reached or the queue closed (the caller counts the drop).
    /// </summary>
    public bool tryAdd(ReceivedUdpData datagram)
    {
        lock (gate)
        {
            int length = datagram.data.Length;
            if (!isClosed && queuedCount < limits.maxDatagrams && queuedBytes + length <= limits.maxBytes)
            {
                filling.Add(datagram);
                queuedCount++;
                queuedBytes += length;
                return true;
            }
        }
        datagram.release();
        return false;
    }

    /// <summary>
    /// Takes every queued datagram. The list returned belongs to the queue and stays valid until the next call; the
    /// caller consumes or releases each datagram in it.
    /// </summary>
    public List<ReceivedUdpData> takeAll()
    {
        lock (gate)
        {
            var result = filling;
            taken.Clear();
            filling = taken;
            taken = result;
            queuedCount = 0;
            queuedBytes = 0;
            return result;
        }
    }

    /// <summary>Hands every queued datagram back to its pool and refuses any later one.</summary>
    public void close()
    {
        lock (gate)
        {
            isClosed = true;
            foreach (var datagram in filling) datagram.release();
            filling.Clear();
            queuedCount = 0;
            queuedBytes = 0;
        }
    }
}
