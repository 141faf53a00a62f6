using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace FrameBench;

/// <summary>
/// What the frames allocate, by type: the runtime reports every hundred kilobytes or so a process allocates with the
/// type of the object that crossed the mark, so over a run the samples share out the bytes as the types do. The
/// reports come from the whole process (the main thread allocates nearly all of it) and arrive a moment late, so
/// they tell types, not phases; <c>--allocations</c> prints them after the phase table.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const long gcKeyword = 0x1;
    readonly ConcurrentDictionary<string, long> bytesByType = new();
    volatile bool sampling;
    long totalSampled;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)gcKeyword);
    }

    public void start() => sampling = true;

    public void stop() => sampling = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!sampling || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            string name = e.PayloadNames![i];
            if (name == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i], CultureInfo.InvariantCulture);
            else if (name == "AllocationAmount" && amount == 0) amount = Convert.ToInt64(e.Payload[i], CultureInfo.InvariantCulture);
        }

        bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
        Interlocked.Add(ref totalSampled, amount);
    }

    /// <summary>The types that took the most, each with its share of <paramref name="bytesAFrame"/>.</summary>
    public string table(long bytesAFrame, int top = 40)
    {
        var text = new StringBuilder("allocation samples by type (share of the sampled bytes, and that share of the bytes a frame)\n");
        long total = Math.Max(1, Interlocked.Read(ref totalSampled));
        foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(top))
        {
            double share = (double)bytes / total;
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,6:P1} {1,8:F0} B/frame  {2}", share, share * bytesAFrame, type));
        }

        return text.ToString();
    }
}
