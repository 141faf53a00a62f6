using System.Numerics;
using Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Color = Engine.Color;
using RL = Raylib_cs.Raylib;

namespace FrameBench;

/// <summary>
/// The recorded frames drawn again with plain raylib calls: each camera's view and projection, then every draw's GPU
/// mesh in one plain material of the draw's colour. No scene graph, Lua, simulation or HUD: what is left is the cost
/// of the draws themselves, the floor the full frame is measured against. Matrices and meshes follow the desktop
/// back-end's conventions (Z mirrored, as our world is left-handed and raylib's right-handed).
/// </summary>
internal sealed unsafe class BarePass(DrawRecording recording)
{
    static readonly Matrix4x4 mirrorZ = RaylibSceneRenderer.mirrorZ;
    static readonly Matrix4x4 depthToOpenGl = RaylibSceneRenderer.depthToOpenGl;

    readonly RaylibMeshCache meshes = new();

    public FrameFigures run()
    {
        // Every mesh goes up to the GPU before the clock starts, as the full pass had them up after its first frames.
        foreach (RecordedDraw draw in recording.draws) meshes.tryGet(draw.mesh, draw.subMesh, out _);
        Material material = RL.LoadMaterialDefault();
        var times = new double[recording.frameCount];
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The floor is the drawing alone: unpaced, whatever cap the full pass ran at.
        RL.SetTargetFPS(0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < times.Length; frame++)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            RL.BeginDrawing();
            (int first, int count) = recording.camerasOf(frame);
            for (int c = first; c < first + count; c++) drawCamera(recording.cameras[c], material);
            RL.EndDrawing();
            times[frame] = clock.Elapsed.TotalMilliseconds - start;
        }

        var figures = new FrameFigures
        {
            name = "bare", frameMilliseconds = times, allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated,
            gen0 = GC.CollectionCount(0) - gen0, gen1 = GC.CollectionCount(1) - gen1, gen2 = GC.CollectionCount(2) - gen2,
        };
        RL.UnloadMaterial(material);
        return figures;
    }

    void drawCamera(RecordedCamera camera, Material material)
    {
        Color background = camera.background;
        RL.ClearBackground(new Raylib_cs.Color((byte)(background.r * 255), (byte)(background.g * 255), (byte)(background.b * 255), (byte)255));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projection * depthToOpenGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(mirrorZ * camera.worldToCamera));
        Rlgl.EnableDepthTest();
        for (int i = camera.firstDraw; i < camera.firstDraw + camera.drawCount; i++)
        {
            RecordedDraw draw = recording.draws[i];
            if (!meshes.tryGet(draw.mesh, draw.subMesh, out Raylib_cs.Mesh gpu)) continue;
            Color color = draw.color;
            material.Maps[(int)MaterialMapIndex.Albedo].Color =
                new Raylib_cs.Color((byte)(color.r * 255), (byte)(color.g * 255), (byte)(color.b * 255), (byte)(color.a * 255));
            RL.DrawMesh(gpu, material, Matrix4x4.Transpose(draw.localToWorld * mirrorZ));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }
}
