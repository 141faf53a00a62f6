/*
 * Holds shader property overrides in four dictionaries, one per value type, each keyed by property
 * name. The setters that take an integer id turn it into a name first, so a value set either way
 * lands in the same entry. Reading a property that was not set yields a default instead of
 * failing. Internal code compares two blocks by the names they set and copies one block's entries
 * into another.
 */
namespace Engine;

/// <summary>
/// Property values one renderer draws with over those of its materials, without copying the materials.
/// A renderer takes a copy of the block when it is set.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    /// <summary>
    /// A null texture is stored as an entry, so it counts in isEmpty and setsTheSameAs, while
    /// GetTexture returns null for it just as for a name never set.
    /// </summary>
    internal readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public bool isEmpty => colors.Count == 0 && floats.Count == 0 && vectors.Count == 0 && textures.Count == 0;

    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetColor(int propertyId, Color value) => SetColor(Shader.propertyName(propertyId), value);
    public Color GetColor(string name) => colors.GetValueOrDefault(name, Color.clear);
    /// <summary>
    /// Tells an unset colour from one set to Color.clear, which GetColor cannot do.
    /// </summary>
    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);
    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetFloat(int propertyId, float value) => SetFloat(Shader.propertyName(propertyId), value);
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetVector(int propertyId, Vector4 value) => SetVector(Shader.propertyName(propertyId), value);
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value) => textures[name] = value;
    public void SetTexture(int propertyId, Texture? value) => SetTexture(Shader.propertyName(propertyId), value);
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Whether this block sets exactly the properties <paramref name="other"/> sets (whatever their values).</summary>
    internal bool setsTheSameAs(MaterialPropertyBlock other) =>
        ReferenceEquals(this, other) || (sameKeys(colors, other.colors) && sameKeys(floats, other.floats)
            && sameKeys(vectors, other.vectors) && sameKeys(textures, other.textures));

    static bool sameKeys<T>(Dictionary<string, T> a, Dictionary<string, T> b)
    {
        // With equal counts and unique keys, finding each key of a in b proves the sets equal: {x,
        // y} against {x, z} fails at y.
        if (a.Count != b.Count) return false;
        foreach (string key in a.Keys)
        {
            if (!b.ContainsKey(key)) return false;
        }

        return true;
    }

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
        vectors.Clear();
        textures.Clear();
    }

    internal void copyFrom(MaterialPropertyBlock source)
    {
        // Clearing first drops names the source lacks. The source must be another block, as this
        // one is empty before the loops read. Textures are copied as references.
        Clear();
        foreach (var pair in source.colors) colors[pair.Key] = pair.Value;
        foreach (var pair in source.floats) floats[pair.Key] = pair.Value;
        foreach (var pair in source.vectors) vectors[pair.Key] = pair.Value;
        foreach (var pair in source.textures) textures[pair.Key] = pair.Value;
    }
}
