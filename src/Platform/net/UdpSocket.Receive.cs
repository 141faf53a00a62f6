using System.Buffers;
using System.Net;

namespace Platform;

public abstract partial class UdpSocket
{
    private List<ReceivedUdpData> receiveScratch = new();
    private readonly List<ReceivedUdpSlice> deliveredSlices = new();
    /// <summary>Records whose bytes the last delivered slices point into; handed back at the next consume.</summary>
    private readonly List<ReceivedUdpData> deliveredDatagrams = new();
    /// <summary>Pooled buffers of the split messages delivered last; returned at the next consume.</summary>
    private readonly List<byte[]> assembledBuffers = new();
    /// <summary>The incomplete messages of every endpoint, oldest first.</summary>
    private readonly IncompleteMessageList incompleteMessages = new();
    private RepeatedLogLimiter? receiveLogLimiter;

    /// <summary>The owning host's budget of peer lines, which the socket's receive lines also pass; none by default.</summary>
    public PeerLogBudget? logBudget;

    /// <summary>Incomplete messages held for all endpoints together, and the bytes they hold.</summary>
    public int incompleteMessageCount => incompleteMessages.count;
    public long incompleteMessageBytes => incompleteMessages.bytes;

    /// <summary>The records back-ends receive raw datagrams into; the framing socket hands them back.</summary>
    public ReceivedUdpDataPool datagramPool { get; } = new();

    /// <summary>
    /// Runs connection upkeep, takes what the back-end received since the last call and returns the complete
    /// messages in arrival order, each a record of its own with its own copy of the bytes, in a new list.
    /// <paramref name="logCallback"/> receives the line about new connections; without one it goes to the log.
    /// Datagrams that cannot be a framed part are dropped and counted in <see cref="receiveStats"/>.
    /// </summary>
    public List<ReceivedUdpData> consumePendingMessages(Action<string>? logCallback = null)
    {
        var slices = consumePendingMessageSlices(logCallback);
        var messages = new List<ReceivedUdpData>(slices.Count);
        foreach (var slice in slices) messages.Add(new ReceivedUdpData(slice.remoteEndpoint, slice.data.ToArray(), slice.remoteEndpointString));
        return messages;
    }

    /// <summary>
    /// As <see cref="consumePendingMessages"/>, without allocating: the list and the bytes every slice points into
    /// belong to the socket and stay valid only until the next consume of either kind, so a caller reads or copies
    /// what it needs before then. A single-part message is a slice of the datagram it arrived in; a split message
    /// is joined into a pooled buffer.
    /// </summary>
    public List<ReceivedUdpSlice> consumePendingMessageSlices(Action<string>? logCallback = null)
    {
        releaseDelivered();
        double now = clock();
        updateConnections(now);
        var datagrams = consumePendingMessageInternal(now);
        for (int i = 0; i < datagrams.Count; i++) receiveDatagram(datagrams[i], now, logCallback);
        datagrams.Clear();
        return deliveredSlices;
    }

    private void releaseDelivered()
    {
        deliveredSlices.Clear();
        foreach (var datagram in deliveredDatagrams) datagram.release();
        deliveredDatagrams.Clear();
        foreach (var buffer in assembledBuffers) ArrayPool<byte>.Shared.Return(buffer);
        assembledBuffers.Clear();
    }

    /// <summary>Takes over <paramref name="datagram"/>: it is delivered, held as a part of a split message, or handed back.</summary>
    private void receiveDatagram(ReceivedUdpData datagram, double now, Action<string>? logCallback)
    {
        int length = datagram.dataLength;
        receivedBytesCount += length;
        if (!readsHeader(datagram, length, out var header)) return;

        var key = datagram.remoteEndpointString;
        var payload = new ArraySegment<byte>(datagram.data, header.payloadOffset, header.payloadLength);
        if (!partHashMatches(header, payload, datagram.remoteEndpoint))
        {
            receiveStats.hashMismatches++;
            datagram.release();
            return;
        }

        if (!connectionsByRemoteKey.TryGetValue(key, out var connection))
        {
            if (connectionsByRemoteKey.Count >= maxConnections)
            {
                // A whole message needs no state of its own; parts of a split one from yet another endpoint do.
                if (header.partsCount == 1)
                {
                    deliver(datagram, key, payload);
                    return;
                }
                receiveStats.droppedForConnectionLimit++;
                datagram.release();
                return;
            }
            // A sender may use a new port for every datagram: the line is rate-limited by its address.
            receiveLogLimiter ??= new RepeatedLogLimiter(() => clock()) { budget = logBudget };
            if (receiveLogLimiter.allow("new connection", datagram.remoteEndpoint.Address.ToString(), NetLog.info))
            {
                var line = "UDP socket creating connection for remote endpoint: " + key + ", data length: " + length;
                if (logCallback != null) logCallback(line);
                else debugLog(line);
            }
            connection = new UdpConnection();
            connectionsByRemoteKey.Add(key, connection);
        }
        connection.lastUpdatedProcessTime = now;

        if (header.partsCount == 1)
        {
            deliver(datagram, key, payload);
            return;
        }

        storePart(datagram, key, payload, in header, connection, now);
    }

