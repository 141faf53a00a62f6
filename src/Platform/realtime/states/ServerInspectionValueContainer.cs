namespace Platform;

/// <summary>
/// A server-side inspection value carried in state-update messages: the value's own encoding and the serialization
/// name of its type, by which the receiver finds the serializer that reads it.
/// </summary>
[UseStaticSerialization]
public class ServerInspectionValueContainer
{
    public byte[] serializedInspectionValue = null!;
    public string inspectionValueClassName = null!;
}
