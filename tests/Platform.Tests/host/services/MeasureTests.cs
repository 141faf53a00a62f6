using Engine;
using Platform.Tests.util;

namespace Platform.Tests.host.services;

// Alone: a log listener of a test beside them would take the line as a string, and the long name's line rents from
// the shared array pool.
[Collection(SharedPoolCounts.name)]
public sealed class MeasureTests : IDisposable
{
    double now = 100.0;

    public MeasureTests() => Time.realtimeSource = () => now;

    public void Dispose() => Time.realtimeSource = null;

    [Theory]
    [InlineData(0.0004, 0f, "Measure immediate: quick: 0ms")] // under a millisecond still logs with 0
    [InlineData(0.0255, 25f, "Measure immediate: quick: 25ms")]
    [InlineData(0.0245, 25f, null)]
    public void LogsOnlySlowOperations(double seconds, float minMsToLog, string? expected)
    {
        using var log = new LogCapture();
        Measure.measureImmediate("quick", () => now += seconds, minMsToLog);
        Assert.Equal(expected == null ? [] : [(expected, LogType.Log)], log.messages);
    }

    // A name that fits the line's stack buffer and one that takes a pooled one.
    [Theory]
    [InlineData(5)]
    [InlineData(300)]
    public void ASlowOperationsLineReachesALineListenerWholeAndAWarmOneMakesNothing(int nameLength)
    {
        string name = new('n', nameLength);
        string expected = "Measure immediate: " + name + ": 25ms";
        var world = GameWorld.current;
        int lines = 0, matching = 0;
        LogLineHandler listener = (text, type) =>
        {
            if (!ReferenceEquals(GameWorld.outermost, world)) return;
            lines++;
            if (type == LogType.Log && text.SequenceEqual(expected)) matching++;
        };
        Action slow = () => now += 0.0255;
        bool wroteToConsole = Debug.writeToConsole;
        Debug.writeToConsole = false;
        Debug.logLineReceived += listener;
        try
        {
            Measure.measureImmediate(name, slow, 25f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure.measureImmediate(name, slow, 25f);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal((2, 2), (lines, matching));
            Assert.Equal(0, made);
        }
        finally
        {
            Debug.logLineReceived -= listener;
            Debug.writeToConsole = wroteToConsole;
        }
    }

    [Fact]
    public void ReturnsTheResult()
    {
        using var log = new LogCapture();
        Assert.Equal(2.5f, Measure.measureImmediateWithResult("spawn", () => { now += 0.0025; return 2.5f; }, 1f));
        Assert.Equal("Measure immediate: spawn: 2ms", Assert.Single(log.messages).message);
    }
}
