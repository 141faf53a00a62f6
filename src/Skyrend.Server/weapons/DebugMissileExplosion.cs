/*
 * Holds the plain values of one missile explosion, without behaviour; startTime and radius start
 * at 0, while the other fields may be null and need a check.
 */
using System.Numerics;

namespace Skyrend;

/// <summary>A missile explosion kept for developers to draw.</summary>
internal sealed class DebugMissileExplosion
{
    public float startTime;
    public float radius;
    public Vector3? simulationLocation;
    public Vector3? triggerVehicleLocation;
    public Vector3? triggerVehicleLocationAtProximityCalculation;
    public Vector3? missileLocationAtProximityCalculation;
    public Quaternion? triggerVehicleRotation;
    public VehicleConfig? triggerVehicleConfig;
    public float? sizeMultiplier;
}
