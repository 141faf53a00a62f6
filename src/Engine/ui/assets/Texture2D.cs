using System.Globalization;

namespace Engine;

/// <summary>
/// A picture held as pixels in memory, row 0 at the bottom. It is made by code or read from a PNG file; back-ends
/// upload it to the GPU when they first draw it and again after <see cref="Apply"/>.
/// </summary>
public sealed partial class Texture2D : Texture
{
    Color32[] pixels;
    int _width;
    int _height;

    /// <summary>The size follows the pixels: <see cref="LoadImage"/> and <see cref="PackTextures"/> give it a new one, nothing else does.</summary>
    public override int width
    {
        get => _width;
        set => throw fixedSize();
    }

    public override int height
    {
        get => _height;
        set => throw fixedSize();
    }

    InvalidOperationException fixedSize() => new("The size of texture '" + name + "' follows its pixels; LoadImage or PackTextures give it a new one");

    /// <summary>Rises with every <see cref="Apply"/>; back-ends re-upload a texture whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel when false.</summary>
    public bool smooth
    {
        get => filterMode != FilterMode.Point;
        set => filterMode = value ? FilterMode.Bilinear : FilterMode.Point;
    }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), string.Create(CultureInfo.InvariantCulture, $"A texture needs a positive size, got {width} x {height}"));
        _width = width;
        _height = height;
        wrapMode = TextureWrapMode.Repeat;
        pixels = new Color32[width * height];
        name = "Texture2D";
    }

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32()
    {
        checkReadable();
        return (Color32[])pixels.Clone();
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        checkReadable();
        if (colors.Length != pixels.Length)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Expected {pixels.Length} pixels for {width} x {height}, got {colors.Length}"), nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    void checkReadable()
    {
        if (!isReadable) throw new InvalidOperationException("Texture '" + name + "' is not readable");
    }

    /// <summary>Read-only view of the pixels for back-ends.</summary>
    public ReadOnlySpan<Color32> pixelData => pixels;

    /// <summary>The pixels for decoders to fill, row by row from the bottom; call <see cref="Apply"/> after.</summary>
    internal Span<Color32> writablePixels => pixels;

    /// <summary>Marks the pixels as changed, so that the next draw uploads them.</summary>
    public void Apply() => version++;

    int Index(int x, int y)
    {
        checkReadable();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), string.Create(CultureInfo.InvariantCulture, $"Pixel ({x}, {y}) is outside {width} x {height}"));
        return y * width + x;
    }

    /// <summary>Reads an image file (PNG; JPEG too where the back-end decodes it) on the CPU; needs no window.</summary>
    public static Texture2D LoadFromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("Image file not found: " + path, path);
        return decode(File.ReadAllBytes(path), Path.GetFileName(path), "Unreadable image file: " + path);
    }

    /// <summary>Decodes an encoded image held in memory (PNG; JPEG too where the back-end decodes it).</summary>
    public static Texture2D LoadFromBytes(byte[] data, string name = "Texture2D")
    {
        ArgumentNullException.ThrowIfNull(data);
        return decode(data, name, "Unreadable image data: " + name);
    }

    /// <summary>Decodes through the running back-end; before one is started, with the managed PNG decoder.</summary>
    static Texture2D decode(byte[] data, string name, string failure)
    {
        try
        {
            return EngineLoop.backend is { } backend ? backend.decodeImage(data, name) : PngDecoder.decode(data, name);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException(failure + " (" + e.Message + ")", e);
        }
    }

    /// <summary>False once the pixel copy is given up to the GPU: reading or writing pixels then fails.</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Whether back-ends build mipmaps when they upload the texture.</summary>
    public bool hasMipMaps;

    /// <summary>
    /// The most detailed mipmap level drawn: 0 draws all of them, a higher one leaves out the sharper levels (down to
    /// the smallest the texture has). Changes take effect at the next draw without uploading the pixels again.
    /// </summary>
    public int minimumMipmapLevel
    {
        get => _minimumMipmapLevel;
        set => _minimumMipmapLevel = Math.Max(0, value);
    }

    int _minimumMipmapLevel;

    /// <summary>Keeps the pixels for the back-end's upload only; code can no longer read or change them.</summary>
    public void MakeNoLongerReadable() => isReadable = false;

    /// <summary>
    /// For a texture that is not readable and that one renderer alone draws (a baked atlas): the renderer lets the
    /// pixels go once it has uploaded them, so the GPU copy is the only one, and keeps that copy while the texture
    /// lives, since nothing could upload it again. Other textures keep their pixels for re-uploads.
    /// </summary>
    public bool releasePixelsAfterUpload;

    /// <summary>False once a renderer has let the pixels go (see <see cref="releasePixelsAfterUpload"/>).</summary>
    public bool hasPixels { get; private set; } = true;

    /// <summary>A renderer's call after its upload: drops the pixels of a texture that asked for it.</summary>
    internal bool tryReleasePixels()
    {
        if (!releasePixelsAfterUpload || isReadable) return false;
        pixels = [];
        hasPixels = false;
        return true;
    }
}
