/*
 * Tests the values computed from weapon and vehicle stat records. The missile and cannon tests
 * check damage shares, spread radius and bullet lifetime against worked numbers. The vehicle tests
 * build a CombinedVehicleOnlyStats through swingWing, from an unswept record and an optional swept
 * one, and read it through accessors that either blend by the wing sweep or return the unswept
 * value. Reflection ties each public field to the accessor of the same name, and a last test holds
 * the accessors to zero allocations.
 */
using System.Globalization;
using System.Reflection;

namespace Skyrend.Tests;

public sealed class StatsRecordTests
{
    /// <summary>
    /// With the default radius, full damage reaches as far as the hit radius, so there is no
    /// falloff and glancing blows apply; a smaller fullDamageRadius turns falloff on.
    /// </summary>
    static MissileStats glancingMissile(float fullDamageRadius = 20f) => new()
    {
        damage = 400, hitRadius = 20f, fullDamageRadius = fullDamageRadius,
        weakGlancingBlowDistance = 15f, weakGlancingBlowDamage = 100f,
        strongGlancingBlowDistance = 8f, strongGlancingBlowDamage = 200f,
    };

    /// <summary>
    /// The share is the blow's damage over 400. Below 8 the hit is full; from 8 up to 15 it is
    /// strong, 200 / 400 = 0.5; from 15 to the hit radius of 20 it is weak, 100 / 400 = 0.25;
    /// beyond 20 it is 0. A distance exactly on a glancing limit gets the outer, lower share.
    /// </summary>
    [Theory]
    [InlineData(21f, 0f)]
    [InlineData(20f, 0.25f)]
    [InlineData(16f, 0.25f)]
    [InlineData(15f, 0.25f)]
    [InlineData(10f, 0.5f)]
    [InlineData(8f, 0.5f)]
    [InlineData(5f, 1f)]
    public void GlancingBlowsFallOffByDistance(float distance, float expected)
    {
        Assert.True(glancingMissile().usesGlancingBlow());
        Assert.Equal(expected, glancingMissile().getGlancingBlowDamagePercentByDistance(distance));
    }

    [Fact]
    public void GlancingBlowsNeedAWeaponWithoutFalloff()
    {
        var withFalloff = glancingMissile(fullDamageRadius: 10f);
        Assert.True(withFalloff.usesDamageRadiusFalloff());
        var error = Assert.Throws<InvalidOperationException>(() => withFalloff.getGlancingBlowDamagePercentByDistance(5f));
        Assert.Equal("Tried to calculate indirect hit damage for a weapon with damage radius falloff", error.Message);

        // A full-damage radius slightly above the hit radius does not count as falloff, and
        // without glancing distances a hit inside the radius keeps its full share.
        var direct = new MissileStats { damage = 400, hitRadius = 20f, fullDamageRadius = 20.0005f };
        Assert.False(direct.usesDamageRadiusFalloff());
        Assert.False(direct.usesGlancingBlow());
        Assert.Equal(1f, direct.getGlancingBlowDamagePercentByDistance(19f));
    }

    /// <summary>
    /// The radius is distance × tan(angle): 100 × tan 1° = 1.7455. The 90° row expects the tangent
    /// of 89.9999°, a large but finite number. The tolerance is a thousandth of the expected value,
    /// because the rows differ so much in size.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 1.74550f)]
    [InlineData(45f, 10f, 10f)]
    [InlineData(90f, 1f, 572957.8f)]
    public void CannonSpreadRadiusGrowsWithDistanceAndStaysFinite(float angle, float distance, float expected)
    {
        var cannon = new CannonStats { accuracyAngle = angle, range = 1200f, speed = 800f };
        Assert.Equal(expected, cannon.getCannonAccuracyRadiusForDistanceTraveled(distance), expected / 1000f);
        // Lifetime is range over speed: 1200 / 800 = 1.5.
        Assert.Equal(1.5f, cannon.cannonBulletLifetime);
    }

    /// <summary>
    /// Without a swept record the condition dictionary stays empty, which makes the wings fixed.
    /// </summary>
    static CombinedVehicleOnlyStats swingWing(VehicleOnlyStats unswept, VehicleOnlyStats? swept) =>
        new(unswept, swept == null ? new() : new() { [CombinedVehicleOnlyStats.wingSweptConditionName] = swept });

    /// <summary>
    /// The sweep is clamped to 0..1 before blending: 0.25 gives 40 + 0.25 × 20 = 45, while 1.5 and
    /// −0.2 give the end values 60 and 40.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 45f)]
    [InlineData(1f, 60f)]
    [InlineData(1.5f, 60f)]
    [InlineData(0f, 40f)]
    [InlineData(-0.2f, 40f)]
    public void BlendedStatsFollowTheWingSweep(float sweep, float expectedStallSpeed)
    {
        var stats = swingWing(new VehicleOnlyStats { stallSpeed = 40f, flareCooldown = 2f, flareAmmo = 3 },
            new VehicleOnlyStats { stallSpeed = 60f, flareCooldown = 9f, flareAmmo = 9 });
        Assert.True(stats.hasWingSweep);
        Assert.Equal(expectedStallSpeed, stats.stallSpeed(sweep));
        // Flare stats do not change with the wings.
        Assert.Equal(2f, stats.flareCooldown());
        Assert.Equal(3, stats.flareAmmo());
    }

