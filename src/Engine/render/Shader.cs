using System.Globalization;

namespace Engine;

/// <summary>How a pass mixes its colour with what is already drawn.</summary>
public enum ShaderBlend
{
    Off,
    /// <summary>Source alpha over the destination.</summary>
    Alpha,
    /// <summary>Source colour times its alpha added to the destination.</summary>
    Additive,
}

/// <summary>Which faces a pass leaves out.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}

/// <summary>When a fragment passes the depth test.</summary>
public enum ShaderDepthTest
{
    LessEqual,
    Less,
    Always,
}

/// <summary>The ways of drawing the back-ends know without GLSL of their own.</summary>
public enum BuiltinShader
{
    /// <summary>Not built in: the passes carry their own GLSL.</summary>
    None,
    /// <summary>"_Color" × "_MainTex" × vertex colour, lit by ambient and the sun (with its shadow), plus "_EmissionColor", fogged.</summary>
    Standard,
    /// <summary>"_Color" × "_MainTex" × vertex colour without lighting, fogged.</summary>
    Unlit,
    /// <summary>The sky drawn behind everything: "_SkyTint" above, "_HorizonColor", "_GroundColor" below, or "_MainTex" as a panorama.</summary>
    Skybox,
    /// <summary>What a shader that failed to load draws: flat magenta.</summary>
    Placeholder,
}

/// <summary>One drawing pass of a shader: its render state and, for shaders of their own, its GLSL (OpenGL 3.3).</summary>
public sealed class ShaderPass
{
    public ShaderBlend blend { get; init; }
    public bool zWrite { get; init; } = true;
    public ShaderDepthTest zTest { get; init; }
    public CullMode cull { get; init; } = CullMode.Back;

    /// <summary>The vertex stage; null uses the engine's own, which hands on fragPosition, fragNormal, fragTexCoord and fragColor.</summary>
    public string? vertexSource { get; init; }

    /// <summary>The fragment stage; null for a built-in shader.</summary>
    public string? fragmentSource { get; init; }

    /// <summary>The define under which a vertex stage of its own takes a batch's vertices (see <see cref="takesBatches"/>).</summary>
    public const string batchedDefine = "ENGINE_BATCHED";

    bool? batchable;

    /// <summary>
    /// Whether the vertex stage can draw meshes gathered in one batch: under <see cref="batchedDefine"/> it reads the
    /// vertices already in world space (the model and normal matrices are the identity), and what it wants of the
    /// mesh's own frame from "vertexTangent" (xyz: the position times the transform's scale, w: the normal's x) and
    /// "vertexTexCoord2" (the normal's y and z).
    /// </summary>
    internal bool takesBatches => batchable ??= vertexSource?.Contains(batchedDefine, StringComparison.Ordinal) == true;

    /// <summary>
    /// The fragment stage takes the engine's surface light, as the built-in shaders do: the world position "fragPosition" and the
    /// lighting uniforms are declared for it, with the functions lit(albedo, normal) and fogged(color).
    /// </summary>
    public bool lighting { get; init; }
}

/// <summary>
/// A way of drawing: one or more passes with their render state and a default render queue. Built-in shaders are
/// found by name (<see cref="Find"/>); shaders of their own are ".shader" assets whose passes carry GLSL, with the
/// keywords they declare turned into defines. Global properties and keywords set here reach every shader.
/// </summary>
public sealed class Shader
{
    /// <summary>The queue from which materials draw as transparent: after the opaque ones, back to front.</summary>
    public const int transparentQueue = 3000;

    static readonly Dictionary<string, Shader> known = new();
    static readonly Dictionary<string, Shader> loadedByName = new(StringComparer.Ordinal);

    Shader(string name, BuiltinShader builtin, int renderQueue, IReadOnlyList<ShaderPass> passes, IReadOnlyList<string> keywords, string? path)
    {
        this.name = name;
        this.builtin = builtin;
        this.renderQueue = renderQueue;
        this.passes = passes;
        this.keywords = keywords;
        this.path = path;
    }

    public string name { get; }

    /// <summary>Which built-in way of drawing this is, or <see cref="BuiltinShader.None"/> for GLSL of its own.</summary>
    public BuiltinShader builtin { get; }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int renderQueue { get; }

    public IReadOnlyList<ShaderPass> passes { get; }

    /// <summary>The keywords the passes are compiled for: each one enabled (on the material or globally) is a define.</summary>
    public IReadOnlyList<string> keywords { get; }

