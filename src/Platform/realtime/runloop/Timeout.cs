namespace Platform;

/// <summary>
/// A one-shot watchdog on the run loop: unless <see cref="markSucceeded"/> comes first, the handler runs on the
/// flush after the one at which the duration has passed.
/// </summary>
public class Timeout
{
    public readonly double duration;
    readonly Action handler;
    bool succeeded;

    public bool failed { get; private set; }

    public Timeout(double duration, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        this.duration = duration;
        this.handler = handler;
    }

    public void begin() =>
        RunLoop.runAfterDelay(duration, () => RunLoop.runAfterDelay(0, check, "Timeout check", null), "Timeout", null);

    public void markSucceeded() => succeeded = true;

    void check()
    {
        if (succeeded || failed)
        {
            return;
        }
        failed = true;
        handler();
    }
}
