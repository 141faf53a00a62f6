using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// On a horizontal water surface: before a camera draws, renders the scene once more mirrored in the water plane
/// through its own reflection camera into a square texture, blurs it through a half-size one, and publishes it as
/// "_HydroReflectTex" for the water shader; it switches the water's "PLANAR_REFLECTION" keyword by the settings.
/// </summary>
internal sealed class PlanarReflectionComponent : Behaviour
{
    /// <summary>The bad reflection resolution the world the thread runs in logged last, so that a bad setting is said once.</summary>
    static ReportedResolution reported => GameWorld.current.part<ReportedResolution>();

    sealed class ReportedResolution
    {
        internal float? lastReportedBadResolution;
    }

    public const string reflectionCameraName = "Reflect Cam";
    public const float gameplayClipPlaneOffset = 0.5f;
    public const float hangarClipPlaneOffset = 0.01f;

    /// <summary>The reflection texture sizes a setting may ask for; one outside is clamped (and said once).</summary>
    public const int minimumReflectionResolution = 16;
    public const int maximumReflectionResolution = 4096;

    /// <summary>The live components, in the order they were created.</summary>
    sealed class EnabledOfWorld
    {
        public readonly List<PlanarReflectionComponent> list = new();
    }

    /// <summary>The enabled reflections of the thread's world: another world's cameras never draw them.</summary>
    public static List<PlanarReflectionComponent> globalPlanarReflectionComponents => Engine.GameWorld.current.part<EnabledOfWorld>().list;

    public static readonly int HydroReflectTex = Shader.PropertyToID("_HydroReflectTex");
    public static readonly int ScreenAspect = Shader.PropertyToID("_ScreenAspect");
    public static readonly int CamPosition = Shader.PropertyToID("_CamPosition");

    static float? lastReportedBadResolution
    {
        get => reported.lastReportedBadResolution;
        set => reported.lastReportedBadResolution = value;
    }

    [Copied] public bool allowPlanarReflection = true;
    [Copied] public float blurAmount = 1f;

    public Shader? downSampleShader { get; private set; }
    public Camera? mReflectCam { get; private set; }
    public Material? downSampleMaterial { get; private set; }
    public RenderTexture? mReflectTex { get; private set; }
    public RenderTexture? mReflectTexDownSample { get; private set; }
    public int reflectionCameraCullingMask { get; private set; }
    bool mInWaterRender;

    static bool isPlaying => !Application.isEditor;

    static bool isDedicatedServer => Application.platform is RuntimePlatform.LinuxServer or RuntimePlatform.OSXServer;

    static bool isPlanarMode => SkyrendGraphicsSettings.current.resolveWaterReflectionMode() == "Planar";

    /// <summary>Whether this surface reflects now: playing, past the first frames of a match, allowed, and the settings ask for planar water.</summary>
    public bool enablePlanarReflection =>
        isPlaying && NativePostProcessingRig.delayCameraRenderHackCounter < 1 && allowPlanarReflection && isPlanarMode;

    public bool enablePlanarReflectionSetting =>
        !isPlaying || (NativePostProcessingRig.delayCameraRenderHackCounter < 1 && isPlanarMode);

    protected override void Awake()
    {
        if (isDedicatedServer) return;
        globalPlanarReflectionComponents.Add(this);
        ResetData();
    }

    protected override void OnEnable()
    {
        if (isDedicatedServer) return;
        ResetData();
    }

    protected override void OnDestroy()
    {
        globalPlanarReflectionComponents.Remove(this);
        releaseTextures();
        if (mReflectCam is { isDestroyed: false } camera) EngineObject.Destroy(camera.gameObject);
    }

    public void ResetData()
    {
        CreateTextures();
        CreateCameras();
    }

    void CreateTextures()
    {
        downSampleShader = NativePostProcessingRig.loadBundledAsset<Shader>(NativePostProcessingRig.downSampleShaderPath);
        if (downSampleShader != null) downSampleMaterial = new Material(downSampleShader) { name = "planar reflection down sample" };
        if (mReflectCam is { isDestroyed: false } camera) camera.targetTexture = null;
        releaseTextures();
        createOrDestroyReflectTextureIfNeeded();
    }

