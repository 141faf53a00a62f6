namespace Platform.Tests.Net;

/// <summary>
/// Collects what the socket layer logs for the test's code while a test runs (the lines written in the test's world:
/// its threads and the socket callbacks it started). A test that expects no error lines calls
/// <see cref="assertNoErrors"/>, so a logged socket error fails the test that caused it.
/// </summary>
public sealed class NetLogCapture : IDisposable
{
    // The sinks are the process's: one pair for the whole run hands each line to the capture of the world that wrote
    // it, and lines of a world without one to the engine's log, as without sinks.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Engine.GameWorld, NetLogCapture> byWorld = new();

    static NetLogCapture()
    {
        NetLog.infoSink = line =>
        {
            if (byWorld.TryGetValue(Engine.GameWorld.outermost, out var capture)) capture.add(capture.infoLines, line);
            else Engine.Debug.Log(line);
        };
        NetLog.errorSink = line =>
        {
            if (byWorld.TryGetValue(Engine.GameWorld.outermost, out var capture)) capture.add(capture.errorLines, line);
            else Engine.Debug.LogError(line);
        };
    }

    private readonly Engine.GameWorld world = Engine.GameWorld.current;
    private readonly NetLogCapture? before;
    private readonly List<string> infoLines = new();
    private readonly List<string> errorLines = new();

    public NetLogCapture()
    {
        before = byWorld.TryGetValue(world, out var open) ? open : null;
        byWorld[world] = this;
    }

    void add(List<string> lines, string line)
    {
        lock (lines) lines.Add(line);
    }

    public string[] infos
    {
        get
        {
            lock (infoLines) return [.. infoLines];
        }
    }

    public string[] errors
    {
        get
        {
            lock (errorLines) return [.. errorLines];
        }
    }

    public void assertNoErrors() => Assert.Empty(errors);

    public void clear()
    {
        lock (infoLines) infoLines.Clear();
        lock (errorLines) errorLines.Clear();
    }

    public void Dispose()
    {
        if (before != null) byWorld[world] = before;
        else byWorld.TryRemove(world, out _);
    }
}
