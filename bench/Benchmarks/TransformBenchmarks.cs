using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// A frame's transform work for 16 aircraft rigs of 61 transforms each (a root, ten parts under it, five pieces under
/// each part, every one turned and scaled): each root moves and is drawn a little larger, then every transform's world
/// matrix is read, as the draw lists and the particles read them. Goal: 0 B.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    const int Rigs = 16;
    readonly List<Transform> roots = new();
    readonly List<Transform> all = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.reset();
        Debug.writeToConsole = false;
        for (int r = 0; r < Rigs; r++)
        {
            Transform root = new GameObject("rig " + r).transform;
            roots.Add(root);
            all.Add(root);
            for (int p = 0; p < 10; p++)
            {
                Transform part = new GameObject("part").transform;
                part.SetParent(root, false);
                part.localPosition = new Vector3(p, 0.5f * p, -p);
                part.localRotation = Quaternion.CreateFromYawPitchRoll(0.1f * p, 0.05f * p, 0.2f);
                part.localScale = new Vector3(1f, 1.1f, 0.9f);
                all.Add(part);
                for (int k = 0; k < 5; k++)
                {
                    Transform piece = new GameObject("piece").transform;
                    piece.SetParent(part, false);
                    piece.localPosition = new Vector3(0.2f * k, 0f, 0.1f);
                    piece.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f * k, 0f);
                    piece.localScale = new Vector3(1f + 0.01f * k);
                    all.Add(piece);
                }
            }
        }
    }

    [Benchmark]
    public float MoveAndReadEveryMatrix()
    {
        frame++;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].position = new Vector3(100f * r + frame, 2000f, 0.5f * frame);
            roots[r].localScale = new Vector3(1f + 0.001f * (frame % 100));
        }

        float sum = 0f;
        for (int i = 0; i < all.Count; i++) sum += all[i].localToWorldMatrix.M41;
        return sum;
    }
}
