using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The look of a map's sky and its global lighting: feeds the sky-box material, publishes fog, height fog, terrain
/// tint, simple lighting and the camera's frustum to every shader, sets the ambient light (dimmed with the camera's
/// altitude) and keeps a sun light and a sun disk that follows the camera.
/// </summary>
internal sealed class Atmosphere : Behaviour
{
    public const string skyboxShaderPath = "atmosphere/atmosphere-skybox-shader.shader";
    public const string sunDiskMaterialPath = "atmosphere/sun/sun-disk-material.mat";

    /// <summary>How far behind the camera, against the sun's direction, the disk sits, and its size there.</summary>
    const float sunDiskDistance = 60000f;
    const float sunDiskScale = 245.7341f;

    /// <summary>Frames between settings passes once the first frames are over: short in the editor, where settings are tuned live.</summary>
    const int editorSettingsInterval = 5;
    const int playerSettingsInterval = 30;

    static readonly int sunLightColorId = Shader.PropertyToID("_SunLightColor");
    static readonly int blendDistanceId = Shader.PropertyToID("_Atmosphere_BlendDistance");
    static readonly int blendExponentId = Shader.PropertyToID("_Atmosphere_BlendExponent");
    static readonly int exposureId = Shader.PropertyToID("_Atmosphere_Exposure");
    static readonly int densityId = Shader.PropertyToID("_Atmosphere_Density");
    static readonly int cameraFarClipPlaneId = Shader.PropertyToID("_CameraFarClipPlane");
    static readonly int heightFogExponentId = Shader.PropertyToID("_Atmosphere_HeightFogExponent");
    static readonly int heightFogBottomId = Shader.PropertyToID("_Atmosphere_HeightFogBottom");
    static readonly int heightFogTopId = Shader.PropertyToID("_Atmosphere_HeightFogTop");
    static readonly int heightFogBlendDistanceId = Shader.PropertyToID("_Atmosphere_HeightFogBlendDistance");
    static readonly int heightFogColorId = Shader.PropertyToID("_Atmosphere_HeightFogColor");
    static readonly int heightFogBlendExponentId = Shader.PropertyToID("_Atmosphere_HeightFogBlendExponent");
    static readonly int fogBlendDistanceId = Shader.PropertyToID("_Atmosphere_FogBlendDistance");
    static readonly int fogColorId = Shader.PropertyToID("_Atmosphere_FogColor");
    static readonly int fogBlendExponentId = Shader.PropertyToID("_Atmosphere_FogBlendExponent");
    static readonly int sunTintId = Shader.PropertyToID("_Atmosphere_SunTint");
    static readonly int terrainTintId = Shader.PropertyToID("_Atmosphere_TerrainTint");
    static readonly int terrainLightingBlendId = Shader.PropertyToID("_Atmosphere_TerrainLightingBlend");
    static readonly int simpleLightingDirectionId = Shader.PropertyToID("_SimpleLighting_Direction");
    static readonly int simpleLightingDirectColorId = Shader.PropertyToID("_SimpleLighting_DirectColor");
    static readonly int simpleLightingAmbientColorId = Shader.PropertyToID("_SimpleLighting_AmbientColor");
    static readonly int frustumCornersId = Shader.PropertyToID("_FrustumCorners");
    static readonly int camForwardId = Shader.PropertyToID("_CamForward");
    static readonly int cameraForwardId = Shader.PropertyToID("_CameraForward");

    static readonly Color defaultAmbient = "9BB1C3".toColorFromHex(1f);

    [Copied(CopyMode.Value)] public Color directionalLightColor = Color.white;
    [Copied(CopyMode.Value)] public float directionalLightIntensity = 1.5f;
    [Copied(CopyMode.Value)] public bool skyboxEnabled = true;
    [Copied(CopyMode.Value)] public bool lightingEnabled = true;
    [Copied(CopyMode.Value)] public float ambientLightIntensity = 1f;
    [Copied(CopyMode.Value)] public Color ambientLightColor = defaultAmbient;
    [Copied(CopyMode.Value)] public Color ambientLightColorSky = defaultAmbient;
    [Copied(CopyMode.Value)] public Color ambientLightColorGround = defaultAmbient;
    [Copied(CopyMode.Value)] public Color atmosphereDirectionalLightColor = Color.white;

    /// <summary>Distance over which the scene blends into the atmosphere; 0 or less picks it from the far clip plane.</summary>
    [Copied(CopyMode.Value)] public float atmosphereBlendDistance = -1f;
    [Copied(CopyMode.Value)] public float atmosphereBlendExponent = 2f;
    [Copied(CopyMode.Value)] public float atmosphereExposure = 1f;
    [Copied(CopyMode.Value)] public float atmosphereDensity = 1f;
    [Copied(CopyMode.Value)] public float reflectionIntensity = 0.7f;

