namespace Engine;

/// <summary>What a draw hands the GL: a scene mesh, a batch of meshes placed on the processor, or a batch of quads or triangles (particles, canvases).</summary>
internal enum DrawnGeometryKind { mesh, meshBatch, quadBatch }

/// <summary>
/// The vertices and triangles the renderer handed the GL, by frame phase and kind of draw, counted only while the
/// frame's phase clock runs (the frame benchmark): on a software renderer the drawing thread shades every vertex and
/// sets up every triangle itself, so these say what its share of the frame is made of.
/// </summary>
internal static class DrawnGeometry
{
    static readonly int phases = Enum.GetValues<FramePhase>().Length, kinds = Enum.GetValues<DrawnGeometryKind>().Length;

    [ProcessWide("counts the draws of the process's one main thread, as its phase clock does")]
    static readonly long[] vertices = new long[phases * kinds], triangles = new long[phases * kinds], draws = new long[phases * kinds];

    public static void add(DrawnGeometryKind kind, int vertexCount, int triangleCount)
    {
        if (!FramePhases.isRunning) return;
        int slot = (int)FramePhases.current * kinds + (int)kind;
        vertices[slot] += vertexCount;
        triangles[slot] += triangleCount;
        draws[slot]++;
    }

    public static (long vertices, long triangles, long draws) totals(FramePhase phase, DrawnGeometryKind kind)
    {
        int slot = (int)phase * kinds + (int)kind;
        return (vertices[slot], triangles[slot], draws[slot]);
    }

    /// <summary>Back to no draws counted (the benchmark's start, an engine reset).</summary>
    public static void clear()
    {
        Array.Clear(vertices);
        Array.Clear(triangles);
        Array.Clear(draws);
    }
}
