using System.Globalization;

namespace Engine;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>A listener of the log's lines: the text is the caller's, valid only during the call.</summary>
public delegate void LogLineHandler(ReadOnlySpan<char> message, LogType type);

/// <summary>
/// The engine's log: one line per message on standard output with a level prefix ("[Info]", "[Warning]",
/// "[Error]", "[Exception]"), and an event for listeners (tests capture it to fail on errors).
/// </summary>
public static class Debug
{
    static readonly object gate = new();

    /// <summary>Raised for every message with its text, a stack trace (for errors and exceptions) and its type.</summary>
    [ProcessWide("the process's log, shared by every world (a host's log file, a test's capture)")]
    public static event Action<string, string, LogType>? logMessageReceived;

    /// <summary>
    /// Raised for every message with its text and type alone, for a listener that needs no stack trace (a benchmark's
    /// error count): an error's stack trace is made only while <see cref="logMessageReceived"/> has listeners, and
    /// costs a server 40 to 150 KB an error line. The text is lent for the call: a line logged by
    /// <see cref="LogErrorText"/> is a string only where the console or a <see cref="logMessageReceived"/> listener
    /// takes one, and one logged by <see cref="LogText"/> only for such a listener.
    /// </summary>
    [ProcessWide("the process's log, shared by every world (a host's log file, a test's capture)")]
    public static event LogLineHandler? logLineReceived;

    /// <summary>Whether messages are written to standard output.</summary>
    [ProcessWide("the process's log, shared by every world (a host's log file, a test's capture)")]
    public static bool writeToConsole { get; set; } = true;

    public static void Log(object? message) => write(LogType.Log, toText(message), "");

    public static void LogWarning(object? message) => write(LogType.Warning, toText(message), "");

    public static void LogError(object? message) => write(LogType.Error, toText(message), logMessageReceived != null ? Environment.StackTrace : "");

    /// <summary>
    /// The error <see cref="LogError"/> logs for the same text. Its string is made only for the console and the
    /// listeners that take a stack trace; the line listeners read the text where it lies (a Lua string's, decoded
    /// into the thread's buffer), so a long line logged again and again costs nobody its copy.
    /// </summary>
    public static void LogErrorText(ReadOnlySpan<char> message)
    {
        if (writeToConsole || logMessageReceived != null)
        {
            LogError(message.ToString());
            return;
        }

        lock (gate)
        {
            logLineReceived?.Invoke(message, LogType.Error);
        }
    }

    /// <summary>
    /// The line <see cref="Log"/> logs for the same text, made a string only for the listeners that take one: the
    /// console's line is written from the text where it lies (with its prefix, in one write, as <see cref="Log"/>
    /// writes it), and the line listeners read it in place, so a long line logged again and again costs nobody its copy.
    /// </summary>
    public static void LogText(ReadOnlySpan<char> message)
    {
        if (logMessageReceived != null)
        {
            Log(message.ToString());
            return;
        }

        lock (gate)
        {
            if (writeToConsole) writeConsoleLine(prefix(LogType.Log), message);
            logLineReceived?.Invoke(message, LogType.Log);
        }
    }

    // The prefix, the text and the line's end in one write from a pooled buffer: the same characters as the line of the
    // prefix and the text joined, which is written whole while other threads write their own lines.
    static void writeConsoleLine(string linePrefix, ReadOnlySpan<char> message)
    {
        string end = Environment.NewLine;
        int length = linePrefix.Length + message.Length + end.Length;
        char[] line = System.Buffers.ArrayPool<char>.Shared.Rent(length);
        try
        {
            linePrefix.CopyTo(line);
            message.CopyTo(line.AsSpan(linePrefix.Length));
            end.CopyTo(line.AsSpan(linePrefix.Length + message.Length));
            Console.Out.Write(line.AsSpan(0, length));
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(line);
        }
    }

    public static void LogException(Exception exception) =>
        write(LogType.Exception, $"{exception.GetType().FullName}: {exception.Message}", exception.ToString());

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    static string toText(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    static string prefix(LogType type) => type switch
    {
        LogType.Warning => "[Warning] ",
        LogType.Error or LogType.Assert => "[Error] ",
        LogType.Exception => "[Exception] ",
        _ => "[Info] ",
    };

    static void write(LogType type, string message, string stackTrace)
    {
        lock (gate)
        {
            if (writeToConsole)
            {
                Console.Out.WriteLine(prefix(type) + message);
                if (type == LogType.Exception && stackTrace.Length > 0) Console.Out.WriteLine(stackTrace);
            }

            logMessageReceived?.Invoke(message, stackTrace, type);
            logLineReceived?.Invoke(message, type);
        }
    }
}
