using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace Engine.Tests.UI.Assets;

public class PngDecoderTests
{
    /// <summary>
    /// A PNG file from hand-written parts: the header fields, chunks placed before the image data, and the
    /// scanlines (each with its filter byte) that are zlib-compressed into one IDAT. Checksums are left zero: the
    /// decoder does not read them.
    /// </summary>
    static byte[] png(int width, int height, int depth, int colorType, byte[] scanlines, int interlace = 0,
        params (string type, byte[] body)[] chunks)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(scanlines);
        return file([("IHDR", header), .. chunks, ("IDAT", compressed.ToArray()), ("IEND", [])]);
    }

    static byte[] file(params (string type, byte[] body)[] chunks)
    {
        var bytes = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        foreach ((string type, byte[] body) in chunks)
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
            bytes.AddRange(length);
            bytes.AddRange(type.Select(c => (byte)c));
            bytes.AddRange(body);
            bytes.AddRange(new byte[4]);
        }

        return bytes.ToArray();
    }

    /// <summary>The decoded pixels in file order: top row first, each as "r,g,b,a".</summary>
    static string[] topDown(Texture2D texture)
    {
        var result = new List<string>();
        for (int y = texture.height - 1; y >= 0; y--)
        {
            for (int x = 0; x < texture.width; x++)
            {
                Color32 c = texture.GetPixel32(x, y);
                result.Add($"{c.r},{c.g},{c.b},{c.a}");
            }
        }

        return result.ToArray();
    }

    public static TheoryData<string, byte[], string[]> images => new()
    {
        // Rows come top first in the file; the second row is filtered Up (adds the byte above).
        { "rgba8, none and up", png(2, 2, 8, 6, [0, 255, 0, 0, 255, 0, 255, 0, 128, 2, 0, 0, 255, 0, 0, 0, 0, 127]),
            ["255,0,0,255", "0,255,0,128", "255,0,255,255", "0,255,0,255"] },
        // Sub adds the byte one pixel (three bytes) to the left, wrapping at 256.
        { "rgb8, sub", png(3, 1, 8, 2, [1, 10, 20, 30, 5, 5, 5, 250, 0, 1]), ["10,20,30,255", "15,25,35,255", "9,25,36,255"] },
        // Average: (left + up) / 2 rounded down: (0 + 100) / 2 + 10 = 60, (60 + 200) / 2 + 20 = 150.
        { "grey8, average", png(2, 2, 8, 0, [0, 100, 200, 3, 10, 20]), ["100,100,100,255", "200,200,200,255", "60,60,60,255", "150,150,150,255"] },
        // Paeth at the second pixel: left 100, up 50, up-left 100 gives p = 50, nearest is up: 50 + 7.
        { "grey8, paeth", png(2, 2, 8, 0, [0, 100, 50, 4, 0, 7]), ["100,100,100,255", "50,50,50,255", "100,100,100,255", "57,57,57,255"] },
        { "grey1 across two bytes", png(10, 1, 1, 0, [0, 0b1011_0000, 0b0100_0000]),
            ["255,255,255,255", "0,0,0,255", "255,255,255,255", "255,255,255,255", "0,0,0,255", "0,0,0,255", "0,0,0,255", "0,0,0,255",
             "0,0,0,255", "255,255,255,255"] },
        { "grey2 scaled by 85", png(3, 1, 2, 0, [0, 0b00_01_11_00]), ["0,0,0,255", "85,85,85,255", "255,255,255,255"] },
        // The transparent grey is given at the file's depth (7 of 15), and only that value loses its alpha.
        { "grey4 with a transparent value", png(2, 1, 4, 0, [0, 0x7F], chunks: ("tRNS", [0, 7])), ["119,119,119,0", "255,255,255,255"] },
        { "grey16 keeps the high byte", png(1, 1, 16, 0, [0, 0x12, 0x34]), ["18,18,18,255"] },
        // Transparency compares all 16 bits: the second pixel has the same high bytes but another low one.
        { "rgb16 with a transparent colour", png(2, 1, 16, 2, [0, 1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 7], chunks: ("tRNS", [1, 2, 3, 4, 5, 6])),
            ["1,3,5,0", "1,3,5,255"] },
        // Index 3 lies past the three-entry palette: opaque black.
        { "palette4 with alphas", png(4, 1, 4, 3, [0, 0x01, 0x23], chunks: [("PLTE", [10, 20, 30, 40, 50, 60, 70, 80, 90]), ("tRNS", [0, 128])]),
            ["10,20,30,0", "40,50,60,128", "70,80,90,255", "0,0,0,255"] },
        { "grey and alpha 8", png(1, 1, 8, 4, [0, 200, 100]), ["200,200,200,100"] },
        { "rgba16", png(1, 1, 16, 6, [0, 0xAB, 0xCD, 0x01, 0x02, 0xFF, 0x00, 0x80, 0x80]), ["171,1,255,128"] },
        // Adam7 on 3 x 3: passes 1, 4, 5, 6 (two rows) and 7 carry pixels; each grey is 10 x row + column + 1.
        { "interlaced grey8", png(3, 3, 8, 0, [0, 1, 0, 3, 0, 21, 23, 0, 2, 0, 22, 0, 11, 12, 13], interlace: 1),
            ["1,1,1,255", "2,2,2,255", "3,3,3,255", "11,11,11,255", "12,12,12,255", "13,13,13,255", "21,21,21,255", "22,22,22,255", "23,23,23,255"] },
        // Ancillary chunks are skipped, and a palette in a true-colour image is only a suggestion.
        { "unknown ancillary chunk", png(1, 1, 8, 2, [0, 1, 2, 3], chunks: [("tEXt", [65, 0, 66]), ("PLTE", [9, 9, 9])]), ["1,2,3,255"] },
    };

    [Theory]
    [MemberData(nameof(images))]
    public void DecodesEveryColourTypeFilterAndDepth(string label, byte[] data, string[] expected)
    {
        Texture2D texture = PngDecoder.decode(data, label);
        Assert.Equal(expected, topDown(texture));
        Assert.Equal(label, texture.name);
    }

    static byte[] withBytes(byte[] data, params (int index, byte value)[] changes)
    {
        byte[] copy = (byte[])data.Clone();
        foreach ((int index, byte value) in changes) copy[index] = value;
        return copy;
    }

    static readonly byte[] goodGrey = png(2, 1, 8, 0, [0, 1, 2]);

    // Offsets into goodGrey: IHDR's body starts at 16 (width 16..19, depth 24, colour type 25), IDAT's body at 41.
    public static TheoryData<string, byte[], string> broken => new()
    {
        { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16], "not a PNG image" },
        { "cut inside the image data", goodGrey[..45], "runs past the end" },
        { "no end chunk", goodGrey[..^12], "ends inside a chunk" },
        { "zero width", withBytes(goodGrey, (19, 0)), "unsupported size 0 x 1" },
        { "too wide", png(20000, 1, 8, 0, [0]), "unsupported size 20000 x 1" },
        { "rgb of 4 bits", withBytes(goodGrey, (24, 4), (25, 2)), "unsupported colour type 2 with bit depth 4" },
        { "filter 5", png(1, 1, 8, 0, [5, 0]), "unknown row filter 5" },
        { "a row short", png(2, 2, 8, 0, [0, 1, 2, 0, 1]), "ends early" },
        { "damaged zlib", withBytes(goodGrey, (41, 0x00)), "damaged" },
        { "palette image without palette", png(1, 1, 8, 3, [0, 0]), "without a palette" },
        { "more alphas than colours", png(1, 1, 8, 3, [0, 0], chunks: [("PLTE", [1, 2, 3]), ("tRNS", [1, 2])]), "more transparency entries" },
        { "unknown critical chunk", png(1, 1, 8, 0, [0, 0], chunks: ("ABCD", [])), "unknown critical chunk" },
        { "header not first", file(("IDAT", []), ("IEND", [])), "not the header" },
    };

    [Theory]
    [MemberData(nameof(broken))]
    public void DamagedDataIsAnInvalidDataError(string label, byte[] data, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => PngDecoder.decode(data, label));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHugeSizeWithLittleDataAllocatesOnlyWhatTheDataFills()
    {
        // 16384 x 4096 RGBA would be 256 MiB of pixels; the 1 KiB of zeros behind it fills a few rows.
        byte[] data = png(16384, 4096, 8, 6, new byte[1024]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(() => PngDecoder.decode(data, "bomb"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("ends early", error.Message, StringComparison.Ordinal);
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated for a file of {data.Length} bytes");
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    public void ReadsWhatRaylibWritesAsRaylibReadsIt(PixelFormat format)
    {
        // raylib's writer picks a filter per row, so a noisy picture exercises all of them.
        string path = Path.Combine(Path.GetTempPath(), $"png-{format}-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        Raylib_cs.Image image = Raylib.GenImagePerlinNoise(37, 23, 5, 9, 3f);
        try
        {
            Raylib.ImageDrawRectangle(ref image, 4, 3, 9, 7, new Raylib_cs.Color(200, 30, 90, 77));
            Raylib.ImageFormat(ref image, format);
            Assert.True(Raylib.ExportImage(image, path));
            Texture2D ours = PngDecoder.decode(File.ReadAllBytes(path), "noise");
            Raylib_cs.Image theirs = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((theirs.Width, theirs.Height), (ours.width, ours.height));
                for (int y = 0; y < theirs.Height; y++)
                {
                    for (int x = 0; x < theirs.Width; x++)
                    {
                        Raylib_cs.Color c = Raylib.GetImageColor(theirs, x, y);
                        Assert.Equal(new Color32(c.R, c.G, c.B, c.A), ours.GetPixel32(x, theirs.Height - 1 - y));
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(theirs);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
