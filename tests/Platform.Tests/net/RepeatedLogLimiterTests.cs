namespace Platform.Tests.Net;

public sealed class RepeatedLogLimiterTests
{
    private double now;
    private readonly List<string> lines = new();
    private readonly RepeatedLogLimiter limiter;

    public RepeatedLogLimiterTests() => limiter = new RepeatedLogLimiter(() => now);

    private int allowed(string kind, string source, int times) => Enumerable.Range(0, times).Count(_ => limiter.allow(kind, source, lines.Add));

    [Fact]
    public void each_kind_and_source_writes_one_line_an_interval_and_then_the_count_it_held_back()
    {
        Assert.Equal(1, allowed("a", "x", 10));
        Assert.Equal(1, allowed("b", "x", 10));
        Assert.Equal(1, allowed("a", "y", 10));
        Assert.Empty(lines);

        now = RepeatedLogLimiter.interval - 0.01;
        Assert.Equal(0, allowed("a", "x", 1));
        now = RepeatedLogLimiter.interval;
        Assert.Equal(1, allowed("a", "x", 1));
        Assert.Equal(["10 more lines of \"a\" from x in the last 5.0 s"], lines);
        Assert.Equal(28, limiter.suppressedCount);
    }

    [Fact]
    public void a_flood_of_new_sources_shares_one_entry_past_the_bound_and_quiet_sources_are_reported_and_forgotten()
    {
        int written = Enumerable.Range(0, 5000).Count(i => limiter.allow("flood", "source " + i, lines.Add));
        Assert.Equal(RepeatedLogLimiter.maxSources + 1, written);
        Assert.Equal(RepeatedLogLimiter.maxSources + 1, limiter.sourceCount);

        now = RepeatedLogLimiter.interval;
        Assert.True(limiter.allow("flood", "one more", lines.Add));
        // The shared entry's count is written when the quiet entries are forgotten.
        Assert.Equal(["3975 more lines of \"flood\" from (other sources) in the last 5.0 s"], lines);
        Assert.Equal(1, limiter.sourceCount);
    }
}
