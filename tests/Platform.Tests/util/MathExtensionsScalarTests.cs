/*
 * Pins the results of the scalar helpers in UtilExtensions and MathExtensions, from interpolation,
 * clamping and rounding to easing curves, angles and comparisons. Tests pass literal inputs and
 * share no state, so their order does not matter. Many rows sit on borders such as ties, signed
 * zeros, NaN, infinities and zero-width segments, where a formula that looks equivalent would give
 * another answer. A digit count as the last argument of Assert.Equal compares after rounding to
 * that many decimals; without it the values must be equal.
 */
namespace Platform.Tests.util;

public class MathExtensionsScalarTests
{
    [Theory]
    [InlineData(0f, 8f, 1.5f, 8f)]
    [InlineData(0f, 8f, -0.5f, 0f)]
    [InlineData(0f, 8f, 0.25f, 2f)]
    [InlineData(3f, 3.1f, 1f, 3.1f)] // exactly to, not from + (to − from)
    public void LerpClampsToItsEnds(float from, float to, float percent, float expected)
    {
        Assert.Equal(expected, UtilExtensions.lerp(from, to, percent));
        Assert.Equal((double)expected, UtilExtensions.lerp((double)from, (double)to, (double)percent), 6);
    }

    [Fact]
    public void LerpVariants()
    {
        Assert.Equal(12f, UtilExtensions.lerpUnclamped(0f, 8f, 1.5f));
        // The fourth argument acts as a snap distance: the gap of 100 exceeds 50 and jumps to the
        // target, but lies within 200 and takes the ordinary 10 percent step.
        Assert.Equal(100f, UtilExtensions.lerp(0f, 100f, 0.1f, 50f));
        Assert.Equal(10f, UtilExtensions.lerp(0f, 100f, 0.1f, 200f));
        Assert.Equal(5f, UtilExtensions.lerpDownSnapUp(1f, 5f, 0.01f));
        Assert.Equal(3f, UtilExtensions.lerpDownSnapUp(5f, 1f, 0.5f));
        // The first percentage serves falling values, 5 − 0.5 × 4 = 3, and the second rising ones,
        // 1 + 0.25 × 4 = 2.
        Assert.Equal(3f, UtilExtensions.lerpDirectional(5f, 1f, 0.5f, 0.25f));
        Assert.Equal(2f, UtilExtensions.lerpDirectional(1f, 5f, 0.5f, 0.25f));
        Assert.Equal(3f, UtilExtensions.lerpDirectional(3f, 3f, 0.5f, 0.25f));
        Assert.True(float.IsNaN(UtilExtensions.lerp(0f, 1f, float.NaN)));
    }

    [Fact]
    public void LerpIfNotNull()
    {
        // A missing start gives the target at once, whatever the percentage, while a missing
        // target gives null.
        Assert.Equal(4f, MathExtensions.lerpIfNotNull(null, 4f, 0.5f));
        Assert.Null(MathExtensions.lerpIfNotNull(2f, (float?)null, 0.5f));
        Assert.Equal(3f, MathExtensions.lerpIfNotNull(2f, (float?)4f, 0.5f));
        Assert.Equal(4f, MathExtensions.lerpIfNotNull((float?)null, 4f, 0.5f));
        Assert.Equal(3f, MathExtensions.lerpIfNotNull((float?)2f, 4f, 0.5f));
    }

    /// <summary>
    /// The points are (0, 0), (10, 1) and (20, 5), so 15 lies halfway along the second segment: 1 +
    /// 0.5 × 4 = 3. Inputs beyond the ends hold the end values.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(15f, 3f)]
    [InlineData(30f, 5f)]
    [InlineData(-5f, 0f)]
    public void InterpolateMidpointIsPiecewiseLinear(float current, float expected) =>
        Assert.Equal(expected, UtilExtensions.interpolateMidpoint(0f, 10f, 20f, 0f, 1f, 5f, current), 5);

    [Fact]
    public void InterpolateMidpointEdges()
    {
        // A zero-width segment must give one of its ends, not NaN: the middle value 7 when the
        // first two positions coincide, the end value 9 when the last two do.
        Assert.Equal(7f, UtilExtensions.interpolateMidpoint(10f, 10f, 20f, 0f, 7f, 5f, 3f));
        Assert.Equal(9f, UtilExtensions.interpolateMidpoint(0f, 10f, 10f, 0f, 7f, 9f, 10f));
        // An input 0.00005 short of the end already gives the last argument, 99, whereas one 0.01
        // short is still interpolated.
        Assert.Equal(99f, UtilExtensions.interpolateMidpointThreshold(0f, 10f, 20f, 0f, 1f, 5f, 19.99995f, 99f));
        Assert.NotEqual(99f, UtilExtensions.interpolateMidpointThreshold(0f, 10f, 20f, 0f, 1f, 5f, 19.99f, 99f));
    }

