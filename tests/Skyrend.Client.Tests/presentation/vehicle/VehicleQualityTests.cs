/*
 * Checks the formulas that turn distance, view angle, altitude and speed into what is drawn of a
 * vehicle. The functions are static methods of VehicleElement, so each test passes plain numbers
 * and compares the result. The steps build on one another: distance and view angle give the share
 * of the view that a one metre sphere fills, and that share picks the level of detail. Only the
 * enlargement test touches shared state, the client settings, and it restores them when it ends.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>How a shown vehicle's size on screen picks its level of detail, trails, vapour cone, enlargement and x-ray look.</summary>
public sealed class VehicleQualityTests
{
    /// <summary>
    /// The limit is 2 x 60 + 5 = 125 degrees, and 125 itself already counts as off screen. The
    /// vehicle then counts as 1000 + 2000 = 3000 m away.
    /// </summary>
    [Theory]
    [InlineData(1000f, 124f, 1000f)] // on or near the screen: within twice the 60 degree view plus 5
    [InlineData(1000f, 125f, 3000f)] // off screen: pushed by 2000 m
    public void OffScreenVehiclesCountAsFurtherAway(float distance, float lineOfSight, float effective) =>
        Assert.Equal(effective, VehicleElement.effectiveCameraDistanceForQuality(distance, lineOfSight, 60f, 2000f));

    /// <summary>
    /// The share is 2 atan(1 / distance) divided by the view angle. Forcing the highest quality
    /// returns 1 without regard to distance.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f, false, 1f)] // 1 m away the sphere covers 90 degrees
    [InlineData(1000f, 60f, false, 0.00190986f)] // 2 atan(0.001) = 0.1145916 degrees of 60
    [InlineData(1000f, 60f, true, 1f)]
    public void OneMeterSphereShareOfTheView(float distance, float fov, bool forceHighest, float share) =>
        Assert.Equal(share, VehicleElement.oneMeterRadiusFovPercentAt(distance, fov, forceHighest), 6);

    /// <summary>
    /// The rules apply in order: a forced index of 0 or more wins, then forced highest quality
    /// gives 0, then the viewer's own vehicle gets the best level its rig allows, and last 15 x
    /// share decides. A rig marked lod1 does not go below index 1 unless it is forced. An index of
    /// -1 means that none is forced.
    /// </summary>
    [Theory]
    // forced index, force highest, lod1 rig, perspective, share, index
    [InlineData(2, false, false, true, 1f, 2)]
    [InlineData(0, false, true, false, 0.0001f, 0)]
    [InlineData(-1, true, true, false, 0.0001f, 0)]
    [InlineData(-1, false, true, true, 0.0001f, 1)]
    [InlineData(-1, false, true, false, 0.0126f, 2)] // 15 x share = 0.189
    [InlineData(-1, false, true, false, 0.014f, 1)] // 0.21
    [InlineData(-1, false, false, true, 0.0001f, 0)]
    [InlineData(-1, false, false, false, 0.006f, 2)] // 0.09
    [InlineData(-1, false, false, false, 0.01f, 1)] // 0.15
    [InlineData(-1, false, false, false, 0.03f, 0)] // 0.45
    public void LevelOfDetailBySizeOnScreen(int forced, bool forceHighest, bool lod1Rig, bool perspective, float share, int index) =>
        Assert.Equal(index, VehicleElement.levelOfDetailIndex(forced, forceHighest, lod1Rig, perspective, share));

    /// <summary>
    /// The strength climbs from 1500 m to 7000 m and falls from there to 18000 m. Both slopes are
    /// straight but differ in length: (4250 - 1500) / 5500 and (18000 - 12500) / 11000 are each
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f)]
    [InlineData(1500f, 0f)]
    [InlineData(4250f, 0.5f)]
    [InlineData(7000f, 1f)]
    [InlineData(12500f, 0.5f)]
    [InlineData(18000f, 0f)]
    [InlineData(20000f, 0f)]
    public void ContrailsFormBetween1500And18000Metres(float altitude, float percent) =>
        Assert.Equal(percent, VehicleElement.altitudeContrailPercent(altitude), 5);

    /// <summary>
    /// A strength of 0.1 is still too faint to emit. Such a trail keeps its alpha but has both
    /// rates at 0, whereas a trail switched off has an alpha of 0 too. The thin smoke row lands
    /// just below that: 0.29 / 3 is about 0.097.
    /// </summary>
    public static TheoryData<string, EngineTrailEmission, EngineTrailEmission> trails => new()
    {
        // contrail at half strength 7.5 km away: distance factor 1 - 0.7 x 0.5 = 0.65, density 0.5, trail density 2
        { "contrail", VehicleElement.contrailEmission(0.5f, true, 7500f, 0.5f, 2f), new(true, 0.5f, 2.6f, 0.039f) },
        // beyond 15 km the factor stays 0.3; a density above 1 counts as 1
        { "far contrail", VehicleElement.contrailEmission(1f, true, 30000f, 3f, 1f), new(true, 1f, 0.9f, 0.03f) },
        { "faint contrail", VehicleElement.contrailEmission(0.1f, true, 0f, 1f, 1f), new(false, 0.1f, 0f, 0f) },
        { "contrails off", VehicleElement.contrailEmission(1f, false, 0f, 1f, 1f), new(false, 0f, 0f, 0f) },
        // full throttle and afterburner leave a third of the smoke
        { "smoke at full power", VehicleElement.engineSmokeEmission(1f, 1f, 1f, true, 0f, 0f, 1f), new(true, 1f / 3f, 2f, 0.03f) },
        { "thin smoke", VehicleElement.engineSmokeEmission(1f, 1f, 0.29f, true, 0f, 0f, 1f), new(false, 0.29f / 3f, 0f, 0f) },
        // idle at 15 km: factor 1 - 0.8 = 0.2
        { "idle smoke far away", VehicleElement.engineSmokeEmission(0f, 0f, 0.5f, true, 15000f, 1f, 1f), new(true, 0.5f, 0.8f, 0.04f) },
        { "smoke off", VehicleElement.engineSmokeEmission(0f, 0f, 1f, false, 0f, 1f, 1f), new(false, 0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(trails))]
    public void EngineTrailsEmitByStrengthDistanceAndDensity(string what, EngineTrailEmission actual, EngineTrailEmission expected)
    {
        // The flag is compared first and names the row, so a trail on the wrong side of the limit
        // is reported before its rates are.
        Assert.True(expected.emitting == actual.emitting, what);
        Assert.Equal(expected.alpha, actual.alpha, 5);
        Assert.Equal(expected.rateOverTime, actual.rateOverTime, 5);
        Assert.Equal(expected.rateOverDistance, actual.rateOverDistance, 5);
    }

    [Fact]
    public void TheVapourConeShowsJustBelowTheSpeedOfSoundAndIsStrongestTwoThirdsOfTheWay()
    {
        // Speeds are multiples of the speed of sound at the altitude passed in, so the rows do not
        // depend on its value. The third call lies inside the band and is hidden by the flag
        // alone.
        float mach = PhysicsGlobals.getMachAtAltitude(0f);
        Assert.False(VehicleElement.vaporCone(0.96f * mach, 0f, true).visible);
        Assert.False(VehicleElement.vaporCone(1.01f * mach, 0f, true).visible);
        Assert.False(VehicleElement.vaporCone(0.98f * mach, 0f, false).visible);

        // p = 0.666: p squared of the 0.04 band above 0.97
        var strongest = VehicleElement.vaporCone((0.97f + 0.443556f * 0.04f) * mach, 0f, true);
        Assert.True(strongest.visible);
        Assert.Equal(1f, strongest.intensity, 3);
        Assert.Equal(6.83f - 9.63f * 0.666f, strongest.localPosition.Z, 3);
        Assert.Equal(7.861894f + (27.35907f - 7.861894f) * 0.666f, strongest.localScale.X, 3);

        // p = 0.333 is half way up the curve
        var half = VehicleElement.vaporCone((0.97f + 0.110889f * 0.04f) * mach, 0f, true);
        Assert.Equal(MathF.Sqrt(0.5f), half.intensity, 3);
    }

    [Fact]
    public void DistantAircraftAreDrawnLarger()
    {
        // The settings are shared by whatever else reads the current ones, so all six are saved
        // here and put back in the finally block, even when an assertion fails.
        var saved = (SkyrendClientSettings.current.magnification_velmorant_multiplier, SkyrendClientSettings.current.magnification_overallFactor,
            SkyrendClientSettings.current.magnification_extra_multiplier, SkyrendClientSettings.current.magnification_extra_referenceDistanceKm,
            SkyrendClientSettings.current.magnification_extra_exponent, SkyrendClientSettings.current.magnification_debugMode);
        try
        {
            (SkyrendClientSettings.current.magnification_velmorant_multiplier, SkyrendClientSettings.current.magnification_overallFactor,
                SkyrendClientSettings.current.magnification_extra_multiplier, SkyrendClientSettings.current.magnification_extra_referenceDistanceKm,
                SkyrendClientSettings.current.magnification_extra_exponent, SkyrendClientSettings.current.magnification_debugMode) = (1f, 1f, 0f, 1f, 1f, false);
            // 3048 m is 10 thousand feet: (0.9226 - 0.148) x (0.122 - 1.17 + 2.8) x (0.02 x 80 - 0.4) = 1.628519 for a 1000 px wide 16:9 scene at 45 degrees
            float distance = 10000f / 3.28084f;
            // The result is 1 plus the growth, so 1.628519 gives 2.628519. At distance 0 nothing
            // is added and the factor is 1.
            Assert.Equal(2.628519f, VehicleElement.magnificationFactor(distance, 1000f, 16f / 9f, 45f, 0f), 3);
            Assert.Equal(1f, VehicleElement.magnificationFactor(0f, 1000f, 16f / 9f, 45f, 0f), 5);

            // The overall factor scales the growth and not the 1 it is added to: 1 + 0.5 x
            // 1.628519 = 1.8142595.
            SkyrendClientSettings.current.magnification_overallFactor = 0.5f;
            Assert.Equal(1.8142595f, VehicleElement.magnificationFactor(distance, 1000f, 16f / 9f, 45f, 0f), 3);

            // the extra growth: 1 + (distance / 3048 m) squared doubles it at the reference distance
            (SkyrendClientSettings.current.magnification_extra_multiplier, SkyrendClientSettings.current.magnification_extra_referenceDistanceKm,
                SkyrendClientSettings.current.magnification_extra_exponent) = (1f, distance / 1000f, 2f);
            // The extra growth multiplies the finished factor, and its multiplier of 0 above kept
            // it out of the earlier results.
            Assert.Equal(2f * 1.8142595f, VehicleElement.magnificationFactor(distance, 1000f, 16f / 9f, 45f, 0f), 3);

            SkyrendClientSettings.current.magnification_debugMode = true;
            // In debug mode the last argument decides whether the enlargement applies: 1.5
            // switches it off and 2.5 leaves it on. The earlier calls pass 0 with debug mode off
            // and get the full factor.
            Assert.Equal(1f, VehicleElement.magnificationFactor(distance, 1000f, 16f / 9f, 45f, 1.5f));
            Assert.Equal(2f * 1.8142595f, VehicleElement.magnificationFactor(distance, 1000f, 16f / 9f, 45f, 2.5f), 3);
        }
        finally
        {
            (SkyrendClientSettings.current.magnification_velmorant_multiplier, SkyrendClientSettings.current.magnification_overallFactor,
                SkyrendClientSettings.current.magnification_extra_multiplier, SkyrendClientSettings.current.magnification_extra_referenceDistanceKm,
                SkyrendClientSettings.current.magnification_extra_exponent, SkyrendClientSettings.current.magnification_debugMode) = saved;
        }
    }

    /// <summary>
    /// Red, green and blue are given from 0 to 255 and divided in the test, while alpha is already
    /// a share. Control surfaces and stations get the same colour.
    /// </summary>
    [Theory]
    [InlineData(VehiclePartVisualStyle.Skin, 0f, 200f, 200f, 0.01f)]
    [InlineData(VehiclePartVisualStyle.Internal, 255f, 128f, 0f, 0.2f)]
    [InlineData(VehiclePartVisualStyle.ControlSurface, 0f, 255f, 255f, 0.05f)]
    [InlineData(VehiclePartVisualStyle.Pilot, 0f, 0f, 255f, 0.05f)]
    [InlineData(VehiclePartVisualStyle.Station, 0f, 255f, 255f, 0.05f)]
    public void XRayColoursByVisualStyle(VehiclePartVisualStyle style, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a), VehicleElement.xRayColor(style));
}
