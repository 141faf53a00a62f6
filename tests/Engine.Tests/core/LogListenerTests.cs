using TestSupport;

namespace Engine.Tests;

/// <summary>
/// The log's two kinds of listener: an error's stack trace is made for the listeners that take one, and only then. A
/// server logs an error line for every spawn past its sixtieth vehicle, and the trace made for nobody cost it 40 to
/// 150 KB each time. Alone in its collection, since any other class's log capture is a listener that takes traces.
/// </summary>
[Collection(ProcessWideStateCollection.name)]
public sealed class LogListenerTests
{
    [Fact]
    public void AnErrorsStackTraceIsMadeOnlyWhileAListenerTakesIt()
    {
        var lines = new List<(string, LogType)>();
        LogLineHandler onLine = (message, type) => lines.Add((message.ToString(), type));
        string? trace = null;
        Action<string, string, LogType> onMessage = (_, stackTrace, _) => trace = stackTrace;
        Debug.writeToConsole = false;
        Debug.logLineReceived += onLine;
        try
        {
            Debug.LogError("warm");
            long before = GC.GetAllocatedBytesForCurrentThread();
            Debug.LogError("nobody takes its trace");
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The line itself and its prefix are a few hundred bytes; a trace of this stack is several kilobytes.
            Assert.True(made < 1024, $"an error line without a trace listener made {made} B");

            Debug.logMessageReceived += onMessage;
            try
            {
                Debug.LogError("a listener takes its trace");
            }
            finally
            {
                Debug.logMessageReceived -= onMessage;
            }

            Assert.Contains(nameof(AnErrorsStackTraceIsMadeOnlyWhileAListenerTakesIt), trace, StringComparison.Ordinal);
            Debug.LogWarning("a warning");
            Assert.Equal([("warm", LogType.Error), ("nobody takes its trace", LogType.Error), ("a listener takes its trace", LogType.Error),
                ("a warning", LogType.Warning)], lines);
        }
        finally
        {
            Debug.logLineReceived -= onLine;
            Debug.writeToConsole = true;
        }
    }

    [Fact]
    public void AnErrorTextIsAStringOnlyForTheListenersThatTakeOne()
    {
        // The line listener reads the text in place, as a benchmark's error count does.
        var seen = new char[64];
        int seenLength = -1;
        LogType seenType = LogType.Log;
        LogLineHandler onLine = (message, type) =>
        {
            message.CopyTo(seen);
            seenLength = message.Length;
            seenType = type;
        };
        var messages = new List<(string, string, LogType)>();
        Action<string, string, LogType> onMessage = (message, stackTrace, type) => messages.Add((message, stackTrace, type));
        char[] text = "More total vehicles spawned than expected: 61, é€".ToCharArray();
        Debug.writeToConsole = false;
        Debug.logLineReceived += onLine;
        try
        {
            Debug.LogErrorText(text);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Debug.LogErrorText(text);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(new string(text), new string(seen, 0, seenLength));
            Assert.Equal(LogType.Error, seenType);

            Debug.logMessageReceived += onMessage;
            try
            {
                Debug.LogErrorText(text.AsSpan(0, 10));
            }
            finally
            {
                Debug.logMessageReceived -= onMessage;
            }

            // With a listener that takes a trace the line is the error LogError writes for the same text.
            var (message, trace, messageType) = Assert.Single(messages);
            Assert.Equal(("More total", LogType.Error), (message, messageType));
            Assert.Contains(nameof(AnErrorTextIsAStringOnlyForTheListenersThatTakeOne), trace, StringComparison.Ordinal);
            Assert.Equal("More total", new string(seen, 0, seenLength));
        }
        finally
        {
            Debug.logLineReceived -= onLine;
            Debug.writeToConsole = true;
        }
    }
}
