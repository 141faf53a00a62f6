using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>One vertex of a mesh batch: already in raylib's world frame, with the attributes the engine's vertex stage reads.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BatchVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Vector3 normal;
    public Color32 color;
    /// <summary>The mesh's own frame, for a vertex stage that wants it: the position times the scale, then the normal.</summary>
    public Vector4 partPositionAndNormalX;
    public Vector2 partNormalYZ;
}

/// <summary>
/// Small meshes turned into world space on the processor and gathered in one vertex array with one upload, so that
/// a run of draws with the same material and lighting is one draw call: a software renderer validates its pipeline
/// and sets up its vertex stage for every draw, which cost far more than transforming a box's 24 vertices. The
/// meshes keep the cache's vertex rules (no normals point up, no texture coordinates are zero, no colours white) and
/// its winding (each triangle's last two indices swapped for the mirrored Z). Once its arrays have grown, gathering
/// and drawing allocate nothing.
/// </summary>
internal sealed unsafe class RaylibMeshBatch : IDisposable
{
    /// <summary>16-bit indices: at most this many vertices in one batch.</summary>
    public const int maxVertices = 65536;

    /// <summary>Meshes with more vertices than this are drawn on their own: transforming them would cost more than the draw.</summary>
    public const int maxMeshVertices = 2048;

    // raylib links every program with its attributes at these locations.
    const uint positionAttribute = 0, uvAttribute = 1, normalAttribute = 2, colorAttribute = 3, tangentAttribute = 4, uv2Attribute = 5;
    static readonly Color32 white = new(255, 255, 255, 255);

    // A batch for a depth pass holds positions alone: its program reads nothing else of a vertex.
    readonly bool positionsOnly;
    BatchVertex[] vertices = [];
    Vector3[] positions = [];
    ushort[] indices = new ushort[2048];
    int vertexCount, indexCount;
    RaylibVertexArray gl;
    int vertexCapacity, indexCapacity;

    /// <param name="positionsOnly">Whether the batch keeps its vertices' positions alone, for a pass that reads nothing else.</param>
    public RaylibMeshBatch(bool positionsOnly = false)
    {
        this.positionsOnly = positionsOnly;
        if (positionsOnly) positions = new Vector3[1024];
        else vertices = new BatchVertex[1024];
    }

    int vertexArrayLength => positionsOnly ? positions.Length : vertices.Length;

    /// <summary>The vertex array of the last <see cref="upload"/>.</summary>
    public uint array => gl.array;

    public void clear() => (vertexCount, indexCount) = (0, 0);

    /// <summary>Whether sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> can join a batch at all.</summary>
    public static bool takes(Mesh mesh, int subMesh) => mesh.vertexCount <= maxMeshVertices && mesh.GetTriangles(subMesh).Length > 0;

    /// <summary>Whether <paramref name="mesh"/> still fits.</summary>
    public bool fits(Mesh mesh) => vertexCount + mesh.vertexCount <= maxVertices;

    /// <summary>How many indices are gathered so far: where the next mesh's start.</summary>
    public int indexEnd => indexCount;

    /// <summary>How many vertices are gathered so far.</summary>
    public int vertexEnd => vertexCount;

    /// <summary>Adds a sub-mesh placed by <paramref name="model"/> (ours times the Z mirror, row vectors).</summary>
    public void add(Mesh mesh, int subMesh, in Matrix4x4 model)
    {
        Vector3[] source = mesh.vertices;
        int[] triangles = mesh.GetTriangles(subMesh);
        int needed = vertexCount + source.Length;
        if (needed > vertexArrayLength)
        {
            int size = Math.Max(vertexArrayLength * 2, needed);
            if (positionsOnly) Array.Resize(ref positions, size);
            else Array.Resize(ref vertices, size);
        }

        if (indexCount + triangles.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + triangles.Length));
        int first = vertexCount;
        if (positionsOnly)
        {
            for (int i = 0; i < source.Length; i++) positions[first + i] = Vector3.Transform(source[i], model);
        }
        else addAttributes(mesh, first, model);

