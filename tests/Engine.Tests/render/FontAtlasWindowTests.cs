/*
 * Loads one font at size 24 twice, through RaylibFontAtlas and through Raylib.LoadFontEx, and
 * checks that the two agree. Layout and glyph metrics are compared first, because only atlases of
 * equal size and equal glyph rectangles can be compared texel by texel. Both textures then go
 * through drawn, which renders each one and reads it back, so the comparison is of sampled colours
 * and not of stored bytes. All of this needs a graphics context, so the loop is started on the
 * shared window before a font is loaded.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Tests.render;

/// <summary>The canvases' font atlases, one byte of coverage a texel, against raylib's own grey-and-alpha ones.</summary>
public class FontAtlasWindowTests : EngineTestBase
{
    [WindowFact]
    public unsafe void ACoverageAtlasHoldsRaylibsGlyphsAndDrawsTexelForTexelWhatRaylibsOwnAtlasDraws()
    {
        EngineLoop.start(SharedWindow.backend());
        frames();
        string path = AssetStore.load<Font>("fonts/AlignedSpartan-Medium-SDF.asset").path;
        // The range starts at 32 and holds 95 values, so it ends at 126, the last printable ASCII
        // character; the two extra codepoints lie outside that run.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0xE9, 0x134];
        RlFont own = RaylibFontAtlas.load(path, 24, codepoints);
        RlFont raylibs = Raylib.LoadFontEx(path, 24, codepoints, codepoints.Length);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, own.Texture.Format);
            Assert.Equal((raylibs.BaseSize, raylibs.GlyphCount, raylibs.GlyphPadding, raylibs.Texture.Width, raylibs.Texture.Height),
                (own.BaseSize, own.GlyphCount, own.GlyphPadding, own.Texture.Width, own.Texture.Height));
            for (int i = 0; i < own.GlyphCount; i++)
            {
                GlyphInfo a = own.Glyphs[i], b = raylibs.Glyphs[i];
                Assert.Equal((b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, raylibs.Recs[i]), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, own.Recs[i]));
                Assert.True(a.Image.Data == null, "a glyph's own picture was kept");
            }

            RlColor[] ours = drawn(own.Texture), theirs = drawn(raylibs.Texture);
            // Two blank pictures would also agree, so partly covered texels must be present before
            // equality proves anything about glyph edges.
            Assert.True(theirs.Count(c => c.A is > 0 and < 255) > 500, "the atlas drew too few edge texels to compare");
            int different = Enumerable.Range(0, ours.Length).Count(i => !ours[i].Equals(theirs[i]));
            Assert.True(different == 0, $"{different} of {ours.Length} texels differ");
        }
        finally
        {
            Raylib.UnloadFont(own);
            Raylib.UnloadFont(raylibs);
        }

        // A path with no file behind it yields raylib's default font, recognised here by its
        // texture id.
        Assert.Equal(Raylib.GetFontDefault().Texture.Id, RaylibFontAtlas.load(path + ".missing", 24, codepoints).Texture.Id);
    }

    /// <summary>A texture drawn unblended into a target of its size and read back: what sampling it gives a shader.</summary>
    static unsafe RlColor[] drawn(RlTexture texture)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            // Rlgl queues draws and applies blend state when the batch is flushed, so what is
            // pending goes out before blending is switched off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexture(texture, 0, 0, RlColor.White);
            // The quad must be flushed while blending is still off; left in the batch, it would be
            // drawn blended.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            RlImage image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var pixels = new RlColor[texture.Width * texture.Height];
                // The pixels are copied to a managed array because UnloadImage frees the native
                // memory on the way out.
                new ReadOnlySpan<RlColor>(image.Data, pixels.Length).CopyTo(pixels);
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
