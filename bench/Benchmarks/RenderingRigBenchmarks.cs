using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// One frame of the presentation's rendering rig on a started client of the shipped match, headless: the
/// post-processing rig's update (settings, keywords, scene-texture check) and the updates of 20 missiles in flight
/// (interpolation rate, placement, wobble, effects, sounds, level of detail). The goal is under 0.5 ms a frame with
/// nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class RenderingRigBenchmarks
{
    const float step = 1f / 60f;
    const int missileCount = 20;

    SkyrendNativeClientRealtimeSimulation client = null!;
    NativePostProcessingRig rig = null!;
    readonly List<MissileControllerElement> missiles = new();

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        rig = client.postProcessingRig!;
        for (int i = 0; i < missileCount; i++)
        {
            int id = 1000 + i;
            client.createLocalClientSimulationState(new MissileConfigState { moduleConfigId = "missile-ir", debugMode = MissileDebugMode.None }, id);
            client.createLocalClientSimulationState(new MissileState
            {
                location = new Vector3(i * 20f, 1000f, 200f + i * 50f), velocity = new Vector3(0f, 0f, 600f), rotation = Quaternion.Identity,
            }, id);
            missiles.Add(client.missileElementsById[id]);
        }

        for (int i = 0; i < 100; i++) frame();
    }

    [Benchmark]
    public void frame()
    {
        rig.update();
        FrameData frameData = client.frameData;
        foreach (MissileControllerElement missile in missiles) missile.update(frameData, step);
    }
}
