using System.Buffers;
using System.Globalization;

namespace Platform;

public sealed partial class UdpMessenger
{
    private const int maxPooledUnacknowledgedMessages = 1024;

    private readonly Stack<UnacknowledgedMessage> unacknowledgedMessagePool = new();

    /// <summary>
    /// Filled and serialized at once for every acknowledgement: only its bytes are queued, so one instance
    /// serves them all.
    /// </summary>
    private readonly AcknowledgeReliableMessage outgoingAcknowledgement = new();

    /// <summary>
    /// The per-frame work: forgets this frame's acknowledgements, queues the due re-sends of reliable messages
    /// and, when asked, sends what is queued. Returns what <see cref="sendPendingEnvelopes"/> returned, or 0.
    /// A messenger whose socket has been closed closes itself here.
    /// </summary>
    public int update(bool shouldSendPendingEnvelopes)
    {
        acknowledgedUnsequencedReliableMessageIndexesThisFrame.Clear();
        foreach (var acknowledged in acknowledgedReliableMessageIndexesBySequenceIdThisFrame.Values) acknowledged.Clear();
        if (!isClosed && udpSocket is { isClosed: true }) close();

        int result = 0;
        if (!preventMessageSending && !isClosed)
        {
            double now = unixClock();
            if (queueDueResends(unsequencedPendingReliableMessagesState, now))
            {
                foreach (var state in pendingReliableMessagesStatesBySequenceId.Values)
                {
                    if (!queueDueResends(state, now)) break;
                }
            }
            if (shouldSendPendingEnvelopes && !isClosed) result = sendPendingEnvelopes(false);
        }

        sampleByteRates();
        if (shouldRecordResentMessages)
        {
            NetLog.info(string.Format(CultureInfo.InvariantCulture,
                "Percentage duplicate messages received, {0}%, Total duplicated reliable messages received: {1}, Total reliable messages received: {2}",
                getReceivedDuplicateMessagePercentage(), TotalAckedMessageDuplicatesCount, TotalReliableMessagesReceivedCount));
        }
        return result;
    }

