/*
 * Measures one update of a full match server with its game rules and physics. Setup launches the
 * Lua app, builds the server table from it, starts the server on a loopback socket, marks match
 * and round as started, then spawns the aircraft and remembers each one's starting state. After a
 * physics check and warm-up, oneStep drives the server directly with a fixed time step and
 * periodically restores those starting states.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// One step of the match server over the shipped death match: 16 computer-flown aircraft, eight a side, flying level
/// in a running round with the engine's physics on: the state records, the gameplay sub-steps and the vehicle loop.
/// The aircraft are put back on their start line every 600 steps so that they stay over the map.
/// </summary>
[MemoryDiagnoser]
public class ServerStepBenchmarks
{
    /// <summary>
    /// The Lua chunk in setUp writes its member count as a literal 16, so change both together.
    /// </summary>
    const int aircraftCount = 16;
    const float step = 1f / 60f;

    SkyrendNativeServerRealtimeSimulation server = null!;
    readonly NativeServerRealtimeSimulationSocketHolder socketHolder = new();
    readonly List<(ServerLocalVehicleState vehicle, VehicleState start)> aircraft = new();
    /// <summary>
    /// Warm-up steps count too: after the 60 in setUp, the first reset comes on the 540th further
    /// call.
    /// </summary>
    int stepsSinceReset;

    [GlobalSetup]
    public void setUp()
    {
        // Must come first, because the launch brings up the Lua runtime that the next line reads.
        ShippedLuaApp.launchConfigContext();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var table = (LuaTable)bridge.runChunk(Encoding.UTF8.GetBytes("""
            local context = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            local function member(accountId, teamIndex)
              return {
                teamIndex = teamIndex, isServerBot = true,
                userSnapshot = {
                  accountId = accountId, pilotName = accountId, equippedVehicleLevelIndex = 1,
                  pilotIconConfig = context:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
                  normalizedPilotSkillLevelsByNativeFieldName = {},
                },
              }
            end
            local members = {}
            for i = 1, 16 do members[i] = member("bot-" .. i, (i - 1) % 2 + 1) end
            local t = require("apps.skyrend.server.SkyrendServerTable").build({ configContext = context, matchId = "bench", members = members })
            local function ignore() end
            t.ServerRealtimeSimulation_logInfo = ignore
            t.ServerRealtimeSimulation_logInfoNoSample = ignore
            t.ServerRealtimeSimulation_logDebug = ignore
            t.getIsInSceneForNative = function() return true end
            return t
            """), "bench")[0]!;
        server = new SkyrendNativeServerRealtimeSimulation(table);
        if (!socketHolder.start(0)) throw new InvalidOperationException("no loopback port for the benchmark's server");
        server.start(socketHolder);
        // Both start times are 0, so the round is already under way at the first step.
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f });

        var falcon = server.configContext.getConfig<VehicleConfig>("aircraft-falcon");
        for (int i = 0; i < aircraftCount; i++)
        {
            int team = i % 2 + 1;
            var rotation = team == 1 ? Quaternion.Identity : Rotations.Euler(0f, 180f, 0f);
            // The sides face each other 4000 apart in z: i = 0 starts at x -1200, z -2000 with no
            // turn, i = 1 at x -1050, z 2000 turned by 180 degrees. Neighbours on one side are 300
            // apart.
            var location = new Vector3(i * 150f - 1200f, 3000f, team == 1 ? -2000f : 2000f);
            var vehicle = server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(falcon, 0f),
                new List<EquippedModInfo>(), location, rotation, "bench", null, team)
            {
                forcePreTakeOff = true,
                aiOverrides = new ResolvedAiOverrides(),
            });
            // Taken before any step runs, so a reset returns to the spawn position and motion.
            aircraft.Add((vehicle, vehicle.combinedVehicleState.state));
        }

        // Without physics the steps would still run but measure different work, so setup stops
        // here.
        if (!server.allowEnginePhysicsForSimulation()) throw new InvalidOperationException("the benchmark's server runs without the engine's physics");
        for (int warm = 0; warm < 60; warm++) oneStep();
    }

    [Benchmark]
    public void oneStep()
    {
        // 600 steps are ten simulated seconds. Only the vehicle state is put back; the other
        // records carry on. The reset is part of the measured method, its cost falling on one call
        // in 600.
        if (++stepsSinceReset == 600)
        {
            stepsSinceReset = 0;
            foreach (var (vehicle, start) in aircraft) vehicle.combinedVehicleState.stateAccess.setState(start);
        }

        // The server is stepped by hand with a constant delta, so real time between calls has no
        // influence.
        server.dispatchUpdate(step, step);
    }

    [GlobalCleanup]
    public void tearDown()
    {
        // The server is shut down while its socket holder is still open.
        server.onDestroy();
        socketHolder.close();
    }
}
