using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>Runs the built game executable (copied next to the tests by the project reference) with a timeout.</summary>
internal static class AppRunner
{
    /// <summary>The exit code, standard output and error interleaved as they came, and standard error alone.</summary>
    public sealed record Result(int exitCode, string output, string errors = "");

    public static string appPath => Path.Combine(AppContext.BaseDirectory, "SkyrendGame.dll");

    public static Result run(TimeSpan timeout, params string[] args) => run(timeout, noVariables, withDisplay: true, args);

    /// <summary>Runs the game with these variables added to its environment.</summary>
    public static Result run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        run(timeout, environment, withDisplay: true, args);

    /// <summary>Runs the game; without a display its environment names none (as on a server or in an SSH session).</summary>
    public static Result run(TimeSpan timeout, bool withDisplay, params string[] args) => run(timeout, noVariables, withDisplay, args);

    static readonly Dictionary<string, string> noVariables = new();

    /// <summary>Runs the game with these arguments for 20 frames and returns its screenshot of the last one, loaded (unload it after).</summary>
    public static Raylib_cs.Image screenshot(TimeSpan timeout, string name, params string[] args) => screenshotWithOutput(timeout, name, args).image;

    /// <summary><see cref="screenshot"/> with what the run wrote.</summary>
    public static (Raylib_cs.Image image, string output) screenshotWithOutput(TimeSpan timeout, string name, params string[] args)
    {
        string path = Path.Combine(Path.GetTempPath(), $"skyrend-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Result result = run(timeout, [.. args, "--quit-after-frames", "20", "--screenshot", path]);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.True(File.Exists(path), $"no screenshot at {path}. Output:\n{result.output}");
            return (Raylib_cs.Raylib.LoadImage(path), result.output);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The screenshot decodes and shows a picture: more than 20 colours on a 5-pixel grid.</summary>
    public static void assertScreenshotIsNotBlank(string path)
    {
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot could not be decoded");
            var colors = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 5)
            {
                for (int x = 0; x < image.Width; x += 5)
                {
                    Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colors.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }

            Assert.True(colors.Count > 20, $"the screenshot has only {colors.Count} colours");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    // A virtual X server under load can refuse a connection for a moment: either the launch's own display check
    // or, an instant later, the window library fails to open it and the game stops with its no-display line. The
    // library's own error for that names the X11 display it could not open. That is the machine's hiccup, not the
    // game's answer, so a windowed run that met it is tried again, after a pause that grows with each attempt so
    // that a busy server has time to catch up.
    static readonly string[] refusedDisplay = ["GLFW: Failed to initialize GLFW", "X11: Failed to open display", "No display was found"];
    const int attemptsOnRefusedDisplay = 4;
    static readonly TimeSpan pauseAfterRefusedDisplay = TimeSpan.FromMilliseconds(500);

    // A window launched without a display of the test's choosing gets an X server of its own for the run: the
    // windows of the tests that run side by side neither queue behind one server nor take each other's focus.
    static Result run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, bool withDisplay, string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            using PrivateDisplay? display = withDisplay && !environment.ContainsKey("DISPLAY") ? PrivateDisplay.start() : null;
            Result result = runOnce(timeout, display == null ? environment : new Dictionary<string, string>(environment.Concat(display.environment)), withDisplay, args);
            bool refused = withDisplay && result.exitCode != 0 && refusedDisplay.Any(line => result.output.Contains(line, StringComparison.Ordinal));
            if (!refused || attempt == attemptsOnRefusedDisplay) return result;
            Thread.Sleep(pauseAfterRefusedDisplay * attempt);
        }
    }

    /// <summary>Runs the game once, not again when the display refused it (for the tests of that refusal).</summary>
    public static Result runOnce(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, bool withDisplay, string[] args)
    {
        Assert.True(File.Exists(appPath), $"The game was not built next to the tests: {appPath}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach ((string name, string value) in environment) start.Environment[name] = value;
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        start.ArgumentList.Add(appPath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => append(output, e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            append(output, e.Data);
            append(errors, e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s. Output:\n{text(output)}");
        }

        process.WaitForExit(); // drains the output readers
        return new Result(process.ExitCode, text(output), text(errors));
    }

    static void append(StringBuilder output, string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }

    static string text(StringBuilder output)
    {
        lock (output) return output.ToString();
    }
}
