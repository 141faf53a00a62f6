/*
 * Builds a client-side combat scene without a server, for benchmarks that need many targets. It
 * launches the Lua app, starts a client for account "p1", and feeds in each aircraft's states
 * through arrive as if they had been received. It then edits the player's own records to select
 * the missile and set locks and awareness, and runs a few updates so that the returned client has
 * frame data derived from them.
 */
using System.Numerics;
using System.Text;
using NLua;
using Platform;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// A client of 16 aircraft, 8 against 8, the player's (aircraft 1) heat seeker active, aware of every enemy and
/// locking three of them, after three frames.
/// </summary>
static class SixteenAircraftClient
{
    /// <summary>
    /// Launches the whole app on each call. The caller owns the returned client and destroys it
    /// when done.
    /// </summary>
    public static SkyrendNativeClientRealtimeSimulation build()
    {
        ShippedLuaApp.launchConfigContext();
        var lua = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var table = (LuaTable)lua.runChunk(Encoding.UTF8.GetBytes(ShippedLuaApp.memberFunctionLua + """
            local members = {}
            for i = 1, 16 do members[i] = member("p" .. i, (i - 1) % 2 + 1) end
            return require("apps.skyrend.client.SkyrendClientTable").build({ configContext = context, members = members, accountId = "p1" })
            """), "bench")[0]!;
        var client = new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext(table));
        client.onStart();
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };

        var equipment = new VehicleEquipmentSet((LuaTable)lua.runChunk(Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!);
        // Vehicle ids are i + 1, so odd ids are on team 1 with the player and even ids are
        // enemies.
        for (int i = 0; i < 16; i++)
        {
            int team = i % 2 + 1;
            // The player's team ahead of it to the sides, the enemies spread over a 60-degree cone 1 to 2 km ahead.
            float angle = (i / 2 - 4) * 7.5f * MathF.PI / 180f;
            // Integer division pairs one aircraft of each team on the same bearing, from -30 to
            // 22.5 degrees in steps of 7.5. Enemies range from 1120 at i = 1 to 2800 at i = 15,
            // team-mates from 400 at i = 2 to 1000 at i = 14.
            float distance = team == 1 ? 300f + 50f * i : 1000f + 120f * i;
            // The player sits at the origin, which the bearings are measured from; the heights of
            // the others cycle through 0, 20 and 40.
            var location = i == 0 ? Vector3.Zero : new Vector3(distance * MathF.Sin(angle), 20f * (i % 3), distance * MathF.Cos(angle));
            arrive(client, i + 1, "p" + (i + 1), team, location, equipment);
        }

        var own = client.vehicleControllerElementsById[1].combinedVehicleState!;
        // First throws if the loadout has no such module, so the scene cannot be built without the
        // missile.
        var seeker = own.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == "missile-ir");
        // The config index and the slot index are set together, so that both name the same module.
        own.modifyReliableState(state => (state.activeModuleConfigIndex, state.activeSlotIndex) = (seeker.moduleConfigIndex, seeker.slotIndex));
        // The keys are even, hence enemies: one lock partly built and changing, one complete at 1
        // and one barely begun.
        own.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState>
        {
            [2] = new() { lockProgress = 0.4f, changeRate = 0.5f }, [4] = new() { lockProgress = 1f }, [6] = new() { lockProgress = 0.1f },
        });
        var aware = new Dictionary<int, VehicleAwareness>();
        // Covers ids 2 to 16, team-mates included.
        for (int id = 2; id <= 16; id++) aware[id] = new VehicleAwareness { hasAwareness = true };
        own.modifyAwarenessState(state => state.awarenessByTargetVehicleId = aware);
        // Runs after the edits, because callers read the frame data straight after build returns.
        for (int frame = 0; frame < 3; frame++) client.update(0.02f, 0.02f, 0.02f);
        return client;
    }

    /// <summary>An aircraft's five states, the vehicle state last, flying north at 200 m/s.</summary>
    public static void arrive(SkyrendNativeClientRealtimeSimulation client, int id, string owner, int team, Vector3 location, VehicleEquipmentSet equipment)
    {
        // The five records share one id, which ties them to the same aircraft.
        client.createLocalClientSimulationState(new VehicleReliableState(), id);
        // The one equipment set is passed in for all the aircraft, and the mod list comes from it.
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = team, equipmentSet = equipment, equippedModInfos = equipment.equippedModInfos, ownerAccountId = owner, runtimeTags = [],
        }, id);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
        // Velocity is along +z and the rotation is identity for both teams, so the enemies ahead
        // fly away from the player, tails towards it.
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = new VehicleControls(), aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 200f) }, fuelPercent = 1f,
            location = location, rotation = Quaternion.Identity,
        }, id);
    }
}
