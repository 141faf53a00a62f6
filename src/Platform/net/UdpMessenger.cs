using System.Globalization;
using System.Net;
using System.Text;

namespace Platform;

/// <summary>
/// The message layer of one connection between a match server and one client. Messages are wrapped in envelopes,
/// packed into containers of at most 1016 bytes of envelopes and sent through a framing socket. Reliable messages
/// are re-sent until acknowledged; received reliable messages are acknowledged, de-duplicated and, on sequenced
/// channels, put back into send order; every message goes to the handler registered for its exact class.
/// Main thread only, and not re-entrant: the buffers belong to the messenger and are reused by every call.
/// </summary>
public sealed partial class UdpMessenger
{
    /// <summary>Bytes of envelopes one container carries before the next envelope starts a new container.</summary>
    public const int maxEnvelopeBytesPerContainer = UdpSocket.maxPacketLength - UdpSocket.maxPacketSplitOverhead;
    public const int envelopeBufferSize = 4096;
    public const int envelopeContainerBufferSize = 32768;
    /// <summary>Serialized messages longer than this are reported as large.</summary>
    public const int largeSerializedMessageLength = 1500;

    /// <summary>
    /// How far ahead of the next expected index a reliable message may lie and still be accepted. It covers the
    /// longest re-send interval (2 s) at 4096 reliable messages a second on one channel; a message further ahead
    /// is dropped without an acknowledgement, and its sender re-sends it later. It also bounds the messages a
    /// channel holds back.
    /// </summary>
    public const int reliableReceiveWindow = 8192;

    /// <summary>
    /// What the messages one channel holds back may cost (<see cref="PendingReliableMessagesState.heldBackCost"/>).
    /// A new message past it is dropped unacknowledged, so its sender re-sends it after the channel has moved on.
    /// </summary>
    public const int maxHeldBackBytesPerChannel = 1 << 20;

    /// <summary>Copied from the game's globals: log the duplicate statistics at every update (the world's setting).</summary>
    public static bool shouldRecordResentMessages
    {
        get => MessengerSettings.current.shouldRecordResentMessages;
        set => MessengerSettings.current.shouldRecordResentMessages = value;
    }

    /// <summary>Called with a user-facing and a full message when a handler fails or the peer reports an invalid request.</summary>
    public Action<string, string>? endConnectionForClientErrorCallback;
    /// <summary>Receives the messenger's error lines; without it they go to the network log.</summary>
    public Action<string>? logErrorCallback;
    public long connectionId;
    public string? matchId;
    public string? accountId;
    public string? userId;
    public string? matchMemberHash;
    public string debugName = "";
    /// <summary>Where containers go.</summary>
    public IPEndPoint? activeRemoteEndPoint;
    /// <summary>Used for sending; receiving is the owner's business.</summary>
    public UdpSocket? udpSocket;
    /// <summary>Unix time of construction and then of the last received message.</summary>
    public double lastReceivedUnixTime;
    /// <summary>Set by the owner when the link must fall silent.</summary>
    public bool preventMessageSending;
    public readonly Dictionary<Type, Action<UdpMessage>> handlersByMessageClass = new();
    public StringLibrary? outboundStringLibraryOrNull;
    public StringLibrary? inboundStringLibraryOrNull;
    /// <summary>Set on the server's messengers only.</summary>
    public ConnectedClientAggregatedNetworkStats? connectedClientNetworkStats;

    /// <summary>
    /// A client's: the secret its server gave the connection, with which every container sent from then on is
    /// tagged (<see cref="ConnectionAuthenticator"/>). Taken from the server's confirmation.
    /// </summary>
    public byte[]? outboundAuthenticationSecret;

    /// <summary>
    /// A server's: the secret it gave the connection. Once set, the messenger takes from a container without its
    /// tag only what a client sends before it holds the secret (<see cref="passesWithoutTag"/>), and only until
    /// the first tagged container; everything else is dropped and counted.
    /// </summary>
    public byte[]? inboundAuthenticationSecret;

    /// <summary>Whether the container being received carried a valid tag; set by the owner that checked it.</summary>
    private bool isReceivingTaggedContainer;

