namespace Skyrend;

/// <summary>The rear sector the minimap marks: its angle in degrees and its range in metres.</summary>
public sealed class RearAngleIndicationInfo(float angle, float range)
{
    public readonly float angle = angle;
    public readonly float range = range;
}
