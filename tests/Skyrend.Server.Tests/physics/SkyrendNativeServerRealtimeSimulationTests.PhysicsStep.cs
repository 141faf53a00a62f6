using NLua;
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The server's physics step over a spawned aircraft with its own body.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The server table of a match whose scene is loaded, so the engine's physics may run.</summary>
    const string inScene = """
        local build = SERVER_TABLE
        SERVER_TABLE = function()
          local t = build()
          t.getIsInSceneForNative = function() return true end
          return t
        end
        """;

    /// <summary>A falcon flying level at its starting speed, 3 km up.</summary>
    static ServerLocalVehicleState flyingFalcon(SkyrendNativeServerRealtimeSimulation server) =>
        server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f), Quaternion.Identity,
            "test", null, 1)
        {
            forcePreTakeOff = true,
        });

    [Fact]
    public void AnAircraftFlyingClearKeepsItsFlightModelVelocityThroughThePhysicsStep()
    {
        var server = started(inScene);
        Assert.True(server.allowEnginePhysicsForSimulation());
        var record = flyingFalcon(server);
        var combined = record.combinedVehicleState;

        server.updateLocalVehicleStates(0.02f);
        var flown = combined.state;
        server.updateLocalVehicleStates(0.02f);
        var after = combined.state;

        // The body moved the aircraft along its flight-model velocity, which the blend left as it was.
        Assert.True(after.velocity.Length() > 10f, $"{flown.location} {flown.velocity} {after.location} {after.velocity}");
        Assert.True(after.location.Z > flown.location.Z);
        Assert.Equal(0f, after.velocity.X, 2);
        Assert.Equal(0f, record.stuckBuildUpTime);
        Assert.Equal(combined.getMaxHp(), combined.getCoreHp());
        Assert.Empty(record.collisionHandler.consumeCollisions());
    }

    [Fact]
    public void TheReadBackWritesOnlyIntoTheStateItsFlightStepJustMadeAndAStateSeenElsewhereKeepsItsValues()
    {
        var server = started(inScene);
        var combined = flyingFalcon(server).combinedVehicleState;
        var access = (Platform.ServerSimulationState<VehicleState>)combined.stateAccess;
        var context = server.simulationStateContext;

        // Kept as a lock snapshot or the last sent state keeps it.
        var kept = combined.state;
        (Vector3 location, Vector3 velocity, AircraftState? aircraft) keptValues = (kept.location, kept.velocity, kept.aircraftState);
        access.update(0.02f, context, false, false);
        var flown = combined.state;
        server.updateLocalVehicleStates(0.02f);
        Assert.Same(flown, combined.state);
        Assert.NotSame(keptValues.aircraft, flown.aircraftState);
        Assert.Equal(keptValues, (kept.location, kept.velocity, kept.aircraftState));

        // Without a flight step since, the state has been seen: the read-back moves a copy.
        var seen = combined.state;
        Vector3 seenLocation = seen.location;
        server.updateLocalVehicleStates(0.02f);
        Assert.NotSame(seen, combined.state);
        Assert.Equal(seenLocation, seen.location);
        Assert.True(combined.state.location.Z > seenLocation.Z);

        // A state someone replaced after the flight step is copied too.
        access.update(0.02f, context, false, false);
        combined.modifyState(state => state.fuelPercent = 0.5f);
        var replaced = combined.state;
        Vector3 replacedLocation = replaced.location;
        server.updateLocalVehicleStates(0.02f);
        Assert.NotSame(replaced, combined.state);
        Assert.Equal(replacedLocation, replaced.location);
    }

    /// <summary>
    /// A stuck vehicle's core is charged during the read-back. A state its flight step has just made, which only the
    /// record holds, already counts as changed: the charge leaves it in place and the read-back writes into it. A
    /// break, whose ending of the vehicle may keep the state, and a charge to a state others may have seen (outside the
    /// read-back) replace it with a copy and leave the old one as it was.
    /// </summary>
    [Fact]
    public void A_charge_keeps_the_state_its_flight_step_just_made_unless_it_breaks_the_vehicle_or_the_state_was_seen()
    {
        // (dead before, charged by being stuck in the read-back rather than directly after it, the state kept in place)
        foreach (var (wreck, stuck, keptInPlace) in new[] { (true, true, true), (false, true, false), (true, false, false) })
        {
            var server = started(inScene);
            var record = flyingFalcon(server);
            var combined = record.combinedVehicleState;
            var access = (Platform.ServerSimulationState<VehicleState>)combined.stateAccess;
            if (wreck) server.applyCoreDamage(record, combined.getMaxHp(), null, new List<VehiclePartDamageReport>(), false, 0f);
            Assert.Equal(wreck, combined.reliableState.isDead);
            var partsBefore = combined.reliableState.partStatesByIndex;
            access.update(0.02f, server.simulationStateContext, false, false);
            if (!stuck) server.updateLocalVehicleStates(0.02f);
            var before = combined.state;
            (Vector3 location, Vector3 velocity, AircraftState? aircraft) values = (before.location, before.velocity, before.aircraftState);

            if (stuck)
            {
                // Stuck for long past the second, so the read-back's contact handling charges the core.
                record.stuckBuildUpTime = 5f;
                server.updateLocalVehicleStates(0.02f);
            }
            else
            {
                server.applyCoreDamage(record, 10, null, new List<VehiclePartDamageReport>(), false, 0f);
            }

            string label = $"wreck {wreck}, stuck {stuck}";
            Assert.True(combined.reliableState.isDead, label);
            Assert.True(keptInPlace == ReferenceEquals(before, combined.state), label);
            if (keptInPlace)
            {
                Assert.True(before.location.Z > values.location.Z, label);
                Assert.Same(partsBefore, combined.reliableState.partStatesByIndex);
            }
            else
            {
                Assert.True(values == (before.location, before.velocity, before.aircraftState), label);
            }
        }
    }

    [Fact]
    public void AnAircraftFlyingIntoAWallIsSlowedAndDamaged()
    {
        var server = started(inScene);
        var record = flyingFalcon(server);
        var combined = record.combinedVehicleState;
        float speed = combined.state.velocity.Length();
        SkyrendSharedRealtimeSimulationTests.boxAt("wall", new Vector3(0f, 3000f, 12f), new Vector3(200f, 200f, 2f));

        for (int step = 0; step < 50 && combined.getCoreHp() == combined.getMaxHp(); step++)
        {
            server.updateLocalVehicleStates(0.02f);
        }

        Assert.True(combined.getCoreHp() < combined.getMaxHp());
        Assert.True(combined.state.location.Z < 12f, combined.state.location.ToString());
        Assert.True(combined.state.velocity.Z < speed, combined.state.velocity.ToString());
    }

    // An aircraft sweeps its motion only while something lies within a step's reach of it
    // (under 40 m here): from 300 m away at 600 m/s, 6 m per physics sub-step against a slab 0.2 m thick, it still hits
    // the wall ahead or the ground below and stops short of it. Sinking flat onto the ground it is thinner than a
    // sub-step's travel: unswept, it would pass through.
    [Theory]
    [InlineData("wall")]
    [InlineData("ground")]
    public void AFastAircraftFromFarAwayStillHitsAThinWallOrTheGround(string obstacle)
    {
        var server = started(inScene + "\nOPTIONS.allowReplays = true");
        bool wall = obstacle == "wall";
        var record = flyingFalcon(server);
        var combined = record.combinedVehicleState;
        var direction = wall ? Vector3.UnitZ : -Vector3.UnitY;
        combined.modifyState(state =>
        {
            state.aircraftState = state.aircraftState!.copy();
            state.aircraftState.velocity = 600f * direction;
        });
        var slab = wall ? new Vector3(400f, 400f, 0.2f) : new Vector3(400f, 0.2f, 400f);
        SkyrendSharedRealtimeSimulationTests.boxAt(obstacle, new Vector3(0f, 3000f, 0f) + 300f * direction, slab);

        for (int step = 0; step < 75 && recordedCollisions(server).Count == 0; step++)
        {
            server.updateLocalVehicleStates(0.02f);
        }

        Assert.Equal(record.id, Assert.Single(recordedCollisions(server)).vehicleId);
        Assert.True(combined.getCoreHp() < combined.getMaxHp());
        float travelled = Vector3.Dot(combined.state.location - new Vector3(0f, 3000f, 0f), direction);
        Assert.InRange(travelled, 250f, 300f);
    }

    static List<VehicleCollisionDamageUdpMessage> recordedCollisions(SkyrendNativeServerRealtimeSimulation server) =>
        recordedMessages<VehicleCollisionDamageUdpMessage>(server, "VCD");

    [Fact]
    public void AHeadOnWallHitAtTwoHundredAndFiftyMetresASecondDestroysTheAircraftAndABotTakesHalfTheDamage()
    {
        var server = started(inScene + "\nOPTIONS.allowReplays = true");
        var player = flyingFalcon(server);
        var bot = server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(1000f, 3000f, 0f),
            Quaternion.Identity, "test", null, 1)
        {
            forcePreTakeOff = true,
            aiOverrides = new ResolvedAiOverrides(),
        });
        foreach (var aircraft in new[] { player, bot })
        {
            aircraft.combinedVehicleState.modifyState(state =>
            {
                state.aircraftState = state.aircraftState!.copy();
                state.aircraftState.velocity = new Vector3(0f, 0f, 250f);
            });
            SkyrendSharedRealtimeSimulationTests.boxAt("wall", aircraft.combinedVehicleState.state.location + new Vector3(0f, 0f, 20f), new Vector3(200f, 200f, 2f));
        }

        Assert.Equal(1000, player.locators.corePart.maxHp);
        for (int step = 0; step < 20 && recordedCollisions(server).Select(message => message.vehicleId).Distinct().Count() < 2; step++)
        {
            server.updateLocalVehicleStates(0.02f);
        }

        // The message's speed is the mean of the speed before and the change of velocity, so with the shipped settings
        // (half the 1000 hp core per 100 m/s of their sum) the damage is 10 × speed + 1, to the even; the bot takes half of that, to the even.
        var collisions = recordedCollisions(server);
        int damageAt(float speed) => (int)MathF.Round(10f * speed + 1f, MidpointRounding.ToEven);
        var playerHit = collisions.First(message => message.vehicleId == player.id);
        var botHit = collisions.First(message => message.vehicleId == bot.id);
        Assert.InRange(playerHit.speed, 125f, 250f);
        Assert.InRange(botHit.speed, 125f, 250f);
        Assert.Equal(damageAt(playerHit.speed), playerHit.damage);
        Assert.Equal((int)MathF.Round(damageAt(botHit.speed) * 0.5f, MidpointRounding.ToEven), botHit.damage);
        foreach (var aircraft in new[] { player, bot })
        {
            Assert.True(aircraft.combinedVehicleState.state.velocity.Z < 250f);
            Assert.Equal(0, aircraft.combinedVehicleState.getCoreHp());
        }
    }

    [Fact]
    public void AnAircraftInTheWaterTakesDamageEveryStepAndReportsItAtMostEveryFifthOfASecond()
    {
        var server = started(inScene);
        var record = flyingFalcon(server);
        var combined = record.combinedVehicleState;
        server.skyrendSharedSimulation.waterCollisionSimulationHeight = 3050f;
        server.simulationTime = 5f;

        server.updateLocalVehicleStates(0.02f);
        int afterFirst = combined.getCoreHp();
        Assert.True(afterFirst < combined.getMaxHp());
        Assert.Equal(5f, record.lastWaterDamageBroadcastTime);

        server.simulationTime = 5.1f;
        server.updateLocalVehicleStates(0.02f);
        Assert.True(combined.getCoreHp() < afterFirst);
        Assert.Equal(5f, record.lastWaterDamageBroadcastTime);

        server.simulationTime = 5.25f;
        server.updateLocalVehicleStates(0.02f);
        Assert.Equal(5.25f, record.lastWaterDamageBroadcastTime);
    }

    [Fact]
    public void ASinkingWreckIsReportedAtMostEveryHalfSecond()
    {
        var server = started(inScene);
        var record = flyingFalcon(server);
        var combined = record.combinedVehicleState;
        combined.modifyReliableState(state => state.explodedAtTime = 1f);
        server.skyrendSharedSimulation.waterCollisionSimulationHeight = 3050f;

        // (time, last report after the step): 0.4 s after a report is still too soon for a wreck, 0.55 s is not.
        foreach (var (time, reported) in new[] { (5f, 5f), (5.4f, 5f), (5.55f, 5.55f), (5.95f, 5.55f) })
        {
            server.simulationTime = time;
            server.updateLocalVehicleStates(0.02f);
            Assert.True(reported == record.lastWaterDamageBroadcastTime, $"at {time}: last report {record.lastWaterDamageBroadcastTime}");
        }
    }

    [Fact]
    public void AnInProcessClientIsCalledAroundEveryPhysicsAdvanceAndASpoiledBodyLeavesTheVehicleAsItWas()
    {
        var server = started(inScene);
        var record = flyingFalcon(server);
        var combined = record.combinedVehicleState;
        lua("COMBINED_CLIENT = require('apps.skyrend.client.SkyrendClientTable').build({ isCombinedClientServer = true })");
        var client = new RecordingCombinedClient(new SkyrendNativeClientLuaContext((LuaTable)luaValue("COMBINED_CLIENT")!));
        SkyrendComposition.joinLocalMatch(server, client);
        Assert.Same(client, server.combinedClient);
        try
        {
            server.updateLocalVehicleStates(0f);
            Assert.Equal(["before", "after"], client.calls);

            foreach (var (spoil, error) in new (Action<Engine.Rigidbody>, string)[]
                     {
                         // The engine takes finite components only; their length can still overflow.
                         (body => body.velocity = new Vector3(float.MaxValue, float.MaxValue, 0f), "Value is not finite: rigidbody.velocity: aircraft-falcon"),
                         (body => body.angularVelocity = new Vector3(0f, 6000f, 0f), "Value above max: rigidbody.angularVelocity: aircraft-falcon, 6000 > 5000"),
                         (body => body.angularVelocity = new Vector3(0f, 0f, -6000f), "Value below min: rigidbody.angularVelocity: aircraft-falcon, -6000 < -5000"),
                     })
            {
                client.onAfterPhysics = () => spoil(record.rigidbody!);
                logs.Clear();
                server.updateLocalVehicleStates(0.02f);
                var flown = combined.state;
                Assert.Contains(logs, entry => entry.message.EndsWith("] Exception while checking rigidbody results aircraft-falcon: " + error, StringComparison.Ordinal));
                // The flight model's result stands: nothing of the spoiled body was taken back.
                Assert.True(float.IsFinite(flown.velocity.X) && flown.angularVelocity.Length() < 1000f, flown.velocity + " " + flown.angularVelocity);
            }

            // No physics during the team introduction: no hooks either.
            client.calls.Clear();
            server.matchServerState!.setState(new GameModeMatchState { roundWarmupStartedAtSimulationTime = 0f });
            server.updateLocalVehicleStates(0.02f);
            Assert.Empty(client.calls);
        }
        finally
        {
            client.destroy();
        }
    }

    [Fact]
    public void AVehicleFlownAsAMissileDetonatesOnItsFirstWaterContact()
    {
        var server = started(inScene);
        var config = variant(server, "fx-rocket-vehicle", "inFlightMissileModuleConfig = context:getConfigOrNullUntyped('rocket-unguided')");
        var rocket = server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f),
            new List<EquippedModInfo>(), new Vector3(500f, 3000f, 0f), Quaternion.Identity, "test", null, 1)
        {
            forcePreTakeOff = true,
        });
        // Clear of the rocket: overlapping bodies would collide, and the collision damage could destroy the rocket first.
        var aircraft = flyingFalcon(server);
        Assert.True(rocket.isConfiguredForInFlightMissile);

        server.updateLocalVehicleStates(0.02f);
        Assert.Null(rocket.combinedVehicleState.reliableState.detonatedAtTime);
        Assert.Null(rocket.combinedVehicleState.reliableState.explodedAtTime);

        server.skyrendSharedSimulation.waterCollisionSimulationHeight = 3050f;
        server.simulationTime = 4f;
        server.updateLocalVehicleStates(0.02f);
        Assert.Equal(4f, rocket.combinedVehicleState.reliableState.detonatedAtTime);
        Assert.Null(aircraft.combinedVehicleState.reliableState.detonatedAtTime);
    }
}

/// <summary>An in-process client that records the server's physics hooks and may spoil a body between them.</summary>
sealed class RecordingCombinedClient(SkyrendNativeClientLuaContext luaContext) : SkyrendNativeClientRealtimeSimulation(luaContext)
{
    public readonly List<string> calls = new();
    public Action? onAfterPhysics;

    public override void beforePhysics() => calls.Add("before");

    public override void afterPhysics()
    {
        calls.Add("after");
        onAfterPhysics?.Invoke();
    }
}
