using System.Runtime.InteropServices;
using Raylib_cs;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Draws what a camera sees: the sun's shadow map from the shadow casters, the sky box when the camera clears to
/// it, then the camera's draw list (opaque queues, then transparent ones back to front) through the shaders'
/// passes with their render state. Shader properties reach the GLSL as uniforms of the same names: globals first,
/// then the material's, then the renderer's property block, then the lighting the engine computes. A pass whose
/// GLSL does not compile is logged once and drawn as the placeholder. Nothing is allocated per draw once the
/// programs and uniform locations are known.
/// </summary>
internal sealed partial class RaylibSceneRenderer : IDisposable
{
    /// <summary>Mirrors Z: left-handed world to raylib's right-handed one (its own inverse).</summary>
    internal static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    // The shadow map's size in texels, as the sun asked when it was made (made again when the sun asks for another).
    int shadowMapSize;

    /// <summary>How far in front of the camera the sun's shadow reaches (the shadow map covers a box this wide).</summary>
    const float shadowDistance = 60f;

    /// <summary>Texture units from here on carry the samplers we bind; raylib's mesh drawing uses the first ones.</summary>
    const int firstTextureUnit = 4;
    const int lastTextureUnit = 15;

    readonly record struct ProgramKey(Shader? asset, BuiltinShader builtin, int pass, int keywords);

    /// <summary>
    /// One compiled program: its uniform locations, looked up by name once, and the value each location was last given,
    /// so that a value is uploaded only when it changes (a program keeps its uniforms between draws).
    /// </summary>
    sealed class Program
    {
        public RShader shader;
        readonly UniformLocations locations;
        /// <summary>The engine's lighting uniforms' locations, resolved at the first use.</summary>
        int[]? lighting;
        Vector4[] values = new Vector4[32];
        bool[] known = new bool[32];
        Matrix4x4[] matrices = new Matrix4x4[4];
        bool[] knownMatrices = new bool[4];

        public Program(RShader shader)
        {
            this.shader = shader;
            locations = new UniformLocations(name => RL.GetShaderLocation(this.shader, name));
        }

        public int location(string name) => locations.of(name);

        public int lightingLocation(LightingUniform uniform)
        {
            if (lighting == null)
            {
                lighting = new int[(int)LightingUniform.localLightSpot + 1];
                for (int i = 0; i < lighting.Length; i++) lighting[i] = location(nameOf((LightingUniform)i));
            }

            return lighting[(int)uniform];
        }

        /// <summary>True when <paramref name="loc"/> holds another value than <paramref name="value"/>, which it holds from now on.</summary>
        public bool changes(int loc, Vector4 value) => changes(ref values, ref known, loc, value);

        public bool changes(int loc, in Matrix4x4 value) => changes(ref matrices, ref knownMatrices, loc, value);

        static bool changes<T>(ref T[] held, ref bool[] isHeld, int loc, in T value) where T : IEquatable<T>
        {
            if (loc >= held.Length)
            {
                int size = Math.Max(loc + 1, held.Length * 2);
                Array.Resize(ref held, size);
                Array.Resize(ref isHeld, size);
            }

            if (isHeld[loc] && held[loc].Equals(value)) return false;
            (held[loc], isHeld[loc]) = (value, true);
            return true;
        }

        /// <summary>Forgets a location's value, after something outside these setters changed it.</summary>
        public void forget(int loc)
        {
            if (loc < known.Length) known[loc] = false;
        }

        public void setFloat(int loc, float value)
        {
            if (loc >= 0 && changes(loc, new Vector4(value, 0f, 0f, 0f))) RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        }

        public void setInt(int loc, int value)
        {
            if (loc >= 0 && changes(loc, new Vector4(value, 0f, 0f, 0f))) RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Int);
        }

