namespace Engine;

/// <summary>
/// How a renderer draws: a shader, a main colour, named colour, number, vector and texture properties, and the
/// keywords that pick the shader's variant. Properties a shader reads that the material does not hold come from
/// the globals of <see cref="Shader"/>.
/// </summary>
public sealed class Material : EngineObject
{
    public const string colorProperty = "_Color";
    public const string mainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> colorValues = new();
    readonly Dictionary<string, float> floatValues = new();
    readonly Dictionary<string, Vector4> vectorValues = new();
    readonly Dictionary<string, Texture?> textureValues = new();
    readonly Dictionary<string, Matrix4x4> matrixValues = new();
    readonly SortedSet<string> enabledKeywords = new(StringComparer.Ordinal);
    int? ownRenderQueue;

    public Material(Shader shader)
    {
        this.shader = shader;
        name = shader.name;
    }

    public Material(Color color) : this(Shader.standard)
    {
        this.color = color;
    }

    /// <summary>A copy of another material's shader, properties and keywords.</summary>
    public Material(Material source) : this(source.shader)
    {
        name = source.name;
        color = source.color;
        ownRenderQueue = source.ownRenderQueue;
        foreach (KeyValuePair<string, Color> pair in source.colorValues) colorValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, float> pair in source.floatValues) floatValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, Vector4> pair in source.vectorValues) vectorValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, Texture?> pair in source.textureValues) textureValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, Matrix4x4> pair in source.matrixValues) matrixValues[pair.Key] = pair.Value;
        enabledKeywords.UnionWith(source.enabledKeywords);
    }

    public Shader shader
    {
        get => ownShader;
        set => (ownShader, version) = (value, version + 1);
    }

    Shader ownShader = null!;

    /// <summary>The main colour (the "_Color" property).</summary>
    public Color color
    {
        get => ownColor;
        set => (ownColor, version) = (value, version + 1);
    }

    Color ownColor = Color.white;

    /// <summary>
    /// Moves on whenever the shader or a property is set, so that a renderer that uploaded this material's values
    /// can tell that they still stand without comparing them.
    /// </summary>
    internal int version { get; private set; }

    /// <summary>
    /// Drawing order among materials: higher draws later; from <see cref="Shader.transparentQueue"/> on, back to front.
    /// The shader's queue unless set; setting -1 goes back to the shader's.
    /// </summary>
    public int renderQueue
    {
        get => ownRenderQueue ?? shader.renderQueue;
        set => ownRenderQueue = value < 0 ? null : value;
    }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(mainTextureProperty);
        set => SetTexture(mainTextureProperty, value);
    }

    public bool HasProperty(string propertyName) =>
        propertyName == colorProperty || colorValues.ContainsKey(propertyName) || floatValues.ContainsKey(propertyName)
        || vectorValues.ContainsKey(propertyName) || textureValues.ContainsKey(propertyName);

    public bool HasProperty(int propertyId) => HasProperty(Shader.propertyName(propertyId));

    public void SetColor(string propertyName, Color value)
    {
        if (propertyName == colorProperty) color = value;
        else (colorValues[propertyName], version) = (value, version + 1);
    }

    public void SetColor(int propertyId, Color value) => SetColor(Shader.propertyName(propertyId), value);

    public Color GetColor(string propertyName) =>
        propertyName == colorProperty ? color : colorValues.GetValueOrDefault(propertyName, Color.clear);

    public Color GetColor(int propertyId) => GetColor(Shader.propertyName(propertyId));

    public void SetFloat(string propertyName, float value) => (floatValues[propertyName], version) = (value, version + 1);

    public void SetFloat(int propertyId, float value) => SetFloat(Shader.propertyName(propertyId), value);

    public float GetFloat(string propertyName) => floatValues.GetValueOrDefault(propertyName);

    public float GetFloat(int propertyId) => GetFloat(Shader.propertyName(propertyId));

    public void SetVector(string propertyName, Vector4 value) => (vectorValues[propertyName], version) = (value, version + 1);

    public void SetVector(int propertyId, Vector4 value) => SetVector(Shader.propertyName(propertyId), value);

    public Vector4 GetVector(string propertyName) => vectorValues.GetValueOrDefault(propertyName);

    public Vector4 GetVector(int propertyId) => GetVector(Shader.propertyName(propertyId));

    /// <summary>A matrix property, such as the pose of a volume the shader draws; identity when never set.</summary>
    public void SetMatrix(string propertyName, Matrix4x4 value) => (matrixValues[propertyName], version) = (value, version + 1);

    public void SetMatrix(int propertyId, Matrix4x4 value) => SetMatrix(Shader.propertyName(propertyId), value);

    public Matrix4x4 GetMatrix(string propertyName) => matrixValues.GetValueOrDefault(propertyName, Matrix4x4.Identity);

    public Matrix4x4 GetMatrix(int propertyId) => GetMatrix(Shader.propertyName(propertyId));

    public void SetTexture(string propertyName, Texture? value) => (textureValues[propertyName], version) = (value, version + 1);

    public void SetTexture(int propertyId, Texture? value) => SetTexture(Shader.propertyName(propertyId), value);

    public Texture? GetTexture(string propertyName) => textureValues.GetValueOrDefault(propertyName);

    public Texture? GetTexture(int propertyId) => GetTexture(Shader.propertyName(propertyId));

    /// <summary>A texture's tiling: the x and y of its "NAME_ST" vector (one when never set).</summary>
    public void SetTextureScale(string propertyName, Vector2 scale)
    {
        Vector4 st = textureTransform(propertyName);
        SetVector(propertyName + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>A texture's offset: the z and w of its "NAME_ST" vector.</summary>
    public void SetTextureOffset(string propertyName, Vector2 offset)
    {
        Vector4 st = textureTransform(propertyName);
        SetVector(propertyName + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string propertyName)
    {
        Vector4 st = textureTransform(propertyName);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string propertyName)
    {
        Vector4 st = textureTransform(propertyName);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>Scale in x, y and offset in z, w of a texture's coordinates.</summary>
    internal Vector4 textureTransform(string propertyName) =>
        vectorValues.TryGetValue(propertyName == mainTextureProperty ? mainTextureTransformProperty : propertyName + "_ST", out Vector4 st) ? st : new Vector4(1f, 1f, 0f, 0f);

    /// <summary>The main texture's scale and offset vector, named once: every draw reads it.</summary>
    internal const string mainTextureTransformProperty = mainTextureProperty + "_ST";

    // ----- keywords -----

    public void EnableKeyword(string keyword) => enabledKeywords.Add(keyword);

    public void DisableKeyword(string keyword) => enabledKeywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => enabledKeywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted; setting replaces them all.</summary>
    public string[] shaderKeywords
    {
        get => enabledKeywords.ToArray();
        set
        {
            enabledKeywords.Clear();
            enabledKeywords.UnionWith(value ?? []);
        }
    }

    // Concrete types, so that drawing enumerates them without allocating.
    internal Dictionary<string, Color> colors => colorValues;
    internal Dictionary<string, float> floats => floatValues;
    internal Dictionary<string, Vector4> vectors => vectorValues;
    internal Dictionary<string, Texture?> textures => textureValues;
    internal SortedSet<string> keywords => enabledKeywords;
}
