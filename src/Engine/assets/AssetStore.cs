namespace Engine;

/// <summary>
/// Assets found by relative path: templates (.prefab, JSON node trees), textures and sprites (.png), materials
/// (.mat, JSON), shaders (.shader, JSON with GLSL), physics materials (.physicMaterial, JSON), audio clips (.wav) and fonts (.ttf, or a
/// JSON description of the faces a font draws with) under the content root, or made by generators registered
/// in code. Every path is resolved inside the content root only: "..", absolute paths and drive letters are
/// refused. An unknown path gives a visible placeholder and one warning per path, or fails when
/// <see cref="strict"/> is set (tests). A material or shader file that cannot be read is logged once per path and
/// its placeholder drawn instead (a broken look must not stop the frame); other damaged files fail. Loaded assets
/// are cached per path and kind, one cache for the process: worlds stepped on threads of their own load through
/// it one at a time.
/// </summary>
public static class AssetStore
{
    static readonly Dictionary<(string path, Type type), object> cache = new();
    static readonly Dictionary<string, Func<Type, object>> generators = new(StringComparer.Ordinal);
    static readonly HashSet<string> warnedPaths = new(StringComparer.Ordinal);
    [ProcessWide("assets are loaded once for the process, from one content folder, and shared by every world")]
    static string? _contentRoot;

    [ProcessWide("assets are loaded once for the process, from one content folder, and shared by every world")]
    static int _cacheVersion;

    /// <summary>
    /// Changes whenever a cached answer may change: a new content root, a generator registered (again) or a reset. A
    /// caller that keeps an answer of <see cref="load(string, Type)"/> may use it while this reads as it did then.
    /// </summary>
    public static int cacheVersion => Volatile.Read(ref _cacheVersion);

    /// <summary>When set, a path that names no asset fails instead of giving a placeholder.</summary>
    [ProcessWide("assets are loaded once for the process, from one content folder, and shared by every world")]
    public static bool strict { get; set; }

    /// <summary>
    /// The folder the paths are relative to: by default the nearest "content" folder at or above the
    /// executable's folder (tests and tools run from build folders inside the repository).
    /// </summary>
    public static string contentRoot
    {
        get => _contentRoot ??= findContentRoot();
        set
        {
            _contentRoot = Path.GetFullPath(value);
            cache.Clear();
            warnedPaths.Clear();
            Interlocked.Increment(ref _cacheVersion);
        }
    }

    /// <summary>Makes the asset at <paramref name="path"/> in code: <paramref name="make"/> receives the kind asked for.</summary>
    public static void registerGenerator(string path, Func<Type, object> make)
    {
        checkRelative(path);
        // Worlds load on several threads: the generators change under the cache's lock, as the cache does.
        lock (cache)
        {
            generators[path] = make;
            foreach (var key in cache.Keys.Where(k => k.path == path).ToList()) cache.Remove(key);
            Interlocked.Increment(ref _cacheVersion);
        }
    }

    /// <summary>Whether a file or generator answers the path (a refused path fails).</summary>
    public static bool exists(string path)
    {
        lock (cache)
        {
            if (generators.ContainsKey(path)) return true;
        }

        return File.Exists(resolvePath(path));
    }

    public static T load<T>(string path) where T : class => (T)load(path, typeof(T));

