/*
 * Holds each named fixture to two references, the picture of a windowed run and the scene dump of
 * a headless one. Both theories are declared once on the abstract class and inherited by the empty
 * classes at the end, where DealtOutData hands each class its share of the names. The share
 * follows from the number of direct subclasses, so adding one changes the split and still covers
 * each fixture once.
 */
namespace App.Tests;

/// <summary>
/// The executable's fixture scenes: each draws its reference picture and dumps its reference scene. Each launch takes
/// seconds of software drawing, so the fixtures are dealt out over the classes below, which run side by side.
/// </summary>
public abstract class FixtureReferenceTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);
    const string frames = "30";

    /// <summary>
    /// TheoryData wraps each name in a row of one argument, the shape DealtOutData needs to deal it
    /// out.
    /// </summary>
    public static TheoryData<string> fixtures => new(App.PresentationTests.namesWithReference);

    [WindowTheory]
    [DealtOutData(nameof(fixtures))]
    public void AFixtureDrawsItsReferencePicture(string name)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"skyrend-fixture-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            AppRunner.Result result = AppRunner.run(timeout, "--presentation-test", name, "--quit-after-frames", frames, "--screenshot", shot);
            Assert.True(result.exitCode == 0 && File.Exists(shot), $"exit code {result.exitCode}. Output:\n{result.output}");
            ReferenceImages.assertMatches(shot, name);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Theory]
    [DealtOutData(nameof(fixtures))]
    public void AFixtureDumpsItsReferenceSceneHeadlessWithoutTheDrawingLibrary(string name)
    {
        string dump = Path.Combine(Path.GetTempPath(), $"skyrend-fixture-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            // The helper itself asserts a clean exit, so the dump can be read without another
            // check here.
            string[] libraries = HeadlessLibrariesTests.librariesOfARun("--headless", "--presentation-test", name, "--quit-after-frames", frames, "--scene-dump", dump);
            Assert.DoesNotContain(libraries, library => library.StartsWith("libraylib", StringComparison.Ordinal));
            ReferenceImages.assertDumpMatches(File.ReadAllText(dump), name);
        }
        finally
        {
            File.Delete(dump);
        }
    }
}

/// <summary>
/// First by name of four, so it takes rows 0, 4, 8 and so on.
/// </summary>
public sealed class FixtureReferenceTestsA : FixtureReferenceTests;

public sealed class FixtureReferenceTestsB : FixtureReferenceTests;

public sealed class FixtureReferenceTestsC : FixtureReferenceTests;

/// <summary>
/// Fourth by name, taking rows 3, 7, 11 and so on.
/// </summary>
public sealed class FixtureReferenceTestsD : FixtureReferenceTests;
