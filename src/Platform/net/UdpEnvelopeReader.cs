using System.Buffers.Binary;
using System.Globalization;

namespace Platform;

/// <summary>
/// The receiving side of one connection's container, envelope and message layers. Every read is strict: the
/// bytes must hold exactly one record, the container must carry this connection's id and have the structure
/// <see cref="UdpEnvelopeContainerLayout"/> checks, and an envelope must name a registered message type. Whatever
/// fails is dropped, counted and logged through <see cref="logErrorCallback"/>, with repeated lines of one kind
/// rate-limited; it never reaches a handler. The first envelope of a container that fails ends that container.
/// Main thread only: one reader is reused for every read.
/// </summary>
public sealed class UdpEnvelopeReader
{
    public readonly long connectionId;
    public readonly Action<string> logErrorCallback;

    /// <summary>Containers dropped because they carry another connection's id.</summary>
    public int mismatchedConnectionIdCount;

    /// <summary>Containers, envelopes and messages dropped because their bytes did not read.</summary>
    public int malformedContainerCount;
    public int malformedEnvelopeCount;
    public int malformedMessageCount;

    /// <summary>Envelopes not read because an earlier envelope of their container did not read.</summary>
    public int skippedEnvelopeCount;

    /// <summary>The time in seconds for the rate limit of the log; tests put a clock of their own here.</summary>
    internal Func<double> clock = static () => ProcessTime.seconds;

    private RepeatedLogLimiter? logLimiter;
    private string? logSource;

    private readonly ExtendedBinaryReader reader = new([]);
    private readonly UdpMessageEnvelopeContainerBase leadingPart = new();

    public UdpEnvelopeReader(long connectionId, Action<string> logErrorCallback)
    {
        ArgumentNullException.ThrowIfNull(logErrorCallback);
        this.connectionId = connectionId;
        this.logErrorCallback = logErrorCallback;
    }

    /// <summary>The failures that malformed bytes end in; anything else is a fault of the code and propagates.</summary>
    public static bool isReadFailure(Exception error) => error
        is EndOfStreamException
        or FormatException
        or InvalidDataException
        or KeyNotFoundException
        or InvalidCastException
        or StringReadWantLibraryButNoneProvided;

