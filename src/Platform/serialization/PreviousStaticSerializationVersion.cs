namespace Platform;

/// <summary>Names an earlier version of a serializable type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = true)]
public sealed class PreviousStaticSerializationVersion(Type versionOfType, short version) : Attribute
{
    public readonly Type versionOfType = versionOfType;
    public readonly short version = version;
}
