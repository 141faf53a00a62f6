/*
 * Starts the app with --ui-shapes-canvas once with the shapes and once with only the backdrop, and
 * compares single pixels of the two screenshots. The probe points and colours come from
 * UiShapesCanvas itself, so they follow when a shape is moved or recoloured there. At turns a
 * canvas point into a pixel and Near compares it with the expected colour. The other tests only
 * parse the option and open no window.
 */
using Raylib_cs;

namespace App.Tests;

public class UiShapesCanvasTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData("shapes", true)]
    [InlineData("backdrop", false)]
    public void TheOptionIsRead(string value, bool withShapes) =>
        Assert.Equal(withShapes, LaunchOptions.parse(["--ui-shapes-canvas", value]).uiShapesCanvasWithShapes);

    [Fact]
    public void AnUnknownValueIsRefused() =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.parse(["--ui-shapes-canvas", "circles"]));

    /// <summary>
    /// The same word picks the canvas variant and labels the screenshot. The caller owns the image
    /// and must unload it.
    /// </summary>
    static Image screenshot(string what) => AppRunner.screenshot(timeout, "shapes-" + what, "--ui-shapes-canvas", what);

    /// <summary>The screenshot's colour at a point of the 1280 x 720 reference canvas (origin bottom left).</summary>
    static Raylib_cs.Color At(Image image, float x, float y)
    {
        // One scale serves both axes, and y is flipped because image rows count from the top. In a
        // 2560 x 1440 image the scale is 2, so (100, 700) is read at pixel (200, 40).
        float scale = image.Width / 1280f;
        return Raylib.GetImageColor(image, (int)(x * scale), (int)(image.Height - y * scale));
    }

    /// <summary>
    /// Engine colours run from 0 to 1 and the image's from 0 to 255; alpha is not compared. With
    /// the default tolerance a channel of 0.5 (127.5) accepts 88 to 167.
    /// </summary>
    static bool Near(Raylib_cs.Color actual, Engine.Color expected, int tolerance = 40) =>
        Math.Abs(actual.R - expected.r * 255) <= tolerance && Math.Abs(actual.G - expected.g * 255) <= tolerance
        && Math.Abs(actual.B - expected.b * 255) <= tolerance;

    [WindowFact]
    public void TheShapesDrawWhereTheyArePlacedAndOnlyWithThem()
    {
        Image shapes = screenshot("shapes");
        Image backdrop = screenshot("backdrop");
        try
        {
            Engine.Rect roundRect = UiShapesCanvas.roundRectRect, circle = UiShapesCanvas.circleRect, ring = UiShapesCanvas.ringRect,
                arc = UiShapesCanvas.arcRect, line = UiShapesCanvas.lineRect;
            (string what, float x, float y, Engine.Color color)[] probes =
            [
                ("round rectangle centre", roundRect.center.X, roundRect.center.Y, UiShapesCanvas.roundRectColor),
                ("disc centre", circle.center.X, circle.center.Y, UiShapesCanvas.circleColor),
                ("ring band", ring.center.X + 85, ring.center.Y, UiShapesCanvas.ringColor),
                ("pie slice above its centre", arc.center.X, arc.center.Y + 50, UiShapesCanvas.arcColor),
                ("line band", line.center.X, line.center.Y, UiShapesCanvas.lineColor),
            ];
            foreach ((string what, float x, float y, Engine.Color color) in probes)
            {
                // Each point is read in both images: the bare one proves that the colour found
                // comes from the shape and not from what lies behind it.
                Raylib_cs.Color drawn = At(shapes, x, y), bare = At(backdrop, x, y);
                Assert.True(Near(drawn, color), $"{what} at ({x}, {y}): got ({drawn.R}, {drawn.G}, {drawn.B})");
                Assert.True(Near(bare, UiShapesCanvas.backdropColor), $"{what} without shapes: got ({bare.R}, {bare.G}, {bare.B})");
            }

            // Holes and outsides keep the backdrop: the ring's middle, below the pie slice, the rounded corner.
            (string what, float x, float y)[] empty =
            [
                ("ring middle", ring.center.X, ring.center.Y),
                ("below the pie slice", arc.center.X, arc.center.Y - 50),
                ("round rectangle corner", roundRect.x + 3, roundRect.yMax - 3),
            ];
            // These points lie within or close to a shape's bounds, so a shape drawn as its plain
            // filled rectangle would fail here.
            foreach ((string what, float x, float y) in empty)
            {
                Raylib_cs.Color c = At(shapes, x, y);
                Assert.True(Near(c, UiShapesCanvas.backdropColor), $"{what} at ({x}, {y}): got ({c.R}, {c.G}, {c.B})");
            }
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not free, so they
            // are released even when an assertion throws.
            Raylib.UnloadImage(shapes);
            Raylib.UnloadImage(backdrop);
        }
    }
}
