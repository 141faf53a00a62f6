using System.Numerics;

namespace Skyrend;

/// <summary>One candidate of the client's cannon auto-aim: a target with its lead solution and how well it scores.</summary>
public class CannonAutoAimTarget
{
    public VehicleControllerElement targetVehicleControllerElement = null!;
    public float score;
    public CannonLeadDirectionResult cannonLeadDirectionResult;
    public float missAngle;
    public float distance;
    public Vector3 targetScreenPointAtTimeOfImpact;
}
