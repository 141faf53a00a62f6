/*
 * Checks which damage effects a part is given, how strongly they emit and where on the part they
 * sit, through static methods of VehiclePartDamageEffect. The choice of effects depends on two
 * global hit point limits, so the class saves them, sets its own for each test and puts the old
 * ones back in Dispose.
 */
namespace Skyrend.Tests;

/// <summary>Which damage effects a part carries by the vehicle's core hit points, and how strongly they emit.</summary>
public sealed class VehiclePartDamageEffectTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the limits before the
    /// constructor overwrites them. Moving the read into the body after the assignment would make
    /// Dispose restore the test's own values.
    /// </summary>
    readonly (float low, float veryLow) saved = (SkyrendClientGlobals.current.lowHpPercent, SkyrendClientGlobals.current.veryLowHpPercent);

    public VehiclePartDamageEffectTests() => (SkyrendClientGlobals.current.lowHpPercent, SkyrendClientGlobals.current.veryLowHpPercent) = (0.4f, 0.2f);

    public void Dispose() => (SkyrendClientGlobals.current.lowHpPercent, SkyrendClientGlobals.current.veryLowHpPercent) = saved;

    /// <summary>
    /// The last column is the wanted list joined with spaces, so the order in which effects are
    /// added matters as well. A disabled part gets nothing, even one that fell off at 0.1.
    /// </summary>
    public static TheoryData<string, float, bool, bool, string> cases => new()
    {
        { "core", 0.75f, false, false, "" },
        { "core", 0.5f, false, false, "SmokeFromDamage" },
        { "core", 0.3f, false, false, "EmbersFromDamage SmokeFromDamage" },
        { "core", 0.2f, false, false, "FireFromDamage EmbersFromDamage SmokeFromDamage" },
        { "engine", 0.5f, false, false, "SmokeFromDamage" },
        { "engine", 0.6f, false, false, "" },
        { "wing segment", 0.29f, false, false, "SmokeFromDamage" },
        { "wing tip", 0.3f, false, false, "" },
        { "wing tip", 0.2f, true, false, "SmokeFromDamage FallenOffFire" },
        { "rudder", 0.01f, true, false, "FallenOffFire" },
        { "core", 0.1f, true, true, "" },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void APartCarriesEffectsByTheCoreHitPointsItsKindAndWhetherItFellOff(string kind, float coreHp, bool fallenOff, bool disabled, string effects)
    {
        var partKind = kind switch
        {
            "core" => (VehiclePartType)VehiclePartType.Core,
            "engine" => VehiclePartType.Engine,
            "wing segment" => VehiclePartType.WingSegment,
            "wing tip" => VehiclePartType.WingTip,
            _ => VehiclePartType.Rudder,
        };
        var wanted = new List<DamageEffectType>();
        VehiclePartDamageEffect.wantedEffects(partKind, coreHp, fallenOff, disabled, wanted);
        Assert.Equal(effects, string.Join(" ", wanted));
    }

    /// <summary>
    /// The results are 0.1 x 0.3 x 35 = 1.05, then the base rate of 7 since nothing moves, then
    /// 0.75 x 600 = 450, and last 0.65 x 20 = 13.
    /// </summary>
    [Theory]
    // kind, distance, speed, density, base rate, rate
    [InlineData(DamageEffectType.SmokeFromDamage, 2500f, 100f, 0f, 7f, 0.1f * 0.3f * 35f)] // 0.35 x 100 beats the base of 7
    [InlineData(DamageEffectType.SmokeFromDamage, 0f, 0f, 1f, 7f, 7f)]
    [InlineData(DamageEffectType.FireFromDamage, 0f, 1000f, 1f, 7f, 0.75f * 600f)] // speed capped at 600 m/s with full density
    [InlineData(DamageEffectType.FallenOffFire, 4000f, 100f, 1f, 2f, (1f - 0.7f * 0.5f) * 20f)] // half of 8000 m
    public void DamageEffectsThinWithDistanceAndDensityAndFollowSpeed(DamageEffectType type, float distance, float speed, float density, float baseRate, float rate) =>
        Assert.Equal(rate, VehiclePartDamageEffect.emissionRateOverTime(type, distance, speed, density, baseRate), 3);

    [Fact]
    public void ADamageLocationIsTheSameEveryTimeAndLeavesTheGeneratorAlone()
    {
        // The first draw after seeding with 42 is noted, then the seed is set again. If the
        // location call used up or reseeded the shared generator, the next draw would differ from
        // the noted one.
        Engine.Random.InitState(42);
        float expected = Engine.Random.value;
        Engine.Random.InitState(42);
        var first = VehiclePartDamageEffect.getDamageLocationForIndex(1, 5, 3);
        Assert.Equal(expected, Engine.Random.value);
        Assert.Equal(first, VehiclePartDamageEffect.getDamageLocationForIndex(1, 5, 3));
        // The location is a direction of length 1, and changing just the first argument has to
        // give another one.
        Assert.Equal(1f, first.Length(), 4);
        Assert.NotEqual(first, VehiclePartDamageEffect.getDamageLocationForIndex(2, 5, 3));
    }
}
