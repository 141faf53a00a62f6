namespace Skyrend;

/// <summary>The summed mass of a vehicle's modules.</summary>
public sealed class ModulesSum
{
    public float totalMass;
}
