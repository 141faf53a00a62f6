/*
 * Checks how repeated log lines are held back per kind and source, and how the number held back is
 * reported later. The limiter reads the time from a lambda over the field now, so a test moves
 * time by assigning it, and count lines are collected in lines. The last test adds a budget shared
 * by many sources, which reads the same clock and writes its own count lines.
 */
namespace Platform.Tests.Net;

public sealed class RepeatedLogLimiterTests
{
    private double now;
    private readonly List<string> lines = new();
    private readonly RepeatedLogLimiter limiter;

    public RepeatedLogLimiterTests() => limiter = new RepeatedLogLimiter(() => now);

    /// <summary>
    /// Returns how many of the calls were allowed; count lines the limiter writes on the way go to
    /// lines.
    /// </summary>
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
        // Nine were held back at time 0 and one just before the interval ended. The other two keys
        // hold nine each, unreported so far, hence 28 in total.
        Assert.Equal(["10 more lines of \"a\" from x in the last 5.0 s"], lines);
        Assert.Equal(28, limiter.suppressedCount);
    }

    [Fact]
    public void a_flood_of_new_sources_shares_one_entry_past_the_bound_and_quiet_sources_are_reported_and_forgotten()
    {
        int written = Enumerable.Range(0, 5000).Count(i => limiter.allow("flood", "source " + i, lines.Add));
        // Each source up to the bound gets its own line and the rest share one entry, which adds
        // one: 5000 - 3975 = 1025 lines written.
        Assert.Equal(RepeatedLogLimiter.maxSources + 1, written);
        Assert.Equal(RepeatedLogLimiter.maxSources + 1, limiter.sourceCount);

        now = RepeatedLogLimiter.interval;
        Assert.True(limiter.allow("flood", "one more", lines.Add));
        // The shared entry's count is written when the quiet entries are forgotten.
        Assert.Equal(["3975 more lines of \"flood\" from (other sources) in the last 5.0 s"], lines);
        Assert.Equal(1, limiter.sourceCount);
    }

    [Fact]
    public void many_sources_within_their_own_limits_share_the_hosts_budget_and_its_count_is_written_once_a_second()
    {
        var budget = new PeerLogBudget(() => now);
        limiter.budget = budget;
        // Ten seconds of a new source every millisecond: each within its own limit, all of them one budget.
        int written = 0;
        // The clock moves in the loop header, so both the limiter and the budget see a new
        // millisecond on each pass.
        for (int i = 0; i < 10_000; i++, now += 0.001)
        {
            if (limiter.allow("flood", "source " + i, lines.Add)) written++;
            budget.report(lines.Add);
        }

        // The first second's thousand sources are the budget's to hold back; after that the bound of the table shares them.
        var counts = lines.Where(line => line.EndsWith(" more lines suppressed", StringComparison.Ordinal)).ToList();
        Assert.InRange(written, PeerLogBudget.burstLines, PeerLogBudget.burstLines + 10 * (int)PeerLogBudget.linesPerSecond + 1);
        Assert.True(written + lines.Count <= 100, $"{written} lines and {lines.Count} counts");
        Assert.True(budget.suppressedCount >= 900, budget.suppressedCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEmpty(counts);
        // Each count line starts with its number. Their sum must match the total less what is
        // still waiting for the next report, so no suppressed line is lost or counted twice.
        Assert.Equal(budget.suppressedCount - budget.pendingSuppressedCount, counts.Sum(line => long.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)));
    }
}
