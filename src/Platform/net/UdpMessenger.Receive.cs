using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform;

public sealed partial class UdpMessenger
{
    private readonly ExtendedBinaryReader containerReader = new([]);
    private readonly ExtendedBinaryReader envelopeReader = new([]);
    private readonly ExtendedBinaryReader messageReader = new([]);

    /// <summary>
    /// Reads the envelope's message with the serializer registered under its serialization name. A message that
    /// fails to read is logged and gives null, as does a record that is not a message; an unknown name fails.
    /// </summary>
    public static UdpMessage? getMessageFromEnvelope(UdpMessageEnvelope envelope, StringLibrary? inboundStringLibrary)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        byte[] bytes = envelope.serializedMessage ?? throw new ArgumentException("serializedMessage is null");
        string name = envelope.messageSerializationClassName;
        var registration = StaticSerialization.getRegisteredSerializerForSerializationName(name);
        object result;
        try
        {
            result = registration.serializer.read(new ExtendedBinaryReader(bytes), false, inboundStringLibrary);
        }
        catch (Exception error) when (UdpEnvelopeReader.isReadFailure(error))
        {
            NetLog.error("Exception while deserializing message from envelope: messageSerializationClassName = " + name + ", length = " + bytes.Length.ToString(CultureInfo.InvariantCulture) + "\n" + error);
            return null;
        }
        return result as UdpMessage;
    }

    /// <summary>The receive path of one message of this connection, as read from its envelope.</summary>
    public void receiveMessage(UdpMessageEnvelope envelope, UdpMessage message)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        ArgumentNullException.ThrowIfNull(message);
        messageReceived(envelope.messageIndex, message, envelope.serializedMessage?.Length ?? 0);
    }

    /// <summary>
    /// Acknowledgements settle sent messages; reliable messages are acknowledged, de-duplicated and ordered;
    /// unreliable ones with a deduplication id pass only when newer than the last accepted under that id.
    /// </summary>
    /// <param name="serializedLength">The length of the message's bytes, which counts against the held-back bound.</param>
    private void messageReceived(int messageIndex, UdpMessage message, int serializedLength)
    {
        if (isClosed) return;
        if (inboundAuthenticationSecret != null && !isReceivingTaggedContainer && !passesWithoutTag(message))
        {
            droppedUntaggedMessageCount++;
            logReceiveError("untagged message", "Dropping " + message.GetType().Name + " without the connection's tag: only the connection's holder may send it");
            return;
        }
        lastReceivedUnixTime = unixClock();
        if (message is AcknowledgeReliableMessage acknowledgement)
        {
            acknowledgementReceived(acknowledgement);
            return;
        }
        if (message.isReliable())
        {
            reliableMessageReceived(messageIndex, message, serializedLength);
            return;
        }
        string? deduplicationId = message.getDeduplicationIdOrNull();
        if (deduplicationId != null)
        {
            ref int highest = ref CollectionsMarshal.GetValueRefOrAddDefault(
                highestReceivedUnreliableMessageIndexByDeduplicationId, (message.GetType(), deduplicationId), out bool seen);
            if (seen && highest >= messageIndex) return;
            highest = messageIndex;
        }
        dispatchMessage(message);
    }

    /// <summary>
    /// What a client sends before the server's confirmation has reached it: its connection request and its
    /// heartbeats. Neither changes the player's state; once a tagged container has arrived, nothing passes untagged.
    /// </summary>
    private bool passesWithoutTag(UdpMessage message) =>
        !hasReceivedTaggedContainer && message is RequestConnectionUdpMessage or ClientHeartbeatUdpMessage;

    /// <summary>
    /// Receives a container whose tag the owner has checked: <paramref name="tagged"/> when the region (without
    /// the tag) came with the connection's valid tag.
    /// </summary>
    public bool receiveEnvelopeContainer(byte[] data, int position, int length, bool tagged)
    {
        isReceivingTaggedContainer = tagged;
        if (tagged)
        {
            hasReceivedTaggedContainer = true;
            unprovenSendAllowance = null;
        }
        try
        {
            return receiveEnvelopeContainer(data, position, length);
        }
        finally
        {
            isReceivingTaggedContainer = false;
        }
    }

    /// <summary>The connection id at the start of a container; see <see cref="UdpEnvelopeReader.tryReadConnectionId"/>.</summary>
    public static bool tryReadConnectionId(byte[] data, int position, int length, out long connectionId) =>
        UdpEnvelopeReader.tryReadConnectionId(data, position, length, out connectionId);

    /// <summary>
    /// Receives one container in place, without building container or envelope records, and as strictly as
    /// <see cref="UdpEnvelopeReader"/> reads: a container of another connection, or one whose structure does not
    /// read exactly (<see cref="UdpEnvelopeContainerLayout"/>), is dropped whole; the first envelope or message that
    /// does not read exactly ends the container, and it and the envelopes after it count as dropped. Repeated error
    /// lines of one kind are rate-limited (<see cref="RepeatedLogLimiter"/>). Otherwise the container's length counts
    /// for the receive rate and every message goes to the receive path, in order. Returns false when the container
    /// was not this connection's. Not re-entrant: a handler must not receive through it.
    /// </summary>
    public bool receiveEnvelopeContainer(byte[] data, int position, int length)
    {
        if (!tryReadConnectionId(data, position, length, out long id))
        {
            logReceiveError("unreadable envelope container", "Dropping unreadable envelope container: length = " + length.ToString(CultureInfo.InvariantCulture) + ": too short for a connection id");
            return false;
        }
        if (id != connectionId)
        {
            logReceiveError("mismatched connection ID", string.Create(CultureInfo.InvariantCulture, $"Ignoring message from mismatched connection ID: {id}"));
            return false;
        }
        notifyBytesReceivedForMetrics(length);
        int count;
        try
        {
            count = UdpEnvelopeContainerLayout.readEnvelopeCount(containerReader, data, position, length);
        }
        catch (Exception error) when (UdpEnvelopeReader.isReadFailure(error))
        {
            logReceiveError("unreadable envelope container", "Dropping unreadable envelope container: length = " + length.ToString(CultureInfo.InvariantCulture) + ": " + error.Message);
            return true;
        }

        var reader = containerReader;
        int end = position + length;
        reader.reset(data, position + sizeof(long), length - sizeof(long));
        reader.Read7BitEncodedIntPublic();
        for (int i = 0; i < count && !isClosed; i++)
        {
            int envelopeLength = reader.Read7BitEncodedIntPublic();
            int envelopeStart = reader.position;
            reader.reset(data, envelopeStart + envelopeLength, end - envelopeStart - envelopeLength);
            if (!receiveEnvelope(data, envelopeStart, envelopeLength))
            {
                droppedEnvelopeCount += count - i;
                break;
            }
        }
        return true;
    }

    /// <summary>Envelopes dropped on receipt: those that did not read and the rest of their containers.</summary>
    public int droppedEnvelopeCount { get; private set; }

    private RepeatedLogLimiter? receiveLogLimiter;

    /// <summary>Sees every message read from a container, with its envelope's index, before the receive path; for tests.</summary>
    internal Action<int, UdpMessage>? messageReadObserver;

    /// <summary>Logs a receive error unless lines of its kind came too often; one messenger serves one remote endpoint.</summary>
    private void logReceiveError(string kind, string text)
    {
        receiveLogLimiter ??= new RepeatedLogLimiter(() => processClock());
        if (receiveLogLimiter.allow(kind, debugName, logError)) logError(text);
    }

    /// <summary>
    /// Reads one envelope in the layout of <see cref="UdpMessageEnvelope"/> and receives its message; false when the
    /// envelope or its message did not read.
    /// </summary>
    private bool receiveEnvelope(byte[] data, int start, int length)
    {
        var reader = envelopeReader;
        int messageIndex, bodyStart, bodyLength;
        string serializationName;
        try
        {
            reader.reset(data, start, length);
            messageIndex = reader.Read7BitEncodedIntPublic();
            serializationName = reader.readStringWithLibrary(inboundStringLibraryOrNull);
            bodyLength = reader.Read7BitEncodedIntPublic();
            if (bodyLength < 0) throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Negative byte block length in serialized data: {bodyLength}"));
            // As a byte block reads: a length beyond the data yields the bytes that remain.
            bodyLength = Math.Min(bodyLength, reader.remaining);
            bodyStart = reader.position;
            int afterBody = bodyStart + bodyLength;
            reader.reset(data, afterBody, start + length - afterBody);
            if (reader.ReadBoolean()) reader.Read7BitEncodedIntPublic();
            if (reader.remaining != 0) throw new InvalidDataException(reader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes left over after the envelope");
        }
        catch (Exception error) when (UdpEnvelopeReader.isReadFailure(error))
        {
            logReceiveError("unreadable envelope", "Dropping unreadable envelope: length = " + length.ToString(CultureInfo.InvariantCulture) + ": " + error.Message);
            return false;
        }

        UdpMessage? message = null;
        LentMessagePool? pool = null;
        try
        {
            var registration = StaticSerialization.getRegisteredSerializerForSerializationName(serializationName);
            if (!registration.representedType.IsAssignableTo(typeof(UdpMessage)))
                throw new InvalidCastException("Envelope names a type that is not a message: " + registration.representedType.FullName);
            var bodyReader = messageReader;
            bodyReader.reset(data, bodyStart, bodyLength);
            if (lentMessagePoolsByClass.TryGetValue(registration.representedType, out pool))
            {
                message = pool.rent();
                // The handler only borrowed the instance, so the arrays it holds are the messenger's to read into.
                bodyReader.reusesHeldByteArrays = true;
                try
                {
                    registration.serializer.readInto(bodyReader, message, false, inboundStringLibraryOrNull);
                }
                finally
                {
                    bodyReader.reusesHeldByteArrays = false;
                }
            }
            else
            {
                message = (UdpMessage)registration.serializer.read(bodyReader, false, inboundStringLibraryOrNull);
            }
            if (bodyReader.remaining != 0) throw new InvalidDataException(bodyReader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes left over after the message");
        }
        catch (Exception error) when (UdpEnvelopeReader.isReadFailure(error))
        {
            // A half-read instance is read over completely before it is handed out again.
            if (pool != null && message != null) pool.giveBack(message);
            logReceiveError("unreadable message", "Exception while deserializing message from envelope: messageSerializationClassName = "
                + serializationName + ", length = " + bodyLength.ToString(CultureInfo.InvariantCulture) + "\n" + error.Message);
            return false;
        }
        messageReadObserver?.Invoke(messageIndex, message);
        isHoldingReceivedMessage = false;
        isReceivingLentMessage = pool != null;
        try
        {
            messageReceived(messageIndex, message, bodyLength);
        }
        finally
        {
            isReceivingLentMessage = false;
        }
        // A message its channel holds back goes back when the channel moves past it.
        if (pool != null && !isHoldingReceivedMessage) pool.giveBack(message);
        return true;
    }

    /// <summary>
    /// Set while a message read into a lent instance is received: only such an instance goes back to the spares, never
    /// one that an owner built and handed to <see cref="receiveMessage"/>.
    /// </summary>
    private bool isReceivingLentMessage;

    /// <summary>Set while a message is received when its channel held it back instead of being done with it.</summary>
    private bool isHoldingReceivedMessage;
}
