namespace Platform;

/// <summary>
/// The part of a match simulation that server and client have in common: logic scheduled on simulation time,
/// the string libraries that encode messages, and keyed number animations. One instance per state context,
/// built by the context through the host's factory; the game derives its own.
/// </summary>
public class SharedRealtimeSimulation
{
    /// <summary>Logic waiting for a simulation time.</summary>
    public struct ScheduledLogic
    {
        /// <summary>Seconds, on the clock that <see cref="useUnscaledSimulationTime"/> names.</summary>
        public float triggeredSimulationTime;

        /// <summary>Compare with the unscaled instead of the scaled simulation time.</summary>
        public bool useUnscaledSimulationTime;

        /// <summary>A label for debugging only.</summary>
        public string? info;

        public Action logic;
    }

    public readonly MatchData matchData;
    public readonly SimulationStateContext simulationStateContext;
    public readonly ConfigContext configContext;
    public readonly ContentProvider contentProvider;

    /// <summary>Pending entries in insertion order.</summary>
    public readonly List<ScheduledLogic> scheduledLogicEntries = new();

    // Raised by clearCallbacks, so that a walk over the entries stops when the logic it runs drops them all.
    int clearCount;

    public SharedRealtimeSimulation(SimulationStateContext simulationStateContext)
    {
        ArgumentNullException.ThrowIfNull(simulationStateContext);
        contentProvider = simulationStateContext.contentProvider;
        configContext = contentProvider.configContext;
        matchData = simulationStateContext.matchData;
        this.simulationStateContext = simulationStateContext;
    }

    public float simulationTime => simulationStateContext.simulationTime;

    public float unscaledSimulationTime => simulationStateContext.unscaledSimulationTime;

    float clock(bool useUnscaledSimulationTime) => useUnscaledSimulationTime ? unscaledSimulationTime : simulationTime;

    /// <summary>Whether the clock has reached <paramref name="simulationTime"/>: logic scheduled for it with an immediate call for no delay would run at once.</summary>
    public bool hasReached(float simulationTime, bool useUnscaledSimulationTime) => simulationTime <= clock(useUnscaledSimulationTime);

    /// <summary>
    /// Runs <paramref name="logic"/> once the chosen clock has advanced by <paramref name="delay"/>; a delay of 0 or less
    /// with <paramref name="invokeImmediatelyForZeroDelay"/> runs it inside this call.
    /// </summary>
    public void callAfterSimulationDelay(float delay, string? info, Action logic, bool invokeImmediatelyForZeroDelay, bool useUnscaledSimulationTime)
    {
        ArgumentNullException.ThrowIfNull(logic);
        if (delay <= 0f && invokeImmediatelyForZeroDelay)
        {
            logic();
            return;
        }
        append(clock(useUnscaledSimulationTime) + delay, useUnscaledSimulationTime, info, logic);
    }

    public void callAfterSimulationDelay(float delay, Action logic, bool invokeImmediatelyForZeroDelay, bool useUnscaledSimulationTime) =>
        callAfterSimulationDelay(delay, null, logic, invokeImmediatelyForZeroDelay, useUnscaledSimulationTime);

    /// <summary>
    /// Runs <paramref name="logic"/> once the chosen clock reaches <paramref name="simulationTime"/>; a time already reached
    /// with <paramref name="invokeImmediatelyForZeroDelay"/> runs it inside this call.
    /// </summary>
    public void callAtSimulationTime(float simulationTime, string? info, Action logic, bool invokeImmediatelyForZeroDelay, bool useUnscaledSimulationTime)
    {
        ArgumentNullException.ThrowIfNull(logic);
        if (invokeImmediatelyForZeroDelay && hasReached(simulationTime, useUnscaledSimulationTime))
        {
            logic();
            return;
        }
        append(simulationTime, useUnscaledSimulationTime, info, logic);
    }

    /// <summary>
    /// Calls <paramref name="task"/> after <paramref name="interval"/> on the scaled clock, and again after every further
    /// interval while it answers true. Only the first call may run at once; with interval 0 it runs once per update.
    /// </summary>
    public void repeatAfterIntervalUntilFalse(float interval, string? info, Func<bool> task, bool invokeImmediatelyForZeroDelay)
    {
        var repeating = new RepeatingTask(interval, info, task,
            next => callAfterSimulationDelay((float)next.interval, next.info, next.step, invokeImmediatelyForZeroDelay: false, useUnscaledSimulationTime: false));
        callAfterSimulationDelay(interval, info, repeating.step, invokeImmediatelyForZeroDelay, useUnscaledSimulationTime: false);
    }

