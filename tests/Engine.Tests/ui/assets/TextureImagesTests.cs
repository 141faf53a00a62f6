/*
 * Covers writing textures as PNG and loading them back, packing several into one atlas, and
 * reading pixels from a render target on the headless back end. Source textures are built from a
 * function of x and y, with y = 0 as the bottom row, and results are compared exactly. Several
 * tests also check that a refused call leaves the texture at the size it had.
 */
using System.IO.Compression;

namespace Engine.Tests.UI.Assets;

public class TextureImagesTests : EngineTestBase
{
    static Texture2D image(int width, int height, Func<int, int, Color32> pixel)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, pixel(x, y));
        return texture;
    }

    /// <summary>
    /// The four pixels all differ, so a swapped row, column or channel shows. The top right one is
    /// white with alpha 0, and its colour must survive although it is invisible.
    /// </summary>
    static Texture2D twoByTwo() => image(2, 2, (x, y) => (x, y) switch
    {
        (0, 0) => new Color32(255, 0, 0, 255),
        (1, 0) => new Color32(0, 0, 255, 128),
        (0, 1) => new Color32(0, 255, 0, 255),
        _ => new Color32(255, 255, 255, 0),
    });

    [Fact]
    public void APngIsWrittenAsOneRgbaHeaderUnfilteredRowsTopFirstAndTheEnd()
    {
        byte[] png = twoByTwo().EncodeToPNG();

        // The signature, then the header chunk: length 13, type, width 2, height 2, 8 bits per
        // channel, colour type 6 (RGBA), three zero fields and the checksum.
        byte[] start =
        [
            137, 80, 78, 71, 13, 10, 26, 10,
            0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0, 0x72, 0xB6, 0x0D, 0x24,
        ];
        Assert.Equal(start, png[..start.Length]);
        // The end chunk has no body, so its 12 bytes are fixed: length 0, type and checksum.
        Assert.Equal([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82], png[^12..]);
        // The signature takes 8 bytes and the header chunk 25, so the data chunk starts at 33 with
        // its big-endian length, its type follows at 37 and its body at 41.
        int dataLength = (png[33] << 24) | (png[34] << 16) | (png[35] << 8) | png[36];
        Assert.Equal("IDAT"u8.ToArray(), png[37..41]);
        Assert.Equal(png.Length - 4 - 12, 41 + dataLength); // the data, its checksum, the end chunk
        using var rows = new ZLibStream(new MemoryStream(png, 41, dataLength), CompressionMode.Decompress);
        var raw = new MemoryStream();
        rows.CopyTo(raw);
        // Each row is a filter byte of 0 and two RGBA pixels, 9 bytes in all. The texture's y = 1
        // row (green, clear white) comes first, then y = 0 (red, blue with alpha 128).
        Assert.Equal([0, 0, 255, 0, 255, 255, 255, 255, 0, 0, 255, 0, 0, 255, 0, 0, 255, 128], raw.ToArray());
    }

    [Fact]
    public void APngRoundTripGivesTheSamePixelsAndSizeAndBadDataLeavesTheTextureAsItWas()
    {
        Texture2D original = twoByTwo();
        // Starts at another size, so the load has to resize the texture to 2 x 2.
        var loaded = new Texture2D(8, 8);

        Assert.True(loaded.LoadImage(original.EncodeToPNG()));

        Assert.Equal((2, 2), (loaded.width, loaded.height));
        Assert.Equal(original.GetPixels32(), loaded.GetPixels32());
        // The version is compared along with the size, so a failed load must not count as a
        // change.
        int version = loaded.version;
        Assert.False(loaded.LoadImage([1, 2, 3]));
        Assert.Equal((2, 2, version), (loaded.width, loaded.height, loaded.version));
    }

    /// <summary>A PNG header of any size, with nothing after it.</summary>
    static byte[] header(uint width, uint height)
    {
        var bytes = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        foreach (uint v in new[] { width, height }) bytes.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        // 8 bits per channel, colour type 6, three zero fields and four checksum bytes left at
        // zero.
        bytes.AddRange([8, 6, 0, 0, 0, 0, 0, 0, 0]);
        return [.. bytes];
    }

    /// <summary>
    /// One pixel over 16384 on either side, or a side of zero, must make LoadImage return false and
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(16385u, 1u)]
    [InlineData(1u, 16385u)]
    [InlineData(0u, 4u)]
    public void AnImageOverTheLargestSideOrWithoutPixelsIsNotLoaded(uint width, uint height)
    {
        var texture = new Texture2D(3, 3);
        Assert.False(texture.LoadImage(header(width, height)));
        Assert.Equal((3, 3), (texture.width, texture.height));
    }

    [Fact]
    public void FourEqualSquaresPackTwoByTwoInTheOrderGivenWithoutGaps()
    {
        // Each square has its own red, 0, 60, 120 or 180, which tells them apart in the atlas.
        Texture2D[] quarters = [.. Enumerable.Range(0, 4).Select(i => image(4, 4, (_, _) => new Color32((byte)(i * 60), 0, 0, 255)))];
        var atlas = new Texture2D(1, 1);

        Rect[] rects = atlas.PackTextures(quarters, 0, 8);

        Assert.Equal((8, 8), (atlas.width, atlas.height));
        // Rectangles are fractions of the atlas, so 4 of 8 pixels is 0.5.
        Assert.Equal([new Rect(0f, 0f, 0.5f, 0.5f), new Rect(0.5f, 0f, 0.5f, 0.5f), new Rect(0f, 0.5f, 0.5f, 0.5f), new Rect(0.5f, 0.5f, 0.5f, 0.5f)], rects);
        Assert.Equal(new Color32(0, 0, 0, 255), atlas.GetPixel32(3, 3));
        Assert.Equal(new Color32(60, 0, 0, 255), atlas.GetPixel32(4, 0));
        Assert.Equal(new Color32(120, 0, 0, 255), atlas.GetPixel32(0, 7));
        Assert.Equal(new Color32(180, 0, 0, 255), atlas.GetPixel32(7, 7));
    }

    [Fact]
    public void MixedSizesShelveTallestFirstWithPaddingAndGrowThePowerOfTwoAtlas()
    {
        // Tallest first: the 8 x 8 and one 4 x 4 share the bottom shelf of a 16 x 16 atlas (8 x 8 and 16 x 8 are
        // too small), the other 4 x 4 and the 6 x 2 go on the next shelf, each 1 pixel apart.
        Texture2D[] textures = [image(4, 4, (_, _) => default), image(8, 8, (_, _) => default), image(6, 2, (_, _) => default), image(4, 4, (_, _) => default)];
        var atlas = new Texture2D(1, 1);

        Rect[] rects = atlas.PackTextures(textures, 1, 64);

        Assert.Equal((16, 16), (atlas.width, atlas.height));
        // Results keep the order of the input although placing goes by height. Texture 0 stands
        // right of the 8 x 8, at 8 + 1 pixel of padding = 9.
        Assert.Equal(new Rect(9f / 16f, 0f, 4f / 16f, 4f / 16f), rects[0]);
        Assert.Equal(new Rect(0f, 0f, 8f / 16f, 8f / 16f), rects[1]);
        // The second shelf starts at 8 + 1 = 9, and the 6 x 2 follows a 4 x 4 there, at 4 + 1 = 5.
        Assert.Equal(new Rect(5f / 16f, 9f / 16f, 6f / 16f, 2f / 16f), rects[2]);
        Assert.Equal(new Rect(0f, 9f / 16f, 4f / 16f, 4f / 16f), rects[3]);
    }

    [Fact]
    public void TexturesTooLargeForTheMaximumAreHalvedUntilTheyFit()
    {
        Texture2D big = image(16, 16, (x, y) => new Color32((byte)x, (byte)y, 0, 255));
        var atlas = new Texture2D(1, 1);

        // The same texture given twice gets two places of its own.
        Rect[] rects = atlas.PackTextures([big, big], 0, 8);

        // Halved once they are 8 x 8 and still do not fit side by side; halved again they fit in 8 x 4.
        Assert.Equal((8, 4), (atlas.width, atlas.height));
        Assert.Equal([new Rect(0f, 0f, 0.5f, 1f), new Rect(0.5f, 0f, 0.5f, 1f)], rects);
        // Two halvings map (3, 2) to (12, 8). Averaging would have mixed in the neighbours, so
        // this also pins that pixels are picked.
        Assert.Equal(new Color32(12, 8, 0, 255), atlas.GetPixel32(3, 2)); // every fourth pixel of the original
    }

    /// <summary>
    /// The maximum is checked before the atlas is touched, so it stays 2 x 2 after the exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-8)]
    [InlineData(16385)]
    public void AnAtlasMaximumThatIsNotPositiveOrOverTheLargestSideIsRefused(int maximum)
    {
        var atlas = new Texture2D(2, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.PackTextures([new Texture2D(1, 1)], 0, maximum));
        Assert.Equal((2, 2), (atlas.width, atlas.height));
    }

    [Fact]
    public void ReadingPixelsHeadlessChecksTheBlockAndLeavesThePixels()
    {
        EngineLoop.start(new HeadlessBackend());
        var target = new RenderTexture(4, 4, 0);
        // ReadPixels takes its source from the active target, so this must be set before the call.
        RenderTexture.active = target;
        Texture2D texture = image(4, 4, (_, _) => new Color32(9, 9, 9, 9));

        texture.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);

        Assert.Equal(new Color32(9, 9, 9, 9), texture.GetPixel32(2, 2));
        // The target counts as created by now, though the test never creates it explicitly.
        Assert.True(target.IsCreated());
        // The first block runs off the source, 1 + 4 > 4; the second fits the source but runs off
        // the texture, 3 + 2 > 4.
        Assert.Throws<ArgumentException>(() => texture.ReadPixels(new Rect(1, 0, 4, 4), 0, 0));
        Assert.Throws<ArgumentException>(() => texture.ReadPixels(new Rect(0, 0, 2, 2), 3, 0));
    }
}
