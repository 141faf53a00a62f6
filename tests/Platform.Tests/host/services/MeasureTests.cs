using Engine;
using Platform.Tests.util;

namespace Platform.Tests.host.services;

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

    [Fact]
    public void ReturnsTheResult()
    {
        using var log = new LogCapture();
        Assert.Equal(2.5f, Measure.measureImmediateWithResult("spawn", () => { now += 0.0025; return 2.5f; }, 1f));
        Assert.Equal("Measure immediate: spawn: 2ms", Assert.Single(log.messages).message);
    }
}
