namespace Platform;

/// <summary>
/// Where the socket layer writes its log lines. Informational lines and errors go to the console unless an
/// owner (the app host, a test) installs its own sinks; an installed sink may be called from pool threads.
/// </summary>
public static class NetLog
{
    public static Action<string>? infoSink;
    public static Action<string>? errorSink;

    public static void info(string text)
    {
        var sink = infoSink;
        if (sink != null) sink(text);
        else Console.WriteLine(text);
    }

    public static void error(string text)
    {
        var sink = errorSink;
        if (sink != null) sink(text);
        else Console.Error.WriteLine(text);
    }
}
