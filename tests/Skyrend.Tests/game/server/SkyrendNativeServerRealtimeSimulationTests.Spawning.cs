/*
 * Spawns aircraft on a started server and checks the records, replicated states, tags and scene
 * objects that result. Spawning goes either through spawnVehicle with an equipment set or through
 * spawnVehicleForLua with a placement table, and both end in a local vehicle record found by id.
 * The cases cover a computer-flown vehicle in the air, an ownerless one at rest, a spawn that
 * fails halfway and a placement from Lua. Each test starts its own server, so counts and maps can
 * be checked as absolute values or against a baseline taken just before the spawn.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    static VehicleEquipmentSet defaultFalcon(SkyrendNativeServerRealtimeSimulation server) =>
        SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(server.configContext.getConfig<VehicleConfig>("aircraft-falcon"), 0f);

    /// <summary>
    /// The typed access does not give the send multiplier, so the result is cast to the untyped
    /// holder. A state that was not made shows up as a failure when the caller reads from the null
    /// result.
    /// </summary>
    static UntypedServerSimulationState holder<STATE>(SkyrendNativeServerRealtimeSimulation server, int id) where STATE : SimulationState =>
        (UntypedServerSimulationState)server.getSimulationStateAccessOrNull<STATE>(id)!;

    [Fact]
    public void ASpawnedAircraftHasItsFiveStatesItsRecordAndNothingDrawn()
    {
        var server = started();
        var record = server.spawnVehicle(defaultFalcon(server), new List<EquippedModInfo>(), new Vector3(0f, 500f, 0f), Quaternion.Identity, "test",
            "bot-1", 1, forcePreTakeOff: true, runtimeTags: ["escort"], aiOverrides: new ResolvedAiOverrides(), configuredScoreValueMultiplier: 2f);
        int id = record.id;

        Assert.Same(record, server.localVehicleStatesById[id]);
        // One and the same record must sit in the list, in the map by id and in the map by
        // account; a copy in one of them would drift apart from the others.
        Assert.Same(record, Assert.Single(server.localVehicleStates));
        Assert.Same(record, server.mostRecentLocalVehicleStatesByAccountId["bot-1"]);
        Assert.Equal(1, server.totalVehiclesSpawned);
        Assert.Equal(2f, record.configuredScoreValueMultiplier);
        Assert.Equal("server-vehicle:aircraft-falcon:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), record.containerSceneObject.name);
        // The argument true includes inactive children, so a renderer that is merely switched off
        // would also fail the test.
        Assert.Empty(record.vehicleSceneObject.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Empty(record.vehicleSceneObject.GetComponentsInChildren<SubMeshRenderer>(true));
        Assert.NotNull(record.rigidbody);
        Assert.Equal(server.serverLayer, record.containerSceneObject.layer);

        // Runtime tags, the family's, then owner and team.
        var family = server.configContext.getConfig<VehicleConfig>("aircraft-falcon").tags;
        // Compared as a set: the order above does not matter, and a tag named twice counts once.
        Assert.Equal(new[] { "escort" }.Concat(family).Append("player").Append("team1").ToHashSet(), record.tags);

        // Send multipliers: static and reliable every send, the uncontrolled state of a computer-flown vehicle × 6.
        Assert.Equal(
            [1, 6, 1, 1, 1],
            [holder<VehicleStaticState>(server, id).updatesPerSendMultiplier, holder<VehicleUncontrolledState>(server, id).updatesPerSendMultiplier,
                holder<VehicleReliableState>(server, id).updatesPerSendMultiplier, holder<VehicleAwarenessState>(server, id).updatesPerSendMultiplier,
                holder<VehicleState>(server, id).updatesPerSendMultiplier]);

        var staticState = server.getSimulationStateAccessOrNull<VehicleStaticState>(id)!.state;
        Assert.True(staticState.isAiControlled);
        Assert.Equal(("bot-1", 1), (staticState.ownerAccountId, staticState.teamIndex));
        var state = server.getSimulationStateAccessOrNull<VehicleState>(id)!.state;
        Assert.Equal(1f, state.fuelPercent);
        // Airborne start: forward at the starting speed.
        float startingSpeed = record.vehicleInfo.combinedVehicleOnlyStats.startingSpeed(0f);
        // Guards the next check: with a starting speed of zero, the expected velocity would equal
        // that of an aircraft at rest.
        Assert.True(startingSpeed > 0f);
        // The unturned rotation points forward along +z, so the whole speed lies in the third
        // component.
        Assert.Equal(new Vector3(0f, 0f, startingSpeed), state.velocity);
        Assert.Equal(state.location, record.transform.position);
    }

    [Fact]
    public void AnAircraftThatCanTakeOffStartsAtRestAndAPlayersUncontrolledStateSendsEveryOtherTime()
    {
        var server = started();
        // No owner, no aiOverrides and no forcePreTakeOff: the opposite of the spawn above in the
        // three points that decide tags, send rate and starting velocity.
        var record = server.spawnVehicle(defaultFalcon(server), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity, "test", null, 2);
        Assert.Equal(Vector3.Zero, record.state.velocity);
        // Here the uncontrolled state has multiplier 2, against 6 for the vehicle that bot-1
        // flies.
        Assert.Equal(2, holder<VehicleUncontrolledState>(server, record.id).updatesPerSendMultiplier);
        Assert.Contains("npc", record.tags);
        Assert.Contains("team2", record.tags);
        // The map is keyed by account, so a vehicle without an owner gets no entry.
        Assert.Empty(server.mostRecentLocalVehicleStatesByAccountId);
    }

    [Fact]
    public void AMissingChildLocatorFailsWithItsTextAndLeavesNothingBehind()
    {
        var server = started();
        // The variant is a shallow copy, so replacing its childPlacements leaves the Falcon's own
        // table as it was. It has to be known in three places before it can spawn: the context,
        // the equipment content's configById, which is wrapped and passes other ids on, and the
        // stats table.
        lua("""
            local context = OPTIONS.configContext
            local variant = {}
            for key, value in pairs(context:getConfigOrNullUntyped("aircraft-falcon")) do variant[key] = value end
            variant._config_id = "aircraft-falcon-carrier"
            variant.childPlacements = { { vehicleConfig = context:getConfigOrNullUntyped("aircraft-kestrel"), locatorName = "loc_turret_missing" } }
            context:add(variant)
            -- The app resolves the variant's stats as the Falcon's.
            local content = require("apps.skyrend.shared.SkyrendEquipmentContent")
            local stats = require("apps.skyrend.shared.SkyrendStatsContent")
            local configById = content.configById
            content.configById = function(id) if id == variant._config_id then return variant end return configById(id) end
            stats.aircraft[variant._config_id] = stats.aircraft["aircraft-falcon"]
            """);
        var config = server.configContext.getConfig<VehicleConfig>("aircraft-falcon-carrier");
        // Taken after the server has started, so states it already holds do not count against the
        // failed spawn.
        int statesBefore = server.serverSimulationStatesByKey.Count;

        // The missing locator belongs to a child, so the failure concerns a vehicle whose own
        // configuration resolves. The checks below require that the parent leaves no record,
        // account entry or replicated state either.
        var failure = Assert.Throws<InvalidOperationException>(() => server.spawnVehicle(
            SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f), new List<EquippedModInfo>(), Vector3.Zero, Quaternion.Identity,
            "test", "bot-3", 2));

        Assert.Equal("Failed to find locator for name loc_turret_missing for on aircraft-falcon-carrier " + config.lowestPrefabPath
                     + " for child aircraft-kestrel", failure.Message);
        Assert.Empty(server.localVehicleStates);
        Assert.Empty(server.localVehicleStatesById);
        Assert.Empty(server.mostRecentLocalVehicleStatesByAccountId);
        Assert.Equal(statesBefore, server.serverSimulationStatesByKey.Count);
    }

    [Fact]
    public void APlacementFromLuaSpawnsForItsTeamAtItsPositionAndForThePlayerGoesToTheTeamsFirstMember()
    {
        var server = started();
        lua("""
            PLACEMENT = { vehiclePlacement = {
              vehicleEquipmentSet = require("apps.skyrend.shared.SkyrendLoadouts").equipmentSet("aircraft-kestrel"),
              teamIndex = 2, forPlayer = true, runtimeTags = { "wingman" },
            } }
            """);
        var reference = server.spawnVehicleForLua((NLua.LuaTable)luaValue("PLACEMENT")!);
        var record = reference.localVehicleState;

        Assert.Same(record, server.localVehicleStatesById[record.id]);
        // The placement names no account: forPlayer together with team 2 is what leads to bot-3.
        Assert.Equal(("bot-3", 2), (record.ownerAccountId, record.teamIndex));
        Assert.Contains("wingman", record.tags);
        // Without a scripted position: 1000 m up, unturned, already flying.
        Assert.Equal(new Vector3(0f, 1000f, 0f), record.state.location);
        Assert.NotEqual(Vector3.Zero, record.state.velocity);
    }
}
