using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The ground-height query and a filtered ray cast on the shipped Archipelago map (server variant), each invocation
/// running 1,000 queries over a spread of points, so the reported time is per query.
/// </summary>
[MemoryDiagnoser]
public class MapQueryBenchmarks
{
    const int Queries = 1_000;
    readonly Vector3[] points = new Vector3[Queries];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.reset();
        Debug.writeToConsole = false;
        MapScenes.register("Archipelago", "archipelago", isServer: true);
        SceneManager.LoadSceneImmediate("Archipelago");
        var random = new System.Random(7);
        for (int i = 0; i < Queries; i++)
        {
            points[i] = new Vector3(random.NextSingle() * 9000f - 4500f, 500f, random.NextSingle() * 9000f - 4500f);
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float GroundHeight()
    {
        float sum = 0f;
        foreach (var point in points)
        {
            sum += SkyrendSharedRealtimeSimulation.getGroundHeightAtLocation(point, Physics.DefaultRaycastLayers, 0f);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int RayCast()
    {
        int hitCount = 0;
        var down = Vector3.Normalize(new Vector3(0.2f, -1f, 0.1f));
        foreach (var point in points)
        {
            if (SkyrendSharedRealtimeSimulation.checkEngineCollision(3000f, point with { Y = 1500f }, down) != null)
            {
                hitCount++;
            }
        }
        return hitCount;
    }
}
