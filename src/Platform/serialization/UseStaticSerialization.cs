namespace Platform;

/// <summary>
/// Makes a class serializable: the serializer generator writes its serializer pair, and the registry files it
/// under <see cref="serializationName"/> (the short type name when absent) and under each previous name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class UseStaticSerialization(
    string? serializationName = null,
    string[]? previousSerializationNames = null,
    short version = 0,
    bool allowDiffSerialization = false) : Attribute
{
    public readonly string? serializationName = serializationName;
    public readonly string[]? previousSerializationNames = previousSerializationNames;
    public readonly short version = version;
    public readonly bool allowDiffSerialization = allowDiffSerialization;
}
