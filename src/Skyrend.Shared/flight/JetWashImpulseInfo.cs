using Platform;

namespace Skyrend;

/// <summary>The turbulence behind a vehicle: how far it reaches and how hard it jolts a vehicle flying through it.</summary>
[UseStaticSerialization(version: 1, allowDiffSerialization: true)]
public class JetWashImpulseInfo
{
    /// <summary>Metres.</summary>
    public float jetWashRange;
    public float angularImpulseMagnitude;
    public float linearImpulseMagnitude;
}
