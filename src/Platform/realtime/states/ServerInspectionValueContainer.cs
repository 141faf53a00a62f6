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

    /// <summary>The inspection value this carries, or null when its type is no inspection value known to this build.</summary>
    public SimulationInspectionValue? readValue(StringLibrary? stringLibrary)
    {
        StaticSerialization.initialize();
        if (inspectionValueClassName == null
            || !StaticSerialization.registeredSerializersBySerializationName.TryGetValue(inspectionValueClassName, out var registration)
            || !typeof(SimulationInspectionValue).IsAssignableFrom(registration.representedType))
            return null;
        return Serialization.deserialize_untyped(serializedInspectionValue, registration.representedType, false, stringLibrary) as SimulationInspectionValue;
    }
}
