/*
 * Turns a Lua table into an effect object and supplies the default answer to each question the
 * game rules can ask of an effect. GameConditionalEffect hands its "effect" table to
 * createFromLuaTable, which picks a subclass by the table's Lua class name, and keeps the result
 * beside its condition. A subclass overrides the queries it concerns and inherits the rest.
 * Nothing here consults the condition, so the condition has to be tested before an answer is
 * applied. A new kind of effect needs a subclass and an arm in the switch; a new query needs a
 * default that changes nothing, because existing subclasses will inherit it.
 */
using Engine;
using NLua;

namespace Skyrend;

/// <summary>
/// A change to how a vehicle flies, locks, fights or survives, brought by a mod or an ability. Effects are shared,
/// immutable configuration: every query is a pure function of the configuration and its arguments, and a query the
/// effect does not concern answers its neutral value, so the vehicle's combined view can ask every active effect
/// everything and combine the answers without knowing the class. Whether an effect is in force is decided by the
/// condition it is paired with.
/// </summary>
public abstract class GameEffect
{
    /// <summary>The effect of the Lua table's class; a class name outside the list fails.</summary>
    public static GameEffect createFromLuaTable(LuaTable lua)
    {
        // The name is taken from the table's metatable, not from a field of the table, so a plain
        // table without its class can't be identified here.
        string name = LuaRuleClass.simpleNameOf(lua);
        // The match is exact and case-sensitive, and the keys are Lua class names that may differ
        // from the C# ones: "WeaponLockBuff" builds WeaponLockBuffEffect. Arms that pass no table
        // build effects without settings, so fields set on such a table are not read. An unlisted
        // name throws while the configuration is being read, which also fails the whole list that
        // GameConditionalEffect.listFromKey is building.
        return name switch
        {
            "WeaponLockBuff" => new WeaponLockBuffEffect(lua),
            "ContinuousGuidanceAngleBuff" => new ContinuousGuidanceAngleBuffEffect(lua),
            "TurnRateBoostByPercent" => new TurnRateBoostByPercent(lua),
            "CannonAutoAimRangeResistanceEffect" => new CannonAutoAimRangeResistanceEffect(lua),
            "LockSpeedResistanceEffect" => new LockSpeedResistanceEffect(lua),
            "DamageBuffEffect" => new DamageBuffEffect(lua),
            "DamageResistanceEffect" => new DamageResistanceEffect(lua),
            "FlareCooldownReductionEffect" => new FlareCooldownReductionEffect(lua),
            "FlareDisruptionTimeBonusEffect" => new FlareDisruptionTimeBonusEffect(lua),
            "FlareAmmoCountBonusEffect" => new FlareAmmoCountBonusEffect(lua),
            "ReduceFuelBurnRateEffect" => new ReduceFuelBurnRateEffect(lua),
            "CornerSpeedRangeBuffEffect" => new CornerSpeedRangeBuffEffect(lua),
            "CornerSpeedRangeFlatBuffEffect" => new CornerSpeedRangeFlatBuffEffect(lua),
            "ThrustBonusEffect" => new ThrustBonusEffect(lua),
            "ThrustFlatBonusEffect" => new ThrustFlatBonusEffect(lua),
            "JetWashEffect" => new JetWashEffect(lua),
            "LeadReticleRangeEffect" => new LeadReticleRangeEffect(lua),
            "LeadReticleRangePercentEffect" => new LeadReticleRangePercentEffect(lua),
            "FireWhenLockEffect" => new FireWhenLockEffect(),
            "ChangeFlareColorEffect" => new ChangeFlareColorEffect(lua),
            "MissileLockRangeResistanceEffect" => new MissileLockRangeResistanceEffect(lua),
            "ExecutionDamageBuffEffect" => new ExecutionDamageBuffEffect(lua),
            "TurnDecelerationReductionEffect" => new TurnDecelerationReductionEffect(lua),
            "HealPercentPerSecond" => new HealPercentPerSecond(lua),
            "DrainFuelEffect" => new DrainFuelEffect(lua),
            "GainFuelEffect" => new GainFuelEffect(lua),
            "SpecialAfterburnerEffect" => new SpecialAfterburnerEffect(),
            "RocketBoosterEffect" => new RocketBoosterEffect(),
            "OverstressEffect" => new OverstressEffect(lua),
            "BarrageJammerEffect" => new BarrageJammerEffect(lua),
            "AreaJammingEffect" => new AreaJammingEffect(lua),
            "FuelRechargeRateMultiplierEffect" => new FuelRechargeRateMultiplierEffect(lua),
            "OverheatRateReductionEffect" => new OverheatRateReductionEffect(lua),
            "AdditionalMissileLockEffect" => new AdditionalMissileLockEffect(lua),
            "LockRingSizeOverrideEffect" => new LockRingSizeOverrideEffect(lua),
            "DisableFlareEffect" => new DisableFlareEffect(),
            "CannonAutoFireEffect" => new CannonAutoFireEffect(lua),
            "ShowRearAngleIndicatorEffect" => new ShowRearAngleIndicatorEffect(lua),
            _ => throw new InvalidOperationException("Unknown GameEffect class " + name),
        };
    }

