using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Benchmarks.Shared;

/// <summary>
/// The runtime's own account of every collection of a run (MatchBench's "--collection-log", FrameBench's "--census"), read in this process from
/// its GC events: what started it (the reason, the depth asked for), which generation it condemned and why (the
/// condemn reasons the collector records), each generation's size and promoted bytes after it, and the large objects
/// allocated, by type. Its listener allocates on the runtime's event thread, so the collections come a little
/// sooner than without it; compare runs with the log on both sides.
/// </summary>
public sealed class CollectionLog : EventListener
{
    const string runtimeSource = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords gcKeyword = (EventKeywords)0x1;

    /// <summary>Where the run is, in the seconds its loop counts (<see cref="clockName"/>), written by that loop.</summary>
    public double at;

    readonly string clockName;

    public CollectionLog(string clockName) => this.clockName = clockName;

    sealed class Collection
    {
        public long count;
        public double seconds;
        public int depth, reason, type;
        public int condemned = -1;

        /// <summary>The allocation budgets of generations 1 and 2 and the large-object heap after the collection: what promotions into each may spend before the collector condemns it.</summary>
        public long budget1 = -1, budget2 = -1, budgetLarge = -1;
        public uint condemnReasons0, condemnReasons1;
        public readonly long[] size = new long[5], promoted = new long[5];
    }

