/*
 * Checks the vector, quaternion, cone and angle helpers of UtilExtensions, MathExtensions and
 * UnityExtensions against values worked out by hand. Assert.Equal stands where a result must come
 * out exact, such as a clamped end or a fallback axis; Near or a digit count stands where rounding
 * is allowed. The tables feed their theories through MemberData. The tests share only the three
 * read-only axes, so their order does not matter.
 */
using System.Numerics;
using static Platform.Tests.util.VectorAssert;

namespace Platform.Tests.util;

public class VectorGeometryTests
{
    /// <summary>
    /// Forward is +Z; the fallback, cross product and rotation tests below all rest on that sign.
    /// </summary>
    static readonly Vector3 right = V(1, 0, 0), up = V(0, 1, 0), forward = V(0, 0, 1);

    [Fact]
    public void VectorLerpHitsItsEndsExactly()
    {
        // 0.1, 0.2 and 0.3 have no exact float, so from + (to - from) * t could miss an end by
        // rounding. The factors 2 and -1 must clamp and hand back the end itself.
        Vector3 from = V(0.1f, 0.2f, 0.3f), to = V(2, 4, 6);
        Assert.Equal(to, UtilExtensions.lerp(from, to, 2f));
        Assert.Equal(from, UtilExtensions.lerp(from, to, -1f));
        Assert.Equal(V(1, 2, 3), UtilExtensions.lerp(Vector3.Zero, to, 0.5f));
    }

    /// <summary>
    /// Columns: from, to, the largest turn in degrees, the result. Right to up is 90°, so 45 stops
    /// half way, 400 stops at up and -10 does not turn backwards. From a zero vector, or between
    /// parallel ones, there is no angle to limit and the target comes back whole. In the last row
    /// half the turn takes the length from 2 to 3, and 3 × 0.7071 = 2.1213.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> SlerpMaxAngleCases => new()
    {
        { right, up, 45f, V(0.70710677f, 0.70710677f, 0) },
        { right, up, 90f, up },
        { right, up, 400f, up },
        { right, up, -10f, right },
        { Vector3.Zero, up, 10f, up },
        { right, V(3, 0, 0), 10f, V(3, 0, 0) },
        { V(2, 0, 0), V(0, 4, 0), 45f, V(2.1213202f, 2.1213202f, 0) }, // the length moves by the same fraction
    };

    [Theory, MemberData(nameof(SlerpMaxAngleCases))]
    public void SlerpMaxAngleTurnsByAtMostTheAngle(Vector3 from, Vector3 to, float maxAngle, Vector3 expected)
    {
        // Both entry points must agree on every row, including those whose vectors are not of unit
        // length.
        Near(expected, UtilExtensions.slerpMaxAngle(from, to, maxAngle));
        Near(expected, from.slerpDirectionsMaxAngle(to, maxAngle));
    }

