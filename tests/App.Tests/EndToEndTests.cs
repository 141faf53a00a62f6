/*
 * Launches the game as a separate process through AppRunner and judges each run from outside, by
 * its exit code, its output and the files it was asked to write. A frame count ends a normal run
 * by itself, and the shared timeout bounds one that hangs. The tests marked WindowFact open a
 * window and the rest run headless.
 */
using Raylib_cs;

namespace App.Tests;

public class EndToEndTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void HeadlessRunQuitsCleanlyAfterTheAskedFrames()
    {
        AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "120");
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.DoesNotContain("[Error]", result.output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.output, StringComparison.Ordinal);
    }

    // The client's input element reads the mouse and touches only while the engine's UI event system exists; without it
    // no pointer reached the HUD's buttons or the camera.
    [Fact]
    public void TheLaunchSceneCarriesTheUiEventSystem()
    {
        // The process id and a fresh GUID keep runs that overlap from writing to each other's
        // file.
        string dump = Path.Combine(Path.GetTempPath(), $"skyrend-launch-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "3", "--scene-dump", dump);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            // The two leading spaces are part of the match, so the object must sit at that indent
            // of the dump, be active and have its line end with that component.
            Assert.Contains(File.ReadAllLines(dump), line => line.StartsWith("  EventSystem #", StringComparison.Ordinal) && line.Contains(" active ", StringComparison.Ordinal)
                                                            && line.EndsWith("[EventSystem]", StringComparison.Ordinal));
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before writing its dump
            // still reports its own assertion.
            File.Delete(dump);
        }
    }

    [Fact]
    public void BadFrameCountIsAClearError()
    {
        AppRunner.Result result = AppRunner.run(timeout, "--headless", "--quit-after-frames", "soon");
        // The exact text is compared after Trim, which drops the closing line break; any further
        // line on the error stream would fail the test.
        Assert.Equal(2, result.exitCode);
        Assert.Equal("--quit-after-frames needs a positive whole number, not 'soon'", result.errors.Trim());
    }

    // The sound libraries write dozens of lines of their own when a machine has no sound card; the run says once
    // that sound is off and nothing else about it.
    [WindowFact]
    public void AWindowedRunWithoutASoundDeviceSaysSoundIsOffInOneLine()
    {
        AppRunner.Result result = AppRunner.run(timeout, "--quit-after-frames", "5");
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");

        string[] lines = result.output.Split('\n');
        Assert.DoesNotContain(lines, line => line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.Contains("AUDIO:", StringComparison.Ordinal));
        // A machine counts as having no card either when the file is missing or when it says "no
        // soundcards"; the notice is then expected once, and otherwise not at all.
        bool hasSoundCard = File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        Assert.Equal(hasSoundCard ? 0 : 1, lines.Count(line => line.Contains("No sound device was found: sound is off", StringComparison.Ordinal)));
        Assert.Empty(result.errors);
    }

    [WindowFact]
    public void WindowedRunDrawsTheSceneIntoAScreenshot()
    {
        string path = Path.Combine(Path.GetTempPath(), $"skyrend-shot-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            AppRunner.Result result = AppRunner.run(timeout, "--quit-after-frames", "30", "--screenshot", path);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.True(File.Exists(path), $"no screenshot at {path}. Output:\n{result.output}");
            // This line comes from Lua, so it shows that the scripts ran as well as the drawing.
            Assert.Contains("[Lua] settings applied (version 3)", result.output, StringComparison.Ordinal);

            AppRunner.assertScreenshotIsNotBlank(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
