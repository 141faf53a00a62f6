using Platform;

namespace Skyrend;

/// <summary>Core damage applied to a vehicle.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleDamageReport
{
    public float appliedCoreDamage;
}

/// <summary>A part of a vehicle that took damage, and whether it broke.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehiclePartDamageReport
{
    public bool isBroken;
    public int partIndex;
}
