/*
 * Exercises the state record of an active ability: its starting values, copying, activation and
 * deactivation, and the server's update. Conditions with fixed answers are put into a
 * configuration derived from the shipped shield ability, and a vehicle is equipped with it and
 * given the state under test. The update leaves the state it is called on unchanged and returns
 * either null, when nothing differs, or a new state. Nothing installs that new state by itself, so
 * a test that wants a second step must store it in the vehicle first.
 */
using Platform;
using NLua;

namespace Skyrend.Tests;

/// <summary>The ability state's record operations and the server's update of it from the ability's conditions.</summary>
public sealed class ActiveAbilityStateTests : SharedSimulationTestBase
{
    /// <summary>A condition with a fixed server answer (none for a stateless one) and a fixed stateless answer.</summary>
    sealed class FixedCondition(bool? serverAnswer, bool statelessAnswer = false) : GameCondition
    {
        /// <summary>
        /// Writable so that a test can change the answer after the configuration was built, as the
        /// configuration holds this same object. The initializer reads the constructor parameter,
        /// while the method below reads the field of the same name.
        /// </summary>
        public bool? serverAnswer = serverAnswer;

        /// <summary>
        /// Ignores the simulation and the vehicle, so a test decides the outcome alone; null plays
        /// a condition without a server test.
        /// </summary>
        public override bool? serverIsConditionActive(GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState) =>
            serverAnswer;

