/*
 * Keeps shader settings as loose name-to-value pairs, with a separate dictionary for each of four
 * value types. Setters add or overwrite an entry without checking the name against the shader, and
 * getters answer a missing name with a default instead of failing. The main colour and texture are
 * ordinary entries under fixed names, so the shorthand properties and the by-name calls see the
 * same values.
 */
namespace Engine;

/// <summary>
/// A named set of shader settings. The UI toolkit stores it on graphics and carries its main colour and texture;
/// the other properties are kept for the renderers that understand them.
/// </summary>
public class Material : EngineObject
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Color> colors = new();
    /// <summary>
    /// Setting null still stores an entry, so HasProperty then answers true.
    /// </summary>
    readonly Dictionary<string, Texture2D?> textures = new();

    public string shaderName { get; }

    public Material(string shaderName)
    {
        this.shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        name = shaderName;
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        // The copy fills its own dictionaries, so later sets on one material leave the other
        // alone; the Texture2D objects themselves are shared.
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || vectors.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.GetValueOrDefault(property);
    public void SetVector(string property, Vector4 value) => vectors[property] = value;
    public Vector4 GetVector(string property) => vectors.GetValueOrDefault(property);
    public void SetColor(string property, Color value) => colors[property] = value;
    /// <summary>
    /// An unset colour reads as white, while the other getters give 0, a zero vector or null.
    /// </summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out Color c) ? c : Color.white;
    public void SetTexture(string property, Texture2D? value) => textures[property] = value;
    public Texture2D? GetTexture(string property) => textures.GetValueOrDefault(property);
}
