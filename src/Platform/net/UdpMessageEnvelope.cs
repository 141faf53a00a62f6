namespace Platform;

/// <summary>
/// One serialized message as the message layer sends it: the sender's index of the message in its channel, the
/// serialization name of the message's type, the message's bytes and, for reliable messages, how often it has
/// been sent again (0 on the first send; null for unreliable messages).
/// </summary>
[UseStaticSerialization]
public class UdpMessageEnvelope
{
    public int messageIndex;
    public string messageSerializationClassName = null!;
    public byte[] serializedMessage = null!;
    public int? retryIndex;
}
