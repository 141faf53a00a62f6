using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// How the effects of the equipped mods and ability change the vehicle's values. Every query walks the few equipped
/// effects again, so a new server verdict, ability state or time shows at once; nothing but the ability's area
/// effects is cached, and, while one flight step runs, the effects in force (see <see cref="beginFlightStepEffects"/>).
/// The queries allocate nothing (the evaluators are static lambdas, their arguments passed through, never captured).
/// </summary>
public partial class CombinedVehicleState
{
    /// <summary>Which of the three effect lists a walk visits; they are always visited mods, passive, active.</summary>
    [Flags]
    public enum EffectSources
    {
        Mods = 1,
        Passive = 2,
        Active = 4,
        Ability = Passive | Active,
        All = Mods | Passive | Active,
    }

    enum StackingRule
    {
        Percent,
        Product,
        Sum,
    }

    /// <summary>The time conditions are tested at: the override, else the shared simulation's time, else −1.</summary>
    float effectTime(float? simulationTimeOverride) => simulationTimeOverride ?? sharedRealtimeSimulation?.simulationTime ?? -1f;

    /// <summary>The effects of the given lists in force at the time (see <see cref="effectTime"/>).</summary>
    public ActiveEffects activeEffects(EffectSources sources, float? simulationTimeOverride = null) => new(this, sources, effectTime(simulationTimeOverride));

    /// <summary>The shared simulation's time, or none without a simulation or before its clock started.</summary>
    float? runningSimulationTime => sharedRealtimeSimulation is { } shared && shared.simulationTime >= 0f ? shared.simulationTime : null;

    // ----- The three stacking rules -----

    /// <summary>Each active effect's value closes its fraction of the remaining way to 1; none gives 0.</summary>
    public float gatherPercentBonusFromModEffect(Func<GameEffect, int, float> evaluator, float? simulationTimeOverride = null) =>
        stack(StackingRule.Percent, static (effect, level, evaluate) => evaluate(effect, level), evaluator, simulationTimeOverride);

    /// <summary>The sum of the active effects' values; none gives 0.</summary>
    public float gatherSumBonusFromModEffect(Func<GameEffect, int, float> evaluator, float? simulationTimeOverride = null) =>
        stack(StackingRule.Sum, static (effect, level, evaluate) => evaluate(effect, level), evaluator, simulationTimeOverride);

    /// <summary>The effects in force, with their levels, while a flight step runs; empty between steps.</summary>
    readonly List<(GameEffect effect, int level)> flightStepEffects = new();

    /// <summary>The time of the running flight step's effects, or none between steps.</summary>
    float? flightStepEffectsTime;

    /// <summary>
    /// Walks the effects in force once as a flight step begins, for the step's many stat queries: the step changes
    /// nothing a walk reads (the equipment, the uncontrolled state with the server's verdicts and the ability's
    /// timers, the states the conditions test, the time), so every query of the step stacks the same effects in the
    /// same order, with the same values, as a walk of its own. <see cref="endFlightStepEffects"/> ends it.
    /// </summary>
    internal void beginFlightStepEffects()
    {
        flightStepEffects.Clear();
        float time = effectTime(null);
        foreach (var active in activeEffects(EffectSources.All, time))
        {
            flightStepEffects.Add((active.current, active.currentLevel));
        }

        flightStepEffectsTime = time;
    }

    internal void endFlightStepEffects()
    {
        flightStepEffectsTime = null;
        flightStepEffects.Clear();
    }

    float stack<TArgument>(StackingRule rule, Func<GameEffect, int, TArgument, float> evaluator, TArgument argument, float? simulationTimeOverride = null)
    {
        float result = rule == StackingRule.Product ? 1f : 0f;
        if (flightStepEffectsTime is { } stepTime && stepTime == effectTime(simulationTimeOverride))
        {
            foreach (var (effect, level) in flightStepEffects)
            {
                result = stacked(rule, result, evaluator(effect, level, argument));
            }

            return result;
        }

        foreach (var active in activeEffects(EffectSources.All, simulationTimeOverride))
        {
            result = stacked(rule, result, evaluator(active.current, active.currentLevel, argument));
        }

        return result;
    }