    /// <summary>A tagged container arrived: the client holds the secret, so nothing passes without the tag any more.</summary>
    public bool hasReceivedTaggedContainer { get; private set; }

    /// <summary>Messages dropped because they came without the connection's tag.</summary>
    public int droppedUntaggedMessageCount { get; private set; }

    /// <summary>Bytes a server may send to a peer that has not proved it is at its address, per byte received from it.</summary>
    public const int unprovenAmplificationFactor = 3;

    /// <summary>
    /// A server's, until its client's first tagged container proves the client is at the address the connection
    /// names: the bytes the messenger may still put on the wire there, datagram headers included. The address of a
    /// request may be forged, so until then the messenger sends at most <see cref="unprovenAmplificationFactor"/>
    /// times what it received from it; a container past the allowance is not sent (a reliable one goes again at its
    /// next re-send). Null: no limit.
    /// </summary>
    public long? unprovenSendAllowance;

    /// <summary>Containers not sent because they would have exceeded <see cref="unprovenSendAllowance"/>.</summary>
    public int heldUnprovenContainerCount { get; private set; }

    /// <summary>
    /// The owner received <paramref name="byteCount"/> bytes for this connection from its address: the message as
    /// reassembled, without the datagram headers it came with, so the allowance never exceeds what really arrived.
    /// </summary>
    public void creditUnprovenSendAllowance(int byteCount)
    {
        if (unprovenSendAllowance is long allowance) unprovenSendAllowance = allowance + (long)unprovenAmplificationFactor * byteCount;
    }

    /// <summary>
    /// Whether what is queued, and <paramref name="message"/> after it as a new reliable message, can go now within
    /// <see cref="unprovenSendAllowance"/>: counted as if every envelope took a datagram of its own, which no packing
    /// exceeds. Always true without an allowance.
    /// </summary>
    public bool canSendWithinUnprovenAllowance(UdpMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (unprovenSendAllowance is not long allowance) return true;
        var library = outboundStringLibraryOrNull;
        long cost = 0;
        foreach (var queued in pendingMessageEnvelopes) cost += soloEnvelopeWireLength(envelopeSize(queued, library));
        var registration = StaticSerialization.getRegisteredSerializerForType(message.GetType());
        byte[] scratch = messageSerializationBuffer ??= new byte[Serialization.staticBufferSize];
        int bodyLength = writeRecord(registration.serializer, scratch, 0, message, false, library);
        // Under the largest index there is, as a first send.
        var next = new PendingUdpMessageEnvelope(int.MaxValue, registration.serializationName, scratch, bodyLength, 0, null, false);
        cost += soloEnvelopeWireLength(envelopeSize(next, library));
        return cost <= allowance;
    }

    /// <summary>The wire bytes of a container holding one envelope of <paramref name="envelopeSize"/> bytes.</summary>
    private long soloEnvelopeWireLength(int envelopeSize) =>
        UdpDatagramFormat.framedLength(singleEnvelopeContainerOverhead + Varint.size(envelopeSize) + envelopeSize
            + (outboundAuthenticationSecret != null ? ConnectionAuthenticator.tagLength : 0));

