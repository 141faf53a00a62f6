using System.Globalization;

namespace Platform;

/// <summary>
/// One budget of peer-caused log lines for a whole host, beside the per-source limits of
/// <see cref="RepeatedLogLimiter"/>: many sources each within their own limit (thousands of spoofed addresses)
/// still cost the log at most <see cref="burstLines"/> lines at once and <see cref="linesPerSecond"/> a second
/// after that. Lines past the budget are counted and written as one "N more lines suppressed" line, at most
/// once a second. Safe to share between threads (a socket's receive thread writes lines too).
/// </summary>
public sealed class PeerLogBudget
{
    public const int burstLines = 40;
    public const double linesPerSecond = 5.0;

    readonly Func<double> clock;
    readonly Lock gate = new();
    double tokens = burstLines;
    double lastRefillTime = double.NaN;
    double lastReportTime = double.NegativeInfinity;

    /// <summary>Lines held back since the last report.</summary>
    public long pendingSuppressedCount { get; private set; }

    /// <summary>Lines held back over the budget's life.</summary>
    public long suppressedCount { get; private set; }

    /// <param name="clock">The time in seconds.</param>
    public PeerLogBudget(Func<double> clock) => this.clock = clock;

    /// <summary>
    /// True when one more line may be written now; otherwise the line is counted. A due count of held-back lines
    /// is written to <paramref name="sink"/> first.
    /// </summary>
    public bool take(Action<string> sink) => take(1, sink);

    /// <summary>The same for a line that stands for <paramref name="lines"/> lines held back elsewhere (one token either way).</summary>
    public bool take(long lines, Action<string> sink)
    {
        lock (gate) return takeLocked(lines, sink);
    }

    bool takeLocked(long lines, Action<string> sink)
    {
        double now = clock();
        refill(now);
        report(now, sink);
        if (tokens >= 1.0)
        {
            tokens -= 1.0;
            return true;
        }
        pendingSuppressedCount += lines;
        suppressedCount += lines;
        return false;
    }

    /// <summary>Writes the count of held-back lines once a second has passed since the last; hosts call it every frame.</summary>
    public void report(Action<string> sink)
    {
        lock (gate) report(clock(), sink);
    }

    void report(double now, Action<string> sink)
    {
        if (pendingSuppressedCount == 0 || now - lastReportTime < 1.0) return;
        lastReportTime = now;
        long count = pendingSuppressedCount;
        pendingSuppressedCount = 0;
        sink(count.ToString(CultureInfo.InvariantCulture) + " more lines suppressed");
    }

    void refill(double now)
    {
        if (double.IsNaN(lastRefillTime))
        {
            lastRefillTime = now;
            return;
        }
        double elapsed = now - lastRefillTime;
        if (elapsed <= 0) return;
        lastRefillTime = now;
        tokens = Math.Min(burstLines, tokens + elapsed * linesPerSecond);
    }
}
