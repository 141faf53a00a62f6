namespace Platform;

/// <summary>
/// Where the socket layer writes its log lines: the engine's log, unless an owner (a test) installs sinks of its
/// own. A sink may be called from pool threads.
/// </summary>
public static class NetLog
{
    /// <summary>Where the process's network log goes.</summary>
    [Engine.ProcessWide("where the process's network log goes")]
    static readonly LogSinks sinks = new();

    sealed class LogSinks
    {
        internal Action<string>? infoSink;
        internal Action<string>? errorSink;
    }

    public static Action<string>? infoSink
    {
        get => sinks.infoSink;
        set => sinks.infoSink = value;
    }
    public static Action<string>? errorSink
    {
        get => sinks.errorSink;
        set => sinks.errorSink = value;
    }

    public static void info(string text)
    {
        var sink = infoSink;
        if (sink != null) sink(text);
        else Engine.Debug.Log(text);
    }

    public static void error(string text)
    {
        var sink = errorSink;
        if (sink != null) sink(text);
        else Engine.Debug.LogError(text);
    }
}
