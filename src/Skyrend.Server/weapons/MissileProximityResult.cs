using System.Numerics;

namespace Skyrend;

/// <summary>A missile's closest approach to one vehicle found so far by the proximity sweep.</summary>
public sealed class MissileProximityResult
{
    public Vector3 checkedMissileLocation;
    public Vector3 checkedTargetCenter;

    /// <summary>From the missile point to the vehicle's simple shape.</summary>
    public float distanceToContact;
    public int stepIndex;
    public object? proximityCollisionResult;
    public float distanceToCenter;
    public ServerLocalVehicleState targetLocalVehicleState = null!;

    /// <summary>Found at the last sub-step of a step: the missile may still be closing.</summary>
    public bool wasLastStep;
}
