namespace Engine;

/// <summary>
/// Marks a static that is shared by every match in the process on purpose: a cache of data that never changes once
/// loaded, a handle on a native library, a counter the process as a whole keeps. Everything else a match changes
/// belongs to its world, so that two matches in one process and tests running side by side never see each other's
/// state. The build refuses any other mutable static in the game's assemblies.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class ProcessWideAttribute(string why) : Attribute
{
    /// <summary>Why the state is shared by the whole process rather than kept per world.</summary>
    public string why { get; } = why;
}
