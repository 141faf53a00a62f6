using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace FrameBench;

/// <summary>
/// Each collection of the run as the runtime reports it: its generation, why it was made and why that generation
/// was condemned (the collector's own reasons, decoded), what it left in each generation and what it promoted; and
/// the runtime's ticks of large objects allocated between collections.
/// </summary>
sealed class CollectionLog : EventListener
{
    const long gcKeyword = 0x1;
    readonly ConcurrentQueue<string> lines = new();
    volatile bool logging;
    string pending = "";

    /// <summary>The runtime's reasons for a collection (its start event's Reason).</summary>
    static readonly string[] startReasons =
    [
        "small-object budget", "induced", "low memory", "empty", "large-object budget", "out of small-object space", "out of large-object space",
        "induced, not forced", "stress", "induced for low memory", "induced, compacting",
    ];

    /// <summary>The generations the collector weighed (two bits each of the first condemn-reason word), in its order.</summary>
    static readonly string[] generationReasons = ["asked for", "condemned", "by the generations' budgets", "by time since their last collection"];

    /// <summary>The conditions the collector raised the condemned generation for (one bit each of the second word), in its order.</summary>
    static readonly string[] conditions =
    [
        "induced whole", "heap growth needs a whole one", "high memory load", "very high memory load", "low ephemeral space", "low card-marking efficiency",
        "young generations fragmented", "oldest generation fragmented", "oldest generation fragmented (ephemeral)", "oldest generation fragmented (memory load)",
        "oldest generation fragmented (virtual memory)", "the middle generation at its limit", "before out of memory", "oldest generation too small",
        "induced, not forced", "before a background collection", "almost out of allocation room",
    ];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)gcKeyword);
    }

    public void start() => logging = true;

    public void stop() => logging = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!logging || e.EventName == null || e.Payload == null) return;
        if (e.EventName.StartsWith("GCStart", StringComparison.Ordinal))
        {
            int reason = integer(e, "Reason");
            pending = string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss.fff} #{1} gen {2} ({3}{4})", e.TimeStamp, value(e, "Count"), value(e, "Depth"),
                reason < startReasons.Length ? startReasons[reason] : "reason " + reason.ToString(CultureInfo.InvariantCulture), integer(e, "Type") == 1 ? ", background" : "");
        }
        else if (e.EventName.StartsWith("GCPerHeapHistory", StringComparison.Ordinal))
        {
            pending += " " + condemnReasons(integer(e, "CondemnReasons0"), integer(e, "CondemnReasons1"));
        }
        else if (e.EventName.StartsWith("GCHeapStats", StringComparison.Ordinal))
        {
            lines.Enqueue(pending + string.Format(CultureInfo.InvariantCulture,
                " | after: gen0 {0:F2} gen1 {1:F2} gen2 {2:F2} loh {3:F2} MB | promoted from gen0 {4:F2} gen1 {5:F2} MB | finalization promoted {6:F3} MB {7} objects, pinned {8}, handles {9}",
                mb(e, "GenerationSize0"), mb(e, "GenerationSize1"), mb(e, "GenerationSize2"), mb(e, "GenerationSize3"), mb(e, "TotalPromotedSize0"), mb(e, "TotalPromotedSize1"),
                mb(e, "FinalizationPromotedSize"), value(e, "FinalizationPromotedCount"), value(e, "PinnedObjectCount"), value(e, "GCHandleCount")));
        }
        else if (e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && integer(e, "AllocationKind") == 1)
        {
            lines.Enqueue(string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss.fff}   large objects: {1:F0} KB since the last tick, the last a {2}",
                e.TimeStamp, Convert.ToDouble(value(e, "AllocationAmount64") ?? value(e, "AllocationAmount") ?? 0, CultureInfo.InvariantCulture) / 1024, value(e, "TypeName")));
        }
    }

    /// <summary>The collector's condemn reasons as words: the generation each rule chose, then the conditions that raised it.</summary>
    static string condemnReasons(int generations, int raisedBy)
    {
        var text = new StringBuilder("condemned:");
        for (int i = 0; i < generationReasons.Length; i++)
        {
            int generation = (generations >> (2 * i)) & 3;
            if (generation > 0 || i < 2) text.Append(CultureInfo.InvariantCulture, $" gen {generation} {generationReasons[i]};");
        }

        for (int bit = 0; bit < 32; bit++)
        {
            if ((raisedBy & (1 << bit)) == 0) continue;
            text.Append(' ').Append(bit < conditions.Length ? conditions[bit] : "condition bit " + bit.ToString(CultureInfo.InvariantCulture)).Append(';');
        }

        return text.ToString();
    }

    static object? value(EventWrittenEventArgs e, string name)
    {
        int index = e.PayloadNames!.IndexOf(name);
        return index < 0 ? null : e.Payload![index];
    }

    static int integer(EventWrittenEventArgs e, string name) => Convert.ToInt32(value(e, name) ?? 0, CultureInfo.InvariantCulture);

    static double mb(EventWrittenEventArgs e, string name) => Convert.ToDouble(value(e, name) ?? 0, CultureInfo.InvariantCulture) / 1048576.0;

    public string table() => "the collections of the full pass\n" + string.Join('\n', lines);
}
