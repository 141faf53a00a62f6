using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// The HUD's targeting layer and its minimap over 16 aircraft with 4 missiles flying at the player, the cannon and
/// rocket intercept solves included (goal: under 0.4 ms a frame and 0 B once warm while no label text changes).
/// </summary>
[MemoryDiagnoser]
public class HudTargetingBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    HudElement hud = null!;
    FrameData frameData = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = SixteenAircraftClient.build();
        for (int i = 0; i < 4; i++)
        {
            int id = 100 + i;
            client.createLocalClientSimulationState(new MissileConfigState
            {
                moduleConfigId = "missile-ir", targetVehicleId = 1, firingAttackerInfo = new AttackerInfo { accountId = "p" + (2 * i + 2), vehicleId = 2 * i + 2 },
            }, id);
            client.createLocalClientSimulationState(new MissileState
            {
                location = new Vector3(-300f + 200f * i, 50f, 2000f), velocity = new Vector3(0f, 0f, -400f), rotation = Quaternion.Identity,
                missileLockStatesByTargetId = new(),
            }, id);
        }

        for (int frame = 0; frame < 3; frame++) client.update(0.02f, 0.02f, 0.02f);
        hud = client.hudElement ?? throw new InvalidOperationException("no HUD");
        frameData = client.frameData;
        if (frameData.allIncomingMissiles.Count != 4) throw new InvalidOperationException("expected 4 incoming missiles, got " + frameData.allIncomingMissiles.Count);
        // Warm: beacons, reticles, dots and the four cones exist and the labels have their texts.
        for (int frame = 0; frame < 5; frame++) targetingAndMinimap();
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    // A short frame time keeps the far beacons' labels from refreshing inside the measurement.
    const float frameTime = 0.0001f;

    [Benchmark]
    public void targetingAndMinimap()
    {
        hud.minimapHudElement.update(frameTime, frameTime, frameData.perspectiveVehicleFrameData, frameData);
        hud.targetingElement!.update(frameTime, frameTime, frameTime, frameData, HudElement.getBestIncomingMissile(frameData));
    }

    [Benchmark]
    public void targetingLayer() => hud.targetingElement!.update(frameTime, frameTime, frameTime, frameData, HudElement.getBestIncomingMissile(frameData));

    [Benchmark]
    public void minimap() => hud.minimapHudElement.update(frameTime, frameTime, frameData.perspectiveVehicleFrameData, frameData);
}
