using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>One corner of a batched quad: where it lies in raylib's frame, its texture coordinate and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct QuadVertex(Vector3 position, Vector2 uv, Color32 color)
{
    public Vector3 position = position;
    public Vector2 uv = uv;
    public Color32 color = color;
}

/// <summary>
/// Textured, coloured quads (or single triangles) gathered in one array and drawn with one upload and one draw call,
/// in the view raylib holds now: the particles of a camera and the canvases' graphics and glyphs, which would
/// otherwise cost a dozen native calls each through raylib's immediate mode. Its buffers are made at the first draw
/// and grow with the shapes; once grown, gathering and drawing allocate nothing. The corners are gathered in native
/// memory, grown in place: a particle batch's corners reach hundreds of kilobytes as the match's effects grow, and
/// each doubling of a managed array was a large object, the one before it left to the collector.
/// </summary>
internal sealed unsafe class RaylibQuadBatch : IDisposable
{
    /// <summary>raylib draws elements with 16-bit indices: at most this many quads go in one draw.</summary>
    const int maxQuads = 65536 / 4;
    // raylib's default shader takes its attributes at these locations.
    const uint positionAttribute = 0, uvAttribute = 1, colorAttribute = 3;

    const int initialCorners = 256 * 4;
    QuadVertex* vertices = (QuadVertex*)NativeMemory.Alloc(initialCorners, (nuint)sizeof(QuadVertex));
    int cornerCapacity = initialCorners;
    int quads;
    RaylibVertexArray gl;
    int bufferQuads;

    /// <summary>
    /// The batch holds triangles of three corners instead of quads of four: a software renderer sets up and bins
    /// every triangle on the drawing thread, so a shape that fits one triangle costs half of a quad there.
    /// </summary>
    readonly bool triangles;
    int corners => triangles ? 3 : 4;

    /// <summary>The triangles that reach past the view, drawn apart from the rest (in the batch's order).</summary>
    readonly ClippedTriangleRuns clipped = new();

    /// <summary>How many draws the last <see cref="draw(uint)"/> made (0 when the batch held nothing).</summary>
    internal int lastDraws { get; private set; }

    /// <summary>Whether triangles that reach past the view go in draws of their own (off: the batch is one draw, for comparing the two).</summary>
    internal bool splitsClippedTriangles { get; set; } = true;

    public RaylibQuadBatch(bool triangles = false) => this.triangles = triangles;

    public bool isEmpty => quads == 0;

    /// <summary>No further quad fits one draw: draw the batch before adding another.</summary>
    public bool isFull => quads == maxQuads;

