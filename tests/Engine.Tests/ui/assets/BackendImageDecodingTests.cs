/*
 * Checks which image formats each back end decodes. The windowed one must read a JPEG and store
 * its rows bottom first, while a headless run reads PNG and reports the JPEG as unreadable. Both
 * tests take their JPEG from a helper that has raylib write a gradient to a temporary file.
 */
using Raylib_cs;

namespace Engine.Tests.UI.Assets;

public class BackendImageDecodingTests : EngineTestBase
{
    static readonly byte[] onePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>A JPEG written by raylib, and the pixels raylib reads back from it (top row first).</summary>
    static (byte[] file, Color32[] topDown, int width, int height) jpeg()
    {
        string path = Path.Combine(Path.GetTempPath(), $"jpeg-{Environment.ProcessId}-{Guid.NewGuid():N}.jpg");
        Raylib_cs.Image image = Raylib.GenImageGradientLinear(16, 8, 0, new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(0, 0, 255, 255));
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            // JPEG loses detail, so the expected pixels come from the file read back, not from the
            // generated gradient; that lets the test compare exactly.
            Raylib_cs.Image read = Raylib.LoadImage(path);
            try
            {
                var pixels = new Color32[read.Width * read.Height];
                for (int y = 0; y < read.Height; y++)
                    for (int x = 0; x < read.Width; x++)
                    {
                        Raylib_cs.Color c = Raylib.GetImageColor(read, x, y);
                        // Row y starts at y * width: in a 16 wide image, pixel (2, 1) goes to
                        // index 18.
                        pixels[y * read.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                    }

                // The bytes are read before the finally blocks run, so the result outlives the
                // deleted file.
                return (File.ReadAllBytes(path), pixels, read.Width, read.Height);
            }
            finally
            {
                Raylib.UnloadImage(read);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void TheWindowedBackEndAlsoReadsJpegWithTheBottomRowFirst()
    {
        (byte[] file, Color32[] topDown, int width, int height) = jpeg();
        using var backend = new RaylibBackend();
        Texture2D texture = backend.decodeImage(file, "gradient");
        Assert.Equal((width, height), (texture.width, texture.height));
        // Here y counts rows from the top, so row 0 of the 8 in the file must be row 7 of the
        // texture.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.Equal(topDown[y * width + x], texture.GetPixel32(x, height - 1 - y));
        // Bytes that are no image must throw, not give an empty texture.
        Assert.Throws<InvalidDataException>(() => backend.decodeImage([1, 2, 3, 4], "junk"));
    }

    [Fact]
    public void TexturesAreDecodedByTheRunningBackEnd()
    {
        byte[] file = jpeg().file;
        // The PNG loads before this test starts a back end, and must load again under the headless
        // one.
        Assert.Equal(1, Texture2D.LoadFromBytes(onePixelPng).width);
        EngineLoop.start(new HeadlessBackend());

        // Headless runs read PNG only: no native decoder is loaded for them.
        var error = Assert.Throws<InvalidDataException>(() => Texture2D.LoadFromBytes(file, "photo"));
        Assert.Equal("Unreadable image data: photo (PNG: not a PNG image)", error.Message);
        Assert.Equal(1, Texture2D.LoadFromBytes(onePixelPng).width);
    }
}