    /// <summary>
    /// Drops everything queued and not yet sent; unacknowledged reliable messages stay and go again at their re-send.
    /// For an owner that must send nothing to the peer for now.
    /// </summary>
    public void discardPendingEnvelopes()
    {
        var queue = pendingMessageEnvelopes;
        for (int i = 0; i < queue.Count; i++) releaseQueuedEnvelope(queue[i]);
        queue.Clear();
    }
    public readonly UdpMessengerStats udpMessengerStats = new();
    public double resendReliableMessageInterval = 0.5;
    public double resendReliableMessage_fullRepeatedInterval = 2.0;
    public int resendReliableMessage_fullRepeatedCount = 4;
    public int resendReliableMessage_maxOutboundCount = 20;
    /// <summary>
    /// Re-sends of one message after which the peer counts as gone: the messenger closes and ends the connection.
    /// At the full interval of 2 s this is about two minutes without an acknowledgement.
    /// </summary>
    public int resendReliableMessage_giveUpRepeatCount = 64;
    public float TotalAckedMessageDuplicatesCount;
    public float TotalReliableMessagesReceivedCount;
    private readonly byte[] serializationStaticBuffer = new byte[envelopeBufferSize];
    public float bytesPerSecondMetricInterval = 0.5f;
    public double pendingBytesMetricStartTime;
    public int pendingBytesSentMetric;
    public int pendingBytesReceivedPerMetric;
    public readonly FloatRingBuffer bytesSentPerSecondSamplesRingBuffer = new(6, 0f);
    public readonly FloatRingBuffer bytesReceivedPerSecondSamplesRingBuffer = new(6, 0f);
    private readonly byte[] serializationStaticBuffer_envelopeContainer = new byte[envelopeContainerBufferSize];
    private bool hasLoggedFirstSendEnvelopeContainer;
    public readonly List<PendingUdpMessageEnvelope> pendingMessageEnvelopes = new();
    public int nextOutboundUnreliableMessageIndex;
    public readonly PendingReliableMessagesState unsequencedPendingReliableMessagesState = new();
    public readonly Dictionary<string, PendingReliableMessagesState> pendingReliableMessagesStatesBySequenceId = new(StringComparer.Ordinal);
    /// <summary>The highest unreliable index accepted per message class and deduplication id.</summary>
    public readonly Dictionary<(Type messageClass, string deduplicationId), int> highestReceivedUnreliableMessageIndexByDeduplicationId = new();
    public readonly HashSet<int> acknowledgedUnsequencedReliableMessageIndexesThisFrame = new();
    public readonly Dictionary<string, HashSet<int>> acknowledgedReliableMessageIndexesBySequenceIdThisFrame = new(StringComparer.Ordinal);

    /// <summary>Reliable messages dropped because their index lay beyond <see cref="reliableReceiveWindow"/>.</summary>
    public int droppedFarAheadReliableMessageCount { get; private set; }

    /// <summary>Reliable messages dropped unacknowledged because their channel held back too many bytes.</summary>
    public int droppedHeldBackReliableMessageCount { get; private set; }

    /// <summary>Set by <see cref="close"/>: the messenger sends, re-sends and receives nothing more.</summary>
    public bool isClosed { get; private set; }

    /// <summary>The Unix time in seconds; tests put a clock of their own here.</summary>
    internal Func<double> unixClock = static () => UnixTime.currentTimeDuration;

    /// <summary>The process time in seconds, for the byte rates; tests put a clock of their own here.</summary>
    internal Func<double> processClock = static () => ProcessTime.seconds;

    public UdpMessenger()
    {
        lastReceivedUnixTime = unixClock();
        pendingBytesMetricStartTime = processClock();
        registerMessageHandler<InvalidRequestUdpMessage>(message =>
            endConnectionForClientError("Invalid request.", "InvalidRequestUdpMessage: " + message.cause));
        // Acknowledgements are consumed by the messenger itself and never reach a handler.
        lentMessagePoolsByClass.Add(typeof(AcknowledgeReliableMessage), new LentMessagePool(static () => new AcknowledgeReliableMessage()));
    }

    /// <summary>The registered serialization name of the record's type.</summary>
    public static string geSerializationClassName(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return StaticSerialization.getRegisteredSerializerForType(record.GetType()).serializationName;
    }

