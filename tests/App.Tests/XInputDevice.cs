using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The keyboard and the mouse of an X display, worked through xdotool: its events go through the X test extension
/// as a real device's would, to the window with the focus. The display is the test's own: on a shared one another
/// test's window could take the focus between the focusing and the key.
/// </summary>
public sealed class XInputDevice(PrivateDisplay display)
{
    static readonly TimeSpan commandTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Waits for the game's window to be shown and gives it the keyboard focus.</summary>
    public void focusWindow(string windowName)
    {
        string id = run("search", "--sync", "--onlyvisible", "--name", windowName).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        run("windowfocus", "--sync", id);
        run("mousemove", "--window", id, "640", "360");
    }

    /// <summary>Gives the window of the process the keyboard focus and holds the key (an X key name, "Return") for a few frames.</summary>
    public void pressIn(int processId, string key)
    {
        string id = run("search", "--sync", "--onlyvisible", "--pid", processId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        run("windowfocus", "--sync", id);
        // The game reads its keys once a frame; a software-drawn match may take a few tenths of a second per frame.
        hold(key, TimeSpan.FromMilliseconds(400));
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
        foreach ((string name, string value) in display.environment) start.Environment[name] = value;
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
