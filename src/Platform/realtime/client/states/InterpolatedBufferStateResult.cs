namespace Platform;

/// <summary>
/// What a look-up in a time-ordered state buffer found: the state at the requested time, the index of the entry
/// at or before it, and, only when that entry is the newest, how far the requested time lies past it. A value: the
/// prediction looks its inputs up several times a frame.
/// </summary>
public readonly record struct InterpolatedBufferStateResult<STATE>(STATE state, int bufferIndex, float? remainingTime) where STATE : SimulationState;