    [Theory]
    [InlineData(15f, 10f, 0f, 0f)] // the upper bound wins once the value is not below the lower one
    [InlineData(5f, 10f, 0f, 10f)]
    [InlineData(5f, 0f, 10f, 5f)]
    public void ClampTestsTheLowerBoundFirst(float self, float min, float max, float expected) =>
        Assert.Equal(expected, self.clamp(min, max));

    [Fact]
    public void ClampingAndGuardedDivision()
    {
        Assert.Equal(1f, 3f.clampZeroOne());
        Assert.Equal(0f, (-3f).clampZeroOne());
        Assert.True(float.IsNaN(float.NaN.clampZeroOne()));
        Assert.Equal(-1f, MathExtensions.clampPlusOrMinusOne(-3f));
        Assert.Equal(1f, MathExtensions.clampPlusOrMinusOne(3f));
        Assert.Equal(-2f, MathExtensions.clampPlusOrMinus(-3f, 2f));
        Assert.Equal(2f, MathExtensions.clampPlusOrMinus(3f, 2f));
        // Both zeros are replaced by a small positive number, but a tiny nonzero value passes
        // unchanged with its sign: the check is for exact zero, not nearness to it.
        Assert.Equal(0.00001f, 0f.safeDivisor());
        Assert.Equal(0.00001f, (-0f).safeDivisor());
        Assert.Equal(-0.000000001f, (-0.000000001f).safeDivisor());
        Assert.Equal(0.00001f, 0.safeDivisor());
        Assert.Equal(3f, 3.safeDivisor());
    }

    [Fact]
    public void Arithmetic()
    {
        // The smallest int has no positive counterpart and comes back unchanged, where Math.Abs
        // would throw.
        Assert.Equal(int.MinValue, int.MinValue.abs());
        Assert.Equal(3, (-3).abs());
        Assert.Equal(2.5, (-2.5).abs());
        Assert.Equal(1f, 0f.sign());
        Assert.Equal(1f, (-0f).sign());
        // The result is never 0 in these cases: both zeros count as positive, and NaN falls to the
        // negative side.
        Assert.Equal(-1f, float.NaN.sign());
        Assert.Equal(-1f, (-2f).sign());
        // NaN gives way to the other operand, unlike MathF.Min and MathF.Max, which return NaN.
        Assert.Equal(2f, float.NaN.min(2f));
        Assert.Equal(2f, float.NaN.max(2f));
        Assert.Equal(1, 1.min(2));
        Assert.Equal(2, 1.max(2));
        Assert.Equal(-8f, (-2f).signedPow(3f));
        // The magnitude is raised and the sign put back, so −2 squared gives −4, not 4.
        Assert.Equal(-4f, (-2f).signedPow(2f));
        Assert.Equal(9f, 3f.pow(2f));
    }

    /// <summary>
    /// Adding a half and flooring would break these rows: 2.5 would become 3, and 0.49999997 + 0.5
    /// rounds to 1 in single precision.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(2.4f, 2f)]
    [InlineData(-2.6f, -3f)]
    [InlineData(0.49999997f, 0f)] // the float just below a half must not round up
    public void RoundHalvesToEven(float input, float expected)
    {
        Assert.Equal(expected, input.round());
        Assert.Equal((int)expected, input.roundToInt());
    }

    /// <summary>
    /// Digits are cut towards zero: −2.567 scales to −256.7, is cut to −256 and reads −2.56, not
    /// −2.57.
    /// </summary>
    [Theory]
    [InlineData(1.999f, 2, 1.99f)]
    [InlineData(2.567f, 2, 2.56f)]
    [InlineData(-2.567f, 2, -2.56f)]
    [InlineData(2.567f, 0, 2f)]
    public void RoundToPrecisionTruncates(float value, int precision, float expected) =>
        Assert.Equal(expected, value.roundToPrecision(precision), 5);

    [Theory]
    // An infinite product reads as the smallest int scaled back, whichever its sign: −2147483648 and −214748364.8 (as a float, −214748368).
    [InlineData(float.PositiveInfinity, 0, -2147483648f)]
    [InlineData(float.NegativeInfinity, 0, -2147483648f)]
    [InlineData(float.PositiveInfinity, 1, -214748368f)]
    [InlineData(float.NegativeInfinity, 1, -214748368f)]
    [InlineData(float.NaN, 0, 0f)]
    [InlineData(float.NaN, 1, 0f)]
    public void RoundToPrecisionOfUndefinedValues(float value, int precision, float expected) =>
        Assert.Equal(expected, value.roundToPrecision(precision));

    [Fact]
    public void CeilAndFloor()
    {
        Assert.Equal(3, 2.1f.ceilToInt());
        Assert.Equal(-2, (-2.1f).ceilToInt());
        Assert.Equal(2, 2.9f.floorToInt());
        Assert.Equal(-3, (-2.1f).floorToInt());
    }

