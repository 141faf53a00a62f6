namespace Platform;

/// <summary>
/// A task called after every interval for as long as it answers true. Each repetition is scheduled again with the
/// same step delegate, so repeating allocates nothing after the first scheduling.
/// </summary>
sealed class RepeatingTask
{
    public readonly double interval;
    public readonly string? info;
    readonly Func<bool> task;
    readonly Action<RepeatingTask> scheduleNext;
    public readonly Action step;

    public RepeatingTask(double interval, string? info, Func<bool> task, Action<RepeatingTask> scheduleNext)
    {
        ArgumentNullException.ThrowIfNull(task);
        this.interval = interval;
        this.info = info;
        this.task = task;
        this.scheduleNext = scheduleNext;
        step = run;
    }

    void run()
    {
        if (task())
        {
            scheduleNext(this);
        }
    }
}
