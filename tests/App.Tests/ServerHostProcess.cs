using System.Diagnostics;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The executable started as a headless match server, with its output kept and the UDP port it logs; or, with a
/// display, as a window client that a test watches and drives while it runs.
/// </summary>
public sealed partial class ServerHostProcess : IDisposable
{
    public static readonly TimeSpan timeout = TimeSpan.FromSeconds(60);

    readonly Process process;
    readonly List<string> output = new();
    readonly List<string> errors = new();
    readonly ManualResetEventSlim portKnown = new();
    int port;

    [GeneratedRegex(@"listening on UDP port (\d+)")]
    private static partial Regex listeningLine();

    /// <summary>Starts the server for the match with the members' key in its environment; <see cref="waitForPort"/> waits for it to listen.</summary>
    public ServerHostProcess(string privateKey, string matchId, string members, int quitAfterFrames = 3600)
        : this(privateKey, ["--server-host", "--quit-after-frames", quitAfterFrames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--match-id", matchId, "--match-members", members])
    {
    }

    /// <summary>Starts the executable headless with these arguments (a bot match, say), or in a window with the test run's display.</summary>
    public ServerHostProcess(string privateKey, IEnumerable<string> args, bool withDisplay = false)
        : this(privateKey, args, withDisplay, null)
    {
    }

    /// <summary>Starts the executable in a window on a display of the test's own, which its key presses go to.</summary>
    public ServerHostProcess(string privateKey, IEnumerable<string> args, PrivateDisplay display)
        : this(privateKey, args, withDisplay: true, display.environment)
    {
    }

    ServerHostProcess(string privateKey, IEnumerable<string> args, bool withDisplay, IReadOnlyDictionary<string, string>? displayEnvironment)
    {
        // A shell without job control starts its background commands with SIGINT ignored, and a process keeps an
        // ignored signal ignored: a test run started that way would see every signal test's server shrug off its
        // SIGINT. On Linux the server starts through env, which hands it the signals' default handling.
        bool throughEnv = OperatingSystem.IsLinux();
        var start = new ProcessStartInfo(throughEnv ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["SKYREND_MATCH_PRIVATE_KEY"] = privateKey;
        if (!withDisplay) start.Environment.Remove("DISPLAY");
        foreach ((string name, string value) in displayEnvironment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        if (throughEnv)
        {
            start.ArgumentList.Add("--default-signal=INT,TERM");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(AppRunner.appPath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
            var match = listeningLine().Match(e.Data);
            if (match.Success)
            {
                port = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                portKnown.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output)
            {
                output.Add(e.Data);
                errors.Add(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The process id, which finds its window.</summary>
    public int processId => process.Id;

    /// <summary>The port the server listens on; fails with its output when it never says.</summary>
    public int waitForPort()
    {
        Assert.True(portKnown.Wait(timeout), "the server never said its port:\n" + outputText());
        return port;
    }

    public List<string> snapshot()
    {
        lock (output) return [.. output];
    }

    public string outputText() => string.Join("\n", snapshot());

    /// <summary>Waits until the server has written a line that contains <paramref name="text"/>.</summary>
    public void waitForLine(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!snapshot().Any(line => line.Contains(text, StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < timeout, $"the server never said '{text}':\n" + outputText());
            Thread.Sleep(5);
        }
    }

    /// <summary>How many lines the process has written that contain <paramref name="text"/>.</summary>
    public int countLines(string text) => snapshot().Count(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>What the server wrote to standard error alone.</summary>
    public List<string> errorLines()
    {
        lock (output) return [.. errors];
    }

    /// <summary>Sends a signal to the server, as a shell's kill or a service manager does.</summary>
    public void signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The process's exit code once it ended by itself; fails with its output when it does not end in time (by default <see cref="timeout"/>).</summary>
    public int waitForExit(TimeSpan? within = null)
    {
        Assert.True(process.WaitForExit(within ?? timeout), "the process did not exit:\n" + outputText());
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Ends the server at once, as a crashed or unplugged machine would.</summary>
    public void kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        kill();
        process.Dispose();
        portKnown.Dispose();
    }
}