    /// <summary>The sun's tint; an alpha of 0.01 or less hides the sun disk.</summary>
    [Copied(CopyMode.Value)] public Color atmosphereSunTint = Color.white;
    [Copied] public Material? skyboxMaterialOverride;
    [Copied] public Material? atmosphereSkyBoxMaterial;
    [Copied] public Transform? generatedTransform;

    /// <summary>Its forward direction is the direction in which the sunlight travels.</summary>
    [Copied] public Transform? sunDirectionTransform;
    [Copied] public Light? directionalLight;
    [Copied] public GameObject? sunDiskSceneObject;
    [Copied(CopyMode.Value)] public float heightFogBottom;
    [Copied(CopyMode.Value)] public float heightFogTop = 500f;
    [Copied(CopyMode.Value)] public float heightFogExponent = 2f;
    [Copied(CopyMode.Value)] public Color heightFogColor = Color.white.WithAlpha(0f);
    [Copied(CopyMode.Value)] public float heightFogBlendDistance = 5000f;
    [Copied(CopyMode.Value)] public float heightFogBlendExponent = 1f;
    [Copied(CopyMode.Value)] public Color fogColor = Color.white.WithAlpha(0f);
    [Copied(CopyMode.Value)] public float fogBlendDistance = 5000f;
    [Copied(CopyMode.Value)] public float fogBlendExponent = 2f;
    [Copied(CopyMode.Value)] public Color terrainTint = Color.white;
    [Copied(CopyMode.Value)] public Color terrainCalibrationTint = Color.white;
    [Copied(CopyMode.Value)] public float terrainLightingBlend = 1f;

    /// <summary>Frames until the next settings pass, once the every-frame passes are used up.</summary>
    [Copied(CopyMode.Value)] public int needUpdateFrameDelay;

    /// <summary>Frames that still apply the settings every frame: the first frames after the map shows.</summary>
    [Copied(CopyMode.Value)] public int everyFrameUpdatesRemaining = 60;

    readonly Vector3[] frustumCorners = new Vector3[4];

    static bool isPlaying => !Application.isEditor;

    protected override void OnEnable()
    {
        if (!KotlinLuaRuntimeDriver.isBuildingAssetBundles) update(true);
        if (skyboxEnabled)
        {
            RenderSettings.skybox = atmosphereSkyBoxMaterial;
            RenderSettings.ambientIntensity = 1f;
            RenderSettings.ambientMode = AmbientMode.Trilight;
        }
    }

    protected override void LateUpdate() => update(false);

    /// <summary>The frame's pass: the camera-dependent values every frame, the settings on the frames that apply them.</summary>
    public void update(bool forceApplySettings)
    {
        // In play the sky needs the app's asset loader; once its assets are made, a loaded runtime is enough (asking
        // for the loader builds a new one each time).
        bool needsAssets = atmosphereSkyBoxMaterial == null || (skyboxEnabled && sunDiskSceneObject == null);
        if (!Application.isEditor && (!KotlinLuaRuntimeDriver.isRuntimeLoaded || (needsAssets && UnityIntegration.assetLoaderIfAvailable == null))) return;
        if (generatedTransform == null)
        {
            // Generated objects are rebuilt by every run, so nothing of them is kept with the scene.
            var generated = new GameObject("generated");
            generated.transform.SetParent(transform, false);
            generatedTransform = generated.transform;
        }

        Camera? camera = NativePostProcessingRig.globalSceneCamera;
        if (camera == null) return;
        Transform cameraTransform = camera.transform;
        Vector3 cameraPosition = cameraTransform.position;

        transform.localPosition = Vector3.Zero;
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;

        bool applySettings = shouldApplySettings(forceApplySettings);

        Vector3 cameraForward = cameraTransform.forward;
        Shader.SetGlobalVector(camForwardId, new Vector4(cameraForward, 0f));
        camera.CalculateFrustumCorners(new Rect(0f, 0f, 1f, 1f), camera.farClipPlane, MonoOrStereoscopicEye.Mono, frustumCorners);
        // The engine lists the corners bottom left, top left, top right, bottom right; the shaders read them by row.
        Vector3 bottomLeft = cameraTransform.TransformVector(frustumCorners[0]);
        Vector3 topLeft = cameraTransform.TransformVector(frustumCorners[1]);
        Vector3 topRight = cameraTransform.TransformVector(frustumCorners[2]);
        Vector3 bottomRight = cameraTransform.TransformVector(frustumCorners[3]);
        var corners = new Matrix4x4(
            bottomLeft.X, bottomLeft.Y, bottomLeft.Z, 0f,
            bottomRight.X, bottomRight.Y, bottomRight.Z, 0f,
            topLeft.X, topLeft.Y, topLeft.Z, 0f,
            topRight.X, topRight.Y, topRight.Z, 0f);
        Shader.SetGlobalMatrix(frustumCornersId, corners);

        configureSkybox(applySettings, camera);
        configureAmbientLight(isPlaying, cameraPosition);
        configureLights();
        configureSunDisk(cameraPosition);
    }