    void append(float triggeredSimulationTime, bool useUnscaledSimulationTime, string? info, Action logic) =>
        scheduledLogicEntries.Add(new ScheduledLogic
        {
            triggeredSimulationTime = triggeredSimulationTime,
            useUnscaledSimulationTime = useUnscaledSimulationTime,
            info = info,
            logic = logic,
        });

    /// <summary>
    /// Runs every entry whose time has come on its clock, in insertion order. Entries added by the logic that runs
    /// wait for the next update. An entry is removed before it runs, so a failing one is gone when the error leaves.
    /// </summary>
    public void update(float deltaTimeSeconds)
    {
        int remaining = scheduledLogicEntries.Count;
        if (remaining == 0)
        {
            return;
        }
        float scaled = simulationTime;
        float unscaled = unscaledSimulationTime;
        int clearsAtStart = clearCount;
        int index = 0;
        while (index < remaining && clearCount == clearsAtStart)
        {
            ScheduledLogic entry = scheduledLogicEntries[index];
            if (entry.triggeredSimulationTime <= (entry.useUnscaledSimulationTime ? unscaled : scaled))
            {
                scheduledLogicEntries.RemoveAt(index);
                remaining--;
                entry.logic();
            }
            else
            {
                index++;
            }
        }
    }

    /// <summary>Runs every entry pending at the call now, due or not, in insertion order.</summary>
    public void immediatelyCallAllDelayedActions()
    {
        int count = scheduledLogicEntries.Count;
        int clearsAtStart = clearCount;
        for (int i = 0; i < count && scheduledLogicEntries.Count > 0 && clearCount == clearsAtStart; i++)
        {
            ScheduledLogic entry = scheduledLogicEntries[0];
            scheduledLogicEntries.RemoveAt(0);
            entry.logic();
        }
    }

    /// <summary>Drops every pending entry without running it.</summary>
    public void clearCallbacks()
    {
        scheduledLogicEntries.Clear();
        clearCount++;
    }

    public virtual StringLibrary createStringLibraryWithNotKnownStrings(List<string> notKnownStrings)
    {
        try
        {
            var stringLibrary = new StringLibrary();
            stringLibrary.addStrings(notKnownStrings);
            addKnownStrings(stringLibrary);
            return stringLibrary;
        }
        catch (Exception exception)
        {
            Engine.Debug.LogError("Exception in createStringLibraryWithNotKnownStrings: " + exception.Message);
            throw new InvalidOperationException("Exception in createStringLibraryWithNotKnownStrings", exception);
        }
    }

    /// <summary>The serialization's own message names, then the strings both ends know from the match and its configuration.</summary>
    public virtual StringLibrary createStringLibrary()
    {
        var stringLibrary = new StringLibrary();
        StaticSerialization.addStringsToLibrary(stringLibrary);
        addKnownStrings(stringLibrary);
        return stringLibrary;
    }

    void addKnownStrings(StringLibrary stringLibrary)
    {
        matchData.addKnownStringsToLibrary(stringLibrary);
        configContext.addKnownStringsToLibrary(stringLibrary);
    }

    public virtual void simulationWillReset() => clearCallbacks();

    /// <summary>
    /// The animation's value now: its time runs from its scaled or unscaled start when one is set, else it is the
    /// unscaled simulation time; between keys the value is blended linearly, outside them it holds the end key's value.
    /// </summary>
    public float resolveNumberAnimation(NumberAnimation numberAnimation)
    {
        float t;
        if (numberAnimation.startScaledSimulationTime is float scaledStart)
        {
            t = MathF.Max(0f, simulationTime - scaledStart);
        }
        else if (numberAnimation.startUnscaledSimulationTime is float unscaledStart)
        {
            t = MathF.Max(0f, unscaledSimulationTime - unscaledStart);
        }
        else
        {
            t = unscaledSimulationTime;
        }

        List<NumberAnimationKey>? keys = numberAnimation.keys;
        if (keys == null || keys.Count == 0)
        {
            return 0f;
        }
        for (int i = 0; i < keys.Count - 1; i++)
        {
            NumberAnimationKey key = keys[i];
            NumberAnimationKey next = keys[i + 1];
            if (t < next.time)
            {
                float fraction = UtilExtensions.clampZeroOne((t - key.time) / UtilExtensions.safeDivisor(next.time - key.time));
                return key.value + (next.value - key.value) * fraction;
            }
        }
        return keys[^1].value;
    }
}
