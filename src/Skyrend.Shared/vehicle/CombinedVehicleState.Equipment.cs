using Platform;

namespace Skyrend;

/// <summary>
/// What the vehicle can fire or trigger now: ammunition per slot, the flare pools, the module a launch uses, whether
/// and why not the active ability can be triggered, its cooldown, uses and meter. Only the meter credits change state.
/// </summary>
public partial class CombinedVehicleState
{
    // ----- Ammunition and slots -----

    /// <summary>
    /// A slot's ammunition: reliable ammunition as recorded (full until first used), a cannon's fractional rounds
    /// (full while its state has none), 0 for anything else and for a slot without a module.
    /// </summary>
    public float getSlotAmmoFloatingPoint(int slotIndex, VehicleReliableState reliable)
    {
        if (!vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slotIndex, out var module))
        {
            return 0f;
        }

        if (module.moduleConfig.usesReliableAmmo)
        {
            return reliable.ammoBySlotIndex.TryGetValue(module.slotIndex, out int ammo) ? ammo : module.maxAmmo;
        }

        if (module.moduleConfig.cannonConfig == null)
        {
            return 0f;
        }

        return state.getCannonState(module.slotIndex).cannonAmmo ?? module.maxAmmo;
    }

    /// <summary>
    /// Whole rounds in a slot; an ability's module shows full exactly while the ability can be triggered. A slot
    /// without a module has none: the active slot is a client's choice and is read every step.
    /// </summary>
    public int getSlotAmmo(int slotIndex)
    {
        if (!vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slotIndex, out var module))
        {
            return 0;
        }

        if (!module.moduleConfig.forActiveAbility)
        {
            return (int)getSlotAmmoFloatingPoint(slotIndex, reliableState);
        }

        float t = sharedRealtimeSimulation?.simulationTime ?? 0f;
        return getAbilityUnavailableReason(t) == AbilityUnavailableReason.None ? module.maxAmmo : 0;
    }

    /// <summary>The rounds over every slot of the ordered module configuration; 0 for an index out of range.</summary>
    public int getTotalCurrentAmmoForOrderedModuleConfigIndex(int orderedModuleConfigIndex)
    {
        if (getModuleConfigInfoForIndex(orderedModuleConfigIndex) is not { } info
            || !locators.equippedModulesLocatorsByModuleConfig.TryGetValue(info.moduleConfig, out var moduleLocators))
        {
            return 0;
        }

        int total = 0;
        foreach (var locator in moduleLocators)
        {
            total += getSlotAmmo(locator.equippedModuleInfo.slotIndex);
        }

        return total;
    }

    public bool hasInfiniteCannonAmmo
    {
        get
        {
            foreach (var cannon in vehicleInfo.cannonEquippedModuleInfos)
            {
                if (cannon.hasInfiniteCannonAmmo)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The rounds of the cannons with a finite supply.</summary>
    public int totalCannonAmmo
    {
        get
        {
            int total = 0;
            foreach (var cannon in vehicleInfo.cannonEquippedModuleInfos)
            {
                total += cannon.hasInfiniteCannonAmmo ? 0 : getSlotAmmo(cannon.slotIndex);
            }

            return total;
        }
    }

    /// <summary>The slots, in equipment order, holding this configuration that can still fire, less the excluded one.</summary>
    public List<byte> getSlotIndicesForModuleConfig(VehicleInfo info, ModuleConfig moduleConfig, byte? excludedSlotIndex = null)
    {
        var result = new List<byte>();
        foreach (var module in info.equippedModuleInfos)
        {
            if (slotCanFire(module, moduleConfig, excludedSlotIndex))
            {
                result.Add(module.slotIndex);
            }
        }

        return result;
    }

    /// <summary>The first of <see cref="getSlotIndicesForModuleConfig"/>, found without building the list (the HUD asks every frame).</summary>
    public byte? getFirstSlotIndexForModuleConfig(VehicleInfo info, ModuleConfig moduleConfig)
    {
        foreach (var module in info.equippedModuleInfos)
        {
            if (slotCanFire(module, moduleConfig, null))
            {
                return module.slotIndex;
            }
        }

        return null;
    }

    bool slotCanFire(EquippedModuleInfo module, ModuleConfig moduleConfig, byte? excludedSlotIndex) =>
        ReferenceEquals(module.moduleConfig, moduleConfig) && module.slotIndex != excludedSlotIndex
        && (!module.moduleConfig.usesAmmo || getSlotAmmo(module.slotIndex) > 0);

    /// <summary>The ordered module configuration at the index, or null out of range.</summary>
    public OrderedModuleConfigInfo? getModuleConfigInfoForIndex(int orderedModuleConfigIndex)
    {
        var infos = vehicleInfo.orderedModuleConfigInfos;
        return orderedModuleConfigIndex >= 0 && orderedModuleConfigIndex < infos.Count ? infos[orderedModuleConfigIndex] : null;
    }

    /// <summary>The configuration of the module in the active slot, or null.</summary>
    public ModuleConfig? getEquippedModuleConfig() =>
        reliableState.activeSlotIndex is { } slot && vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slot, out var module)
            ? module.moduleConfig
            : null;

    // ----- Flares -----

    /// <summary>The recharging pool: full without a deployment, else refilled one flare per reload time up to its maximum.</summary>
    public static float getPartialCurrentFlareAmmo(CombinedVehicleOnlyStats stats, float simulationTime, float partialAmmoAtLastDeployment,
        float? lastDeploymentSimulationTime)
    {
        if (lastDeploymentSimulationTime is not { } lastDeployment)
        {
            return stats.rechargingFlareMaxAmmo();
        }

        return MathF.Min(stats.rechargingFlareMaxAmmo(),
            (simulationTime - lastDeployment) / stats.flareReloadTimePerAmmo() + partialAmmoAtLastDeployment);
    }

    public float getPartialCurrentFlareAmmo()
    {
        var reliable = reliableState;
        return getPartialCurrentFlareAmmo(combinedVehicleOnlyStats, sharedRealtimeSimulation?.simulationTime ?? 0f,
            reliable.partialFlareAmmoAtLastDeployment, reliable.lastFlareDeploymentSimulationTime);
    }

    /// <summary>The non-recharging flares and the whole flares of the recharging pool.</summary>
    public int getCurrentFlareAmmo() => reliableState.nonRechargingFlareAmmo + getPartialCurrentFlareAmmo().floorToInt();

    // ----- Module selection -----

    /// <summary>
    /// The equipped module a launch of the configuration uses: among the slots with rounds left (less the client's
    /// unconfirmed launches) whose configuration is ready again, the fullest, then the most outboard, then the highest
    /// slot. The shared simulation and the overrides do not enter the choice.
    /// </summary>
    public SelectAvailableEquippedModuleResult selectAvailableEquippedModuleForModuleConfig(VehicleInfo info, ModuleConfig moduleConfig,
        float simulationTime, SkyrendSharedRealtimeSimulation? sharedSimulation, ActivateModuleOverrides? overrides,
        Dictionary<int, LocalAmmoUsage>? localAmmoUsageBySlotIndex, Dictionary<int, float>? localActivationTimesByModuleConfigIndex,
        int? preSelectedSlotIndex = null)
    {
        var best = selectReadyEquippedModule(info, moduleConfig, simulationTime, localAmmoUsageBySlotIndex, localActivationTimesByModuleConfigIndex,
            preSelectedSlotIndex, out bool anyCandidate);
        if (!anyCandidate)
        {
            return new SelectAvailableEquippedModuleResult.NotAvailable(ActivateModuleResultStatus.OutOfAmmo);
        }

        return best != null
            ? new SelectAvailableEquippedModuleResult.Available(best)
            : new SelectAvailableEquippedModuleResult.NotAvailable(ActivateModuleResultStatus.StationNotReady);
    }

    /// <summary>The module the selection above picks, or null where it finds none; makes no result (the slot update asks every step).</summary>
    public EquippedModuleInfo? selectAvailableEquippedModuleForModuleConfigWithoutReason(VehicleInfo info, ModuleConfig moduleConfig,
        float simulationTime, SkyrendSharedRealtimeSimulation? sharedSimulation)
    {
        _ = sharedSimulation;
        return selectReadyEquippedModule(info, moduleConfig, simulationTime, null, null, null, out _);
    }

    /// <summary>The ready module with rounds left that the selection picks (null for none), and whether any had rounds left.</summary>
    EquippedModuleInfo? selectReadyEquippedModule(VehicleInfo info, ModuleConfig moduleConfig, float simulationTime,
        Dictionary<int, LocalAmmoUsage>? localAmmoUsageBySlotIndex, Dictionary<int, float>? localActivationTimesByModuleConfigIndex,
        int? preSelectedSlotIndex, out bool anyCandidate)
    {
        var reliable = reliableState;
        anyCandidate = false;
        EquippedModuleInfo? best = null;
        int bestAmmo = 0;
        foreach (var module in info.equippedModuleInfos)
        {
            if ((preSelectedSlotIndex is { } preSelected && module.slotIndex != preSelected) || !ReferenceEquals(module.moduleConfig, moduleConfig))
            {
                continue;
            }

            int ammo = getSlotAmmo(module.slotIndex);
            if (localAmmoUsageBySlotIndex != null && localAmmoUsageBySlotIndex.TryGetValue(module.slotIndex, out var usage))
            {
                ammo -= usage.entries.Count;
            }

            if (moduleConfig.usesAmmo && ammo <= 0)
            {
                continue;
            }

            anyCandidate = true;
            if (!isModuleConfigReady(module, reliable, simulationTime, localActivationTimesByModuleConfigIndex))
            {
                continue;
            }

            if (best == null || isBetterCandidate(module, ammo, best, bestAmmo))
            {
                best = module;
                bestAmmo = ammo;
            }
        }

        return best;
    }

    /// <summary>Ready without a recorded activation (the client's own first), else once the slot interval has passed.</summary>
    static bool isModuleConfigReady(EquippedModuleInfo module, VehicleReliableState reliable, float simulationTime,
        Dictionary<int, float>? localActivationTimes)
    {
        float? lastActivation = localActivationTimes != null && localActivationTimes.TryGetValue(module.moduleConfigIndex, out float local)
            ? local
            : reliable.activationTimesByModuleConfigIndex.TryGetValue(module.moduleConfigIndex, out float recorded) ? recorded : null;
        return lastActivation is not { } last || module.moduleStats.slotActivationInterval <= simulationTime - last;
    }

    /// <summary>More rounds first; then the larger |x|, |z| and |y| of the mount by more than 1 cm; then the higher slot.</summary>
    bool isBetterCandidate(EquippedModuleInfo a, int ammoA, EquippedModuleInfo b, int ammoB)
    {
        if (ammoA != ammoB)
        {
            return ammoA > ammoB;
        }

        var positionA = mountPosition(a);
        var positionB = mountPosition(b);
        if (outboardDiffers(positionA.X, positionB.X, out bool aOutboard)
            || outboardDiffers(positionA.Z, positionB.Z, out aOutboard)
            || outboardDiffers(positionA.Y, positionB.Y, out aOutboard))
        {
            return aOutboard;
        }

        return a.slotIndex > b.slotIndex;
    }

    static bool outboardDiffers(float a, float b, out bool aIsFurther)
    {
        aIsFurther = MathF.Abs(a) > MathF.Abs(b);
        return MathF.Abs(MathF.Abs(a) - MathF.Abs(b)) > 0.01f;
    }

    System.Numerics.Vector3 mountPosition(EquippedModuleInfo module) =>
        locators.getEquippedModuleLocatorForSlotIndexOrNull(module.slotIndex)?.originalLocalPosition ?? System.Numerics.Vector3.Zero;

    // ----- Ability availability -----

    /// <summary>Why the ability cannot be triggered at the time, by the first limit that applies; none without an ability.</summary>
    public AbilityUnavailableReason? getAbilityUnavailableReason(float simulationTime)
    {
        if (equippedActiveAbility is not { } ability)
        {
            return null;
        }

        var config = ability.abilityConfig;
        var limit = config.abilityLimit;
        int level = ability.abilityLevel;
        var abilityState = activeAbilityState;
        var vehicleState = state;

        if (limit.maxHpPercent is { } maxHp && getHpPercent() >= maxHp)
        {
            return AbilityUnavailableReason.MaxHp;
        }

        if (limit.maxFuelPercent is { } maxFuel && vehicleState.fuelPercent >= maxFuel)
        {
            return AbilityUnavailableReason.MaxFuel;
        }

        if (limit.fuelCost is { } fuelCost && vehicleState.fuelPercent < fuelCost.getValueForLevel(level))
        {
            return AbilityUnavailableReason.FuelCost;
        }

        if (limit.meterCost is { } meterCost && getCurrentMeterForActiveAbility(simulationTime) < meterCost.getValueForLevel(level))
        {
            return AbilityUnavailableReason.Meter;
        }

        if (limit.usesPerLife is { } uses && abilityState.usesThisLife >= uses)
        {
            return AbilityUnavailableReason.Ammo;
        }

        if (limit.hasCannonHeat.HasValue && vehicleState.builtinCannonHeat <= 0.001f)
        {
            return AbilityUnavailableReason.CannonHeat;
        }

        if (limit.needsFlareReload.HasValue && combinedVehicleOnlyStats.flareAmmo() + getFlareBonusAmmo() == getCurrentFlareAmmo())
        {
            return AbilityUnavailableReason.FlareAmmo;
        }

        if (getActiveAbilityCooldown(simulationTime) is { } cooldown && simulationTime - abilityState.lastActivationTime < cooldown)
        {
            return activeAbilityEffectIsActive(simulationTime, null) ? AbilityUnavailableReason.InUse : AbilityUnavailableReason.Cooldown;
        }

        bool triggerMet = config.triggerCondition is not { } trigger
            || (abilityState.serverIsTriggerConditionMet ?? trigger.statelessIsActive(this, simulationTime));
        return triggerMet ? AbilityUnavailableReason.None : AbilityUnavailableReason.TriggerCondition;
    }

    // ----- Cooldown and uses -----

    /// <summary>
    /// The cooldown from the last activation: the level's cooldown, or longer when the ability stayed active, by the
    /// multiplier times the active time, capped at the active time plus the maximum. None without a cooldown or ability.
    /// </summary>
    public float? getActiveAbilityCooldown(float simulationTime)
    {
        if (equippedActiveAbility is not { } ability || ability.abilityConfig.abilityLimit.cooldown is not { } cooldownLevels)
        {
            return null;
        }

        var limit = ability.abilityConfig.abilityLimit;
        float cooldown = cooldownLevels.getValueForLevel(ability.abilityLevel);
        if (limit.cooldownActiveTimeMultiplier is { } multiplier)
        {
            var abilityState = activeAbilityState;
            float activeTime = abilityState.lastDeactivationTime - abilityState.lastActivationTime;
            if (activeTime > 0f)
            {
                float activeTimeCooldown = activeTime * multiplier;
                if (limit.maxActiveTimeBasedCooldown is { } max)
                {
                    activeTimeCooldown = MathF.Min(activeTimeCooldown, activeTime + max);
                }

                cooldown = MathF.Max(cooldown, activeTimeCooldown);
            }
        }

        return cooldown;
    }

    /// <summary>Seconds of cooldown left; negative once it has passed, 0 without a cooldown.</summary>
    public float getRemainingActiveAbilityCooldown(float simulationTime) =>
        getActiveAbilityCooldown(simulationTime) is { } cooldown ? cooldown - (simulationTime - activeAbilityState.lastActivationTime) : 0f;

    public int? getRemainingAbilityUses() =>
        equippedActiveAbility?.abilityConfig.abilityLimit.usesPerLife is { } uses ? uses - activeAbilityState.usesThisLife : null;

    // ----- Meter -----

    /// <summary>The meter: filled by itself at the global rate since the last event, capped at the cost; 0 without a meter.</summary>
    public float getCurrentMeterForActiveAbility(float simulationTime)
    {
        if (equippedActiveAbility is not { } ability || ability.abilityConfig.abilityLimit.meterCost is not { } meterCost)
        {
            return 0f;
        }

        var abilityState = activeAbilityState;
        return MathF.Min(meterCost.getValueForLevel(ability.abilityLevel),
            abilityState.meterAtLastEvent + (simulationTime - abilityState.lastMeterEventSimulationTime) * SkyrendGlobals.current.passiveMeterGainPerSecond);
    }

    /// <summary>The first cannon's meter gain per hit, whatever cannon fired; the damage does not count.</summary>
    public void giveOutgoingBulletDamageCredit(float damage, float simulationTime)
    {
        if (vehicleInfo.firstCannonEquippedModuleInfo?.moduleConfig.cannonConfig is { } cannon)
        {
            addMeter(cannon.meterBuildPerBullet, simulationTime);
        }
    }

    public void giveOutgoingMissileDamageCredit(MissileConfig missileConfig, float damage, float simulationTime) =>
        addMeter(missileConfig.meterBuildPerHit, simulationTime);

    public void giveIncomingDamageCredit(float damage, float simulationTime) => buildMeterFromIncomingDamage(damage, simulationTime);

    /// <summary>Damage taken, as a fraction of the maximum hit points, builds meter at the configuration's rate.</summary>
    public void buildMeterFromIncomingDamage(float damage, float simulationTime)
    {
        if (equippedActiveAbility?.abilityConfig.incomingDamageMeterConversionMultiplier is { } multiplier)
        {
            addMeter(damage / getMaxHp().safeDivisor() * multiplier, simulationTime);
        }
    }

    /// <summary>Stores the meter raised by the gain (capped at the cost) as of the time; nothing without a meter.</summary>
    void addMeter(float gain, float simulationTime)
    {
        if (equippedActiveAbility is not { } ability || ability.abilityConfig.abilityLimit.meterCost is not { } meterCost)
        {
            return;
        }

        var changed = activeAbilityState.copy();
        changed.meterAtLastEvent = MathF.Min(meterCost.getValueForLevel(ability.abilityLevel), getCurrentMeterForActiveAbility(simulationTime) + gain);
        changed.lastMeterEventSimulationTime = simulationTime;
        modifyUncontrolledState(uncontrolled => uncontrolled.activeAbilityState = changed);
    }

    // ----- Missiles needing guidance -----

    /// <summary>The vehicle's in-flight missiles with a target that still need its guidance; none without a shared simulation.</summary>
    public List<CombinedMissileState> getInFlightMissilesNeedingGuidance(bool ignoreLocalOnlyMissiles) =>
        sharedRealtimeSimulation is { } shared
            ? shared.filterInFlightMissilesForNeedingGuidance(shared.getInFlightMissilesWithTargetForFiringVehicleId(id), ignoreLocalOnlyMissiles)
            : new List<CombinedMissileState>();

    /// <summary>The target of the first missile the vehicle still guides, or none.</summary>
    public int? getFirstInFlightMissileGuidanceTargetId()
    {
        var missiles = getInFlightMissilesNeedingGuidance(false);
        return missiles.Count > 0 ? missiles[0].targetVehicleId : null;
    }
}
