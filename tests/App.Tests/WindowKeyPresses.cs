using System.Diagnostics;

namespace App.Tests;

/// <summary>Real key presses sent to a game window under the test's display, through the X test extension (xdotool).</summary>
internal static class WindowKeyPresses
{
    static readonly TimeSpan commandTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Gives the window of the process the keyboard focus and holds the key (an X key name, "Return") for a few frames.</summary>
    public static void press(int processId, string key)
    {
        string window = xdotool("search", "--sync", "--onlyvisible", "--pid", processId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        xdotool("windowfocus", "--sync", window);
        xdotool("keydown", key);
        // The game reads its keys once a frame; a software-drawn match may take a few tenths of a second per frame.
        Thread.Sleep(400);
        xdotool("keyup", key);
    }

    static string xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(commandTimeout))
        {
            process.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish");
        }

        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + errors.Result);
        return output.Result;
    }
}