    /// <summary>Every frame outside play or when forced; in play the first 60 frames, then one frame in 30 (5 in the editor).</summary>
    bool shouldApplySettings(bool force)
    {
        if (!isPlaying || force) return true;
        if (everyFrameUpdatesRemaining >= 1)
        {
            everyFrameUpdatesRemaining--;
            return true;
        }

        needUpdateFrameDelay--;
        if (needUpdateFrameDelay > 0) return false;
        needUpdateFrameDelay = Application.isEditor ? editorSettingsInterval : playerSettingsInterval;
        return true;
    }

    public void configureSkybox(bool shouldApplySettings, Camera mainCamera)
    {
        if (atmosphereSkyBoxMaterial == null)
        {
            Shader? shader = UnityIntegration.loadBundledOrEditorAsset<Shader>(skyboxShaderPath);
            atmosphereSkyBoxMaterial = skyboxMaterialOverride ?? new Material(shader ?? Shader.Find("Skybox/Procedural"));
            if (skyboxEnabled) RenderSettings.skybox = atmosphereSkyBoxMaterial;
            shouldApplySettings = true;
        }

        float farClip = mainCamera.farClipPlane;
        Shader.SetGlobalFloat(cameraFarClipPlaneId, farClip);
        if (!NativePostProcessingRig.isInGameplay)
        {
            Shader.SetGlobalVector(cameraForwardId, new Vector4(mainCamera.transform.forward, 0f));
        }

        if (!shouldApplySettings) return;
        Material material = atmosphereSkyBoxMaterial;
        material.SetColor(sunLightColorId, atmosphereDirectionalLightColor);
        material.SetFloat(exposureId, atmosphereExposure);
        material.SetFloat(densityId, atmosphereDensity);

        Shader.SetGlobalFloat(blendDistanceId, resolveBlendDistance(atmosphereBlendDistance, farClip));
        Shader.SetGlobalFloat(blendExponentId, atmosphereBlendExponent);
        Shader.SetGlobalFloat(fogBlendDistanceId, fogBlendDistance);
        Shader.SetGlobalFloat(fogBlendExponentId, fogBlendExponent);
        Shader.SetGlobalColor(fogColorId, fogColor);
        Shader.SetGlobalFloat(heightFogBlendDistanceId, heightFogBlendDistance);
        Shader.SetGlobalFloat(heightFogBlendExponentId, heightFogBlendExponent);
        Shader.SetGlobalFloat(heightFogTopId, heightFogTop);
        Shader.SetGlobalFloat(heightFogBottomId, heightFogBottom);
        Shader.SetGlobalFloat(heightFogExponentId, heightFogExponent);
        Shader.SetGlobalColor(heightFogColorId, heightFogColor);
        Shader.SetGlobalColor(sunTintId, atmosphereSunTint);
        Shader.SetGlobalColor(terrainTintId, terrainTint * terrainCalibrationTint);
        Shader.SetGlobalFloat(terrainLightingBlendId, terrainLightingBlend);
        Shader.SetGlobalColor(simpleLightingDirectColorId, directionalLightColor.multiplyRgb(directionalLightIntensity / 1.5f));
        Shader.SetGlobalColor(simpleLightingAmbientColorId, ambientLightColorSky * ambientLightIntensity);
        if (sunDirectionTransform != null)
        {
            Shader.SetGlobalVector(simpleLightingDirectionId, new Vector4(-sunDirectionTransform.forward, 0f));
        }
    }

    /// <summary>The configured blend distance when it lies inside the far clip plane's limit, else that limit.</summary>
    public static float resolveBlendDistance(float configured, float farClip)
    {
        float limit = farClip * SkyrendClientSettings.current.atmosphereMaxBlendDistanceMultiplier;
        return configured > 0f && configured < limit ? configured : limit;
    }

    /// <summary>The ambient colours, dimmed with altitude in play: the sky at most to 0.1 by 25 km, the ground to 0.5 by 50 km.</summary>
    public void configureAmbientLight(bool isPlaying, Vector3 cameraSimulationPosition)
    {
        float altitude = isPlaying ? cameraSimulationPosition.Y : 0f;
        float sky = (altitude / 25000f).clampZeroOne();
        float equator = (altitude / 30000f).clampZeroOne();
        float ground = (altitude / 50000f).clampZeroOne();
        RenderSettings.ambientSkyColor = ambientLightColorSky * ((1f - 0.9f * sky * sky) * ambientLightIntensity);
        RenderSettings.ambientEquatorColor = ambientLightColor * ((1f - 0.75f * equator * equator) * ambientLightIntensity);
        RenderSettings.ambientGroundColor = ambientLightColorGround * ((1f - 0.5f * ground * ground) * ambientLightIntensity);
        RenderSettings.reflectionIntensity = reflectionIntensity;
    }