    static float stacked(StackingRule rule, float result, float value) => rule switch
    {
        StackingRule.Percent => result.moveTowards(1f, (1f - result) * value),
        StackingRule.Product => result * value,
        _ => result + value,
    };

    float percent(Func<GameEffect, int, float> evaluator) =>
        stack(StackingRule.Percent, static (effect, level, evaluate) => evaluate(effect, level), evaluator);

    float sum(Func<GameEffect, int, float> evaluator) =>
        stack(StackingRule.Sum, static (effect, level, evaluate) => evaluate(effect, level), evaluator);

    float product(Func<GameEffect, int, float> evaluator) =>
        stack(StackingRule.Product, static (effect, level, evaluate) => evaluate(effect, level), evaluator);

    // ----- Percent-stacked queries -----

    public float getTurnRatePercentBonus() => percent(static (e, level) => e.getTurnRateBonusPercent(level));

    public float getCornerSpeedRangePercentBonus() => percent(static (e, level) => e.getCornerSpeedRangePercentBonus(level));

    public float getTopSpeedBonusPercent() => percent(static (e, level) => e.getTopSpeedBonusPercent(level));

    public float getAccelerationBonusPercent() => percent(static (e, level) => e.getAccelerationBonusPercent(level));

    public float getTurnDecelerationReduction() => percent(static (e, level) => e.getTurnDecelerationReduction(level));

    public float getFuelBurnRateReductionPercent() => percent(static (e, level) => e.getFuelBurnRateReductionPercent(level));

    public float getContinuousGuidanceAngleBonus() => percent(static (e, level) => e.getContinuousGuidanceAngleBonus(level));

    public float getLeadReticleResistance() => percent(static (e, level) => e.getAutoAimReduction(level));

    public float getLockSpeedResistance() => percent(static (e, level) => e.getLockSpeedResistance(level));

    public float getMissileRangeResistance() => percent(static (e, level) => e.getMissileRangeResistance(level));

    /// <summary>0 without a sensor type, whatever the effects.</summary>
    public float getLockSpeedBonus(SensorType? sensorType) =>
        sensorType is { } sensor ? stack(StackingRule.Percent, static (e, level, s) => e.getLockSpeedBonus(level, s), sensor) : 0f;

    public float getLockAngleBonus(SensorType? sensorType) =>
        sensorType is { } sensor ? stack(StackingRule.Percent, static (e, level, s) => e.getLockAngleBonus(level, s), sensor) : 0f;

    public float getLockRangeBonus(SensorType? sensorType) =>
        sensorType is { } sensor ? stack(StackingRule.Percent, static (e, level, s) => e.getLockRangeBonus(level, s), sensor) : 0f;

    /// <summary>The effects see the target and the given time; their conditions are tested at the simulation's time.</summary>
    public float getCannonDamagePercentBonusForTarget(GameRulesVehicle target, float simulationTime) =>
        stack(StackingRule.Percent, static (e, level, a) => e.getCannonDamagePercentBonus(level, a.target, a.simulationTime), (target, simulationTime));

    public float getMissileDamagePercentBonusForTarget(GameRulesVehicle target, float simulationTime) =>
        stack(StackingRule.Percent, static (e, level, a) => e.getMissileDamagePercentBonus(level, a.target, a.simulationTime), (target, simulationTime));

    public float getBonusCannonLeadReticleRangePercent() => percent(static (e, level) => e.getLeadReticleBonusPercentRange(level, true, false));

    public float getBonusRocketLeadReticleRangePercent() => percent(static (e, level) => e.getLeadReticleBonusPercentRange(level, false, true));

    // ----- Sum-stacked queries -----

    public float getTurnRateFlatBonus() => sum(static (e, level) => e.getTurnRateFlatBonus(level));