    /// <summary>Keeps the reflection textures in step with the settings: none while reflection is off, rebuilt when the resolution changes.</summary>
    void createOrDestroyReflectTextureIfNeeded()
    {
        if (!enablePlanarReflection)
        {
            if (mReflectCam is { isDestroyed: false } camera) camera.targetTexture = null;
            releaseTextures();
            return;
        }

        int size = isPlaying && KotlinLuaRuntimeDriver.isRuntimeLoaded ? sanitizedResolution() : 512;
        if (mReflectTex is { } existing && existing.width == size) return;
        releaseTextures();
        var texture = new RenderTexture(size, size, 32)
        {
            name = "Reflect Texture", isPowerOfTwo = true, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, autoGenerateMips = false,
        };
        texture.createAndCheckRenderTexture("reflectText");
        mReflectTex = texture;
        Shader.SetGlobalTexture(HydroReflectTex, texture);
        if (mReflectCam is { isDestroyed: false } reflectCamera) reflectCamera.targetTexture = texture;
        int half = (int)MathF.Round(size * 0.5f, MidpointRounding.ToEven);
        var downSample = new RenderTexture(half, half, 0)
        {
            name = "Reflect Texture Down Sample", isPowerOfTwo = true, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp,
            autoGenerateMips = false,
        };
        downSample.createAndCheckRenderTexture("reflectTex downsample");
        mReflectTexDownSample = downSample;
    }

    /// <summary>The resolved reflection resolution in whole pixels, clamped into the sizes a texture can be built with.</summary>
    static int sanitizedResolution()
    {
        float resolution = SkyrendGraphicsSettings.current.resolveReflectionResolution();
        if (resolution >= minimumReflectionResolution && resolution <= maximumReflectionResolution) return (int)MathF.Round(resolution, MidpointRounding.ToEven);
        float clamped = float.IsFinite(resolution) ? Math.Clamp(resolution, minimumReflectionResolution, maximumReflectionResolution) : 512f;
        if (lastReportedBadResolution is not { } reported || !reported.Equals(resolution))
        {
            lastReportedBadResolution = resolution;
            Debug.LogWarning("PlanarReflectionComponent: reflection resolution " + resolution.ToString(CultureInfo.InvariantCulture) + " is outside "
                + minimumReflectionResolution.ToString(CultureInfo.InvariantCulture) + " to " + maximumReflectionResolution.ToString(CultureInfo.InvariantCulture)
                + ", using " + clamped.ToString(CultureInfo.InvariantCulture));
        }

        return (int)MathF.Round(clamped, MidpointRounding.ToEven);
    }

    void releaseTextures()
    {
        foreach (RenderTexture? texture in (ReadOnlySpan<RenderTexture?>)[mReflectTex, mReflectTexDownSample])
        {
            if (texture == null) continue;
            texture.Release();
            EngineObject.Destroy(texture);
        }

        mReflectTex = null;
        mReflectTexDownSample = null;
    }

