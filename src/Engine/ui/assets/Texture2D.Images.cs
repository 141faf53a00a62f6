using System.Buffers;
using System.Globalization;

namespace Engine;

public sealed partial class Texture2D
{
    /// <summary>The largest side that <see cref="LoadImage"/> and <see cref="PackTextures"/> make.</summary>
    public const int maxImageSize = RenderTexture.maxSize;

    /// <summary>The pixels as an 8-bit RGBA PNG file.</summary>
    public byte[] EncodeToPNG()
    {
        checkReadable();
        return PngEncoder.encode(width, height, pixels);
    }

    /// <summary>
    /// Replaces size and pixels with those of an encoded image (PNG; JPEG too where the back-end decodes it).
    /// False, and the texture unchanged, for data that is not such an image or whose size is not positive or over
    /// <see cref="maxImageSize"/>.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        checkReadable();
        Texture2D decoded;
        try
        {
            decoded = EngineLoop.backend is { } backend ? backend.decodeImage(data, name) : PngDecoder.decode(data, name);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        if (decoded.width > maxImageSize || decoded.height > maxImageSize) return false;
        _width = decoded._width;
        _height = decoded._height;
        pixels = decoded.pixels;
        Apply();
        if (markNonReadable) MakeNoLongerReadable();
        return true;
    }

    /// <summary>
    /// Copies a block of pixels from <see cref="RenderTexture.active"/> (null: the screen) into this texture at
    /// (destX, destY), rows from the bottom. The block must lie inside both. Headless runs have no pixels to read
    /// and leave the texture as it is.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        checkReadable();
        RenderTexture? from = RenderTexture.active;
        int sourceWidth = from?.width ?? Screen.width, sourceHeight = from?.height ?? Screen.height;
        int x = (int)source.x, y = (int)source.y, w = (int)source.width, h = (int)source.height;
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > sourceWidth || y + h > sourceHeight || destX < 0 || destY < 0 || destX + w > width || destY + h > height)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"Reading pixels ({x}, {y}, {w} x {h}) of a {sourceWidth} x {sourceHeight} source into ({destX}, {destY}) of a {width} x {height} texture reaches outside one of them"), nameof(source));
        from?.ensureCreated();
        if (EngineLoop.backend is not { } backend) return;
        // Whole rows land in place; a narrower block goes through a pooled buffer, since a bake reads blocks of a
        // megabyte or more that would otherwise each be a new large object.
        if (destX == 0 && w == width)
        {
            backend.readPixels(from, x, y, w, h, pixels.AsSpan(destY * width, w * h));
            return;
        }

        Color32[] block = ArrayPool<Color32>.Shared.Rent(w * h);
        try
        {
            if (!backend.readPixels(from, x, y, w, h, block.AsSpan(0, w * h))) return;
            for (int row = 0; row < h; row++) block.AsSpan(row * w, w).CopyTo(pixels.AsSpan((destY + row) * width + destX, w));
        }
        finally
        {
            ArrayPool<Color32>.Shared.Return(block);
        }
    }

    /// <summary>
    /// Makes this texture an atlas of <paramref name="textures"/> and gives where each one went, as 0..1 rectangles
    /// in the order given. The atlas is the smallest power-of-two size that holds them on shelves (tallest first,
    /// left to right from the bottom, <paramref name="padding"/> pixels apart), growing its narrower side; when even
    /// <paramref name="maximumAtlasSize"/> square is too small, every texture is halved until they fit. A maximum
    /// that is not positive or over <see cref="maxImageSize"/>, a negative padding or an unreadable texture is refused.
    /// </summary>
    public Rect[] PackTextures(Texture2D[] textures, int padding, int maximumAtlasSize = 2048, bool makeNoLongerReadable = false)
    {
        ArgumentNullException.ThrowIfNull(textures);
        checkReadable();
        if (maximumAtlasSize <= 0 || maximumAtlasSize > maxImageSize)
            throw new ArgumentOutOfRangeException(nameof(maximumAtlasSize), string.Create(CultureInfo.InvariantCulture, $"An atlas side is 1..{maxImageSize}, not {maximumAtlasSize}"));
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        foreach (Texture2D t in textures)
        {
            ArgumentNullException.ThrowIfNull(t, nameof(textures));
            t.checkReadable();
        }

        if (textures.Length == 0) return [];
        int[] order = Enumerable.Range(0, textures.Length).OrderByDescending(i => textures[i].height).ThenBy(i => i).ToArray();
        var places = new (int x, int y)[textures.Length];
        int shift = 0;
        int atlasWidth, atlasHeight;
        while (!tryLayout(textures, order, padding, shift, maximumAtlasSize, places, out atlasWidth, out atlasHeight))
        {
            // Past 15 halvings every texture is one pixel: more of them than the atlas has room for cannot fit.
            if (++shift > 15) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{textures.Length} textures do not fit in an atlas of {maximumAtlasSize} x {maximumAtlasSize}"), nameof(textures));
        }

        _width = atlasWidth;
        _height = atlasHeight;
        pixels = new Color32[atlasWidth * atlasHeight];
        var rects = new Rect[textures.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            Texture2D t = textures[i];
            int w = scaled(t.width, shift), h = scaled(t.height, shift);
            (int px, int py) = places[i];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pixels[(py + y) * atlasWidth + px + x] = t.pixels[(y << shift) * t.width + (x << shift)];
            rects[i] = new Rect(px / (float)atlasWidth, py / (float)atlasHeight, w / (float)atlasWidth, h / (float)atlasHeight);
        }

        Apply();
        if (makeNoLongerReadable) MakeNoLongerReadable();
        return rects;
    }

    static int scaled(int size, int shift) => Math.Max(1, size >> shift);

    static bool tryLayout(Texture2D[] textures, int[] order, int padding, int shift, int maximum, (int x, int y)[] places, out int atlasWidth, out int atlasHeight)
    {
        int largest = order.Max(i => Math.Max(scaled(textures[i].width, shift), scaled(textures[i].height, shift)));
        atlasWidth = atlasHeight = nextPowerOfTwo(largest);
        while (atlasWidth <= maximum && atlasHeight <= maximum)
        {
            if (shelve(textures, order, padding, shift, atlasWidth, atlasHeight, places)) return true;
            if (atlasWidth <= atlasHeight) atlasWidth *= 2;
            else atlasHeight *= 2;
        }

        return false;
    }

    static bool shelve(Texture2D[] textures, int[] order, int padding, int shift, int atlasWidth, int atlasHeight, (int x, int y)[] places)
    {
        int x = 0, y = 0, shelfHeight = 0;
        foreach (int i in order)
        {
            int w = scaled(textures[i].width, shift), h = scaled(textures[i].height, shift);
            if (x > 0 && x + w > atlasWidth)
            {
                y += shelfHeight + padding;
                x = 0;
                shelfHeight = 0;
            }

            if (x + w > atlasWidth || y + h > atlasHeight) return false;
            places[i] = (x, y);
            x += w + padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }

        return true;
    }

    static int nextPowerOfTwo(int value)
    {
        int p = 1;
        while (p < value) p *= 2;
        return p;
    }
}
