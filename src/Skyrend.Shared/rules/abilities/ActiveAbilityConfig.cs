using NLua;
using Platform;

namespace Skyrend;

/// <summary>How an active ability is used: one press, on and off, or held.</summary>
public enum ActiveAbilityActivationType
{
    Tap = 0,
    Toggle = 1,
    Hold = 2,
}

/// <summary>
/// An active ability: how it is triggered and limited, what it does at once, what it grants while active and at all
/// times, and how the HUD presents it.
/// </summary>
public sealed class ActiveAbilityConfig : Config
{
    public readonly string hudIconPath;
    public readonly ActiveAbilityActivationType activationType;
    public readonly AbilityLimit abilityLimit;

    /// <summary>Damage taken builds meter at this rate relative to maximum hit points; none builds no meter.</summary>
    public readonly float? incomingDamageMeterConversionMultiplier;
    public readonly float meterCarryOverPercent;
    public readonly float cooldownCarryOverPercent;
    public readonly GameCondition? triggerCondition;

    /// <summary>Run once, in order, each time the ability is triggered.</summary>
    public readonly List<GameAction> actions;

    /// <summary>Seconds per level during which the ability's effect is active after a trigger.</summary>
    public readonly DoubleLevelValueContainer? effectTimer;
    public readonly GameCondition? activeCondition;
    public readonly List<GameConditionalEffect> activeEffects;
    public readonly List<GameConditionalEffect> passiveEffects;
    public readonly SpecialModuleActivation? specialModuleActivation;
    public readonly string? abilityReadySound;
    public readonly string? abilityActivationSound;
    public readonly string? abilityActiveLoopingSound;
    public readonly string? abilityEndedSound;
    public readonly string? abilityActivationMessage;
    public readonly List<string> additionalHudIndications;
    public readonly bool showAlternateTargetRingHud;

    public ActiveAbilityConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        using (var limit = lua.getTable("abilityLimit"))
        {
            abilityLimit = AbilityLimit.createFromLuaTable(limit);
        }

        using (var luaActions = lua.getTable("actions"))
        {
            actions = luaActions.luaArrayMap(value => LuaRuleClass.fromArrayEntry(value, "actions", GameAction.createFromLuaTable));
        }

        effectTimer = DoubleLevelValueContainer.fromKeyOrNull(lua, "effectTimer");
        incomingDamageMeterConversionMultiplier = lua.getFloatOrNull("incomingDamageMeterConversionMultiplier");
        meterCarryOverPercent = lua.getFloat("meterCarryOverPercent");
        cooldownCarryOverPercent = lua.getFloat("cooldownCarryOverPercent");
        activeEffects = GameConditionalEffect.listFromKey(lua, "activeEffects");
        passiveEffects = GameConditionalEffect.listFromKey(lua, "passiveEffects");
        activationType = lua.getEnumNameOrNull("activationType") is not null
            ? lua.getEnumTyped<ActiveAbilityActivationType>("activationType")
            : ActiveAbilityActivationType.Tap;
        activeCondition = lua.getClassInstanceOrNull("activeCondition", conditionFrom);
        triggerCondition = lua.getClassInstanceOrNull("triggerCondition", conditionFrom);
        specialModuleActivation = lua.getClassInstanceOrNull("specialModuleActivation", table =>
        {
            using (table)
            {
                return new SpecialModuleActivation(table);
            }
        });
        hudIconPath = lua.getString("hudIconPath");
        showAlternateTargetRingHud = lua.getBool("showAlternateTargetRingHud");
        abilityReadySound = lua.getStringOrNull("abilityReadySound");
        abilityActivationSound = lua.getStringOrNull("abilityActivationSound");
        abilityActiveLoopingSound = lua.getStringOrNull("abilityActiveLoopingSound");
        abilityEndedSound = lua.getStringOrNull("abilityEndedSound");
        abilityActivationMessage = lua.getStringOrNull("abilityActivationMessage");
        using var indications = lua.getTable("additionalHudIndications");
        additionalHudIndications = indications.luaArrayMap(LuaExtensions.toText);
    }

    static GameCondition conditionFrom(LuaTable table)
    {
        using (table)
        {
            return GameCondition.createFromLuaTable(table);
        }
    }
}

/// <summary>What limits an ability's use; each limit is in force only when its key is present.</summary>
public sealed class AbilityLimit
{
    /// <summary>Seconds per level from the last activation.</summary>
    public readonly DoubleLevelValueContainer? cooldown;

    /// <summary>When set, the cooldown grows with the time the ability was last active, by this factor.</summary>
    public readonly float? cooldownActiveTimeMultiplier;

    /// <summary>Caps the active-time cooldown at the active time plus this many seconds.</summary>
    public readonly float? maxActiveTimeBasedCooldown;
    public readonly DoubleLevelValueContainer? meterCost;

    /// <summary>A fraction of a tank per level, needed and taken on triggering.</summary>
    public readonly DoubleLevelValueContainer? fuelCost;
    public readonly float? maxHpPercent;
    public readonly float? maxFuelPercent;
    public readonly int? usesPerLife;

    /// <summary>Present whatever its value when the key is: the key switches the flare-load limit on.</summary>
    public readonly bool? needsFlareReload;

    /// <summary>Present whatever its value when the key is: the key switches the cannon-heat limit on.</summary>
    public readonly bool? hasCannonHeat;

    AbilityLimit(LuaTable lua)
    {
        cooldown = DoubleLevelValueContainer.fromKeyOrNull(lua, "cooldown");
        cooldownActiveTimeMultiplier = lua.getFloatOrNull("cooldownActiveTimeMultiplier");
        maxActiveTimeBasedCooldown = lua.getFloatOrNull("maxActiveTimeBasedCooldown");
        meterCost = DoubleLevelValueContainer.fromKeyOrNull(lua, "meterCost");
        fuelCost = DoubleLevelValueContainer.fromKeyOrNull(lua, "fuelCost");
        maxHpPercent = lua.getFloatOrNull("maxHpPercent");
        maxFuelPercent = lua.getFloatOrNull("maxFuelPercent");
        usesPerLife = lua.getIntOrNull("usesPerLife");
        needsFlareReload = lua.getBoolOrNull("needsFlareReload");
        hasCannonHeat = lua.getBoolOrNull("hasCannonHeat");
    }

    public static AbilityLimit createFromLuaTable(LuaTable lua) => new(lua);
}

/// <summary>An ability that fires a module of the vehicle: which one, how many extra launches, and the launch options.</summary>
public sealed class SpecialModuleActivation
{
    /// <summary>The ordered module configuration index to launch.</summary>
    public readonly int moduleConfigIndex;
    public readonly int additionalLaunchesAllowed;
    public readonly bool drop;
    public readonly bool followFire;

    public SpecialModuleActivation(LuaTable lua)
    {
        moduleConfigIndex = lua.getInt("moduleConfigIndex");
        additionalLaunchesAllowed = lua.getInt("additionalLaunchesAllowed");
        drop = lua.getBool("drop");
        followFire = lua.getBool("followFire");
    }
}
