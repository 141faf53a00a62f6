namespace Platform;

/// <summary>
/// The payload of one datagram send: the connection id of the link and the serialized envelopes packed into it.
/// On the sending side the slices point into the messenger's envelope buffer; read back, each slice has an array
/// of its own.
/// </summary>
[UseStaticSerialization]
public class UdpMessageEnvelopeContainer
{
    public long connectionId;
    public List<Serialization.BufferAccess> serializedEnvelopes = null!;
}

/// <summary>
/// The leading part of every container. Reading a container's bytes as this record yields only its connection
/// id, which is all a receiver needs to route the datagram to its connection.
/// </summary>
[UseStaticSerialization]
public class UdpMessageEnvelopeContainerBase
{
    public long connectionId;
}

/// <summary>A container followed by the sender's platform version. Registered, but no end of this system sends it.</summary>
[UseStaticSerialization]
public class UdpMessageEnvelopeContainer_V2
{
    public long connectionId;
    public List<Serialization.BufferAccess> serializedEnvelopes = null!;
    public int platformVersion;
}
