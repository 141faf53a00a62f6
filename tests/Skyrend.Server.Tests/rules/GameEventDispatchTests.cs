/*
 * Raises game events on server vehicle records and reads what the equipped mods did from the
 * traces they leave: fuel burnt or timers started. A test builds its server from the Lua fixtures
 * through fixtureServer, equips vehicles through mods, then calls handleEvent, or defeats a
 * missile so that the event arrives indirectly. The fuel amounts differ between the fixtures, so
 * the fuel left tells which responses ran. The last two tests follow a terrain condition's answer
 * instead, first straight from a mod's state and then through vehicle.update into the published
 * map.
 */
using Engine;

namespace Skyrend.Tests;

/// <summary>Events raised on the server's vehicle records reaching their mods' responses, and the server's answers for mod conditions.</summary>
public sealed class GameEventDispatchTests : SharedSimulationTestBase
{
    // Fixture mods: "flare-timers" answers every flare twice (timer "first" then timer "burst" of 2 s, then "burst"
    // again of 5 s, so the order shows); "on-kill" answers kills only; "terrain" has a terrain-gated effect.
    const string fixtureMods = """
        local object = RULE
        local function timer(eventId, seconds)
          return object("TriggerEffectTimerAction", { eventId = eventId, duration = { values = { seconds, seconds * 10 } } })
        end
        local mod = MOD
        mod("mod-flare-timers", {
          { event = object("OnFlareEvent"), action = timer("first", 1) },
          { event = object("OnFlareEvent"), action = timer("burst", 2) },
          { event = object("OnKillEvent"), action = object("ConsumeFuelAction", { fuelAmount = 0.5 }) },
        })
        mod("mod-flare-burst-again", { { event = object("OnFlareEvent"), action = timer("burst", 5) } })
        mod("mod-on-kill", { { event = object("OnKillEvent"), action = object("ConsumeFuelAction", { fuelAmount = 0.25 }) } })
        mod("mod-on-defeat", { { event = object("OnMissileDefeatedEvent"), action = object("ConsumeFuelAction", { fuelAmount = 0.1 }) } })
        mod("mod-terrain", {}, {
          { condition = object("TerrainProximityCondition", { proximityCheckDistance = 50 }), effect = object("TurnRateBoostByPercent",
            { bonusPercent = { values = { 0.1 } } }), isPrimary = true },
          { condition = object("GameConditionAlwaysOn"), effect = object("TurnRateBoostByPercent", { bonusPercent = { values = { 0.1 } } }) },
        })
        """;

    /// <summary>
    /// Level 1 selects the first number of a fixture's values list: the timer written as { 5, 50 }
    /// runs for 5 s.
    /// </summary>
    static List<EquippedModInfo> mods(params string[] ids) => ids.Select(id => new EquippedModInfo { modConfigId = id, modLevel = 1 }).ToList();

    /// <summary>
    /// Turns the timer objects into tuples, which compare by value. The map has one entry per event
    /// id, so of two timers with the same id only the later one shows.
    /// </summary>
    static Dictionary<string, (float triggerTime, float duration)> timers(ServerLocalVehicleState vehicle) =>
        vehicle.combinedVehicleState.uncontrolledState.gameConditionTimersByEventId.ToDictionary(e => e.Key, e => (e.Value.triggerTime, e.Value.effectDuration));

    /// <summary>
    /// The clock is set before any event is raised because a timer records it as its trigger time;
    /// the 20 here is the 20 in the expected timers.
    /// </summary>
    SkyrendNativeServerRealtimeSimulation fixtureServer(float simulationTime = 20f)
    {
        var host = server(fixtureMods);
        setClock(host, simulationTime);
        return host;
    }

    /// <summary>
    /// The order shows in "burst", which three responses could leave behind differently: 2 s from
    /// the first mod is overwritten by 5 s from the mod equipped after it. Run the other way round,
    /// 2 s would remain.
    /// </summary>
    [Fact]
    public void MatchingResponsesRunInEquipmentThenConfigurationOrder()
    {
        var host = fixtureServer();
        var vehicle = serverVehicle(host, 1, mods: mods("mod-flare-timers", "mod-flare-burst-again"));

        vehicle.handleEvent(new OnFlareEvent());
        Assert.Equal(new Dictionary<string, (float, float)> { ["first"] = (20f, 1f), ["burst"] = (20f, 5f) }, timers(vehicle));
        // The same mod also has a kill response that burns 0.5, so a full tank shows that the
        // flare did not reach it.
        Assert.Equal(1f, vehicle.combinedVehicleState.state.fuelPercent);

        // Again at a later time: every flare runs the responses anew.
        setClock(host, 30f);
        vehicle.handleEvent(new OnFlareEvent());
        Assert.Equal((30f, 5f), timers(vehicle)["burst"]);
    }

    [Fact]
    public void OnlyResponsesToTheEventsOwnClassRun()
    {
        var host = fixtureServer();
        var killer = serverVehicle(host, 1, mods: mods("mod-on-kill"));
        // Three events of other classes leave the tank full; the kill event then burns 0.25 of it,
        // leaving 0.75.
        killer.handleEvent(new OnMissileDefeatedEvent());
        killer.handleEvent(new OnFlareEvent());
        killer.handleEvent(new OnStartActiveAbilityEvent());
        Assert.Equal(1f, killer.combinedVehicleState.state.fuelPercent);

        killer.handleEvent(new OnKillEvent());
        Assert.Equal(0.75f, killer.combinedVehicleState.state.fuelPercent);
    }

