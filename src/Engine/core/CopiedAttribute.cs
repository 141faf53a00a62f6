namespace Engine;

/// <summary>How a marked member reaches an instantiated copy.</summary>
public enum CopyMode
{
    /// <summary>The value itself: value types as they are, objects by reference, and engine objects of the copied
    /// tree mapped to their copies.</summary>
    Value,

    /// <summary>The public fields and read-write properties of the object are copied into the copy's own object (a module or settings object
    /// every instance makes for itself), so the two never share it.</summary>
    Members,

    /// <summary>A new list of each element's own copy (elements implement <see cref="IDeepCopied"/>).</summary>
    Elements,
}

/// <summary>
/// Marks a field or property of a component whose value an instantiated copy takes. What is not marked is
/// runtime state (caches, registrations, physics bodies, play state of the moment) that every copy builds for
/// itself. A marked property is read from the original and written through its setter.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CopiedAttribute(CopyMode mode = CopyMode.Value) : Attribute
{
    public CopyMode mode { get; } = mode;
}

/// <summary>A value held in a component's list that makes its own copy for an instantiated tree.</summary>
public interface IDeepCopied
{
    object copyFor(CopyContext context);
}
