using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// The scatter of one cannon shot. Server and clients seed a generator with the vehicle id plus the cannon's 8-bit shot index and
/// draw in this order, so that a client's tracers fly where the server's bullets do.
/// </summary>
public static class CannonShotSpread
{
    /// <summary>Seeds <paramref name="generator"/> for the shot with <paramref name="shotIndex"/> of the vehicle.</summary>
    public static void seed(RandomGenerator generator, int vehicleId, byte shotIndex) => generator.InitState(vehicleId + shotIndex);

    /// <summary>The shot's rotation: a roll about the forward axis drawn first, then a cone angle up to the accuracy angle about x.</summary>
    public static Quaternion shotRotation(RandomGenerator generator, Quaternion baseRotation, Quaternion aimCorrection, float accuracyAngle)
    {
        float roll = generator.value;
        float cone = generator.value;
        return baseRotation * aimCorrection * Rotations.AngleAxis(roll * 360f, Vectors.forward) * Rotations.AngleAxis(accuracyAngle * cone, Vectors.right);
    }
}
