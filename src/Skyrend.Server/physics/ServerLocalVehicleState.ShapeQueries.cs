using System.Numerics;

namespace Skyrend;

/// <summary>
/// The vehicle's simple collision shape for bullets, missiles and explosions: an upright cylinder in the vehicle's
/// frame around its centre (the location moved by the configuration's centre offset, in world axes).
/// </summary>
public partial class ServerLocalVehicleState
{
    /// <summary>The world point in the vehicle's frame, measured from the vehicle's centre.</summary>
    public Vector3 getPointInVehicleSpace(Vector3 externalPointSimulationLocation) =>
        pointInVehicleSpace(externalPointSimulationLocation, combinedVehicleState.state.location);

    Vector3 pointInVehicleSpace(Vector3 point, Vector3 vehicleLocation)
    {
        var state = combinedVehicleState.state;
        return Vector3.Transform(point - (vehicleLocation + combinedVehicleState.centerOffset), Quaternion.Inverse(state.rotation));
    }

    /// <summary>How much larger than configured the shape counts for the reason: bullets and explosions may size it their own way.</summary>
    public float getSizeMultiplierForShapeCheckReason(SimpleShapeCheckReason? reason)
    {
        var stats = combinedVehicleState.combinedVehicleOnlyStats;
        return reason switch
        {
            SimpleShapeCheckReason.MissileExplosion => stats.explosionCalculationSizeMultiplier(combinedVehicleState.getWingSweepPercent()),
            SimpleShapeCheckReason.Bullet => stats.bulletCalculationSizeMultiplier(combinedVehicleState.getWingSweepPercent()),
            _ => 1f,
        };
    }

    /// <summary>
    /// The point of the cylinder that a vehicle-space point is measured to. Beyond a face it is where the line from
    /// the centre meets the face, held to the face's disc. Within the height band it is the point scaled to the
    /// radius and set back to its own height, which lies inside the cylinder unless the point is level with the centre.
    /// </summary>
    public Vector3 getClosestVehicleSpacePointOnBoundingCylinder(Vector3 externalPointInVehicleSpace, float sizeMultiplier)
    {
        var p = externalPointInVehicleSpace;
        float h = combinedVehicleState.vehicleConfig.getSimplifiedShapeHeight() * sizeMultiplier * 0.5f;
        float r = combinedVehicleState.vehicleConfig.getSimplifiedShapeRadius() * sizeMultiplier;
        if (p.Y > h || p.Y < -h)
        {
            float face = p.Y > h ? h : -h;
            float k = face / p.Y;
            var q = new Vector3(p.X * k, face, p.Z * k);
            float horizontal = MathF.Sqrt(q.X * q.X + q.Z * q.Z);
            if (horizontal <= r) return q;
            return horizontal <= 1e-5f ? new Vector3(0f, face, 0f) : new Vector3(q.X / horizontal * r, face, q.Z / horizontal * r);
        }

        float length = p.Length();
        if (length <= 1e-5f) return Vector3.Zero;
        var scaled = p / length * r;
        return new Vector3(scaled.X, p.Y, scaled.Z);
    }

    /// <summary>The point of the shape's radius sphere in the point's direction; no size multiplier.</summary>
    public Vector3 getClosestVehicleSpacePointOnBoundingSphere(Vector3 missileLocationInVehicleSpace)
    {
        float length = missileLocationInVehicleSpace.Length();
        return length <= 1e-5f ? Vector3.Zero : missileLocationInVehicleSpace / length * combinedVehicleState.vehicleConfig.getSimplifiedShapeRadius();
    }

    /// <summary>Metres from the point to the shape sized for the reason, 0 inside; the vehicle may be placed elsewhere than its state has it.</summary>
    public float getSimpleShapeDistanceToPoint(Vector3 externalPointSimulationLocation, Vector3? vehiclePositionOverride, SimpleShapeCheckReason? reason)
    {
        var p = pointInVehicleSpace(externalPointSimulationLocation, vehiclePositionOverride ?? combinedVehicleState.state.location);
        var c = getClosestVehicleSpacePointOnBoundingCylinder(p, getSizeMultiplierForShapeCheckReason(reason));
        return p.Length() < c.Length() ? 0f : (p - c).Length();
    }
}
