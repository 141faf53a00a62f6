namespace Platform;

/// <summary>A number animated by keys over simulation time.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class NumberAnimation
{
    public List<NumberAnimationKey> keys = null!;
    public float speed;
    public float? startScaledSimulationTime;
    public float? startUnscaledSimulationTime;
}
