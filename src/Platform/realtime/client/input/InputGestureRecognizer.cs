namespace Platform;

/// <summary>Turns each frame's pointers into gestures for its owner.</summary>
public abstract class InputGestureRecognizer
{
    /// <summary>Whether the pointers were used; the input element does not look at the answer.</summary>
    public abstract bool processPointers(List<InputPointer> inputPointers);
}

/// <summary>Hands every frame's pointer list to its owner unchanged.</summary>
public sealed class RawPointersGestureRecognizer : InputGestureRecognizer
{
    public readonly Action<List<InputPointer>> onProcessPointers;

    public RawPointersGestureRecognizer(Action<List<InputPointer>> onProcessPointers)
    {
        this.onProcessPointers = onProcessPointers ?? throw new ArgumentNullException(nameof(onProcessPointers));
    }

    public override bool processPointers(List<InputPointer> inputPointers)
    {
        onProcessPointers(inputPointers);
        return true;
    }
}
