using System.Numerics;

namespace Skyrend;

/// <summary>One vehicle's replicated states joined with its information, configuration and stats.</summary>
public class CombinedVehicleState
{
    // Stand-in placement until the vehicle states are joined here; the world queries only read it through the two calls below.
    public Vector3 center;
    public Quaternion rotation = Quaternion.Identity;

    public Vector3 resolveCenter() => center;

    public Quaternion resolveRotation() => rotation;
}
