using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// One frame of each of the client's moving camera modes around a shipped falcon at 3 km flying at 250 m/s: the
/// chase camera (with a running shake), the spectate camera and the detached camera carried along at the falcon's
/// velocity (so its swept move runs); each mode's update and the state it hands the rig. The goal is under 10 µs
/// each, with nothing allocated beyond the returned state.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    const float step = 1f / 60f;

    VehicleCameraMode chase = null!;
    SpectateVehicleCameraMode spectate = null!;
    DetachedSpectateCameraMode detached = null!;

    [GlobalSetup]
    public void setUp()
    {
        var client = ShippedLuaApp.launchTwoMemberClient();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        var velocity = new Vector3(0f, 0f, 250f);
        ClientVehicles.arrives(bridge, client, 5, "b1", location: new Vector3(0f, 3000f, 0f));
        var element = client.vehicleControllerElementsById[5];
        element.combinedVehicleState!.modifyState(state => state.aircraftState = new AircraftState { velocity = velocity });
        var frameData = new PerspectiveVehicleFrameData { combinedVehicleState = element.combinedVehicleState, vehicleId = 5, state = element.combinedVehicleState.state };

        chase = new VehicleCameraMode(client, frameData, element, null);
        chase.setCameraShake("cannon-firing", new CameraShake(0.2f, 20f, float.MaxValue));
        spectate = new SpectateVehicleCameraMode(client, element, null);
        detached = new DetachedSpectateCameraMode(client, new DetachedSpectateTarget(null, new Vector3(0f, 3050f, -200f))) { inheritedVelocity = velocity };
        for (int i = 0; i < 100; i++)
        {
            chaseUpdate();
            spectateUpdate();
            detachedUpdate();
        }
    }

    [Benchmark]
    public Vector3 chaseUpdate()
    {
        chase.update(step, step, step, true);
        return chase.cameraSimulationLocation;
    }

    [Benchmark]
    public CameraState? chaseGenerateCameraState() => chase.generateCameraState();

    [Benchmark]
    public Vector3 spectateUpdate()
    {
        spectate.update(step, step, step, true);
        return spectate.cameraSimulationLocation;
    }

    [Benchmark]
    public CameraState? spectateGenerateCameraState() => spectate.generateCameraState();

    [Benchmark]
    public Vector3 detachedUpdate()
    {
        detached.update(step, step, step, true);
        return detached.cameraSimulationPosition;
    }

    [Benchmark]
    public CameraState? detachedGenerateCameraState() => detached.generateCameraState();
}
