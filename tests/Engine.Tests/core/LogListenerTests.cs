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
        var last = new LastLine();
        LogLineHandler onLine = last.handler;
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
            Assert.Equal(new string(text), last.text);
            Assert.Equal(LogType.Error, last.type);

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
            Assert.Equal("More total", last.text);
        }
        finally
        {
            Debug.logLineReceived -= onLine;
            Debug.writeToConsole = true;
        }
    }

    // An info text through each of the log's outlets, as Log writes the same text: the console's line (its prefix, the
    // text and the line's end, written from the text where it lies), a line listener's text read in place, and a
    // listener that takes a string. Only the last makes one.
    [Theory]
    [InlineData("the console")]
    [InlineData("a line listener")]
    [InlineData("a listener that takes a string")]
    public void AnInfoTextReachesEveryOutletAsLogWritesItAndIsAStringOnlyForAListenerThatTakesOne(string outlet)
    {
        char[] text = "[Lua] [server] Periodic: clients 1, pilote é€".ToCharArray();
        string line = new(text);
        var last = new LastLine();
        LogLineHandler onLine = last.handler;
        var messages = new List<(string, string, LogType)>();
        Action<string, string, LogType> onMessage = (message, stackTrace, type) => messages.Add((message, stackTrace, type));
        // Other threads may log meanwhile: the console's lines are counted, not compared whole.
        var consoleBytes = new MemoryStream(1 << 20);
        var console = new StreamWriter(consoleBytes, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        TextWriter original = Console.Out;
        Debug.writeToConsole = outlet == "the console";
        if (outlet == "the console") Console.SetOut(console);
        if (outlet == "a listener that takes a string") Debug.logMessageReceived += onMessage;
        Debug.logLineReceived += onLine;
        long made;
        try
        {
            Debug.LogText(text);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Debug.LogText(text);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            Debug.Log(line);
        }
        finally
        {
            Debug.logLineReceived -= onLine;
            Debug.logMessageReceived -= onMessage;
            if (outlet == "the console") Console.SetOut(original);
            Debug.writeToConsole = true;
        }

        Assert.Equal((line, LogType.Log), (last.text, last.type));
        switch (outlet)
        {
            case "the console":
                string written = System.Text.Encoding.UTF8.GetString(consoleBytes.ToArray());
                string consoleLine = "[Info] " + line + Environment.NewLine;
                Assert.Equal(3, (written.Length - written.Replace(consoleLine, "", StringComparison.Ordinal).Length) / consoleLine.Length);
                Assert.Equal(0, made);
                break;
            case "a line listener":
                Assert.Equal(0, made);
                break;
            default:
                Assert.Equal([(line, "", LogType.Log), (line, "", LogType.Log), (line, "", LogType.Log)], messages);
                break;
        }
    }

    /// <summary>The last line a line listener was lent, copied out of the lent text.</summary>
    sealed class LastLine
    {
        readonly char[] seen = new char[256];
        int length = -1;

        public LogType type = LogType.Assert;
        public readonly LogLineHandler handler;

        public LastLine() => handler = (message, lineType) =>
        {
            message.CopyTo(seen);
            length = message.Length;
            type = lineType;
        };

        public string text => new(seen, 0, length);
    }
}
