using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The presentation of sixteen shown aircraft in one headless frame: every vehicle controller's update (its scene element with the
/// quality rules, looping sounds and cannons) and its pass after the camera (magnification and the part configuration, which runs
/// every frame for aircraft this near the camera). Half of them fire their cannon.
/// </summary>
[MemoryDiagnoser]
public class VehiclePresentationBenchmarks
{
    const int aircraftCount = 16;
    const float step = 1f / 60f;

    SkyrendNativeClientRealtimeSimulation client = null!;
    readonly FrameData frameData = new() { cameraDirection = Vectors.forward };
    readonly SequencedSpread spread = new();
    readonly SequencedSpread spreadSimpleMovement = new();
    VehicleControllerElement[] elements = [];

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        using var loadout = (LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!;
        var equipment = new VehicleEquipmentSet(loadout) { equippedModInfos = [] };
        for (int i = 0; i < aircraftCount; i++)
        {
            int id = 100 + i;
            // A ring 300 m around the camera: near enough that every aircraft is configured each frame.
            float angle = i * MathF.Tau / aircraftCount;
            var location = new Vector3(MathF.Cos(angle) * 300f, 2000f + i * 10f, MathF.Sin(angle) * 300f);
            client.createLocalClientSimulationState(new VehicleReliableState(), id);
            client.createLocalClientSimulationState(new VehicleStaticState
            {
                teamIndex = i % 2 + 1, equipmentSet = equipment, equippedModInfos = [], ownerAccountId = "bot-" + i, runtimeTags = [],
            }, id);
            client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
            client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
            client.createLocalClientSimulationState(new VehicleState
            {
                controls = new VehicleControls { wantsCannonsFiring = i % 2 == 0 }, aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 200f) },
                fuelPercent = 1f, location = location, rotation = Quaternion.Identity,
            }, id);
        }

        elements = client.vehicleControllerElements.ToArray();
        for (int i = 0; i < 300; i++) frame();
        if (elements.Length != aircraftCount || elements.Any(element => element.vehicleElement == null))
            throw new InvalidOperationException($"the client shows {elements.Length} aircraft");
    }

    /// <summary>Both controller passes of every aircraft, the clock moving on as a frame moves it.</summary>
    [Benchmark]
    public void frame()
    {
        client.simulationTime += step;
        client.simulationStateContext.simulationTime = client.simulationTime;
        spread.reset();
        spreadSimpleMovement.reset();
        foreach (var element in elements)
        {
            element.update(step, step, false, frameData, Vector3.Zero, SubFrameBulletsMode.CurrentVehicleOnly, Vectors.forward, false);
        }

        foreach (var element in elements)
        {
            element.updateAfterCamera(step, step, false, frameData, false, spread, spreadSimpleMovement, Vectors.forward);
        }
    }

    /// <summary>The scene elements' own frame alone (quality, sounds, cannons and tracers), with the rigs where they stand.</summary>
    [Benchmark]
    public void vehicleElementUpdate()
    {
        client.simulationTime += step;
        foreach (var element in elements)
        {
            element.vehicleElement!.update(new VehicleElementFrame
            {
                subFrameBulletsMode = SubFrameBulletsMode.CurrentVehicleOnly, deltaTimeSeconds = step, unscaledDeltaTimeSeconds = step,
                simulationTime = client.simulationTime, resolvedTimeScale = 1f, vehicleSimulationLocation = element.vehicleSimulationLocation,
                vehicleRotation = element.vehicleRotation, cameraDistance = 300f, cameraFieldOfView = 60f,
            }, client.skyrendSharedSimulation, null);
        }
    }

    /// <summary>The pass after the camera alone: magnification and the part configuration of every aircraft.</summary>
    [Benchmark]
    public void partConfiguration()
    {
        client.simulationTime += step;
        spread.reset();
        spreadSimpleMovement.reset();
        foreach (var element in elements) element.updateAfterCamera(step, step, false, frameData, false, spread, spreadSimpleMovement, Vectors.forward);
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();
}
