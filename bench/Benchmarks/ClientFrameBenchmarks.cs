using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The game's client frame in a local match: the shipped app's local-match client of player "p0" watching bots' aircraft (in a
/// formation around the camera) and eight missiles in flight, without a server (the client disconnected after
/// its start, so no datagram is received or sent while the frame runs); beside it the engine-physics hooks the
/// in-process server calls around its physics step, and the motion of spawned effects.
/// </summary>
[MemoryDiagnoser]
public class ClientFrameBenchmarks
{
    const float step = 1f / 60f;
    const int missileCount = 8;
    const int effectCount = 8;

    [Params(4, 8, 16)]
    public int aircraftCount;

    SkyrendNativeClientRealtimeSimulation client = null!;
    CombinedVehicleState leader = null!;
    Transform camera = null!;

    [GlobalSetup]
    public void setUp()
    {
        ShippedLuaApp.launchConfigContext();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        string members = string.Concat(Enumerable.Range(0, aircraftCount).Select(i => $"member(\"p{i}\", {i % 2 + 1}),"));
        client = (SkyrendNativeClientRealtimeSimulation)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(ShippedLuaApp.memberFunctionLua + $$"""
            return (require("apps.skyrend.client.SkyrendLocalMatch").buildClient({
              accountId = "p0", matchId = "bench-match", members = { {{members}} }, configContext = context, port = 9,
            }))
            """), "bench")[0]!;
        client.start();
        client.disconnect();

        using var loadout = (LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!;
        var equipment = new VehicleEquipmentSet(loadout) { equippedModInfos = [] };
        for (int i = 0; i < aircraftCount; i++)
        {
            int id = 100 + i;
            // A ring of aircraft 500 m around the camera, all flying north at 200 m/s: near enough for engine physics.
            float angle = i * MathF.Tau / aircraftCount;
            var location = i == 0 ? new Vector3(0f, 300f, 100f) : new Vector3(MathF.Cos(angle) * 500f, 300f + i * 10f, MathF.Sin(angle) * 500f);
            SixteenAircraftClient.arrive(client, id, "bot-" + i, i % 2 + 1, location, equipment);
        }

        for (int i = 0; i < missileCount; i++)
        {
            int id = 500 + i;
            var location = new Vector3(i * 40f - 160f, 300f, -300f);
            client.createLocalClientSimulationState(new MissileConfigState
            {
                moduleConfigId = "missile-ir", targetVehicleId = 100 + i % aircraftCount, initialLocation = location,
            }, id);
            client.createLocalClientSimulationState(new MissileState { location = location, velocity = new Vector3(0f, 0f, 400f) }, id);
        }

        for (int i = 0; i < effectCount; i++)
        {
            var effect = new GameObject("bench-effect-" + i);
            client.spawnEffect(new EffectSpawn
            {
                location = new Vector3(i * 10f, 300f, 0f), initialVelocity = new Vector3(50f, 0f, 0f), drag = 0.03f, template = effect, lifeTimeOverride = 1e9f,
            });
        }

        leader = client.combinedVehicleStates[0];
        camera = client.cameraRig.camera.transform;
        for (int i = 0; i < 200; i++) clientFrame();
        if (client.vehicleControllerElementsById.Count != aircraftCount || client.missileElementsById.Count != missileCount)
            throw new InvalidOperationException($"the client shows {client.vehicleControllerElementsById.Count} aircraft and {client.missileElementsById.Count} missiles");
    }

    /// <summary>
    /// A frame, the camera kept behind the formation's first aircraft as a chase camera keeps it (the formation flies
    /// on together, so the same aircraft stay near enough for engine physics over the whole run).
    /// </summary>
    [Benchmark]
    public void clientFrame()
    {
        camera.position = leader.state.location + new Vector3(0f, 10f, -40f);
        client.dispatchUpdate(step);
    }

    /// <summary>What the in-process server calls on the client around its physics step.</summary>
    [Benchmark]
    public void physicsHooks()
    {
        client.beforePhysics();
        client.afterPhysics();
    }

    /// <summary>One run of the effects' motion tasks, on the shared simulation's clock.</summary>
    [Benchmark]
    public void effectMotion()
    {
        client.simulationTime += step;
        client.simulationStateContext.simulationTime = client.simulationTime;
        client.skyrendSharedSimulation.update(step);
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();
}
