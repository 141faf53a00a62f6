using System.Buffers.Binary;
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
        var registration = StaticSerialization.getRegisteredSerializerForSerializationName(envelope.messageSerializationClassName);
        return readMessageOrNull(registration, new ExtendedBinaryReader(bytes), envelope.messageSerializationClassName, bytes.Length, inboundStringLibrary, null);
    }

    private static UdpMessage? readMessageOrNull(
        StaticSerialization.RegisteredSerializer registration,
        ExtendedBinaryReader reader,
        string serializationName,
        int length,
        StringLibrary? inboundStringLibrary,
        UdpMessenger? messenger)
    {
        object result;
        try
        {
            result = registration.serializer.read(reader, false, inboundStringLibrary);
        }
        catch (Exception e)
        {
            string text = "Exception while deserializing message from envelope: messageSerializationClassName = " + serializationName + ", length = " + length + "\n" + e;
            if (messenger != null) messenger.logError(text);
            else NetLog.error(text);
            return null;
        }
        return result as UdpMessage;
    }

    /// <summary>The receive path of one message of this connection, as read from its envelope.</summary>
    public void receiveMessage(UdpMessageEnvelope envelope, UdpMessage message)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        ArgumentNullException.ThrowIfNull(message);
        messageReceived(envelope.messageIndex, message);
    }

    /// <summary>
    /// Acknowledgements settle sent messages; reliable messages are acknowledged, de-duplicated and ordered;
    /// unreliable ones with a deduplication id pass only when newer than the last accepted under that id.
    /// </summary>
    private void messageReceived(int messageIndex, UdpMessage message)
    {
        if (isClosed) return;
        lastReceivedUnixTime = unixClock();
        if (message is AcknowledgeReliableMessage acknowledgement)
        {
            acknowledgementReceived(acknowledgement);
            return;
        }
        if (message.isReliable())
        {
            reliableMessageReceived(messageIndex, message);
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

    /// <summary>The connection id at the start of a container; false when the bytes are too few to hold one.</summary>
    public static bool tryReadConnectionId(byte[] data, int position, int length, out long connectionId)
    {
        ExtendedBinaryReader.checkRegion(data, position, length);
        if (length < 8)
        {
            connectionId = 0;
            return false;
        }
        connectionId = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(position, 8));
        return true;
    }

    /// <summary>
    /// Receives one container in place, without building container or envelope records: when it carries this
    /// connection's id, counts its length for the receive rate and hands every envelope's message to the
    /// receive path, in order. An envelope or message that cannot be read is logged and skipped; a broken
    /// container structure ends the container. Returns false, and does nothing else, for a container of another
    /// connection or one too short to name any. Not re-entrant: a handler must not receive through it.
    /// </summary>
    public bool receiveEnvelopeContainer(byte[] data, int position, int length)
    {
        if (!tryReadConnectionId(data, position, length, out long id) || id != connectionId) return false;
        notifyBytesReceivedForMetrics(length);
        int end = position + length;
        var reader = containerReader;
        reader.reset(data, position + 8, length - 8);
        int envelopeNumber = 0;
        try
        {
            int count = reader.Read7BitEncodedIntPublic();
            if (count < 0) throw new InvalidDataException("Negative envelope count: " + count);
            for (; envelopeNumber < count && !isClosed; envelopeNumber++)
            {
                int envelopeLength = reader.Read7BitEncodedIntPublic();
                if (envelopeLength < 0) throw new InvalidDataException("Negative envelope length: " + envelopeLength);
                // As a byte block reads: a length beyond the data yields the bytes that remain.
                envelopeLength = Math.Min(envelopeLength, reader.remaining);
                int envelopeStart = reader.position;
                reader.reset(data, envelopeStart + envelopeLength, end - envelopeStart - envelopeLength);
                receiveEnvelope(data, envelopeStart, envelopeLength);
            }
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException)
        {
            logError("UdpMessenger could not read envelope container of " + length + " bytes at envelope " + envelopeNumber + ": " + e.Message + ", " + debugName);
        }
        return true;
    }

    /// <summary>Reads one envelope in the layout of <see cref="UdpMessageEnvelope"/> and receives its message.</summary>
    private void receiveEnvelope(byte[] data, int start, int length)
    {
        var reader = envelopeReader;
        int messageIndex, bodyStart, bodyLength;
        string serializationName;
        StaticSerialization.RegisteredSerializer registration;
        try
        {
            reader.reset(data, start, length);
            messageIndex = reader.Read7BitEncodedIntPublic();
            serializationName = reader.readStringWithLibrary(inboundStringLibraryOrNull);
            bodyLength = reader.Read7BitEncodedIntPublic();
            if (bodyLength < 0) throw new InvalidDataException("Negative byte block length in serialized data: " + bodyLength);
            bodyLength = Math.Min(bodyLength, reader.remaining);
            bodyStart = reader.position;
            int afterBody = bodyStart + bodyLength;
            reader.reset(data, afterBody, start + length - afterBody);
            if (reader.ReadBoolean()) reader.Read7BitEncodedIntPublic();
            registration = StaticSerialization.getRegisteredSerializerForSerializationName(serializationName);
        }
        catch (Exception e)
        {
            logError("UdpMessenger could not read envelope of " + length + " bytes: " + e.Message + ", " + debugName);
            return;
        }

        messageReader.reset(data, bodyStart, bodyLength);
        var message = readMessageOrNull(registration, messageReader, serializationName, bodyLength, inboundStringLibraryOrNull, this);
        if (message != null) messageReceived(messageIndex, message);
    }
}