    /// <summary>
    /// The datagram's header, when it has content of a size a datagram may have and a header that reads; otherwise the
    /// datagram is counted as what it is and handed back. The header and the hash are checked first: a datagram that
    /// fails them leaves no state behind.
    /// </summary>
    private bool readsHeader(ReceivedUdpData datagram, int length, out UdpDatagramHeader header)
    {
        header = default;
        if (length == 0)
        {
            receiveStats.emptyDatagrams++;
            datagram.release();
            return false;
        }
        if (length > UdpDatagramFormat.maxDatagramLength)
        {
            Interlocked.Increment(ref receiveStats.oversizedDatagrams);
            datagram.release();
            return false;
        }

        switch (UdpDatagramFormat.tryRead(datagram.data.AsSpan(0, length), out header))
        {
            case UdpDatagramFault.malformed:
                receiveStats.malformedDatagrams++;
                datagram.release();
                return false;
            case UdpDatagramFault.partOutOfRange:
                receiveStats.partOutOfRangeDatagrams++;
                datagram.release();
                return false;
        }

        return true;
    }

    /// <summary>Holds one part of a split message from the connection, within the limits on what incomplete messages may hold; a completed message is delivered.</summary>
    private void storePart(ReceivedUdpData datagram, string key, ArraySegment<byte> payload, in UdpDatagramHeader header, UdpConnection connection, double now)
    {
        if (connection.messagePartsByIndex.TryGetValue(header.messageIndex, out var parts))
        {
            if (parts.partsCount != header.partsCount)
            {
                receiveStats.inconsistentParts++;
                datagram.release();
                return;
            }
        }
        else
        {
            if (connection.messagePartsByIndex.Count >= maxIncompleteMessagesPerConnection) evictOldest(connection, null);
            if (incompleteMessages.count >= maxIncompleteMessages) evictOldestOfAll(null);
            parts = new UdpMessageParts(now, header.partsCount, connection, header.messageIndex);
            connection.messagePartsByIndex.Add(header.messageIndex, parts);
            connection.incompleteBytes += parts.storedBytes;
            incompleteMessages.bytes += parts.storedBytes;
            incompleteMessages.add(parts);
        }

        // The endpoint is read before the parts go: a released record may be reused at once by a receiving thread.
        var sender = datagram.remoteEndpoint;
        int change = parts.store(header.partIndex, payload, datagram);
        connection.incompleteBytes += change;
        incompleteMessages.bytes += change;
        while (connection.incompleteBytes > maxIncompleteBytesPerConnection && evictOldest(connection, parts))
        {
        }
        while (incompleteMessages.bytes > maxIncompleteBytes && evictOldestOfAll(parts))
        {
        }

        if (parts.isComplete)
        {
            int messageLength = parts.combinedLength;
            var buffer = ArrayPool<byte>.Shared.Rent(messageLength);
            parts.combineInto(buffer);
            assembledBuffers.Add(buffer);
            dropIncomplete(parts);
            deliveredSlices.Add(new ReceivedUdpSlice(sender, key, new ArraySegment<byte>(buffer, 0, messageLength)));
        }
    }

    private void deliver(ReceivedUdpData datagram, string key, ArraySegment<byte> payload)
    {
        deliveredDatagrams.Add(datagram);
        deliveredSlices.Add(new ReceivedUdpSlice(datagram.remoteEndpoint, key, payload));
    }

    /// <summary>Forgets an incomplete message (completed, evicted, expired or timed out) and hands its datagrams back.</summary>
    private void dropIncomplete(UdpMessageParts parts)
    {
        var connection = parts.connection;
        connection.messagePartsByIndex.Remove(parts.messageIndex);
        connection.incompleteBytes -= parts.storedBytes;
        incompleteMessages.bytes -= parts.storedBytes;
        incompleteMessages.remove(parts);
        parts.release();
    }

    private bool evictOldest(UdpConnection connection, UdpMessageParts? keep)
    {
        if (!connection.tryFindOldest(keep, out _, out var oldest)) return false;
        dropIncomplete(oldest!);
        receiveStats.evictedIncompleteMessages++;
        return true;
    }