    public void configureLights()
    {
        if (lightingEnabled && directionalLight == null)
        {
            var lightObject = new GameObject("directional-light");
            lightObject.transform.SetParent(transform, false);
            var light = lightObject.AddComponent<Light>();
            light.type = LightType.Directional;
            light.shadows = LightShadows.Soft;
            light.shadowBias = 0.05f;
            light.shadowNormalBias = 0.4f;
            light.shadowNearPlane = 0.2f;
            directionalLight = light;
            // A light made at run time has no stored settings to keep: it starts from the sun's.
            applyLightSettings();
        }
        else if (!lightingEnabled && directionalLight != null)
        {
            EngineObject.DestroyImmediate(directionalLight.gameObject);
            directionalLight = null;
        }

        if (sunDirectionTransform == null)
        {
            sunDirectionTransform = findSunDirectionTransform();
            if (sunDirectionTransform == null)
            {
                var sun = new GameObject("sun-direction");
                sun.transform.SetParent(transform, false);
                sun.transform.rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(1f, -2f, 1f)), Vectors.up);
                sunDirectionTransform = sun.transform;
            }
        }

        // In play the light keeps what the scene stored with it; outside play it follows the settings as they are tuned.
        if (!isPlaying && lightingEnabled) applyLightSettings();
    }

    void applyLightSettings()
    {
        if (directionalLight == null) return;
        sunDirectionTransform ??= findSunDirectionTransform();
        if (sunDirectionTransform != null) directionalLight.transform.rotation = sunDirectionTransform.rotation;
        directionalLight.color = directionalLightColor;
        directionalLight.intensity = directionalLightIntensity;
    }

    public void configureSunDisk(Vector3 cameraWorldPosition)
    {
        if (!skyboxEnabled)
        {
            if (sunDiskSceneObject != null)
            {
                EngineObject.DestroyImmediate(sunDiskSceneObject);
                sunDiskSceneObject = null;
            }

            return;
        }

        if (sunDiskSceneObject == null)
        {
            var disk = new GameObject("sun-disk");
            disk.AddComponent<MeshFilter>().sharedMesh = Primitives.unitMesh(PrimitiveType.Plane);
            var material = UnityIntegration.loadBundledOrEditorAsset<Material>(sunDiskMaterialPath);
            disk.AddComponent<MeshRenderer>().sharedMaterial = material != null ? new Material(material) : new Material(Shader.Find("Unlit/Additive"));
            disk.transform.SetParent(generatedTransform, false);
            sunDiskSceneObject = disk;
        }

        sunDiskSceneObject.SetActive(atmosphereSunTint.a > 0.01f);
        Quaternion sunRotation = sunDirectionTransform?.rotation ?? Quaternion.Identity;
        Vector3 sunForward = Rotations.Rotate(sunRotation, Vectors.forward);
        Transform diskTransform = sunDiskSceneObject.transform;
        diskTransform.position = cameraWorldPosition - sunDiskDistance * sunForward;
        diskTransform.rotation = sunRotation * Rotations.Euler(90f, 0f, 0f);
        diskTransform.localScale = new Vector3(sunDiskScale);
    }

    /// <summary>The first transform named "sun-direction" on this object or below it, in hierarchy order.</summary>
    public Transform? findSunDirectionTransform() => findNamed(transform, "sun-direction");

    static Transform? findNamed(Transform root, string name)
    {
        if (root.gameObject.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
        {
            if (findNamed(root.GetChild(i), name) is { } found) return found;
        }

        return null;
    }
}

/// <summary>A flat cloud layer kept centred under the scene camera at its own height, spanning 1.95 far-clip distances.</summary>
internal sealed class Cloud2DLayer : Behaviour
{
    /// <summary>The layer's mesh is 10 units across at scale 1.</summary>
    const float meshSize = 10f;

    protected override void Update()
    {
        if (NativePostProcessingRig.globalSceneCamera is not { } camera) return;
        Vector3 cameraPosition = camera.transform.position;
        transform.position = new Vector3(cameraPosition.X, transform.position.Y, cameraPosition.Z);
        float s = SkyrendClientSettings.current.cameraFarClipPlane * 1.95f / meshSize;
        transform.localScale = new Vector3(s, 1f, s);
    }
}