    /// <summary>
    /// Inputs outside 0 to 1 are held at the ends. The in-out values agree with 4t³ in the lower
    /// half, 4 × 0.25³ = 0.0625, and mirror it above, 1 − 0.0625 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.0625f, 0.5f, 0.0625f)]
    [InlineData(0.5f, 0.25f, 0.70710677f, 0.5f)]
    [InlineData(0.75f, 0.5625f, 0.8660254f, 0.9375f)]
    [InlineData(2f, 1f, 1f, 1f)]
    public void Easing(float t, float easeIn, float easeOut, float inOut)
    {
        Assert.Equal(easeIn, MathExtensions.easeIn(t), 5);
        Assert.Equal(easeOut, MathExtensions.easeOut(t), 5);
        Assert.Equal(inOut, MathExtensions.quadraticEaseInOut(t), 5);
    }

    /// <summary>
    /// The plain curve matches 4x(1 − x), so 0.25 gives 0.75. The capped one is flatter at the top,
    /// 1 − (1 − 0.75)² = 0.9375. Both give 0 outside the unit interval.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 0.9375f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f)]
    public void Parabolas(float x, float parabola, float capped)
    {
        Assert.Equal(parabola, MathExtensions.zeroToOneParabola(x), 5);
        Assert.Equal(capped, MathExtensions.zeroToOneCappedParabola(x), 5);
    }

    [Fact]
    public void CircularEasesAndPulse()
    {
        Assert.Equal(1f - MathF.Sqrt(0.75f), MathExtensions.circularEaseIn(0.5f), 6);
        Assert.Equal(MathF.Sqrt(0.75f), MathExtensions.circularEaseOut(0.5f), 6);
        Assert.Equal(2f, MathExtensions.sinPulse(0f, 2f, 6f), 5);
        Assert.Equal(6f, MathExtensions.sinPulse(1f, 2f, 6f), 5);
        Assert.Equal(2f, MathExtensions.sinPulse(2f, 2f, 6f), 5);
        // A negative time follows the same wave: −3 peaks as 1 does.
        Assert.Equal(6f, MathExtensions.sinPulse(-3f, 2f, 6f), 5);
    }

    /// <summary>
    /// Both 180 and −180 stay as they are, so a half turn has two accepted forms.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(360f, 0f)]
    [InlineData(721f, 1f)]
    [InlineData(-721f, -1f)]
    public void MinimumAngleRepresentation(float angle, float expected) =>
        Assert.Equal(expected, angle.minimumAngleRepresentation(), 4);

    /// <summary>
    /// From 350 to 10 the shorter way is 20 degrees upwards: a limit of 30 reaches the target and a
    /// limit of 5 stops at 355. An exact half turn, 0 to 180, goes upwards.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(355f, 10f, 5f, 360f)] // not wrapped
    [InlineData(0f, 720f, 5f, 720f)] // within reach: the target itself, unwrapped
    [InlineData(0f, 180f, 10f, 10f)]
    public void MoveTowardsAngleTakesTheShorterWay(float self, float target, float maxChange, float expected) =>
        Assert.Equal(expected, self.moveTowardsAngle(target, maxChange), 4);

    /// <summary>
    /// Angles beyond a right angle fold back by magnitude: 180 − 120 = 60, and −150 gives 180 − 150
    /// = 30.
    /// </summary>
    [Theory]
    [InlineData(120f, 60f)]
    [InlineData(-150f, 30f)]
    [InlineData(45f, 45f)]
    public void MirroredAngle(float angle, float expected) => Assert.Equal(expected, MathExtensions.mirroredAngle(angle));

    [Fact]
    public void ScalarStepsAndScreenFraction()
    {
        Assert.Equal(7f, 10f.moveTowards(0f, 3f));
        Assert.Equal(0f, 1f.moveTowards(0f, 3f));
        Assert.Equal(3f, 0f.moveTowards(10f, 3f));
        // The fraction is linear in the angle, 15 against half of 60; a ratio of tangents would
        // give about 0.46.
        Assert.Equal(0.5f, MathExtensions.percentOfScreenForAngle(15f, 60f));
    }

    /// <summary>
    /// There is no tolerance: 1.0000001 is the next float above 1 and already differs. With plain
    /// floats NaN is neither equal nor unequal to 1, so one method is not the negation of the
    /// other; the nullable form does report NaN as unequal.
    /// </summary>
    [Fact]
    public void FloatComparison()
    {
        Assert.True(MathExtensions.floatsEqual(0f, -0f));
        Assert.False(MathExtensions.floatsEqual(1f, 1.0000001f));
        Assert.True(MathExtensions.floatsNotEqual(1f, 1.0000001f));
        Assert.False(MathExtensions.floatsEqual(float.NaN, 1f));
        Assert.False(MathExtensions.floatsNotEqual(float.NaN, 1f));
        Assert.True(MathExtensions.floatsEqual((float?)null, null));
        Assert.False(MathExtensions.floatsEqual((float?)1f, null));
        Assert.True(MathExtensions.floatsNotEqual((float?)1f, null));
        Assert.True(MathExtensions.floatsNotEqual((float?)float.NaN, 1f));
        Assert.True(MathExtensions.floatsEqual((float?)2f, 2f));
    }
}
