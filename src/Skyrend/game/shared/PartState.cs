namespace Skyrend;

/// <summary>A part's replicated damage state, keyed by the rig's part index.</summary>
public class PartState
{
    public float damage;
    public bool hasFallenOff;
    public bool parentHasFallenOff;
}
