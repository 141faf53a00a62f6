using System.Numerics;

namespace Skyrend;

/// <summary>What the physics step remembers of a vehicle from its last step; at spawn only its centre.</summary>
public class PreviousVehicleState
{
    public Vector3 center;

    public PreviousVehicleState(Vector3 center)
    {
        this.center = center;
    }
}