    /// <summary>
    /// The asset of kind <paramref name="type"/> (or derived; <see cref="object"/> picks the kind by the file's
    /// extension) at <paramref name="path"/>. Unknown paths: see the class summary. Damaged files fail.
    /// </summary>
    public static object load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Held across the whole read: a template reads the templates it names through here on the same thread.
        lock (cache) return loadLocked(path, type);
    }

    static object loadLocked(string path, Type type)
    {
        // A cached asset's path was resolved inside the current root when it was loaded (a new root empties the cache),
        // so a hit needs no second resolution: each resolution makes the joined path, the root's and the path's pieces.
        if (cache.TryGetValue((path, type), out object? cached) && !(cached is EngineObject { isDestroyed: true })) return cached;
        string file = resolvePath(path);
        object asset;
        if (generators.TryGetValue(path, out Func<Type, object>? make))
        {
            asset = make(type);
            if (!type.IsInstanceOfType(asset))
                throw new InvalidDataException("AssetStore: the generator of '" + path + "' made a " + asset.GetType().Name + ", not a " + type.Name);
        }
        else if (File.Exists(file))
        {
            try
            {
                asset = readFile(path, file, type);
            }
            catch (Exception e) when (!strict && (type == typeof(Material) || type == typeof(Shader)) && e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                if (warnedPaths.Add(path)) Debug.LogError("AssetStore: cannot read '" + path + "': " + e.Message + "; a placeholder stands in");
                asset = AssetPlaceholders.make(path, type);
            }
        }
        else
        {
            if (strict) throw new FileNotFoundException("AssetStore: no asset at '" + path + "'", path);
            if (warnedPaths.Add(path)) Debug.LogWarning("AssetStore: no asset at '" + path + "'; a placeholder stands in");
            asset = AssetPlaceholders.make(path, type);
        }

        cache[(path, type)] = asset;
        return asset;
    }

    /// <summary>The asset kinds callers may name by their full type name (the Lua loader's calls).</summary>
    static readonly Dictionary<string, Type> kindsByName = new[]
    {
        typeof(GameObject), typeof(Texture2D), typeof(Sprite), typeof(Material), typeof(Shader), typeof(PhysicsMaterial), typeof(AudioClip), typeof(Font),
        typeof(object),
    }.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    /// <summary><see cref="load(string, Type)"/> for a kind named by its full type name, such as "Engine.Texture2D".</summary>
    public static object loadOfKind(string path, string kindName) =>
        load(path, kindsByName.TryGetValue(kindName, out Type? type) ? type : throw new ArgumentException("AssetStore: unknown asset kind: " + kindName, nameof(kindName)));

    /// <summary>
    /// The file a relative asset path names inside the content root. Refuses empty paths, absolute paths, drive
    /// letters, ".." segments and anything else that would leave the root.
    /// </summary>
    public static string resolvePath(string path)
    {
        checkRelative(path);
        string root = contentRoot;
        string full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/')));
        string rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal)) throw refused(path);
        return full;
    }

    static void checkRelative(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string p = path.Replace('\\', '/');
        if (p.Length == 0 || p[0] == '/' || startsWithDriveLetter(p) || p.Contains('\0', StringComparison.Ordinal) || p.Split('/').Contains(".."))
            throw refused(path);
    }

    static ArgumentException refused(string path) =>
        new("AssetStore: asset path refused, it must stay inside the content root: '" + path + "'", nameof(path));

    // A plain test rather than a pattern: a match server host resolves asset paths but has no other use for the
    // regular-expression library, which would stay loaded for the whole match.
    static bool startsWithDriveLetter(string path) => path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':';

    static object readFile(string path, string file, Type type)
    {
        string extension = Path.GetExtension(file).ToLowerInvariant();
        if (type == typeof(object)) type = kindOf(extension) ?? throw new InvalidDataException("AssetStore: unknown kind of asset: '" + path + "'");
        if (type == typeof(GameObject)) return TemplateReader.read(File.ReadAllBytes(file), path);
        if (type == typeof(Texture2D)) return contentTexture(Texture2D.LoadFromBytes(File.ReadAllBytes(file), path));
        if (type == typeof(Sprite))
        {
            Sprite sprite = Sprite.Create(load<Texture2D>(path));
            sprite.name = path;
            return sprite;
        }
        if (type == typeof(Material)) return TemplateReader.readMaterial(File.ReadAllBytes(file), path);
        if (type == typeof(Shader)) return TemplateReader.readShader(File.ReadAllBytes(file), path);
        if (type == typeof(PhysicsMaterial)) return TemplateReader.readPhysicsMaterial(File.ReadAllBytes(file), path);
        if (type == typeof(AudioClip)) return WavDecoder.decode(File.ReadAllBytes(file), path);
        if (type == typeof(Font)) return extension == ".ttf" ? new Font(Path.GetFileNameWithoutExtension(file), file) : readFontFaces(path, file);
        throw new InvalidDataException("AssetStore: '" + path + "' cannot be read as a " + type.Name);
    }

    /// <summary>
    /// A font named by the faces it draws with: { "face": "DejaVuSans.ttf", "boldFace": "DejaVuSans-Bold.ttf" }, each a
    /// TrueType file beside the description (the bold face defaults to the regular one). The font takes the description's
    /// file name, so text asks for it by the name the HUD uses.
    /// </summary>
    static Font readFontFaces(string path, string file)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            var root = document.RootElement;
            string folder = Path.GetDirectoryName(path.Replace('\\', '/'))?.Replace('\\', '/') ?? "";
            string face(string name) =>
                root.TryGetProperty(name, out var value) && value.GetString() is { Length: > 0 } faceFile
                    ? resolvePath(folder.Length > 0 ? folder + "/" + faceFile : faceFile)
                    : throw new InvalidDataException("AssetStore: the font '" + path + "' names no " + name);
            string regular = face("face");
            string bold = root.TryGetProperty("boldFace", out _) ? face("boldFace") : regular;
            return new Font(Path.GetFileNameWithoutExtension(file), regular, bold);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException("AssetStore: the font '" + path + "' cannot be read: " + e.Message, e);
        }
    }

    /// <summary>
    /// A texture from the content folder gets mipmaps, sampled between levels too: drawn small, far away or on a
    /// slanted surface, it then shows its average colour instead of shimmering from frame to frame.
    /// </summary>
    static Texture2D contentTexture(Texture2D texture)
    {
        texture.hasMipMaps = true;
        if (texture.filterMode == FilterMode.Bilinear) texture.filterMode = FilterMode.Trilinear;
        return texture;
    }

    static Type? kindOf(string extension) => extension switch
    {
        ".prefab" => typeof(GameObject),
        ".png" or ".jpg" => typeof(Texture2D),
        ".mat" => typeof(Material),
        ".shader" => typeof(Shader),
        ".physicmaterial" => typeof(PhysicsMaterial),
        ".wav" => typeof(AudioClip),
        ".ttf" => typeof(Font),
        _ => null,
    };

    static string findContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return Path.GetFullPath(candidate);
        }
        return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));
    }

    /// <summary>Forgets loaded assets, generators, warnings and strict mode; the content root is found again.</summary>
    internal static void reset()
    {
        cache.Clear();
        generators.Clear();
        warnedPaths.Clear();
        strict = false;
        _contentRoot = null;
        Interlocked.Increment(ref _cacheVersion);
    }
}
