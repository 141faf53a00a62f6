using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The keyboard and the mouse of an X display, worked through xdotool: its events go through the X test extension
/// as a real device's would, to the window with the focus.
/// </summary>
public sealed class XInputDevice(string display)
{
    static readonly TimeSpan commandTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Waits for the game's window to be shown and gives it the keyboard focus.</summary>
    public void focusWindow(string windowName)
    {
        string id = run("search", "--sync", "--onlyvisible", "--name", windowName).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        run("windowfocus", "--sync", id);
        run("mousemove", "--window", id, "640", "360");
    }

    public void keyDown(string key) => run("keydown", key);

    public void keyUp(string key) => run("keyup", key);

    /// <summary>Holds the key for the time, then lets it go.</summary>
    public void hold(string key, TimeSpan time)
    {
        keyDown(key);
        try
        {
            Thread.Sleep(time);
        }
        finally
        {
            keyUp(key);
        }
    }

    public void buttonDown(int button) => run("mousedown", button.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void buttonUp(int button) => run("mouseup", button.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Moves the mouse by (dx, dy) pixels (y grows downwards) in steps, as a hand would over the time.</summary>
    public void moveBy(int dx, int dy, int steps, TimeSpan time)
    {
        for (int i = 0; i < steps; i++)
        {
            int x = dx * (i + 1) / steps - dx * i / steps;
            int y = dy * (i + 1) / steps - dy * i / steps;
            run("mousemove_relative", "--", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(time / steps);
        }
    }

    string run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(commandTimeout))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }

        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }
}