    /// <summary>Drops the incomplete message, of any endpoint, whose first part came earliest, other than <paramref name="keep"/>.</summary>
    private bool evictOldestOfAll(UdpMessageParts? keep)
    {
        var oldest = incompleteMessages.first;
        if (oldest == keep) oldest = oldest?.newerIncomplete;
        if (oldest == null) return false;
        dropIncomplete(oldest);
        receiveStats.evictedIncompleteMessages++;
        return true;
    }

    /// <summary>
    /// True when the part's hash matches; otherwise counts the mismatch and logs the lines of
    /// <see cref="checkByteHashes"/>, rate-limited per remote address (a sender picks its ports freely).
    /// </summary>
    private bool partHashMatches(in UdpDatagramHeader header, ArraySegment<byte> payload, IPEndPoint remoteEndpoint)
    {
        int calculated = getByteIntHash(payload);
        if (calculated == header.partHash) return true;
        Interlocked.Increment(ref _intHashMismatchCount);
        receiveLogLimiter ??= new RepeatedLogLimiter(() => clock()) { budget = logBudget };
        if (receiveLogLimiter.allow("hash mismatch", remoteEndpoint.Address.ToString(), NetLog.error))
            logHashMismatch(header.partHash, calculated, header.partIndex, payload, header.partsCount, header.messageIndex, debugName);
        return false;
    }

    /// <summary>
    /// Sends and receives whose simulated delay is over, then drops incomplete messages older than
    /// <see cref="messagePartsExpirationDuration"/> and connections silent for <see cref="connectionTimeoutDuration"/>.
    /// </summary>
    internal void updateConnections(double now)
    {
        if (delayedSends.Count > 0)
        {
            int kept = 0;
            for (int i = 0; i < delayedSends.Count; i++)
            {
                var delayed = delayedSends[i];
                if (delayed.sendAtProcessTime <= now) sendImplementation(delayed.data, delayed.data.Length, delayed.remoteEndPoint);
                else delayedSends[kept++] = delayed;
            }
            delayedSends.RemoveRange(kept, delayedSends.Count - kept);
        }

        if (delayedReceives.Count > 0)
        {
            int kept = 0;
            for (int i = 0; i < delayedReceives.Count; i++)
            {
                var delayed = delayedReceives[i];
                if (delayed.receiveAtProcessTime <= now) pendingConsumedMessages.Add(delayed.data);
                else delayedReceives[kept++] = delayed;
            }
            delayedReceives.RemoveRange(kept, delayedReceives.Count - kept);
        }

        foreach (var (key, connection) in connectionsByRemoteKey)
        {
            foreach (var parts in connection.messagePartsByIndex.Values)
            {
                if (now - parts.creationProcessTime > messagePartsExpirationDuration)
                {
                    dropIncomplete(parts);
                    receiveStats.expiredIncompleteMessages++;
                }
            }
            if (now - connection.lastUpdatedProcessTime > connectionTimeoutDuration)
            {
                foreach (var parts in connection.messagePartsByIndex.Values) dropIncomplete(parts);
                connectionsByRemoteKey.Remove(key);
            }
        }
    }

    /// <summary>The back-end's datagrams after the simulated receive loss and delay.</summary>
    private List<ReceivedUdpData> consumePendingMessageInternal(double now)
    {
        var received = consumePendingMessagesImplementation();
        var conditions = fakeNetworkConditions;
        float dropChance = conditions.receive_randomPacketDropChance();
        float maxDelay = conditions.receive_maxRandomDelaySeconds();
        float minDelay = conditions.receive_minRandomDelaySeconds();
        if (dropChance > 0.0001f || maxDelay > 0.0001f || minDelay > 0.0001f)
        {
            for (int i = 0; i < received.Count; i++)
            {
                var datagram = received[i];
                if (dropChance >= 0.00001f && nextRandom() <= dropChance)
                {
                    datagram.release();
                    continue;
                }
                if (maxDelay < 0.00001f)
                {
                    pendingConsumedMessages.Add(datagram);
                }
                else
                {
                    double delay = minDelay + (maxDelay - minDelay) * Math.Clamp(nextRandom(), 0.0, 1.0);
                    delayedReceives.Add(new DelayedReceive(datagram, now + delay));
                }
            }
            received.Clear();
            return takePendingConsumedMessages();
        }
        if (pendingConsumedMessages.Count == 0) return received;
        pendingConsumedMessages.AddRange(received);
        received.Clear();
        return takePendingConsumedMessages();
    }

    private List<ReceivedUdpData> takePendingConsumedMessages()
    {
        var taken = pendingConsumedMessages;
        pendingConsumedMessages = receiveScratch;
        receiveScratch = taken;
        return taken;
    }
}
