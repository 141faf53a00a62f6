using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// A font's glyphs rasterised at one size into an atlas that holds their coverage alone, one byte a texel, sampled
/// as white with that coverage as its alpha: what raylib's own font loading gives, in half its memory (raylib keeps a
/// grey channel that is white everywhere, and a copy of every glyph's picture for drawing into images, which
/// nothing here does).
/// </summary>
internal static unsafe class RaylibFontAtlas
{
    /// <summary>The room raylib leaves around each glyph, so that bilinear sampling at its edges reads no neighbour.</summary>
    const int glyphPadding = 4;

    const uint glTextureSwizzleR = 0x8E42;
    const int glOne = 1;
    const int glRed = 0x1903;

    /// <summary>
    /// The font at <paramref name="path"/> at a pixel height of <paramref name="size"/>; raylib's default font where it
    /// cannot be read. Where the system's libGL is not at hand to set the atlas's sampling, raylib's own atlas.
    /// </summary>
    public static RlFont load(string path, int size, int[] codepoints)
    {
        if (!OperatingSystem.IsLinux()) return Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(path, ref dataSize);
        if (data == null) return Raylib.GetFontDefault();
        RlFont font = default;
        try
        {
            fixed (int* wanted = codepoints) font.Glyphs = Raylib.LoadFontData(data, dataSize, size, wanted, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }

        if (font.Glyphs == null) return Raylib.GetFontDefault();
        (font.BaseSize, font.GlyphCount, font.GlyphPadding) = (size, codepoints.Length, glyphPadding);
        Rectangle* recs;
        RlImage atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, glyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        font.Texture = uploadCoverage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>The alpha of raylib's grey-and-alpha atlas as a one-channel texture that reads as (1, 1, 1, coverage).</summary>
    static RlTexture uploadCoverage(RlImage atlas)
    {
        int texels = atlas.Width * atlas.Height;
        byte* greyAlpha = (byte*)atlas.Data;
        byte[] coverage = new byte[texels];
        for (int i = 0; i < texels; i++) coverage[i] = greyAlpha[2 * i + 1];
        uint id;
        fixed (byte* pixels = coverage) id = Rlgl.LoadTexture(pixels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        const uint texture2D = RaylibTextureCache.glTexture2D;
        RaylibTextureCache.glBindTexture(texture2D, id);
        RaylibTextureCache.glTexParameteri(texture2D, glTextureSwizzleR, glOne);
        RaylibTextureCache.glTexParameteri(texture2D, glTextureSwizzleR + 1, glOne);
        RaylibTextureCache.glTexParameteri(texture2D, glTextureSwizzleR + 2, glOne);
        RaylibTextureCache.glTexParameteri(texture2D, glTextureSwizzleR + 3, glRed);
        RaylibTextureCache.glBindTexture(texture2D, 0);
        return new RlTexture { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }
}
