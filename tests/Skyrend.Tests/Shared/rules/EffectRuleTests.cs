/*
 * Pins down the answers of single effect classes, each built directly from a list of level values
 * and asked for its result at a given level. Most cases need no simulation at all; only the
 * execution and overstress tests take a vehicle from the shared base class, because those effects
 * read hit points or the last flight report. Results are compared exactly where a level value is
 * handed through, and with a tolerance where it is computed from a turn.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The effects whose answers depend on more than one level value: signs, weapon kinds, sensors, the target's health and the last turn.</summary>
public sealed class EffectRuleTests : SharedSimulationTestBase
{
    /// <summary>
    /// Each argument is the value of one level, and levels are asked for from 1 upwards. With no
    /// arguments the list is empty, which is a case of its own below.
    /// </summary>
    static DoubleLevelValueContainer levels(params float[] values) => new(values.ToList());

    [Theory]
    [InlineData(-0.2f, 0f, 0.2f)]
    [InlineData(0.3f, 0.3f, 0f)]
    public void ASignedListSplitsIntoAReductionAndAnIncrease(float value, float reduction, float increase)
    {
        // One signed number feeds two getters, and neither ever answers a negative: -0.2 comes out
        // as reduction 0 and increase 0.2.
        var cooldown = new FlareCooldownReductionEffect(levels(value));
        Assert.Equal((reduction, increase), (cooldown.getFlareCooldownReductionPercent(1), cooldown.getFlareCooldownIncreasePercent(1)));
        var disruption = new FlareDisruptionTimeBonusEffect(levels(value));
        // The sign reads the other way round in the names here: a positive value is the bonus and
        // a negative one the reduction, so the same expected pair fits.
        Assert.Equal((reduction, increase), (disruption.getFlareDisruptionTimeBonusPercent(1), disruption.getFlareDisruptionTimeReductionPercent(1)));
    }

    /// <summary>
    /// The effect is built with only its missile flag set. A hit that counts as both cannon and
    /// missile still gets the 0.4, so one matching kind is enough.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0.4f)]
    [InlineData(true, true, 0.4f)]
    public void ResistanceForMissilesOnlyAnswersMissileDamage(bool cannon, bool missile, float expected) =>
        Assert.Equal(expected, new DamageResistanceEffect(false, true, levels(0.4f)).getDamageResistancePercent(1, cannon, missile));

    [Theory]
    [InlineData(true, false, 50f)]
    [InlineData(false, true, 0f)]
    [InlineData(false, false, 0f)]
    public void ALeadReticleBonusAppliesToItsWeaponKinds(bool cannon, bool rocket, float expected)
    {
        Assert.Equal(expected, new LeadReticleRangeEffect(levels(50f), true, false).getLeadReticleBonusRange(1, cannon, rocket));
        Assert.Equal(expected, new LeadReticleRangePercentEffect(levels(50f), true, false).getLeadReticleBonusPercentRange(1, cannon, rocket));
    }

    [Fact]
    public void AnExcludedSensorGetsNoLockBonus()
    {
        // The three lists are speed, angle and range in that order; the sensor list names those
        // left out, and it wins over the level values.
        var buff = new WeaponLockBuffEffect(levels(0.1f), levels(0.2f), levels(0.3f), [SensorType.IR]);
        Assert.Equal((0f, 0f, 0f), (buff.getLockSpeedBonus(1, SensorType.IR), buff.getLockAngleBonus(1, SensorType.IR), buff.getLockRangeBonus(1, SensorType.IR)));
        Assert.Equal((0.1f, 0.2f, 0.3f), (buff.getLockSpeedBonus(1, SensorType.Radar), buff.getLockAngleBonus(1, SensorType.Radar), buff.getLockRangeBonus(1, SensorType.Radar)));
    }

    [Fact]
    public void FixedValuesHoldAtEveryLevelAndAnEmptyOverrideStillOverrides()
    {
        var lockEffect = new AdditionalMissileLockEffect(2, true, false);
        var drain = new DrainFuelEffect(0.05f);
        Assert.All(new[] { 1, 3, 9 }, level => Assert.Equal((2, 0.05f), (lockEffect.getAdditionalLockTargetCount(level), drain.getFuelCostPerSecond(level))));
        // An empty list must answer 0 instead of failing on a missing entry, even when asked for
        // level 3.
        Assert.Equal(0f, new LockRingSizeOverrideEffect(levels()).getLockAngleOverride(3));
        Assert.Equal(0f, new FuelRechargeRateMultiplierEffect(levels()).getFuelRechargeMultiplier(1));
        Assert.Equal(0f, new OverheatRateReductionEffect(levels()).getOverheatRateReduction(1));
    }

    ServerLocalVehicleState vehicleAt(int coreHp, int shieldHp) => vehicleWithHitPoints(1, coreHp, shieldHp);

    [Theory]
    [InlineData(30, 0, 0f)]
    [InlineData(29, 0, 0.5f)]
    [InlineData(20, 10, 0f)]
    [InlineData(20, 9, 0.5f)]
    public void AnExecutionBonusNeedsHealthStrictlyBelowTheThreshold(int coreHp, int shieldHp, float expected)
    {
        // The threshold of 0.3 is 30 hit points here, and the shield counts towards it: core 20
        // with shield 10 makes 30, which is not below, while shield 9 makes 29 and earns the
        // bonus. Only the cannon flag is set, so missiles get nothing even against a weak target.
        var cannons = new ExecutionDamageBuffEffect(true, false, 0.3f, levels(0.5f));
        var target = vehicleAt(coreHp, shieldHp);
        Assert.Equal(expected, cannons.getCannonDamagePercentBonus(1, target, 0f));
        Assert.Equal(0f, cannons.getMissileDamagePercentBonus(1, target, 0f));
    }

    // A turn at the rate over the step, against the report's rates without and with the turn bonus; no step time is no turn.
    static VehicleStateArtifact turning(float degreesPerSecond, float withoutBonus, float withBonus, float deltaTimeSeconds = 0.5f) => new()
    {
        maxTurnRateWithoutBonus = withoutBonus,
        simpleMaxTurnRate = withBonus,
        deltaTimeSeconds = deltaTimeSeconds,
        previousVelocity = new Vector3(0f, 0f, 120f),
        newVelocity = Vector3.Transform(new Vector3(0f, 0f, 120f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesPerSecond * deltaTimeSeconds * MathF.PI / 180f)),
    };

    /// <summary>
    /// The band runs from the unboosted to the boosted rate, and the cost rises linearly from 2 to
    /// 12 across it. A turn at 25 between 20 and 40 is a quarter in, so it costs 2 + 10 * 0.25 =
    /// 4.5. At 20.01 the share is 0.0005, which must give 0 and not the 2 at the foot of the band.
    /// An empty or inverted band also costs nothing.
    /// </summary>
    public static TheoryData<string, VehicleStateArtifact?, float> overstressCases => new()
    {
        { "no faster than the unboosted rate", turning(15f, 20f, 40f), 0f },
        { "at the boosted rate", turning(40f, 20f, 40f), 12f },
        { "beyond the boosted rate", turning(60f, 20f, 40f), 12f },
        { "a quarter into the band", turning(25f, 20f, 40f), 4.5f },
        { "not yet a thousandth into the band", turning(20.01f, 20f, 40f), 0f },
        { "without a band, turning slower than the unboosted rate", turning(5f, 20f, 20f), 0f },
        { "without a band, turning faster than the unboosted rate", turning(30f, 20f, 20f), 0f },
        { "a boosted rate below the unboosted one, turning slower than both", turning(5f, 20f, 10f), 0f },
        { "a vehicle standing still", turning(0f, 20f, 40f, 0f), 0f },
        { "no flight report", null, 0f },
    };

    [Theory]
    [MemberData(nameof(overstressCases))]
    public void OverstressCostsMoreTheFurtherTheTurnReachesIntoTheBonusBand(string situation, VehicleStateArtifact? report, float damagePerSecond)
    {
        var vehicle = vehicleWithReport(1, report);
        var overstress = new OverstressEffect(12f, 2f, levels(20f));
        // The turn rate is recovered from two velocity vectors, so rounding rules out an exact
        // comparison. The situation text names the failing case.
        Assert.True(Math.Abs(damagePerSecond - overstress.getSelfDamageOverTime(vehicle)) < 0.01f, situation);
    }
}