        public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime) => statelessAnswer;
    }

    readonly ConfigContext configs;

    public ActiveAbilityStateTests()
    {
        // holdAbility evaluates its Lua against this global, so MODS has to be set before the
        // first configuration is made.
        lua("""
            MODS = require("apps.skyrend.shared.SkyrendModsContent")
            """);
        // CONTEXT is read but not set here, so it must already exist when the base constructor has
        // finished.
        configs = new ConfigContext((LuaTable)luaValue("CONTEXT")!, false);
    }

    // The shipped ability made a Hold without effect timer, its conditions replaced by the test's own (the
    // configuration reads conditions only through the Lua factory).
    ActiveAbilityConfig holdAbility(GameCondition? activeCondition, GameCondition? triggerCondition, GameCondition[] activeEffectConditions,
        GameCondition[] passiveEffectConditions)
    {
        // The Lua function copies the shipped table key by key before changing it, because
        // MODS.shieldAbility is shared and an edit in place would reach later configurations. The
        // copy is shallow: nested tables are still the shipped ones.
        var config = new ActiveAbilityConfig((LuaTable)luaValue("""
            (function()
              local result = {}
              for key, value in pairs(MODS.shieldAbility) do result[key] = value end
              result.activationType = { name = "Hold" }
              result.effectTimer = nil
              return result
            end)()
            """)!, configs);
        // Reflection stores the test's conditions in the finished configuration. GetField finds
        // fields only, so turning either member into a property would make it return null and fail
        // here.
        typeof(ActiveAbilityConfig).GetField(nameof(ActiveAbilityConfig.activeCondition))!.SetValue(config, activeCondition);
        typeof(ActiveAbilityConfig).GetField(nameof(ActiveAbilityConfig.triggerCondition))!.SetValue(config, triggerCondition);
        // Appends to what the configuration has read. The tests that count effects from index 0
        // therefore rely on the shipped shield ability bringing no active or passive effects of
        // its own. The effect itself is a filler, since only the conditions matter.
        config.activeEffects.AddRange(activeEffectConditions.Select(condition => new GameConditionalEffect(condition, new DisableFlareEffect(), false)));
        config.passiveEffects.AddRange(passiveEffectConditions.Select(condition => new GameConditionalEffect(condition, new DisableFlareEffect(), false)));
        return config;
    }

    /// <summary>
    /// Counts up to give each vehicle of a test its own id, so that holding can be called twice
    /// against the same simulation.
    /// </summary>
    int vehiclesHolding;

    // A new vehicle equipped with the ability at level 1 (its configuration put in the match's cache under its id), holding the state.
    (SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState vehicle) holding(ActiveAbilityConfig config, ActiveAbilityState state, float now)
    {
        var host = defaultServerSimulation;
        // The time must be set before the update runs, because a deactivation is stamped with it.
        setClock(host, now);
        // The vehicle carries only a configuration id, so the test's version is placed in the
        // cache under that id. A second call with another configuration of the same id replaces
        // the first.
        host.skyrendSharedSimulation.configContext.cachedConfigsById[config.configId] = config;
        var vehicle = serverVehicle(host, ++vehiclesHolding, ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = config.configId, abilityLevel = 1 });
        // Guards the set-up: if the lookup had read the shipped configuration instead, the tests
        // would run on the wrong conditions.
        Assert.Same(config, vehicle.combinedVehicleState.equippedActiveAbility!.abilityConfig);
        vehicle.combinedVehicleState.uncontrolledState.activeAbilityState = state;
        return (host, vehicle);
    }

    [Fact]
    public void ANewStateIsLongPastAnyCooldownAndACopyOwnsItsMaps()
    {
        var state = new ActiveAbilityState();
        // The -9999 times make any normal cooldown look elapsed: at time 0 a 25 second one already
        // has 9999 seconds behind it. The attempt index starts at -1 so that the first activation
        // gets index 0.
        Assert.Equal((-9999f, -1, -9999f, 0, false), (state.lastActivationTime, state.lastConfirmedActivationAttemptIndex, state.lastDeactivationTime,
            state.usesThisLife, state.controlActive));
        Assert.Equal((0f, 0f), (state.meterAtLastEvent, state.lastMeterEventSimulationTime));
        Assert.Empty(state.conditionActiveByIndex);
        // Null means no answer has been recorded yet, which is distinct from a recorded false.
        Assert.Null(state.serverIsActiveConditionMet);

        state.conditionActiveByIndex[0] = true;
        state.serverIsTriggerConditionMet = false;
        // Plain values are carried over, but both maps must be new ones; the writes to the copy
        // below would otherwise show up in the original.
        var copy = state.copy();
        copy.conditionActiveByIndex[1] = false;
        copy.passiveConditionActiveByIndex[0] = true;
        Assert.Equal([0], state.conditionActiveByIndex.Keys);
        Assert.Empty(state.passiveConditionActiveByIndex);
        Assert.Equal((true, false), (copy.conditionActiveByIndex[0], copy.serverIsTriggerConditionMet));
    }

    [Fact]
    public void ActivatingCountsAUseAndAnAttemptAndDeactivatingSwitchesOff()
    {
        // Two activations take the attempt index from -1 to 1 and the uses from 0 to 2, while the
        // second time overwrites the first.
        var state = new ActiveAbilityState { controlActive = true };
        state.activateAbility(12f);
        state.activateAbility(15f);
        Assert.Equal((15f, 1, 2, true), (state.lastActivationTime, state.lastConfirmedActivationAttemptIndex, state.usesThisLife, state.controlActive));
        // Only the switch and the deactivation time change; the activation time stays at 15.
        state.deactivateAbility(18f);
        Assert.Equal((false, 18f, 15f), (state.controlActive, state.lastDeactivationTime, state.lastActivationTime));
    }

    /// <summary>
    /// Without an awaited attempt the client may go ahead at once. Otherwise the confirmed index
    /// must have reached the awaited one: 2 is too early for 3, while 3 and 4 will do.
    /// </summary>
    [Theory]
    [InlineData(null, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    public void AClientWaitsUntilTheServerHasHandledItsAttempt(int? awaited, int confirmed, bool expected) =>
        Assert.Equal(expected, new ActiveAbilityState { lastConfirmedActivationAttemptIndex = confirmed }.shouldTriggerActivationAttempt(awaited));

    [Fact]
    public void AHeldAbilityWhoseConditionFailsIsSwitchedOffByTheNextUpdate()
    {
        var activeCondition = new FixedCondition(true);
        var config = holdAbility(activeCondition, null, [], []);
        // The stored answer already equals the condition's, so the first update finds no
        // difference and returns null.
        var state = new ActiveAbilityState { controlActive = true, serverIsActiveConditionMet = true };
        var (server, vehicle) = holding(config, state, 20f);
        Assert.Null(state.serverUpdateAbilityState(server, vehicle));

        // The failed answer is recorded while the effect still counts as active by the state in force...
        activeCondition.serverAnswer = false;
        var recorded = state.serverUpdateAbilityState(server, vehicle)!;
        Assert.Equal((true, false, -9999f), (recorded.controlActive, recorded.serverIsActiveConditionMet, recorded.lastDeactivationTime));
        // The new answer is in the returned state only; the one the update was called on still
        // says true.
        Assert.True(state.serverIsActiveConditionMet);

        // ...and the update after it switches the ability off, at its own time.
        vehicle.combinedVehicleState.uncontrolledState.activeAbilityState = recorded;
        // The clock moves on between the two updates, which shows that the deactivation is stamped
        // with the second one's time, 20.1, and not with 20, when the condition failed.
        server.simulationTime = 20.1f;
        var switchedOff = recorded.serverUpdateAbilityState(server, vehicle)!;
        Assert.Equal((false, 20.1f, false), (switchedOff.controlActive, switchedOff.lastDeactivationTime, switchedOff.serverIsActiveConditionMet));
    }

    [Fact]
    public void AnActiveConditionWithoutAServerAnswerIsJudgedStatelessly()
    {
        // The effect's condition has no server answer either, so it adds no map entry, and the
        // null result below proves that nothing at all changed.
        var config = holdAbility(new FixedCondition(null, statelessAnswer: true), null, [new FixedCondition(null)], []);
        var state = new ActiveAbilityState { controlActive = true };
        var (server, vehicle) = holding(config, state, 5f);
        Assert.Null(state.serverUpdateAbilityState(server, vehicle));

        var failing = holdAbility(new FixedCondition(null, statelessAnswer: false), null, [], []);
        (server, vehicle) = holding(failing, state, 5f);
        // A stateless failure switches off within the same update, unlike a server answer, which
        // is recorded first. The recorded answer stays null because the server never gave one.
        var switchedOff = state.serverUpdateAbilityState(server, vehicle)!;
        Assert.Equal((false, 5f, null), (switchedOff.controlActive, switchedOff.lastDeactivationTime, switchedOff.serverIsActiveConditionMet));
    }

    [Fact]
    public void TheServersAnswersAreRecordedByEffectIndexInNewMaps()
    {
        // The trigger answer matches the stored false, so the update is caused by the effect maps
        // alone. Active answers true, none, false become entries 0 and 2; passive answers none,
        // true become entry 1.
        var config = holdAbility(null, new FixedCondition(false),
            [new FixedCondition(true), new FixedCondition(null), new FixedCondition(false)], [new FixedCondition(null), new FixedCondition(true)]);
        var state = new ActiveAbilityState { controlActive = true, serverIsTriggerConditionMet = false };
        // A leftover entry for an effect whose condition now has no answer. It must vanish, which
        // shows that the map is rebuilt and not merged into the old one.
        state.conditionActiveByIndex[1] = true;
        var (server, vehicle) = holding(config, state, 7f);

        var next = state.serverUpdateAbilityState(server, vehicle)!;
        Assert.Equal(new Dictionary<int, bool> { [0] = true, [2] = false }, next.conditionActiveByIndex);
        Assert.Equal(new Dictionary<int, bool> { [1] = true }, next.passiveConditionActiveByIndex);
        Assert.Equal((true, false), (next.controlActive, next.serverIsTriggerConditionMet));
        Assert.Equal([1], state.conditionActiveByIndex.Keys);
    }

    /// <summary>
    /// Stored answer, new answer, and whether they differ. Null counts as a value of its own, so
    /// going from false to null is a change just like going from true to false.
    /// </summary>
    public static TheoryData<bool?, bool?, bool> triggerAnswers => new()
    {
        { null, null, false },
        { true, true, false },
        { null, true, true },
        { false, null, true },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(triggerAnswers))]
    public void OnlyAChangedTriggerAnswerIsAnUpdate(bool? stored, bool? answer, bool changed)
    {
        // With no active condition and no effects, the trigger answer is the only thing left that
        // can differ.
        var config = holdAbility(null, new FixedCondition(answer), [], []);
        var state = new ActiveAbilityState { controlActive = true, serverIsTriggerConditionMet = stored };
        var (server, vehicle) = holding(config, state, 3f);
        var next = state.serverUpdateAbilityState(server, vehicle);
        Assert.Equal(changed, next != null);
        if (next != null)
        {
            // In the row from false to null this demands that the old answer is cleared, not kept.
            Assert.Equal(answer, next.serverIsTriggerConditionMet);
        }
    }
}
