namespace Engine;

/// <summary>
/// A picture held as pixels in memory, row 0 at the bottom. It is made by code or read from a PNG file; back-ends
/// upload it to the GPU when they first draw it and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : EngineObject
{
    Color32[] pixels;

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Rises with every <see cref="Apply"/>; back-ends re-upload a texture whose version moved.</summary>
    public int version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel when false.</summary>
    public bool smooth = true;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width} x {height}");
        this.width = width;
        this.height = height;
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
            throw new ArgumentException($"Expected {pixels.Length} pixels for {width} x {height}, got {colors.Length}", nameof(colors));
        Array.Copy(colors, pixels, pixels.Length);
    }

    void checkReadable()
    {
        if (!isReadable) throw new InvalidOperationException("Texture '" + name + "' is not readable");
    }

    /// <summary>Read-only view of the pixels for back-ends.</summary>
    public ReadOnlySpan<Color32> pixelData => pixels;

    /// <summary>Marks the pixels as changed, so that the next draw uploads them.</summary>
    public void Apply() => version++;

    int Index(int x, int y)
    {
        checkReadable();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {width} x {height}");
        return y * width + x;
    }

    /// <summary>Reads a PNG (or another format raylib decodes) on the CPU; needs no window.</summary>
    public static Texture2D LoadFromFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("Image file not found: " + path, path);
        return fromImage(Raylib_cs.Raylib.LoadImage(path), Path.GetFileName(path), "Unreadable image file: " + path);
    }

    /// <summary>Decodes an encoded image (PNG or JPEG, told apart by its signature) held in memory.</summary>
    public static Texture2D LoadFromBytes(byte[] data, string name = "Texture2D")
    {
        ArgumentNullException.ThrowIfNull(data);
        string fileType = data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? ".jpg" : ".png";
        return fromImage(Raylib_cs.Raylib.LoadImageFromMemory(fileType, data), name, "Unreadable image data: " + name);
    }

    /// <summary>False once the pixel copy is given up to the GPU: reading or writing pixels then fails.</summary>
    public bool isReadable { get; private set; } = true;

    /// <summary>Whether back-ends build mipmaps when they upload the texture.</summary>
    public bool hasMipMaps;

    /// <summary>Keeps the pixels for the back-end's upload only; code can no longer read or change them.</summary>
    public void MakeNoLongerReadable() => isReadable = false;

    static unsafe Texture2D fromImage(Raylib_cs.Image image, string name, string failure)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Raylib_cs.Raylib.UnloadImage(image);
            throw new InvalidDataException(failure);
        }
        try
        {
            var texture = new Texture2D(image.Width, image.Height) { name = name };
            Raylib_cs.Color* colors = Raylib_cs.Raylib.LoadImageColors(image);
            try
            {
                // raylib's rows run from the top; ours from the bottom.
                for (int y = 0; y < image.Height; y++)
                {
                    Raylib_cs.Color* row = colors + (image.Height - 1 - y) * image.Width;
                    for (int x = 0; x < image.Width; x++)
                        texture.pixels[y * image.Width + x] = new Color32(row[x].R, row[x].G, row[x].B, row[x].A);
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(colors);
            }
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
