/*
 * Builds a rolling terrain mesh with spheres scattered over it, then times Physics.Raycast and
 * RaycastAll on prepared rays. Setup computes the origins and directions beforehand, so the
 * benchmarks spend their time on casts and not on random numbers. One generator with a fixed seed
 * supplies the spheres and then the rays, so adding or moving a draw changes everything drawn
 * after it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Ray casts against a 256 × 256-cell terrain mesh (131,072 triangles, 10 m cells) with 50 sphere colliders
/// above it; each invocation runs 10,000 casts, so the reported time is per cast.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Serves as both loop count and OperationsPerInvoke, which must agree for the per-cast time to
    /// be right.
    /// </summary>
    const int Casts = 10_000;
    const int Cells = 256;
    const float CellSize = 10f;

    readonly Vector3[] downOrigins = new Vector3[Casts];
    readonly Vector3[] shotOrigins = new Vector3[Casts];
    readonly Vector3[] shotDirections = new Vector3[Casts];
    readonly List<RaycastHit> hits = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.reset();
        Debug.writeToConsole = false;
        // 256 cells need 257 vertices a side, 66,049 in all.
        int row = Cells + 1;
        var vertices = new Vector3[row * row];
        for (int j = 0; j <= Cells; j++)
        {
            for (int i = 0; i <= Cells; i++)
            {
                float x = i * CellSize, z = j * CellSize;
                // The waves have amplitudes 40 and 8, so heights stay within 48 m of zero.
                vertices[j * row + i] = new Vector3(x, 40f * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.005f) + 8f * MathF.Sin(z * 0.03f), z);
            }
        }

        var triangles = new int[Cells * Cells * 6];
        int t = 0;
        for (int j = 0; j < Cells; j++)
        {
            for (int i = 0; i < Cells; i++)
            {
                // Corner b lies one step along x from a, c one row along z, and d both. The first
                // cell has corners 0, 1, 257 and 258 and gives triangles (0, 257, 1) and (1, 257,
                // 258), wound the same way.
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, c, b);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (b, c, d);
                t += 6;
            }
        }

        new GameObject("terrain").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        var random = new System.Random(11);
        float extent = Cells * CellSize;
        for (int i = 0; i < 50; i++)
        {
            var craft = new GameObject("sphere " + i);
            craft.transform.position = new Vector3(next(random, 0f, extent), next(random, 60f, 400f), next(random, 0f, extent));
            craft.AddComponent<SphereCollider>().radius = next(random, 5f, 20f);
        }

        for (int i = 0; i < Casts; i++)
        {
            // A 35 km ray from here ends 5 km below zero, far under the lowest ground.
            downOrigins[i] = new Vector3(next(random, 0f, extent), 30000f, next(random, 0f, extent));
            // At 80 m or higher, shots start above the highest terrain.
            shotOrigins[i] = new Vector3(next(random, 200f, extent - 200f), next(random, 80f, 300f), next(random, 200f, extent - 200f));
            shotDirections[i] = Vector3.Normalize(new Vector3(next(random, -1f, 1f), next(random, -0.3f, 0.05f), next(random, -1f, 1f)));
        }

        // Comes after the last object is placed, so this sync happens in setup and not in the
        // timed casts.
        Physics.SyncTransforms();
    }

    static float next(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.reset();

    /// <summary>Ground-height probes: straight down from 30 km over 35 km.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int RaycastDown()
    {
        int found = 0;
        for (int i = 0; i < Casts; i++)
        {
            if (Physics.Raycast(downOrigins[i], -Vector3.UnitY, out _, 35000f)) found++;
        }

        return found;
    }

    /// <summary>Weapon-style rays: 1 km from above the terrain, slightly downwards, nearest hit.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int RaycastShot()
    {
        int found = 0;
        for (int i = 0; i < Casts; i++)
        {
            if (Physics.Raycast(shotOrigins[i], shotDirections[i], out _, 1000f)) found++;
        }

        return found;
    }

    /// <summary>The same rays collecting every hit, sorted, into a reused list.</summary>
    [Benchmark(OperationsPerInvoke = Casts)]
    public int RaycastAllShot()
    {
        int found = 0;
        // Adds up hits, not rays, so the total can exceed Casts.
        for (int i = 0; i < Casts; i++) found += Physics.RaycastAll(shotOrigins[i], shotDirections[i], hits, 1000f);
        return found;
    }
}
