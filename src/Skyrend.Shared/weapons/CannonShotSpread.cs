using System.Numerics;
using Engine;
using Platform;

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

    /// <summary>
    /// The turn from the base rotation towards the target's lead point, in full within the tracking angle and by the share of it
    /// beyond: a target twice the tracking angle off turns the shot halfway.
    /// </summary>
    public static Quaternion aimCorrection(CombinedVehicleState shooter, CombinedVehicleState target, CannonStats stats, CannonConfig cannonConfig,
        Quaternion baseRotation, Vector3 gunPosition, float maxTrackingAngle, GameModeMutator? mutator)
    {
        var lead = CannonLeadDirectionResult.calculateGunInterceptDirection(target.resolveLocation(), stats, shooter.state, target.state, shooter.resolveCenter(),
            gunPosition, cannonConfig.usesRotationForCannonDirection, true);
        var toAim = lead.targetLocationAtImpactApproximation - gunPosition;
        float length = toAim.Length();
        var direction = length < 1e-5f ? Vector3.Zero : toAim / length;
        var look = Rotations.LookRotation(direction, Rotations.Rotate(baseRotation, Vectors.up));
        float angle = Rotations.Rotate(baseRotation, Vectors.forward).angleDegreesBetweenDirections(direction);
        float share = angle < maxTrackingAngle ? 1f : maxTrackingAngle / angle;
        return Rotations.Slerp(Quaternion.Identity, Quaternion.Inverse(baseRotation) * look, share);
    }
}
