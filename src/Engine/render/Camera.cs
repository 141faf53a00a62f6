namespace Engine;

public enum CameraClearFlags
{
    /// <summary>Clears to the background colour, then draws <see cref="RenderSettings.skybox"/> behind everything when there is one.</summary>
    Skybox,
    SolidColor,
    /// <summary>Clears only depth, drawing over the cameras before it.</summary>
    Depth,
    Nothing,
}

/// <summary>Extra textures a camera keeps of its frame for effects to sample.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>Which eye a calculation is for; our back-ends draw one view, so every value is that view.</summary>
public enum MonoOrStereoscopicEye
{
    Left,
    Right,
    Mono,
}

/// <summary>
/// A perspective (or orthographic) view from its transform: it looks along the transform's forward with its up.
/// Cameras are drawn in order of <see cref="depth"/>, lowest first. Screen points are pixels with the origin at
/// the bottom left; their z is the distance in front of the camera along its forward. Each frame every enabled
/// camera runs <see cref="onPreCull"/>, <see cref="onPreRender"/>, its drawing, then <see cref="onPostRender"/>,
/// before the next camera starts, on every back-end.
/// </summary>
public sealed class Camera : Behaviour, IPresentationComponent
{
    internal static List<Camera> enabledCameras => GameWorld.current.enabledCameras;
    // One per world, so that worlds stepped on threads of their own never share it.
    sealed class SortedOfWorld
    {
        public readonly List<Camera> value = new();
    }

    static List<Camera> sorted => GameWorld.current.part<SortedOfWorld>().value;
    /// <summary>The render hooks of the world whose code runs the frames (the process's, or a test's own).</summary>
    sealed class RenderHooks
    {
        public readonly CameraRenderHook preCull = new();
        public readonly CameraRenderHook preRender = new();
        public readonly CameraRenderHook postRender = new();
    }

    static RenderHooks renderHooks => GameWorld.outermost.part<RenderHooks>();
    static CameraRenderHook preCull => renderHooks.preCull;
    static CameraRenderHook preRender => renderHooks.preRender;
    static CameraRenderHook postRender => renderHooks.postRender;

    /// <summary>Raised for each camera before it picks what it will draw.</summary>
    public static event Action<Camera> onPreCull { add => preCull.add(value); remove => preCull.remove(value); }

    /// <summary>Raised for each camera just before it draws.</summary>
    public static event Action<Camera> onPreRender { add => preRender.add(value); remove => preRender.remove(value); }

    /// <summary>Raised for each camera once it has drawn.</summary>
    public static event Action<Camera> onPostRender { add => postRender.add(value); remove => postRender.remove(value); }

    /// <summary>Vertical field of view in degrees.</summary>
    [Copied] public float fieldOfView = 60f;
    [Copied] public float nearClipPlane = 0.3f;
    [Copied] public float farClipPlane = 1000f;
    [Copied] public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [Copied] public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    [Copied] public float depth;
    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    [Copied] public int cullingMask = -1;
    [Copied] public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    [Copied] public float orthographicSize = 5f;
    /// <summary>Whether drawing may skip what scene occluders hide; our back-ends draw everything either way.</summary>
    [Copied] public bool useOcclusionCulling = true;

    /// <summary>Where the camera draws; null draws on the screen. A texture that is not created yet is created on first use.</summary>
    [Copied] public RenderTexture? targetTexture;

    /// <summary>Whether the camera's own intermediate picture (for image effects) keeps values above 1.</summary>
    [Copied] public bool allowHDR = true;

    /// <summary>Whether the camera's intermediate picture is multi-sampled where the back-end can.</summary>
    [Copied] public bool allowMSAA = true;

    /// <summary>
    /// Whether the camera keeps a depth texture of its frame for effects: with <see cref="DepthTextureMode.Depth"/>
    /// the depth of its opaque part is the global texture <see cref="depthTextureProperty"/> from its opaque stage
    /// until it has drawn (its transparent part and image hooks read it). The other modes are kept, not drawn.
    /// </summary>
    [Copied] public DepthTextureMode depthTextureMode;