    // Every blended accessor reads its own field: each field of the two records gets a distinct value, and each
    // accessor must return its field's unswept value at 0, its swept value at 1, and for fixed wings the unswept one always.
    [Fact]
    public void EveryAccessorReadsItsOwnField()
    {
        var fields = typeof(VehicleOnlyStats).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var unswept = new VehicleOnlyStats();
        var swept = new VehicleOnlyStats();
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].SetValue(unswept, Convert.ChangeType(i + 1, fields[i].FieldType, CultureInfo.InvariantCulture));
            fields[i].SetValue(swept, Convert.ChangeType(1000 + i, fields[i].FieldType, CultureInfo.InvariantCulture));
        }

        // cruisingAltitudeMax returns −1 for a ceiling at the full speed altitude, so this
        // altitude is moved far from the numbers handed out above.
        unswept.fullSpeedAltitude = swept.fullSpeedAltitude = 123456f;
        var swingWings = swingWing(unswept, swept);
        var fixedWings = swingWing(unswept, null);
        foreach (var field in fields)
        {
            // A field added without an accessor of the same name makes this null, and the test
            // fails on the next line.
            var accessor = typeof(CombinedVehicleOnlyStats).GetMethod(field.Name)!;
            var takesSweep = accessor.GetParameters().Length == 1;
            object? read(CombinedVehicleOnlyStats stats, float sweep) =>
                accessor.Invoke(stats, takesSweep ? [sweep] : []);
            // Fixed wings are read at full sweep, where a wrong blend would show.
            Assert.Equal(field.GetValue(unswept), read(fixedWings, 1f));
            Assert.Equal(field.GetValue(unswept), read(swingWings, 0f));
            Assert.Equal(field.GetValue(takesSweep ? swept : unswept), read(swingWings, 1f));
        }
    }

    /// <summary>
    /// The 6000.005 row shows that the comparison with the full speed altitude has a small
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(6000f, 6000f, -1f)]
    [InlineData(6000.005f, 6000f, -1f)]
    [InlineData(-5f, 6000f, -1f)]
    [InlineData(3000f, 6000f, 3000f)]
    public void CruisingCeilingIsAbsentWhenNegativeOrAtFullSpeedAltitude(float ceiling, float fullSpeedAltitude, float expected) =>
        Assert.Equal(expected, swingWing(new VehicleOnlyStats { cruisingAltitudeMax = ceiling, fullSpeedAltitude = fullSpeedAltitude }, null)
            .cruisingAltitudeMax(0.5f));

    [Fact]
    public void CruisingCeilingBlendsBothAltitudes()
    {
        // Halfway, the ceiling is 6000 against a full speed altitude of 8000 and is returned.
        // Fully swept, both are 8000, so the result is −1: the check is made on blended values,
        // not on the unswept record.
        var stats = swingWing(new VehicleOnlyStats { cruisingAltitudeMax = 4000f, fullSpeedAltitude = 8000f },
            new VehicleOnlyStats { cruisingAltitudeMax = 8000f, fullSpeedAltitude = 8000f });
        Assert.Equal(6000f, stats.cruisingAltitudeMax(0.5f));
        Assert.Equal(-1f, stats.cruisingAltitudeMax(1f));
    }

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.011f, true)]
    public void VectoredThrustNeedsARotationRateAboveTheThreshold(float rate, bool expected) =>
        Assert.Equal(expected, swingWing(new VehicleOnlyStats { vectorizedThrustRotationRate = rate }, null).hasVectorizedThrust);

    [Fact]
    public void AccessorsAllocateNothing()
    {
        var stats = swingWing(new VehicleOnlyStats { stallSpeed = 40f }, new VehicleOnlyStats { stallSpeed = 60f });
        // Calls the blending accessors once before counting, so that one-time allocations on first
        // use stay out of the measurement.
        float sum = stats.stallSpeed(0.5f) + stats.cruisingAltitudeMax(0.5f) + stats.flareAmmo();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += stats.stallSpeed(i * 0.001f) + stats.cruisingAltitudeMax(0.3f) + stats.flareCooldown() + stats.flareAmmo()
                   + (stats.hasWingSweep ? 1 : 0) + (stats.hasVectorizedThrust ? 1 : 0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Using the sum keeps the measured calls from being dropped as dead code.
        Assert.True(sum > 0f);
    }
}
