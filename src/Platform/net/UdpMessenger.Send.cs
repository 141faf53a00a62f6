using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;

namespace Platform;

public sealed partial class UdpMessenger
{
    /// <summary>
    /// One envelope waiting in the outgoing queue. The message's bytes are not copied into an envelope record: the
    /// entry points at them (a pooled array, the caller's pre-serialized array, or the bytes an unacknowledged
    /// message keeps for re-sending) and the envelope is written straight into the envelope buffer when packed.
    /// </summary>
    public readonly struct PendingUdpMessageEnvelope
    {
        public readonly int messageIndex;
        public readonly string messageSerializationClassName;
        /// <summary>The message's bytes; only the first <see cref="serializedMessageLength"/> belong to it.</summary>
        public readonly byte[] serializedMessage;
        public readonly int serializedMessageLength;
        /// <summary>Absent for unreliable messages; 0 on a reliable message's first send, the re-send count after.</summary>
        public readonly int? retryIndex;
        /// <summary>The reliable message whose kept bytes this envelope reads.</summary>
        internal readonly UnacknowledgedMessage? reliableMessage;
        /// <summary>The bytes were rented for this envelope alone and go back to the pool once it is packed.</summary>
        internal readonly bool returnsBodyToPool;

        internal PendingUdpMessageEnvelope(
            int messageIndex,
            string messageSerializationClassName,
            byte[] serializedMessage,
            int serializedMessageLength,
            int? retryIndex,
            UnacknowledgedMessage? reliableMessage,
            bool returnsBodyToPool)
        {
            this.messageIndex = messageIndex;
            this.messageSerializationClassName = messageSerializationClassName;
            this.serializedMessage = serializedMessage;
            this.serializedMessageLength = serializedMessageLength;
            this.retryIndex = retryIndex;
            this.reliableMessage = reliableMessage;
            this.returnsBodyToPool = returnsBodyToPool;
        }
    }

    /// <summary>The largest container the framing can carry as one message.</summary>
    private const int maxContainerLength = UdpDatagramFormat.maxPartsCount * UdpDatagramFormat.maxPartLength;

    /// <summary>Connection id and an envelope count of 1; the envelope's length prefix comes on top.</summary>
    private const int singleEnvelopeContainerOverhead = 8 + 1;

    /// <summary>
    /// Where message bodies are serialized before they are copied into a pooled array of their own size: one per
    /// thread, so that messengers of different threads (a server and a client in one process) never share it.
    /// </summary>
    [ThreadStatic]
    [Engine.ProcessWide("each thread's scratch: messengers on different threads never share it")]
    private static byte[]? messageSerializationBuffer;

    private readonly ExtendedBinaryWriter envelopeWriter = new([]);
    private readonly ExtendedBinaryWriter recordWriter = new([]);
    private StaticSerializer? containerSerializer;
    private readonly UdpMessageEnvelopeContainer outgoingContainer = new() { serializedEnvelopes = new() };

    /// <summary>
    /// Queues one message. Without an outbound library (unless allowed) the problem is reported and the message
    /// still goes; while sending is prevented it is reported and dropped; a closed messenger drops it silently.
    /// A message too large for the framing even in a container of its own fails here, and nothing is queued.
    /// </summary>
    public void sendMessage(UdpMessage message, byte[]? preSerializedData = null, bool allowNullOutboundStringLibrary = false, object? debugInfo = null)
    {
        if (!maySend(message, allowNullOutboundStringLibrary)) return;
        sendMessageInternal(message, preSerializedData, debugInfo);
    }