    /// <summary>
    /// Re-queues the unacknowledged messages of one channel whose re-send interval has passed, oldest first, at most
    /// <see cref="resendReliableMessage_maxOutboundCount"/> + 1 of them a frame. Entries that are not due cost no part
    /// of that budget, so a head of recently re-sent messages cannot hold back the due ones behind it. False when the
    /// messenger gave up on the link.
    /// </summary>
    private bool queueDueResends(PendingReliableMessagesState state, double now)
    {
        var list = state.unacknowledgedReliableMessages;
        int queued = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (now - entry.lastSentTime <= resendInterval(entry.repeatSendCount)) continue;
            if (entry.repeatSendCount >= resendReliableMessage_giveUpRepeatCount)
            {
                giveUp(entry);
                return false;
            }
            entry.lastSentTime = now;
            entry.repeatSendCount++;
            queueResend(entry);
            if (++queued > resendReliableMessage_maxOutboundCount) break;
        }
        return true;
    }

    /// <summary>From 0.5 s before the first re-send up to 2 s after the fourth and every later one.</summary>
    internal double resendInterval(int repeatSendCount)
    {
        double fraction = resendReliableMessage_fullRepeatedCount <= 0
            ? 1.0
            : Math.Clamp((double)repeatSendCount / resendReliableMessage_fullRepeatedCount, 0.0, 1.0);
        return resendReliableMessageInterval + (resendReliableMessage_fullRepeatedInterval - resendReliableMessageInterval) * fraction;
    }

    /// <summary>The peer has not acknowledged a message through all its re-sends: it counts as gone.</summary>
    private void giveUp(UnacknowledgedMessage entry)
    {
        string text = "UdpMessenger gave up after " + entry.repeatSendCount + " unacknowledged re-sends of reliable message "
            + entry.messageIndex + " (" + entry.messageSerializationClassName + ", sequence " + (entry.udpMessage.getSequenceIdOrNull() ?? "none")
            + "): " + debugName;
        logError(text);
        close();
        endConnectionForClientError("Connection lost.", text);
    }

    /// <summary>
    /// Ends the link: the queue and every unacknowledged message are dropped, nothing is re-sent and what
    /// arrives later is ignored. A closed socket closes its messenger at the next <see cref="update"/>.
    /// </summary>
    public void close()
    {
        if (isClosed) return;
        isClosed = true;
        discardPendingEnvelopes();
        dropChannel(unsequencedPendingReliableMessagesState);
        foreach (var state in pendingReliableMessagesStatesBySequenceId.Values) dropChannel(state);
    }

    private void dropChannel(PendingReliableMessagesState state)
    {
        var list = state.unacknowledgedReliableMessages;
        for (int i = 0; i < list.Count; i++) settle(list[i]);
        list.Clear();
        state.releaseAllHeld();
    }

    private void acknowledgementReceived(AcknowledgeReliableMessage acknowledgement)
    {
        string? sequenceId = acknowledgement.reliableSequenceId;
        PendingReliableMessagesState? state;
        if (sequenceId == null) state = unsequencedPendingReliableMessagesState;
        // A channel this end never sent on has nothing to acknowledge; the peer's text makes no new state.
        else if (!pendingReliableMessagesStatesBySequenceId.TryGetValue(sequenceId, out state)) return;

        var entry = state.removeUnacknowledged(acknowledgement.reliableMessageIndex);
        if (entry == null) return;
        if (sequenceId != null) connectedClientNetworkStats?.incrementMessageRetries(entry.repeatSendCount);
        settle(entry);
    }

    private void reliableMessageReceived(int messageIndex, UdpMessage message, int serializedLength)
    {
        string? sequenceId = message.getSequenceIdOrNull();
        var state = channelStateFor(sequenceId);
        if ((long)messageIndex - state.nextReliableMessageIndexToDispatch >= reliableReceiveWindow)
        {
            droppedFarAheadReliableMessageCount++;
            return;
        }
        bool isNew = messageIndex >= state.nextReliableMessageIndexToDispatch && !state.pendingReceivedReliableMessages.ContainsKey(messageIndex);
        int heldBytes = PendingReliableMessagesState.heldBackCost(serializedLength);
        if (isNew && messageIndex != state.nextReliableMessageIndexToDispatch && state.heldBackBytes + heldBytes > maxHeldBackBytesPerChannel)
        {
            // The newest arrival is not acknowledged, so its sender re-sends it once the channel has moved on.
            droppedHeldBackReliableMessageCount++;
            return;
        }

        TotalReliableMessagesReceivedCount++;
        var acknowledgedThisFrame = sequenceId == null ? acknowledgedUnsequencedReliableMessageIndexesThisFrame : acknowledgedThisFrameFor(sequenceId);
        if (acknowledgedThisFrame.Add(messageIndex)) queueAcknowledgement(messageIndex, sequenceId);

        if (messageIndex < state.nextReliableMessageIndexToDispatch)
        {
            TotalAckedMessageDuplicatesCount++;
            return;
        }
        if (!isNew) return;
        if (messageIndex == state.nextReliableMessageIndexToDispatch)
        {
            // The message the channel waits for is never held: it moves the channel on at once.
            state.nextReliableMessageIndexToDispatch++;
            dispatchMessage(message);
        }
        else
        {
            state.hold(messageIndex, message, heldBytes, isReceivingLentMessage);
            isHoldingReceivedMessage = true;
            if (sequenceId == null) dispatchMessage(message);
        }
        processQueue(state, dispatchInOrder: sequenceId != null);
    }

    /// <summary>Moves the channel past every message that is now contiguous, delivering sequenced ones in order.</summary>
    private void processQueue(PendingReliableMessagesState state, bool dispatchInOrder)
    {
        while (state.release(state.nextReliableMessageIndexToDispatch, out var message, out bool isLent))
        {
            state.nextReliableMessageIndexToDispatch++;
            if (dispatchInOrder) dispatchMessage(message);
            if (isLent) giveBackIfLent(message);
        }
    }

    private void queueAcknowledgement(int messageIndex, string? sequenceId)
    {
        var acknowledgement = outgoingAcknowledgement;
        acknowledgement.reliableMessageIndex = messageIndex;
        acknowledgement.reliableSequenceId = sequenceId;
        sendMessageInternal(acknowledgement, null, "acknowledgement");
    }

    private PendingReliableMessagesState channelStateFor(string? sequenceId)
    {
        if (sequenceId == null) return unsequencedPendingReliableMessagesState;
        if (!pendingReliableMessagesStatesBySequenceId.TryGetValue(sequenceId, out var state))
        {
            state = new PendingReliableMessagesState();
            pendingReliableMessagesStatesBySequenceId.Add(sequenceId, state);
        }
        return state;
    }

    private HashSet<int> acknowledgedThisFrameFor(string sequenceId)
    {
        if (!acknowledgedReliableMessageIndexesBySequenceIdThisFrame.TryGetValue(sequenceId, out var acknowledged))
        {
            acknowledged = new HashSet<int>();
            acknowledgedReliableMessageIndexesBySequenceIdThisFrame.Add(sequenceId, acknowledged);
        }
        return acknowledged;
    }

    private UnacknowledgedMessage rentUnacknowledgedMessage() =>
        unacknowledgedMessagePool.TryPop(out var entry) ? entry : new UnacknowledgedMessage();

    /// <summary>The message needs no more sending; its record and bytes go back once no queued envelope reads them.</summary>
    private void settle(UnacknowledgedMessage entry)
    {
        entry.isSettled = true;
        if (entry.queuedEnvelopeCount == 0) recycleUnacknowledgedMessage(entry);
    }

    private void recycleUnacknowledgedMessage(UnacknowledgedMessage entry)
    {
        if (entry.ownsPooledBytes) ArrayPool<byte>.Shared.Return(entry.serializedMessage);
        entry.udpMessage = null!;
        entry.messageSerializationClassName = "";
        entry.serializedMessage = [];
        entry.serializedMessageLength = 0;
        entry.ownsPooledBytes = false;
        entry.lastSentTime = 0;
        entry.repeatSendCount = 0;
        entry.messageIndex = 0;
        entry.isSettled = false;
        if (unacknowledgedMessagePool.Count < maxPooledUnacknowledgedMessages) unacknowledgedMessagePool.Push(entry);
    }
}
