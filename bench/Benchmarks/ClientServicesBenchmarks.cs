/*
 * Drives two client services frame by frame with fixed input. The setup gives the mission
 * simulation its state once and runs both benchmark methods ten times, so that first-use work
 * falls outside the measurement. The mission frames then repeat over unchanged state, while the
 * fly-by frames move one aircraft along a line and start it over at the end.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// Two per-frame client services: the mission presentation over a mission state that does not change (two waypoints,
/// a tooltip and an arrow), and one aircraft's fly-by sounds as it passes the camera. Goal: under 10 µs each and
/// nothing allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class ClientServicesBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    ClientMissionSimulation mission = null!;
    Element root = null!;
    FlybySoundElement flyby = null!;
    readonly VehicleState flying = new() { controls = new VehicleControls(), aircraftState = new AircraftState { velocity = new Vector3(0f, 0f, 250f) }, afterburnerPercent = 1f };
    float z = -500f;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        mission = client.missionSimulation!;
        // Waypoints are referred to by id: the radar ping names "w1" and the world arrow names
        // "w2", which is the inactive one. Renaming a waypoint means changing these too.
        mission.refresh(new MissionState
        {
            missionWaypoints =
            [
                new MissionWaypoint { waypointId = "w1", isActive = true, radius = 59.15f, scriptedPosition = new ScriptedPosition { locationOverride = new Vector3(0f, 500f, 0f) } },
                new MissionWaypoint { waypointId = "w2", isActive = false, radius = 30f, scriptedPosition = new ScriptedPosition { locationOverride = new Vector3(100f, 500f, 0f) } },
            ],
            tooltipEntries = [new MissionTooltipEntry { tooltipId = "t", configId = "arrow-label-afterburner", targetUiElementId = "Afterburner" }],
            radarWaypointPings = ["w1"],
            arrowUiElementTarget = "Afterburner",
            worldArrowTargetWaypointId = "w2",
        });
        for (int i = 0; i < 10; i++) missionFrame();

        root = new Element(null, null, "bench-root");
        flyby = new FlybySoundElement(root, null, "prefabs/audio/flyby-jet.prefab");
        for (int i = 0; i < 10; i++) flybyFrame();
    }

    [GlobalCleanup]
    public void tearDown()
    {
        // The root was created without a parent, so it is destroyed here on its own, apart from
        // the client.
        root.destroy();
        client.destroy();
    }

    [Benchmark]
    public void missionFrame() => mission.update(1f / 60f, 1f / 60f, client.frameData);

    [Benchmark]
    public void flybyFrame()
    {
        // At 250 m/s a frame of 1/60 s covers about 4.17 m, matching the velocity in the flying
        // state. The run from -500 to 500 takes about 240 calls, then z jumps back to -500.
        z = z > 500f ? -500f : z + 250f / 60f;
        var location = new Vector3(200f, 0f, z);
        flyby.update(1f / 60f, false, false, new FlybySource(location, location, Vector3.UnitZ, flying), Vector3.Zero, Vector3.Zero);
    }
}
