namespace Platform.Tests.Net;

/// <summary>
/// Collects what the socket layer logs while a test runs and puts the previous sinks back when disposed. A test
/// that expects no error lines calls <see cref="assertNoErrors"/>, so a logged socket error fails the test that
/// caused it.
/// </summary>
public sealed class NetLogCapture : IDisposable
{
    private readonly Action<string>? previousInfo = NetLog.infoSink;
    private readonly Action<string>? previousError = NetLog.errorSink;
    private readonly List<string> infoLines = new();
    private readonly List<string> errorLines = new();

    public NetLogCapture()
    {
        NetLog.infoSink = line =>
        {
            lock (infoLines) infoLines.Add(line);
        };
        NetLog.errorSink = line =>
        {
            lock (errorLines) errorLines.Add(line);
        };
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
        NetLog.infoSink = previousInfo;
        NetLog.errorSink = previousError;
    }
}
