/*
 * Exercises mission waypoints and the mission time scale on a server driven from Lua. A test
 * builds a scripted server, creates waypoints through the Lua helper or a direct request, puts
 * vehicles where it wants them and then runs a step by hand with updateMissionWaypoints or
 * updateMissionState. Nothing advances between those calls, so a count or a clock value belongs to
 * a known step. Results come back by two ways: counters that the Lua callbacks keep in the globals
 * TRIGGERS and FAILURES, and the server's mission state beside its local waypoint collections.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>Waypoints as a mission script spawns them, checked the way the server's step checks them, and the mission's time scale.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Has to stay equal to the locationOverride { 0, 500, 0 } written out in the Lua snippets,
    /// because distances in the tests are measured from it.
    /// </summary>
    static readonly Vector3 objective = new(0f, 500f, 0f);

    /// <summary>A Lua waypoint at the objective that counts its trigger and failure calls in TRIGGERS and FAILURES.</summary>
    static void spawnLuaWaypoint(string id, string extra = "")
    {
        // Doubled braces insert C# values while single ones stay Lua tables. The tables are kept
        // if they exist, so several waypoints count side by side, but spawning an id again sets
        // its own counts back to 0. The extra text comes last in the table, and callers rely on a
        // key repeated there, such as failRadius = 100, winning over the default above it.
        lua($$"""
            TRIGGERS = TRIGGERS or {}; FAILURES = FAILURES or {}
            TRIGGERS["{{id}}"] = 0; FAILURES["{{id}}"] = 0
            NATIVE:spawnMissionWaypointForLua({
              waypointId = "{{id}}", triggerRadius = 10, failRadius = 0, directionTargetAngleThreshold = 5,
              position = { locationOverride = { 0, 500, 0 }, flattenVehicleRotationPercent = 1 },
              triggerCallback = function() TRIGGERS["{{id}}"] = TRIGGERS["{{id}}"] + 1 end,
              failCallback = function() FAILURES["{{id}}"] = FAILURES["{{id}}"] + 1 end,
              {{extra}}
            })
            """);
    }

    /// <summary>
    /// Evaluates a Lua expression such as TRIGGERS['near'], so the id must have been spawned by the
    /// helper first; otherwise there is no number to read.
    /// </summary>
    static int calls(string table, string id) => (int)number(table + "['" + id + "']");

    /// <summary>
    /// Writes location and velocity in one modification. The vehicle must already have an aircraft
    /// state, as the velocity lives inside it.
    /// </summary>
    static void place(ServerLocalVehicleState vehicle, Vector3 location, Vector3 velocity) =>
        vehicle.combinedVehicleState.modifyAircraftState(state =>
        {
            state.location = location;
            state.aircraftState!.velocity = velocity;
        });

    [Fact]
    public void AWaypointTriggersByDistanceOrByWhereTheVehicleIsAFractionOfASecondAhead()
    {
        var server = scriptedServer();
        var player = spawnLoadedFalcon(server, "bot-1", 1);
        spawnLuaWaypoint("objective");

        // In the first row the vehicle is 65 m out, beyond the radius of 10, but -65 + 0.6 × 100 =
        // -5 puts it inside. One waypoint serves all four rows, so the last row also shows that an
        // earlier trigger leaves it able to fire again.
        foreach (var (location, velocity, triggers) in new[]
                 {
                     (new Vector3(0f, 500f, -65f), new Vector3(0f, 0f, 100f), true), // 0.6 s ahead it is 5 m from the point
                     (new Vector3(0f, 500f, -65f), new Vector3(0f, 0f, -100f), false), // flying away
                     (new Vector3(0f, 500f, -80f), new Vector3(0f, 0f, 100f), false), // 20 m short even 0.6 s ahead
                     (new Vector3(0f, 509f, 0f), Vector3.Zero, true), // inside the radius
                 })
        {
            place(player, location, velocity);
            // The count is taken just before the step because triggers from earlier rows are still
            // in it.
            int before = calls("TRIGGERS", "objective");
            server.updateMissionWaypoints();
            Assert.Equal(triggers ? before + 1 : before, calls("TRIGGERS", "objective"));
        }

        // A vehicle without an owner account is not looked at by a script's waypoint.
        var npc = spawnLoadedFalcon(server, null, 2, objective);
        // The last row left the player 9 m from the point, where it would trigger again. Sent 5 km
        // away, it leaves the ownerless vehicle as the one this test has at the objective.
        place(player, new Vector3(0f, 0f, 5000f), Vector3.Zero);
        int triggered = calls("TRIGGERS", "objective");
        server.updateMissionWaypoints();
        Assert.Equal(triggered, calls("TRIGGERS", "objective"));
        Assert.NotNull(npc);
    }

    [Fact]
    public void ACooldownRemembersTheFirstVehicleAndAReplacedWaypointGoesToTheEndOffCooldown()
    {
        var server = scriptedServer();
        var first = spawnLoadedFalcon(server, "bot-1", 1, objective);
        var second = spawnLoadedFalcon(server, "bot-2", 1, objective);
        spawnLuaWaypoint("a", "removeOnTrigger = true");
        spawnLuaWaypoint("b");

        server.updateMissionWaypoints();
        // Both vehicles qualified and the trigger ran for each; the cooldown names the first and was written once.
        Assert.Equal(2, calls("TRIGGERS", "a"));
        var cooled = server.getWaypointStateOrNull("a")!;
        Assert.Equal((true, (int?)first.id), (cooled.onCooldown, cooled.putOnCooldownByVehicleId));
        var mission = server.missionServerState!.state;
        // Cooling down a waypoint that is already cooling must change nothing, even for another
        // vehicle. Comparing the state by reference shows that no new mission state was made,
        // which equal values would not.
        server.setMissionWaypointOnCooldown("a", second.id);
        Assert.Same(mission, server.missionServerState.state);

        // The id is reused while "b" exists, so the order turns from a, b into b, a: the old entry
        // is dropped and the new one appended, not written into the old place. The cooldown goes
        // with the old entry.
        spawnLuaWaypoint("a");
        Assert.Equal(["b", "a"], server.missionServerState.state.missionWaypoints.Select(waypoint => waypoint.waypointId));
        Assert.False(server.getWaypointStateOrNull("a")!.onCooldown);
    }

    [Fact]
    public void AWaypointFailsByDistanceOnlyBeyondAPositiveFailRadius()
    {
        var server = scriptedServer();
        var player = spawnLoadedFalcon(server, "bot-1", 1);
        // The extra text overrides the helper's failRadius of 0, while "anywhere" keeps it.
        spawnLuaWaypoint("near", "failRadius = 100");
        spawnLuaWaypoint("anywhere");

        // distance from the objective -> whether "near" fails; "anywhere" (radius 0) never fails by distance
        foreach (var (distance, fails) in new[] { (99f, false), (101f, true), (5000f, true) })
        {
            // With no velocity, the look ahead gives the same place as the vehicle's own, so the
            // distance alone decides.
            place(player, objective + new Vector3(distance, 0f, 0f), Vector3.Zero);
            int before = calls("FAILURES", "near");
            server.updateMissionWaypoints();
            Assert.Equal(fails ? before + 1 : before, calls("FAILURES", "near"));
        }

        Assert.Equal((0, 0), (calls("FAILURES", "anywhere"), calls("TRIGGERS", "near")));
    }

    [Fact]
    public void CompletingAWaypointCoolsItDownForTheVehicleOrRemovesIt()
    {
        var server = scriptedServer();
        spawnLuaWaypoint("won");
        spawnLuaWaypoint("lost");

        // The second argument picks the outcome: true keeps the waypoint and cools it down for
        // vehicle 7, false removes it. The test spawns no vehicle, so the id is only carried into
        // the state.
        server.completeWaypoint("won", true, 7);
        server.completeWaypoint("lost", false, 7);
        var won = server.getWaypointStateOrNull("won")!;
        Assert.Equal((true, (int?)7), (won.onCooldown, won.putOnCooldownByVehicleId));
        Assert.Null(server.getWaypointStateOrNull("lost"));
        // The local dictionary is checked apart from the waypoint lookup, since a removal has to
        // clear both.
        Assert.False(server.localWaypointStates.ContainsKey("lost"));

        server.setMissionWaypointOffCooldown("won");
        // Fetched again so that the check does not depend on the earlier object having been
        // changed in place. Ending the cooldown must clear the vehicle id along with the flag.
        won = server.getWaypointStateOrNull("won")!;
        Assert.Equal((false, (int?)null), (won.onCooldown, won.putOnCooldownByVehicleId));
    }

    [Fact]
    public void AScriptWaypointMissingARequiredKeyFailsAndCreatesNothing()
    {
        var server = scriptedServer();
        // Taken once for all rows: no failed call may replace the state, so the same object has to
        // survive the whole loop.
        var mission = server.missionServerState!.state;
        // the key left out -> the error
        foreach (var (key, error) in new[]
                 {
                     ("waypointId", "getString got null for key: waypointId"),
                     ("position", "ScriptedLocation: lua is null"),
                     ("triggerRadius", "getFloat got null for key: triggerRadius"),
                     ("triggerCallback", "getFunction got null for key: triggerCallback"),
                     ("failRadius", "getFloat got null for key: failRadius"),
                     ("failCallback", "getFunction got null for key: failCallback"),
                     ("directionTargetAngleThreshold", "getFloat got null for key: directionTargetAngleThreshold"),
                 })
        {
            // The table starts complete and loses one key, so the error can only come from that
            // key. A missing failRadius is an error although 0 is a valid value: it is not filled
            // in with a default.
            Assert.Contains(error, luaFailure($$"""
                local waypoint = {
                  waypointId = "w", triggerRadius = 10, failRadius = 0, directionTargetAngleThreshold = 5,
                  position = { locationOverride = { 0, 500, 0 }, flattenVehicleRotationPercent = 1 },
                  triggerCallback = function() end, failCallback = function() end,
                }
                waypoint.{{key}} = nil
                NATIVE:spawnMissionWaypointForLua(waypoint)
                """), StringComparison.Ordinal);
            // The error must come before anything is stored, or a half-made waypoint would stay
            // behind in the mission state or the local dictionary.
            Assert.Same(mission, server.missionServerState.state);
            Assert.Empty(server.localWaypointStates);
        }
    }

    [Fact]
    public void ADeadVehicleFailsTheWaypointEveryStepUntilItsFailureRemovesIt()
    {
        var server = scriptedServer();
        var player = spawnLoadedFalcon(server, "bot-1", 1, objective);
        // The explosion time is what marks the vehicle as dead here. It sits at the objective and
        // the fail radius is 0, so distance cannot be the cause of the failures.
        player.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);
        spawnLuaWaypoint("kept");
        spawnLuaWaypoint("removed", "removeOnFailure = true");

        server.updateMissionWaypoints();
        server.updateMissionWaypoints();

        // Dead at the point: failures, no triggers; the failure that answers true took its waypoint away.
        Assert.Equal((2, 0), (calls("FAILURES", "kept"), calls("TRIGGERS", "kept")));
        // Two steps ran, so a count of 1 means the waypoint was gone before the second one.
        Assert.Equal(1, calls("FAILURES", "removed"));
        Assert.Equal(["kept"], server.missionServerState!.state.missionWaypoints.Select(waypoint => waypoint.waypointId));
        Assert.False(server.localWaypointStates.ContainsKey("removed"));
    }

    [Fact]
    public void AFixedWaypointStaysWhereTheVehicleItFollowsWasAtItsCreation()
    {
        var server = scriptedServer();
        var leader = spawnLoadedFalcon(server, null, 2, new Vector3(100f, 500f, 0f));
        // Both requests share this one object, which lets the end of the test tell a kept position
        // from a converted one.
        var follows = new ScriptedPosition { vehicleId = leader.id };
        server.spawnMissionWaypoint(new MissionWaypointRequest("fixed", follows)
        {
            triggerRadius = 10f,
            failRadius = 0f,
            directionTargetAngleThreshold = 0f,
            waypointType = WaypointType.MissionObjective,
        });
        server.spawnMissionWaypoint(new MissionWaypointRequest("dynamic", follows)
        {
            triggerRadius = 10f,
            positionIsDynamic = true,
            failRadius = 0f,
            directionTargetAngleThreshold = 0f,
            waypointType = WaypointType.MissionObjective,
        });
        // Moves the leader 800 m along x, from 100 to 900, after both waypoints exist.
        leader.combinedVehicleState.modifyState(state => state.location = new Vector3(900f, 500f, 0f));

        var fixedPosition = server.getWaypointStateOrNull("fixed")!.scriptedPosition;
        Assert.Null(fixedPosition.vehicleId);
        // Taking the 800 m back off the present center gives the center at creation. The literal
        // spawn location is not used because a vehicle's center need not be its location.
        Assert.Equal(leader.combinedVehicleState.resolveCenter() - new Vector3(800f, 0f, 0f), fixedPosition.locationOverride);
        // The dynamic waypoint keeps the request's own position, still naming the vehicle, so it
        // can be resolved against wherever the leader is later.
        Assert.Same(follows, server.getWaypointStateOrNull("dynamic")!.scriptedPosition);
    }

    [Fact]
    public void DirectionTriggersLookFromTheFirstOwnedVehicleAlongItsControls()
    {
        var server = scriptedServer();
        spawnLuaWaypoint("look", "useCameraDirectionTrigger = true");
        // Asked before the test spawns a vehicle: with nobody to look from, both answers must be a
        // real false, as a nil would break the casts below.
        lua("""
            CURSOR = NATIVE:isCursorPointingAtWaypoint("look")
            CAMERA = NATIVE:isCameraPointingAtWaypoint("look")
            """);
        Assert.Equal((false, false), ((bool)luaValue("CURSOR")!, (bool)luaValue("CAMERA")!));

        // The vehicle is 100 m from the point, ten times the trigger radius, and the line to the
        // point runs along +z.
        var player = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, -100f));
        // About 4 degrees off the line to the point: inside the 5 degree threshold; the cursor is not set.
        var view = Vector3.Normalize(new Vector3(0.07f, 0f, 1f));
        player.combinedVehicleState.modifyState(state => state.controls = new VehicleControls { aircraftControls = new AircraftControls { viewDirection = view } });
        Assert.True(server.isCameraPointingAtWaypoint("look"));
        Assert.False(server.isCursorPointingAtWaypoint("look"));
        server.updateMissionWaypoints();
        Assert.Equal(1, calls("TRIGGERS", "look"));

        // The tangent 0.1 is about 5.7 degrees, just over the threshold of 5, where 0.07 gave
        // about 4.
        player.combinedVehicleState.modifyState(state =>
            state.controls = new VehicleControls { aircraftControls = new AircraftControls { viewDirection = Vector3.Normalize(new Vector3(0.1f, 0f, 1f)) } });
        Assert.False(server.isCameraPointingAtWaypoint("look"));
    }

    [Fact]
    public void ClearingControlPointsTouchesTheLocalStatesOnlyWhenWaypointsAreReplicated()
    {
        var server = scriptedServer();
        // The orphan is put into the local collections by hand and has no entry in the mission
        // state, which gives the case of nothing replicated.
        server.objectiveLocalMissionWaypoints.Add(new ServerLocalWaypointState("orphan", new ScriptedPosition()));
        server.localWaypointStates["orphan"] = server.objectiveLocalMissionWaypoints[0];
        var mission = server.missionServerState!.state;

        server.clearControlPointWaypoints();
        Assert.Empty(server.objectiveLocalMissionWaypoints);
        Assert.True(server.localWaypointStates.ContainsKey("orphan"));
        Assert.Same(mission, server.missionServerState.state);

        spawnLuaWaypoint("objective");
        server.ammoPickupWaypoints.Add(server.localWaypointStates["objective"]);
        // Now one waypoint is replicated, so the local states are cleared as well. The orphan from
        // the first half must go too, which shows that the dictionary is emptied whole and not
        // just of the replicated ids.
        lua("NATIVE:removeAllWaypoints()");
        Assert.Empty(server.missionServerState.state.missionWaypoints);
        Assert.Empty(server.localWaypointStates);
        Assert.Empty(server.ammoPickupWaypoints);
    }

    [Fact]
    public void AScriptReplacesTheObjectiveWaypointsWithAnArrayOfItsWaypointHandles()
    {
        var server = scriptedServer();
        var earlier = new ServerLocalWaypointState("earlier", new ScriptedPosition());
        server.objectiveLocalMissionWaypoints.Add(earlier);
        bridge.setGlobal("EARLIER", earlier);

        lua("""
            local spawned = NATIVE:spawnMissionWaypointForLua({
              waypointId = "a", triggerRadius = 10, failRadius = 0, directionTargetAngleThreshold = 5,
              position = { locationOverride = { 0, 500, 0 }, flattenVehicleRotationPercent = 1 },
              triggerCallback = function() end, failCallback = function() end,
            })
            NATIVE:registerObjectiveWaypoints({ spawned, EARLIER })
            """);
        // The handle a script gets from spawning is the server's own local state. The list takes
        // the order of the Lua array and replaces what was registered before.
        Assert.Equal([server.localWaypointStates["a"], earlier], server.objectiveLocalMissionWaypoints);

        // A wrong entry anywhere fails the call and leaves the list as it was.
        var registered = server.objectiveLocalMissionWaypoints;
        // Entries are counted from 1 as in Lua. The valid entry comes first, so a call that stored
        // entries while checking them would already have changed something.
        Assert.Contains("registerObjectiveWaypoints: entry 2 is not a waypoint", luaFailure("NATIVE:registerObjectiveWaypoints({ EARLIER, 'b' })"), StringComparison.Ordinal);
        Assert.Same(registered, server.objectiveLocalMissionWaypoints);

        lua("NATIVE:registerObjectiveWaypoints({})");
        Assert.Empty(server.objectiveLocalMissionWaypoints);

        // The server's lists pass through a script whole: what it read, it can put back.
        var effects = server.unmanagedAreaEffects;
        lua("KEPT, EFFECTS = NATIVE.objectiveLocalMissionWaypoints, NATIVE.unmanagedAreaEffects");
        // KEPT was read while the list was empty. Registering EARLIER must therefore build a new
        // list: had it filled the old one, putting KEPT back would not leave the list empty.
        lua("NATIVE:registerObjectiveWaypoints({ EARLIER }); NATIVE.objectiveLocalMissionWaypoints = KEPT; NATIVE.unmanagedAreaEffects = EFFECTS");
        Assert.Empty(server.objectiveLocalMissionWaypoints);
        Assert.Same(effects, server.unmanagedAreaEffects);
    }

    [Fact]
    public void TheMissionTimeScaleFollowsTheSlowMotionPauseAndTheScheduledPauses()
    {
        var server = scriptedServer();
        string key = SkyrendGlobals.current.missionTimeScaleKey!;
        float scale() => server.timeScale.getTimeScaleForKey(key);
        // The clock is set by hand before the pause is asked for, as the slow motion is timed from
        // it: 10 + 3 ends it at 13.
        server.unscaledSimulationTime = 10f;

        lua("NATIVE:setSlowMotionPause(0.2, 3)");
        server.updateMissionState(0.1f);
        Assert.Equal(0.2f, scale(), 5);
        server.unscaledSimulationTime = 12.99f;
        server.updateMissionState(0.1f);
        Assert.Equal(0.2f, scale(), 5);
        // The end time itself counts as reached: 12.99 still runs at 0.2, while 13 stops the
        // mission, sets its own scale to 0 and clears the pending pause time.
        server.unscaledSimulationTime = 13f;
        server.updateMissionState(0.1f);
        Assert.Equal((0f, 0f), (scale(), server.missionServerState!.state.missionTimeScale));
        Assert.Null(server.localTimeToPauseMission);

        // Scheduled: held at 0 from the pause time, the mission's own scale again from the unpause time.
        lua("NATIVE:setSlowMotionPause(1, 0); NATIVE:setPauseAtUnscaledSimulationForLua(20); NATIVE:setUnpauseAtUnscaledSimulationForLua(25)");
        // Both limits are inclusive, pausing at exactly 20 and resuming at exactly 25. The scale
        // of 1 at 19.9 also shows that a slow motion of length 0 sets the scale without a pause
        // following it.
        foreach (var (time, expected) in new[] { (19.9f, 1f), (20f, 0f), (24.9f, 0f), (25f, 1f) })
        {
            server.unscaledSimulationTime = time;
            server.updateMissionState(0.1f);
            Assert.Equal(expected, scale());
        }

        // Forced on towards the match end, the entry is gone whatever the schedule says.
        lua("NATIVE:setPauseAtUnscaledSimulationForLua(0)");
        lua("NATIVE.forceNotHaltedToReachMatchEnd = true");
        server.updateMissionState(0.1f);
        // The resolved scale is read here instead of scale(), since the mission's key should have
        // no entry left.
        Assert.Equal(1f, server.timeScale.resolvedTimeScale);
    }
}
