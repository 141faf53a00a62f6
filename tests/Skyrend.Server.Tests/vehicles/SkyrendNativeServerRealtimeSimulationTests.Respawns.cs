/*
 * Checks how members get their aircraft and how vehicles leave the simulation again. Most tests
 * start a server from a Lua options script, adjust round state or the clock, and call
 * updateRespawns, which in one call either readies a waiting member or spawns a ready one. Others
 * call the account spawn directly, from C# or Lua, or step the cleanup of wrecks. The last ones
 * build boxes as terrain and measure the ground height that decides how high an aircraft spawns.
 * Time moves only where a test sets it, so the limits can be probed just before and just after
 * they pass.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Runs on the options before the server starts. Lua counts from 1, and the accounts bot-1 to
    /// bot-4 sit at indices 2 to 5, so the loop from 2 to 4 gives a bot configuration to bot-1,
    /// bot-2 and bot-3 and leaves bot-4 to a player.
    /// </summary>
    const string everyMemberFliesTheFalcon =
        "for _, m in ipairs(OPTIONS.members) do m.userSnapshot.equippedVehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped('aircraft-falcon') end\n"
        + "for i = 2, 4 do OPTIONS.members[i].userSnapshot.serverBotConfig = { aiDifficulty = 0.5, kiddiePoolPercent = 0, familyLevelIndex = 1 } end\n";

    /// <summary>
    /// Single makes an unknown or doubled account id fail here instead of in a later assertion.
    /// </summary>
    static ServerSimulationState<MemberState> memberHolder(SkyrendNativeServerRealtimeSimulation server, string accountId) =>
        server.memberServerStates.Single(holder => holder.state.accountId == accountId);

    /// <summary>
    /// Replaces the member state instead of editing it. The nested round state is copied as well,
    /// so the change lands on the new objects and whoever still holds the old state does not see
    /// it.
    /// </summary>
    static void setRoundState(SkyrendNativeServerRealtimeSimulation server, string accountId, Action<MemberRoundState> change) =>
        memberHolder(server, accountId).modifyState(state =>
        {
            var next = state.copy();
            next.roundState = state.roundState.copy();
            change(next.roundState);
            return next;
        });

    /// <summary>
    /// Gives the account's latest vehicle, which stays recorded after it has been destroyed; a
    /// result from here does not prove that the vehicle is still in the simulation.
    /// </summary>
    static ServerLocalVehicleState vehicleOf(SkyrendNativeServerRealtimeSimulation server, string accountId) =>
        server.mostRecentLocalVehicleStatesByAccountId[accountId];

    /// <summary>
    /// Slot 0 is the leader. Odd slots go to the right and even ones to the left, and each pair
    /// lies one step further out and back. With a spacing of 120, slot 3 belongs to the second
    /// pair: x = 2 × 120 = 240, y = -240 / 12 = -20, z = -2 × 60 = -120.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(1, 120f, -10f, -60f)]
    [InlineData(2, -120f, 10f, -60f)]
    [InlineData(3, 240f, -20f, -120f)]
    [InlineData(4, -240f, 20f, -120f)]
    public void FormationSlotsAlternateSidesAndFallBackInPairs(int position, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), SkyrendNativeServerRealtimeSimulation.getFormationOffset(position, 120f));

    [Fact]
    public void TheRoundStartLinesEachTeamUpOnItsSideFacingTheOtherAndMarksEveryMemberSpawned()
    {
        var server = started(everyMemberFliesTheFalcon);
        server.updateRespawns(true, "round start");

        Assert.Equal(4, server.localVehicleStates.Count);
        var initial = (string account) => vehicleOf(server, account).combinedVehicleState.staticState;
        // Team 1 flies along +Z from the map's spawn distance (3.5 km) behind the map centre at the spawn altitude (no
        // ground here); team 2 the reverse.
        assertNear(new Vector3(120f, 0f, -60f), initial("bot-2").initialLocation - initial("bot-1").initialLocation);
        assertNear(new Vector3(-120f, 0f, 60f), initial("bot-4").initialLocation - initial("bot-3").initialLocation);
        Assert.True(initial("bot-1").initialLocation.Z is < -3400f and > -3600f && initial("bot-3").initialLocation.Z is > 3400f and < 3600f,
            initial("bot-1").initialLocation + " " + initial("bot-3").initialLocation);
        assertNear(Vectors.forward, initial("bot-1").initialRotation.forward());
        assertNear(-Vectors.forward, initial("bot-3").initialRotation.forward());
        // The index counts within a team, so it starts again at 1 for bot-3.
        Assert.Equal([1, 2, 1, 2], new[] { "bot-1", "bot-2", "bot-3", "bot-4" }.Select(account => initial(account).identifierIndex));
        // Accounts with a bot configuration are flown by the AI, the others by their player; each member waits for nothing now.
        Assert.Equal([true, true, true, false], new[] { "bot-1", "bot-2", "bot-3", "bot-4" }.Select(account => initial(account).isAiControlled));
        Assert.All(server.memberServerStates, holder => Assert.False(holder.state.roundState.roundRespawnReady));

        // Nobody is ready any more: a further call spawns nothing.
        server.updateRespawns(false, "update");
        Assert.Equal(4, server.localVehicleStates.Count);
    }

    [Fact]
    public void AMemberWhoDiedAtTenIsReadyAtTheFirstCallAfterFifteenAndSpawnsAtTheNextAwayFromTheEnemy()
    {
        var server = started(everyMemberFliesTheFalcon);
        server.skyrendSharedSimulation.playableMapBoundsRadius = 5200f;
        server.updateRespawns(true, "round start");
        var first = vehicleOf(server, "bot-1");
        // One death, with the wait starting at 10 s. The old aircraft is left in place, since the
        // respawn goes by the round state alone.
        setRoundState(server, "bot-1", round => (round.roundWaitingForRespawnSinceSimulationTime, round.roundDeaths) = (10f, 1));

        // Exactly five seconds have passed, which is not enough: the wait must be longer than
        // that.
        server.simulationTime = 15f;
        server.updateRespawns(false, "update");
        Assert.False(memberHolder(server, "bot-1").state.roundState.roundRespawnReady);

        server.simulationTime = 15.02f;
        server.updateRespawns(false, "update");
        var round = memberHolder(server, "bot-1").state.roundState;
        // Becoming ready and spawning take two calls. This one sets the flag and clears the
        // waiting time, and the vehicle on record is still the old one.
        Assert.Equal((true, (float?)null), (round.roundRespawnReady, round.roundWaitingForRespawnSinceSimulationTime));
        Assert.Same(first, vehicleOf(server, "bot-1"));

        server.updateRespawns(false, "update");
        var respawned = vehicleOf(server, "bot-1");
        Assert.NotSame(first, respawned);
        Assert.False(memberHolder(server, "bot-1").state.roundState.roundRespawnReady);
        // The searched point stays inside the playable bounds, at the spawn altitude over open water, facing inwards.
        Vector3 location = respawned.combinedVehicleState.staticState.initialLocation;
        // The search keeps 300 m off the edge of the bounds and the test allows 200 m of
        // tolerance, so the point must lie at least 100 m inside.
        Assert.True(new Vector2(location.X, location.Z).Length() <= server.playableMapBoundsRadius - 300f + 200f);
        // A positive dot product with the level direction to the map centre means the aircraft
        // heads less than 90 degrees away from it.
        Assert.True(Vector3.Dot(respawned.combinedVehicleState.staticState.initialRotation.forward(), -location with { Y = 0f }) > 0f);
    }

    [Fact]
    public void RespawnLimitsAndSwitchesKeepWaitingMembersOutButTheRoundStartSpawnsEverybody()
    {
        var server = started(everyMemberFliesTheFalcon + "OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                                                       + "; OPTIONS.sharedSimulation.gameModeConfig.maxRespawnsPerPlayer = 1");
        server.simulationTime = 100f;
        // Both have waited 90 s, far beyond the delay, so only the death count tells them apart:
        // bot-1 with two deaths is over the limit of one respawn, bot-3 with one is within it. The
        // other two keep the ready flag they start with.
        setRoundState(server, "bot-1", round => (round.roundRespawnReady, round.roundWaitingForRespawnSinceSimulationTime, round.roundDeaths) = (false, 10f, 2));
        setRoundState(server, "bot-3", round => (round.roundRespawnReady, round.roundWaitingForRespawnSinceSimulationTime, round.roundDeaths) = (false, 10f, 1));
        server.allowRespawning = false;

        // With respawning off, an ordinary update neither spawns the ready members nor readies
        // bot-3, although its wait is over.
        server.updateRespawns(false, "update");
        Assert.Empty(server.localVehicleStates);
        Assert.False(memberHolder(server, "bot-3").state.roundState.roundRespawnReady);

        // The round start spawns the ready ones even with respawning off, and readies a waiting member within its limit
        // (one death allowed), but not one over it.
        server.updateRespawns(true, "round start");
        // bot-3 is missing although this call readies it, because a member readied in one call
        // spawns in the next.
        Assert.Equal(["bot-2", "bot-4"], server.localVehicleStates.Select(vehicle => vehicle.ownerAccountId!));
        Assert.False(memberHolder(server, "bot-1").state.roundState.roundRespawnReady);
        Assert.True(memberHolder(server, "bot-3").state.roundState.roundRespawnReady);

        server.allowRespawning = true;
        server.updateRespawns(false, "update");
        // The list keeps the order of spawning, so bot-3 comes last.
        Assert.Equal(["bot-2", "bot-4", "bot-3"], server.localVehicleStates.Select(vehicle => vehicle.ownerAccountId!));
        Assert.False(memberHolder(server, "bot-1").state.roundState.roundRespawnReady);

        // Server bots stay out while their respawning is off.
        setRoundState(server, "bot-2", round => round.roundRespawnReady = true);
        server.allowServerBotRespawning = false;
        server.updateRespawns(false, "update");
        Assert.Equal(3, server.localVehicleStates.Count);
    }

    [Fact]
    public void AReadyMemberWithoutAnAircraftIsLoggedOnceAndTheOthersStillSpawn()
    {
        // Index 3 is bot-2, so it alone gets an aircraft. bot-1 comes before it in the member
        // list, which shows that a member who can't spawn does not stop the loop.
        var server = started("OPTIONS.members[3].userSnapshot.equippedVehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped('aircraft-falcon')");
        server.updateRespawns(true, "round start");
        // The members without an aircraft are tried a second time; the call must not throw, and
        // bot-2, no longer ready, gets no second vehicle.
        server.updateRespawns(true, "round start");

        Assert.Equal(["bot-2"], server.localVehicleStates.Select(vehicle => vehicle.ownerAccountId!));
        // The direct spawn does throw for such a member, whereas updateRespawns lets no exception
        // out.
        Assert.Equal("No equipped vehicle useCostRespawnSystem is false",
            Assert.Throws<InvalidOperationException>(() => server.spawnVehicleForAccount("bot-1", true, "test", null)).Message);
    }

    [Fact]
    public void AccountSpawnsRefuseMembersWithoutATeamOrTeamConfigAndLuaZeroMeansNoHitPointOverride()
    {
        // The options hold five members, so the appended one is number 6. It belongs to team 3
        // while only two teams are configured, and it gets an aircraft so that the missing team
        // config is the reason for the refusal.
        var server = started(everyMemberFliesTheFalcon + "OPTIONS.members[#OPTIONS.members + 1] = MEMBER('bot-5', 3, true, 1)\n"
                                                       + "OPTIONS.members[6].userSnapshot.equippedVehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped('aircraft-falcon')");
        Assert.Equal("No team config for team index: teamIndex = 3, config count = 2, accountId = bot-5, game-mode-death-match, isServerBot = True",
            Assert.Throws<InvalidOperationException>(() => server.spawnVehicleForAccount("bot-5", true, "test", null)).Message);
        Assert.Empty(server.localVehicleStates);

        // Lua passes 0 for "no override", which must arrive as null and not as a maximum of zero
        // hit points; 40 is taken over as it is.
        var reference = server.spawnVehicleForAccountForLua("bot-2", false, 0);
        Assert.Null(vehicleOf(server, "bot-2").combinedVehicleState.staticState.maxHpOverride);
        Assert.NotNull(reference);
        server.spawnVehicleForAccountForLua("bot-3", false, 40);
        Assert.Equal(40, vehicleOf(server, "bot-3").combinedVehicleState.staticState.maxHpOverride);
    }

    [Fact]
    public void WrecksAreRemovedAfterTheirCleanupTimeOrOnceTheyRestAndDestroyingTakesChildrenFirst()
    {
        var server = started();
        var falcon = server.configContext.getConfig<VehicleConfig>("aircraft-falcon");
        var ship = variant(server, "fx-cleanup-ship", "usesSimpleMovement = true, targetType = { name = \"Ship\" }");
        ServerLocalVehicleState spawn(VehicleConfig config) => spawnFixture(server, config, new Vector3(0f, 500f, 0f), Quaternion.Identity);
        var detonated = spawn(falcon);
        var despawned = spawn(falcon);
        var resting = spawn(falcon);
        var movingWreck = spawn(falcon);
        var shipWreck = spawn(ship);
        var living = spawn(falcon);
        // Speed keeps these from counting as resting, so only their time limits can remove them.
        // The resting wreck and the ship are left without it on purpose.
        foreach (var vehicle in new[] { detonated, despawned, movingWreck, living })
        {
            vehicle.combinedVehicleState.modifyState(state => state.aircraftState!.velocity = new Vector3(0f, 0f, 50f));
        }

        server.simulationTime = 10f;
        // The deaths at 10 s lead to three limits: 3 s after a detonation, 5 s after a despawn and
        // 20 s for a wreck that only exploded. The detonated one carries both times, and the
        // shorter limit decides.
        detonated.combinedVehicleState.modifyReliableState(state => (state.explodedAtTime, state.detonatedAtTime) = (10f, 10f));
        despawned.combinedVehicleState.modifyReliableState(state => state.despawnedAtTime = 10f);
        foreach (var wreck in new[] { resting, movingWreck, shipWreck }) wreck.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 10f);

        // Each cleanup call is a step of half a second.
        int[] remaining(float time)
        {
            server.simulationTime = time;
            // Rest is added up from the step passed here, not from the clock, so repeated calls at
            // the same time still count half a second each.
            server.updateVehicleCleanup(server.buildCombinedVehicleStates(), 0.5f);
            return server.localVehicleStates.Select(vehicle => vehicle.id).ToArray();
        }

        // A limit must be exceeded, not just reached: at 13 s the detonated wreck is exactly 3 s
        // old and stays, at 13.01 s it goes.
        Assert.Equal(6, remaining(13f).Length);
        Assert.DoesNotContain(detonated.id, remaining(13.01f));
        Assert.Contains(despawned.id, remaining(15f));
        Assert.DoesNotContain(despawned.id, remaining(15.01f));
        // Four steps of rest so far; the resting wreck goes once it has rested more than 5 s, long before its 20 s.
        for (int step = 0; step < 6; step++) Assert.Contains(resting.id, remaining(16f));
        Assert.Equal(5f, resting.deadTimeWithoutMovement);
        Assert.Equal([movingWreck.id, shipWreck.id, living.id], remaining(16f));
        // Exactly 20 s after the explosion the moving wreck is still there; a hundredth of a
        // second later it is gone.
        Assert.Contains(movingWreck.id, remaining(30f));
        // A ship has no cleanup time: it is never removed and never counts as resting.
        Assert.Equal([shipWreck.id, living.id], remaining(30.01f));
        Assert.Equal([shipWreck.id, living.id], remaining(1000f));
        Assert.Equal(0f, shipWreck.deadTimeWithoutMovement);
        Assert.Empty(server.pendingVehicleIdsToDestroy);

        // A parent goes with its child, the debug state too; the owner's latest vehicle stays remembered.
        var parent = spawnFixture(server, falcon, Vector3.Zero, Quaternion.Identity, "bot-3");
        var child = server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(falcon, 0f),
            new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity, "child", null, 2)
        {
            parentVehicleId = parent.id,
            templateOverridePath = fixtureTemplate(),
        });
        server.getOrCreateVehicleDebugStateAccess(parent.combinedVehicleState);
        // An AI state is entered by hand so that the test can see the child's entry go when only
        // its parent is destroyed.
        server.aiStatesByVehicleId[child.id] = new AiState();
        server.destroyVehicle(parent.combinedVehicleState);

        Assert.Equal([shipWreck.id, living.id], server.localVehicleStates.Select(vehicle => vehicle.id));
        Assert.False(server.localVehicleStatesById.ContainsKey(child.id));
        Assert.Empty(server.aiStatesByVehicleId);
        foreach (int id in new[] { parent.id, child.id })
        {
            // Removal must reach the separately registered states too, not only the vehicle lists;
            // otherwise a lookup by id would still find the dead vehicle.
            Assert.Null(server.getSimulationStateAccessOrNull<VehicleStaticState>(id));
            Assert.Null(server.getSimulationStateAccessOrNull<VehicleState>(id));
            Assert.Null(server.getSimulationStateAccessOrNull<VehicleAwarenessState>(id));
        }

        Assert.Null(server.getSimulationStateAccessOrNull<VehicleDebugState>(parent.id));
        Assert.Same(parent, server.mostRecentLocalVehicleStatesByAccountId["bot-3"]);
        // Destroying an id that is already gone must do nothing; the test passes as long as this
        // does not throw.
        server.destroyVehicle(parent.id);
    }

    [Fact]
    public void LuaSpawnsAMembersAircraftRearmsItAndReadsThePickupLists()
    {
        var server = started(everyMemberFliesTheFalcon);
        bridge.setGlobal("SERVER_OBJECT", server);
        lua("""
            REFERENCE = SERVER_OBJECT:spawnVehicleForAccountForLua("bot-2", true, 0)
            SERVER_OBJECT:removePickupWaypoints()
            LOCATIONS = SERVER_OBJECT.ammoPickupWaypointLocationsForLua
            REPAIRS = SERVER_OBJECT.repairPickupWaypointsLocationsForLua
            """);
        var vehicle = vehicleOf(server, "bot-2");
        // Lua must receive the very reference object the vehicle holds, not an equal one.
        Assert.Same(vehicle.luaReference, luaValue("REFERENCE"));
        Assert.Null(luaValue("LOCATIONS[1]"));
        Assert.Null(luaValue("REPAIRS[1]"));

        // Rearming also fills the fuel, which is the visible effect checked here.
        vehicle.combinedVehicleState.modifyState(state => state.fuelPercent = 0.5f);
        bridge.setGlobal("VEHICLE", vehicle.combinedVehicleState);
        lua("SERVER_OBJECT:rearmVehicle(VEHICLE)");
        Assert.Equal(1f, vehicle.state.fuelPercent);
    }

    [Fact]
    public void TheSpawnHeightIsTheHighestGroundUnderTheMeasuredSquareAndAnAircraftSpawnsAHundredFiftyMetresAboveIt()
    {
        var server = started(everyMemberFliesTheFalcon);
        // Hills under a square of 2 × 100 m around (0, 0): its grid reaches from −100 to 91.7 m on both axes.
        SkyrendSharedRealtimeSimulationTests.boxAt("low-hill", new Vector3(-95f, 150f, -95f), new Vector3(4f, 300f, 4f));
        SkyrendSharedRealtimeSimulationTests.boxAt("high-hill", new Vector3(90f, 450f, 90f), new Vector3(4f, 900f, 4f));
        // Its near face is at x = 118, outside the square of 100 m, so its 2000 m must not count.
        SkyrendSharedRealtimeSimulationTests.boxAt("hill-outside", new Vector3(120f, 1000f, 0f), new Vector3(4f, 2000f, 4f));
        SkyrendSharedRealtimeSimulationTests.boxAt("sunken-wreck", new Vector3(3000f, -60f, 0f), new Vector3(400f, 20f, 400f));
        Assert.Equal(900f, server.getCollisionHeightWithSafeBuffer(Vector3.Zero, 100f), 2);
        // The smaller square runs from -100 to about -4 on both axes, so it meets the low hill but
        // not the high one.
        Assert.Equal(300f, server.getCollisionHeightWithSafeBuffer(new Vector3(-50f, 0f, -50f), 50f), 2);
        // The wreck's top is at -50 m, yet the answer is 0: ground below sea level does not lower
        // the result.
        Assert.Equal(0f, server.getCollisionHeightWithSafeBuffer(new Vector3(3000f, 0f, 0f), 100f));

        // The first member of team 1 spawns on the axis, 10 km before the map centre; a plateau there higher than the
        // spawn altitude less 150 m lifts the aircraft to 150 m above it.
        float altitude = server.mapConfig.spawnAltitude;
        var formation = server.spawnVehicleForAccount("bot-1", true, "test", null).combinedVehicleState.staticState.initialLocation;
        // With the first aircraft gone, the plateau is what differs between the two spawns.
        server.destroyVehicle(server.mostRecentLocalVehicleStatesByAccountId["bot-1"].id);
        Assert.Equal(altitude, formation.Y);
        // Centred at half the altitude and as tall as the altitude, its top lies exactly at the
        // spawn altitude. Its width of 4000 m covers the ground measured around the spawn point.
        SkyrendSharedRealtimeSimulationTests.boxAt("plateau", formation with { Y = altitude / 2f }, new Vector3(4000f, altitude, 4000f));
        var raised = server.spawnVehicleForAccount("bot-1", true, "test", null).combinedVehicleState.staticState.initialLocation;
        Assert.Equal(altitude + 150f, raised.Y, 2);
        // Only the height is corrected; the place in the formation stays the same.
        Assert.Equal((formation.X, formation.Z), (raised.X, raised.Z));
    }

    [Fact]
    public void GroundFoundByALaterRayHalfAMetreAboveTheHighestSoFarCounts()
    {
        // The 240 m wide square has 24 rays per axis, 10 m apart, so the hills at -120, -50, 0 and
        // 50 each lie right under a ray although they are only 4 m wide.
        var server = started(everyMemberFliesTheFalcon);
        // The grid around (0, 0) with a buffer of 120 m has a ray every 10 m from −120 m, row by row in x: the first ray
        // finds a hill 500 m high, later ones a lower one and one half a metre higher.
        SkyrendSharedRealtimeSimulationTests.boxAt("first-hill", new Vector3(-120f, 250f, -120f), new Vector3(4f, 500f, 4f));
        // At 499 m this hill is lower than the first, so it must not replace the height already
        // found. The last one, 250.25 + 250.25 = 500.5 m high, must do so despite the small
        // difference.
        SkyrendSharedRealtimeSimulationTests.boxAt("lower-later", new Vector3(-50f, 249.5f, 0f), new Vector3(4f, 499f, 4f));
        SkyrendSharedRealtimeSimulationTests.boxAt("higher-later", new Vector3(50f, 250.25f, 50f), new Vector3(4f, 500.5f, 4f));
        Assert.Equal(500.5f, server.getCollisionHeightWithSafeBuffer(Vector3.Zero, 120f), 3);
    }
}
