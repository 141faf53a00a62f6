/*
 * Keeps running totals and extremes for one messenger, fed by separate calls for a container's
 * envelopes, a send's containers, container fill and oversized messages. Averages are computed
 * from the totals on each read, so they stay current without being stored. Envelope and container
 * totals come from different update methods, so both must be called for the per-container average
 * to make sense.
 */
namespace Platform;

/// <summary>
/// How one messenger packs envelopes into containers and how often a flush leaves envelopes behind.
/// Counted on the main thread, never reset.
/// </summary>
public sealed class UdpMessengerStats
{
    /// <summary>
    /// A container filled to less than this share of its maximum size counts as a large gap. The game copies its
    /// own setting here when it applies its globals.
    /// </summary>
    public static float packetSizeGapRatio
    {
        // The ratio lives in the current settings object, so a change affects every instance that
        // counts gaps afterwards; gaps already counted stay as they are.
        get => MessengerSettings.current.packetSizeGapRatio;
        set => MessengerSettings.current.packetSizeGapRatio = value;
    }

    public int totalSendCalls { get; private set; }
    public int totalEnvelopesSent { get; private set; }
    public int totalEnvelopeContainersSent { get; private set; }
    public int oversizedContainerCount { get; private set; }
    /// <summary>
    /// The minimums start at int.MaxValue and the maximums at int.MinValue so that the first sample
    /// replaces both. Until then a report carries these start values.
    /// </summary>
    public int minEnvelopesPerContainer { get; private set; } = int.MaxValue;
    public int maxEnvelopesPerContainer { get; private set; } = int.MinValue;
    public int totalLargeGapsEncountered { get; private set; }
    public int minContainersPerSend { get; private set; } = int.MaxValue;
    public int maxContainersPerSend { get; private set; } = int.MinValue;
    public int overflowIncidenceCount { get; private set; }
    public HashSet<string> oversizedMessageClassNames { get; } = new();

    public double averageEnvelopesPerSend => StatsMath.average(totalEnvelopesSent, totalSendCalls);
    public double averageContainersPerSend => StatsMath.average(totalEnvelopeContainersSent, totalSendCalls);
    public double averageEnvelopesPerContainer => StatsMath.average(totalEnvelopesSent, totalEnvelopeContainersSent);

    /// <summary>
    /// Takes the envelopes of one container but leaves the container total to
    /// updateContainersSentMetrics.
    /// </summary>
    public void updateEnvelopeContainerMetrics(int numEnvelopes)
    {
        totalEnvelopesSent += numEnvelopes;
        minEnvelopesPerContainer = Math.Min(minEnvelopesPerContainer, numEnvelopes);
        maxEnvelopesPerContainer = Math.Max(maxEnvelopesPerContainer, numEnvelopes);
    }

    /// <summary>
    /// One call is one send, even with zero containers, which pulls the minimum to 0. Leftover
    /// bytes raise the overflow count by one per call, however many remain.
    /// </summary>
    public void updateContainersSentMetrics(int numContainersSent, int bytesRemainingToSend)
    {
        totalSendCalls++;
        if (bytesRemainingToSend > 0) overflowIncidenceCount++;
        totalEnvelopeContainersSent += numContainersSent;
        minContainersPerSend = Math.Min(minContainersPerSend, numContainersSent);
        maxContainersPerSend = Math.Max(maxContainersPerSend, numContainersSent);
    }

    public void updateGapMetrics(int containerSize, int maxContainerSize)
    {
        // The cast keeps the fraction; integer division would give 0 for every container below the
        // maximum. With a ratio of 0.5, 400 of 1000 bytes counts as a gap, while exactly 500 does
        // not.
        if (packetSizeGapRatio > (float)containerSize / maxContainerSize) totalLargeGapsEncountered++;
    }

    /// <summary>
    /// The count rises on every call, while the set keeps each name once, so the two can differ.
    /// </summary>
    public void trackOversizedContainer(string messageName)
    {
        oversizedContainerCount++;
        oversizedMessageClassNames.Add(messageName);
    }

    /// <summary>Reports these counters for the messenger of <paramref name="connectionId"/>.</summary>
    public void emitEnvelopeContainerMetricsReport(long connectionId, Action<string, OrderedDictionary<string, object>> metricsCollector)
    {
        // Values are copied into a new dictionary per call, so later updates do not alter a report
        // already handed over.
        metricsCollector("EoMEnvelope|NetStat", new OrderedDictionary<string, object>
        {
            ["connectionId"] = connectionId,
            ["oversizedContainerCount"] = oversizedContainerCount,
            ["overflowIncidenceCount"] = overflowIncidenceCount,
            ["totalEnvelopesSent"] = totalEnvelopesSent,
            ["totalEnvelopeContainersSent"] = totalEnvelopeContainersSent,
            ["averageEnvelopesPerSend"] = averageEnvelopesPerSend,
            ["averageContainersPerSend"] = averageContainersPerSend,
            ["averageEnvelopesPerContainer"] = averageEnvelopesPerContainer,
            ["minEnvelopesPerContainer"] = minEnvelopesPerContainer,
            ["maxEnvelopesPerContainer"] = maxEnvelopesPerContainer,
            ["totalLargeGapsEncountered"] = totalLargeGapsEncountered,
            ["minContainersPerSend"] = minContainersPerSend,
            ["maxContainersPerSend"] = maxContainersPerSend,
            ["oversizedMessages"] = string.Join(", ", oversizedMessageClassNames),
        });
    }
}