    public float getCornerSpeedRangeFlatBonus() => sum(static (e, level) => e.getCornerSpeedRangeFlatBonus(level));

    public float getTopSpeedFlatBonus() => sum(static (e, level) => e.getTopSpeedFlatBonus(level));

    public float getAccelerationFlatBonus() => sum(static (e, level) => e.getAccelerationFlatBonus(level));

    public float getExtraFuelBurnRate() => sum(static (e, level) => e.getFuelCostPerSecond(level));

    public float getExtraFuelGainRate() => sum(static (e, level) => e.getFuelGainPerSecond(level));

    private float getBonusCannonLeadReticleRange() => sum(static (e, level) => e.getLeadReticleBonusRange(level, true, false));

    public float getBonusRocketLeadReticleRange() => sum(static (e, level) => e.getLeadReticleBonusRange(level, false, true));

    public int getAdditionalLockTargetCount() => (int)sum(static (e, level) => e.getAdditionalLockTargetCount(level));

    // ----- Product-stacked queries -----

    public float getFuelRechargeRateMultiplier() => product(static (e, level) => e.getFuelRechargeMultiplier(level));

    public float getOverheatRateReduction() => product(static (e, level) => e.getOverheatRateReduction(level));

    // ----- Composite queries -----

    public float getFlareCooldownMultiplier() =>
        1f + percent(static (e, level) => e.getFlareCooldownIncreasePercent(level)) - percent(static (e, level) => e.getFlareCooldownReductionPercent(level));

    public float getFlareDisruptionTimeBonusPercent() =>
        1f + percent(static (e, level) => e.getFlareDisruptionTimeBonusPercent(level))
        - percent(static (e, level) => e.getFlareDisruptionTimeReductionPercent(level));

    public float getFlareDisruptionTime() => combinedVehicleOnlyStats.flareMissileGuidanceDisruptionTime() * getFlareDisruptionTimeBonusPercent();

    /// <summary>The flight stats' resistance, closed further toward 1 by the effects' stacked resistance.</summary>
    public float getMissileDamageResistance()
    {
        float resistance = combinedVehicleOnlyStats.missileDamageResistancePercent();
        float bonus = percent(static (e, level) => e.getDamageResistancePercent(level, false, true));
        return resistance.moveTowards(1f, (1f - resistance) * bonus);
    }

    public float getCannonDamageResistance()
    {
        float resistance = combinedVehicleOnlyStats.cannonDamageResistancePercent();
        float bonus = percent(static (e, level) => e.getDamageResistancePercent(level, true, false));
        return resistance.moveTowards(1f, (1f - resistance) * bonus);
    }

    /// <summary>
    /// The cannon's lead reticle range with the effects' flat and percent bonuses; the base is the override, else the
    /// first cannon's range, and 0 without either.
    /// </summary>
    public float getCannonLeadReticleRange(float? baseRangeOverride = null)
    {
        float? baseRange = baseRangeOverride ?? vehicleInfo?.firstCannonEquippedModuleInfo?.cannonStats?.leadReticleRange;
        return baseRange is { } range ? (range + getBonusCannonLeadReticleRange()) * (1f + getBonusCannonLeadReticleRangePercent()) : 0f;
    }

    /// <summary>The largest lock angle any active effect forces, or none.</summary>
    public float? getLockAngleOverride()
    {
        float? result = null;
        foreach (var active in activeEffects(EffectSources.All))
        {
            if (active.current.getLockAngleOverride(active.currentLevel) is { } angle && (result is not { } best || angle > best))
            {
                result = angle;
            }
        }

        return result;
    }

    /// <summary>
    /// The missile's lock field of view: the forced angle, else the acquire angle blended toward the maintain angle by
    /// the lock progress; widened by the lock angle bonus of the sensor.
    /// </summary>
    public float getMissileFieldOfView(MissileStats missileStats, float lockProgress, SensorType? sensorType) =>
        missileFieldOfView(missileStats, lockProgress, getLockAngleOverride(), getLockAngleBonus(sensorType));

