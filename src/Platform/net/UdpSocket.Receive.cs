namespace Platform;

public abstract partial class UdpSocket
{
    private List<ReceivedUdpData> receiveScratch = new();

    /// <summary>
    /// Runs connection upkeep, takes what the back-end received since the last call and returns the complete
    /// messages in arrival order. <paramref name="logCallback"/> receives the line about new connections;
    /// without one it goes to the log. Datagrams that cannot be a framed part are dropped and counted in
    /// <see cref="receiveStats"/>.
    /// </summary>
    public List<ReceivedUdpData> consumePendingMessages(Action<string>? logCallback = null)
    {
        double now = clock();
        updateConnections(now);
        var datagrams = consumePendingMessageInternal(now);
        var messages = new List<ReceivedUdpData>();
        for (int i = 0; i < datagrams.Count; i++) receiveDatagram(datagrams[i], now, logCallback, messages);
        datagrams.Clear();
        return messages;
    }

    private void receiveDatagram(ReceivedUdpData datagram, double now, Action<string>? logCallback, List<ReceivedUdpData> messages)
    {
        var bytes = datagram.data;
        receivedBytesCount += bytes.Length;
        if (bytes.Length == 0)
        {
            receiveStats.emptyDatagrams++;
            return;
        }
        if (bytes.Length > UdpDatagramFormat.maxDatagramLength)
        {
            Interlocked.Increment(ref receiveStats.oversizedDatagrams);
            return;
        }

        var key = datagram.remoteEndpointString;
        if (!connectionsByRemoteKey.TryGetValue(key, out var connection))
        {
            var line = "UDP socket creating connection for remote endpoint: " + key + ", data length: " + bytes.Length;
            if (logCallback != null) logCallback(line);
            else debugLog(line);
            connection = new UdpConnection();
            connectionsByRemoteKey.Add(key, connection);
        }
        connection.lastUpdatedProcessTime = now;

        switch (UdpDatagramFormat.tryRead(bytes, out var header))
        {
            case UdpDatagramFault.malformed:
                receiveStats.malformedDatagrams++;
                return;
            case UdpDatagramFault.partOutOfRange:
                receiveStats.partOutOfRangeDatagrams++;
                return;
        }

        var payload = new ArraySegment<byte>(bytes, header.payloadOffset, header.payloadLength);
        if (!checkByteHashes(header.partHash, header.partIndex, payload, header.partsCount, header.messageIndex, debugName))
        {
            receiveStats.hashMismatches++;
            return;
        }

        if (header.partsCount == 1)
        {
            deliver(datagram, payload.ToArray(), messages);
            return;
        }

        if (connection.messagePartsByIndex.TryGetValue(header.messageIndex, out var parts))
        {
            if (parts.partsCount != header.partsCount)
            {
                receiveStats.inconsistentParts++;
                return;
            }
        }
        else
        {
            if (connection.messagePartsByIndex.Count >= maxIncompleteMessagesPerConnection) evictOldest(connection, null);
            parts = new UdpMessageParts(now, header.partsCount);
            connection.messagePartsByIndex.Add(header.messageIndex, parts);
        }

        connection.incompleteBytes += parts.store(header.partIndex, payload, bytes.Length);
        while (connection.incompleteBytes > maxIncompleteBytesPerConnection && evictOldest(connection, parts))
        {
        }

        if (parts.isComplete)
        {
            var message = parts.combine();
            connection.removeParts(header.messageIndex, parts);
            deliver(datagram, message, messages);
        }
    }

    /// <summary>The raw datagram's record becomes the delivered message: the back-end has handed it over for good.</summary>
    private static void deliver(ReceivedUdpData datagram, byte[] message, List<ReceivedUdpData> messages)
    {
        datagram.data = message;
        datagram.isIPv6 = false;
        messages.Add(datagram);
    }

    private bool evictOldest(UdpConnection connection, UdpMessageParts? keep)
    {
        if (!connection.tryFindOldest(keep, out int messageIndex, out var oldest)) return false;
        connection.removeParts(messageIndex, oldest!);
        receiveStats.evictedIncompleteMessages++;
        return true;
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
            foreach (var (messageIndex, parts) in connection.messagePartsByIndex)
            {
                if (now - parts.creationProcessTime > messagePartsExpirationDuration)
                {
                    connection.removeParts(messageIndex, parts);
                    receiveStats.expiredIncompleteMessages++;
                }
            }
            if (now - connection.lastUpdatedProcessTime > connectionTimeoutDuration)
            {
                connection.releaseAll();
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
                if (dropChance >= 0.00001f && nextRandom() <= dropChance) continue;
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
