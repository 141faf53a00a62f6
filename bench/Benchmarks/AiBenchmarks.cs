/*
 * Measures one AI decision for the first of 16 spawned bots. The setup starts a server on a Lua
 * match table, spawns two facing teams, runs one flight step, builds the team plans and keeps what
 * a decision takes as input. The benchmark then passes those kept objects to updateAircraftAi in a
 * new AiTurn on each call. It runs no flight step of its own, so it is the clock that it moves on
 * between calls.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// One full AI decision of one bot among 16 aircraft, 8 against 8, over ground: target choice, pursuit with its
/// weapons, the 55 probe directions and the controls. A bot decides about five times a second, so 16 bots at 30 Hz
/// cost 16 × 5 / 30 of this per frame on average.
/// </summary>
[MemoryDiagnoser]
public class AiBenchmarks
{
    SkyrendNativeServerRealtimeSimulation server = null!;
    ServerLocalVehicleState bot = null!;
    AiState aiState = null!;
    AiPlan plan = null!;
    ResolvedAiOverrides overrides = null!;
    List<PotentialLock> locks = null!;
    List<CombinedVehicleState> vehicles = null!;
    /// <summary>
    /// Stands in the turn both for the missiles in flight and for those needing guidance, so it has
    /// to stay empty for the measured work to stay the same.
    /// </summary>
    readonly List<CombinedMissileState> noMissiles = new();
    float time = 10f;

    [GlobalSetup]
    public void setUp()
    {
        ShippedLuaApp.launchConfigContext();
        var lua = KotlinLuaRuntimeDriver.runtime.luaServer!;
        // The members are named "bot-1" to "bot-16" and alternate between teams 1 and 2. The spawn
        // loop below counts from 0 and rebuilds the same ids and teams, so the two must change
        // together.
        var table = (LuaTable)lua.runChunk(Encoding.UTF8.GetBytes("""
            local context = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            local members = {}
            for i = 1, 16 do
              members[i] = { teamIndex = (i - 1) % 2 + 1, isServerBot = true, userSnapshot = {
                accountId = "bot-" .. i, pilotName = "[Hard] Bot " .. i, equippedVehicleLevelIndex = 1,
                pilotIconConfig = context:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
                normalizedPilotSkillLevelsByNativeFieldName = {} } }
            end
            local t = require("apps.skyrend.server.SkyrendServerTable").build({ configContext = context, members = members })
            t.getIsInSceneForNative = function() return true end
            return t
            """), "bench")[0]!;
        server = new SkyrendNativeServerRealtimeSimulation(table);
        var sockets = new NativeServerRealtimeSimulationSocketHolder();
        sockets.start(0);
        server.start(sockets);

        new GameObject("ground").AddComponent<BoxCollider>().size = new Vector3(40000f, 100f, 40000f);
        var equipment = new VehicleEquipmentSet((LuaTable)lua.runChunk(Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!);
        var records = new List<ServerLocalVehicleState>();
        for (int i = 0; i < 16; i++)
        {
            int team = i % 2 + 1;
            // Bots are paired in lanes 600 m apart, facing each other over 4000 m. For example i =
            // 5 gives team 2, x = 1200, height 2700, z = 4000 and a yaw of 180 degrees.
            var location = new Vector3((i / 2) * 600f, 2500f + 100f * (i % 3), team == 1 ? 0f : 4000f);
            var rotation = Rotations.Euler(0f, team == 1 ? 0f : 180f, 0f);
            records.Add(server.spawnVehicle(new SpawnRequest(equipment, new List<EquippedModInfo>(), location, rotation, "bench", "bot-" + (i + 1),
                team)
            {
                forcePreTakeOff = true,
                aiOverrides = new ResolvedAiOverrides { aiOverrides = new AiOverrides(new AiProfile(1f, 0f)) },
            }));
        }

        // One flight step, so that every aircraft reports its turn rate.
        foreach (var holder in server.serverSimulationStatesByKey.Values.ToList())
        {
            holder.update(1f / 30f, server.simulationStateContext, false, includePhysics: false);
        }

        Physics.SyncTransforms();
        vehicles = records.Select(record => record.combinedVehicleState).ToList();
        server.updateAiPlansByTeamIndex(vehicles, 1f / 30f);
        bot = records[0];
        aiState = server.getOrAddVehicleAiState(bot);
        // records[0] has i = 0 and so team 1, which is why plan 1 is its plan. The plans must have
        // been updated before this lookup.
        plan = server.aiPlanByTeamIndex[1];
        overrides = bot.resolvedAiOverrides!;
        locks = PotentialLocks.enemiesOf(server, bot);
    }

    [Benchmark]
    public void fullAiUpdate()
    {
        // A step of 0.2 s matches five decisions a second, so the first call runs at 10.2 s.
        time += 0.2f;
        aiState.updateSpread.forceNextActivation();
        server.updateAircraftAi(new AiTurn
        {
            simulationTime = time, deltaTimeSeconds = 1f / 30f, localVehicleState = bot, potentialLocks = locks, combinedMissileStates = noMissiles,
            combinedVehicleStates = vehicles, inFlightMissilesNeedingGuidance = noMissiles, aiState = aiState, sendAiDebugInfo = null,
            disableShooting = false, aiPlan = plan, resolvedAiOverrides = overrides,
        });
    }
}