    /// <summary>
    /// Queues one message whose bytes are given, as <see cref="sendMessage"/> does, in a pooled copy of the
    /// messenger's own (given back once packed, or once acknowledged): the caller's buffer is free again on return.
    /// </summary>
    public void sendMessageCopying(UdpMessage message, ReadOnlySpan<byte> serializedMessage, object? debugInfo = null)
    {
        if (!maySend(message, false)) return;
        var registration = StaticSerialization.getRegisteredSerializerForType(message.GetType());
        checkFitsFraming(registration.serializationName, serializedMessage.Length);
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, serializedMessage.Length));
        serializedMessage.CopyTo(bytes);
        queueMessage(message, registration.serializationName, bytes, serializedMessage.Length, pooled: true, debugInfo);
    }

    private bool maySend(UdpMessage message, bool allowNullOutboundStringLibrary)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!allowNullOutboundStringLibrary && outboundStringLibraryOrNull == null)
            logError("UdpMessenger's outbound string library is null in call to sendMessage with allowNullOutboundStringLibrary=false, message = " + message);
        if (preventMessageSending)
        {
            logError("UdpMessenger message requested while preventMessageSending is true: " + message);
            return false;
        }
        return !isClosed;
    }

    /// <summary>Queues a new message: serializes it unless its bytes are given, gives it its index and its envelope.</summary>
    private void sendMessageInternal(UdpMessage message, byte[]? serializedMessage, object? debugInfo)
    {
        var registration = StaticSerialization.getRegisteredSerializerForType(message.GetType());
        string serializationName = registration.serializationName;
        byte[] bytes;
        int length;
        bool pooled = serializedMessage == null;
        if (serializedMessage != null)
        {
            bytes = serializedMessage;
            length = serializedMessage.Length;
            checkFitsFraming(serializationName, length);
        }
        else
        {
            // A body of at most 32768 bytes always fits the framing; a larger one fails to serialize.
            serializeIntoPooledArray(registration.serializer, message, out bytes, out length);
        }
        queueMessage(message, serializationName, bytes, length, pooled, debugInfo);
    }

    /// <summary>Gives a serialized message its index and its envelope; <paramref name="pooled"/> bytes go back to the pool once done with.</summary>
    private void queueMessage(UdpMessage message, string serializationName, byte[] bytes, int length, bool pooled, object? debugInfo)
    {
        reportIfLarge(length, message, debugInfo);

        if (message.isReliable())
        {
            var state = channelStateFor(message.getSequenceIdOrNull());
            var entry = rentUnacknowledgedMessage();
            entry.udpMessage = message;
            entry.messageSerializationClassName = serializationName;
            entry.serializedMessage = bytes;
            entry.serializedMessageLength = length;
            entry.ownsPooledBytes = pooled;
            entry.messageIndex = state.nextOutboundReliableMessageIndex++;
            entry.lastSentTime = unixClock();
            state.unacknowledgedReliableMessages.Add(entry);
            connectedClientNetworkStats?.incrementReliableMessageSends();
            entry.queuedEnvelopeCount++;
            pendingMessageEnvelopes.Add(new PendingUdpMessageEnvelope(entry.messageIndex, serializationName, bytes, length, 0, entry, false));
        }
        else
        {
            int index = nextOutboundUnreliableMessageIndex++;
            pendingMessageEnvelopes.Add(new PendingUdpMessageEnvelope(index, serializationName, bytes, length, null, null, pooled));
        }
    }

    /// <summary>Queues the kept bytes of an unacknowledged message again, under its own index and its new repeat count.</summary>
    private void queueResend(UnacknowledgedMessage entry)
    {
        reportIfLarge(entry.serializedMessageLength, entry.udpMessage, "resend");
        connectedClientNetworkStats?.incrementReliableMessageSends();
        entry.queuedEnvelopeCount++;
        pendingMessageEnvelopes.Add(new PendingUdpMessageEnvelope(
            entry.messageIndex, entry.messageSerializationClassName, entry.serializedMessage, entry.serializedMessageLength, entry.repeatSendCount, entry, false));
    }

    private void serializeIntoPooledArray(StaticSerializer serializer, UdpMessage message, out byte[] bytes, out int length)
    {
        byte[] scratch = messageSerializationBuffer ??= new byte[Serialization.staticBufferSize];
        length = writeRecord(serializer, scratch, 0, message, false, outboundStringLibraryOrNull);
        bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        scratch.AsSpan(0, length).CopyTo(bytes);
    }

    /// <summary>
    /// What <see cref="Serialization.serialize_buffer"/> does, with the messenger's own writer, so that messengers
    /// of different threads never contend for the shared one. Returns the bytes written.
    /// </summary>
    private int writeRecord(StaticSerializer serializer, byte[] buffer, int position, object value, bool includeHeader, StringLibrary? library)
    {
        var writer = recordWriter;
        writer.reset(buffer, position);
        serializer.write(writer, value, includeHeader, library);
        writer.Flush();
        return writer.bytesWritten;
    }

    private void reportIfLarge(int length, UdpMessage message, object? debugInfo)
    {
        if (length <= largeSerializedMessageLength) return;
        logError(string.Format(CultureInfo.InvariantCulture,
            "sendMessageInternal: Large serialized message detected: serializedMessage.Length {0}, message type {1}, toString = {2}, debugInfo = {3}",
            length, message.GetType().Name, message, debugInfo));
    }

    /// <summary>Fails when even a container holding nothing but this message would exceed the framing's largest message.</summary>
    private static void checkFitsFraming(string serializationName, int bodyLength)
    {
        // The largest envelope such a body can make: five-byte index, the name inline, the body block, a retry index.
        long envelope = 5L + inlineStringSize(serializationName) + Varint.size(bodyLength) + bodyLength + 1 + 5;
        long container = singleEnvelopeContainerOverhead + 5 + envelope + ConnectionAuthenticator.tagLength;
        if (container > maxContainerLength)
        {
            throw new ArgumentException("UdpMessenger cannot send " + serializationName + ": a serialized message of " + bodyLength.ToString(CultureInfo.InvariantCulture)
                + " bytes does not fit into the largest UDP message of " + maxContainerLength.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
    }

    /// <summary>
    /// Packs queued envelopes, oldest first, into containers of at most 1016 bytes of envelopes and sends them; an
    /// envelope larger than that travels alone. Unless <paramref name="forceSendAll"/>, the walk stops once
    /// <see cref="SimulationGlobals.maxPacketsPerTick"/> containers have left (at least one always leaves).
    /// Returns the bytes of message bodies still queued.
    /// </summary>
    public int sendPendingEnvelopes(bool forceSendAll)
    {
        var queue = pendingMessageEnvelopes;
        if (queue.Count == 0) return 0;
        var socket = udpSocket ?? throw new InvalidOperationException("UdpMessenger has no socket to send with: " + debugName);
        var endpoint = activeRemoteEndPoint ?? throw new InvalidOperationException("UdpMessenger has no remote endpoint to send to: " + debugName);
        const int max = maxEnvelopeBytesPerContainer;
        int limit = SimulationGlobals.current.maxPacketsPerTick;
        var library = outboundStringLibraryOrNull;
        outgoingContainer.serializedEnvelopes.Clear();
        int sum = 0, containers = 0, consumed = 0;
        try
        {
            for (int i = 0; i < queue.Count; i++)
            {
                var envelope = queue[i];
                int size = envelopeSize(envelope, library);
                int flushedSize = -1;
                if (sum > 0 && sum + size > max)
                {
                    containers++;
                    sendEnvelopeContainer(socket, endpoint, serializationStaticBuffer_envelopeContainer);
                    if (containers >= limit && !forceSendAll) break;
                    flushedSize = sum;
                    sum = 0;
                }

                consumed++;
                if (size <= max)
                {
                    packEnvelope(serializationStaticBuffer, sum, envelope, size, library);
                    sum += size;
                    if (i < queue.Count - 1) continue;
                    containers++;
                    sendEnvelopeContainer(socket, endpoint, serializationStaticBuffer_envelopeContainer);
                }
                else
                {
                    if (flushedSize >= 0) udpMessengerStats.updateGapMetrics(flushedSize, max);
                    udpMessengerStats.trackOversizedContainer(envelope.messageSerializationClassName);
                    containers++;
                    sendAlone(socket, endpoint, envelope, size, library);
                }
                sum = 0;
                if (containers >= limit && !forceSendAll) break;
            }
        }
        finally
        {
            // Also after a failing send: what was taken from the queue is gone (re-sends recover reliable messages).
            outgoingContainer.serializedEnvelopes.Clear();
            queue.RemoveRange(0, consumed);
        }

        int remaining = 0;
        for (int i = 0; i < queue.Count; i++) remaining += queue[i].serializedMessageLength;
        udpMessengerStats.updateContainersSentMetrics(containers, remaining);
        return remaining;
    }

    /// <summary>Writes the envelope into <paramref name="buffer"/> at <paramref name="position"/> and adds it to the container.</summary>
    private void packEnvelope(byte[] buffer, int position, in PendingUdpMessageEnvelope envelope, int size, StringLibrary? library)
    {
        writeEnvelope(envelopeWriter, buffer, position, envelope, size, library);
        releaseQueuedEnvelope(envelope);
        outgoingContainer.serializedEnvelopes.Add(new Serialization.BufferAccess(buffer, position, size));
    }

    /// <summary>
    /// Sends one envelope of more than 1016 bytes in a container of its own, which the socket splits into parts.
    /// The messenger's buffers serve when they are large enough; otherwise buffers are rented for this one send.
    /// </summary>
    private void sendAlone(UdpSocket socket, IPEndPoint endpoint, in PendingUdpMessageEnvelope envelope, int size, StringLibrary? library)
    {
        int containerSize = singleEnvelopeContainerOverhead + Varint.size(size) + size + ConnectionAuthenticator.tagLength;
        byte[] envelopeBuffer = size <= envelopeBufferSize ? serializationStaticBuffer : ArrayPool<byte>.Shared.Rent(size);
        byte[] containerBuffer = containerSize <= envelopeContainerBufferSize ? serializationStaticBuffer_envelopeContainer : ArrayPool<byte>.Shared.Rent(containerSize);
        try
        {
            packEnvelope(envelopeBuffer, 0, envelope, size, library);
            sendEnvelopeContainer(socket, endpoint, containerBuffer);
        }
        finally
        {
            if (envelopeBuffer != serializationStaticBuffer) ArrayPool<byte>.Shared.Return(envelopeBuffer);
            if (containerBuffer != serializationStaticBuffer_envelopeContainer) ArrayPool<byte>.Shared.Return(containerBuffer);
        }
    }

    /// <summary>Serializes the envelopes packed so far into a container and sends it; nothing when none are packed.</summary>
    private void sendEnvelopeContainer(UdpSocket socket, IPEndPoint endpoint, byte[] containerBuffer)
    {
        var slices = outgoingContainer.serializedEnvelopes;
        int envelopeCount = slices.Count;
        if (envelopeCount == 0) return;
        outgoingContainer.connectionId = connectionId;
        containerSerializer ??= StaticSerialization.getRegisteredSerializerForType(typeof(UdpMessageEnvelopeContainer)).serializer;
        int containerLength = writeRecord(containerSerializer, containerBuffer, 0, outgoingContainer, true, null);
        if (outboundAuthenticationSecret is { } secret) containerLength = ConnectionAuthenticator.appendTag(secret, containerBuffer, containerLength);
        slices.Clear();
        if (unprovenSendAllowance is long allowance)
        {
            long wireLength = UdpDatagramFormat.framedLength(containerLength);
            if (wireLength > allowance)
            {
                heldUnprovenContainerCount++;
                return;
            }
            unprovenSendAllowance = allowance - wireLength;
        }
        if (!hasLoggedFirstSendEnvelopeContainer)
        {
            hasLoggedFirstSendEnvelopeContainer = true;
            NetLog.info(string.Format(CultureInfo.InvariantCulture, "UdpMessenger.sendEnvelopeContainer: first sendEnvelopeContainer UDP: length = {0}, envelope count = {1}", containerLength, envelopeCount));
        }
        int bytesSent = socket.send(containerBuffer, containerLength, endpoint, "UdpMessenger.sendEnvelopeContainer").bytesSent;
        udpMessengerStats.updateEnvelopeContainerMetrics(envelopeCount);
        pendingBytesSentMetric += bytesSent;
    }

    /// <summary>
    /// The encoded size of an envelope: varint index, library string name, byte block body, presence flag and
    /// varint retry index.
    /// </summary>
    internal static int envelopeSize(in PendingUdpMessageEnvelope envelope, StringLibrary? library)
    {
        string name = envelope.messageSerializationClassName;
        int nameSize = library != null && library.getStringIndex(name) is int index && index <= short.MaxValue ? 2 : inlineStringSize(name);
        int size = Varint.size(envelope.messageIndex) + nameSize + Varint.size(envelope.serializedMessageLength) + envelope.serializedMessageLength + 1;
        if (envelope.retryIndex is int retryIndex) size += Varint.size(retryIndex);
        return size;
    }

    /// <summary>Writes the envelope in the layout of <see cref="UdpMessageEnvelope"/>, from the bytes the entry points at.</summary>
    internal static void writeEnvelope(ExtendedBinaryWriter writer, byte[] buffer, int position, in PendingUdpMessageEnvelope envelope, int expectedSize, StringLibrary? library)
    {
        writer.reset(buffer, position);
        writer.Write7BitEncodedIntPublic(envelope.messageIndex);
        writer.writeStringWithLibrary(envelope.messageSerializationClassName, library);
        writer.writeBytesWithShortLength(envelope.serializedMessage, 0, envelope.serializedMessageLength);
        if (envelope.retryIndex is int retryIndex)
        {
            writer.Write(true);
            writer.Write7BitEncodedIntPublic(retryIndex);
        }
        else
        {
            writer.Write(false);
        }
        if (writer.bytesWritten != expectedSize)
            throw new InvalidOperationException("Envelope of " + envelope.messageSerializationClassName + " took " + writer.bytesWritten.ToString(CultureInfo.InvariantCulture) + " bytes, not the " + expectedSize.ToString(CultureInfo.InvariantCulture) + " computed");
    }

    /// <summary>A text that travels inline as a library string: int16 -1, varint byte count, UTF-8 bytes.</summary>
    private static int inlineStringSize(string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        return 2 + Varint.size(count) + count;
    }

    /// <summary>An envelope has left the queue (packed, or dropped at close): what it borrowed is given back.</summary>
    private void releaseQueuedEnvelope(in PendingUdpMessageEnvelope envelope)
    {
        var owner = envelope.reliableMessage;
        if (owner != null)
        {
            owner.queuedEnvelopeCount--;
            if (owner.isSettled && owner.queuedEnvelopeCount == 0) recycleUnacknowledgedMessage(owner);
        }
        else if (envelope.returnsBodyToPool)
        {
            ArrayPool<byte>.Shared.Return(envelope.serializedMessage);
        }
    }
}
