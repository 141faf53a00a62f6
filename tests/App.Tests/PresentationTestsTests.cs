/*
 * Checks the launch option that picks a fixture scene, and the picture comparison in
 * ReferenceImages.compare. The option test starts the app with an unknown name and reads its exit
 * code and error text; the comparison test draws its own small pictures in a temporary folder.
 * WindowTheoryAttribute serves theories that open a window and skips them where there is no
 * display.
 */
using Raylib_cs;

namespace App.Tests;

/// <summary>The fixture scenes' launch option and the reference check their pictures go through.</summary>
public sealed class PresentationTestsTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData("--presentation-test", "engin")]
    [InlineData("--hud-test", "cor")]
    public void AnUnregisteredFixtureStopsTheLaunchNamingTheKnownOnes(string option, string name)
    {
        AppRunner.Result result = AppRunner.run(timeout, withDisplay: false, "--headless", option, name);
        Assert.Equal(2, result.exitCode);
        var known = option == "--hud-test" ? App.HudFixtureScenes.names : App.PresentationTests.names;
        // The whole trimmed error text must match, so one extra line there fails the test. With
        // names a and b it reads: --hud-test takes 'a' or 'b', not 'cor'.
        Assert.Equal(option + " takes " + string.Join(" or ", known.Select(fixture => "'" + fixture + "'")) + ", not '" + name + "'", result.errors.Trim());
    }

    [Fact]
    public void TheReferenceCheckToleratesSmallDifferencesAndShowsLargerOnes()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"skyrend-reference-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string reference = Path.Combine(folder, "reference.png");
            Image image = Raylib.GenImageColor(100, 100, new Raylib_cs.Color(100, 120, 140, 255));
            Raylib.ExportImage(image, reference);

            // Each variant is drawn on a copy, so the base picture stays as exported. The callback
            // receives the Image struct by value, but its pixel pointer is shared, so drawing in
            // place reaches the copy that is exported here.
            string write(Action<Image> change, string file)
            {
                Image copy = Raylib.ImageCopy(image);
                change(copy);
                string path = Path.Combine(folder, file);
                Raylib.ExportImage(copy, path);
                Raylib.UnloadImage(copy);
                return path;
            }

            // Every pixel a little off, and a few far off: within the rule.
            string close = write(copy =>
            {
                // Red moves by exactly the tolerance on all pixels, which pins the limit as
                // inclusive.
                Raylib.ImageDrawRectangle(ref copy, 0, 0, 100, 100, new Raylib_cs.Color(100 + ReferenceImages.channelTolerance, 120, 140, 255));
                // 5 x 10 is 50 of 10,000 pixels, or 0.5 %, drawn last so that it stays far off.
                Raylib.ImageDrawRectangle(ref copy, 0, 0, 5, 10, new Raylib_cs.Color(255, 0, 0, 255));
            }, "close.png");
            Assert.Null(ReferenceImages.compare(close, reference, Path.Combine(folder, "close")));

            // A square of 10 x 10 pixels (1 %) clearly different: refused, with both pictures written.
            string far = write(copy => Raylib.ImageDrawRectangle(ref copy, 40, 40, 10, 10, new Raylib_cs.Color(0, 0, 0, 255)), "far.png");
            string? failure = ReferenceImages.compare(far, reference, Path.Combine(folder, "far"));
            Assert.Contains("of the pixels differ", failure, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, "far.actual.png")) && File.Exists(Path.Combine(folder, "far.difference.png")));
            // Freed only now because write copies from it on each call.
            Raylib.UnloadImage(image);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>A theory that needs a display; without DISPLAY it is skipped with the reason (test.sh provides one through xvfb-run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// An empty DISPLAY counts as missing too; when it is set, Skip stays null and the theory runs.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run, as test.sh does)";
    }
}
