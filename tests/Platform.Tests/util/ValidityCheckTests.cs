/*
 * Fixes the exact messages and limits of the checks on floats, vectors, quaternions and null. A
 * failing check throws an ArgumentException, whose message the failure helper returns for
 * comparison. A passing check simply returns, so a bare call without an assertion is a test as
 * well. Only the unit vector check can report through the log instead, depending on its last
 * argument.
 */
using System.Numerics;
using static Platform.Tests.util.VectorAssert;

namespace Platform.Tests.util;

public class ValidityCheckTests
{
    /// <summary>
    /// Assert.Throws accepts this exact type only, so a derived exception such as
    /// ArgumentNullException would fail the test.
    /// </summary>
    static string failure(Action check) => Assert.Throws<ArgumentException>(check).Message;

    [Theory]
    [InlineData(float.NaN, "checkIsRegular: NaN speed, NaN")]
    [InlineData(float.PositiveInfinity, "checkIsRegular: NaN speed, Infinity")]
    [InlineData(float.NegativeInfinity, "checkIsRegular: NaN speed, -Infinity")]
    public void IrregularFloatsFailWithTheRegularityMessage(float x, string message)
    {
        // The range and divisor checks test for regular values first, so NaN and the infinities
        // give the same message from all of them.
        Assert.Equal(message, failure(() => x.checkIsRegularRelease("speed")));
        Assert.Equal(message, failure(() => x.checkIsBetweenInRelease("speed", 0f, 1f)));
        Assert.Equal(message, failure(() => x.checkSafeDivsorRelase("speed")));
        Assert.Equal(message, failure(() => x.checkIsRegularInEditor("speed")));
    }

    [Theory]
    [InlineData(-0.5f, "Value below min: pitch, value = -0.5, min = 0")]
    [InlineData(1.5f, "Value above max: pitch, value = 1.5, max = 1")]
    public void RangeFailures(float x, string message)
    {
        Assert.Equal(message, failure(() => x.checkIsBetweenInRelease("pitch", 0f, 1f)));
        Assert.Equal(message, failure(() => x.checkIsBetweenZeroOneInRelease("pitch")));
    }

    [Fact]
    public void BoundsAreInclusive()
    {
        0f.checkIsBetweenInRelease("x", 0f, 1f);
        1f.checkIsBetweenInRelease("x", 0f, 1f);
        (-1f).checkIsBetweenPlusOrMinusOneInRelease("x");
        V(-1, 0, 1).checkIsBetweenPlusOrMinusOneInRelease("v");
        // The length is exactly 2 and both limits are 2, so this passes only if both ends are
        // inclusive.
        V(0, 0, 2).checkMagnitudeIsBetweenInRelease("v", 2f, 2f);
    }

    [Fact]
    public void VectorsAndRotationsNameTheFailingPart()
    {
        Assert.Equal("checkIsRegular: NaN pos.y, NaN", failure(() => V(0, float.NaN, 0).checkIsRegularRelease("pos")));
        // Each component is finite, but squaring 3e38 overflows a float, so the length becomes
        // infinite and is reported as its own part.
        Assert.Equal("checkIsRegular: NaN pos.magnitude, Infinity",
            failure(() => V(3e38f, 3e38f, 0).checkIsRegularRelease("pos")));
        Assert.Equal("checkIsRegular: NaN rot.w, Infinity",
            failure(() => new Quaternion(0, 0, 0, float.PositiveInfinity).checkIsRegularRelease("rot")));
        // Components are range-checked in order: x fails before the NaN in y is seen.
        Assert.Equal("Value above max: v, value = 2, max = 1", failure(() => V(2, float.NaN, 0).checkIsBetweenInRelease("v", 0f, 1f)));
        // The value in the message is the vector's length, here 1, and not one of its components.
        Assert.Equal("Value below min: v, value = 1, min = 2", failure(() => V(1, 0, 0).checkMagnitudeIsBetweenInRelease("v", 2f, 3f)));
        Quaternion.Identity.checkIsRegularRelease("rot");
    }

    [Fact]
    public void SafeDivisor()
    {
        // What counts is the distance from zero: 5E-07 is refused, while 0.00001 passes with
        // either sign.
        Assert.Equal("checkSafeDivsor: value below zero: d, value = 5E-07", failure(() => 0.0000005f.checkSafeDivsorRelase("d")));
        Assert.Equal("checkSafeDivsor: value below zero: d, value = 0", failure(() => 0f.checkSafeDivsorInEditor("d")));
        0.00001f.checkSafeDivsorRelase("d");
        (-0.00001f).checkSafeDivsorRelase("d");
    }

    [Fact]
    public void UnitVectors()
    {
        // The length may differ slightly from 1: 0.995 and 1.01 pass, 1.02 does not.
        V(0, 0, 0.995f).checkIsUnitVectorInRelease("dir", true);
        V(0, 0, 1.01f).checkIsUnitVectorInRelease("dir", true);
        Assert.Equal("Unit vector magnitude is not 1: dir, magnitude = 1.0200, vector = (0.0000, 0.0000, 1.0200)",
            failure(() => V(0, 0, 1.02f).checkIsUnitVectorInRelease("dir", true)));
        // False does not soften this case: an irregular component throws before the length is
        // judged.
        Assert.Equal("checkIsRegular: NaN dir.x, NaN", failure(() => V(float.NaN, 0, 0).checkIsUnitVectorInEditor("dir", false)));

        // The capture has to exist before the check runs. With false, the same message is logged
        // as an error and the call returns normally.
        using var log = new LogCapture();
        V(0, 0, 1.02f).checkIsUnitVectorInRelease("dir", false);
        Assert.Equal([("Unit vector magnitude is not 1: dir, magnitude = 1.0200, vector = (0.0000, 0.0000, 1.0200)", Engine.LogType.Error)],
            log.messages);
    }

    [Fact]
    public void NotNull()
    {
        Assert.Equal("target is null", failure(() => UnityExtensions.checkNotNull<string?>(null, "target")));
        // An int? without a value counts as null just like a missing reference.
        Assert.Equal("count is null", failure(() => UnityExtensions.checkNotNull<int?>(null, "count")));
        UnityExtensions.checkNotNull("x", "target");
    }
}
