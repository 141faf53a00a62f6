/*
 * Checks that a PNG read from disk becomes a texture with its bottom row at y = 0, that missing
 * and unreadable files raise different exceptions, and that a sprite's rectangle and border must
 * fit. The file tests write to temporary paths made unique by a GUID and delete them even when an
 * assertion fails.
 */
using Raylib_cs;

namespace Engine.Tests.UI.Assets;

public class TextureAndSpriteTests
{
    [Fact]
    public void APngLoadsWithItsBottomRowFirst()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ui-texture-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        Raylib_cs.Image image = Raylib.GenImageColor(2, 3, new Raylib_cs.Color(0, 0, 255, 255));
        try
        {
            // The two marked pixels sit in opposite corners of a blue image, so a flip in either
            // direction shows.
            Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));   // top left in the file
            Raylib.ImageDrawPixel(ref image, 1, 2, new Raylib_cs.Color(0, 255, 0, 128));   // bottom right
            Assert.True(Raylib.ExportImage(image, path));
            Engine.Texture2D texture = Engine.Texture2D.LoadFromFile(path);
            Assert.Equal((2, 3), (texture.width, texture.height));
            // With 3 rows, row 0 of the file is row 2 of the texture, and row 2 of the file is row
            // 0.
            Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 2));
            Assert.Equal(new Color32(0, 255, 0, 128), texture.GetPixel32(1, 0));
            Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel32(0, 0));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingOrBrokenFilesAreClearErrors()
    {
        Assert.Throws<FileNotFoundException>(() => Engine.Texture2D.LoadFromFile("/nonexistent/sprite.png"));
        string path = Path.Combine(Path.GetTempPath(), $"ui-broken-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4 });
        try
        {
            Assert.Throws<InvalidDataException>(() => Engine.Texture2D.LoadFromFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// On the 64 x 64 texture a width of 65 or a start at -1 breaks the rectangle. Borders of 20
    /// and 21 add up to 41, more than the 40 wide rectangle, and a negative border is refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 40, 40, 0, 0, 0, 0, null)]
    [InlineData(0, 0, 65, 40, 0, 0, 0, 0, "rect")]
    [InlineData(-1, 0, 10, 10, 0, 0, 0, 0, "rect")]
    [InlineData(0, 0, 40, 40, 20, 0, 21, 0, "border")]
    [InlineData(0, 0, 40, 40, 0, -1, 0, 0, "border")]
    public void SpritesMustLieInTheirTexture(float x, float y, float w, float h, float l, float b, float r, float t, string? bad)
    {
        var texture = new Engine.Texture2D(64, 64);
        Sprite Make() => Sprite.Create(texture, new Rect(x, y, w, h), new Vector2(0.5f), 100, new Vector4(l, b, r, t));
        if (bad == null)
        {
            Sprite sprite = Make();
            // The UVs are the rectangle's edges divided by the texture's size: 40 / 64 = 0.625.
            Assert.Equal(new Vector4(0, 0, 40 / 64f, 40 / 64f), sprite.outerUV);
            return;
        }
        var error = Assert.Throws<ArgumentException>(Make);
        Assert.Contains(bad, error.Message, StringComparison.OrdinalIgnoreCase);
    }
}
