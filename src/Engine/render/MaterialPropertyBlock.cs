namespace Engine;

/// <summary>
/// Per-draw property values laid over a material's own (a colour per debug shape, say) without copying the
/// material. Values are kept by property name.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, Color> colorValues = new();
    readonly Dictionary<string, float> floatValues = new();
    readonly Dictionary<string, Vector4> vectorValues = new();
    readonly Dictionary<string, Texture2D?> textureValues = new();

    public bool isEmpty => colorValues.Count == 0 && floatValues.Count == 0 && vectorValues.Count == 0 && textureValues.Count == 0;

    public void SetColor(string propertyName, Color value) => colorValues[propertyName] = value;

    public void SetFloat(string propertyName, float value) => floatValues[propertyName] = value;

    public void SetVector(string propertyName, Vector4 value) => vectorValues[propertyName] = value;

    public void SetTexture(string propertyName, Texture2D? value) => textureValues[propertyName] = value;

    public bool TryGetColor(string propertyName, out Color value) => colorValues.TryGetValue(propertyName, out value);

    public Color GetColor(string propertyName) => colorValues.GetValueOrDefault(propertyName, Color.clear);

    public float GetFloat(string propertyName) => floatValues.GetValueOrDefault(propertyName);

    public Vector4 GetVector(string propertyName) => vectorValues.GetValueOrDefault(propertyName);

    public Texture2D? GetTexture(string propertyName) => textureValues.GetValueOrDefault(propertyName);

    public void Clear()
    {
        colorValues.Clear();
        floatValues.Clear();
        vectorValues.Clear();
        textureValues.Clear();
    }
}