    /// <summary>
    /// The same with the forced angle and the bonus already looked up: they follow the effects alone, so a caller
    /// asking for many targets in one go looks them up once.
    /// </summary>
    public static float missileFieldOfView(MissileStats missileStats, float lockProgress, float? lockAngleOverride, float lockAngleBonus)
    {
        float fieldOfView = lockAngleOverride ?? UtilExtensions.lerp(missileStats.acquireLockFieldOfView, missileStats.maintainLockFieldOfView, lockProgress);
        return (1f + lockAngleBonus) * fieldOfView;
    }

    // ----- First-match and any-of queries -----

    public JetWashImpulseInfo? getJetWashImpulseInfo()
    {
        foreach (var active in activeEffects(EffectSources.Mods))
        {
            if (active.current.getJetWashImpulseInfo() is { } info)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>The first mod's flare colour, as opaque white blended 90 % toward it, or none.</summary>
    public Color? getFlareColorOverride(float? simulationTimeOverride = null)
    {
        foreach (var active in activeEffects(EffectSources.Mods, simulationTimeOverride))
        {
            if (active.current.overrideFlareColor() is { } c)
            {
                return new Color(1f + (c.r - 1f) * 0.9f, 1f + (c.g - 1f) * 0.9f, 1f + (c.b - 1f) * 0.9f, 1f + (c.a - 1f) * 0.9f);
            }
        }

        return null;
    }

    public AbilityCannonAutoFireInfo? getCannonAbilityAutoFireInfo()
    {
        if (runningSimulationTime is not { } t)
        {
            return null;
        }

        foreach (var active in activeEffects(EffectSources.Active, t))
        {
            if (active.current.getCannonAutoFireInfo() is { } info)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>While the ability's effect is active: the first rear-angle indication of its active effects, then of its passive ones.</summary>
    public RearAngleIndicationInfo? getMinimapRearAngleIndication()
    {
        if (runningSimulationTime is not { } t || equippedActiveAbility == null || !activeAbilityEffectIsActive(t, null))
        {
            return null;
        }

        foreach (var active in activeEffects(EffectSources.Active, t))
        {
            if (active.current.getRearAngleMinimapInfo() is { } info)
            {
                return info;
            }
        }

        foreach (var active in activeEffects(EffectSources.Passive, t))
        {
            if (active.current.getRearAngleMinimapInfo() is { } info)
            {
                return info;
            }
        }

        return null;
    }

    public bool autoFireWhenLocked() => anyRunning(EffectSources.Active, static e => e.autoFireWhenLocked());

    public bool isUsingRocketBooster() => anyRunning(EffectSources.Active, static e => e.showRocketBooster());

    public bool isSpecialAfterburnerActive() => anyRunning(EffectSources.Active, static e => e.showSpecialAfterburner());

    public bool areFlaresDisabled() => anyRunning(EffectSources.All, static e => e.flaresDisabled());

    /// <summary>True without an ability; else whether one of its effects in force says so.</summary>
    public bool additionalLockCountLimitedByAmmo() =>
        equippedActiveAbility == null || anyActive(EffectSources.Ability, effectTime(null), static e => e.additionalLockCountLimitedByAmmo());

    public bool additionalLockPrefersLockedTargets() =>
        equippedActiveAbility == null || anyActive(EffectSources.Ability, effectTime(null), static e => e.additionalLockPrioritizesLockedTargets());

    /// <summary>False without a running simulation clock.</summary>
    bool anyRunning(EffectSources sources, Func<GameEffect, bool> property) =>
        runningSimulationTime is { } t && anyActive(sources, t, property);

    bool anyActive(EffectSources sources, float t, Func<GameEffect, bool> property)
    {
        if (sources == EffectSources.All && flightStepEffectsTime is { } stepTime && stepTime == t)
        {
            foreach (var (effect, _) in flightStepEffects)
            {
                if (property(effect))
                {
                    return true;
                }
            }

            return false;
        }

        foreach (var active in activeEffects(sources, t))
        {
            if (property(active.current))
            {
                return true;
            }
        }

        return false;
    }

    // ----- Ability values without effects -----

    public bool activeAbilityShowsAlternateLockRing => equippedActiveAbility?.abilityConfig.showAlternateTargetRingHud ?? false;

    public int getAdditionalMissileLaunchCount() => equippedActiveAbility?.abilityConfig.specialModuleActivation?.additionalLaunchesAllowed ?? 0;

    // ----- Area effects of the active ability -----

    /// <summary>
    /// The area effects of the ability's active effects in force, in effect order. Each is made once when its effect
    /// comes into force and reused while it stays so; all are dropped when the ability's effect ends.
    /// </summary>
    public List<AreaEffect> gatherVehicleAreaEffects(float simulationTime)
    {
        var result = new List<AreaEffect>();
        gatherVehicleAreaEffects(simulationTime, result);
        return result;
    }

    /// <summary>The same effects added to the end of <paramref name="result"/>, for a caller that gathers many vehicles' at once.</summary>
    public void gatherVehicleAreaEffects(float simulationTime, List<AreaEffect> result)
    {
        if (!activeAbilityEffectIsActive(simulationTime, null))
        {
            if (activeAbilityCachedAreaEffectsByIndex.Count > 0)
            {
                activeAbilityCachedAreaEffectsByIndex.Clear();
            }

            return;
        }

        var effects = equippedActiveAbility!.abilityConfig.activeEffects;
        var recorded = uncontrolledState.activeAbilityState?.conditionActiveByIndex;
        for (int k = 0; k < effects.Count; k++)
        {
            bool active = recorded != null && recorded.TryGetValue(k, out bool verdict)
                ? verdict
                : effects[k].condition.statelessIsActive(this, simulationTime);
            if (!active)
            {
                activeAbilityCachedAreaEffectsByIndex.Remove(k);
                continue;
            }

            if (activeAbilityCachedAreaEffectsByIndex.TryGetValue(k, out var cached))
            {
                result.Add(cached);
            }
            else if (effects[k].effect.getAreaEffect(id) is { } made)
            {
                activeAbilityCachedAreaEffectsByIndex[k] = made;
                result.Add(made);
            }
        }
    }

    // ----- HUD activity of a mod -----

    /// <summary>
    /// Whether the HUD shows the mod at the position as active: a primary effect in force (the server's verdict is
    /// the one it records under index 0), or an event response showing itself active. None for a position past the mods.
    /// </summary>
    public bool? getModEffectIsActiveForHud(int modIndex, float simulationTime)
    {
        if (modIndex < 0 || modIndex >= equippedMods.Count)
        {
            return null;
        }

        var mod = equippedMods[modIndex];
        uncontrolledState.modStatesByIndex.TryGetValue(mod.index, out var modState);
        foreach (var conditional in mod.modConfig.conditionalEffects)
        {
            if (!conditional.isPrimary)
            {
                continue;
            }

            bool active = modState != null && modState.conditionActiveByIndex.TryGetValue(0, out bool verdict)
                ? verdict
                : conditional.condition.statelessIsActive(this, simulationTime);
            if (active)
            {
                return true;
            }
        }

        foreach (var response in mod.modConfig.eventResponseActions)
        {
            if (response.action.showAsActiveInHud(this, simulationTime))
            {
                return true;
            }
        }

        return false;
    }

    // ----- Values read without effects -----

    /// <summary>The stealth of the airframe, lowered by open weapon bays.</summary>
    public float getCurrentStealth()
    {
        float stealth = combinedVehicleOnlyStats.stealth();
        return state.highestWeaponBayOpenPercent > 0.001f ? stealth * combinedVehicleOnlyStats.weaponBayStealthMultiplier() : stealth;
    }

    /// <summary>How far an enemy radar missile sees this vehicle: 1/(1 + stealth), raised toward 1 by the missile's resistance.</summary>
    public float getRadarStealthRangeMultiplierForEnemyMissile(MissileStats missileStats) =>
        stealthRangeMultiplier(getCurrentStealth(), missileStats.stealthResistance);

    public float getIRStealthRangeMultiplierForEnemyMissile(MissileStats missileStats) =>
        stealthRangeMultiplier(combinedVehicleOnlyStats.irStealth(), missileStats.irStealthResistance);

    static float stealthRangeMultiplier(float stealth, float resistance)
    {
        float inverse = 1f / (stealth + 1f).safeDivisor();
        return inverse + (1f - inverse) * Math.Clamp(resistance, 0f, 1f);
    }

    /// <summary>The engine's self damage per second while the fuel is below the threshold.</summary>
    public float getEngineDamageOverTime()
    {
        float threshold = combinedVehicleOnlyStats.fuelPercentSelfDamageThreshold();
        return threshold < 0.01f || threshold <= state.fuelPercent ? 0f : combinedVehicleOnlyStats.fuelSelfDamageDps();
    }

    /// <summary>Hit points per second the cannons' heat costs, rising from the heat threshold to the maximum threshold.</summary>
    public float getCannonDamageOverTime()
    {
        var vehicleState = state;
        if (vehicleState.isCannonOverheating)
        {
            return 0f;
        }

        float heat = vehicleState.builtinCannonHeat;
        float threshold = greatestCannonStat(static s => s.heatDamageThreshold);
        if (heat < threshold)
        {
            return 0f;
        }

        float maxThreshold = greatestCannonStat(static s => s.heatDamageMaxThreshold);
        float low = greatestCannonStat(static s => s.heatMinDamagePercentPerSecond);
        float high = greatestCannonStat(static s => s.heatMaxDamagePercentPerSecond);
        return UtilExtensions.lerp(low, high, (heat - threshold) / (maxThreshold - threshold)) * getMaxHp();
    }

    public float cannonBrakeValue => greatestCannonStat(static s => s.brakingPercent);

    /// <summary>−1 without cannons.</summary>
    public float cannonOverheatDamagePercent => vehicleInfo.cannonEquippedModuleInfos.Count == 0 ? -1f : greatestCannonStat(static s => s.overheatDamagePercent);

    /// <summary>The lowest heat that damages, over the cannons whose heat can damage at all; −1 when none can.</summary>
    public float cannonHeatSelfDamageThreshold =>
        vehicleInfo.cannonEquippedModuleInfos.Count == 0 ? -1f : greatestCannonStat(static s => s.heatMaxDamagePercentPerSecond > 0f ? s.heatDamageThreshold : -1f);

    /// <summary>The greatest value over the cannons' stats; the lowest float without cannons.</summary>
    float greatestCannonStat(Func<CannonStats, float> stat)
    {
        float result = float.MinValue;
        foreach (var cannon in vehicleInfo.cannonEquippedModuleInfos)
        {
            if (cannon.cannonStats is { } stats)
            {
                result = MathF.Max(result, stat(stats));
            }
        }

        return result;
    }

    /// <summary>Whether anything of this vehicle works against the sensor of the other vehicle's active weapon.</summary>
    public bool hasTargetingResistanceAgainst(CombinedVehicleState? other)
    {
        if (other == null)
        {
            return false;
        }

        bool resists = getMissileRangeResistance() > 0.01f || getLockSpeedResistance() > 0.01f;
        return other.getEquippedModuleConfig()?.sensorType switch
        {
            SensorType.IR => resists || combinedVehicleOnlyStats.irStealth() > 0.01f,
            SensorType.Radar => resists || getCurrentStealth() > 0.01f || awarenessState.areaJamming > 0.01f || combinedVehicleOnlyStats.jamming() > 0.01f,
            _ => false,
        };
    }
}
