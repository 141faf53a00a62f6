namespace Platform;

/// <summary>One release: how far it lies from its press, in pixels, and how long after it, in seconds.</summary>
public sealed class TapEvent
{
    public readonly float distanceFromDown;
    public readonly float timeSinceDown;
    public readonly InputPointer inputPointer;

    public TapEvent(float distanceFromDown, float timeSinceDown, InputPointer inputPointer)
    {
        this.distanceFromDown = distanceFromDown;
        this.timeSinceDown = timeSinceDown;
        this.inputPointer = inputPointer;
    }
}

/// <summary>
/// Reports every release with its distance and time from the press; the listener decides what counts as a tap.
/// </summary>
public sealed class TapGestureRecognizer : InputGestureRecognizer
{
    public readonly Action<TapEvent> onTap;

    /// <summary>Runs after each reported release and on <see cref="clearState"/>; does nothing unless replaced.</summary>
    public Action onReset = static () => { };

    public TapGestureRecognizer(Action<TapEvent> onTap)
    {
        this.onTap = onTap ?? throw new ArgumentNullException(nameof(onTap));
    }

    public override bool processPointers(List<InputPointer> inputPointers)
    {
        foreach (InputPointer pointer in inputPointers)
        {
            if (pointer.phase != InputPointerPhase.Ended) continue;
            float timeSinceDown = (float)(ProcessTime.seconds - pointer.downProcessTime);
            onTap(new TapEvent(pointer.distanceFromDown, timeSinceDown, pointer));
            onReset();
        }

        return true;
    }

    public void clearState() => onReset();
}