    readonly List<Collection> collections = [];
    readonly Dictionary<string, (long count, long bytes)> largeByType = new(StringComparer.Ordinal);
    readonly Dictionary<string, (long count, long bytes)> smallTicksByType = new(StringComparer.Ordinal);
    bool listening;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == runtimeSource) EnableEvents(source, EventLevel.Verbose, gcKeyword);
    }

    /// <summary>
    /// A generation's allocation budget as the collector set it at its last collection (promotions into the generation
    /// spend it; once spent, the next collection of the generation below condemns it too), read through the runtime's
    /// internal call; null where the runtime has none.
    /// </summary>
    static readonly Func<int, long>? remainingBudget = typeof(GC).GetMethod("GetGenerationBudget", BindingFlags.Static | BindingFlags.NonPublic, [typeof(int)])
        ?.CreateDelegate<Func<int, long>>();

    int collectionsSeen = -1;

    /// <summary>
    /// Called between steps: when a collection has happened since the last call, the budgets after it go with the
    /// last one logged.
    /// </summary>
    public void afterStep()
    {
        int count = GC.CollectionCount(0);
        if (count == collectionsSeen || remainingBudget == null) return;
        collectionsSeen = count;
        lock (collections)
        {
            if (collections.Count == 0) return;
            var last = collections[^1];
            (last.budget1, last.budget2, last.budgetLarge) = (remainingBudget(1), remainingBudget(2), remainingBudget(3));
        }
    }

    /// <summary>From now on the events count; those before (the app's load) are passed over.</summary>
    public void begin()
    {
        lock (collections) listening = true;
    }

    public void end()
    {
        lock (collections) listening = false;
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || e.Payload == null) return;
        lock (collections)
        {
            if (!listening) return;
            if (e.EventName.StartsWith("GCStart", StringComparison.Ordinal))
            {
                collections.Add(new Collection
                {
                    count = Convert.ToInt64(payload(e, "Count"), CultureInfo.InvariantCulture),
                    seconds = at,
                    depth = Convert.ToInt32(payload(e, "Depth"), CultureInfo.InvariantCulture),
                    reason = Convert.ToInt32(payload(e, "Reason"), CultureInfo.InvariantCulture),
                    type = Convert.ToInt32(payload(e, "Type"), CultureInfo.InvariantCulture),
                });
            }
            else if (e.EventName.StartsWith("GCGlobalHeapHistory", StringComparison.Ordinal) && collections.Count > 0)
            {
                var last = collections[^1];
                last.condemned = Convert.ToInt32(payload(e, "CondemnedGeneration"), CultureInfo.InvariantCulture);
            }
            else if (e.EventName.StartsWith("GCPerHeapHistory", StringComparison.Ordinal) && collections.Count > 0)
            {
                // The heap's own history holds the reasons; the global one's copies of them read 0.
                var last = collections[^1];
                last.condemnReasons0 = Convert.ToUInt32(payload(e, "CondemnReasons0") ?? 0u, CultureInfo.InvariantCulture);
                last.condemnReasons1 = Convert.ToUInt32(payload(e, "CondemnReasons1") ?? 0u, CultureInfo.InvariantCulture);
            }
            else if (e.EventName.StartsWith("GCHeapStats", StringComparison.Ordinal) && collections.Count > 0)
            {
                var last = collections[^1];
                for (int generation = 0; generation < 5; generation++)
                {
                    last.size[generation] = Convert.ToInt64(payload(e, "GenerationSize" + generation) ?? 0L, CultureInfo.InvariantCulture);
                    last.promoted[generation] = Convert.ToInt64(payload(e, "TotalPromotedSize" + generation) ?? 0L, CultureInfo.InvariantCulture);
                }
            }
            else if (e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            {
                int kind = Convert.ToInt32(payload(e, "AllocationKind"), CultureInfo.InvariantCulture);
                string typeName = payload(e, "TypeName") as string ?? "?";
                long bytes = Convert.ToInt64(payload(e, "ObjectSize") ?? 0L, CultureInfo.InvariantCulture);
                var byType = kind == 0 ? smallTicksByType : largeByType;
                var (count, total) = byType.GetValueOrDefault(typeName);
                byType[typeName] = (count + 1, total + bytes);
            }
        }
    }

    static object? payload(EventWrittenEventArgs e, string name)
    {
        int index = e.PayloadNames?.IndexOf(name) ?? -1;
        return index >= 0 ? e.Payload![index] : null;
    }

    static readonly string[] reasons =
    [
        "small allocation", "induced", "low memory", "empty", "large allocation", "small heap out of space", "large heap out of space",
        "induced, not forced", "internal", "induced low memory", "induced compacting", "host low memory", "provisional full", "host low memory, blocking",
    ];

    static readonly string[] types = ["blocking", "background", "foreground"];

    /// <summary>The collector's conditions, one bit each, in the order it numbers them.</summary>
    static readonly string[] conditions =
    [
        "induced full", "expand full", "high memory", "very high memory", "low ephemeral space", "low card efficiency", "ephemeral fragmentation",
        "oldest fragmentation", "oldest fragmentation (ephemeral)", "oldest fragmentation (memory load)", "oldest fragmentation (very high memory)",
        "gen-1 at the most", "before out of memory", "gen-2 too small", "induced, not forced", "before a background collection", "almost out of allocation",
        "avoid unproductive", "limit before out of memory", "large heap fragmentation", "large heap reclaim", "servo initial", "servo postponed",
        "stress mix", "stress",
    ];

    /// <summary>
    /// The first condemn word holds four generations of two bits each: the initial choice, the final one per heap,
    /// the generation whose allocation budget ran out and the one time-based tuning chose; the second one bit per condition.
    /// </summary>
    public static string describeCondemnReasons(uint reasons0, uint reasons1)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"initial {reasons0 & 3}, final {(reasons0 >> 2) & 3}, budget out {(reasons0 >> 4) & 3}, time tuning {(reasons0 >> 6) & 3}");
        for (int bit = 0; bit < 32; bit++)
        {
            if ((reasons1 & (1u << bit)) == 0) continue;
            text.Append("; ").Append(bit < conditions.Length ? conditions[bit] : "condition " + bit.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    static string name(string[] names, int index) => index >= 0 && index < names.Length ? names[index] : index.ToString(CultureInfo.InvariantCulture);

    static string megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The log as lines: one a collection, then the large allocations and the small allocation ticks by type.</summary>
    public string text(int typesToShow = 25)
    {
        lock (collections)
        {
            var text = new StringBuilder("collections: #, when, depth asked, reason, kind, condemned, condemn reasons; after it gen 0/1/2/large/pinned MB, promoted from gen 0/1/2 MB, and the budgets set (read after the step it came in)\n");
            foreach (var c in collections)
            {
                text.Append(CultureInfo.InvariantCulture,
                    $"  #{c.count} at {c.seconds:F1} {clockName}: depth {c.depth}, {name(reasons, c.reason)}, {name(types, c.type)}, condemned gen {c.condemned} ({describeCondemnReasons(c.condemnReasons0, c.condemnReasons1)}); ");
                text.Append(CultureInfo.InvariantCulture,
                    $"sizes {megabytes(c.size[0])}/{megabytes(c.size[1])}/{megabytes(c.size[2])}/{megabytes(c.size[3])}/{megabytes(c.size[4])}, promoted {megabytes(c.promoted[0])}/{megabytes(c.promoted[1])}/{megabytes(c.promoted[2])}");
                if (c.budget2 >= 0) text.Append(CultureInfo.InvariantCulture, $"; budgets gen 1/2/large {megabytes(c.budget1)}/{megabytes(c.budget2)}/{megabytes(c.budgetLarge)}");
                text.Append('\n');
            }

            foreach (var (title, byType) in new[] { ("large objects by type (each one)", largeByType), ("small allocation ticks by type (one a 100 KB)", smallTicksByType) })
            {
                text.Append(title).Append(":\n");
                foreach (var (typeName, (count, bytes)) in byType.OrderByDescending(pair => pair.Value.count).Take(typesToShow))
                    text.Append(CultureInfo.InvariantCulture, $"  {count,6} × {typeName} ({megabytes(bytes)} MB of the ticks' own objects)\n");
            }

            return text.ToString();
        }
    }
}
