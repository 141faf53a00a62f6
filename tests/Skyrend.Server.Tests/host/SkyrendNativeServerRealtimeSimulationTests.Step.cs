/*
 * Pins down what one server step does and in which order. The tests hook the server's sub-step
 * observer, which is told a sub-step's name and vehicle id, then run an update and compare the
 * recorded sequence with the expected one. The observer is also used to interfere from inside the
 * vehicle loop, by throwing or by adding and removing vehicles. Match states are set directly to
 * move between running, halted and ended rounds. The last tests cover the controls the server
 * substitutes when a player falls silent.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>The server step: its sub-steps in order, the halted match, the vehicle loop's guards and the fallback controls.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Order matters, as the recorded sequence is compared with it. These come first for player and
    /// bot alike; what follows them depends on who flies the vehicle and whether it is alive.
    /// </summary>
    static readonly string[] perVehicleSubSteps =
    [
        "updateVehicleFallbackControls", "buildPotentialLocks", "updateVehicleAwareness", "updateVehicleMissileDodgeGrading", "updateActiveSlotIndexForVehicle",
        "updateVehicleDisintegration", "updateMissileLockForVehicle", "updatePendingLaunchRequests", "autoDropExternalFuelTanksFallback",
    ];

    /// <summary>
    /// All that runs while the match is halted. The first two open a running step as well and the
    /// rest close it, which is why the running order reuses the part from index 2 on.
    /// </summary>
    static readonly string[] haltedSubSteps =
        ["updateMatchFlow", "updateIdleFromDisconnectedStatus", "applyHaltedTimeScale", "updateMemberPerformanceStates", "averageAndSendPerformanceMetrics"];

    /// <summary>Records every sub-step of the next steps as "name" or "name@vehicle".</summary>
    static List<string> recordSubSteps(SkyrendNativeServerRealtimeSimulation server)
    {
        // The caller gets the live list: later steps keep appending to it, so a test that runs
        // several steps clears it in between. Setting the observer replaces the one set before.
        var seen = new List<string>();
        // A negative id marks a sub-step that belongs to no single vehicle.
        server.subStepObserver = (name, vehicleId) =>
            seen.Add(vehicleId < 0 ? name : name + "@" + vehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return seen;
    }

    /// <summary>
    /// Spawns a default aircraft in the air. Without an owner no player controls it, and passing
    /// aiOverrides makes it one that the AI flies.
    /// </summary>
    static ServerLocalVehicleState flyingAt(SkyrendNativeServerRealtimeSimulation server, Vector3 location, string? owner = null,
        ResolvedAiOverrides? aiOverrides = null, int teamIndex = 1) =>
        server.spawnVehicle(new SpawnRequest(defaultFalcon(server), new List<EquippedModInfo>(), location, Quaternion.Identity, "test", owner,
            teamIndex)
        {
            forcePreTakeOff = true,
            aiOverrides = aiOverrides,
        });

    [Fact]
    public void ARunningRoundStepsEverySubStepInItsOrderAndEachVehicleInTurn()
    {
        var server = started();
        startMatch(server, roundToo: true);
        var player = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var bot = flyingAt(server, new Vector3(500f, 3000f, 0f), aiOverrides: new ResolvedAiOverrides());
        // Recording starts after the spawns, so the list holds the one update below and nothing
        // from the setup.
        var seen = recordSubSteps(server);

        server.update(0.02f, 0.02f);

        string at(string name, ServerLocalVehicleState vehicle) => name + "@" + vehicle.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var expected = new List<string> { "updateMatchFlow", "updateIdleFromDisconnectedStatus", "updateLocalVehicleStates", "updateAiPlansByTeamIndex", "updateAreaEffects" };
        // A vehicle finishes its whole sequence before the next one begins, so the lists are
        // joined vehicle by vehicle and not sub-step by sub-step.
        expected.AddRange(perVehicleSubSteps.Select(name => at(name, player)));
        expected.AddRange(new[] { "updateCannonFiring", "updateEjectionForVehicle" }.Select(name => at(name, player)));
        // The bot flies by the AI once the match has started.
        expected.AddRange(perVehicleSubSteps.Select(name => at(name, bot)));
        // The AI is dispatched before the cannons, so the bot's decision is in place when its
        // firing is handled.
        expected.AddRange(new[] { "dispatchUpdateVehicleAi", "updateCannonFiring", "updateEjectionForVehicle" }.Select(name => at(name, bot)));
        expected.AddRange(["updateBullets", "updateMapBounds", "updateActiveCountermeasures", "updateMissiles", "updateMissionState", "updateTurbulence",
            "updatePreviousStatesAfterCollisionChecks", "updateVehicleCleanup", "updateRespawns"]);
        expected.AddRange(haltedSubSteps[2..]);
        Assert.Equal(expected, seen);
        Assert.Null(player.combinedVehicleState.uncontrolledState.cannonAutoTargetAbilityVehicleId);
    }

    [Fact]
    public void ADeadBotStillGetsItsLocksAndEjectionButNoAiCannonsOrTankDrop()
    {
        var server = started();
        startMatch(server, roundToo: true);
        var bot = flyingAt(server, new Vector3(0f, 3000f, 0f), aiOverrides: new ResolvedAiOverrides());
        // A set explosion time marks the aircraft as dead, even when that time is 0.
        bot.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 0f);
        var seen = recordSubSteps(server);

        // Calls the vehicle loop alone, so the sub-steps around it in a full update do not show up
        // in the list.
        server.updateVehicles(0.02f, server.buildCombinedMissileStates(), server.buildCombinedVehicleStates(), false);

        string id = "@" + bot.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(perVehicleSubSteps.Where(name => name != "autoDropExternalFuelTanksFallback").Append("updateEjectionForVehicle").Select(name => name + id),
            seen);
    }

    [Fact]
    public void RespawnsRunOnlyBetweenTheRoundsStartAndEnd()
    {
        var server = started();
        var seen = recordSubSteps(server);
        // The rows walk through a match: started without a round, round running, round ended.
        // Respawns belong to the middle one.
        foreach (var (match, respawns) in new[]
                 {
                     (new GameModeMatchState { matchStartedAtSimulationTime = 0f }, false),
                     (new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f }, true),
                     (new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f, roundEndedAtSimulationTime = 1f }, false),
                 })
        {
            server.matchServerState!.setState(match);
            seen.Clear();
            server.update(0.02f, 0.02f);
            // Shows that gameplay did run in this state, so missing respawns come from the round
            // and not from a skipped step.
            Assert.Contains("updateLocalVehicleStates", seen);
            Assert.Equal(respawns, seen.Contains("updateRespawns"));
        }
    }

    [Fact]
    public void AHaltedMatchRunsNoGameplayButDrainsEmotesAndHoldsTheHaltedTimeScale()
    {
        var server = started();
        // Match and round are both marked as started, which leaves the halt as the sole reason for
        // gameplay to stop.
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f, isHalted = true });
        var aircraft = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var locationBefore = aircraft.combinedVehicleState.state.location;
        // Emote build-up drains by one per unscaled second, with a floor at zero. After 0.3 s, 0.5
        // becomes 0.2 and 0.1 becomes 0 instead of -0.2. The scaled step passed below is 0, so the
        // drain cannot depend on it.
        server.getLocalMemberState("spectator").emoteBuildUp = 0.5f;
        server.getLocalMemberState("bot-1").emoteBuildUp = 0.1f;
        var seen = recordSubSteps(server);

        server.update(0f, 0.3f);

        Assert.Equal(haltedSubSteps, seen);
        Assert.Equal(locationBefore, aircraft.combinedVehicleState.state.location);
        Assert.Equal(0.2f, server.getLocalMemberState("spectator").emoteBuildUp, 5);
        Assert.Equal(0f, server.getLocalMemberState("bot-1").emoteBuildUp);
        Assert.Equal(0f, server.timeScale.getTimeScaleForKey(SkyrendNativeServerRealtimeSimulation.haltedTimeScaleKey));
        Assert.Equal(0f, server.timeScale.resolvedTimeScale);

        // A forced end lifts the halt and every developer time-scale key while the match state is still halted.
        server.timeScale.setTimeScaleForKey("dev-slow", 0.25f);
        // Listing the key as received from a developer is what lets the forced end find and lift
        // it.
        server.receivedDeveloperTimeScaleKeys.Add("dev-slow");
        server.forceNotHaltedToReachMatchEnd = true;
        server.update(0f, 0.1f);
        // A result of 1 means that neither the halted key's 0 nor dev-slow's 0.25 is still in
        // force.
        Assert.Equal(1f, server.timeScale.resolvedTimeScale);
    }

    [Fact]
    public void AFailingVehicleSubStepStopsTheStepNamingTheVehicleWithItsCause()
    {
        var server = started();
        startMatch(server, roundToo: true);
        var first = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var second = flyingAt(server, new Vector3(500f, 3000f, 0f));
        var cause = new InvalidOperationException("awareness broke");
        var visited = new List<int>();
        // The first sub-step of a vehicle shows that the loop reached it. The throw comes two
        // sub-steps later, in the middle of the first vehicle's turn.
        server.subStepObserver = (name, vehicleId) =>
        {
            if (name == "updateVehicleFallbackControls") visited.Add(vehicleId);
            if (name == "updateVehicleAwareness" && vehicleId == first.id) throw cause;
        };

        var failure = Assert.Throws<InvalidOperationException>(() => server.update(0.02f, 0.02f));

        // The message joins the vehicle's config id and its id, and the thrown exception is kept
        // as the inner one, so a log shows both where and why.
        Assert.Equal("Exception while updating vehicle: aircraft-falcon:" + first.id.ToString(System.Globalization.CultureInfo.InvariantCulture), failure.Message);
        Assert.Same(cause, failure.InnerException);
        // The failure ends the whole step: the second vehicle is not even begun.
        Assert.Equal([first.id], visited);
        Assert.DoesNotContain(second.id, visited);
    }

    [Fact]
    public void TheVehicleLoopVisitsTheVehiclesOfItsStartOnly()
    {
        var server = started();
        startMatch(server, roundToo: true);
        var first = flyingAt(server, new Vector3(0f, 3000f, 0f));
        var second = flyingAt(server, new Vector3(500f, 3000f, 0f));
        ServerLocalVehicleState? added = null;
        var visited = new List<int>();
        server.subStepObserver = (name, vehicleId) =>
        {
            if (name != "updateVehicleFallbackControls") return;
            visited.Add(vehicleId);
            // Limits the change to the first visit; without it, later visits would spawn more
            // aircraft.
            if (added != null) return;
            // Adding to the dictionary during the loop would break a direct enumeration of it, so
            // the loop has to work from a list taken at its start.
            added = flyingAt(server, new Vector3(-500f, 3000f, 0f));
            server.localVehicleStatesById.Remove(second.id);
        };

        server.update(0.02f, 0.02f);

        // The removed vehicle still gets its turn and the added one waits. The next step sees the
        // new set.
        Assert.Equal([first.id, second.id], visited);
        visited.Clear();
        server.update(0.02f, 0.02f);
        Assert.Equal([first.id, added!.id], visited);
    }

    [Theory]
    [InlineData(30f, -50f, 40f, 0.6f, 0f, 0.8f)] // descending: levels off along its heading
    [InlineData(0f, 30f, 40f, 0f, 0.6f, 0.8f)] // climbing: keeps climbing
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)] // still: the nose's direction (here +x)
    [InlineData(0f, -20f, 0f, 1f, 0f, 0f)] // straight down: nothing horizontal is left, so the nose's direction
    public void FallbackControlsFlyAlongTheHorizontalHeading(float vx, float vy, float vz, float dx, float dy, float dz)
    {
        // For (30, -50, 40) the fall is dropped and the remaining length is 50, giving (0.6, 0,
        // 0.8). For (0, 30, 40) the climb is kept, also at length 50, giving (0, 0.6, 0.8). When
        // nothing is left to normalise, the nose direction passed second is returned.
        var direction = VehicleLoopSystem.fallbackDirection(new Vector3(vx, vy, vz), Vector3.UnitX);
        Assert.True(Vector3.Distance(new Vector3(dx, dy, dz), direction) < 1e-5f, direction.ToString());
    }

    [Fact]
    public void APlayerSilentForMoreThanTwoAndAHalfSecondsGetsFallbackControls()
    {
        var server = started(withPlayers);
        startMatch(server, roundToo: true);
        var aircraft = flyingAt(server, new Vector3(0f, 3000f, 0f), owner: "p1");
        var combined = aircraft.combinedVehicleState;
        // Afterburner and brakes are set so that the fallback, which has neither, can be told
        // apart; the single instance also lets the test check by reference whether the controls
        // were replaced.
        var playerControls = new VehicleControls { aircraftControls = new AircraftControls { wantsAfterburner = true, desiredBrakesPercent = 0.5f } };
        combined.modifyState(state =>
        {
            state.controls = playerControls;
            // The velocity is written on a copy, so the aircraft state object held until now stays
            // as it was.
            state.aircraftState = state.aircraftState!.copy();
            state.aircraftState.velocity = new Vector3(30f, -50f, 40f);
        });
        aircraft.lastReceivedControlsUnscaledSimulationTime = 10f;

        // Exactly 2.5 seconds after the last controls is still in time: the limit must be
        // exceeded, as it is at 12.6.
        server.unscaledSimulationTime = 12.5f;
        server.updateVehicleFallbackControls(aircraft);
        Assert.Same(playerControls, combined.state.controls);

        server.unscaledSimulationTime = 12.6f;
        server.updateVehicleFallbackControls(aircraft);
        var fallback = combined.state.controls!.aircraftControls!;
        Assert.Equal((false, false, 0f), (fallback.wantsAfterburner, fallback.afterburnerIsLocked, fallback.desiredBrakesPercent));
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0.8f), fallback.desiredDirection!.Value) < 1e-5f);

        // Halted controls count as silence; an AI-flown or ownerless vehicle keeps its own.
        combined.modifyState(state => state.controls = playerControls);
        // Just 0.1 seconds of silence, far below the limit, so the replacement can come from the
        // halt alone.
        server.unscaledSimulationTime = 10.1f;
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f, isHalted = true });
        server.updateVehicleFallbackControls(aircraft);
        Assert.NotSame(playerControls, combined.state.controls);

        // The match is still halted, so the missing owner is what spares this vehicle.
        var ownerless = flyingAt(server, new Vector3(500f, 3000f, 0f));
        var ownerlessControls = ownerless.combinedVehicleState.state.controls;
        server.updateVehicleFallbackControls(ownerless);
        Assert.Same(ownerlessControls, ownerless.combinedVehicleState.state.controls);
    }
}
