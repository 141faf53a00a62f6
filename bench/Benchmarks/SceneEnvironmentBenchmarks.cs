using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// One client frame of the scene environment, headless: the atmosphere's camera-dependent pass (and its settings
/// pass on the frames that run it), ten waypoint markers (control points with rings among them, one on cooldown) and
/// the speed clouds and streaks of a shipped falcon at 3 km flying at 250 m/s. The goal is under 0.2 ms a frame with
/// nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class SceneEnvironmentBenchmarks
{
    const float step = 1f / 60f;

    SkyrendNativeClientRealtimeSimulation client = null!;
    Atmosphere atmosphere = null!;
    readonly List<(WaypointElement element, MissionWaypoint waypoint, Position position)> waypoints = new();
    FrameData frameData = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        ClientVehicles.arrives(bridge, client, 5, "b1", location: new Vector3(0f, 3000f, 0f));
        var element = client.vehicleControllerElementsById[5];
        element.combinedVehicleState!.modifyState(state => state.aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 250f) });

        var camera = new GameObject("scene-camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 3010f, -30f);
        camera.farClipPlane = 20000f;
        NativePostProcessingRig.globalSceneCamera = camera;
        atmosphere = new GameObject("environment").AddComponent<Atmosphere>();

        frameData = new FrameData
        {
            cameraSimulationLocation = camera.transform.position,
            perspectiveVehicleFrameData = new PerspectiveVehicleFrameData
            {
                combinedVehicleState = element.combinedVehicleState, vehicleId = 5, state = element.combinedVehicleState.state, terrainHeight = 0f,
                sceneCenter = new Vector3(0f, 3000f, 0f),
            },
        };
        for (int i = 0; i < 10; i++)
        {
            var type = i % 3 == 0 ? WaypointType.ControlPoint : WaypointType.MissionObjective;
            var position = new Position { location = new Vector3(i * 500f, 300f, 1000f) };
            var waypoint = new MissionWaypoint
            {
                waypointId = "w" + i, waypointType = type, radius = 200f, controlRadius = type == WaypointType.ControlPoint ? 400f : 0f,
                ownedTeamIndex = i == 3 ? 1 : null, onCooldown = i == 1, scriptedPosition = new ScriptedPosition { locationOverride = position.location },
            };
            waypoints.Add((new WaypointElement(client, waypoint), waypoint, position));
        }

        for (int i = 0; i < 200; i++) frame();
    }

    [Benchmark]
    public float frame()
    {
        atmosphere.update(false);
        foreach (var (element, waypoint, position) in waypoints)
        {
            element.update(step, step, waypoint, frameData.perspectiveVehicleFrameData, frameData, client, position);
        }

        client.speedClouds!.update(step, frameData);
        client.speedStreaks!.update(step, frameData);
        return client.speedClouds.interpolatedHeightAboveTerrain;
    }
}
