/*
 * Maps each engine mesh to an array of raylib meshes, one slot per sub-mesh. A draw calls tryGet,
 * which uploads all sub-meshes of an unknown or changed mesh together and then hands out the one
 * asked for. A slot with a vertex count of 0 stands for nothing to draw, and both tryGet and
 * unload rely on that. Entries leave through a version change, sweep or clear, each of which
 * unloads the GPU copies before dropping the entry that holds their handles.
 */
using System.Runtime.CompilerServices;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// GPU copies of our meshes, one per sub-mesh, uploaded on first draw and again when a mesh's version changes.
/// Uploads mirror Z-bound winding: each triangle's last two indices swap, because the model matrix mirrors Z.
/// </summary>
internal sealed class RaylibMeshCache
{
    sealed class Entry
    {
        /// <summary>By sub-mesh; an empty sub-mesh has none (vertex count 0).</summary>
        public Raylib_cs.Mesh[] gpu = [];
        /// <summary>
        /// The mesh's version when uploaded; any difference, not just a higher number, makes tryGet
        /// rebuild the entry.
        /// </summary>
        public int version;
    }

    /// <summary>
    /// Keyed by reference, so two meshes with equal contents keep separate copies.
    /// </summary>
    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Used only within sweep and left empty by it; a field so that its storage is reused.
    /// </summary>
    readonly List<Mesh> gone = new();
    int framesSinceSweep;

    /// <summary>
    /// False, with a default mesh, when the sub-mesh is empty or its index out of range.
    /// </summary>
    public bool tryGet(Mesh mesh, int subMesh, out Raylib_cs.Mesh gpu)
    {
        if (entries.TryGetValue(mesh, out Entry? entry) && entry.version != mesh.version)
        {
            unload(entry);
            entries.Remove(mesh);
            entry = null;
        }

        if (entry == null)
        {
            entry = new Entry { gpu = new Raylib_cs.Mesh[mesh.subMeshCount], version = mesh.version };
            for (int i = 0; i < entry.gpu.Length; i++)
            {
                if (!upload(mesh, mesh.GetTriangles(i), out entry.gpu[i])) entry.gpu[i] = default;
            }

            entries[mesh] = entry;
        }

        // The cast turns a negative index into a huge one, so one comparison checks both ends.
        gpu = (uint)subMesh < (uint)entry.gpu.Length ? entry.gpu[subMesh] : default;
        return gpu.VertexCount > 0;
    }

    static void unload(Entry entry)
    {
        foreach (Raylib_cs.Mesh gpu in entry.gpu)
        {
            if (gpu.VertexCount > 0) RL.UnloadMesh(gpu);
        }
    }

    static unsafe bool upload(Mesh mesh, int[] triangles, out Raylib_cs.Mesh gpu)
    {
        Vector3[] vertices = mesh.vertices;
        Vector3[]? normals = mesh.normals is { } n && n.Length == vertices.Length ? n : null;
        Vector2[]? uvs = mesh.uv is { } u && u.Length == vertices.Length ? u : null;
        Color[]? colors = mesh.colors is { } c && c.Length == vertices.Length ? c : null;
        // 16-bit indices: bigger meshes go up unindexed, three vertices per triangle.
        bool indexed = vertices.Length <= ushort.MaxValue;
        // With 70,000 vertices and 300 indices, this gives 300 vertices and 100 triangles.
        int vertexCount = indexed ? vertices.Length : triangles.Length;
        gpu = new Raylib_cs.Mesh(vertexCount, triangles.Length / 3);
        // Tested before anything is allocated, so returning here leaves nothing to free.
        if (vertexCount == 0 || triangles.Length == 0)
        {
            gpu = default;
            return false;
        }

        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (colors != null) gpu.AllocColors();
        Span<Vector3> gpuVertices = gpu.VerticesAs<Vector3>();
        Span<Vector3> gpuNormals = gpu.NormalsAs<Vector3>();
        Span<Vector2> gpuUvs = gpu.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> gpuColors = colors != null ? gpu.ColorsAs<Raylib_cs.Color>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            // Unindexed vertices are written in swapped order: slot 4 reads triangles[5], slot 5
            // reads triangles[4].
            int source = indexed ? i : triangles[flipped(i)];
            gpuVertices[i] = vertices[source];
            gpuNormals[i] = normals?[source] ?? Vector3.UnitY;
            gpuUvs[i] = uvs?[source] ?? Vector2.Zero;
            if (colors != null)
            {
                Color32 b = colors[source];
                gpuColors[i] = new Raylib_cs.Color(b.r, b.g, b.b, b.a);
            }
        }

        if (indexed)
        {
            gpu.AllocIndices();
            Span<ushort> indices = gpu.IndicesAs<ushort>();
            for (int i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[flipped(i)];
        }

        // The arrays stay allocated after the upload: RaylibMeshDraw tests Indices to choose
        // between indexed and plain drawing.
        RL.UploadMesh(ref gpu, false);
        return true;
    }

    /// <summary>The index read for slot i: (a, b, c) becomes (a, c, b).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int flipped(int i) => (i % 3) switch
    {
        1 => i + 1,
        2 => i - 1,
        _ => i,
    };

    /// <summary>Every few seconds, frees the GPU copies of destroyed meshes.</summary>
    public void sweep()
    {
        // Counts calls: at one per frame and 60 frames a second, 300 are five seconds.
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        foreach (Mesh mesh in entries.Keys)
        {
            if (mesh.isDestroyed) gone.Add(mesh);
        }

        // Removal waits until the walk over the keys is done.
        foreach (Mesh mesh in gone)
        {
            unload(entries[mesh]);
            entries.Remove(mesh);
        }

        gone.Clear();
    }

    /// <summary>
    /// Later draws upload their meshes afresh.
    /// </summary>
    public void clear()
    {
        foreach (Entry entry in entries.Values) unload(entry);
        entries.Clear();
    }
}
