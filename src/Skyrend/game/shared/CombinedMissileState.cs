using System.Numerics;

namespace Skyrend;

/// <summary>One missile's replicated states joined with its configuration, stats and target.</summary>
public class CombinedMissileState
{
    // Stand-in placement until the missile states are joined here.
    public Vector3 location;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The vehicle the missile is aimed at, if any.</summary>
    public int? targetVehicleId;

    /// <summary>The team of the vehicle that fired it, if any.</summary>
    public int? teamIndex;

    /// <summary>The module configuration it was launched as.</summary>
    public ModuleConfig? moduleConfig;
}
