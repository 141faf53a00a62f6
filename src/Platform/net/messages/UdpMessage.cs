namespace Platform;

/// <summary>
/// Base of every network message. The message layer asks each message how to deliver it: reliably or not, on
/// which ordered channel, and whether an unreliable message replaces older ones of its class.
/// </summary>
[UseStaticSerialization]
public class UdpMessage
{
    public const string defaultSequenceId = "default";

    /// <summary>A short text the message layer attaches to its diagnostics.</summary>
    public virtual string getDebugInfo() => "";

    /// <summary>Whether the message layer keeps the message until it is acknowledged, sending it again.</summary>
    public virtual bool isReliable() => false;

    /// <summary>The ordered reliable channel of the message; null for the reliable channel without order.</summary>
    public virtual string? getSequenceIdOrNull() => defaultSequenceId;

    /// <summary>
    /// For an unreliable message, a text under which only a message newer than the last one received of the same
    /// class and text is delivered; null to deliver every arrival.
    /// </summary>
    public virtual string? getDeduplicationIdOrNull() => null;

    public override string ToString() => GetType().FullName!;
}
