namespace Engine;

/// <summary>
/// A TrueType font with an optional bold face. Layout measures with the faces' own metrics tables; the raylib
/// back-end rasterizes the same files, so headless layout and the window agree on every width. Italic is drawn
/// as a slanted regular or bold face.
/// </summary>
public sealed class Font
{
    /// <summary>Name of the built-in font that text falls back to; it is served by the shipped DejaVu Sans.</summary>
    public const string builtinFontName = "Arial.ttf";

    const string regularFile = "DejaVuSans.ttf";
    const string boldFile = "DejaVuSans-Bold.ttf";

    [ProcessWide("fonts are loaded once for the process")]
    static Font? builtin;
    [ProcessWide("fonts are loaded once for the process")]
    static string? fontDirectoryOverride;

    public string name { get; }
    public string path { get; }
    public string? boldPath { get; }
    public TrueTypeMetrics metrics { get; }
    public TrueTypeMetrics boldMetrics { get; }

    public Font(string name, string path, string? boldPath = null)
    {
        this.name = name;
        this.path = path;
        this.boldPath = boldPath;
        metrics = TrueTypeMetrics.Load(path);
        boldMetrics = boldPath != null ? TrueTypeMetrics.Load(boldPath) : metrics;
    }

    /// <summary>Loads a font file; a file named X.ttf gets X-Bold.ttf beside it as its bold face when present.</summary>
    public static Font FromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("Font file not found: " + path, path);
        string bold = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-Bold.ttf");
        return new Font(Path.GetFileName(path), path, File.Exists(bold) ? bold : null);
    }

    /// <summary>The metrics of the face a style draws with.</summary>
    public TrueTypeMetrics MetricsFor(bool bold) => bold ? boldMetrics : metrics;

    /// <summary>The file a style draws with.</summary>
    public string PathFor(bool bold) => bold && boldPath != null ? boldPath : path;

    /// <summary>The built-in font by name; only <see cref="builtinFontName"/> exists.</summary>
    public static Font GetBuiltin(string fontName)
    {
        if (fontName != builtinFontName) throw new ArgumentException("Unknown built-in font: " + fontName, nameof(fontName));
        return builtinFont;
    }

    /// <summary>The font text uses when it has none of its own.</summary>
    public static Font builtinFont
    {
        get
        {
            if (builtin != null) return builtin;
            string directory = fontDirectory;
            builtin = new Font(builtinFontName, Path.Combine(directory, regularFile), Path.Combine(directory, boldFile));
            return builtin;
        }
    }

    /// <summary>
    /// Folder of the shipped fonts: content/fonts next to the executable, or in the nearest folder above it that has
    /// one (tests and tools run from their build folders inside the repository).
    /// </summary>
    public static string fontDirectory
    {
        get
        {
            if (fontDirectoryOverride != null) return fontDirectoryOverride;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "fonts");
                if (File.Exists(Path.Combine(candidate, regularFile))) return fontDirectoryOverride = candidate;
            }
            throw new FileNotFoundException("Built-in font not found: no content/fonts/" + regularFile + " at or above " + AppContext.BaseDirectory);
        }
    }
}
