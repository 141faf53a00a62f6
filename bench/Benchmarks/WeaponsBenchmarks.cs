using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Platform.Tests.Realtime;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// One weapons step of a match server with 16 falcons in a row at 3 km, 11 of them holding the trigger: every
/// vehicle's cannons, every bullet in flight, which settles at about 200 (14 shots a second for 1.33 s each), and 8
/// IR missiles without a target, fired anew as they expire. Bullets and missiles fly clear of every aircraft, so
/// each step tests every bullet against all 16 shapes and the world.
/// </summary>
[MemoryDiagnoser]
public class WeaponsBenchmarks
{
    const float step = 1f / 30f;
    const int aircraftCount = 16;
    const int firingCount = 11;
    const int missileCount = 8;

    SkyrendNativeServerRealtimeSimulation server = null!;
    ModuleConfig missileModule = null!;
    int missilesFired;
    float now = 10f;

    [GlobalSetup]
    public void setUp()
    {
        var configContext = ShippedLuaApp.launchConfigContext();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        LuaTable table(string chunk) => (LuaTable)bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "bench")[0]!;
        var serverTable = table(ShippedLuaApp.memberFunctionLua + """
            return require("apps.skyrend.server.SkyrendServerTable").build({
              sharedSimulation = require("apps.skyrend.shared.SkyrendMatchContent").createSharedSimulationTable(),
              configContext = context, members = { member("a1", 1), member("b1", 2) },
            })
            """);
        server = new SkyrendNativeServerRealtimeSimulation(serverTable);
        var host = new FakeStateHost();
        var equipment = new VehicleEquipmentSet(table("""return require("apps.skyrend.shared.SkyrendLoadouts").equipmentSet("aircraft-falcon")"""));
        for (int i = 0; i < aircraftCount; i++)
        {
            var location = new Vector3(i * 200f, 3000f, 0f);
            var combined = TestVehicles.spawn(server.skyrendSharedSimulation, host, equipment, i + 1, i % 2 + 1, location).combined;
            var record = new ServerLocalVehicleState(combined, server);
            var container = new GameObject("bench-vehicle");
            container.transform.position = location;
            record.transform = container.transform;
            bool firing = i < firingCount;
            var cannons = combined.vehicleInfo.cannonEquippedModuleInfos.ToDictionary(module => module.slotIndex, _ => new CannonVehicleState());
            combined.modifyState(state =>
            {
                state.cannonStatesBySlotIndex = cannons;
                state.controls = new VehicleControls { wantsCannonsFiring = firing };
            });
            server.localVehicleStates.Add(record);
            server.localVehicleStatesById[record.id] = record;
        }

        missileModule = configContext.getConfig<ModuleConfig>("missile-ir");
        for (int i = 0; i < 200; i++) weaponsStep();
    }

    [Benchmark]
    public int weaponsStep()
    {
        now += step;
        server.simulationTime = now;
        server.skyrendSharedSimulation.simulationStateContext.simulationTime = now;
        foreach (var vehicle in server.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            server.updateCannonFiring(step, vehicle, combined.vehicleInfo, combined.staticState, vehicle.id);
        }

        server.updateBullets(step);
        while (server.localMissileStatesById.Count < missileCount)
        {
            // Far behind the row, flying away from it.
            var location = new Vector3(missilesFired % missileCount * 300f, 3500f, -2000f);
            server.spawnMissile(new MissileLaunch(missileModule, location, new Vector3(0f, 0f, -450f), Quaternion.Identity)
            {
                internalMissileIndex = missilesFired++,
            });
        }

        server.updateMissiles(step);
        return server.inFlightBullets.Count + server.localMissileStatesById.Count;
    }
}