    /// <summary>A quad with the whole texture across it, a at its (0, 0) corner and c at (1, 1), in raylib's frame.</summary>
    public void add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, uint textureId)
    {
        if (triangles) throw new InvalidOperationException("A batch of triangles takes triangles, not quads");
        if (quads == maxQuads) draw(textureId);
        ensureRoom();
        int v = quads * 4;
        Span<QuadVertex> room = gathered;
        room[v] = new QuadVertex { position = a, uv = new Vector2(0f, 0f), color = color };
        room[v + 1] = new QuadVertex { position = b, uv = new Vector2(1f, 0f), color = color };
        room[v + 2] = new QuadVertex { position = c, uv = new Vector2(1f, 1f), color = color };
        room[v + 3] = new QuadVertex { position = d, uv = new Vector2(0f, 1f), color = color };
        quads++;
    }

    /// <summary>A quad of four corners each with its own texture coordinate and colour; the caller draws a full batch first.</summary>
    public void add(in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        if (triangles) throw new InvalidOperationException("A batch of triangles takes triangles, not quads");
        if (quads == maxQuads) throw new InvalidOperationException("The batch is full: draw it before adding another quad");
        ensureRoom();
        int v = quads * 4;
        Span<QuadVertex> room = gathered;
        room[v] = a;
        room[v + 1] = b;
        room[v + 2] = c;
        room[v + 3] = d;
        quads++;
    }

    /// <summary>
    /// A triangle of three corners, each with its own texture coordinate and colour, in a batch of triangles;
    /// <paramref name="reachesPastView"/> where a corner may lie outside the view's sides or depth range (the
    /// renderer clips it), which puts it in a draw apart from the triangles that need no clipping.
    /// </summary>
    public void addTriangle(in QuadVertex a, in QuadVertex b, in QuadVertex c, uint textureId, bool reachesPastView = false)
    {
        Span<QuadVertex> room = roomForTriangle(textureId, reachesPastView, out int v);
        room[v] = a;
        room[v + 1] = b;
        room[v + 2] = c;
    }

    /// <summary>
    /// A particle's triangle around its sprite, <see cref="addTriangle"/>'s: its corners at <paramref name="center"/>
    /// plus the aimed corner directions times <paramref name="half"/>, with the sprite's texture coordinates there
    /// and the one colour, written straight into the batch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void addSpriteTriangle(Vector3 center, float half, in AimedSpriteTriangle aim, Color32 color, uint textureId, bool reachesPastView)
    {
        Span<QuadVertex> room = roomForTriangle(textureId, reachesPastView, out int v);
        room[v] = new QuadVertex(center + aim.toCorner0 * half, ParticleSpriteTriangle.uv0, color);
        room[v + 1] = new QuadVertex(center + aim.toCorner1 * half, ParticleSpriteTriangle.uv1, color);
        room[v + 2] = new QuadVertex(center + aim.toCorner2 * half, ParticleSpriteTriangle.uv2, color);
    }

    /// <summary>
    /// One more triangle counted, its three corners' room made (a full batch drawn first), and where its first corner
    /// goes in <paramref name="first"/>; the caller writes the corners.
    /// </summary>
    // Inlined into the particles' gathering, which adds thousands a frame: the rare paths are calls of their own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Span<QuadVertex> roomForTriangle(uint textureId, bool reachesPastView, out int first)
    {
        if (!triangles) throwNotTriangles();
        if (quads == maxQuads) draw(textureId);
        if (reachesPastView && splitsClippedTriangles) clipped.add(quads);
        first = quads * 3;
        if (first + 3 > cornerCapacity) ensureRoom();
        quads++;
        return gathered;
    }

    static void throwNotTriangles() => throw new InvalidOperationException("A batch of quads takes quads, not triangles");

    /// <summary>Draws the gathered shapes through raylib's default shader with the texture and the render state as they stand, and empties the batch.</summary>
    public void draw(uint textureId) => draw(textureId, Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

    /// <summary>
    /// As <see cref="draw(uint)"/>, through <paramref name="shaderId"/>, a program linked by raylib (so its attributes
    /// sit at raylib's default locations) whose standard uniforms are at <paramref name="locs"/>.
    /// </summary>
    public void draw(uint textureId, uint shaderId, int* locs)
    {
        lastDraws = 0;
        if (quads == 0) return;
        // What raylib's own batch holds was gathered before these quads: it draws first.
        Rlgl.DrawRenderBatchActive();
        ensureBuffers();
        Rlgl.UpdateVertexBuffer(gl.vertexBuffer, vertices, quads * corners * sizeof(QuadVertex), 0);
        Rlgl.EnableShader(shaderId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(gl.array);
        if (!triangles)
        {
            DrawnGeometry.add(DrawnGeometryKind.quadBatch, quads * 4, quads * 2);
            lastDraws = 1;
            Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        }
        else
        {
            for (int d = 0, draws = clipped.drawsFor(quads); d < draws; d++)
            {
                DrawnGeometry.add(DrawnGeometryKind.quadBatch, clipped.count(d) * 3, clipped.count(d));
                lastDraws++;
                Rlgl.DrawVertexArray(clipped.first(d) * 3, clipped.count(d) * 3);
            }

            clipped.clear();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        quads = 0;
    }

    void ensureBuffers()
    {
        if (gl.array != 0 && bufferQuads >= quads) return;
        release();
        bufferQuads = cornerCapacity / corners;
        gl.array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gl.array);
        gl.vertexBuffer = Rlgl.LoadVertexBuffer(null, bufferQuads * corners * sizeof(QuadVertex), true);
        int stride = sizeof(QuadVertex);
        RaylibVertexArray.attribute(positionAttribute, 3, false, stride, 0);
        RaylibVertexArray.attribute(uvAttribute, 2, false, stride, 12);
        RaylibVertexArray.attribute(colorAttribute, 4, true, stride, 20);
        if (!triangles) writeQuadIndices();
        Rlgl.DisableVertexArray();
    }

    void writeQuadIndices()
    {
        // Two triangles a quad, the same for every quad: written once for as many quads as the buffer holds.
        var indices = new ushort[bufferQuads * 6];
        for (int q = 0; q < bufferQuads; q++)
        {
            int v = q * 4, i = q * 6;
            (indices[i], indices[i + 1], indices[i + 2], indices[i + 3], indices[i + 4], indices[i + 5]) =
                ((ushort)v, (ushort)(v + 1), (ushort)(v + 2), (ushort)v, (ushort)(v + 2), (ushort)(v + 3));
        }

        fixed (ushort* data = indices) gl.indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
    }

    void release()
    {
        gl.release();
        bufferQuads = 0;
    }

    /// <summary>Room for one more shape's corners: the corners double, up to one draw's worth (the callers draw a full batch first).</summary>
    void ensureRoom()
    {
        int needed = (quads + 1) * corners;
        if (needed <= cornerCapacity && vertices != null) return;
        int grown = Math.Max(needed, vertices == null ? initialCorners : Math.Min(cornerCapacity * 2, maxQuads * corners));
        vertices = (QuadVertex*)NativeMemory.Realloc(vertices, (nuint)grown * (nuint)sizeof(QuadVertex));
        cornerCapacity = grown;
    }

    /// <summary>All the room for corners: every write goes through it, so none lands past what was allocated.</summary>
    Span<QuadVertex> gathered => new(vertices, cornerCapacity);

    /// <summary>The corners gathered so far, in order (the tests read what a draw would upload).</summary>
    internal ReadOnlySpan<QuadVertex> gatheredCorners => new(vertices, quads * corners);

    void freeCorners()
    {
        NativeMemory.Free(vertices);
        vertices = null;
        cornerCapacity = 0;
        quads = 0;
    }

    public void Dispose()
    {
        release();
        freeCorners();
        GC.SuppressFinalize(this);
    }

    // A batch dropped undisposed still gives its corners back; its GL buffers belong to the drawing thread's context.
    ~RaylibQuadBatch() => freeCorners();
}