        public void setVector(int loc, Vector4 value)
        {
            if (loc >= 0 && changes(loc, value)) RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec4);
        }

        public void setVector3(int loc, Vector3 value)
        {
            if (loc >= 0 && changes(loc, new Vector4(value, 0f))) RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
        }

        public void setMatrix(int loc, Matrix4x4 value)
        {
            if (loc >= 0 && changes(loc, value)) RL.SetShaderValueMatrix(shader, loc, value);
        }
    }

    /// <summary>The uniforms of the engine's lighting, which every lit draw sets.</summary>
    enum LightingUniform
    {
        sunDirection, sunColor, ambientSky, ambientEquator, ambientGround, cameraPosition, fogMode, fogColor, fogParams,
        reflectionIntensity, reflectionColor, shadowStrength, lightViewProjection, shadowMap, localLightCount,
        localLightPosition, localLightColor, localLightSpot,
    }

    static string nameOf(LightingUniform uniform) => uniform switch
    {
        LightingUniform.sunDirection => "_SunDirection",
        LightingUniform.sunColor => "_SunColor",
        LightingUniform.ambientSky => "_AmbientSky",
        LightingUniform.ambientEquator => "_AmbientEquator",
        LightingUniform.ambientGround => "_AmbientGround",
        LightingUniform.cameraPosition => "_WorldSpaceCameraPos",
        LightingUniform.fogMode => "_FogMode",
        LightingUniform.fogColor => "_FogColor",
        LightingUniform.fogParams => "_FogParams",
        LightingUniform.reflectionIntensity => "_ReflectionIntensity",
        LightingUniform.reflectionColor => "_ReflectionColor",
        LightingUniform.shadowStrength => "_ShadowStrength",
        LightingUniform.lightViewProjection => "_LightViewProjection",
        LightingUniform.shadowMap => "_ShadowMap",
        LightingUniform.localLightCount => "_LocalLightCount",
        LightingUniform.localLightPosition => "_LocalLightPosition",
        LightingUniform.localLightColor => "_LocalLightColor",
        _ => "_LocalLightSpot",
    };

    readonly RaylibMeshCache meshes;
    readonly RaylibBackend targets;
    readonly RaylibTextureCache textures = new();
    readonly List<PreparedCamera> preparedCameras = new();
    int preparedThisFrame;
    PreparedCamera current = new();
    CameraDrawList drawList => current.drawList;
    bool shadowsThisCamera => current.shadows;
    // Whose shadow map the shadow texture holds now: a camera drawn inside another's picture may have drawn its own.
    PreparedCamera? shadowMapHolder;
    readonly Dictionary<ProgramKey, Program?> programs = new();
    readonly HashSet<string> failedShaders = new(StringComparer.Ordinal);
    readonly Material skyFallback = new(Shader.Find("Skybox/Procedural"));
    Program depthProgram = null!;
    uint shadowFramebuffer;
    uint shadowDepthTexture;
    bool shadowMapReady;
    bool shadowMapFailed;
    Light? sun;
    Matrix4x4 lightViewProjection => current.lightViewProjection;
    int nextTextureUnit;
    Vector3 eye;

    public RaylibSceneRenderer(RaylibMeshCache meshes, RaylibBackend targets)
    {
        this.meshes = meshes;
        this.targets = targets;
        depthProgram = compile(RaylibShaders.depthVertex, RaylibShaders.depthFragment, "", withLighting: false) ?? throw new InvalidOperationException("The depth shader did not compile");
    }

    public void nextFrame()
    {
        textures.nextFrame();
        for (int i = 0; i < preparedThisFrame; i++) preparedCameras[i].camera = null;
        preparedThisFrame = 0;
        shadowMapHolder = null;
        batchesThisFrame = 0;
        casterBatchesThisFrame = 0;
    }

    // ----- the camera -----

    /// <summary>What one camera was prepared with in this frame: its draw list, whether the sun shadows it, the light's view.</summary>
    sealed class PreparedCamera
    {
        public Camera? camera;
        public readonly CameraDrawList drawList = new();
        public bool shadows;
        public Matrix4x4 lightViewProjection;
    }

    /// <summary>How many times a camera's draw list was built and the sun's shadow map drawn, since the renderer began.</summary>
    internal int drawListBuilds { get; private set; }
    internal int shadowMapRenders { get; private set; }

    /// <summary>How many casters the last shadow map drew (those inside its shadow box).</summary>
    internal int lastShadowCasterDraws { get; private set; }

    /// <summary>
    /// Before the camera's clear: its draw list, and the sun's shadow map from it. The opaque part builds them; the
    /// transparent part takes what its opaque part built in this frame, even when a camera drawn from inside the
    /// picture in between (a sky or reflection camera) prepared its own (the shadow map is drawn again only when that
    /// camera drew one of its own over it).
    /// </summary>
    public void prepare(Camera camera, CameraDrawPart part)
    {
        sun = Light.sun;
        if (part != CameraDrawPart.Opaque && preparedFor(camera) is { } earlier)
        {
            current = earlier;
            if (current.shadows && shadowMapHolder != current) renderShadowMap(camera, sun!);
            return;
        }

        current = preparedFor(camera) ?? nextPrepared(camera);
        current.drawList.build(camera);
        drawListBuilds++;
        current.shadows = sun != null && sun.shadows != LightShadows.None && sun.shadowStrength > 0f && current.drawList.casters.Count > 0 && ensureShadowMap(sun.shadowResolution);
        if (current.shadows) renderShadowMap(camera, sun!);
    }

    /// <summary>
    /// Whether the camera, prepared last, has no mesh of its own to draw: no sky, nothing in its draw list and no
    /// drawn mesh of the frame meant for it (its particles, lines and trails are the back-end's to ask).
    /// </summary>
    internal bool preparedDrawsNothing(Camera camera, IReadOnlyList<DrawMeshRequest> requests)
    {
        if (camera.clearFlags == CameraClearFlags.Skybox || current.camera != camera || drawList.items.Count > 0) return false;
        for (int i = 0; i < requests.Count; i++)
        {
            if (requests[i].isDrawnBy(camera)) return false;
        }

        return true;
    }

    /// <summary>Meshes of at most this many vertices are bounded by their triangles, larger ones by their box.</summary>
    const int smallMeshVertices = 64;

    /// <summary>
    /// The part of the view (0..1 from the bottom left) that holds every mesh the camera, prepared last, draws: the
    /// projected triangles of each small mesh and corners of each larger one's box, cut at the near plane. False when there is nothing to bound it by
    /// (nothing drawn, a sky).
    /// </summary>
    internal bool preparedDrawBounds(Camera camera, IReadOnlyList<DrawMeshRequest> requests, out Rect bounds)
    {
        bounds = default;
        if (camera.clearFlags == CameraClearFlags.Skybox || current.camera != camera) return false;
        Matrix4x4 viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;
        var view = new Frustum(viewProjection);
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        IReadOnlyList<MeshDraw> items = drawList.items;
        for (int i = 0; i < items.Count; i++)
        {
            MeshDraw d = items[i];
            Matrix4x4 toClip = d.renderer.transform.localToWorldMatrix * viewProjection;
            if (d.mesh.vertexCount > smallMeshVertices || !widenByTriangles(d.mesh, d.subMesh, toClip, ref low, ref high)) widen(d.mesh.bounds, toClip, ref low, ref high);
        }

        for (int i = 0; i < requests.Count; i++)
        {
            DrawMeshRequest request = requests[i];
            if (!request.isDrawnBy(camera) || request.mesh.isDestroyed) continue;
            if (view.intersects(request.mesh.bounds.transformed(request.matrix))) widen(request.mesh.bounds, request.matrix * viewProjection, ref low, ref high);
        }

        if (low.X > high.X) return false;
        low = Vector2.Clamp(low * 0.5f + new Vector2(0.5f), Vector2.Zero, Vector2.One);
        high = Vector2.Clamp(high * 0.5f + new Vector2(0.5f), Vector2.Zero, Vector2.One);
        bounds = Rect.MinMax(low.X, low.Y, high.X, high.Y);
        return true;

        // The mesh's own box, placed and projected (tighter than its box in the world, for a turned mesh): its part before
        // the near plane (clip depth 0 up) into normalised device coordinates, its corners there and the points where its
        // edges cross the plane.
        static void widen(in Bounds box, in Matrix4x4 toClip, ref Vector2 low, ref Vector2 high)
        {
            Vector3 min = box.min, max = box.max;
            Span<Vector4> clip = stackalloc Vector4[8];
            for (int corner = 0; corner < 8; corner++)
            {
                var point = new Vector4((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z, 1f);
                clip[corner] = Vector4.Transform(point, toClip);
            }

            for (int corner = 0; corner < 8; corner++)
            {
                Vector4 a = clip[corner];
                if (a.Z >= 0f) add(a, ref low, ref high);
                // Each edge once: from a corner to the corner one step up along each axis.
                for (int axis = 1; axis < 8; axis <<= 1)
                {
                    if ((corner & axis) != 0) continue;
                    Vector4 b = clip[corner | axis];
                    if ((a.Z >= 0f) != (b.Z >= 0f)) add(Vector4.Lerp(a, b, a.Z / (a.Z - b.Z)), ref low, ref high);
                }
            }
        }

        // A small mesh's own triangles, each edge cut at the near plane: a turned pyramid seen from beside its box
        // covers far less of the view than the box does. False (nothing widened) for an index past the vertices.
        static bool widenByTriangles(Mesh mesh, int subMesh, in Matrix4x4 toClip, ref Vector2 low, ref Vector2 high)
        {
            Vector3[] vertices = mesh.vertices;
            int[] triangles = mesh.GetTriangles(subMesh);
            foreach (int index in triangles)
            {
                if ((uint)index >= (uint)vertices.Length) return false;
            }

            Span<Vector4> clip = stackalloc Vector4[smallMeshVertices];
            for (int i = 0; i < vertices.Length; i++) clip[i] = Vector4.Transform(new Vector4(vertices[i], 1f), toClip);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                for (int e = 0; e < 3; e++)
                {
                    Vector4 a = clip[triangles[t + e]], b = clip[triangles[t + (e + 1) % 3]];
                    if (a.Z >= 0f) add(a, ref low, ref high);
                    if ((a.Z >= 0f) != (b.Z >= 0f)) add(Vector4.Lerp(a, b, a.Z / (a.Z - b.Z)), ref low, ref high);
                }
            }

            return true;
        }

        static void add(Vector4 clip, ref Vector2 low, ref Vector2 high)
        {
            if (clip.W <= 0f) return;
            var device = new Vector2(clip.X, clip.Y) / clip.W;
            low = Vector2.Min(low, device);
            high = Vector2.Max(high, device);
        }
    }

    PreparedCamera? preparedFor(Camera camera)
    {
        for (int i = 0; i < preparedThisFrame; i++)
        {
            if (preparedCameras[i].camera == camera) return preparedCameras[i];
        }

        return null;
    }

    PreparedCamera nextPrepared(Camera camera)
    {
        if (preparedThisFrame == preparedCameras.Count) preparedCameras.Add(new PreparedCamera());
        PreparedCamera entry = preparedCameras[preparedThisFrame++];
        entry.camera = camera;
        return entry;
    }

    /// <summary>Our clip space keeps depth in 0..1; OpenGL's runs -1..1.</summary>
    internal static readonly Matrix4x4 depthToOpenGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    /// <summary>
    /// After the clear: takes the camera's own view and projection (set or computed), draws the sky box (for a camera
    /// that clears to it) with the opaque part, then the part's share of the draw list and of the frame's drawn meshes
    /// (opaque queues up to 2500, the rest after), then what the caller draws after them in the same view, and leaves raylib's render state and matrices as it found them.
    /// </summary>
    public void draw(Camera camera, CameraDrawPart part, IReadOnlyList<DrawMeshRequest> requests, Action<Camera>? drawAfter)
    {
        Transform t = camera.transform;
        eye = mirror(t.position);
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        // raylib multiplies column vectors: it takes the transpose of our row-vector matrices. Its world is ours
        // mirrored in Z, so its points are mirrored back before our view applies.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projectionMatrix * depthToOpenGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(mirrorZ * camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        // Whatever ran since the last draw list (blits, canvases, another camera) may have rebound the texture units.
        forgetHeldMaterial();
        bool opaque = part == CameraDrawPart.Opaque;
        if (opaque && camera.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox is { isDestroyed: false } sky) drawSky(camera, sky);
        IReadOnlyList<MeshDraw> items = drawList.items;
        RaylibMeshBatch? batch = opaque ? gatherRuns(items) : null;
        int nextRun = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (batch != null && nextRun < runs.Count && runs[nextRun].first == i)
            {
                BatchRun run = runs[nextRun++];
                drawRun(batch, items[i], run);
                i = run.end - 1;
                continue;
            }

            MeshDraw d = items[i];
            if (isOpaque(d.material) != opaque || !meshes.tryGet(d.mesh, d.subMesh, out Raylib_cs.Mesh gpu)) continue;
            drawPasses(gpu, d.material, d.renderer.transform.localToWorldMatrix, d.renderer.drawPropertyBlock, d.renderer.receiveShadows, d.renderer.gameObject.layer, d.mesh.bounds);
        }

        var view = Frustum.of(camera);
        for (int i = 0; i < requests.Count; i++)
        {
            DrawMeshRequest request = requests[i];
            if (!request.isDrawnBy(camera) || isOpaque(request.material) != opaque || request.mesh.isDestroyed) continue;
            if (!view.intersects(request.mesh.bounds.transformed(request.matrix))) continue;
            if (!meshes.tryGet(request.mesh, request.subMeshIndex, out Raylib_cs.Mesh gpu)) continue;
            drawPasses(gpu, request.material, request.matrix, request.properties, receiveShadows: true, request.layer, request.mesh.bounds);
        }

        restoreState();
        forgetHeldMaterial();
        drawAfter?.Invoke(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    static bool isOpaque(Material material) => material.renderQueue <= 2500;

    // ----- runs of one material drawn as one batch -----

    /// <summary>Items first to end (exclusive) of a draw list, drawn as indices firstIndex on of the camera's batch.</summary>
    readonly record struct BatchRun(int first, int end, int firstIndex, int indexCount, int vertexCount);

    readonly List<BatchRun> runs = new();
    readonly List<RaylibMeshBatch> batches = new();
    int batchesThisFrame;

    /// <summary>How many draw calls the last opaque part's batches saved (the draws they joined, less one each).</summary>
    internal int lastBatchedDraws { get; private set; }

    /// <summary>
    /// Finds the runs of two or more opaque draws that can be one draw: the same material with a single-pass shader that
    /// takes batches (a built-in one, or one whose vertex stage has a batched form), no property block, the same shadow
    /// and sun, no point or spot light near any of them, and a small mesh. Their vertices go into a batch of this
    /// camera's, uploaded at once; null when there is no run.
    /// </summary>
    RaylibMeshBatch? gatherRuns(IReadOnlyList<MeshDraw> items)
    {
        runs.Clear();
        lastBatchedDraws = 0;
        RaylibMeshBatch? batch = null;
        int i = 0;
        while (i < items.Count)
        {
            int end = i;
            while (end < items.Count && joins(items[i], items[end])) end++;
            if (end - i < 2)
            {
                i = Math.Max(end, i + 1);
                continue;
            }

            batch ??= takeBatch();

            (int vertices, int indices) start = batch.mark;
            int firstIndex = batch.indexEnd, firstVertex = batch.vertexEnd, last = i;
            for (; last < end && batch.fits(items[last].mesh); last++)
            {
                MeshDraw d = items[last];
                batch.add(d.mesh, d.subMesh, d.renderer.transform.localToWorldMatrix * mirrorZ);
            }

            if (last - i >= 2)
            {
                runs.Add(new BatchRun(i, last, firstIndex, batch.indexEnd - firstIndex, batch.vertexEnd - firstVertex));
                lastBatchedDraws += last - i - 1;
            }
            else batch.rewind(start);

            i = Math.Max(last, i + 1);
        }

        if (batch == null) return null;
        batch.upload();
        return batch;
    }

    /// <summary>An empty batch of this frame's: each is uploaded once and drawn from until the frame ends.</summary>
    RaylibMeshBatch takeBatch() => take(batches, ref batchesThisFrame, positionsOnly: false);

    // The shadow map's casters: positions alone, all the depth program reads of them.
    readonly List<RaylibMeshBatch> casterBatches = new();
    int casterBatchesThisFrame;

    RaylibMeshBatch takeCasterBatch() => take(casterBatches, ref casterBatchesThisFrame, positionsOnly: true);

    // A buffer written again while the renderer still holds a draw from it would make it hand over its picture first:
    // each batch is written once a frame.
    static RaylibMeshBatch take(List<RaylibMeshBatch> pool, ref int takenThisFrame, bool positionsOnly)
    {
        if (takenThisFrame == pool.Count) pool.Add(new RaylibMeshBatch(positionsOnly));
        RaylibMeshBatch batch = pool[takenThisFrame++];
        batch.clear();
        return batch;
    }

    /// <summary>Whether <paramref name="d"/> can be drawn in one batch with <paramref name="first"/>, its run's first draw.</summary>
    bool joins(in MeshDraw first, in MeshDraw d)
    {
        Material material = d.material;
        if (!ReferenceEquals(material, first.material) || !isOpaque(material) || material.shader.passes.Count != 1) return false;
        if (!takesBatches(material.shader) || meshBatchesOff) return false;
        MeshRenderer renderer = d.renderer;
        if (renderer.drawPropertyBlock != null || renderer.receiveShadows != first.renderer.receiveShadows) return false;
        if (sunLitOn(renderer.gameObject.layer) != sunLitOn(first.renderer.gameObject.layer)) return false;
        if (!RaylibMeshBatch.takes(d.mesh, d.subMesh) || !meshes.tryGet(d.mesh, d.subMesh, out _)) return false;
        chooseLocalLights(renderer.transform.localToWorldMatrix, d.mesh.bounds, renderer.gameObject.layer);
        return localLightCount == 0;
    }

    /// <summary>
    /// The built-in lit and unlit shaders, whose vertex stage reads the model matrix only to place vertices, and a
    /// shader of its own whose vertex stage takes batches (<see cref="ShaderPass.takesBatches"/>).
    /// </summary>
    static bool takesBatches(Shader shader) =>
        shader.builtin is BuiltinShader.Standard or BuiltinShader.Unlit || (shader.builtin == BuiltinShader.None && shader.passes[0].takesBatches);

    /// <summary>The keyword mask's bit that compiles a shader's own pass with <see cref="ShaderPass.batchedDefine"/>.</summary>
    const int batchedVariant = 1 << 30;

    /// <summary>Draws every opaque draw on its own instead of joining runs of them in batches: the same picture, for comparing the two.</summary>
    internal bool meshBatchesOff { get; set; }

    bool sunLitOn(int layer) => sun == null || layer < 0 || (sun.cullingMask & (1 << layer)) != 0;

    /// <summary>A run's draws as one: its first draw's material and lighting, the batch's vertices already in place.</summary>
    void drawRun(RaylibMeshBatch batch, in MeshDraw first, BatchRun run)
    {
        bool sunLit = sunLitOn(first.renderer.gameObject.layer);
        localLightCount = 0;
        Material material = first.material;
        Program program = programFor(material.shader, 0, material.shader.keywordMask(material) | batchedVariant);
        applyState(material.shader.passes[0], isSky: false);
        nextTextureUnit = firstTextureUnit;
        setUniforms(program, material, null, sunLit, first.renderer.receiveShadows && shadowsThisCamera && sunLit);
        RaylibMeshDraw.drawElements(batch.array, run.firstIndex, run.indexCount, run.vertexCount, program.shader, Matrix4x4.Identity);
    }

    void drawSky(Camera camera, Material sky)
    {
        // A sphere around the eye, between the clip planes, drawn without depth so that everything covers it.
        float radius = (camera.nearClipPlane + camera.farClipPlane) * 0.5f;
        Mesh sphere = Primitives.unitMesh(PrimitiveType.Sphere);
        if (!meshes.tryGet(sphere, 0, out Raylib_cs.Mesh gpu)) return;
        Matrix4x4 model = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(camera.transform.position);
        Material material = sky.shader.builtin is BuiltinShader.Skybox or BuiltinShader.None ? sky : skyFallback;
        drawPasses(gpu, material, model, null, receiveShadows: false, layer: -1, default, isSky: true);
    }

    // ----- drawing one mesh -----

    /// <summary>
    /// Draws one mesh through its material's passes, lit by the point and spot lights nearest its bounds;
    /// <paramref name="layer"/> -1 is lit by the sun whatever its mask, and by no other light.
    /// </summary>
    void drawPasses(Raylib_cs.Mesh gpu, Material material, Matrix4x4 localToWorld, MaterialPropertyBlock? block, bool receiveShadows, int layer, Bounds localBounds, bool isSky = false)
    {
        bool sunLit = sunLitOn(layer);
        chooseLocalLights(localToWorld, localBounds, layer);
        Shader shader = material.shader;
        int keywordMask = shader.keywordMask(material);
        // raylib multiplies column vectors: hand it the transpose of our row-vector matrix.
        Matrix4x4 model = Matrix4x4.Transpose(localToWorld * mirrorZ);
        for (int p = 0; p < shader.passes.Count; p++)
        {
            ShaderPass pass = shader.passes[p];
            Program program = programFor(shader, p, keywordMask);
            applyState(pass, isSky);
            nextTextureUnit = firstTextureUnit;
            setUniforms(program, material, block, sunLit, receiveShadows && shadowsThisCamera && sunLit);
            RaylibMeshDraw.draw(gpu, program.shader, model);
        }
    }

    static void applyState(ShaderPass pass, bool isSky)
    {
        if (pass.blend == ShaderBlend.Off) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(pass.blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        }

        if (pass.zWrite && !isSky) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (pass.zTest == ShaderDepthTest.Always || isSky) Rlgl.DisableDepthTest();
        else
        {
            Rlgl.EnableDepthTest();
            depthFunc(pass.zTest == ShaderDepthTest.Less ? glLess : glLessEqual);
        }

        // The sky is seen from inside.
        if (pass.cull == CullMode.Off || isSky) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Inverted culling (a mirrored view, such as a reflection) swaps the faces a pass culls.
            bool cullFront = (pass.cull == CullMode.Front) != GL.invertCulling;
            Rlgl.SetCullFace(cullFront ? 0 : 1);
        }
    }

    /// <summary>Back to raylib's defaults for what draws next (canvases, text).</summary>
    static void restoreState()
    {
        RaylibMeshDraw.end();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        depthFunc(glLessEqual);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The program, material and globals whose values the last draw left in place: set by a draw without a property
    /// block (a block overrides the material's values), forgotten wherever something else binds texture units.
    /// </summary>
    Program? heldProgram;
    Material? heldMaterial;
    int heldMaterialVersion, heldGlobalsVersion, heldTextureUnitsEnd;
    // The property block the last draw set over the held material's values (null for none).
    MaterialPropertyBlock? heldBlock;

    /// <summary>How many draws found their material's and the globals' values still in place, since the renderer began.</summary>
    internal int materialUploadsSkipped { get; private set; }

    void forgetHeldMaterial() => (heldProgram, heldMaterial, heldBlock) = (null, null, null);

    void setUniforms(Program program, Material material, MaterialPropertyBlock? block, bool sunLit, bool receiveShadows)
    {
        int globalsVersion = Shader.globalsVersion;
        // The draw list keeps a material's draws together, those without a property block first: the second and later
        // of them find the program holding the globals, the material's values and its textures' units just as the
        // first left them. After a draw with a block the program holds that block's values over the material's, which
        // a draw whose block sets the same properties overwrites in full.
        if (ReferenceEquals(program, heldProgram) && ReferenceEquals(material, heldMaterial)
            && material.version == heldMaterialVersion && globalsVersion == heldGlobalsVersion
            && (heldBlock == null || (block != null && block.setsTheSameAs(heldBlock))))
        {
            nextTextureUnit = heldTextureUnitsEnd;
            materialUploadsSkipped++;
        }
        else setMaterialUniforms(program, material);

        (heldProgram, heldMaterial, heldMaterialVersion, heldGlobalsVersion, heldTextureUnitsEnd, heldBlock) =
            (program, material, material.version, globalsVersion, nextTextureUnit, block);
        if (block != null)
        {
            foreach (KeyValuePair<string, Color> pair in block.colors) setColor(program, pair.Key, pair.Value);
            foreach (KeyValuePair<string, float> pair in block.floats) setFloat(program, pair.Key, pair.Value);
            foreach (KeyValuePair<string, Vector4> pair in block.vectors) setVector(program, pair.Key, pair.Value);
            foreach (KeyValuePair<string, Texture?> pair in block.textures) setTexture(program, pair.Key, textureId(pair.Value));
        }

        if (!material.HasProperty("_EmissionColor") && block?.colors.ContainsKey("_EmissionColor") != true) setColor(program, "_EmissionColor", Color.clear);
        setLighting(program, sunLit, receiveShadows);
    }

    void setMaterialUniforms(Program program, Material material)
    {
        foreach (KeyValuePair<string, float> pair in Shader.globalFloatValues) setFloat(program, pair.Key, pair.Value);
        foreach (KeyValuePair<string, Vector4> pair in Shader.globalVectorValues) setVector(program, pair.Key, pair.Value);
        foreach (KeyValuePair<string, Matrix4x4> pair in Shader.globalMatrixValues) program.setMatrix(program.location(pair.Key), Matrix4x4.Transpose(pair.Value));

        foreach (KeyValuePair<string, Texture?> pair in Shader.globalTextureValues) setTexture(program, pair.Key, textureId(pair.Value));

        setColor(program, Material.colorProperty, material.color);
        setVector(program, Material.mainTextureTransformProperty, material.textureTransform(Material.mainTextureProperty));
        setTexture(program, Material.mainTextureProperty, textureId(material.mainTexture));
        setInt(program, "_HasMainTex", material.mainTexture != null ? 1 : 0);
        setFloat(program, "_Exposure", 1f);
        foreach (KeyValuePair<string, Color> pair in material.colors) setColor(program, pair.Key, pair.Value);
        foreach (KeyValuePair<string, float> pair in material.floats) setFloat(program, pair.Key, pair.Value);
        foreach (KeyValuePair<string, Vector4> pair in material.vectors) setVector(program, pair.Key, pair.Value);
        foreach (KeyValuePair<string, Texture?> pair in material.textures)
        {
            if (pair.Key != Material.mainTextureProperty) setTexture(program, pair.Key, textureId(pair.Value));
        }
    }

    void setLighting(Program program, bool sunLit, bool receiveShadows)
    {
        Vector3 direction = sun != null ? mirror(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, -0.5f));
        Color light = !sunLit ? Color.clear : sun != null ? sun.color * sun.intensity : Color.white * 0.8f;
        program.setVector3(program.lightingLocation(LightingUniform.sunDirection), direction);
        program.setVector3(program.lightingLocation(LightingUniform.sunColor), new Vector3(light.r, light.g, light.b));
        program.setVector3(program.lightingLocation(LightingUniform.ambientSky), rgb(RenderSettings.ambientFor(1f)));
        program.setVector3(program.lightingLocation(LightingUniform.ambientEquator), rgb(RenderSettings.ambientFor(0f)));
        program.setVector3(program.lightingLocation(LightingUniform.ambientGround), rgb(RenderSettings.ambientFor(-1f)));
        program.setVector3(program.lightingLocation(LightingUniform.cameraPosition), eye);
        program.setInt(program.lightingLocation(LightingUniform.fogMode), RenderSettings.fog ? (int)RenderSettings.fogMode : 0);
        program.setVector3(program.lightingLocation(LightingUniform.fogColor), rgb(RenderSettings.fogColor));
        program.setVector3(program.lightingLocation(LightingUniform.fogParams),
            new Vector3(RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        program.setFloat(program.lightingLocation(LightingUniform.reflectionIntensity), RenderSettings.reflectionIntensity);
        Color reflection = RenderSettings.skybox is { isDestroyed: false } sky && sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : RenderSettings.ambientFor(1f);
        program.setVector3(program.lightingLocation(LightingUniform.reflectionColor), rgb(reflection));
        setLocalLights(program);
        program.setFloat(program.lightingLocation(LightingUniform.shadowStrength), receiveShadows ? sun!.shadowStrength : 0f);
        if (receiveShadows) program.setMatrix(program.lightingLocation(LightingUniform.lightViewProjection), lightViewProjection);

        // A draw without shadows still binds its sampler: left alone it samples whatever another draw left on that
        // unit (a render target, another pass's shadow map), which made a frame without shadows 2.3 times slower.
        lastShadowSamplerTexture = receiveShadows ? shadowDepthTexture : Rlgl.GetTextureIdDefault();
        setTexture(program, program.lightingLocation(LightingUniform.shadowMap), lastShadowSamplerTexture);
    }

    /// <summary>The texture the last lit draw gave its shadow sampler: the shadow map, or the white texture without shadows.</summary>
    internal uint lastShadowSamplerTexture { get; private set; }

    /// <summary>The texels a side of the sun's shadow map (0 until one was made).</summary>
    internal int shadowMapResolution => shadowMapReady ? shadowMapSize : 0;

    /// <summary>The sun's shadow map texture (0 until one was made).</summary>
    internal uint shadowMapTexture => shadowMapReady ? shadowDepthTexture : 0;

    /// <summary>
    /// The point and spot lights of one draw, in raylib's frame: position and range, colour times intensity, and the
    /// direction a spot light shines along with the cosine of its half angle (-2 for a point light, which has no cone).
    /// </summary>
    readonly Light[] localLights = new Light[Light.maxLocalLightsPerRenderer];
    readonly Vector4[] localLightPositions = new Vector4[Light.maxLocalLightsPerRenderer];
    readonly Vector4[] localLightColors = new Vector4[Light.maxLocalLightsPerRenderer];
    readonly Vector4[] localLightSpots = new Vector4[Light.maxLocalLightsPerRenderer];
    int localLightCount;

    void chooseLocalLights(Matrix4x4 localToWorld, Bounds localBounds, int layer)
    {
        localLightCount = 0;
        if (layer < 0) return;
        Vector3 centre = Vector3.Transform(localBounds.center, localToWorld);
        float scale = MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(), new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length()));
        localLightCount = Light.nearestLocalLights(centre, localBounds.extents.Length() * scale, layer, localLights);
        for (int i = 0; i < localLightCount; i++)
        {
            Light light = localLights[i];
            Transform t = light.transform;
            Color c = light.color * light.intensity;
            localLightPositions[i] = new Vector4(mirror(t.position), light.range);
            localLightColors[i] = new Vector4(c.r, c.g, c.b, 1f);
            float cone = light.type == LightType.Spot ? MathF.Cos(Math.Clamp(light.spotAngle, 1f, 179f) * (MathF.PI / 360f)) : -2f;
            localLightSpots[i] = new Vector4(mirror(t.forward), cone);
        }

        Array.Clear(localLights, 0, localLightCount);
    }

    void setLocalLights(Program program)
    {
        program.setInt(program.lightingLocation(LightingUniform.localLightCount), localLightCount);
        if (localLightCount == 0) return;
        setVectors(program, program.lightingLocation(LightingUniform.localLightPosition), localLightPositions);
        setVectors(program, program.lightingLocation(LightingUniform.localLightColor), localLightColors);
        setVectors(program, program.lightingLocation(LightingUniform.localLightSpot), localLightSpots);
    }

    void setVectors(Program program, int loc, Vector4[] values)
    {
        if (loc >= 0) RL.SetShaderValueV(program.shader, loc, values.AsSpan(0, localLightCount), ShaderUniformDataType.Vec4, localLightCount);
    }

    static Vector3 rgb(Color c) => new(c.r, c.g, c.b);

    static void setFloat(Program program, string name, float value) => program.setFloat(program.location(name), value);

    static void setInt(Program program, string name, int value) => program.setInt(program.location(name), value);

    static void setVector(Program program, string name, Vector4 value) => program.setVector(program.location(name), value);

    static void setColor(Program program, string name, Color c) => setVector(program, name, new Vector4(c.r, c.g, c.b, c.a));

    /// <summary>
    /// The GPU texture a property samples: a texture in memory uploaded by the cache, a render texture's colour
    /// buffer (created on first use) or its depth buffer, raylib's white one for none or one that cannot be created.
    /// </summary>
    uint textureId(Texture? texture)
    {
        if (texture is RenderTextureDepth depth)
            return !depth.owner.isDestroyed && targets.tryGetDepthTexture(depth.owner, out uint id) ? id : Rlgl.GetTextureIdDefault();
        if (texture is not RenderTexture target) return textures.idFor(texture as Texture2D);
        if (target.isDestroyed || (!target.IsCreated() && !target.Create())) return Rlgl.GetTextureIdDefault();
        return targets.tryGetColorTexture(target, out Raylib_cs.Texture2D gpu) ? gpu.Id : Rlgl.GetTextureIdDefault();
    }

    void setTexture(Program program, string name, uint textureId) => setTexture(program, program.location(name), textureId);

    void setTexture(Program program, int loc, uint textureId)
    {
        if (loc < 0) return;
        if (bindingBlitSamplers)
        {
            // A blit draws through raylib's batch, which rebinds texture units as it draws: its samplers go into the
            // batch's own sampler slots, which it binds at the draw (setting the uniform itself).
            Rlgl.SetUniformSampler(loc, textureId);
            program.forget(loc);
            return;
        }

        if (nextTextureUnit > lastTextureUnit) return;
        int unit = nextTextureUnit++;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        // The unit is set as an int uniform, the way a sampler takes it.
        program.setInt(loc, unit);
    }

    // ----- blits -----

    /// <summary>
    /// Readies pass <paramref name="pass"/> of a material whose shader carries its own GLSL to draw a blit: its
    /// program with the globals and the material's values, the source as "_MainTex" (untiled). The program of a
    /// pass that does not compile is the placeholder's.
    /// </summary>
    public RShader blitProgram(Material material, int pass, uint sourceId)
    {
        Shader shader = material.shader;
        Program program = programFor(shader, pass, shader.keywordMask(material));
        sun = Light.sun;
        localLightCount = 0;
        nextTextureUnit = firstTextureUnit;
        forgetHeldMaterial();
        setUniforms(program, material, null, sunLit: false, receiveShadows: false);
        // The source replaces the material's main texture: what the program holds is no longer the material's alone.
        forgetHeldMaterial();
        setTexture(program, Material.mainTextureProperty, sourceId);
        setVector(program, "_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
        setInt(program, "_HasMainTex", 1);
        Rlgl.ActiveTextureSlot(0);
        (pendingBlitProgram, pendingBlitMaterial, pendingBlitSourceId) = (program, material, sourceId);
        return program.shader;
    }

    bool bindingBlitSamplers;
    Program? pendingBlitProgram;
    Material? pendingBlitMaterial;
    uint pendingBlitSourceId;

    /// <summary>
    /// Binds the textures of the blit readied last (the globals, the material's, the source as "_MainTex") once its
    /// program is raylib's current one, so that the batch draw that follows samples them.
    /// </summary>
    public void bindBlitSamplers()
    {
        if (pendingBlitProgram is not { } program || pendingBlitMaterial is not { } material) return;
        Rlgl.EnableShader(program.shader.Id);
        bindingBlitSamplers = true;
        try
        {
            foreach (KeyValuePair<string, Texture?> pair in Shader.globalTextureValues) setTexture(program, pair.Key, textureId(pair.Value));
            foreach (KeyValuePair<string, Texture?> pair in material.textures)
            {
                if (pair.Key != Material.mainTextureProperty) setTexture(program, pair.Key, textureId(pair.Value));
            }

            setTexture(program, Material.mainTextureProperty, pendingBlitSourceId);
        }
        finally
        {
            bindingBlitSamplers = false;
            (pendingBlitProgram, pendingBlitMaterial) = (null, null);
        }
    }

    // ----- programs -----

    Program programFor(Shader shader, int pass, int keywordMask)
    {
        var key = shader.builtin == BuiltinShader.None ? new ProgramKey(shader, BuiltinShader.None, pass, keywordMask) : new ProgramKey(null, shader.builtin, 0, 0);
        if (!programs.TryGetValue(key, out Program? program))
        {
            program = shader.builtin switch
            {
                BuiltinShader.None => compileAsset(shader, pass, keywordMask),
                BuiltinShader.Standard => compile(null, RaylibShaders.builtinFragment, "#define LIT\n", withLighting: true),
                BuiltinShader.Unlit => compile(null, RaylibShaders.builtinFragment, "", withLighting: true),
                BuiltinShader.Skybox => compile(null, RaylibShaders.skyFragment, "", withLighting: false),
                _ => compile(null, RaylibShaders.builtinFragment, "#define PLACEHOLDER\n", withLighting: true),
            };
            programs[key] = program;
        }

        if (program == null && key.builtin == BuiltinShader.Placeholder) throw new InvalidOperationException("The placeholder shader did not compile");
        return program ?? placeholderProgram();
    }

    Program placeholderProgram() =>
        programs.GetValueOrDefault(new ProgramKey(null, BuiltinShader.Placeholder, 0, 0)) ?? programFor(placeholderShader, 0, 0);

    static readonly Shader placeholderShader = Shader.placeholderFor("");

    Program? compileAsset(Shader shader, int pass, int keywordMask)
    {
        var defines = new System.Text.StringBuilder();
        for (int i = 0; i < shader.keywords.Count; i++)
        {
            if ((keywordMask & (1 << i)) != 0) defines.Append("#define ").Append(shader.keywords[i]).Append('\n');
        }

        if ((keywordMask & batchedVariant) != 0) defines.Append("#define ").Append(ShaderPass.batchedDefine).Append('\n');

        ShaderPass p = shader.passes[pass];
        Program? program = compile(p.vertexSource, p.fragmentSource ?? "", defines.ToString(), p.lighting);
        if (program == null && failedShaders.Add(shader.path ?? shader.name))
            Debug.LogError("[RaylibBackend] the shader '" + shader.name + "' (" + (shader.path ?? "built in") + ") does not compile; the placeholder draws in its place");
        return program;
    }

    /// <summary>
    /// A program from GLSL stages (the engine's vertex stage when none), with the defines after the version line and, when asked,
    /// the engine's lighting after them in the fragment stage; null when it does not compile.
    /// </summary>
    static Program? compile(string? vertex, string fragment, string defines, bool withLighting)
    {
        defines = localLightsDefine + defines;
        string vs = withDefines(vertex ?? RaylibShaders.engineVertex, defines);
        string fs = withDefines(fragment, withLighting ? defines + RaylibShaders.lighting : defines);
        RShader shader = RL.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new Program(shader);
    }

    /// <summary>Every program knows how many point and spot lights a draw hands it at most.</summary>
    static readonly string localLightsDefine = "#define MAX_LOCAL_LIGHTS " + Light.maxLocalLightsPerRenderer.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n";

    static string withDefines(string source, string defines)
    {
        string trimmed = source.TrimStart();
        if (!trimmed.StartsWith("#version", StringComparison.Ordinal)) return RaylibShaders.version + defines + source;
        int lineEnd = trimmed.IndexOf('\n', StringComparison.Ordinal);
        return lineEnd < 0 ? trimmed + "\n" + defines : trimmed[..(lineEnd + 1)] + defines + trimmed[(lineEnd + 1)..];
    }

    // ----- the sun's shadow map -----

    /// <summary>Lets the sun's shadow map go, if one was made (a size change, the renderer's end).</summary>
    void releaseShadowMap()
    {
        if (!shadowMapReady) return;
        Rlgl.UnloadTexture(shadowDepthTexture);
        Rlgl.UnloadFramebuffer(shadowFramebuffer);
        shadowMapReady = false;
        shadowMapHolder = null;
    }

    bool ensureShadowMap(int size)
    {
        if (shadowMapReady && size == shadowMapSize) return true;
        if (shadowMapFailed) return false;
        releaseShadowMap();
        shadowMapSize = size;
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        shadowDepthTexture = Rlgl.LoadTextureDepth(shadowMapSize, shadowMapSize, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowDepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (shadowFramebuffer == 0 || shadowDepthTexture == 0 || !Rlgl.FramebufferComplete(shadowFramebuffer))
        {
            shadowMapFailed = true;
            Debug.LogWarning("[RaylibBackend] no shadow map on this GPU: scenes draw without the sun's shadows");
            return false;
        }

        shadowMapReady = true;
        return true;
    }

    void renderShadowMap(Camera camera, Light sun)
    {
        FramePhase outer = FramePhases.enter(FramePhase.shadows);
        try
        {
            drawShadowMap(camera, sun);
        }
        finally
        {
            FramePhases.exit(outer);
        }
    }

    void drawShadowMap(Camera camera, Light sun)
    {
        Transform t = camera.transform;
        Vector3 centre = mirror(t.position + t.forward * (shadowDistance * 0.5f));
        Vector3 direction = Vector3.Normalize(mirror(sun.transform.forward));
        var lightView = new Camera3D
        {
            Position = centre - direction * shadowDistance * 1.5f,
            Target = centre,
            Up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY,
            FovY = shadowDistance,
            Projection = CameraProjection.Orthographic,
        };
        var target = new RenderTexture2D
        {
            Id = shadowFramebuffer,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = shadowMapSize, Height = shadowMapSize, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = shadowDepthTexture, Width = shadowMapSize, Height = shadowMapSize, Mipmaps = 1 },
        };
        RL.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.1f, shadowDistance * 3f);
        RL.BeginMode3D(lightView);
        // raylib's matrices arrive as the column-vector matrices they are: projection × view maps world to the light's clip space.
        current.lightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        shadowMapHolder = current;
        shadowMapRenders++;
        Rlgl.DisableBackfaceCulling();
        // Only what lies in the shadow box can land in the map: the light's clip volume, in raylib's mirrored frame.
        var shadowBox = new Frustum(Matrix4x4.Transpose(current.lightViewProjection), depthFromMinusOne: true);
        lastShadowCasterDraws = 0;
        lastShadowDrawCalls = 0;
        // The depth program reads nothing of a caster but where its vertices lie: every small caster, whatever its
        // material, goes into one batch of world-space positions, drawn at once (the depth left is the nearest either way).
        RaylibMeshBatch? batch = null;
        IReadOnlyList<MeshDraw> casters = drawList.casters;
        for (int i = 0; i < casters.Count; i++)
        {
            MeshDraw d = casters[i];
            if (d.isTransparent || (sun.cullingMask & (1 << d.renderer.gameObject.layer)) == 0) continue;
            Bounds bounds = d.renderer.bounds;
            bounds.center = mirror(bounds.center);
            if (!shadowBox.intersects(bounds) || !meshes.tryGet(d.mesh, d.subMesh, out Raylib_cs.Mesh gpu)) continue;
            lastShadowCasterDraws++;
            Matrix4x4 model = d.renderer.transform.localToWorldMatrix * mirrorZ;
            if (!shadowCastersOneByOne && RaylibMeshBatch.takes(d.mesh, d.subMesh))
            {
                batch ??= takeCasterBatch();
                if (!batch.fits(d.mesh))
                {
                    drawShadowBatch(batch);
                    batch = takeCasterBatch();
                }

                batch.add(d.mesh, d.subMesh, model);
                continue;
            }

            lastShadowDrawCalls++;
            RaylibMeshDraw.draw(gpu, depthProgram.shader, Matrix4x4.Transpose(model));
        }

        if (batch != null) drawShadowBatch(batch);
        RaylibMeshDraw.end();

        RL.EndMode3D();
        RL.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    void drawShadowBatch(RaylibMeshBatch batch)
    {
        if (batch.indexEnd == 0) return;
        batch.upload();
        lastShadowDrawCalls++;
        RaylibMeshDraw.drawElements(batch.array, 0, batch.indexEnd, batch.vertexEnd, depthProgram.shader, Matrix4x4.Identity);
    }

    /// <summary>How many draw calls the last shadow map took (a batch of small casters counts once).</summary>
    internal int lastShadowDrawCalls { get; private set; }

    /// <summary>Draws every shadow caster on its own instead of gathering the small ones in a batch: the same depths, for comparing the two.</summary>
    internal bool shadowCastersOneByOne { get; set; }

    static Vector3 mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void Dispose()
    {
        foreach (Program? program in programs.Values)
        {
            if (program != null) RL.UnloadShader(program.shader);
        }

        programs.Clear();
        foreach (RaylibMeshBatch batch in batches) batch.Dispose();
        batches.Clear();
        foreach (RaylibMeshBatch batch in casterBatches) batch.Dispose();
        casterBatches.Clear();
        RL.UnloadShader(depthProgram.shader);
        releaseShadowMap();
        textures.clear();
    }

    // raylib has no depth-function call; it is one GL call on the current context.
    const int glLess = 0x0201;
    const int glLessEqual = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void glDepthFuncLinux(int func);

    [LibraryImport("opengl32.dll", EntryPoint = "glDepthFunc")]
    private static partial void glDepthFuncWindows(int func);

    [ProcessWide("what the process's GL library offers, found once")]
    static bool depthFuncMissing;

    static void depthFunc(int func)
    {
        if (depthFuncMissing) return;
        try
        {
            if (OperatingSystem.IsWindows()) glDepthFuncWindows(func);
            else if (OperatingSystem.IsLinux()) glDepthFuncLinux(func);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it every pass tests less-or-equal, raylib's own setting.
            depthFuncMissing = true;
        }
    }
}
