using System.Globalization;

namespace Platform;

/// <summary>
/// Keeps a peer from filling the log: a line of one kind from one source is written once, further lines of that
/// kind and source within <see cref="interval"/> seconds are only counted, and the next one after that is written
/// behind a line with the count. The table of sources is bounded: past <see cref="maxSources"/> entries the lines
/// of new sources share one entry per kind. Main thread only.
/// </summary>
public sealed class RepeatedLogLimiter
{
    public const double interval = 5.0;
    public const int maxSources = 1024;
    private const string otherSources = "(other sources)";

    private sealed class Entry
    {
        public double windowStart;
        public int suppressed;
    }

    private readonly Dictionary<(string kind, string source), Entry> entries = new();
    private readonly Func<double> clock;
    private double lastPruneTime = double.NegativeInfinity;

    /// <summary>Sources with an entry now, the shared entries of the sources past the bound included.</summary>
    public int sourceCount => entries.Count;

    /// <summary>Lines counted and not written, over the limiter's life.</summary>
    public long suppressedCount { get; private set; }

    /// <param name="clock">The time in seconds.</param>
    public RepeatedLogLimiter(Func<double> clock) => this.clock = clock;

    /// <summary>The host's budget of all peer lines, which every line this limiter lets through must also pass; none by default.</summary>
    public PeerLogBudget? budget;

    /// <summary>
    /// True when a line of <paramref name="kind"/> from <paramref name="source"/> is to be written now; then any
    /// count of lines held back before it has been written to <paramref name="sink"/> first.
    /// </summary>
    public bool allow(string kind, string source, Action<string> sink)
    {
        if (!allowBySource(kind, source, sink)) return false;
        return budget?.take(sink) ?? true;
    }

    private bool allowBySource(string kind, string source, Action<string> sink)
    {
        double now = clock();
        var key = (kind, source);
        if (!entries.TryGetValue(key, out var entry))
        {
            if (entries.Count >= maxSources) prune(now, sink);
            if (entries.Count >= maxSources)
            {
                key = (kind, otherSources);
                if (!entries.TryGetValue(key, out entry)) entries.Add(key, entry = new Entry { windowStart = now });
                else return admit(entry, key, now, sink);
                return true;
            }
            entries.Add(key, new Entry { windowStart = now });
            return true;
        }
        return admit(entry, key, now, sink);
    }

    private bool admit(Entry entry, (string kind, string source) key, double now, Action<string> sink)
    {
        if (now - entry.windowStart < interval)
        {
            entry.suppressed++;
            suppressedCount++;
            return false;
        }
        reportSuppressed(entry, key, now, sink);
        entry.windowStart = now;
        entry.suppressed = 0;
        return true;
    }

    private void reportSuppressed(Entry entry, (string kind, string source) key, double now, Action<string> sink)
    {
        if (entry.suppressed == 0) return;
        if (budget != null && !budget.take(entry.suppressed, sink)) return;
        sink(string.Format(CultureInfo.InvariantCulture, "{0} more lines of \"{1}\" from {2} in the last {3:F1} s",
            entry.suppressed, key.kind, key.source, now - entry.windowStart));
    }

    /// <summary>
    /// Reports and forgets the sources whose interval is over; at most once an interval, so that a flood of new
    /// sources stays cheap.
    /// </summary>
    private void prune(double now, Action<string> sink)
    {
        if (now - lastPruneTime < interval) return;
        lastPruneTime = now;
        List<(string, string)>? stale = null;
        foreach (var (key, entry) in entries)
        {
            if (now - entry.windowStart < interval) continue;
            reportSuppressed(entry, key, now, sink);
            (stale ??= new()).Add(key);
        }
        if (stale != null) foreach (var key in stale) entries.Remove(key);
    }
}
