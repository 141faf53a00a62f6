using System.Numerics;

namespace Skyrend;

/// <summary>How deep a vehicle dips into the water: the drag it gets, where the water meets it and which parts are under.</summary>
public class WaterCollisionResult
{
    public float dragPercent;

    /// <summary>The sum of the submerged parts' positions relative to the vehicle.</summary>
    public Vector3 relativeImpactCenter;
    public List<VehiclePart> impactedParts = null!;
}
