namespace Platform;

/// <summary>
/// Both ends of one reliable channel of a messenger: the messages sent on it and not yet acknowledged, and the
/// messages received on it that the channel has not moved past yet. Indexes run from 0 in each direction.
/// </summary>
public sealed class PendingReliableMessagesState
{
    /// <summary>Sending side: the messages waiting for an acknowledgement, in sending order.</summary>
    public readonly List<UnacknowledgedMessage> unacknowledgedReliableMessages = new();

    /// <summary>Receiving side: every index below it has been delivered.</summary>
    public int nextReliableMessageIndexToDispatch;

    /// <summary>Sending side: the index of the next new reliable message.</summary>
    public int nextOutboundReliableMessageIndex;

    /// <summary>Received messages at or above <see cref="nextReliableMessageIndexToDispatch"/>, by index.</summary>
    public readonly Dictionary<int, UdpMessage> pendingReceivedReliableMessages = new();

    /// <summary>
    /// What the held messages cost (see <see cref="heldBackCost"/>), by index, and whether each is an instance its
    /// messenger lent out and takes back once the channel has moved past it.
    /// </summary>
    private readonly Dictionary<int, (int cost, bool isLent)> heldBackCostByIndex = new();

    /// <summary>The cost of every message in <see cref="pendingReceivedReliableMessages"/>, bounded by the messenger.</summary>
    public long heldBackBytes { get; private set; }

    /// <summary>A held message's serialized length and a fixed allowance for its record and map entries.</summary>
    public static int heldBackCost(int serializedLength) => serializedLength + 64;

    internal void hold(int messageIndex, UdpMessage message, int cost, bool isLent)
    {
        pendingReceivedReliableMessages.Add(messageIndex, message);
        heldBackCostByIndex.Add(messageIndex, (cost, isLent));
        heldBackBytes += cost;
    }

    internal bool release(int messageIndex, out UdpMessage message, out bool isLent)
    {
        isLent = false;
        if (!pendingReceivedReliableMessages.Remove(messageIndex, out message!)) return false;
        if (heldBackCostByIndex.Remove(messageIndex, out var held))
        {
            heldBackBytes -= held.cost;
            isLent = held.isLent;
        }
        return true;
    }

    internal void releaseAllHeld()
    {
        pendingReceivedReliableMessages.Clear();
        heldBackCostByIndex.Clear();
        heldBackBytes = 0;
    }

    /// <summary>
    /// Takes the acknowledged message off the list; null when no message with that index waits (a late or repeated
    /// acknowledgement).
    /// </summary>
    internal UnacknowledgedMessage? removeUnacknowledged(int messageIndex)
    {
        var list = unacknowledgedReliableMessages;
        // Acknowledgements mostly arrive in sending order, so the entry is almost always near the front.
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.messageIndex != messageIndex) continue;
            list.RemoveAt(i);
            return entry;
        }
        return null;
    }
}

/// <summary>
/// A reliable message sent and not yet acknowledged, with its serialized bytes kept for re-sending. The record is
/// pooled by its messenger: it goes back to the pool once it is settled (acknowledged, or dropped when the link
/// closes) and no queued envelope still points at its bytes.
/// </summary>
public sealed class UnacknowledgedMessage
{
    public UdpMessage udpMessage = null!;
    /// <summary>The message's bytes; only the first <see cref="serializedMessageLength"/> belong to it.</summary>
    public byte[] serializedMessage = [];
    public int serializedMessageLength;
    /// <summary>Unix time of queueing and of the last re-send.</summary>
    public double lastSentTime;
    public int repeatSendCount;
    public int messageIndex;

    /// <summary>The registered serialization name of the message's class, for the envelopes of its re-sends.</summary>
    internal string messageSerializationClassName = "";
    /// <summary>The bytes were rented from the shared pool and go back to it on release.</summary>
    internal bool ownsPooledBytes;
    /// <summary>Envelopes of this message still in the outgoing queue, which read <see cref="serializedMessage"/>.</summary>
    internal int queuedEnvelopeCount;
    internal bool isSettled;
}
