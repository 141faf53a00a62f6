using System.Buffers;

namespace Platform;

/// <summary>What a framing socket keeps of one remote endpoint: when it was last heard and its incomplete messages.</summary>
public sealed class UdpConnection
{
    public double lastUpdatedProcessTime;
    public readonly Dictionary<int, UdpMessageParts> messagePartsByIndex = new();
    /// <summary>Bytes held by the incomplete messages of this endpoint: their datagram buffers and part tables.</summary>
    public int incompleteBytes;

    /// <summary>The index of the incomplete message whose first part arrived earliest, other than <paramref name="keep"/>.</summary>
    internal bool tryFindOldest(UdpMessageParts? keep, out int messageIndex, out UdpMessageParts? oldest)
    {
        messageIndex = 0;
        oldest = null;
        foreach (var (index, parts) in messagePartsByIndex)
        {
            if (parts == keep) continue;
            if (oldest == null || parts.creationProcessTime < oldest.creationProcessTime)
            {
                oldest = parts;
                messageIndex = index;
            }
        }
        return oldest != null;
    }

}

/// <summary>
/// The incomplete messages of all endpoints of one socket, oldest first, linked through the messages themselves so
/// that adding and removing one costs no allocation; the socket bounds their count and bytes in total.
/// </summary>
internal sealed class IncompleteMessageList
{
    private UdpMessageParts? oldest;
    private UdpMessageParts? newest;

    public int count { get; private set; }
    public long bytes;

    public UdpMessageParts? first => oldest;

    public void add(UdpMessageParts parts)
    {
        parts.olderIncomplete = newest;
        parts.newerIncomplete = null;
        if (newest != null) newest.newerIncomplete = parts;
        else oldest = parts;
        newest = parts;
        count++;
    }

    public void remove(UdpMessageParts parts)
    {
        if (parts.olderIncomplete != null) parts.olderIncomplete.newerIncomplete = parts.newerIncomplete;
        else oldest = parts.newerIncomplete;
        if (parts.newerIncomplete != null) parts.newerIncomplete.olderIncomplete = parts.olderIncomplete;
        else newest = parts.olderIncomplete;
        parts.olderIncomplete = null;
        parts.newerIncomplete = null;
        count--;
    }
}

/// <summary>
/// The parts received so far of one split message. Each part is a slice of the datagram record it arrived in, which
/// this holds until the message completes or is dropped, so storing a part copies nothing; <see cref="receivedParts"/>
/// is indexed by part index.
/// </summary>
public sealed class UdpMessageParts
{
    public readonly double creationProcessTime;
    public readonly int partsCount;
    /// <summary>The endpoint and index the message is held under, so that the socket can drop it from its list.</summary>
    internal readonly UdpConnection connection;
    internal readonly int messageIndex;
    internal UdpMessageParts? olderIncomplete;
    internal UdpMessageParts? newerIncomplete;
    public ArraySegment<byte>[] receivedParts;
    public int receivedCount;
    /// <summary>
    /// What the message holds: the buffers of the datagrams of its stored parts (whatever their lengths) and its
    /// part tables, with an allowance for this record and its map entry.
    /// </summary>
    public int storedBytes;

    private ReceivedUdpData?[] datagrams;

    public UdpMessageParts(double creationProcessTime, int partsCount, UdpConnection connection, int messageIndex)
    {
        this.creationProcessTime = creationProcessTime;
        this.partsCount = partsCount;
        this.connection = connection;
        this.messageIndex = messageIndex;
        receivedParts = ArrayPool<ArraySegment<byte>>.Shared.Rent(partsCount);
        datagrams = ArrayPool<ReceivedUdpData?>.Shared.Rent(partsCount);
        Array.Clear(datagrams, 0, partsCount);
        storedBytes = tableBytes(receivedParts.Length);
    }

    /// <summary>Part tables of <paramref name="slots"/> entries, this record and its map entry.</summary>
    private static int tableBytes(int slots) => slots * (2 * IntPtr.Size + 2 * sizeof(int)) + 128;

    /// <summary>What a message of the most parts holds once all but its last part arrived (pools round tables up to 256).</summary>
    public const int largestStoredBytes = UdpDatagramFormat.maxPartsCount * ReceivedUdpDataPool.bufferLength + 256 * (2 * 8 + 2 * sizeof(int)) + 128;

    /// <summary>
    /// Stores one part, a slice of <paramref name="datagram"/>, which is held from now on; a part that arrives again
    /// replaces the earlier copy, whose datagram is released. Returns the change in stored bytes.
    /// </summary>
    public int store(int partIndex, ArraySegment<byte> part, ReceivedUdpData datagram)
    {
        var previous = datagrams[partIndex];
        int previousLength = 0;
        if (previous == null) receivedCount++;
        else
        {
            previousLength = previous.data.Length;
            previous.release();
        }
        receivedParts[partIndex] = part;
        datagrams[partIndex] = datagram;
        int change = datagram.data.Length - previousLength;
        storedBytes += change;
        return change;
    }

    public bool isComplete => receivedCount == partsCount;

    /// <summary>The joined length of the stored parts.</summary>
    public int combinedLength
    {
        get
        {
            int total = 0;
            for (int i = 0; i < partsCount; i++) total += receivedParts[i].Count;
            return total;
        }
    }

    /// <summary>Joins the parts in part-index order into the start of <paramref name="destination"/>.</summary>
    public void combineInto(Span<byte> destination)
    {
        int position = 0;
        for (int i = 0; i < partsCount; i++)
        {
            receivedParts[i].AsSpan().CopyTo(destination[position..]);
            position += receivedParts[i].Count;
        }
    }

    /// <summary>Hands the held datagrams back and returns the part tables to their pools.</summary>
    internal void release()
    {
        if (receivedParts.Length == 0) return;
        for (int i = 0; i < partsCount; i++) datagrams[i]?.release();
        ArrayPool<ArraySegment<byte>>.Shared.Return(receivedParts, clearArray: true);
        ArrayPool<ReceivedUdpData?>.Shared.Return(datagrams, clearArray: true);
        receivedParts = [];
        datagrams = [];
    }
}
