using TestSupport;

namespace Engine.Tests.UI.Core;

/// <summary>The window's canvas drawing: quads gathered into batches split only where the texture changes.</summary>
public class CanvasBatchWindowTests : UITestBase
{
    static Image block(Canvas canvas, int index, Color color)
    {
        // A row across the middle of the screen: the same rows whether counted from the top or the bottom.
        RectTransform rect = MakeRect(canvas.transform, "block" + index, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(index * 10f, 100f), new Vector2(10f, 40f));
        Image image = Add<Image>(rect);
        image.color = color;
        return image;
    }

    /// <summary>The window's engine started with a camera clearing the screen to black, and a canvas to draw over it.</summary>
    static Canvas canvasOverBlack()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        return MakeCanvas();
    }

    [WindowFact]
    public void ImagesShareOneBatchUntilATextureChangesAndEachKeepsItsOwnColourAndTexture()
    {
        Canvas canvas = canvasOverBlack();
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 1f);
        for (int i = 0; i < 20; i++) block(canvas, i, i % 2 == 0 ? red : blue);
        var green = new Texture2D(2, 2);
        for (int p = 0; p < 4; p++) green.SetPixel(p % 2, p / 2, new Color(0f, 1f, 0f, 1f));
        green.Apply();
        RectTransform textured = MakeRect(canvas.transform, "textured", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f), new Vector2(40f, 40f));
        Add<RawImage>(textured).texture = green;
        // After the textured quad the plain ones draw untextured again: tinted white, not tinted green.
        for (int i = 24; i < 28; i++) block(canvas, i, red);
        frames(3);

        var renderer = (RaylibCanvasRenderer)CanvasUpdate.renderer!;
        Assert.Equal(3, renderer.lastFrameBatchDraws);

        long before = GC.GetAllocatedBytesForCurrentThread();
        frames(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        string path = Path.Combine(Path.GetTempPath(), $"canvas-batch-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(EngineLoop.backend!.requestScreenshot(path));
            frames(1);
            Texture2D shot = Texture2D.LoadFromBytes(File.ReadAllBytes(path));
            // pixel x -> expected colour: alternating blocks, the textured one, the plain ones after it, the clear colour
            (int x, Color32 colour)[] expected =
            [
                (5, new Color32(255, 0, 0, 255)), (15, new Color32(0, 0, 255, 255)), (195, new Color32(0, 0, 255, 255)),
                (220, new Color32(0, 255, 0, 255)), (245, new Color32(255, 0, 0, 255)), (275, new Color32(255, 0, 0, 255)),
                (300, new Color32(0, 0, 0, 255)),
            ];
            foreach ((int x, Color32 colour) in expected)
            {
                Color32 pixel = shot.GetPixel32(x, 120);
                Assert.True(Math.Abs(pixel.r - colour.r) < 8 && Math.Abs(pixel.g - colour.g) < 8 && Math.Abs(pixel.b - colour.b) < 8,
                    $"at x {x}: {pixel}, not {colour}");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
    /// <summary>
    /// A graphic whose corners are all fully transparent is not handed to the renderer: it neither splits the batch of
    /// the quads around it nor changes a pixel, whatever its texture; one with the least alpha still draws.
    /// </summary>
    [WindowFact]
    public void AFullyTransparentGraphicIsLeftOutAndTheQuadsAroundItShareTheirBatch()
    {
        Canvas canvas = canvasOverBlack();
        var red = new Color(1f, 0f, 0f, 1f);
        block(canvas, 0, red);
        var white = new Texture2D(2, 2);
        for (int p = 0; p < 4; p++) white.SetPixel(p % 2, p / 2, Color.white);
        white.Apply();
        // Over the first block and beyond it, textured: were it drawn it would split the batch.
        RectTransform over = MakeRect(canvas.transform, "clear", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 100f), new Vector2(40f, 40f));
        RawImage clear = Add<RawImage>(over);
        clear.texture = white;
        clear.color = new Color(1f, 1f, 1f, 0f);
        block(canvas, 2, red);
        frames(2);
        var renderer = (RaylibCanvasRenderer)CanvasUpdate.renderer!;
        Assert.Equal(1, renderer.lastFrameBatchDraws);
        Texture2D shot = Engine.Tests.render.RenderTargetWindowTests.read(null);
        int row = Screen.height - 120;
        Engine.Tests.render.RenderTargetWindowTests.near(red, shot.GetPixel(5, row));
        Engine.Tests.render.RenderTargetWindowTests.near(Color.black, shot.GetPixel(15, row));

        clear.color = new Color(1f, 1f, 1f, 1f / 255f);
        frames(2);
        Assert.Equal(3, renderer.lastFrameBatchDraws);
    }

    [WindowFact]
    public void DrawingNumbersTheGraphicsInDrawOrderAndRenumbersThemWhenTheOrderChanges()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        Canvas back = MakeCanvas("back", sortingOrder: 0);
        Canvas front = MakeCanvas("front", sortingOrder: 1);
        Image a = block(back, 0, Color.white), b = block(back, 1, Color.white), c = block(front, 2, Color.white);
        Image hidden = block(back, 3, Color.white);
        hidden.gameObject.SetActive(false);
        frames(1);
        Assert.Equal((0, 1, 0), (a.depth, b.depth, c.depth));

        a.transform.SetAsLastSibling();
        hidden.gameObject.SetActive(true);
        frames(1);
        // back: b, hidden (shown again), a; the front canvas counts from 0 again
        Assert.Equal((0, 1, 2, 0), (b.depth, hidden.depth, a.depth, c.depth));
    }

    /// <summary>
    /// A glyph's quad takes one texel of the atlas's clear border, not all of it: small, large and italic texts
    /// show the very pixels the quads over the whole border gave, and none with no border at all (bilinear filtering
    /// reaches half a texel past a glyph's edge).
    /// </summary>
    [WindowFact]
    public void GlyphQuadsTrimmedToTheTexelFilteringReachesDrawTheSamePixels()
    {
        Canvas canvas = canvasOverBlack();
        (int size, FontStyle style)[] texts = [(11, FontStyle.Normal), (17, FontStyle.Italic), (40, FontStyle.Bold), (70, FontStyle.Normal)];
        for (int i = 0; i < texts.Length; i++)
        {
            RectTransform rect = MakeRect(canvas.transform, "text" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(3.3f + i * 2f, 10f + i * 55f),
                new Vector2(310f, 80f));
            Text text = Add<Text>(rect);
            (text.text, text.fontSize, text.fontStyle) = ("Wg@jy", texts[i].size, texts[i].style);
        }

        frames(1);
        var renderer = (RaylibCanvasRenderer)CanvasUpdate.renderer!;
        Color32[] shown(float margin)
        {
            renderer.glyphMarginTexels = margin;
            frames(2);
            return Engine.Tests.render.RenderTargetWindowTests.read(null).GetPixels32();
        }

        static (int worst, int lit) compare(Color32[] a, Color32[] b)
        {
            int worst = 0, lit = 0;
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i].r > 0) lit++;
                worst = Math.Max(worst, Math.Max(Math.Abs(a[i].r - b[i].r), Math.Max(Math.Abs(a[i].g - b[i].g), Math.Abs(a[i].b - b[i].b))));
            }

            return (worst, lit);
        }

        Color32[] wholeBorder = shown(float.MaxValue), trimmed = shown(1f), none = shown(0f);
        (int worst, int lit) = compare(wholeBorder, trimmed);
        Assert.True(lit > 2000, $"{lit} lit pixels");
        Assert.True(worst <= 1, $"a pixel differs by {worst} of 255 with the quads trimmed to one texel of border");
        Assert.True(compare(wholeBorder, none).worst > 8, $"with no border the glyphs' soft edges are cut: {compare(wholeBorder, none).worst}");
    }

    [WindowFact]
    public void GlyphsComeFromTheAtlasOfTheSizeTheTextHasNow()
    {
        EngineLoop.start(Engine.Tests.render.SharedWindow.backend());
        Canvas canvas = MakeCanvas();
        Text[] texts = new Text[3];
        for (int i = 0; i < texts.Length; i++)
        {
            RectTransform rect = MakeRect(canvas.transform, "text" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 100f + i * 120f),
                new Vector2(600f, 110f));
            texts[i] = Add<Text>(rect);
            texts[i].text = "Wg";
            texts[i].fontSize = 12;
        }
        frames(2);
        var renderer = (RaylibCanvasRenderer)CanvasUpdate.renderer!;
        // One font at one size: one atlas, one batch.
        Assert.Equal(1, renderer.lastFrameBatchDraws);

        // The middle text grows past the small atlas: its glyphs come from another texture, between the small ones.
        texts[1].fontSize = 80;
        frames(1);
        Assert.Equal(3, renderer.lastFrameBatchDraws);

        texts[1].fontSize = 12;
        frames(1);
        Assert.Equal(1, renderer.lastFrameBatchDraws);
    }
}
