namespace Engine;

/// <summary>
/// Used while a tree is instantiated: maps references into the original tree to their copies, so copied
/// components point into their own tree.
/// </summary>
public sealed class CopyContext
{
    readonly Dictionary<EngineObject, EngineObject?> map = new(ReferenceEqualityComparer.Instance);

    internal void add(EngineObject original, EngineObject copy) => map[original] = copy;

    /// <summary>Forgets the copied tree, so that the next copy can use this context again.</summary>
    internal void clear() => map.Clear();

    /// <summary>A component of the copied tree that the copy leaves out: references to it become null, never the original.</summary>
    internal void leaveOut(EngineObject original) => map[original] = null;

    /// <summary>
    /// The copy of <paramref name="obj"/> if it belongs to the copied tree (null when the copy left it out), otherwise
    /// <paramref name="obj"/> itself.
    /// </summary>
    public T? Remap<T>(T? obj) where T : EngineObject
    {
        if (obj == null) return null;
        return map.TryGetValue(obj, out EngineObject? copy) ? (T?)copy : obj;
    }
}
