/*
 * Checks the flight formulas of PhysicsGlobals: atmosphere by altitude, closing rate, turning and
 * straight-line motion. The methods are called on plain numbers, and expected values are either
 * worked out by hand or taken from a second formula that must agree. Altitudes and distances are
 * in metres, speeds in m/s and turn rates in degrees per second.
 */
using System.Numerics;

namespace Skyrend.Tests;

public sealed class PhysicsGlobalsTests
{
    [Theory]
    [InlineData(0f, 1.225f)]
    [InlineData(-500f, 1.225f)]
    // Halfway to the floor altitude: 1.225 − 1.025 × 0.5^0.65 (0.6373).
    [InlineData(7500f, 0.5718f)]
    [InlineData(15000f, 0.2f)]
    [InlineData(40000f, 0.2f)]
    public void AirDensityFallsFromSeaLevelToItsFloor(float altitude, float expected) =>
        Assert.Equal(expected, PhysicsGlobals.getAirDensityAtAltitude(altitude), 3);

    /// <summary>
    /// Both values fall linearly up to 11000 m and are clamped outside that range. Halfway, at 5500
    /// m, they are plain averages: (340.277 + 295.9) / 2 = 318.0885 and (1 + 0.75347) / 2 =
    /// 0.876735.
    /// </summary>
    [Theory]
    [InlineData(0f, 340.277f, 1f)]
    [InlineData(5500f, 318.0885f, 0.876735f)]
    [InlineData(11000f, 295.9f, 0.75347f)]
    [InlineData(20000f, 295.9f, 0.75347f)]
    [InlineData(-100f, 340.277f, 1f)]
    public void SpeedOfSoundAndTemperatureLevelOffAtTheCeiling(float altitude, float mach, float temperature)
    {
        Assert.Equal(mach, PhysicsGlobals.getMachAtAltitude(altitude), 3);
        Assert.Equal(temperature, PhysicsGlobals.getAirTempMultiplierAtAltitude(altitude), 4);
        // The Mach number is speed over the local speed of sound, so 680.554 m/s is Mach 2 at sea
        // level and about 2.3 from 11000 m up.
        Assert.Equal(2f * 340.277f / mach, PhysicsGlobals.getMachNumber(2f * 340.277f, altitude), 4);
    }

    [Fact]
    public void ClosingRateIsPositiveWhileClosingAndZeroInFormation()
    {
        var velocity = new Vector3(0f, 0f, 100f);
        Assert.Equal(0f, PhysicsGlobals.calculateSignedClosingRate(Vector3.Zero, velocity, new Vector3(0f, 0f, 500f), velocity, 1f), 3);
        // Head on at 100 and 50 m/s, 1000 m apart: the gap shrinks by 150 m each second.
        Assert.Equal(150f, PhysicsGlobals.calculateSignedClosingRate(Vector3.Zero, velocity, new Vector3(0f, 0f, 1000f), new Vector3(0f, 0f, -50f), 2f), 3);
        // Flying away from a target at rest widens the gap by 100 m each second, so the rate is
        // negative.
        Assert.Equal(-100f, PhysicsGlobals.calculateSignedClosingRate(Vector3.Zero, -velocity, new Vector3(0f, 0f, 1000f), Vector3.Zero, 1f), 3);
    }

    [Fact]
    public void KinematicFunctionsAgreeWithEachOther()
    {
        // A 9.8 m/s² lateral pull at 200 m/s is 1 g: its turn rate, its lift and the g-limit rate must agree.
        float rate = PhysicsGlobals.calculateTurnRateFromAcceleration(9.8f, 200f);
        // 9.8 / 200 = 0.049 radians per second, which is 2.80749 degrees.
        Assert.Equal(2.80749f, rate, 4);
        Assert.Equal(rate, PhysicsGlobals.calculateMaxTurnRateFromGLimit(200f, 1f), 4);
        Assert.Equal(9.8f, PhysicsGlobals.calculateLiftAccelerationToAchieveTurnRate(rate, 200f), 3);
        Assert.Equal(200f * 360f / rate / (2f * MathF.PI), PhysicsGlobals.calculateTurnRadius(200f, rate), 2);
        // The turn rate divides by speed, so standing still must still give a finite number.
        Assert.True(float.IsFinite(PhysicsGlobals.calculateMaxTurnRateFromGLimit(0f, 9f)));

        Assert.Equal(2f, PhysicsGlobals.calculateTimeToFall(19.6f), 4);
        Assert.Equal(2f, PhysicsGlobals.calculateTimeToTravel(20f, 10f), 4);
        Assert.Equal(115f, PhysicsGlobals.calculateAverageSpeed(100f, 10f, 3f), 4);
        // Time comes before acceleration here, unlike in the calls around it: 100 × 3 + 10 × 3² /
        // 2 = 345.
        Assert.Equal(345f, PhysicsGlobals.calculateDistanceTraveled(100f, 3f, 10f), 4);
        Assert.Equal(130f, PhysicsGlobals.calculateFinalSpeed(100f, 10f, 3f), 4);
        // Range grows with the fourth root of the second argument: 16 doubles it.
        Assert.Equal(2000f, PhysicsGlobals.getRadarDetectionRange(1000f, 16f), 2);
    }
}
