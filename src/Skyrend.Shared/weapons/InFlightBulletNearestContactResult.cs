using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>Where a bullet in flight passed closest to a target vehicle.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class InFlightBulletNearestContactResult
{
    /// <summary>The nearest contact point's offset from the target vehicle.</summary>
    public Vector3 offsetFromTarget;
    public int targetVehicleId;
}
