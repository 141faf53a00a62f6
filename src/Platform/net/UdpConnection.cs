using System.Buffers;

namespace Platform;

/// <summary>What a framing socket keeps of one remote endpoint: when it was last heard and its incomplete messages.</summary>
public sealed class UdpConnection
{
    public double lastUpdatedProcessTime;
    public readonly Dictionary<int, UdpMessageParts> messagePartsByIndex = new();
    /// <summary>Bytes of received datagrams held by the incomplete messages of this endpoint.</summary>
    public int incompleteBytes;

    internal void removeParts(int messageIndex, UdpMessageParts parts)
    {
        messagePartsByIndex.Remove(messageIndex);
        incompleteBytes -= parts.storedBytes;
        parts.release();
    }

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

    internal void releaseAll()
    {
        foreach (var parts in messagePartsByIndex.Values) parts.release();
        messagePartsByIndex.Clear();
        incompleteBytes = 0;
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
    public ArraySegment<byte>[] receivedParts;
    public int receivedCount;
    /// <summary>Lengths of the datagrams that hold the stored parts.</summary>
    public int storedBytes;

    private ReceivedUdpData?[] datagrams;

    public UdpMessageParts(double creationProcessTime, int partsCount)
    {
        this.creationProcessTime = creationProcessTime;
        this.partsCount = partsCount;
        receivedParts = ArrayPool<ArraySegment<byte>>.Shared.Rent(partsCount);
        datagrams = ArrayPool<ReceivedUdpData?>.Shared.Rent(partsCount);
        Array.Clear(datagrams, 0, partsCount);
    }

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
            previousLength = previous.dataLength;
            previous.release();
        }
        receivedParts[partIndex] = part;
        datagrams[partIndex] = datagram;
        int change = datagram.dataLength - previousLength;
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