    /// <summary>The asset it was read from; null for built-in shaders.</summary>
    public string? path { get; }

    /// <summary>False for the placeholder of a shader that could not be loaded.</summary>
    public bool isSupported => builtin != BuiltinShader.Placeholder;

    /// <summary>Drawn without lighting.</summary>
    public bool isUnlit => builtin != BuiltinShader.Standard;

    /// <summary>
    /// The shader of that name, one instance per name: a loaded ".shader" asset of that name, else a built-in one
    /// chosen by the name: "Skybox..." the sky, names with "Additive" additive and unlit, with "Transparent",
    /// "Alpha" or "Fade" alpha-blended, with "Unlit" unlit, anything else <see cref="BuiltinShader.Standard"/>.
    /// Blended ones draw in the transparent queue without writing depth.
    /// </summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (known)
        {
            if (loadedByName.TryGetValue(name, out Shader? loaded)) return loaded;
            if (!known.TryGetValue(name, out Shader? shader)) known[name] = shader = builtinNamed(name);
            return shader;
        }
    }

    static Shader builtinNamed(string name)
    {
        bool has(string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (name.StartsWith("Skybox", StringComparison.OrdinalIgnoreCase))
            return new Shader(name, BuiltinShader.Skybox, 1000, [new ShaderPass { zWrite = false, cull = CullMode.Off }], [], null);
        ShaderBlend blend = has("Additive") ? ShaderBlend.Additive : has("Transparent") || has("Alpha") || has("Fade") ? ShaderBlend.Alpha : ShaderBlend.Off;
        BuiltinShader kind = has("Unlit") || blend == ShaderBlend.Additive ? BuiltinShader.Unlit : BuiltinShader.Standard;
        var pass = new ShaderPass { blend = blend, zWrite = blend == ShaderBlend.Off };
        return new Shader(name, kind, blend == ShaderBlend.Off ? 2000 : transparentQueue, [pass], [], null);
    }

    public static Shader standard => Find("Standard");

    /// <summary>What a shader asset that failed to load stands for: flat magenta, so the gap shows on screen.</summary>
    public static Shader placeholderFor(string path) =>
        new("placeholder:" + path, BuiltinShader.Placeholder, 2000, [new ShaderPass()], [], path);

    /// <summary>A shader of its own read from an asset; later <see cref="Find"/> calls by its name give it.</summary>
    internal static Shader fromAsset(string name, int renderQueue, IReadOnlyList<ShaderPass> passes, IReadOnlyList<string> keywords, string path)
    {
        var shader = new Shader(name, BuiltinShader.None, renderQueue, passes, keywords, path);
        lock (known) loadedByName[name] = shader;
        return shader;
    }

    // ----- property ids -----

    static readonly Dictionary<string, int> propertyIds = new();
    static readonly List<string> propertyNames = new();

    /// <summary>A number standing for a property name, the same for the life of the process.</summary>
    public static int PropertyToID(string name)
    {
        lock (propertyIds)
        {
            if (!propertyIds.TryGetValue(name, out int id))
            {
                propertyNames.Add(name);
                propertyIds[name] = id = propertyNames.Count;
            }

            return id;
        }
    }

    /// <summary>The name an id stands for; an id never handed out fails.</summary>
    internal static string propertyName(int id)
    {
        lock (propertyIds)
        {
            if (id < 1 || id > propertyNames.Count) throw new ArgumentOutOfRangeException(nameof(id), string.Create(CultureInfo.InvariantCulture, $"No shader property has the id {id}"));
            return propertyNames[id - 1];
        }
    }

    // ----- globals -----

    /// <summary>The values every shader reads, set by the frames of one world and the worlds its frames step with it.</summary>
    sealed class Globals
    {
        public readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
        public readonly HashSet<string> keywords = new(StringComparer.Ordinal);
        /// <summary>Moves on whenever a value is set or removed.</summary>
        public int version;
    }

    // As the frame's draw lists: the world whose code runs the frames owns them.
    static Globals globals => GameWorld.outermost.part<Globals>();
    static Dictionary<string, float> globalFloats => globals.floats;
    static Dictionary<string, Vector4> globalVectors => globals.vectors;
    static Dictionary<string, Matrix4x4> globalMatrices => globals.matrices;
    static Dictionary<string, Texture?> globalTextures => globals.textures;
    static HashSet<string> globalKeywords => globals.keywords;

    public static void SetGlobalFloat(string name, float value)
    {
        Globals g = globals;
        (g.floats[name], g.version) = (value, g.version + 1);
    }

    public static void SetGlobalFloat(int propertyId, float value) => SetGlobalFloat(propertyName(propertyId), value);
    public static float GetGlobalFloat(string name) => globalFloats.GetValueOrDefault(name);
    public static float GetGlobalFloat(int propertyId) => GetGlobalFloat(propertyName(propertyId));

    /// <summary>Sets a vector every shader can read.</summary>
    public static void SetGlobalVector(string name, Vector4 value)
    {
        Globals g = globals;
        (g.vectors[name], g.version) = (value, g.version + 1);
    }

    public static void SetGlobalVector(int propertyId, Vector4 value) => SetGlobalVector(propertyName(propertyId), value);

    /// <summary>A global vector; zero when it was never set.</summary>
    public static Vector4 GetGlobalVector(string name) => globalVectors.GetValueOrDefault(name);
    public static Vector4 GetGlobalVector(int propertyId) => GetGlobalVector(propertyName(propertyId));

    /// <summary>A colour is a global vector (r, g, b, a).</summary>
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.r, value.g, value.b, value.a));
    public static void SetGlobalColor(int propertyId, Color value) => SetGlobalColor(propertyName(propertyId), value);
    public static Color GetGlobalColor(string name)
    {
        Vector4 v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static void SetGlobalMatrix(string name, Matrix4x4 value)
    {
        Globals g = globals;
        (g.matrices[name], g.version) = (value, g.version + 1);
    }

    public static void SetGlobalMatrix(int propertyId, Matrix4x4 value) => SetGlobalMatrix(propertyName(propertyId), value);

    /// <summary>A global matrix; identity when it was never set.</summary>
    public static Matrix4x4 GetGlobalMatrix(string name) => globalMatrices.GetValueOrDefault(name, Matrix4x4.Identity);
    public static Matrix4x4 GetGlobalMatrix(int propertyId) => GetGlobalMatrix(propertyName(propertyId));

    public static void SetGlobalTexture(string name, Texture? value)
    {
        Globals g = globals;
        (g.textures[name], g.version) = (value, g.version + 1);
    }

    public static void SetGlobalTexture(int propertyId, Texture? value) => SetGlobalTexture(propertyName(propertyId), value);
    public static Texture? GetGlobalTexture(string name) => globalTextures.GetValueOrDefault(name);
    public static Texture? GetGlobalTexture(int propertyId) => GetGlobalTexture(propertyName(propertyId));

    /// <summary>Forgets a global texture, as if it had never been set.</summary>
    internal static void removeGlobalTexture(string name)
    {
        Globals g = globals;
        if (g.textures.Remove(name)) g.version++;
    }

    /// <summary>Moves on whenever a global value is set or removed (see <see cref="Material.version"/>).</summary>
    internal static int globalsVersion => globals.version;

    /// <summary>Turns a keyword on for every shader that declares it.</summary>
    public static void EnableKeyword(string keyword) => globalKeywords.Add(keyword);
    public static void DisableKeyword(string keyword) => globalKeywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    // Concrete types, so that drawing enumerates them without allocating.
    internal static Dictionary<string, float> globalFloatValues => globalFloats;
    internal static Dictionary<string, Vector4> globalVectorValues => globalVectors;
    internal static Dictionary<string, Matrix4x4> globalMatrixValues => globalMatrices;
    internal static Dictionary<string, Texture?> globalTextureValues => globalTextures;
    internal static HashSet<string> globalKeywordSet => globalKeywords;

    /// <summary>The most keywords a shader may declare: a draw's variant is a bit per keyword.</summary>
    public const int maxKeywords = 32;

    /// <summary>The bits of the declared keywords that a material or the globals enable.</summary>
    internal int keywordMask(Material material)
    {
        int mask = 0;
        HashSet<string> enabled = globalKeywords;
        for (int i = 0; i < keywords.Count; i++)
        {
            if (material.IsKeywordEnabled(keywords[i]) || enabled.Contains(keywords[i])) mask |= 1 << i;
        }

        return mask;
    }

    /// <summary>Back to no globals and no shaders read from assets (the asset store forgets them too).</summary>
    internal static void resetGlobals()
    {
        Globals values = globals;
        values.floats.Clear();
        values.vectors.Clear();
        values.matrices.Clear();
        values.textures.Clear();
        values.keywords.Clear();
        lock (known) loadedByName.Clear();
    }

    public override string ToString() => name;
}
