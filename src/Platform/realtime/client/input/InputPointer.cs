using System.Numerics;

namespace Platform;

public enum InputPointerPhase
{
    Began,
    Updated,
    Ended,
    Canceled,
}

/// <summary>Where and when one press began; shared by every pointer record of that press.</summary>
public sealed class InputPointerDownData
{
    /// <summary>Real seconds since the app started, at the press.</summary>
    public double processTime;

    /// <summary>Screen pixels at the press.</summary>
    public Vector2 position;
    public bool withinSafeArea;

    /// <summary>Set once the press has been inside the safe area.</summary>
    public bool hasEverBeenWithinSafeArea;
}

/// <summary>One finger (or the mouse, id 0) in one frame; positions in screen pixels.</summary>
public sealed class InputPointer
{
    public int id;
    public InputPointerPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;

    /// <summary>Touch pressure; 0 for the mouse.</summary>
    public float pressure;
    public float maximumPossiblePressure;
    public InputPointerDownData downData = null!;

    public double downProcessTime => downData.processTime;

    public Vector2 downPosition => downData.position;

    public Vector3 deltaFromDown => new(position - downData.position, 0f);

    public float distanceFromDown => Vector2.Distance(position, downData.position);
}
