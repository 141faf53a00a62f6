namespace Platform;

/// <summary>
/// A world's queue of logic scheduled on process time, flushed once per frame by that world's Lua app and emptied
/// whenever its Lua runtime closes. One thread at a time per world.
/// </summary>
public static class RunLoop
{
    /// <summary>Logic queued for a process time.</summary>
    public struct QueuedLogicEntry
    {
        public Action logic;

        /// <summary>While it answers false the entry is dropped unrun; null keeps the entry valid.</summary>
        public Func<bool>? isValid;

        /// <summary>Process seconds at which the entry becomes due.</summary>
        public double triggerTimeSinceStart;

        /// <summary>A label for debugging only.</summary>
        public string? info;
    }

    /// <summary>A world's queue: its entries run that world's logic, flushed by that world's app.</summary>
    sealed class WorldQueue
    {
        public readonly List<QueuedLogicEntry> entries = new();

        // Raised by reset, so that a flush stops when the logic it runs empties the queue.
        public int resetCount;
    }

    static WorldQueue queue => Engine.GameWorld.current.part<WorldQueue>();

    static List<QueuedLogicEntry> queuedLogicEntries => queue.entries;

    /// <summary>The number of entries waiting.</summary>
    public static int count => queuedLogicEntries.Count;

    /// <summary>Queues <paramref name="logic"/> to run at the first flush at least <paramref name="delay"/> seconds from now.</summary>
    public static void runAfterDelay(double delay, Action logic, string? info, Func<bool>? isValid)
    {
        ArgumentNullException.ThrowIfNull(logic);
        queuedLogicEntries.Add(new QueuedLogicEntry
        {
            logic = logic,
            isValid = isValid,
            triggerTimeSinceStart = ProcessTime.seconds + delay,
            info = info,
        });
    }

    /// <summary>Calls <paramref name="task"/> after <paramref name="interval"/>, and again after every further interval while it answers true.</summary>
    public static void repeatAfterIntervalUntilFalse(double interval, string? info, Func<bool> task)
    {
        var repeating = new RepeatingTask(interval, info, task, next => runAfterDelay(next.interval, next.step, next.info, null));
        runAfterDelay(interval, repeating.step, info, null);
    }

    /// <summary>
    /// Runs the due entries queued before this flush, in queue order, and drops those no longer valid. Entries
    /// queued during the flush wait for the next one, even with delay 0. An entry is removed before it runs, so a
    /// failing one is gone when its error leaves.
    /// </summary>
    public static void run()
    {
        WorldQueue world = queue;
        List<QueuedLogicEntry> queuedLogicEntries = world.entries;
        int remaining = queuedLogicEntries.Count;
        if (remaining == 0)
        {
            return;
        }
        double now = ProcessTime.seconds;
        int resetsAtStart = world.resetCount;
        int index = 0;
        while (index < remaining && world.resetCount == resetsAtStart)
        {
            QueuedLogicEntry entry = queuedLogicEntries[index];
            bool valid = entry.isValid == null || entry.isValid();
            if (world.resetCount != resetsAtStart)
            {
                break;
            }
            if (!valid)
            {
                queuedLogicEntries.RemoveAt(index);
                remaining--;
            }
            else if (now >= entry.triggerTimeSinceStart)
            {
                queuedLogicEntries.RemoveAt(index);
                remaining--;
                entry.logic();
            }
            else
            {
                index++;
            }
        }
    }

    /// <summary>Drops every queued entry without running it.</summary>
    public static void reset()
    {
        WorldQueue world = queue;
        world.entries.Clear();
        world.resetCount++;
    }
}