    [Fact]
    public void VectorSlerpOfOppositeDirectionsStaysOnTheSphere()
    {
        // Opposite directions fix no plane to turn in, so the test checks only what holds for any
        // choice: unit length, and nothing left along right, because half of 180° is perpendicular
        // to it.
        Vector3 half = UtilExtensions.slerp(right, -right, 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(0f, half.X, 4);
    }

    [Fact]
    public void RotationSlerpReturnsItsEndsExactly()
    {
        Quaternion from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Quaternion to = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        // Quaternions are compared by component, where q and -q differ although they are the same
        // rotation, so an end must come back as given, neither negated nor normalised again.
        Assert.Equal(to, UtilExtensions.slerp(from, to, 1.2f));
        Assert.Equal(from, UtilExtensions.slerp(from, to, -0.1f));
    }

    /// <summary>
    /// Columns: shot position, target position, target velocity, shot speed, and the aim or null.
    /// Against a crossing speed of 5 a shot of speed 10 spends 5 / 10 = 0.5 of its direction
    /// sideways and √(1 - 0.25) = 0.866 ahead; a crossing speed of 20 cannot be matched, hence
    /// null. A shot as slow as 0.005 aims straight at the target instead. With shot and target in
    /// one place the aim is the target's direction of travel, or zero if it stands still or the
    /// shot is that slow.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, Vector3?> InterceptCases => new()
    {
        { Vector3.Zero, V(100, 0, 0), Vector3.Zero, 10f, right },
        { Vector3.Zero, V(100, 0, 0), V(0, 5, 0), 10f, V(0.8660254f, 0.5f, 0) },
        { Vector3.Zero, V(100, 0, 0), V(0, 20, 0), 10f, null },
        { Vector3.Zero, V(100, 0, 0), V(0, 20, 0), 0.005f, right },
        { Vector3.Zero, V(100, 0, 0), V(50, 0, 0), 10f, right },
        { V(1, 1, 1), V(1, 1, 1), V(0, 20, 0), 0.005f, Vector3.Zero },
        { V(1, 1, 1), V(1, 1, 1), V(0, 5, 0), 10f, up },
        { V(1, 1, 1), V(1, 1, 1), Vector3.Zero, 10f, Vector3.Zero },
    };

    [Theory, MemberData(nameof(InterceptCases))]
    public void InterceptDirection(Vector3 shot, Vector3 target, Vector3 velocity, float speed, Vector3? expected)
    {
        Vector3? direction = MathExtensions.findInterceptDirectionOrNull(shot, target, velocity, speed);
        Assert.Equal(expected.HasValue, direction.HasValue);
        if (expected is Vector3 e) Near(e, direction!.Value);
        // This variant has no null to return: where no intercept exists it must aim at the
        // target's present position.
        Near(expected ?? shot.directionTo(target), MathExtensions.findInterceptDirection(shot, target, velocity, speed));
    }

    /// <summary>
    /// The segment runs from x = 0 to x = 10, and a point beyond an end is held to that end. (-4,
    /// 1) gives the start at √(16 + 1) = 4.1231 and (13, 4) gives the end at √(9 + 16) = 5, where
    /// an endless line would give 1 and 4.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, 0, 3)]
    [InlineData(-4, 1, 0, 0, 4.1231055f)]
    [InlineData(13, 4, 10, 0, 5)]
    public void ClosestPointOnASegment(float px, float py, float cx, float cy, float distance)
    {
        Vector3 start = Vector3.Zero, end = V(10, 0, 0), point = V(px, py, 0);
        Near(V(cx, cy, 0), MathExtensions.getClosestPointOnLineToPoint(start, end, point));
        Assert.Equal(distance, MathExtensions.pointDistanceToLine(start, end, point), 4);
    }

    [Fact]
    public void AZeroLengthSegmentIsItsStartPoint()
    {
        // Projecting onto this segment would divide 0 by its squared length of 0 and give NaN. The
        // start must come back instead, and the point lies (3, 4, 0) from it, so 5 away.
        Vector3 p = V(2, 2, 2);
        Assert.Equal(p, MathExtensions.getClosestPointOnLineToPoint(p, p, V(5, 6, 2)));
        Assert.Equal(5f, MathExtensions.pointDistanceToLine(p, p, V(5, 6, 2)));
    }

    [Fact]
    public void Cones()
    {
        // The angle runs from the cone's axis to its side, so at 45° the radius equals the height
        // and the diameter is twice that.
        Assert.Equal(10f, MathExtensions.coneRadiusFromHeightAndAngleDegrees(10f, 45f), 3);
        Assert.Equal(20f, MathExtensions.coneDiameterFromHeightAndAngleDegrees(10f, 45f), 3);
        // At 90° the side runs parallel to the base and the tangent has no finite value. The
        // radius must stay finite though huge, and a wider angle must give that same radius
        // instead of the negative one its tangent would yield.
        float wide = MathExtensions.coneRadiusFromHeightAndAngleDegrees(10f, 90f);
        Assert.True(float.IsFinite(wide) && wide > 1e6f);
        Assert.Equal(wide, MathExtensions.coneRadiusFromHeightAndAngleDegrees(10f, 120f));
        Assert.Equal(45f, MathExtensions.coneAngleFromHeightAndRadius(10f, 10f), 3);
        Assert.Equal(10f, MathExtensions.coneHeightFromRadiusAndAngleDegrees(10f, 45f), 3);
        // With a zero angle the radius is 0 at any height, so no height answers for a radius of 10
        // and the call throws.
        var error = Assert.Throws<ArgumentException>(() => MathExtensions.coneHeightFromRadiusAndAngleDegrees(10f, 0f));
        Assert.Equal("coneHeightFromRadiusAndAngleDegrees called with zero angle", error.Message);
    }

    /// <summary>
    /// Each component wraps by itself: 190 - 360 = -170, -190 + 360 = 170 and 540 - 360 = 180,
    /// where the half turn keeps its plus sign.
    /// </summary>
    [Fact]
    public void MinimumAngleRepresentationOfAVector() =>
        Near(V(-170, 170, 180), V(190, -190, 540).minimumAngleRepresentation());

    [Fact]
    public void NormalisingFallsBackToFixedAxes()
    {
        Assert.Equal(forward, Vector3.Zero.normalizedOrForward());
        Assert.Equal(up, Vector3.Zero.normalizedOrUp());
        Assert.Equal(-up, Vector3.Zero.normalizedOrDown());
        // The caller's default comes back with its length of 2; it is not normalised.
        Assert.Equal(V(2, 0, 0), Vector3.Zero.normalizedOrDefault(V(2, 0, 0)));
        Near(V(0.6f, 0.8f, 0), V(3, 4, 0).normalizedOrForward());

        // A length of exactly 1e-5 is normalised (below 1e-5 falls back) but is no direction (above 1e-5 counts).
        Vector3 tiny = V(1e-5f, 0, 0);
        Near(right, tiny.normalizedOrForward());
        Assert.Equal(forward, Vector3.Zero.directionTo(tiny));
    }

    [Fact]
    public void Directions()
    {
        Vector3 p = V(1, 2, 3);
        Assert.Equal(forward, p.directionTo(p));
        // A known distance of 0 counts as no direction even though the points differ. Any other
        // known distance is the divisor, which is why the last case gives 5 / 2 = 2.5 and not a
        // unit vector.
        Assert.Equal(forward, p.directionTo(V(9, 9, 9), 0f));
        Near(up, p.directionTo(V(1, 7, 3)));
        Assert.Equal(V(0, 2.5f, 0), p.directionTo(V(1, 7, 3), 2f)); // the known distance is trusted
    }

    [Fact]
    public void LengthsAndSteps()
    {
        // A vector this short becomes zero although it is far below the limit of 5.
        Assert.Equal(Vector3.Zero, V(1e-6f, 0, 0).clampMagnitude(5f));
        // The length of 5 is cut to 2 by scaling every component by 2 / 5, which keeps the
        // direction.
        Near(V(1.2f, 1.6f, 0), V(3, 4, 0).clampMagnitude(2f));
        Assert.Equal(V(3, 4, 0), V(3, 4, 0).clampMagnitude(10f));
        Assert.Equal(new Vector2(0.6f, 0.8f), new Vector2(3, 4).clampMagnitude(1f));
        Assert.Equal(V(3, 0, 0), Vector3.Zero.moveTowards(V(10, 0, 0), 3f));
        Assert.Equal(V(10, 0, 0), Vector3.Zero.moveTowards(V(10, 0, 0), 20f));
        // With a vector as the step each axis moves by its own limit: x by 1, y by 2 downwards,
        // and z, allowed 9, stops at its target of 5.
        Assert.Equal(V(1, -2, 5), Vector3.Zero.moveTowards(V(10, -10, 5), V(1, 2, 9)));
    }

    [Fact]
    public void Arithmetic()
    {
        // Parallel vectors have a zero cross product, and normalising it must give zero here, not
        // a fallback axis as normalizedOrForward would.
        Assert.Equal(Vector3.Zero, right.normalizedCross(V(2, 0, 0)));
        Assert.Equal(forward, right.normalizedCross(up));
        Assert.Equal(V(0, 0, 1), right.cross(up));
        Assert.Equal(V(1, 0, 1), V(5, -5, 0).clampValues(V(0, 0, 1), V(1, 1, 0))); // the lower bound wins in z
        // The tangent is what remains of the vector once its part along up is removed, (0, 0, 4),
        // so adding that part back restores the whole.
        Assert.Equal(V(0, 3, 4), up.tangent(V(0, 3, 4)) + V(0, 3, 0));
        Assert.Equal(V(2, 6, 12), V(1, 2, 3).scale(V(2, 3, 4)));
        // Division by a zero component is not guarded: 1 / 0 is infinity, as in plain float
        // arithmetic.
        Assert.Equal(V(0.5f, 2, float.PositiveInfinity), V(1, 4, 1).divide(V(2, 2, 0)));
        Assert.Equal(V(1, 2, 3), V(-1, 2, -3).absoluteValues());
        Assert.Equal(5f, Vector3.Zero.distance(V(3, 4, 0)));
        // Only the height difference is scaled: 2 × 2 = 4, and with 3 across the distance is 5.
        Assert.Equal(5f, Vector3.Zero.distanceWithYScale(V(3, 2, 0), 2f));
        Assert.Equal(V(2, 2, 3), V(1, 2, 3).multiplyX(2f));
        Assert.Equal(V(1, 2, 9), V(1, 2, 3).withZ(9f));
        Assert.Equal(new Vector4(1, 2, 3, 4), UnityExtensions.buildBorderVector4(1, 2, 3, 4));
        Assert.Equal("(1.0000, 0.5000, -2.1235)", V(1, 0.5f, -2.12349f).toStringHighPrecision());
    }

    [Fact]
    public void AngleBetweenDirections()
    {
        // A zero vector has no direction; the angle to it is 0, not NaN.
        Assert.Equal(0f, right.angleDegreesBetweenDirections(Vector3.Zero));
        Assert.Equal(180f, right.angleDegreesBetweenDirections(-right), 3);
        Assert.Equal(90f, V(5, 0, 0).angleDegreesBetweenDirections(V(0, 0, 0.1f)), 3);
    }

    /// <summary>
    /// The flight step works an angle out once and uses it for both orders of its two directions, so the angle must
    /// come out the same to the bit whichever is named first, for directions of any length and near-parallel ones too.
    /// </summary>
    [Fact]
    public void AngleBetweenDirectionsIsTheSameToTheBitInEitherOrder()
    {
        // The fixed seed repeats the same pairs within a given runtime, so a failure can be run
        // again.
        var random = new Random(65);
        // The upper bound of Next is exclusive, so the powers run from 10^-3 to 10^3 and one
        // vector can mix very small and very large components.
        float component() => (float)(random.NextDouble() * 2.0 - 1.0) * MathF.Pow(10f, random.Next(-3, 4));
        for (int i = 0; i < 2000; i++)
        {
            Vector3 a = V(component(), component(), component());
            // Every fourth pair nearly parallel, where the cosine is clamped and rounding matters most.
            Vector3 b = i % 4 == 0 ? a * 3.7f + V(component(), component(), component()) * 1e-4f : V(component(), component(), component());
            // The bits are compared because float equality would take 0 and -0 for the same.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.angleDegreesBetweenDirections(b)), BitConverter.SingleToInt32Bits(b.angleDegreesBetweenDirections(a)));
        }
    }

    [Fact]
    public void RotationAxesAndSteps()
    {
        // A quarter turn about +Y carries +Z to +X, so forward becomes right and right becomes
        // -forward; the inverse carries right back to +Z.
        Quaternion yaw90 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Near(right, yaw90.forward());
        Near(-right, yaw90.back());
        Near(up, yaw90.up());
        Near(-up, yaw90.down());
        Near(-forward, yaw90.right());
        Near(forward, yaw90.left());
        Near(forward, yaw90.inverse().right());

        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        // A quaternion and its negation are the same rotation, so there is nothing to turn and the
        // starting value must come back with its own sign.
        Assert.Equal(q, q.slerpMaxAngle(Quaternion.Negate(q), 10f));
        Quaternion stepped = Quaternion.Identity.slerpMaxAngle(yaw90, 30f);
        Assert.Equal(30f, Quaternion.Identity.forward().angleDegreesBetweenDirections(stepped.forward()), 2);
        // A limit wider than the 90° between the two gives the target exactly, and a negative one
        // leaves the start as it is.
        Assert.Equal(yaw90, Quaternion.Identity.slerpMaxAngle(yaw90, 120f));
        Assert.Equal(Quaternion.Identity, Quaternion.Identity.slerpMaxAngle(yaw90, -5f));
    }

    [Fact]
    public void Booleans()
    {
        Assert.Equal(1f, true.boolToNegativePositiveSign());
        Assert.Equal(-1f, false.boolToNegativePositiveSign());
        Assert.Equal(1, true.boolToZeroOrOne());
        Assert.Equal(0, false.boolToZeroOrOne());
    }

    /// <summary>
    /// The limit lets a caller reject a pair of directions by cosine alone, so it may err one way
    /// only: every cosine under it must mean an angle wider than asked, while one at or above it
    /// proves nothing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(0.5f)]
    [InlineData(10f)]
    [InlineData(45f)]
    [InlineData(89.99f)]
    [InlineData(90f)]
    [InlineData(140f)]
    [InlineData(178.5f)]
    [InlineData(179f)]
    public void EveryCosineBelowTheLimitGivesAWiderAngleAndTheLimitSitsAtTheEdge(float degrees)
    {
        float limit = UnityExtensions.cosineSurelyBeyondAngle(degrees);
        // The floats right under the limit, where rounding would show, and a spread over the rest of the range (a
        // cosine is never below -1).
        float cosine = limit;
        for (int i = 0; i < 4096 && cosine > -1f; i++)
        {
            cosine = MathF.BitDecrement(cosine);
            Assert.True(UnityExtensions.angleDegreesFromCosine(cosine) > degrees, $"cosine {cosine:R} under the limit of {degrees}°");
        }

        for (int i = 0; i <= 10000; i++)
        {
            // Dividing by 10001 keeps even the last step short of the limit; the check below drops
            // a value that rounding lifts onto it.
            float spread = -1f + (limit + 1f) * i / 10001f;
            if (spread < limit) Assert.True(UnityExtensions.angleDegreesFromCosine(spread) > degrees, $"cosine {spread:R} under the limit of {degrees}°");
        }

        // Close enough to the angle that a test against it rarely needs the arc cosine.
        Assert.InRange(UnityExtensions.angleDegreesFromCosine(limit) - degrees, 0f, 0.05f);
    }

    /// <summary>
    /// No cosine is below -2, so a comparison against this limit rejects nothing and the angle
    /// itself has to decide.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(179.5f)]
    [InlineData(360f)]
    [InlineData(float.PositiveInfinity)]
    public void AnglesOutsideTheRangeRuleNoCosineOut(float degrees) => Assert.Equal(-2f, UnityExtensions.cosineSurelyBeyondAngle(degrees));
}
