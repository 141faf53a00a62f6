using Platform;

namespace Skyrend;

/// <summary>The summed mass of a vehicle's modules.</summary>
[UseStaticSerialization(version: 2, allowDiffSerialization: true)]
public sealed class ModulesSum
{
    public float totalMass;
}