    /// <summary>
    /// The level is an argument because one effect object is shared; storing a level in it would
    /// leak between its users.
    /// </summary>
    public virtual float getTurnRateBonusPercent(int level) => 0f;

    public virtual float getTurnRateFlatBonus(int level) => 0f;

    public virtual float getCornerSpeedRangePercentBonus(int level) => 0f;

    public virtual float getCornerSpeedRangeFlatBonus(int level) => 0f;

    /// <summary>
    /// The sensor type is passed in so that an override can limit its bonus to certain sensors and
    /// answer 0 for others.
    /// </summary>
    public virtual float getLockSpeedBonus(int level, SensorType sensorType) => 0f;

    public virtual float getLockAngleBonus(int level, SensorType sensorType) => 0f;

    /// <summary>
    /// Null means no override, which keeps an angle of 0 distinct from having none.
    /// </summary>
    public virtual float? getLockAngleOverride(int level) => null;

    public virtual float getContinuousGuidanceAngleBonus(int level) => 0f;

    public virtual float getLockRangeBonus(int level, SensorType sensorType) => 0f;

    public virtual float getAutoAimReduction(int level) => 0f;

    public virtual float getLockSpeedResistance(int level) => 0f;

    /// <summary>
    /// Target and time come from the caller, so a bonus can depend on the target's state without
    /// the effect remembering anything between calls.
    /// </summary>
    public virtual float getMissileDamagePercentBonus(int level, GameRulesVehicle target, float simulationTime) => 0f;

    public virtual float getCannonDamagePercentBonus(int level, GameRulesVehicle target, float simulationTime) => 0f;

    /// <summary>
    /// Two separate flags allow for damage that is neither cannon nor missile, when both are false.
    /// </summary>
    public virtual float getDamageResistancePercent(int level, bool isCannonDamage, bool isMissileDamage) => 0f;

    public virtual float getFuelBurnRateReductionPercent(int level) => 0f;

    public virtual float getFlareCooldownReductionPercent(int level) => 0f;

    public virtual float getFlareCooldownIncreasePercent(int level) => 0f;

    /// <summary>
    /// Without a level argument, the bonus is the same at every level.
    /// </summary>
    public virtual int getBonusFlareAmmo() => 0;

    public virtual float getFlareDisruptionTimeBonusPercent(int level) => 0f;

    public virtual float getFlareDisruptionTimeReductionPercent(int level) => 0f;

    public virtual float getTopSpeedBonusPercent(int level) => 0f;

    public virtual float getAccelerationBonusPercent(int level) => 0f;

    public virtual float getTopSpeedFlatBonus(int level) => 0f;

    public virtual float getAccelerationFlatBonus(int level) => 0f;

    public virtual float getTurnDecelerationReduction(int level) => 0f;

    public virtual JetWashImpulseInfo? getJetWashImpulseInfo() => null;

    public virtual float getLeadReticleBonusRange(int level, bool cannon, bool rocket) => 0f;

    public virtual float getLeadReticleBonusPercentRange(int level, bool cannon, bool rocket) => 0f;

    public virtual float getMissileRangeResistance(int level) => 0f;

    public virtual float getHealPercentPerSecond(int level) => 0f;

    public virtual Color? overrideFlareColor() => null;

    public virtual int getAdditionalLockTargetCount(int level) => 0;

    /// <summary>
    /// Qualifies getAdditionalLockTargetCount, as does the query after it; with the default count
    /// of 0 there are no extra locks to limit or order.
    /// </summary>
    public virtual bool additionalLockCountLimitedByAmmo() => false;

    public virtual bool additionalLockPrioritizesLockedTargets() => false;

    /// <summary>
    /// A factor, so the neutral answer is 1: a rate of 10 stays 10 × 1 = 10, while a default of 0
    /// would stop recharging.
    /// </summary>
    public virtual float getFuelRechargeMultiplier(int level) => 1f;

    /// <summary>
    /// Neutral at 1, unlike the other reductions here, which are neutral at 0; an override must not
    /// return 0 to mean "no change".
    /// </summary>
    public virtual float getOverheatRateReduction(int level) => 1f;

    public virtual float getFuelCostPerSecond(int level) => 0f;

    public virtual float getFuelGainPerSecond(int level) => 0f;

    public virtual bool showSpecialAfterburner() => false;

    public virtual bool showRocketBooster() => false;

    /// <summary>
    /// Takes the vehicle instead of a level, so an override can work from that vehicle's current
    /// state.
    /// </summary>
    public virtual float getSelfDamageOverTime(GameRulesVehicle localVehicleState) => 0f;

    /// <summary>
    /// The vehicle's id is supplied on each call because the shared effect doesn't know whose it
    /// is; null means no area.
    /// </summary>
    public virtual AreaEffect? getAreaEffect(int vehicleId) => null;

    public virtual bool autoFireWhenLocked() => false;

    public virtual AbilityCannonAutoFireInfo? getCannonAutoFireInfo() => null;

    public virtual RearAngleIndicationInfo? getRearAngleMinimapInfo() => null;

    public virtual bool flaresDisabled() => false;
}
