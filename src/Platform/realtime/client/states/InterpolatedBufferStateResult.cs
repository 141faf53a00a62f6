namespace Platform;

/// <summary>
/// What a look-up in a time-ordered state buffer found: the state at the requested time, the index of the entry
/// at or before it, and, only when that entry is the newest, how far the requested time lies past it.
/// </summary>
public sealed class InterpolatedBufferStateResult<STATE> where STATE : SimulationState
{
    public readonly STATE state;
    public readonly int bufferIndex;
    public readonly float? remainingTime;

    public InterpolatedBufferStateResult(STATE state, int bufferIndex, float? remainingTime)
    {
        this.state = state;
        this.bufferIndex = bufferIndex;
        this.remainingTime = remainingTime;
    }
}
