using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace App.Tests;

/// <summary>One frame of the game's player trace ("--trace-player"): the server's view of the player's aircraft.</summary>
public sealed class TraceFrame(JsonElement json)
{
    public bool flag(string name) => json.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;

    public int count(string name) => json.TryGetProperty(name, out var value) ? value.GetInt32() : 0;

    public float number(string name) => json.GetProperty(name).GetSingle();

    public Vector3 vector(string name)
    {
        var v = json.GetProperty(name);
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    public bool alive => flag("alive");

    public bool has(string name) => json.TryGetProperty(name, out _);

    public Vector3 forward => vector("forward");

    public Vector3 up => vector("up");

    /// <summary>The aircraft's right: the engine's axes are left-handed (x right, y up, z forward).</summary>
    public Vector3 right => Vector3.Cross(up, forward);

    public override string ToString() => json.GetRawText();
}

/// <summary>
/// The shipped game running in a window on a display, with its player trace read as it grows. The test plays it with
/// an <see cref="XInputDevice"/> and waits here for what the server made of it.
/// </summary>
public sealed class LiveGame : IDisposable
{
    public const string windowName = "Skyrend";

    readonly Process process;
    readonly StringBuilder output = new();
    readonly string tracePath;
    long readUpTo;
    string pending = "";
    TraceFrame? last;

    public LiveGame(PrivateDisplay display, params string[] args)
    {
        tracePath = Path.Combine(Path.GetTempPath(), $"skyrend-trace-{Environment.ProcessId}-{Guid.NewGuid():N}.jsonl");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach ((string name, string value) in display.environment) start.Environment[name] = value;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(AppRunner.appPath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--trace-player");
        start.ArgumentList.Add(tracePath);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => append(e.Data);
        process.ErrorDataReceived += (_, e) => append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void append(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }

    public string log
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>The newest frame of the trace, or null before the first.</summary>
    public TraceFrame? latest
    {
        get
        {
            readNewFrames(_ => false);
            return last;
        }
    }

    /// <summary>Waits for the game's next frame and returns the newest one.</summary>
    public TraceFrame nextFrame()
    {
        int from = latest?.count("frame") ?? -1;
        waitFor("the next frame", TimeSpan.FromSeconds(30), frame => frame.count("frame") > from);
        return last!;
    }

    /// <summary>Waits until the game has drawn this many frames more, so that it saw what was sent meanwhile.</summary>
    public void waitFrames(int frames)
    {
        int from = latest?.count("frame") ?? 0;
        waitFor($"{frames} frames more", TimeSpan.FromSeconds(30), frame => frame.count("frame") >= from + frames);
    }

    /// <summary>A key tapped as a player taps it: down for two frames of the game, then up for two before anything else.</summary>
    public void tap(XInputDevice input, string key)
    {
        input.keyDown(key);
        try
        {
            waitFrames(2);
        }
        finally
        {
            input.keyUp(key);
        }

        waitFrames(2);
    }

    /// <summary>Waits until a frame of the trace written from now on satisfies the condition, and returns it.</summary>
    public TraceFrame waitFor(string what, TimeSpan timeout, Func<TraceFrame, bool> condition)
    {
        var stopwatch = Stopwatch.StartNew();
        while (stopwatch.Elapsed < timeout)
        {
            if (readNewFrames(condition) is { } found) return found;
            if (process.HasExited) Assert.Fail($"the game ended (exit code {process.ExitCode}) before {what}. Last frame: {last}\nOutput:\n{tail()}");
            Thread.Sleep(50);
        }

        Assert.Fail($"no frame showed {what} within {timeout.TotalSeconds} s. Last frame: {last}\nOutput:\n{tail()}");
        return null!;
    }

    /// <summary>Reads the frames written since the last read; the first that satisfies the condition, or null.</summary>
    TraceFrame? readNewFrames(Func<TraceFrame, bool> condition)
    {
        if (!File.Exists(tracePath)) return null;
        using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= readUpTo) return null;
        stream.Seek(readUpTo, SeekOrigin.Begin);
        // The game goes on writing meanwhile: what was read is what counts, never the length the file has grown to since.
        using var read = new MemoryStream();
        stream.CopyTo(read);
        readUpTo += read.Length;
        string text = pending + Encoding.UTF8.GetString(read.GetBuffer(), 0, (int)read.Length);
        int end = text.LastIndexOf('\n');
        pending = end < 0 ? text : text[(end + 1)..];
        if (end < 0) return null;
        TraceFrame? found = null;
        foreach (string line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            last = new TraceFrame(JsonDocument.Parse(line).RootElement.Clone());
            if (found == null && condition(last)) found = last;
        }

        return found;
    }

    string tail()
    {
        string all = log;
        return all.Length > 6000 ? all[^6000..] : all;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10000);
        }

        process.Dispose();
        File.Delete(tracePath);
    }
}
