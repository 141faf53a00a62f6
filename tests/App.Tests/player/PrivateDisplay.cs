using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// A virtual X screen of the test's own (Xvfb), so that the keys and the mouse it sends reach only the game it starts:
/// the other windowed tests draw on the run's shared screen meanwhile.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    static readonly TimeSpan startTimeout = TimeSpan.FromSeconds(15);

    readonly Process server;

    /// <summary>The X display's name, for DISPLAY (":N").</summary>
    public string name { get; }

    public PrivateDisplay(int width = 1280, int height = 720)
    {
        var random = new System.Random();
        for (int attempt = 0; ; attempt++)
        {
            int number = 300 + random.Next(600);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var stopwatch = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && stopwatch.Elapsed < startTimeout) Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                server = process;
                name = ":" + number;
                return;
            }

            if (!process.HasExited) process.Kill();
            process.Dispose();
            if (attempt >= 5) throw new InvalidOperationException("no private X display could be started (is Xvfb installed?)");
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }
}
