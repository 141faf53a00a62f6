/*
 * Reads mod and ability configurations from Lua and checks the values, defaults and error texts.
 * The constructor launches the app and then defines the Lua globals CONTEXT, MODS and COPY, which
 * the expressions in the tests use. Shipped configurations are fetched by id through the
 * ConfigContext that wraps CONTEXT. Altered ones are made by COPY from a shipped table, turned
 * into a LuaTable by table, and passed straight to the configuration's constructor. The last tests
 * cover a mod's server state and the float values of events.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The mod and ability configurations as read from Lua: the shipped ones, level lists, defaults and reading errors.</summary>
public sealed class ModAndAbilityConfigTests : SkyrendLuaTestBase
{
    readonly ConfigContext configs;

    public ModAndAbilityConfigTests()
    {
        launchShippedApp();
        // COPY leaves its source untouched but copies only the top level, so a nested table given
        // in changes replaces the whole old one. REMOVE exists because a key set to nil in a Lua
        // literal is simply absent, and pairs would never see it. It takes one key per call and is
        // itself deleted from the result.
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            MODS = require("apps.skyrend.shared.SkyrendModsContent")
            function COPY(source, changes)
              local result = {}
              for key, value in pairs(source) do result[key] = value end
              for key, value in pairs(changes) do result[key] = value end
              if changes.REMOVE then result[changes.REMOVE] = nil; result.REMOVE = nil end
              return result
            end
            """);
        configs = new ConfigContext((LuaTable)luaValue("CONTEXT")!, false);
    }

    /// <summary>
    /// Evaluates a Lua expression that may use the constructor's globals; a value of another type,
    /// such as a number, fails at the cast.
    /// </summary>
    static LuaTable table(string expression) => (LuaTable)luaValue(expression)!;

    /// <summary>
    /// Levels count from 1. With three values, level 3 gives the third, 30, and level 7 gives it
    /// again; an empty list gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("{ 10, 20, 30 }", 1, 10f)]
    [InlineData("{ 10, 20, 30 }", 3, 30f)]
    [InlineData("{ 10, 20, 30 }", 7, 30f)]
    [InlineData("{}", 1, 0f)]
    [InlineData("{}", 5, 0f)]
    public void ALevelPastTheListKeepsItsLastValue(string values, int level, float expected) =>
        Assert.Equal(expected, new DoubleLevelValueContainer(table("{ values = " + values + " }")).getValueForLevel(level));

    /// <summary>
    /// Only the upper end is clamped, so level 0 throws and callers must pass 1 or more.
    /// </summary>
    [Fact]
    public void ALevelBelowOneIsOutsideTheList() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new DoubleLevelValueContainer([10f]).getValueForLevel(0));

    /// <summary>
    /// The compiler fills in this source file's path. Five steps up from its folder pass rules,
    /// Shared, Skyrend.Tests and tests and reach the root that holds content, so moving the file to
    /// another depth breaks the path. The tests also need the source tree in place where they run.
    /// </summary>
    static string contentFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "..", "..", "..", "content"));

    // The bottom tray shows each equipped mod's icons and the ability button and tray the ability's: a path with no
    // picture behind it draws the missing-picture checker in the match.
    [Fact]
    public void EveryShippedModAndAbilityIconIsAPictureOfTheContent()
    {
        // A configuration need not have all three keys, so missing ones are skipped and only real
        // paths are collected.
        lua("""
            PATHS = {}
            for _, config in ipairs(MODS.configs()) do
              for _, key in ipairs({ "hudIconActivePath", "hudIconInactivePath", "hudIconPath" }) do
                if config[key] ~= nil then PATHS[#PATHS + 1] = config[key] end
              end
            end
            """);
        var paths = table("PATHS").Values.Cast<string>().ToList();
        // A known path must be in the list, because the check below would pass on an empty one
        // without testing anything.
        Assert.Contains("hud/mods/terrain-thrust-active.png", paths);
        Assert.DoesNotContain(paths, path => !File.Exists(Path.Combine(contentFolder(), path)));
    }

    [Fact]
    public void TheShippedModsHoldTheirEffectsAndResponses()
    {
        var turnRate = configs.getConfig<ModConfig>("mod-turn-rate");
        // Assert.Single checks that there is exactly one effect and returns it for the checks that
        // follow.
        var effect = Assert.Single(turnRate.conditionalEffects);
        Assert.IsType<AlwaysOnCondition>(effect.condition);
        Assert.IsType<TurnRateBoostByPercent>(effect.effect);
        Assert.True(effect.isPrimary);
        Assert.Empty(turnRate.eventResponseActions);
        Assert.Equal("hud/mods/turn-rate-active.png", turnRate.hudIconActivePath);

        // The mirror image of the mod above: no lasting effects, just one action that answers a
        // kill event.
        var killShield = configs.getConfig<ModConfig>("mod-kill-shield");
        Assert.Empty(killShield.conditionalEffects);
        var response = Assert.Single(killShield.eventResponseActions);
        Assert.Equal(typeof(OnKillEvent), response.gameEventFilter.getEventType());
        var grant = Assert.IsType<GrantShieldAction>(response.action);
        Assert.Equal((150f, 300f), (grant.shieldAmountPerEventContainer.getValueForLevel(2), grant.maxShieldContainer.getValueForLevel(9)));
    }

    [Fact]
    public void TheShippedShieldAbilityIsATapWithAnEffectTimerAndACooldown()
    {
        var ability = configs.getConfig<ActiveAbilityConfig>("ability-shield");
        Assert.Equal(ActiveAbilityActivationType.Tap, ability.activationType);
        Assert.IsType<GrantShieldAction>(Assert.Single(ability.actions));
        Assert.Equal(25f, ability.abilityLimit.cooldown!.getValueForLevel(2));
        // A limit that the Lua table leaves out reads as null, not as 0 or false, and null is what
        // marks it as not in force.
        Assert.Null(ability.abilityLimit.meterCost);
        Assert.Null(ability.abilityLimit.needsFlareReload);
        Assert.Null(ability.activeCondition);
        Assert.Null(ability.triggerCondition);
        Assert.Null(ability.incomingDamageMeterConversionMultiplier);
        Assert.Equal(("sounds/abilities/shield-on.wav", null), (ability.abilityActivationSound, ability.abilityReadySound));
        // Takes the other route to a configuration: the equipped ability finds it by id in the
        // context and picks the timer for its own level, 2.
        Assert.Equal(8f, new VehicleEquippedActiveAbility(new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 2 }, configs).getAbilityEffectTimer());
    }

    [Fact]
    public void AnAbilityWithoutAnActivationTypeIsATap() =>
        Assert.Equal(ActiveAbilityActivationType.Tap,
            new ActiveAbilityConfig(table("COPY(MODS.shieldAbility, { REMOVE = 'activationType' })"), configs).activationType);

    [Fact]
    public void AnAbilityReadsItsOptionalPartsWhenPresent()
    {
        // The abilityLimit given here replaces the shipped table completely, so the shipped
        // cooldown is gone along with it. The effect timer is removed to go with the Hold type.
        var ability = new ActiveAbilityConfig(table("""
            COPY(MODS.shieldAbility, {
              activationType = { name = "Hold" },
              REMOVE = "effectTimer",
              abilityLimit = { needsFlareReload = false, hasCannonHeat = true, usesPerLife = 2, maxHpPercent = 0.5 },
              activeCondition = require("apps.skyrend.shared.rules.GameConditionAlwaysOn").create(),
              specialModuleActivation = { moduleConfigIndex = 2, additionalLaunchesAllowed = 1, followFire = true },
              incomingDamageMeterConversionMultiplier = 0.8,
              additionalHudIndications = { "shield", 3 },
              showAlternateTargetRingHud = true,
            })
            """), configs);
        Assert.Equal(ActiveAbilityActivationType.Hold, ability.activationType);
        Assert.Null(ability.effectTimer);
        // An ability without a timer must answer null here and not 0, which would read as an
        // effect that ends at once.
        Assert.Null(new VehicleEquippedActiveAbility(ability, 1).getAbilityEffectTimer());
        // A present flag switches its limit on whatever its value.
        Assert.Equal((false, true), (ability.abilityLimit.needsFlareReload, ability.abilityLimit.hasCannonHeat));
        Assert.Equal((2, 0.5f), (ability.abilityLimit.usesPerLife, ability.abilityLimit.maxHpPercent));
        Assert.IsType<AlwaysOnCondition>(ability.activeCondition);
        // The Lua table has no drop key, so false is the default being checked, while followFire
        // is read from the table.
        Assert.Equal((2, 1, false, true), (ability.specialModuleActivation!.moduleConfigIndex, ability.specialModuleActivation.additionalLaunchesAllowed,
            ability.specialModuleActivation.drop, ability.specialModuleActivation.followFire));
        Assert.Equal(0.8f, ability.incomingDamageMeterConversionMultiplier);
        // The list mixes text and a number on purpose: the 3 must arrive as the text "3".
        Assert.Equal(new[] { "shield", "3" }, ability.additionalHudIndications);
        Assert.True(ability.showAlternateTargetRingHud);
    }

    /// <summary>
    /// Each expression spoils a single thing, and the text must name the key at fault. An optional
    /// table becomes strict once present: specialModuleActivation may be left out, but with only
    /// moduleConfigIndex it fails for additionalLaunchesAllowed. In the row with an empty effect
    /// table the missing condition is what gets reported.
    /// </summary>
    public static TheoryData<string, string> missingKeys => new()
    {
        { "COPY(MODS.turnRateMod, { REMOVE = 'hudIconActivePath' })", "getString got null for key: hudIconActivePath" },
        { "COPY(MODS.turnRateMod, { REMOVE = 'eventResponseActions' })", "getTable: value for key was not a table: eventResponseActions, LUA_TNIL" },
        { "COPY(MODS.turnRateMod, { conditionalEffects = { { effect = {} } } })", "getTable: value for key was not a table: condition, LUA_TNIL" },
        { "COPY(MODS.shieldAbility, { REMOVE = 'meterCarryOverPercent' })", "getFloat got null for key: meterCarryOverPercent" },
        { "COPY(MODS.shieldAbility, { REMOVE = 'hudIconPath' })", "getString got null for key: hudIconPath" },
        { "COPY(MODS.shieldAbility, { REMOVE = 'abilityLimit' })", "getTable: value for key was not a table: abilityLimit, LUA_TNIL" },
        { "COPY(MODS.shieldAbility, { specialModuleActivation = { moduleConfigIndex = 1 } })", "getInt got null for key: additionalLaunchesAllowed" },
        { "COPY(MODS.shieldAbility, { activationType = { name = 'Press' } })", "Unknown name for enumeration ActiveAbilityActivationType: Press" },
    };

    [Theory]
    [MemberData(nameof(missingKeys))]
    public void AFaultyConfigurationFailsWithTheAccessorsText(string expression, string message)
    {
        // Evaluated outside the delegate, so that a mistake in the Lua expression is not mistaken
        // for the reading error under test.
        var lua = table(expression);
        // The class is chosen by the text of the expression: it must contain "MODS.turnRateMod" to
        // be read as a mod, and anything else is read as an ability.
        Action build = expression.Contains("MODS.turnRateMod", StringComparison.Ordinal)
            ? () => _ = new ModConfig(lua, configs)
            : () => _ = new ActiveAbilityConfig(lua, configs);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(build).Message);
    }

    [Fact]
    public void AModStateHoldsOnlyTheServersAnswers()
    {
        // Neither an always-on condition nor any other here has a server test, so the state has no entries.
        var mod = new VehicleEquippedMod(new EquippedModInfo { modConfigId = "mod-turn-rate", modLevel = 2 }, 1, configs);
        Assert.Equal((2, 1), (mod.modLevel, mod.index));
        // The vehicle can be null because the mod's only condition is the always-on one, which
        // gives no server answer. An unanswered condition leaves no entry, so an empty map does
        // not mean that the effect is off.
        Assert.Empty(mod.serverUpdateModState(new SkyrendNativeServerRealtimeSimulation(), null!).conditionActiveByIndex);
    }

    [Fact]
    public void EventsAnswerOnlyTheFloatKeysTheyHave()
    {
        Assert.Equal(37.5f, new OnKillEvent { targetHpAtLastHit = 37.5f }.getFloatForKey("targetHpAtLastHit"));
        // A key that the event lacks throws instead of giving 0, and the text names both the event
        // class and the key. OnFlareEvent refuses even the key that OnKillEvent accepts, so the
        // keys belong to the event and are not common to both.
        Assert.Equal("Event OnKillEvent does not have a float value for key damage",
            Assert.Throws<InvalidOperationException>(() => new OnKillEvent().getFloatForKey("damage")).Message);
        Assert.Equal("Event OnFlareEvent does not have a float value for key targetHpAtLastHit",
            Assert.Throws<InvalidOperationException>(() => new OnFlareEvent().getFloatForKey("targetHpAtLastHit")).Message);
    }
}