    void CreateCameras()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.gameObject.name == reflectionCameraName && child.GetComponent<Camera>() is { } found) mReflectCam = found;
        }

        if (isPlaying && allowPlanarReflection)
        {
            if (mReflectCam is not { isDestroyed: false })
            {
                var cameraObject = new GameObject(reflectionCameraName);
                cameraObject.SetActive(false);
                Camera camera = cameraObject.AddComponent<Camera>();
                cameraObject.AddComponent<NativeOnRenderImageHelper>().onRenderImageCallback = blur;
                camera.depthTextureMode = DepthTextureMode.None;
                if (Camera.current is { } rendering) CopyCamData(rendering, camera);
                cameraObject.transform.SetParent(transform, false);
                mReflectCam = camera;
            }
        }
        else if (mReflectCam is { isDestroyed: false } existing)
        {
            EngineObject.DestroyImmediate(existing.gameObject);
            mReflectCam = null;
        }

        refreshCullingMask();
        if (mReflectCam is { isDestroyed: false } reflect)
        {
            reflect.targetTexture = mReflectTex;
            reflect.gameObject.SetActive(true);
            reflect.enabled = false;
            reflect.cullingMask = reflectionCameraCullingMask;
        }
    }

    bool? maskInGameplay;
    bool maskOnMobile;
    int waterLayerMask;

    /// <summary>
    /// The layers follow the place we are in now, not the one the component was made in: the map's water is made
    /// before the match begins, and with the hangar's layers the sea of a match mirrored nothing.
    /// </summary>
    void refreshCullingMask()
    {
        bool inGameplay = NativePostProcessingRig.isInGameplay, onMobile = UnityIntegration.isMobilePlatform;
        if (maskInGameplay == inGameplay && maskOnMobile == onMobile) return;
        (maskInGameplay, maskOnMobile) = (inGameplay, onMobile);
        reflectionCameraCullingMask = cullingMaskFor(inGameplay, onMobile);
        waterLayerMask = Layers.GetMask("Water");
    }

    /// <summary>What the reflection draws: the reflection layers in the hangar; in a match the client's too, and on desktops the scenery and clouds.</summary>
    public static int cullingMaskFor(bool isInGameplay, bool isMobile)
    {
        if (!isInGameplay) return Layers.GetMask("reflection-only", "default-and-reflection");
        int mask = Layers.GetMask("reflection-only", "default-and-reflection", SkyrendNativeGlobals.clientLayerName, SkyrendNativeGlobals.clientDetachedPartsLayerName);
        return isMobile ? mask : mask | Layers.GetMask("Default", "TransparentFX", "Clouds");
    }

    /// <summary>Gives the destination camera the source's view settings: clearing, clip planes, projection and lens.</summary>
    public static void CopyCamData(Camera source, Camera? destination)
    {
        if (destination == null) return;
        destination.clearFlags = source.clearFlags;
        destination.backgroundColor = source.backgroundColor;
        destination.farClipPlane = source.farClipPlane;
        destination.nearClipPlane = source.nearClipPlane;
        destination.orthographic = source.orthographic;
        destination.fieldOfView = source.fieldOfView;
        destination.aspect = source.aspect;
        destination.orthographicSize = source.orthographicSize;
    }

    /// <summary>Publishes the rendering camera's aspect and position for the water shader.</summary>
    public void UpdateCamData(Camera? camera)
    {
        if (!allowPlanarReflection || camera == null) return;
        Shader.SetGlobalFloat(ScreenAspect, camera.aspect);
        Vector3 p = camera.transform.position;
        Shader.SetGlobalVector(CamPosition, new Vector4(p, 0f));
    }

    /// <summary>Before a camera draws: the water's keyword, and the scene mirrored in the water plane into the reflection texture.</summary>
    public void UpdateReflection(Camera? current)
    {
        if (!isPlaying || mInWaterRender) return;
        mInWaterRender = true;
        try
        {
            bool reflect = enablePlanarReflectionSetting && allowPlanarReflection;
            refreshCullingMask();
            bool drawsSomething = reflect && mReflectCam is { isDestroyed: false } && current != null
                && Renderer.anythingDrawnOnLayers(reflectionCameraCullingMask & ~waterLayerMask);
            if (GetComponent<MeshRenderer>() is { } water)
            {
                Material material = water.material;
                // An empty reflection would be transparent black, which the water shows as the sky's colour: the
                // water without the reflection shows just that, and the reflection is not drawn.
                if (drawsSomething) material.EnableKeyword("PLANAR_REFLECTION");
                else material.DisableKeyword("PLANAR_REFLECTION");
                if (SkyrendClientSettings.current.perfTest_disableWater)
                {
                    water.enabled = false;
                }
                else
                {
                    water.enabled = true;
                    if (SkyrendGraphicsSettings.current.waterShaderQuality == "Low") Shader.EnableKeyword("WATER_QUALITY_LOW");
                    else Shader.DisableKeyword("WATER_QUALITY_LOW");
                }
            }

            createOrDestroyReflectTextureIfNeeded();
            if (drawsSomething) renderReflection(current!, mReflectCam!);
        }
        finally
        {
            mInWaterRender = false;
        }
    }

    void renderReflection(Camera current, Camera reflectCamera)
    {
        CopyCamData(current, reflectCamera);
        reflectCamera.clearFlags = CameraClearFlags.SolidColor;
        reflectCamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        reflectCamera.targetTexture = mReflectTex;

        float clipPlaneOffset = NativePostProcessingRig.isInGameplay ? gameplayClipPlaneOffset : hangarClipPlaneOffset;
        float y = transform.position.Y;
        var normal = new Vector3(0f, 1f, 0f);
        Matrix4x4 reflection = default;
        CalculateReflectionMatrix(ref reflection, new Vector4(normal, -y - clipPlaneOffset));

        Transform currentTransform = current.transform;
        Vector3 reflectedPosition = Vector3.Transform(currentTransform.position, reflection);
        reflectCamera.worldToCameraMatrix = reflection * current.worldToCameraMatrix;
        Vector4 clipPlane = CameraSpacePlane(reflectCamera, new Vector3(0f, y, 0f), normal, 1f, clipPlaneOffset);
        reflectCamera.projectionMatrix = current.CalculateObliqueMatrix(clipPlane);
        reflectCamera.cullingMask = reflectionCameraCullingMask & ~waterLayerMask;

        bool invertedBefore = GL.invertCulling;
        GL.invertCulling = true;
        Transform reflectTransform = reflectCamera.transform;
        Vector3 euler = Rotations.eulerAngles(currentTransform.rotation);
        reflectTransform.SetPositionAndRotation(reflectedPosition, Rotations.Euler(-euler.X, euler.Y, euler.Z));
        FramePhase outer = FramePhases.enter(FramePhase.reflection);
        try
        {
            reflectCamera.Render();
        }
        finally
        {
            FramePhases.exit(outer);
            reflectTransform.position = currentTransform.position;
            GL.invertCulling = invertedBefore;
        }
    }

    /// <summary>
    /// The mirror matrix of a plane (n, d) with n a unit normal, in this engine's row-vector convention: points
    /// transform as p' = p - 2 (n·p + d) n.
    /// </summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, d = plane.W;
        reflectionMat = new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * d * x, -2f * d * y, -2f * d * z, 1f);
    }

    /// <summary>The plane through a point with a normal, moved by the offset along it, in the camera's view space as (n, -n·p).</summary>
    public static Vector4 CameraSpacePlane(Camera camera, Vector3 position, Vector3 normal, float sideSign, float clipPlaneOffset)
    {
        Vector3 offsetPosition = position + normal * clipPlaneOffset;
        Matrix4x4 view = camera.worldToCameraMatrix;
        Vector3 cameraPosition = Vector3.Transform(offsetPosition, view);
        Vector3 cameraNormal = Vector3.TransformNormal(normal, view);
        cameraNormal = cameraNormal.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(cameraNormal) * sideSign;
        return new Vector4(cameraNormal, -Vector3.Dot(cameraPosition, cameraNormal));
    }

    /// <summary>The reflection camera's picture, blurred through the half-size texture into its target.</summary>
    void blur(RenderTexture source, RenderTexture? destination)
    {
        if (downSampleMaterial == null || mReflectTexDownSample == null)
        {
            Graphics.Blit(source, destination);
            return;
        }

        downSampleMaterial.SetFloat(NativePostProcessingRig.BlurAmount, blurAmount);
        Graphics.Blit(source, mReflectTexDownSample, downSampleMaterial, 0);
        Graphics.Blit(mReflectTexDownSample, destination, downSampleMaterial, 1);
    }
}

/// <summary>
/// The water system's hook on a camera: before the camera culls, every planar reflection in the scene publishes the
/// camera's data and renders its reflection for it, in the order the reflections were created.
/// </summary>
internal sealed class WaterCameraComponent : Behaviour
{
    Camera? own;

    protected override void OnEnable()
    {
        own = GetComponent<Camera>();
        Camera.onPreCull += preCull;
    }

    protected override void OnDisable() => Camera.onPreCull -= preCull;

    void preCull(Camera camera)
    {
        if (camera != own || Application.isEditor) return;
        List<PlanarReflectionComponent> all = PlanarReflectionComponent.globalPlanarReflectionComponents;
        for (int i = 0; i < all.Count; i++)
        {
            PlanarReflectionComponent reflection = all[i];
            reflection.UpdateCamData(camera);
            reflection.UpdateReflection(camera);
        }
    }
}
