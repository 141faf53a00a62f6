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

/// <summary>
/// A perspective (or orthographic) view from its transform: it looks along the transform's forward with its up.
/// Cameras are drawn in order of <see cref="depth"/>, lowest first. Screen points are pixels with the origin at
/// the bottom left; their z is the distance in front of the camera along its forward. Each frame every enabled
/// camera runs <see cref="onPreCull"/>, <see cref="onPreRender"/>, its drawing, then <see cref="onPostRender"/>,
/// before the next camera starts, on every back-end.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> enabledCameras = new();
    static readonly List<Camera> sorted = new();
    static readonly CameraRenderHook preCull = new();
    static readonly CameraRenderHook preRender = new();
    static readonly CameraRenderHook postRender = new();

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

    /// <summary>One camera's turn in the frame: the hooks around the back-end's drawing.</summary>
    internal void render(IEngineBackend backend)
    {
        preCull.run(this);
        // Culling: the level-of-detail groups pick their level for this camera's view.
        LODGroup.selectFor(this);
        preRender.run(this);
        backend.renderCamera(this);
        postRender.run(this);
    }

    /// <summary>Back to no cameras and no hook listeners (engine resets).</summary>
    internal static void reset()
    {
        enabledCameras.Clear();
        preCull.clear();
        preRender.clear();
        postRender.clear();
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) enabledCameras.Add(this);
        else enabledCameras.Remove(this);
    }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => Screen.width / (float)Screen.height;

    /// <summary>World to view space: the camera at the origin, X right, Y up, looking along +Z (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Transform t = transform;
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(t.rotation);
            pose.Translation = t.position;
            Matrix4x4.Invert(pose, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>View space to clip space, left-handed with depth 0..1 (row-vector convention).</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(orthographicSize * 2f * aspect, orthographicSize * 2f, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * (MathF.PI / 180f), aspect, nearClipPlane, farClipPlane);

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
