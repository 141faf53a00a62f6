namespace Platform;

/// <summary>One message of a recorded replay: whom it went to, when, and its serialized form.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class RecordedUdpMessage
{
    /// <summary>The account ids the message went to; null when the record does not say.</summary>
    [StaticSerializationField(nullable: true)]
    public List<string>? toAccountIds;
    public string messageSerializationName = null!;
    public float simulationTime;
    public float unscaledSimulationTime;
    public byte[] serializedMessage = null!;
}
