using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>Where a cast met something: the point, the surface normal there and the distance along the cast.</summary>
public readonly struct CollisionInfo(Vector3 point, Vector3 normal, float distance)
{
    public readonly Vector3 point = point;
    public readonly Vector3 normal = normal;
    public readonly float distance = distance;
}

/// <summary>The first accepted hit of a ray or sphere cast, with every hit of the cast nearest first.</summary>
public class CollisionResult
{
    public CollisionInfo collision;
    public RaycastHit raycastHit;

    /// <summary>Every hit of the cast, nearest first, including those the filters skipped.</summary>
    public List<RaycastHit> raycastHits = null!;

    /// <summary>The vehicle hit, or none when scenery was hit.</summary>
    public CombinedVehicleState? hitCombinedVehicleState;

    /// <summary>The nearest surface marking up the hit object's parents; unmarked vehicles are aircraft or ground vehicles, unmarked scenery dirt.</summary>
    public SurfaceType getSurfaceType()
    {
        var fallback = hitCombinedVehicleState == null ? SurfaceType.Dirt
            : hitCombinedVehicleState.vehicleConfig.usesSimpleMovement ? SurfaceType.GroundVehicle : SurfaceType.Aircraft;
        return raycastHit.transform.getSurfaceType(fallback);
    }
}

public static class CollisionResultExtensions
{
    /// <summary>Hits within this many metres before the target never block the line of sight to it.</summary>
    public const float lineOfSightTargetMargin = 250f;

    /// <summary>
    /// Whether the hit stands between the caster and the target: the target itself, a vehicle it carries and its own
    /// carrier never block, nor does anything within the last 250 m before the target.
    /// </summary>
    public static bool isBlockingLineOfSightToTarget(this CollisionResult? result, int targetVehicleId, int? targetParentVehicleId, float distanceToTarget)
    {
        if (result == null)
        {
            return false;
        }
        if (result.hitCombinedVehicleState is { } vehicle
            && (vehicle.id == targetVehicleId || vehicle.parentVehicleId == targetVehicleId || vehicle.id == targetParentVehicleId))
        {
            return false;
        }
        return result.collision.distance < distanceToTarget - lineOfSightTargetMargin;
    }
}
