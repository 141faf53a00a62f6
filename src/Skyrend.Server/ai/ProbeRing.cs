using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The fixed pattern a bot's obstacle avoidance probes in around its velocity: nine spokes rolled 40 degrees apart,
/// six rings of rising angle off the velocity, with the turns and factors worked out once instead of at every decision.
/// </summary>
internal static class ProbeRing
{
    public const int spokeCount = 9;
    public const int ringCount = 6;

    /// <summary>The ring angles off the velocity direction: 140 × (k / 6)^1.25 for k = 1..6.</summary>
    public static readonly float[] ringAngles = buildRingAngles();

    static float[] buildRingAngles()
    {
        var angles = new float[ringCount];
        for (int k = 1; k <= ringCount; k++) angles[k - 1] = 140f * MathF.Pow(k / (float)ringCount, 1.25f).clampZeroOne();
        return angles;
    }

    // The probes' fixed turns, worked out once instead of at every decision: each spoke's roll about the velocity
    // direction, and the cosine and sine of each ring's angle.
    public static readonly Quaternion[] spokeRolls = buildSpokeRolls();
    public static readonly float[] ringCosines = ringFunction(MathF.Cos);
    public static readonly float[] ringSines = ringFunction(MathF.Sin);

    static Quaternion[] buildSpokeRolls()
    {
        var rolls = new Quaternion[spokeCount];
        for (int spoke = 0; spoke < spokeCount; spoke++) rolls[spoke] = Rotations.Euler(0f, 0f, spoke * 40f);
        return rolls;
    }

    static float[] ringFunction(Func<float, float> function)
    {
        var values = new float[ringCount];
        for (int k = 1; k <= ringCount; k++) values[k - 1] = function(ringAngles[k - 1] * (MathF.PI / 180f));
        return values;
    }

    /// <summary>
    /// The factors of a candidate's score that its cast does not change (not straight down, near the desired
    /// direction, near the velocity), each between 0 and 1 or not a number, and the highest score the candidate
    /// can reach. The two cast-dependent factors lie between 0 and 1 and rounding keeps a product of non-negative
    /// numbers in order, so the score, multiplied in its order, is never above upright × nearDesired × nearVelocity.
    /// </summary>
    public readonly struct Factors(float upright, float nearDesired, float nearVelocity)
    {
        public readonly float upright = upright;
        public readonly float nearDesired = nearDesired;
        public readonly float nearVelocity = nearVelocity;
        public float bound => upright * nearDesired * nearVelocity;
    }

    /// <summary>The known factors of a candidate against the direction desired before avoidance, whose angle counts against it up to the reference angle.</summary>
    /// <param name="velocityCosine">The cosine between the direction and the velocity direction.</param>
    public static Factors factorsOf(Vector3 direction, float velocityCosine, Vector3 desiredDirection, float desiredAngleReference) => new(
        UtilExtensions.interpolateMidpoint(0f, 90f, 180f, 1f, 0.95f, 0.9f, direction.angleDegreesBetweenDirections(-Vector3.UnitY)),
        1f - 0.7f * (direction.angleDegreesBetweenDirections(desiredDirection) / desiredAngleReference).clampZeroOne(),
        nearVelocityOf(velocityCosine));

    /// <summary>
    /// The near-velocity factor of a candidate whose cosine to the velocity direction is given. It never falls as the
    /// cosine grows: the arc cosine is taken in double precision, where it falls by at least the cosine's own step
    /// between two floats (its slope is at least 1), far more than its rounding there; rounding it to a float and each
    /// later operation may make two results equal but never turn their order round.
    /// </summary>
    internal static float nearVelocityOf(float velocityCosine) => 1f - 0.3f * (UnityExtensions.angleDegreesFromCosine(velocityCosine) / 180f).clampZeroOne();

    // Per ring, a cosine to the velocity a little above the ring's own (a probe's lies within rounding of it) and the
    // near-velocity factor at it: a probe of the ring whose cosine is no higher scores at most that factor, since the
    // other two known factors are at most 1, without an arc cosine of its own.
    internal static readonly float[] ringVelocityCosineCeilings = ringCosines.Select(cosine => cosine + 1e-4f).ToArray();
    public static readonly float[] ringNearVelocityCeilings = ringVelocityCosineCeilings.Select(nearVelocityOf).ToArray();
}
