/*
 * Has the app draw its UI test canvas, save a screenshot and quit, then checks the picture at
 * chosen points. CheckCanvas takes the places and colours from UiTestCanvas and goes through the
 * sliced panel, the title, the radial fill and the round mask. Expect reads one point through At
 * and judges it with Near; the title is instead judged by counting samples, since the place of a
 * single glyph pixel is not known here.
 */
using Raylib_cs;

namespace App.Tests;

public class UiTestCanvasTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void TheOptionIsRead()
    {
        Assert.True(LaunchOptions.parse(["--ui-test-canvas"]).uiTestCanvas);
        Assert.False(LaunchOptions.parse([]).uiTestCanvas);
    }

    [WindowFact]
    public void TheWindowDrawsTheTestCanvas()
    {
        // The process id and a fresh GUID keep runs side by side from sharing a screenshot.
        string path = Path.Combine(Path.GetTempPath(), $"skyrend-ui-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            AppRunner.Result result = AppRunner.run(timeout, "--ui-test-canvas", "--quit-after-frames", "20", "--screenshot", path);
            // The exit code is checked before the file, so a crash is reported as such, with the
            // app's output, and not as a missing picture.
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.True(File.Exists(path), $"no screenshot at {path}. Output:\n{result.output}");
            Image image = Raylib.LoadImage(path);
            try
            {
                CheckCanvas(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so an app that failed before
            // saving does not hide its own error here.
            File.Delete(path);
        }
    }

    /// <summary>Reads the screenshot at a point of the 1280 x 720 reference canvas (origin bottom left).</summary>
    static Raylib_cs.Color At(Image image, float x, float y)
    {
        float scale = image.Width / 1280f; // the canvas matches the screen's width
        // Rows count from the top of the image, canvas y from the bottom: at 1280 x 720 the point
        // (100, 700) is pixel (100, 20). A y of 0 would give the row just past the last one, so
        // points must lie above it.
        int px = (int)(x * scale), py = (int)(image.Height - y * scale);
        return Raylib.GetImageColor(image, px, py);
    }

    static bool Near(Raylib_cs.Color actual, Engine.Color expected, int tolerance = 40) =>
        Math.Abs(actual.R - expected.r * 255) <= tolerance && Math.Abs(actual.G - expected.g * 255) <= tolerance
        && Math.Abs(actual.B - expected.b * 255) <= tolerance;

    /// <summary>
    /// With present false the check is reversed: the pixel must then differ from the colour by more
    /// than the tolerance.
    /// </summary>
    static void Expect(Image image, float x, float y, Engine.Color color, bool present, string what)
    {
        Raylib_cs.Color c = At(image, x, y);
        Assert.True(Near(c, color) == present, $"{what} at ({x}, {y}): got ({c.R}, {c.G}, {c.B})");
    }

    static void CheckCanvas(Image image)
    {
        Engine.Rect panel = UiTestCanvas.panelRect, fill = UiTestCanvas.fillRect, mask = UiTestCanvas.maskRect;

        // Sliced panel: a white frame at the edge, blue inside.
        Expect(image, panel.x + 1.5f, panel.center.Y, UiTestCanvas.borderColor, true, "panel frame");
        Expect(image, panel.x + 12, panel.y + 10, UiTestCanvas.panelColor, true, "panel inside");
        Expect(image, panel.xMax - 12, panel.yMax - 10, UiTestCanvas.panelColor, true, "panel inside");

        // The title: white glyph pixels on the blue panel.
        int white = 0, blue = 0;
        // Samples every second unit of a band 20 to 100 units below the panel's top. Blended
        // pixels at glyph edges may match neither colour and are then not counted.
        for (float y = panel.yMax - 100; y < panel.yMax - 20; y += 2)
            for (float x = panel.x + 20; x < panel.xMax - 20; x += 2)
            {
                Raylib_cs.Color c = At(image, x, y);
                if (Near(c, UiTestCanvas.textColor, 30)) white++;
                else if (Near(c, UiTestCanvas.panelColor, 30)) blue++;
            }
        // Both minimums matter: too little white means the text is missing, too little blue that
        // something covers the panel.
        Assert.True(white > 150 && blue > 1000, $"title: {white} white and {blue} blue samples");

        // Radial fill, three quarters clockwise from the top: all but the top-left quarter.
        float q = fill.width / 4;
        // A quarter of the width in from two sides is the middle of a quadrant when the rectangle
        // is square. Since y grows upwards, x + q with yMax - q is the top left.
        Expect(image, fill.x + q, fill.yMax - q, UiTestCanvas.backdropColor, true, "empty quarter of the fill");
        Expect(image, fill.xMax - q, fill.yMax - q, UiTestCanvas.fillColor, true, "fill");
        Expect(image, fill.xMax - q, fill.y + q, UiTestCanvas.fillColor, true, "fill");
        Expect(image, fill.x + q, fill.y + q, UiTestCanvas.fillColor, true, "fill");

        // The round mask shows its larger child only inside the circle.
        Expect(image, mask.center.X, mask.center.Y, UiTestCanvas.maskedColor, true, "masked child in the circle");
        // At 0.85 of the width the point is 0.35 of it from the centre, inside a circle of radius
        // 0.5.
        Expect(image, mask.x + mask.width * 0.85f, mask.center.Y, UiTestCanvas.maskedColor, true, "masked child in the circle");
        // This corner is inside the mask's rectangle but outside its circle, so a mask that
        // clipped only to the rectangle would fail.
        Expect(image, mask.x + 6, mask.y + 6, UiTestCanvas.backdropColor, true, "masked child outside the circle");
        Expect(image, mask.x - 30, mask.center.Y, UiTestCanvas.backdropColor, true, "masked child outside the mask");
    }
}
