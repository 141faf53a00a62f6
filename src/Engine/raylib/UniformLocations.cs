namespace Engine;

/// <summary>
/// A program's uniform locations by name, each asked of the GL once. A name is found first by the string object itself:
/// the names a frame hands a program are the same objects frame after frame (the materials' and the globals' property
/// keys, the engine's own constants), so a name's text is hashed and compared only the first time its object comes.
/// Names made afresh at every call would fill the map of objects without end: past <see cref="mostNameObjects"/> they are
/// found by their text alone.
/// </summary>
internal sealed class UniformLocations(Func<string, int> lookUp)
{
    /// <summary>How many name objects are kept; more names than a program has uniforms, and more than a frame passes it.</summary>
    internal const int mostNameObjects = 512;

    readonly Dictionary<string, int> byText = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> byObject = new(ReferenceEqualityComparer.Instance);

    /// <summary>The location of the uniform <paramref name="name"/> names (-1 for none), whichever string object holds it.</summary>
    public int of(string name)
    {
        if (byObject.TryGetValue(name, out int location)) return location;
        if (!byText.TryGetValue(name, out location)) byText[name] = location = lookUp(name);
        if (byObject.Count < mostNameObjects) byObject[name] = location;
        return location;
    }

    /// <summary>How many name objects are kept (for tests).</summary>
    internal int nameObjectCount => byObject.Count;
}