    [Fact]
    public void ADefeatedMissileIsAnsweredByItsLivingTarget()
    {
        var host = fixtureServer();
        var target = serverVehicle(host, 1, mods: mods("mod-on-defeat"));
        // The missile's last argument matches the target's vehicle id, which is how defeat finds
        // the vehicle to tell.
        var missile = new ServerLocalMissileState(missileAimedAt(host.skyrendSharedSimulation, 100, 1), host);
        missile.defeat(host);
        Assert.True(missile.isDefeated);
        // 1 - 0.1 = 0.9, compared to five decimals because 0.1 has no exact float form.
        Assert.Equal(0.9f, target.combinedVehicleState.state.fuelPercent, 5);

        // Ejected at 19 s on a clock of 20 s, the target no longer counts as living. A second
        // response would bring the fuel down to 0.8.
        target.combinedVehicleState.modifyReliableState(state => state.ejectedAtTime = 19f);
        new ServerLocalMissileState(missileAimedAt(host.skyrendSharedSimulation, 101, 1), host).defeat(host);
        Assert.Equal(0.9f, target.combinedVehicleState.state.fuelPercent, 5);
    }

    [Fact]
    public void AFailingActionIsLoggedOnceAndTheOtherVehiclesGoOn()
    {
        var host = fixtureServer();
        var failing = serverVehicle(host, 1, mods: mods("mod-on-kill", "mod-flare-timers"));
        var healthy = serverVehicle(host, 2, mods: mods("mod-on-kill"));
        // Only the engine's side of vehicle 1 goes; its server record stays in localVehicleStates,
        // so the loop still reaches it and its action throws when it modifies the state.
        vehicles.Single(v => v.id == 1).vanish();

        // The server's step: every vehicle gets its event, twice over.
        for (int step = 0; step < 2; step++)
        {
            foreach (var vehicle in host.localVehicleStates)
            {
                vehicle.handleEvent(new OnKillEvent());
            }
        }

        // Two kill events at 0.25 each leave 0.5, so vehicle 1's failure cut short neither step
        // for vehicle 2.
        Assert.Equal(0.5f, healthy.combinedVehicleState.state.fuelPercent);
        // Vehicle 1 fails in both steps, yet a single error is expected: the repeat is not logged
        // again.
        var errors = logs.Where(log => log.type == LogType.Error).Select(log => log.message).ToList();
        Assert.Equal(["Game action ConsumeFuelAction failed for vehicle 1: CombinedVehicleState accessed for vehicle that no longer exists: aircraft-falcon:1 (modifyState)"],
            errors);
        // The failure ended that vehicle's dispatch: the later mod's kill response did not run either.
        Assert.Equal(1f, failing.combinedVehicleState.state.fuelPercent);
    }

    [Fact]
    public void AModStateHoldsTheServersAnswersByEffectIndex()
    {
        var host = fixtureServer();
        var low = serverVehicle(host, 1, mods: mods("mod-terrain"), location: new System.Numerics.Vector3(0f, 100f, 0f));
        var high = serverVehicle(host, 2, mods: mods("mod-terrain"), location: new System.Numerics.Vector3(0f, 1000f, 0f));
        // The box is 2 m high around y = 60, so its top is at 61: 39 m below the low vehicle,
        // within the check distance of 50, and 939 m below the high one.
        var ground = new GameObject("ground");
        ground.transform.position = new System.Numerics.Vector3(0f, 60f, 0f);
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(200f, 2f, 200f);

        // Key 0 is the terrain effect's place in the mod's list. The always-on effect at index 1
        // gets no entry.
        Assert.Equal(new Dictionary<int, bool> { [0] = true }, low.combinedVehicleState.equippedMods[0].serverUpdateModState(host, low).conditionActiveByIndex);
        Assert.Equal(new Dictionary<int, bool> { [0] = false }, high.combinedVehicleState.equippedMods[0].serverUpdateModState(host, high).conditionActiveByIndex);
    }

    [Fact]
    public void TheStepPublishesTheModsAnswersOnlyWhenOneChangesAndNeverChangesPublishedOnes()
    {
        var host = fixtureServer();
        var vehicle = serverVehicle(host, 1, mods: mods("mod-terrain"), location: new System.Numerics.Vector3(0f, 100f, 0f));
        var ground = new GameObject("ground");
        ground.transform.position = new System.Numerics.Vector3(0f, 60f, 0f);
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(200f, 2f, 200f);
        var combined = vehicle.combinedVehicleState;
        int modIndex = combined.equippedMods[0].index;

        vehicle.update(0.02f);
        // Keeps the published map itself, not a copy, so that the asserts below can tell a
        // replaced map from one written in place.
        var near = combined.uncontrolledState.modStatesByIndex;
        vehicle.update(0.02f);
        // The answer is still true after the second step, so the same map object must stay
        // published.
        Assert.Same(near, combined.uncontrolledState.modStatesByIndex);

        // Moving up to 1000 m turns the answer false, which calls for a new map.
        combined.modifyState(state => state.location = new System.Numerics.Vector3(0f, 1000f, 0f));
        vehicle.update(0.02f);
        vehicle.update(0.02f);

        Assert.Equal(new Dictionary<int, bool> { [0] = false }, combined.uncontrolledState.modStatesByIndex[modIndex].conditionActiveByIndex);
        // The map held since the first step still says true: the change went into another object.
        Assert.Equal(new Dictionary<int, bool> { [0] = true }, near[modIndex].conditionActiveByIndex);
    }
}
