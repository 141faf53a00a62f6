using System.Numerics;

namespace Skyrend;

/// <summary>How far a bullet in flight passed from a target.</summary>
public class InFlightBulletNearestContactResult
{
    public Vector3 offsetFromTarget;
    public int targetVehicleId;
}