    /// <summary>
    /// Sets the handler for exactly <typeparamref name="M"/> (not its subclasses), replacing any earlier one. The
    /// handler owns every message it is given and may keep it.
    /// </summary>
    public void registerMessageHandler<M>(Action<M> handler) where M : UdpMessage
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlersByMessageClass[typeof(M)] = message => handler((M)message);
        forgetLentMessagePool(typeof(M));
    }

    /// <summary>
    /// Sets the handler for exactly <typeparamref name="M"/> as <see cref="registerMessageHandler{M}"/> does, for a
    /// handler that only borrows its message: once it has returned, the messenger reads later messages of the class
    /// into the same instance, so receiving them allocates nothing. The handler must copy whatever it keeps (a
    /// reference to the message, or to a list or record inside it).
    /// </summary>
    public void registerLentMessageHandler<M>(Action<M> handler) where M : UdpMessage, new()
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlersByMessageClass[typeof(M)] = message => handler((M)message);
        lendMessagesOf(typeof(M), static () => new M());
    }

    /// <summary>
    /// Reads later messages of <paramref name="messageClass"/> into reused instances made by <paramref name="create"/>,
    /// for an owner that set the class's handler in <see cref="handlersByMessageClass"/> itself and knows it only
    /// borrows its messages, as <see cref="registerLentMessageHandler{M}"/>'s does.
    /// </summary>
    internal void lendMessagesOf(Type messageClass, Func<UdpMessage> create)
    {
        if (!lentMessagePoolsByClass.ContainsKey(messageClass)) lentMessagePoolsByClass.Add(messageClass, new LentMessagePool(create));
    }

    /// <summary>Removes every handler, the one for <see cref="InvalidRequestUdpMessage"/> included.</summary>
    public void clearMessageHandlers()
    {
        handlersByMessageClass.Clear();
        var acknowledgements = lentMessagePoolsByClass[typeof(AcknowledgeReliableMessage)];
        lentMessagePoolsByClass.Clear();
        lentMessagePoolsByClass.Add(typeof(AcknowledgeReliableMessage), acknowledgements);
    }

    /// <summary>Classes whose received messages are read into reused instances, with the spare instances of each.</summary>
    private readonly Dictionary<Type, LentMessagePool> lentMessagePoolsByClass = new();

    /// <summary>A handler that may keep its messages takes over the class: its messages are read into new instances again.</summary>
    private void forgetLentMessagePool(Type messageClass)
    {
        if (messageClass != typeof(AcknowledgeReliableMessage)) lentMessagePoolsByClass.Remove(messageClass);
    }

    /// <summary>The spare instances the messenger keeps for the class; -1 when its messages are not read into reused ones.</summary>
    internal int spareLentMessageCount(Type messageClass) =>
        lentMessagePoolsByClass.TryGetValue(messageClass, out var pool) ? pool.spareCount : -1;

    /// <summary>
    /// A lent instance the messenger is done with goes back to its class's spares, unless a handler that keeps its
    /// messages has taken the class over meanwhile.
    /// </summary>
    private void giveBackIfLent(UdpMessage message)
    {
        if (lentMessagePoolsByClass.TryGetValue(message.GetType(), out var pool)) pool.giveBack(message);
    }

    /// <summary>Hands the message to the handler of its exact class; a handler's failure ends the connection.</summary>
    public void dispatchMessage(UdpMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Type messageClass = message.GetType();
        // A client takes the secret its server's confirmation brings; a server's messenger, which has one of its
        // own, never does. A secret of the wrong size is no secret: the client goes on without tags.
        if (message is ConfirmConnectionUdpMessage { connectionSecret: { Length: ConnectionAuthenticator.secretLength } secret } && inboundAuthenticationSecret == null)
        {
            outboundAuthenticationSecret = (byte[])secret.Clone();
        }
        if (!handlersByMessageClass.TryGetValue(messageClass, out var handler))
        {
            // The peer picks the class, so the line is rate-limited like the receive errors.
            receiveLogLimiter ??= new RepeatedLogLimiter(() => processClock());
            if (receiveLogLimiter.allow("no handler", debugName, logError)) Engine.Debug.LogWarning("No handler registered for UDP message class: " + messageClass.FullName + ", " + debugName);
            return;
        }
        // The same as protectHandlerExceptions, without a closure per message.
        try
        {
            handler(message);
        }
        catch (Exception e)
        {
            handlerFailed(messageClass.FullName!, e);
        }
    }

    /// <summary>Runs the action; an error in it is logged and ends the connection instead of propagating.</summary>
    public void protectHandlerExceptions(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
        }
        catch (Exception e)
        {
            handlerFailed(name, e);
        }
    }

    private void handlerFailed(string name, Exception e)
    {
        // The failure's text may quote the peer's values: escaped and cut, with the stack trace of our own code after it.
        string text = "Error handling UDP message: " + name + ": " + e.GetType().FullName + ": " + PeerText.forLog(e.Message) + "\n" + e.StackTrace;
        logError(text);
        endConnectionForClientError("Error handling message.", text);
    }

    public void endConnectionForClientError(string userFacingErrorMessage, string fullErrorMessage)
    {
        // The full message may carry a peer's text (the cause of its invalid request).
        NetLog.info("endConnectionForError: " + userFacingErrorMessage + ", " + PeerText.forLog(fullErrorMessage));
        endConnectionForClientErrorCallback?.Invoke(userFacingErrorMessage, fullErrorMessage);
    }

    private void logError(string text)
    {
        var callback = logErrorCallback;
        if (callback != null) callback(text);
        else NetLog.error(text);
    }

    /// <summary>The owner reports the length of every datagram it received for this connection.</summary>
    public void notifyBytesReceivedForMetrics(int byteCount) => pendingBytesReceivedPerMetric += byteCount;

    public float getBytesSentPerSecond() => bytesSentPerSecondSamplesRingBuffer.getAverage();

    public float getBytesReceivedPerSecond() => bytesReceivedPerSecondSamplesRingBuffer.getAverage();

    public float getReceivedDuplicateMessagePercentage()
    {
        float received = TotalReliableMessagesReceivedCount;
        return TotalAckedMessageDuplicatesCount / (received == 0f ? 0.00001f : received) * 100f;
    }

    /// <summary>Every half second, turns the bytes counted since the last sample into one rate sample per direction.</summary>
    private void sampleByteRates()
    {
        double now = processClock();
        if (now < pendingBytesMetricStartTime + bytesPerSecondMetricInterval) return;
        pendingBytesMetricStartTime = now;
        bytesSentPerSecondSamplesRingBuffer.add(pendingBytesSentMetric / bytesPerSecondMetricInterval);
        bytesReceivedPerSecondSamplesRingBuffer.add(pendingBytesReceivedPerMetric / bytesPerSecondMetricInterval);
        pendingBytesSentMetric = 0;
        pendingBytesReceivedPerMetric = 0;
    }

    /// <summary>The send rate, the queue and the pending and unacknowledged counts of every channel, one per line.</summary>
    public string getDebugInfoString() => appendDebugInfo(new StringBuilder()).ToString();

    /// <summary><see cref="getDebugInfoString"/>'s text written at the end of <paramref name="text"/>, with nothing else made once the messenger has sorted its channels' names once.</summary>
    public StringBuilder appendDebugInfo(StringBuilder text)
    {
        var invariant = CultureInfo.InvariantCulture;
        text.Append(invariant, $"MB/s: {getBytesSentPerSecond() / 1_000_000f:F2}\n");
        text.Append(invariant, $"Pending Envelope: {pendingMessageEnvelopes.Count}\n");
        text.Append(invariant, $"Unseq: Pending Receive: {unsequencedPendingReliableMessagesState.pendingReceivedReliableMessages.Count}\n");
        text.Append(invariant, $"Unseq: Unack: {unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages.Count}\n");
        var sequenceIds = sortedSequenceIds;
        sequenceIds.Clear();
        sequenceIds.AddRange(pendingReliableMessagesStatesBySequenceId.Keys);
        sequenceIds.Sort(StringComparer.Ordinal);
        foreach (string sequenceId in sequenceIds)
        {
            var state = pendingReliableMessagesStatesBySequenceId[sequenceId];
            text.Append(sequenceId).Append(": Pending Receive: ").Append(invariant, $"{state.pendingReceivedReliableMessages.Count}\n");
            text.Append(sequenceId).Append(": Unack: ").Append(invariant, $"{state.unacknowledgedReliableMessages.Count}\n");
        }
        sequenceIds.Clear();
        return text;
    }

    /// <summary>The channels' names, sorted for <see cref="appendDebugInfo"/> and emptied after it.</summary>
    private readonly List<string> sortedSequenceIds = new();

    public void emitClientEnvelopeContainerMetricsReport(Action<string, OrderedDictionary<string, object>> metricsCollector) =>
        udpMessengerStats.emitEnvelopeContainerMetricsReport(connectionId, metricsCollector);
}
