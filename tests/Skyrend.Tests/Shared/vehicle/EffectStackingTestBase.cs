/*
 * Provides controllable effects, conditions and configs for tests of how effects from mods and an
 * ability add up on a vehicle. A test calls useTestConfigs first, since it builds the simulation
 * that the config lookups, the clock and the spawning read. It then puts effects into the config
 * objects, spawns a vehicle that equips them, and moves the clock or ability state as needed. The
 * config objects belong to the simulation, not to a vehicle, so vehicles with the same mod share
 * its effects.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>An effect whose every stacked query answers one fixed value, and whose area effect is a jamming bubble when asked.</summary>
sealed class FixedEffect(float value, float? lockAngleOverride = null, Color? flareColor = null, float? jammingRadius = null) : GameEffect
{
    /// <summary>
    /// The level is ignored here and in the other queries, so an expected total depends on the
    /// values chosen by the test and not on mod levels.
    /// </summary>
    public override float getTurnRateBonusPercent(int level) => value;

    public override float getTurnRateFlatBonus(int level) => value;

    public override float getFuelRechargeMultiplier(int level) => value;

    public override float getLockSpeedBonus(int level, SensorType sensorType) => value;

    public override float getLockAngleBonus(int level, SensorType sensorType) => value;

    /// <summary>
    /// Answers for cannons alone, so a query for rockets must come out without a bonus. A value of
    /// 0.5 gives a range of 500 here and a percentage of 0.5 below.
    /// </summary>
    public override float getLeadReticleBonusRange(int level, bool cannon, bool rocket) => cannon ? value * 1000f : 0f;

    public override float getLeadReticleBonusPercentRange(int level, bool cannon, bool rocket) => cannon ? value : 0f;

    /// <summary>
    /// The cast drops the fraction: 2.7 counts as 2 targets and 0.5 as none.
    /// </summary>
    public override int getAdditionalLockTargetCount(int level) => (int)value;

    public override float? getLockAngleOverride(int level) => lockAngleOverride;

    public override Color? overrideFlareColor() => flareColor;

    /// <summary>
    /// Any radius that is not null makes a bubble, zero included. It carries the id of the asking
    /// vehicle, and the effect's fixed value as its last argument.
    /// </summary>
    public override AreaEffect? getAreaEffect(int vehicleId) => jammingRadius is { } radius ? new JammingAreaEffect(radius, vehicleId, value) : null;
}

/// <summary>A condition whose own test answers as it is set.</summary>
sealed class SwitchCondition(bool active) : GameCondition
{
    /// <summary>
    /// A writable field that starts from the constructor argument. The method below reads the
    /// field, so a test can switch the condition after the vehicle has been spawned.
    /// </summary>
    public bool active = active;

    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime) => active;
}

/// <summary>
/// Vehicles whose mods and ability are test configurations: three empty mods ("test-mod-1" to "-3") and an ability
/// ("test-ability") of the given activation type and limits, whose effect lists the tests fill.
/// </summary>
public abstract class EffectStackingTestBase : SharedSimulationTestBase
{
    /// <summary>
    /// Null until useTestConfigs has run; the helpers below that read it fail before then.
    /// </summary>
    private protected SkyrendSharedRealtimeSimulation shared = null!;

    /// <summary>
    /// The arguments are pasted into the script as text: the activation type inside a quoted name,
    /// the limit as a Lua expression, and the extras as further table fields. Empty extras leave a
    /// trailing comma, which Lua accepts.
    /// </summary>
    private protected void useTestConfigs(string activationType = "Tap", string abilityLimit = "{}", string abilityExtras = "")
    {
        // The shipped function is kept in a local before it is replaced; calling Mods.configs from
        // inside the replacement would recurse without end. CONTEXT is rebuilt last, so that it
        // includes the added configs.
        lua("""
            local Mods = require("apps.skyrend.shared.SkyrendModsContent")
            local shipped = Mods.configs
            Mods.configs = function()
              local result = shipped()
              for i = 1, 3 do
                result[#result + 1] = { _config_id = "test-mod-" .. i, hudIconActivePath = "a", hudIconInactivePath = "b", conditionalEffects = {},
                  eventResponseActions = {} }
              end
              result[#result + 1] = { _config_id = "test-ability", hudIconPath = "x", activationType = { name = "ACTIVATION" }, abilityLimit = LIMIT,
                meterCarryOverPercent = 0, cooldownCarryOverPercent = 0, actions = {}, activeEffects = {}, passiveEffects = {},
                additionalHudIndications = {}, EXTRAS }
              return result
            end
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            """.Replace("ACTIVATION", activationType, StringComparison.Ordinal).Replace("LIMIT", abilityLimit, StringComparison.Ordinal)
            .Replace("EXTRAS", abilityExtras, StringComparison.Ordinal));
        shared = simulation();
    }

    private protected ModConfig mod(int number) => shared.configContext.getConfig<ModConfig>("test-mod-" + number);

    private protected ActiveAbilityConfig ability => shared.configContext.getConfig<ActiveAbilityConfig>("test-ability");

    /// <summary>
    /// Writes the field by reflection on the looked-up config, which relies on later lookups
    /// returning the same object. Null removes the condition.
    /// </summary>
    private protected void setActiveCondition(GameCondition? condition) =>
        typeof(ActiveAbilityConfig).GetField(nameof(ActiveAbilityConfig.activeCondition))!.SetValue(ability, condition);

    private protected static GameConditionalEffect effect(GameEffect effect, bool active = true, bool isPrimary = false) =>
        new(new SwitchCondition(active), effect, isPrimary);

    /// <summary>
    /// A falcon with the test mods 1 to <paramref name="mods"/> at level 1 and, when asked, the test ability at level 1;
    /// its module mounts moved to the given positions on the airframe.
    /// </summary>
    private protected TestVehicle vehicle(int mods = 1, bool withAbility = false, int id = 1, int teamIndex = 1, Vector3 location = default,
        Func<EquippedModuleInfo, Vector3>? modulePositions = null)
    {
        // Range(1, 2) equips test-mod-1 and test-mod-2, and 0 equips none. Three test mods are
        // registered, so a larger count would name a config that does not exist.
        var spawned = spawn(shared, id, teamIndex: teamIndex, location: location,
            mods: Enumerable.Range(1, mods).Select(n => new EquippedModInfo { modConfigId = "test-mod-" + n, modLevel = 1 }).ToList(),
            ability: withAbility ? new EquippedActiveAbilityInfo { activeAbilityConfigId = "test-ability", abilityLevel = 1 } : null);
        if (modulePositions != null)
        {
            foreach (var locator in spawned.combined.locators.equippedModulesLocators)
            {
                locator.originalLocalPosition = modulePositions(locator.equippedModuleInfo);
            }
        }

        return spawned;
    }

    /// <summary>Sets the match clock the vehicles' queries read.</summary>
    private protected void setTime(float simulationTime) => shared.simulationStateContext.simulationTime = simulationTime;

    private protected static void setAbilityState(TestVehicle vehicle, Action<ActiveAbilityState> change) => setAbilityState(vehicle.combined, change);

    /// <summary>
    /// The ability state is nested in the uncontrolled state, so it is copied and changed first and
    /// then stored as a whole. Editing it inside the lambda could also alter the object that an
    /// earlier uncontrolled state refers to.
    /// </summary>
    protected static void setAbilityState(CombinedVehicleState combined, Action<ActiveAbilityState> change)
    {
        var state = combined.activeAbilityState.copy();
        change(state);
        combined.modifyUncontrolledState(u => u.activeAbilityState = state);
    }
}