    /// <summary>
    /// The connection id a container's bytes begin with, read in place as <see cref="UdpMessageEnvelopeContainerBase"/>
    /// reads it (hosts route datagrams by it); false when the bytes are too short to hold one.
    /// </summary>
    public static bool tryReadConnectionId(byte[] data, int position, int length, out long connectionId)
    {
        ExtendedBinaryReader.checkRegion(data, position, length);
        if (length < sizeof(long))
        {
            connectionId = 0;
            return false;
        }
        connectionId = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(position, sizeof(long)));
        return true;
    }

    /// <summary>The container in <paramref name="length"/> bytes at <paramref name="position"/>, or null when it is dropped.</summary>
    public UdpMessageEnvelopeContainer? readContainerOrNull(byte[] data, int position, int length)
    {
        UdpMessageEnvelopeContainer container;
        try
        {
            reader.reset(data, position, length);
            Platform_UdpMessageEnvelopeContainerBase_StaticSerialization.read(reader, leadingPart, false, null);
            if (leadingPart.connectionId != connectionId)
            {
                mismatchedConnectionIdCount++;
                logLimited("mismatched connection ID", string.Create(CultureInfo.InvariantCulture, $"Ignoring message from mismatched connection ID: {leadingPart.connectionId}"));
                return null;
            }
            UdpEnvelopeContainerLayout.readEnvelopeCount(reader, data, position, length);
            reader.reset(data, position, length);
            container = Platform_UdpMessageEnvelopeContainer_StaticSerialization.read(reader, false, null);
            requireAllRead("envelope container");
        }
        catch (Exception error) when (isReadFailure(error))
        {
            malformedContainerCount++;
            logLimited("unreadable envelope container", "Dropping unreadable envelope container: length = " + length.ToString(CultureInfo.InvariantCulture) + ": " + error.Message);
            return null;
        }
        return container;
    }

    /// <summary>One envelope of a container, read with the peer's inbound library, or null when it is dropped.</summary>
    public UdpMessageEnvelope? readEnvelopeOrNull(Serialization.BufferAccess serializedEnvelope, StringLibrary? inboundStringLibrary)
    {
        UdpMessageEnvelope envelope;
        try
        {
            reader.reset(serializedEnvelope.buffer, serializedEnvelope.position, serializedEnvelope.length);
            envelope = Platform_UdpMessageEnvelope_StaticSerialization.read(reader, false, inboundStringLibrary);
            requireAllRead("envelope");
        }
        catch (Exception error) when (isReadFailure(error))
        {
            malformedEnvelopeCount++;
            logLimited("unreadable envelope", "Dropping unreadable envelope: length = " + serializedEnvelope.length.ToString(CultureInfo.InvariantCulture) + ": " + error.Message);
            return null;
        }
        return envelope;
    }

    /// <summary>
    /// The message an envelope carries, read by the serializer of the message type the envelope names, or null when
    /// it is dropped: the name is not that of a registered message type, or the bytes do not hold one such message.
    /// </summary>
    public UdpMessage? readMessageOrNull(UdpMessageEnvelope envelope, StringLibrary? inboundStringLibrary)
    {
        byte[]? bytes = envelope.serializedMessage;
        if (bytes == null)
        {
            malformedMessageCount++;
            logLimited("unreadable message", "serializedMessage is null");
            return null;
        }
        string name = envelope.messageSerializationClassName;
        UdpMessage message;
        try
        {
            StaticSerialization.RegisteredSerializer registration = StaticSerialization.getRegisteredSerializerForSerializationName(name);
            if (!registration.representedType.IsAssignableTo(typeof(UdpMessage)))
            {
                throw new InvalidCastException("Envelope names a type that is not a message: " + registration.representedType.FullName);
            }
            reader.reset(bytes, 0, bytes.Length);
            message = (UdpMessage)registration.serializer.read(reader, false, inboundStringLibrary);
            requireAllRead("message");
        }
        catch (Exception error) when (isReadFailure(error))
        {
            malformedMessageCount++;
            logLimited("unreadable message", "Exception while deserializing message from envelope: messageSerializationClassName = " + name
                + ", length = " + bytes.Length.ToString(CultureInfo.InvariantCulture) + "\n" + error.Message);
            return null;
        }
        return message;
    }

    /// <summary>
    /// Reads one received datagram: the container, then each envelope and its message in order, handing every
    /// message that reads to <paramref name="receive"/> with its envelope, up to the first that does not read.
    /// Returns how many were handed on.
    /// </summary>
    public int readDatagram(byte[] data, int position, int length, StringLibrary? inboundStringLibrary, Action<UdpMessageEnvelope, UdpMessage> receive)
    {
        UdpMessageEnvelopeContainer? container = readContainerOrNull(data, position, length);
        if (container == null)
        {
            return 0;
        }
        var envelopes = container.serializedEnvelopes;
        for (int i = 0; i < envelopes.Count; i++)
        {
            if (readEnvelopeOrNull(envelopes[i], inboundStringLibrary) is not { } envelope
                || readMessageOrNull(envelope, inboundStringLibrary) is not { } message)
            {
                skippedEnvelopeCount += envelopes.Count - i - 1;
                return i;
            }
            receive(envelope, message);
        }
        return envelopes.Count;
    }

    private void logLimited(string kind, string text)
    {
        logLimiter ??= new RepeatedLogLimiter(() => clock());
        if (logLimiter.allow(kind, logSource ??= string.Create(CultureInfo.InvariantCulture, $"connection {connectionId}"), logErrorCallback)) logErrorCallback(text);
    }

    private void requireAllRead(string what)
    {
        if (reader.remaining != 0)
        {
            throw new InvalidDataException(reader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes left over after the " + what);
        }
    }
}
