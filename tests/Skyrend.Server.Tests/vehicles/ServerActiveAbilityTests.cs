/*
 * Drives a vehicle's active ability through triggerActiveAbility and deactivateActiveAbility and
 * checks the state left behind. The constructor first loads the content table into Lua and builds
 * the config context; withAbility then makes a vehicle that names an ability by its config id,
 * after registering a changed config under that id if one is asked for. The tests pass the time
 * into each call and read the result through abilityOf. Because a change puts a new state object
 * in place, a state read earlier keeps its old values, and an unchanged reference shows that
 * nothing was written.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The server's decisions on a vehicle's active ability: activation, costs, refusals and switching off.</summary>
public sealed class ServerActiveAbilityTests : SharedSimulationTestBase
{
    sealed class FailingAction : GameAction
    {
        public int runs;

        public override void executeAction(int level, GameActionContext context)
        {
            // Counted before the throw, so a run that fails still shows up in the count.
            runs++;
            throw new InvalidOperationException("broken action");
        }
    }

    readonly ConfigContext configs;

    public ServerActiveAbilityTests()
    {
        // MODS is assigned without local, which makes it a Lua global that the later chunk in
        // withAbility can still read.
        lua("""MODS = require("apps.skyrend.shared.SkyrendModsContent")""");
        configs = new ConfigContext((LuaTable)luaValue("CONTEXT")!, false);
    }

    /// <summary>
    /// Raised before use, so ids start at 1. The test framework makes a new instance of the class
    /// for each test, so the count starts over with each.
    /// </summary>
    int vehicleCount;

    /// <summary>A vehicle of the default server with the shipped ability, or the shield ability changed by the Lua fields, at level 1.</summary>
    ServerLocalVehicleState withAbility(string abilityConfigId, string? shieldChanges = null)
    {
        var server = defaultServerSimulation;
        if (shieldChanges != null)
        {
            // The Lua chunk copies the shield ability's fields into a new table, so the changes do
            // not reach MODS.shieldAbility. The copy is one level deep: a changed field such as
            // abilityLimit replaces that whole nested table instead of merging with it. In this
            // raw string only doubled braces insert C# values; single ones belong to Lua.
            var config = new ActiveAbilityConfig((LuaTable)luaValue($$"""
                (function()
                  local result = {}
                  for key, value in pairs(MODS.shieldAbility) do result[key] = value end
                  result._config_id = "{{abilityConfigId}}"
                  for key, value in pairs({ {{shieldChanges}} }) do result[key] = value end
                  return result
                end)()
                """)!, configs);
            // The vehicle below carries just the config id, so the changed config has to be in the
            // cache under that id to be found.
            server.skyrendSharedSimulation.configContext.cachedConfigsById[abilityConfigId] = config;
        }

        return serverVehicle(server, ++vehicleCount, ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = abilityConfigId, abilityLevel = 1 });
    }

    static ActiveAbilityState abilityOf(ServerLocalVehicleState vehicle) => vehicle.combinedVehicleState.activeAbilityState;

    [Fact]
    public void ATapAbilityActivatesStartsItsTimerAndIsThenRefusedOnCooldownUnlessTheCheckIsSkipped()
    {
        var vehicle = withAbility("ability-shield");
        setClock(defaultServerSimulation, 100f);
        vehicle.triggerActiveAbility(100f, 0f, 0, false);

        var state = abilityOf(vehicle);
        Assert.Equal((100f, 0, 1, false), (state.lastActivationTime, state.lastConfirmedActivationAttemptIndex, state.usesThisLife, state.controlActive));
        var timer = vehicle.uncontrolledState.gameConditionTimersByEventId["active-ability"];
        // Triggered at 100 with an effect of 6, the timer runs out at 106, which is why the next
        // step at 110 lies past the effect.
        Assert.Equal((100f, 6f), (timer.triggerTime, timer.effectDuration));
        // Its action granted a shield.
        Assert.True(vehicle.reliableState.shieldAtLastEvent > 0f);

        // Past the effect but inside the cooldown: only the attempt is acknowledged.
        setClock(defaultServerSimulation, 110f);
        Assert.Equal(AbilityUnavailableReason.Cooldown, vehicle.combinedVehicleState.getAbilityUnavailableReason(110f));
        var timers = vehicle.uncontrolledState.gameConditionTimersByEventId;
        vehicle.triggerActiveAbility(110f, 0f, 0, false);
        state = abilityOf(vehicle);
        Assert.Equal((100f, 1, 1), (state.lastActivationTime, state.lastConfirmedActivationAttemptIndex, state.usesThisLife));
        // The same map instance shows that the refused trigger did not rewrite the timers at all,
        // not merely that their values are equal.
        Assert.Same(timers, vehicle.uncontrolledState.gameConditionTimersByEventId);

        // A launch that carries the ability skips the check.
        vehicle.triggerActiveAbility(111f, 0f, 0, true);
        state = abilityOf(vehicle);
        // The attempt index goes 0, 1, 2 because the refused attempt counts, while the uses go 1,
        // 1, 2 because it does not.
        Assert.Equal((111f, 2, 2), (state.lastActivationTime, state.lastConfirmedActivationAttemptIndex, state.usesThisLife));
        Assert.Equal(111f, vehicle.uncontrolledState.gameConditionTimersByEventId["active-ability"].triggerTime);
    }

    [Fact]
    public void AToggleSpendsItsWholeMeterStaysOnAndIsSwitchedOffByTheNextTriggerWhateverItsLimits()
    {
        var vehicle = withAbility("ability-jamming-bubble");
        setClock(defaultServerSimulation, 50f);
        Assert.Equal(AbilityUnavailableReason.Meter, vehicle.combinedVehicleState.getAbilityUnavailableReason(50f));
        vehicle.triggerActiveAbility(50f, 0f, 0, false);
        // The refused first attempt is acknowledged as index 0, yet it uses up nothing.
        Assert.Equal((0, 0), (abilityOf(vehicle).lastConfirmedActivationAttemptIndex, abilityOf(vehicle).usesThisLife));

        vehicle.combinedVehicleState.modifyUncontrolledState(uncontrolled =>
        {
            // The ability state is changed on a copy, so that a state read earlier stays as it
            // was. The meter is set together with the time it was measured at, because the two
            // describe one reading: 100 at time 50.
            var full = uncontrolled.activeAbilityState.copy();
            (full.meterAtLastEvent, full.lastMeterEventSimulationTime) = (100f, 50f);
            uncontrolled.activeAbilityState = full;
        });
        var timers = vehicle.uncontrolledState.gameConditionTimersByEventId;
        vehicle.triggerActiveAbility(51f, 0f, 0, false);
        var on = abilityOf(vehicle);
        Assert.Equal((true, 0f, 51f, 1), (on.controlActive, on.meterAtLastEvent, on.lastMeterEventSimulationTime, on.usesThisLife));
        // Without an effect timer the condition timers stay as they were.
        Assert.Same(timers, vehicle.uncontrolledState.gameConditionTimersByEventId);

        vehicle.triggerActiveAbility(52f, 0f, 0, false);
        var off = abilityOf(vehicle);
        // The meter is at 0 here, so a new activation would be refused; switching off does not
        // ask. It also keeps the attempt index and the use count of the activation.
        Assert.Equal((false, 52f, on.lastConfirmedActivationAttemptIndex, 1), (off.controlActive, off.lastDeactivationTime, off.lastConfirmedActivationAttemptIndex,
            off.usesThisLife));

        // Deactivating what is not on changes nothing.
        vehicle.deactivateActiveAbility(53f);
        Assert.Same(off, abilityOf(vehicle));
    }

    [Fact]
    public void ASwitchedOnJammingBubbleActsInTheServersAreaPassForTheHolderAndItsMates()
    {
        var server = defaultServerSimulation;
        var holder = withAbility("ability-jamming-bubble");
        var mate = serverVehicle(server, ++vehicleCount, location: new System.Numerics.Vector3(100f, 0f, 0f));
        var enemy = serverVehicle(server, ++vehicleCount, teamIndex: 2, location: new System.Numerics.Vector3(-100f, 0f, 0f));
        // Sets the flag directly instead of triggering, so that neither meter nor cooldown has a
        // say and the area pass alone is tested.
        void switchTo(bool on) => holder.combinedVehicleState.modifyUncontrolledState(uncontrolled =>
        {
            var state = uncontrolled.activeAbilityState.copy();
            state.controlActive = on;
            uncontrolled.activeAbilityState = state;
        });

        setClock(server, 51f);
        switchTo(true);
        server.updateAreaEffects();
        // Mate and enemy stand at x = 100 and x = -100, mirrored about the origin, and differ in
        // team: the mate gets the holder's 0.6, the enemy 0.
        Assert.Equal((0.6f, 0.6f, 0f), (holder.appliedAreaJamming, mate.appliedAreaJamming, enemy.appliedAreaJamming));
        Assert.Equal([holder.id, mate.id], holder.uncontrolledState.aoeEffectedTargetIds);

        switchTo(false);
        server.updateAreaEffects();
        Assert.Equal((0f, 0f), (holder.appliedAreaJamming, mate.appliedAreaJamming));
        Assert.Empty(holder.uncontrolledState.aoeEffectedTargetIds);
    }

    [Fact]
    public void AFuelCostBeyondTheTankLeavesExactlyNoFuelAndAFailingActionNeverEscapes()
    {
        // The cost of 0.3 is chosen to exceed the 0.2 of fuel set below. A Hold ability stays on
        // after its trigger, which lets the test see that the activation survived.
        var vehicle = withAbility("fx-fuel-ability", "activationType = { name = 'Hold' }, effectTimer = false, "
                                                    + "abilityLimit = { fuelCost = { values = { 0.3 } }, cooldown = { values = { 1 } } }");
        var action = new FailingAction();
        var config = vehicle.combinedVehicleState.equippedActiveAbility!.abilityConfig;
        config.actions.Clear();
        config.actions.Add(action);
        // The same action is added twice, so a count of 1 at the end shows that the second entry
        // was not reached after the first one threw.
        config.actions.Add(action);
        vehicle.combinedVehicleState.modifyState(state => state.fuelPercent = 0.2f);
        Assert.Equal(AbilityUnavailableReason.FuelCost, vehicle.combinedVehicleState.getAbilityUnavailableReason(10f));

        // The last argument skips the check that would refuse for fuel. The cost is then taken
        // from what is there: 0.2 - 0.3 would be -0.1, and the tank stops at 0.
        vehicle.triggerActiveAbility(10f, 0f, 0, true);
        Assert.Equal(0f, vehicle.state.fuelPercent);
        // The failing action ended the run of actions; the activation itself stands.
        Assert.Equal(1, action.runs);
        Assert.True(abilityOf(vehicle).controlActive);
        vehicle.deactivateActiveAbility(11f);
        Assert.Equal((false, 11f), (abilityOf(vehicle).controlActive, abilityOf(vehicle).lastDeactivationTime));
    }

    [Fact]
    public void AVehicleWithoutAnAbilityIgnoresEveryRequest()
    {
        var vehicle = serverVehicle(defaultServerSimulation, 90);
        var state = abilityOf(vehicle);
        vehicle.triggerActiveAbility(5f, 0f, 0, false);
        vehicle.triggerActiveAbility(5f, 0f, 0, true);
        vehicle.deactivateActiveAbility(5f);
        vehicle.registerActivationAttempt(5f);
        // Even the attempt is not acknowledged without an ability, unlike a refused attempt on a
        // vehicle that has one: the state object is still the first one.
        Assert.Same(state, abilityOf(vehicle));
    }
}
