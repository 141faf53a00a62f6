using System.Globalization;

namespace Engine;

/// <summary>One mesh drawn for one frame by <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?)"/>.</summary>
public readonly record struct DrawMeshRequest(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera, int subMeshIndex, MaterialPropertyBlock? properties)
{
    /// <summary>Whether this camera draws it: its layer is in the camera's mask, and it is for all cameras or this one.</summary>
    public bool isDrawnBy(Camera c) => (camera == null || camera == c) && (c.cullingMask & (1 << layer)) != 0;
}

/// <summary>One <see cref="Graphics.Blit(RenderTexture?, RenderTexture?, Material?, int)"/> call of a frame, for the scene dump.</summary>
public readonly record struct BlitRecord(string source, string destination, Material? material, int pass);

/// <summary>
/// Drawing without scene objects: meshes for one frame, and full-screen copies between textures. Both work on
/// every back-end; headless runs keep the requests (the scene dump lists the last frame's) and draw nothing.
/// </summary>
public static class Graphics
{
    /// <summary>The draws and blits of the frames of one world and the worlds its frames step with it.</summary>
    sealed class FrameDraws
    {
        public readonly List<DrawMeshRequest> pending = new();
        public readonly List<DrawMeshRequest> last = new();
        public readonly List<BlitRecord> blits = new();
        public readonly List<BlitRecord> lastBlits = new();
    }

    // The lists belong to the world whose code runs the frame (the process's, or a test's own), so that threads that
    // each run frames of their own world never see each other's draws.
    static FrameDraws draws => GameWorld.outermost.part<FrameDraws>();
    static List<DrawMeshRequest> pendingDraws => draws.pending;
    static List<DrawMeshRequest> lastFrameDraws => draws.last;
    static List<BlitRecord> frameBlits => draws.blits;
    static List<BlitRecord> lastFrameBlits => draws.lastBlits;

    /// <summary>The meshes asked for this frame, which every camera draws that takes them.</summary>
    public static IReadOnlyList<DrawMeshRequest> frameDrawMeshes => pendingDraws;

    /// <summary>What the last finished frame drew with <see cref="DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?)"/>.</summary>
    public static IReadOnlyList<DrawMeshRequest> lastFrameDrawMeshes => lastFrameDraws;

    /// <summary>The blits of the last finished frame.</summary>
    public static IReadOnlyList<BlitRecord> lastFrameBlitCalls => lastFrameBlits;

    /// <summary>
    /// Draws a mesh this frame, in every camera that takes its layer (or only in <paramref name="camera"/>), with
    /// the material and, laid over it, the block's values (read when the cameras draw). Nothing is kept after
    /// the frame.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int subMeshIndex = 0, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), string.Create(CultureInfo.InvariantCulture, $"A layer is 0..31, not {layer}"));
        pendingDraws.Add(new DrawMeshRequest(mesh, matrix, material, layer, camera, subMeshIndex, properties));
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer, Camera? camera = null, int subMeshIndex = 0, MaterialPropertyBlock? properties = null) =>
        DrawMesh(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), material, layer, camera, subMeshIndex, properties);

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen), through
    /// the material's pass when one is given (-1: every pass), the source bound as "_MainTex". A texture that is
    /// not created yet is created first; a texture blitted into itself reads a copy of itself.
    /// </summary>
    public static void Blit(RenderTexture? source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        source?.ensureCreated();
        destination?.ensureCreated();
        frameBlits.Add(new BlitRecord(source?.name ?? "none", destination?.name ?? "screen", material, pass));
        if (EngineLoop.backend is { } backend)
        {
            if (source != null && source == destination)
            {
                // Drawing a texture into itself reads what it is overwriting: go through a copy.
                RenderTexture copy = RenderTexture.GetTemporary(source.width, source.height, 0, source.format);
                backend.blit(source, copy, null, -1);
                backend.blit(copy, destination, material, pass);
                RenderTexture.ReleaseTemporary(copy);
            }
            else
            {
                backend.blit(source, destination, material, pass);
            }
        }

        if (destination != null) destination.contentsVersion++;
    }

    public static void Blit(RenderTexture? source, RenderTexture? destination, Material material) => Blit(source, destination, material, -1);

    /// <summary>
    /// As <see cref="Blit(RenderTexture?, RenderTexture?, Material?, int)"/> through every pass of the material, with
    /// only the part <paramref name="region"/> of the destination (0..1 from its bottom left) drawn: the rest keeps
    /// what it held. A source blitted into itself is not supported here.
    /// </summary>
    public static void BlitWithin(RenderTexture? source, RenderTexture? destination, Material? material, Rect region)
    {
        if (source != null && source == destination) throw new ArgumentException("a texture cannot be blitted within itself", nameof(destination));
        source?.ensureCreated();
        destination?.ensureCreated();
        frameBlits.Add(new BlitRecord(source?.name ?? "none", destination?.name ?? "screen", material, -1));
        EngineLoop.backend?.blitWithin(source, destination, material, region);
        if (destination != null) destination.contentsVersion++;
    }

    /// <summary>As <see cref="Blit(RenderTexture?, RenderTexture?, Material?, int)"/>, from a texture in memory.</summary>
    public static void Blit(Texture2D source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        destination?.ensureCreated();
        frameBlits.Add(new BlitRecord(source.name, destination?.name ?? "screen", material, pass));
        EngineLoop.backend?.blit(source, destination, material, pass);
        if (destination != null) destination.contentsVersion++;
    }

    /// <summary>The frame is over: its requests become the last frame's, and unused temporary textures are freed.</summary>
    internal static void endFrame()
    {
        FrameDraws frame = draws;
        frame.last.Clear();
        frame.last.AddRange(frame.pending);
        frame.pending.Clear();
        frame.lastBlits.Clear();
        frame.lastBlits.AddRange(frame.blits);
        frame.blits.Clear();
        RenderTexture.trimTemporaries();
    }

    internal static void reset()
    {
        FrameDraws frame = draws;
        frame.pending.Clear();
        frame.last.Clear();
        frame.blits.Clear();
        frame.lastBlits.Clear();
    }
}
