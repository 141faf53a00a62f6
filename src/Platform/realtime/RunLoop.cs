namespace Platform;

/// <summary>The process-wide queue of logic scheduled on process time. Emptied whenever the Lua runtime closes.</summary>
public static class RunLoop
{
    /// <summary>One queued entry: logic due at a process time.</summary>
    public sealed class QueuedLogicEntry
    {
        public required Action logic;
        public Func<bool>? isValid;
        public double triggerTimeSinceStart;
        public string? info;
    }

    static readonly List<QueuedLogicEntry> queuedLogicEntries = new();

    /// <summary>Drops every queued entry without running it.</summary>
    public static void reset() => queuedLogicEntries.Clear();
}