    /// <summary>The global texture a camera's depth texture is while it draws.</summary>
    public const string depthTextureProperty = "_CameraDepthTexture";

    /// <summary>The first enabled camera tagged "MainCamera", by depth.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in enabledCameras)
            {
                if (c.CompareTag("MainCamera") && (best == null || c.depth < best.depth)) best = c;
            }

            return best;
        }
    }

    public static int allCamerasCount => enabledCameras.Count;

    /// <summary>The enabled cameras in drawing order (lowest depth first, then the order they were enabled).</summary>
    public static IReadOnlyList<Camera> allCameras => sortedCameras();

    internal static List<Camera> sortedCameras()
    {
        sorted.Clear();
        foreach (Camera c in enabledCameras)
        {
            int i = sorted.Count;
            while (i > 0 && sorted[i - 1].depth > c.depth) i--;
            sorted.Insert(i, c);
        }

        return sorted;
    }

    /// <summary>The camera rendering now (from its pre-cull hook to its post-render hook), else null.</summary>
    public static Camera? current
    {
        get => DrawState.window.camera;
        private set => DrawState.window.camera = value;
    }

    bool rendering;

    /// <summary>
    /// Renders this camera now, enabled or not, with all its hooks (the way reflection and sky cameras draw on
    /// demand). A camera asked to render from inside its own rendering is ignored.
    /// </summary>
    public void Render()
    {
        if (isDestroyed) return;
        IEngineBackend backend = EngineLoop.backend ?? throw new InvalidOperationException("Start the engine loop with a back-end before rendering a camera");
        render(backend);
    }

    /// <summary>The running behaviour of the camera's object whose <c>OnRenderImage</c> writes the camera's target (the last in component order); null without one.</summary>
    public Behaviour? lastImageEffect
    {
        get
        {
            Behaviour? last = null;
            foreach (Component c in gameObject.components)
            {
                if (c is Behaviour { running: true } b && (b.hooks & BehaviourHooks.OnRenderImage) != 0) last = b;
            }

            return last;
        }
    }

    /// <summary>One camera's turn in the frame: the hooks around the back-end's drawing.</summary>
    internal void render(IEngineBackend backend)
    {
        if (rendering) return;
        Camera? outer = current;
        rendering = true;
        current = this;
        try
        {
            preCull.run(this);
            // Culling: the level-of-detail groups pick their level for this camera's view.
            LODGroup.selectFor(this);
            preRender.run(this);
            CameraImageChain.draw(this, backend);
            postRender.run(this);
        }
        finally
        {
            current = outer;
            rendering = false;
        }
    }

    /// <summary>Back to no cameras and no hook listeners (engine resets).</summary>
    internal static void reset()
    {
        GameWorld.process.enabledCameras.Clear();
        preCull.clear();
        preRender.clear();
        postRender.clear();
        current = null;
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.enabledCameras.Add(this);
        else world.enabledCameras.Remove(this);
    }

    /// <summary>The width in pixels of what the camera draws into: its target texture, else the screen.</summary>
    public int pixelWidth => targetTexture?.width ?? Screen.width;

    public int pixelHeight => targetTexture?.height ?? Screen.height;

    [Copied] float? customAspect;
    [Copied] Matrix4x4? customWorldToCamera;
    [Copied] Matrix4x4? customProjection;

    /// <summary>Width over height; follows the drawing area until set, and again after <see cref="ResetAspect"/>.</summary>
    public float aspect
    {
        get => customAspect ?? pixelWidth / (float)pixelHeight;
        set => customAspect = value;
    }

    public void ResetAspect() => customAspect = null;

    /// <summary>
    /// World to view space: the camera at the origin, X right, Y up, looking along +Z (scale ignored). Setting it
    /// fixes the view (reflections set a mirrored one) until <see cref="ResetWorldToCameraMatrix"/>.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (customWorldToCamera is { } custom) return custom;
            Transform t = transform;
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(t.rotation);
            pose.Translation = t.position;
            Matrix4x4.Invert(pose, out Matrix4x4 view);
            return view;
        }
        set => customWorldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => customWorldToCamera = null;

    /// <summary>
    /// View space to clip space, left-handed with depth 0..1 (row-vector convention). Setting it fixes the
    /// projection until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get => customProjection ?? (orthographic
            ? Matrix4x4.CreateOrthographicLeftHanded(orthographicSize * 2f * aspect, orthographicSize * 2f, nearClipPlane, farClipPlane)
            : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * (MathF.PI / 180f), aspect, nearClipPlane, farClipPlane));
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/> (in view space:
    /// (n, d) keeps the points p with dot(n, p) + d ≥ 0), so that nothing behind a mirror is drawn; the far plane
    /// is tilted as little as the depth range allows.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        Matrix4x4 projection = projectionMatrix;
        if (!Matrix4x4.Invert(projection, out Matrix4x4 inverse)) return projection;
        // The far corner of the view volume on the plane's side; the new near plane must leave it at depth 1.
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        var w = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
        float denominator = Vector4.Dot(clipPlane, corner);
        if (denominator == 0f) return projection;
        Vector4 depthColumn = clipPlane * (Vector4.Dot(w, corner) / denominator);
        projection.M13 = depthColumn.X;
        projection.M23 = depthColumn.Y;
        projection.M33 = depthColumn.Z;
        projection.M43 = depthColumn.W;
        return projection;
    }

    /// <summary>
    /// The four corners of the part <paramref name="viewport"/> (0..1) of the view at distance <paramref name="z"/>,
    /// as view-space vectors from the camera: bottom left, top left, top right, bottom right.
    /// </summary>
    public void CalculateFrustumCorners(Rect viewport, float z, MonoOrStereoscopicEye eye, Vector3[] outCorners)
    {
        ArgumentNullException.ThrowIfNull(outCorners);
        if (outCorners.Length < 4) throw new ArgumentException("The corners need an array of at least 4 vectors", nameof(outCorners));
        float halfHeight = halfHeightAt(z);
        float halfWidth = halfHeight * aspect;
        float left = (viewport.x * 2f - 1f) * halfWidth, right = ((viewport.x + viewport.width) * 2f - 1f) * halfWidth;
        float bottom = (viewport.y * 2f - 1f) * halfHeight, top = ((viewport.y + viewport.height) * 2f - 1f) * halfHeight;
        outCorners[0] = new Vector3(left, bottom, z);
        outCorners[1] = new Vector3(left, top, z);
        outCorners[2] = new Vector3(right, top, z);
        outCorners[3] = new Vector3(right, bottom, z);
    }

    /// <summary>Viewport coordinates (0..1 across the screen, bottom left origin) with z the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        Vector3 p = Vector3.Transform(worldPoint, worldToCameraMatrix);
        float halfHeight = halfHeightAt(p.Z);
        if (halfHeight == 0f) return new Vector3(0.5f, 0.5f, p.Z);
        float halfWidth = halfHeight * aspect;
        return new Vector3(0.5f + p.X / (2f * halfWidth), 0.5f + p.Y / (2f * halfHeight), p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        float halfHeight = halfHeightAt(viewportPoint.Z);
        float halfWidth = halfHeight * aspect;
        var local = new Vector3((viewportPoint.X - 0.5f) * 2f * halfWidth, (viewportPoint.Y - 0.5f) * 2f * halfHeight, viewportPoint.Z);
        Transform t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / pixelWidth, screenPoint.Y / pixelHeight, screenPoint.Z));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewportPoint.X, viewportPoint.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) =>
        ViewportPointToRay(new Vector3(screenPoint.X / pixelWidth, screenPoint.Y / pixelHeight, 0f));

    /// <summary>Half the view's height in world units at a distance along forward.</summary>
    float halfHeightAt(float distance) =>
        orthographic ? orthographicSize : MathF.Tan(fieldOfView * (MathF.PI / 360f)) * distance;
}
