namespace Engine;

/// <summary>Names a way of drawing; our back-ends draw every shader as lit (or unlit) colour.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> known = new();

    Shader(string name) => this.name = name;

    public string name { get; }

    /// <summary>The shader of that name (one instance per name).</summary>
    public static Shader Find(string name)
    {
        lock (known)
        {
            if (!known.TryGetValue(name, out Shader? shader)) known[name] = shader = new Shader(name);
            return shader;
        }
    }

    /// <summary>Drawn without lighting.</summary>
    public bool isUnlit => name.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

    public static Shader standard => Find("Standard");

    static readonly Dictionary<string, int> propertyIds = new();
    static readonly Dictionary<int, Vector4> globalVectors = new();

    /// <summary>A number standing for a property name, the same for the life of the process.</summary>
    public static int PropertyToID(string name)
    {
        lock (propertyIds)
        {
            if (!propertyIds.TryGetValue(name, out int id)) propertyIds[name] = id = propertyIds.Count + 1;
            return id;
        }
    }

    /// <summary>Sets a vector every shader can read.</summary>
    public static void SetGlobalVector(int propertyId, Vector4 value) => globalVectors[propertyId] = value;

    /// <summary>A global vector; zero when it was never set.</summary>
    public static Vector4 GetGlobalVector(int propertyId) => globalVectors.GetValueOrDefault(propertyId);

    internal static void resetGlobals() => globalVectors.Clear();

    public override string ToString() => name;
}

/// <summary>How a renderer draws: a shader, a main colour, and named colour and number properties.</summary>
public sealed class Material : EngineObject
{
    public const string colorProperty = "_Color";

    readonly Dictionary<string, Color> colorValues = new();
    readonly Dictionary<string, float> floatValues = new();
    readonly Dictionary<string, Vector4> vectorValues = new();
    readonly Dictionary<string, Texture2D?> textureValues = new();

    public Material(Shader shader)
    {
        this.shader = shader;
        name = shader.name;
    }

    public Material(Color color) : this(Shader.standard)
    {
        this.color = color;
    }

    /// <summary>A copy of another material's shader and properties.</summary>
    public Material(Material source) : this(source.shader)
    {
        name = source.name;
        color = source.color;
        renderQueue = source.renderQueue;
        foreach (KeyValuePair<string, Color> pair in source.colorValues) colorValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, float> pair in source.floatValues) floatValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, Vector4> pair in source.vectorValues) vectorValues[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, Texture2D?> pair in source.textureValues) textureValues[pair.Key] = pair.Value;
    }

    public Shader shader { get; set; }

    /// <summary>The main colour (the "_Color" property).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Drawing order among materials: higher draws later (transparent ones from 3000).</summary>
    public int renderQueue { get; set; } = 2000;

    public bool HasProperty(string propertyName) =>
        propertyName == colorProperty || colorValues.ContainsKey(propertyName) || floatValues.ContainsKey(propertyName)
        || vectorValues.ContainsKey(propertyName) || textureValues.ContainsKey(propertyName);

    public void SetColor(string propertyName, Color value)
    {
        if (propertyName == colorProperty) color = value;
        else colorValues[propertyName] = value;
    }

    public Color GetColor(string propertyName) =>
        propertyName == colorProperty ? color : colorValues.GetValueOrDefault(propertyName, Color.clear);

    public void SetFloat(string propertyName, float value) => floatValues[propertyName] = value;

    public float GetFloat(string propertyName) => floatValues.GetValueOrDefault(propertyName);

    public void SetVector(string propertyName, Vector4 value) => vectorValues[propertyName] = value;

    public Vector4 GetVector(string propertyName) => vectorValues.GetValueOrDefault(propertyName);

    public void SetTexture(string propertyName, Texture2D? value) => textureValues[propertyName] = value;

    public Texture2D? GetTexture(string propertyName) => textureValues.GetValueOrDefault(propertyName);
}
