namespace Platform;

/// <summary>The message layer's acknowledgement of one reliable message, by index and channel.</summary>
[UseStaticSerialization("AckR")]
public class AcknowledgeReliableMessage : UdpMessage
{
    public int reliableMessageIndex;

    /// <summary>The channel of the acknowledged message; null for the channel without order.</summary>
    [StaticSerializationField(nullable: true)]
    public string? reliableSequenceId;
}
