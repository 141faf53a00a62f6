using System.Numerics;

namespace Platform;

/// <summary>
/// Drags by the summed movement of the fingers down, and pinches by the change of their spread (the largest distance
/// of a finger from their centre). The first movement of a gesture is damped to a fifth, so that a finger settling
/// on the glass does not jerk the view; a change in the number of fingers restarts the pinch.
/// </summary>
public sealed class PinchDragGestureRecognizer : InputGestureRecognizer
{
    const float firstMoveThreshold = 0.001f;
    const float firstMoveDamping = 0.2f;

    /// <summary>The fingers of a pinch as they came down, and its spread last frame.</summary>
    public sealed class DownState
    {
        public readonly List<InputPointer> initialInputPointers;
        public Vector2 initialCenter;
        public Vector2 previousCenter;
        public float initialRadius;
        public float previousRadius;

        public DownState(List<InputPointer> initialInputPointers, Vector2 center, float radius)
        {
            this.initialInputPointers = initialInputPointers;
            initialCenter = previousCenter = center;
            initialRadius = previousRadius = radius;
        }
    }

    /// <summary>The change of the spread in pixels; positive as the fingers move apart.</summary>
    public readonly Action<float> onPinch;

    /// <summary>The drag delta in pixels.</summary>
    public readonly Action<Vector2> onDrag;

    public DownState? downState;
    public bool failed;
    public bool waitingForFirstMove = true;

    readonly List<InputPointer> activePointers = new();

    public PinchDragGestureRecognizer(Action<float> onPinch, Action<Vector2> onDrag)
    {
        this.onPinch = onPinch ?? throw new ArgumentNullException(nameof(onPinch));
        this.onDrag = onDrag ?? throw new ArgumentNullException(nameof(onDrag));
    }

    public override bool processPointers(List<InputPointer> inputPointers)
    {
        activePointers.Clear();
        foreach (InputPointer pointer in inputPointers)
        {
            if (pointer.phase != InputPointerPhase.Ended) activePointers.Add(pointer);
        }

        if (failed)
        {
            if (activePointers.Count == 0) failed = false;
            return false;
        }

        if (activePointers.Count == 0)
        {
            clearState();
            return false;
        }

        Vector2 center = Vector2.Zero, delta = Vector2.Zero;
        foreach (InputPointer pointer in activePointers)
        {
            center += pointer.position;
            delta += pointer.deltaPosition;
        }

        center /= activePointers.Count;
        float radius = 0f;
        foreach (InputPointer pointer in activePointers) radius = MathF.Max(radius, Vector2.Distance(pointer.position, center));

        if (waitingForFirstMove)
        {
            if (delta.Length() > firstMoveThreshold)
            {
                waitingForFirstMove = false;
                onDrag(delta * firstMoveDamping);
            }
        }
        else
        {
            onDrag(delta);
        }

        if (downState != null && downState.initialInputPointers.Count == activePointers.Count)
        {
            if (activePointers.Count > 1 && downState.previousRadius > 0f) onPinch(radius - downState.previousRadius);
            downState.previousCenter = center;
            downState.previousRadius = radius;
            return true;
        }

        downState = new DownState(new List<InputPointer>(activePointers), center, radius);
        return true;
    }

    /// <summary>Forgets the gesture; the next one starts with a damped first move.</summary>
    public void clearState()
    {
        downState = null;
        waitingForFirstMove = true;
    }

    /// <summary>Ignores the pointers until every finger is lifted.</summary>
    public void fail()
    {
        downState = null;
        failed = true;
        waitingForFirstMove = true;
    }
}
