/*
 * Drives vehicles, missiles and mission helpers through the Lua handles and compares the outcome
 * with the server's C# state. scriptedServer has to run first, because it sets the NATIVE global
 * that the Lua chunks start from; vehicles are then spawned in C# and their handles fetched in
 * Lua. Results come back through Lua globals, read with luaValue or number. For refused calls the
 * tests check the error text, that the state object is still the same one, or both. Handles are
 * also used after their vehicle or missile is gone, since a script may keep them longer.
 */
using System.Globalization;
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The vehicle and missile handles and the scripting helpers, driven from Lua as a mission script drives them.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>A falcon of the shipped loadout (cannon in slot 0, two infrared missiles of 4 in slots 1 and 2, flares in 3), already flying.</summary>
    ServerLocalVehicleState spawnLoadedFalcon(SkyrendNativeServerRealtimeSimulation server, string? owner, int team, Vector3 location = default) =>
        server.spawnVehicle(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), location, Quaternion.Identity, "test", owner, team,
            forcePreTakeOff: true);

    /// <summary>A started server that Lua reaches as NATIVE.</summary>
    SkyrendNativeServerRealtimeSimulation scriptedServer()
    {
        var server = started();
        // Goes through the static globalServerSimulation as a script does, so the server has to be
        // started before this line runs.
        lua("NATIVE = Skyrend.SkyrendNativeServerRealtimeSimulation.globalServerSimulation");
        return server;
    }

    /// <summary>
    /// Lua numbers arrive as long or double depending on the value, so they are brought to double
    /// before a comparison.
    /// </summary>
    static double number(string expression) => Convert.ToDouble(luaValue(expression), CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the whole exception as text, inner exceptions included, because the message raised
    /// in C# may be wrapped on its way through Lua. It fails the test itself if the chunk succeeds.
    /// </summary>
    static string luaFailure(string chunk) => Assert.ThrowsAny<Exception>(() => lua(chunk)).ToString();

    [Fact]
    public void EveryScriptingMemberIsReachableFromLua()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        // One missile has to exist, because the member names of its handle can be tried on a live
        // handle alone.
        server.spawnMissile(server.configContext.getConfig<ModuleConfig>("missile-ir"), Vector3.Zero, Vector3.UnitZ, Quaternion.Identity,
            new AttackerInfo { teamIndex = 1 }, null, -1, 0, null, null, 1f, MissileDebugMode.None, false, false, false);
        lua("VEHICLE = NATIVE:getAllVehiclesForLua()[1]; MISSILE = NATIVE:getAllMissilesForLua()[1]");

        foreach (var (holder, names) in new[]
                 {
                     ("NATIVE", SkyrendLuaBindings.scriptingServerMemberNames), ("VEHICLE", SkyrendLuaBindings.vehicleReferenceMemberNames),
                     ("MISSILE", SkyrendLuaBindings.missileReferenceMemberNames),
                 })
        {
            foreach (string name in names)
            {
                // Methods come back as functions; properties and fields as their values, which a throwing getter would not give.
                lua($"local ok, value = pcall(function() return {holder}.{name} end); REACHED = ok; FAILURE = tostring(value)");
                // On failure, FAILURE holds the Lua error; on success it holds the member's value
                // as text and goes unread.
                Assert.True((bool)luaValue("REACHED")!, holder + "." + name + ": " + luaValue("FAILURE"));
            }
        }

        // Shows that the handle tried above belongs to the vehicle spawned here.
        Assert.Equal(vehicle.id, (int)number("VEHICLE.id"));
    }

    [Fact]
    public void TheVehicleHandleReadsTheCentreWritesTheOriginAndRefusesIrregularRotations()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        lua("""
            VEHICLE = NATIVE:getPlayerVehicleReference()
            LOCATION = VEHICLE.location
            VEHICLE.location = LOCATION
            VEHICLE.velocity = { 0, 0, 120 }
            """);

        // The shipped falcon's centre sits 0.5 m above its origin: writing back what was read lifts it by that much.
        Assert.Equal(500.5, number("LOCATION[2]"), 3);
        // The getter reads the centre at 500 + 0.5 = 500.5 and the setter writes that figure to
        // the origin. A script that repeats this round trip therefore climbs by 0.5 m each time.
        Assert.Equal(new Vector3(0f, 500.5f, 0f), vehicle.state.location);
        Assert.Equal(new Vector3(0f, 0f, 120f), vehicle.state.velocity);

        var before = vehicle.state;
        // In Lua 0/0 gives NaN. It stands second in the table, which is why the message names the
        // y component.
        Assert.Contains("checkIsRegular: NaN ServerVehicleLuaReference.rotation setter.y, NaN", luaFailure("VEHICLE.rotation = { 0, 0/0, 0, 1 }"));
        // The check runs before the write, so not even the three regular components are stored.
        Assert.Same(before, vehicle.state);
    }

    [Fact]
    public void ScriptedControlsPassTheClientChecksBeforeTheyAreStored()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        lua("VEHICLE = NATIVE:getPlayerVehicleReference()");

        lua("VEHICLE:setControls({ desiredDirection = { 0, 0, 1 }, wantsAfterburner = true, desiredBrakesPercent = 0.25 })");
        var controls = vehicle.state.controls;
        Assert.Equal(Vector3.UnitZ, controls.desiredDirection);
        Assert.True(controls.wantsAfterburner);
        Assert.Equal(0.25f, controls.desiredBrakesPercent);
        // The handle reads the stored controls back, so a script sees what it has set without
        // waiting for a simulation step.
        Assert.True((bool)luaValue("VEHICLE.wantsAfterburner")!);

        // A table that would hand the flight model NaN or an out-of-range value fails here and stores nothing.
        foreach (string table in new[] { "{ desiredDirection = { 0/0, 0, 1 } }", "{ desiredBrakesPercent = 2 }", "{ desiredAxis = { 1/0, 0, 0 } }" })
        {
            // The three tables bring NaN, a value above the range and an infinity. The text of the
            // failure is not compared; what counts is that the controls object stays the same one.
            luaFailure("VEHICLE:setControls(" + table + ")");
            Assert.Same(controls, vehicle.state.controls);
        }
    }

    [Fact]
    public void ModuleAmmunitionIsSetSlotBySlotInWholeSlots()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        lua("VEHICLE = NATIVE:getPlayerVehicleReference()");

        // (slot 1, slot 2) before -> desired -> (slot 1, slot 2) after; a slot without an entry is full (4).
        foreach (var (before, desired, after) in new[]
                 {
                     ((2, 2), 1, (0, 0)), // 4 > 1 empties slot 1, then 2 > 1 empties slot 2
                     ((4, 4), 6, (0, 4)), // 8 > 6 empties slot 1, then 4 < 6 refills slot 2, already full
                     ((2, 2), 4, (2, 2)), // equal: both slots stay
                     ((0, 0), 5, (4, 4)), // 0 < 5 refills slot 1, then 4 < 5 refills slot 2
                 })
        {
            // Writes an entry for both slots even when they are full, so the rows start from
            // explicit values whatever the row before left behind.
            vehicle.combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = before.Item1, [2] = before.Item2 });
            lua($"VEHICLE:setModuleAmmo('missile-ir', {desired}); AMMO = VEHICLE:getModuleAmmo('missile-ir')");
            var combined = vehicle.combinedVehicleState;
            Assert.Equal(after, (combined.getSlotAmmo(1), combined.getSlotAmmo(2)));
            // getModuleAmmo adds up the slots that carry the module: 0 + 4 = 4 for the second row,
            // although 6 were asked for.
            Assert.Equal(after.Item1 + after.Item2, (int)number("AMMO"));
        }

        // A refilled slot has no entry left: full, as after a rearm.
        Assert.Empty(vehicle.reliableState.ammoBySlotIndex);
        // The cannon's slot is emptied through its cannon state.
        lua("VEHICLE:setModuleAmmo('cannon-standard', -1)");
        // Cannon ammunition is kept in the vehicle's state and not in ammoBySlotIndex. The desired
        // -1 lies below an empty slot, so the slot is emptied and ends at 0, not at a negative
        // count.
        Assert.Equal(0f, vehicle.state.getCannonState(0).cannonAmmo);
    }

    [Fact]
    public void ActivatingAModuleReportsWhyNothingWasFired()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        // FIRE hands back the failure reason alone. A refused launch is a value the script can
        // read, not an error that stops it.
        lua("""
            VEHICLE = NATIVE:getPlayerVehicleReference()
            local missile = OPTIONS.configContext:getConfigOrNullUntyped("missile-ir")
            function FIRE() return VEHICLE:activateModule({ moduleConfig = missile, onExplodedCallback = function() end }).failureReason end
            """);

        // A module the combined state can select reaches the launch, whose refusal is named by its status.
        Assert.Equal("Failure", luaValue("FIRE()"));
        // Entries of 0 are needed to empty the slots; removing the entries would make them full.
        vehicle.combinedVehicleState.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = 0, [2] = 0 });
        // With both slots empty the module cannot be selected, so the reason comes from the
        // selection and the launch is not reached.
        Assert.Equal("Module not available: NotAvailable", luaValue("FIRE()"));
    }

    [Fact]
    public void AGoneVehiclesHandleKeepsItsLastValuesAndItsGuardedMembersFail()
    {
        var server = scriptedServer();
        var parent = spawnLoadedFalcon(server, "bot-1", 1);
        // The child is given a parent but no owner: the first is for getParent, the second for the
        // emote failure at the end.
        var child = server.spawnVehicle(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity, "test", null, 1,
            parentVehicleId: parent.id, forcePreTakeOff: true);
        // The globals keep both handles alive on the Lua side after the parent has been removed.
        bridge.setGlobal("CHILD", child.luaReference);
        bridge.setGlobal("PARENT", parent.luaReference);
        Assert.Same(parent.luaReference, luaValue("CHILD:getParent()"));

        var reliable = parent.reliableState;
        lua("PARENT:setIconHiddenOnMinimap(false)");
        // The icon is not hidden yet, so setting false changes nothing and must not produce a new
        // reliable state, which would have to be sent to the clients for no reason.
        Assert.Same(reliable, parent.reliableState);
        lua("PARENT:setIconHiddenOnMinimap(true)");
        Assert.True(parent.reliableState.iconHiddenOnMinimap);

        lua("PARENT:remove()");
        // The child outlives its parent, and getParent then answers nil instead of raising an
        // error.
        Assert.Null(luaValue("CHILD:getParent()"));
        Assert.False((bool)luaValue("PARENT.exists")!);
        Assert.True((bool)luaValue("PARENT.isDead")!);
        // The id, like the two flags above, is still answered after removal, so a script can
        // recognise which vehicle it has lost.
        Assert.Equal(parent.id, (int)number("PARENT.id"));
        foreach (string member in new[] { "setInvulnerable(true)", "getNativeVehiclePartsReport()", "setIconHiddenOnMinimap(true)" })
        {
            // Cuts the call down to the bare member name, for example setInvulnerable, since the
            // error text quotes that name.
            string name = member[..member.IndexOf('(')];
            Assert.Contains("CombinedVehicleState accessed for vehicle that no longer exists: " + parent.vehicleInfo.debugString + " (" + name + ")",
                luaFailure("PARENT:" + member));
        }

        // snapState fails with a different text from the three members above: it looks the vehicle
        // up by id and misses it there.
        Assert.Contains("Missing local vehicle state: " + parent.id.ToString(CultureInfo.InvariantCulture), luaFailure("PARENT:snapState()"));
        Assert.Contains("useEmote: ownerAccountId for vehicle is null", luaFailure("CHILD:useEmote('emote-wave')"));
    }

    [Fact]
    public void ALaterMissileCallbackReplacesTheEarlierOne()
    {
        var server = scriptedServer();
        var vehicle = spawnLoadedFalcon(server, "bot-1", 1);
        lua("""
            HEARD = {}
            VEHICLE = NATIVE:getPlayerVehicleReference()
            VEHICLE:registerMissileLaunchedCallback(function(id) HEARD[#HEARD + 1] = "first " .. id end)
            VEHICLE:registerMissileLaunchedCallback(function(id) HEARD[#HEARD + 1] = "second " .. id end)
            """);
        var module = server.configContext.getConfig<ModuleConfig>("missile-ir");
        // Calls the stored callback directly, so the test needs no real launch. The two
        // registrations share one field, hence one entry in HEARD and not two.
        vehicle.missileLaunchedCallback!(module, module.missileConfig!);
        Assert.Equal(["second missile-ir"], ((LuaTable)luaValue("HEARD")!).luaArrayMap(LuaExtensions.toText));
    }

    [Fact]
    public void AScriptedMissileNeedsItsNamedAttackerBeforeAnythingIsMade()
    {
        var server = scriptedServer();
        var attacker = spawnLoadedFalcon(server, "bot-1", 1);
        // The position is given in full by locationOverride, with no rotation, so the attacker's
        // own place and heading do not enter into the expected values below.
        lua("""
            function SPAWN(attackerVehicleId)
              return NATIVE:spawnMissileForLua({
                attackerTeamIndex = 1, attackerVehicleId = attackerVehicleId, initialSpeed = 300,
                position = { locationOverride = { 10, 200, 30 }, flattenVehicleRotationPercent = 1 },
                overrides = { moduleConfig = OPTIONS.configContext:getConfigOrNullUntyped("missile-ir"), onExplodedCallback = function() end },
              })
            end
            """);
        // Counted after the attacker has been spawned, so a difference later could come from the
        // failed missile alone.
        int statesBefore = server.serverSimulationStatesByKey.Count;
        Assert.Contains("Missing local vehicle state: 4242", luaFailure("SPAWN(4242)"));
        // The unknown attacker has to be noticed before the missile is built; otherwise a missile
        // without a valid attacker, or its replicated states, would remain.
        Assert.Empty(server.localMissileStates);
        Assert.Equal(statesBefore, server.serverSimulationStatesByKey.Count);

        lua($"MISSILE = SPAWN({attacker.id})");
        var missile = Assert.Single(server.localMissileStates);
        // Compares the vehicle id alone; the other fields of the expected attacker play no part in
        // the check.
        Assert.Equal(new AttackerInfo { teamIndex = 1, vehicleId = attacker.id, moduleConfigId = "missile-ir" }.vehicleId,
            missile.combinedMissileState.configState.firingAttackerInfo!.vehicleId);
        // Unturned, so the speed is along +z.
        Assert.Equal(new Vector3(0f, 0f, 300f), missile.combinedMissileState.state.velocity);

        // Gone, the handle still answers its id and last location; detonating or removing it again does nothing.
        lua("MISSILE:remove(); MISSILE:detonate(); MISSILE:remove()");
        // The second remove and the detonate between the two act on a missile that is already
        // gone, and the chunk must still run to its end.
        Assert.Empty(server.localMissileStates);
        Assert.False((bool)luaValue("MISSILE.exists")!);
        Assert.Equal(missile.combinedMissileState.id, (int)number("MISSILE.id"));
        // No simulation step has run since the spawn, so the last location is still the z of 30
        // from locationOverride.
        Assert.Equal(30.0, number("MISSILE.location[3]"), 3);
    }

    [Fact]
    public void ScriptedPositionsResolveToTwoArraysAndThePlayerVehicleIsTheFirstOwnedOne()
    {
        var server = scriptedServer();
        // Runs before a vehicle exists, to show that a script gets an empty list and nil for the
        // player, not an error.
        lua("""
            EMPTY = #NATIVE:getAllVehiclesForLua()
            NO_PLAYER = NATIVE:getPlayerVehicleReference()
            PLACE = NATIVE:resolveScriptedPositionForLua({ locationOverride = { 1, 2, 3 }, rotationOverride = { 0, 0, 0, 1 }, flattenVehicleRotationPercent = 1 })
            """);
        // A Lua integer arrives as long, so the expected value has to be 0L; an int 0 boxed as
        // object would not compare equal.
        Assert.Equal(0L, luaValue("EMPTY"));
        Assert.Null(luaValue("NO_PLAYER"));
        // PLACE is a pair of plain arrays: first the location with three numbers, then the
        // rotation with four in the order x, y, z, w.
        Assert.Equal([1.0, 2.0, 3.0, 0.0, 0.0, 0.0, 1.0],
            new[] { "PLACE[1][1]", "PLACE[1][2]", "PLACE[1][3]", "PLACE[2][1]", "PLACE[2][2]", "PLACE[2][3]", "PLACE[2][4]" }.Select(number));

        // The ownerless vehicle is spawned first on purpose: taking simply the first vehicle would
        // return it instead of bot-1's.
        var npc = spawnLoadedFalcon(server, null, 2);
        var first = spawnLoadedFalcon(server, "bot-1", 1);
        spawnLoadedFalcon(server, "bot-3", 2);
        Assert.Same(first, server.getPlayerVehicle());
        lua("BY_ID = NATIVE:getServerVehicleReferencesById()");
        // The map gives out the vehicle's one handle object, not a new wrapper, so scripts may
        // compare handles for equality.
        Assert.Same(npc.luaReference, luaValue($"BY_ID[{npc.id}]"));
    }

    [Fact]
    public void ACheckpointResetLeavesNoVehicleNoMissileAndNormalSpeed()
    {
        var server = scriptedServer();
        spawnLoadedFalcon(server, "bot-1", 1);
        spawnLoadedFalcon(server, null, 2);
        server.spawnMissile(server.configContext.getConfig<ModuleConfig>("missile-ir"), Vector3.Zero, Vector3.UnitZ, Quaternion.Identity,
            new AttackerInfo { teamIndex = 2 }, null, -1, 0, null, null, 1f, MissileDebugMode.None, false, false, false);
        // Gives the reset a waypoint to deal with: its local state must go, while its entry in the
        // mission state must stay.
        server.spawnMissionWaypoint("objective", new ScriptedPosition { locationOverride = Vector3.One }, null, null, false, 10f, false, 0f, null,
            false, false, 0f, WaypointType.MissionObjective, null, 0, 0f);
        // Slows the mission to half speed with a pause to follow, so the reset has both a time
        // scale and a pending pause to take back.
        server.setSlowMotionPause(0.5f, 3f);
        // Counted with the two vehicles, the missile and the waypoint in place, so the difference
        // afterwards shows what the reset removed.
        int statesBefore = server.serverSimulationStatesByKey.Count;

        lua("NATIVE:resetForMissionCheckpointForLua()");

        Assert.Empty(server.localVehicleStates);
        Assert.Empty(server.localVehicleStatesById);
        Assert.Empty(server.localMissileStates);
        // Five states of each vehicle and two of the missile are gone; the replicated waypoint stays for the script.
        Assert.Equal(statesBefore - 12, server.serverSimulationStatesByKey.Count);
        Assert.Empty(server.localWaypointStates);
        // The waypoint is still listed for the clients under its id, so removing it is left to the
        // script that restarts the checkpoint.
        Assert.Equal("objective", Assert.Single(server.missionServerState!.state.missionWaypoints).waypointId);
        Assert.Equal(1f, server.missionServerState.state.missionTimeScale);
        // A pause left pending would otherwise stop the mission some time after it had been set
        // back to the checkpoint.
        Assert.Null(server.localTimeToPauseMission);
        Assert.Contains(logs, log => log.message == "Native resetForMissionCheckpointForLua");
    }
}