        for (int i = 0; i < triangles.Length; i += 3)
        {
            indices[indexCount + i] = (ushort)(first + triangles[i]);
            indices[indexCount + i + 1] = (ushort)(first + triangles[i + 2]);
            indices[indexCount + i + 2] = (ushort)(first + triangles[i + 1]);
        }

        vertexCount += source.Length;
        indexCount += triangles.Length;
    }

    void addAttributes(Mesh mesh, int first, in Matrix4x4 model)
    {
        Vector3[] source = mesh.vertices;
        Vector3[]? normals = mesh.normals is { } n && n.Length == source.Length ? n : null;
        Vector2[]? uvs = mesh.uv is { } u && u.Length == source.Length ? u : null;
        Color[]? colors = mesh.colors is { } c && c.Length == source.Length ? c : null;
        // Normals go through the inverse transpose, as the vertex stage's normal matrix takes them.
        Matrix4x4.Invert(model, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        // The transform's scale along each of the mesh's axes: the lengths of the model matrix's first three rows.
        var scale = new Vector3(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M21, model.M22, model.M23).Length(),
            new Vector3(model.M31, model.M32, model.M33).Length());
        for (int i = 0; i < source.Length; i++)
        {
            ref BatchVertex v = ref vertices[first + i];
            Vector3 normal = normals?[i] ?? Vector3.UnitY;
            v.position = Vector3.Transform(source[i], model);
            v.normal = Vector3.TransformNormal(normal, normalMatrix);
            v.uv = uvs?[i] ?? Vector2.Zero;
            v.color = colors != null ? colors[i] : white;
            v.partPositionAndNormalX = new Vector4(source[i] * scale, normal.X);
            v.partNormalYZ = new Vector2(normal.Y, normal.Z);
        }
    }

    /// <summary>How much is gathered: a point to go back to with <see cref="rewind"/>.</summary>
    public (int vertices, int indices) mark => (vertexCount, indexCount);

    /// <summary>Takes back what was added since <paramref name="to"/>.</summary>
    public void rewind((int vertices, int indices) to) => (vertexCount, indexCount) = to;

    /// <summary>Hands the gathered vertices and indices to the GPU in one upload each.</summary>
    public void upload()
    {
        if (indexCount == 0) return;
        ensureBuffers();
        // The index buffer binds into whichever vertex array is bound: ours, not a mesh's left bound by its draw.
        Rlgl.EnableVertexArray(gl.array);
        if (positionsOnly)
        {
            fixed (Vector3* data = positions) Rlgl.UpdateVertexBuffer(gl.vertexBuffer, data, vertexCount * sizeof(Vector3), 0);
        }
        else
        {
            fixed (BatchVertex* data = vertices) Rlgl.UpdateVertexBuffer(gl.vertexBuffer, data, vertexCount * sizeof(BatchVertex), 0);
        }

        fixed (ushort* data = indices) Rlgl.UpdateVertexBufferElements(gl.indexBuffer, data, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    void ensureBuffers()
    {
        if (gl.array != 0 && vertexCapacity >= vertexCount && indexCapacity >= indexCount) return;
        release();
        (vertexCapacity, indexCapacity) = (vertexArrayLength, indices.Length);
        gl.array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gl.array);
        int stride = positionsOnly ? sizeof(Vector3) : sizeof(BatchVertex);
        gl.vertexBuffer = Rlgl.LoadVertexBuffer(null, vertexCapacity * stride, true);
        RaylibVertexArray.attribute(positionAttribute, 3, false, stride, 0);
        if (!positionsOnly)
        {
            RaylibVertexArray.attribute(uvAttribute, 2, false, stride, 12);
            RaylibVertexArray.attribute(normalAttribute, 3, false, stride, 20);
            RaylibVertexArray.attribute(colorAttribute, 4, true, stride, 32);
            RaylibVertexArray.attribute(tangentAttribute, 4, false, stride, 36);
            RaylibVertexArray.attribute(uv2Attribute, 2, false, stride, 52);
        }

        gl.indexBuffer = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    void release()
    {
        gl.release();
        (vertexCapacity, indexCapacity) = (0, 0);
    }

    public void Dispose() => release();
}
