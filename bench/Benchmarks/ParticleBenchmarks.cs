using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One headless engine frame with 200 particle systems of 100 live particles each, emission held at the maximum.
/// Two loads: "smoke and sparks", a dogfight's effects, half smoke (noise, colour and size over lifetime, a slow
/// rise) and half sparks (gravity and drag by speed); and "every module", each system running all of them plus the
/// velocity module. Warm: every store has grown to its maximum before the measured frames. Goal: under 1 ms and
/// 0 B a frame.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    const int Systems = 200;
    const int Particles = 100;

    [Params("smoke and sparks", "every module")]
    public string load = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.reset();
        Debug.writeToConsole = false;
        Engine.Random.InitState(46);
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.gray, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        bool every = load == "every module";
        for (int i = 0; i < Systems; i++)
        {
            bool smoke = every || i % 2 == 0;
            bool sparks = every || i % 2 == 1;
            var system = new GameObject("effect " + i).AddComponent<ParticleSystem>();
            system.transform.position = new Vector3(i % 20 * 10f, 0f, i / 20 * 10f);
            system.main.maxParticles = Particles;
            system.main.startLifetime = new MinMaxCurve(1.5f, 2f);
            system.main.startSpeed = new MinMaxCurve(2f, 5f);
            system.main.startSize = new MinMaxCurve(0.5f, 1.5f);
            system.main.gravityModifier = new MinMaxCurve(smoke && !sparks ? -0.05f : 1f);
            system.main.simulationSpace = i % 4 < 2 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            system.emission.rateOverTime = new MinMaxCurve(200f);
            system.velocityOverLifetime.enabled = every;
            system.velocityOverLifetime.space = ParticleSystemSimulationSpace.World;
            system.velocityOverLifetime.x = new MinMaxCurve(1f, 3f);
            system.limitVelocityOverLifetime.enabled = sparks;
            system.limitVelocityOverLifetime.drag = new MinMaxCurve(0.02f);
            system.limitVelocityOverLifetime.multiplyDragByParticleVelocity = true;
            system.noise.enabled = smoke;
            system.colorOverLifetime.enabled = smoke;
            system.colorOverLifetime.color = new MinMaxGradient(fade);
            system.sizeOverLifetime.enabled = smoke;
            system.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.5f, 1f, 2f));
        }

        for (int i = 0; i < 240; i++) EngineLoop.runFrame(1f / 60f);
    }

    [Benchmark]
    public void HeadlessFrame() => EngineLoop.runFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.reset();
}
