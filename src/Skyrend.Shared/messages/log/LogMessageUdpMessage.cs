using Platform;

namespace Skyrend;

/// <summary>
/// Carries one log message of any class of the family, written under its class's serialization name, with the
/// sender's simulation time at which it happened. Reliable and unordered.
/// </summary>
[UseStaticSerialization]
public class LogMessageUdpMessage : UdpMessage
{
    [StaticSerializationField(polymorphic: true)]
    public LogMessage logMessage = null!;

    /// <summary>The sender's simulation time, in seconds, at which the log message happened.</summary>
    public float simulationTime;

    /// <summary>Marks a message delivered again to a late client: the receiver keeps it without announcing it.</summary>
    public bool isResendOnConnect;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}
