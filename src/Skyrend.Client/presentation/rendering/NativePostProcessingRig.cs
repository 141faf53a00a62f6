using System.Globalization;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The camera arrangement every scene is drawn through. Lua hands over the final camera; the rig adds a scene camera
/// that draws the world into an off-screen scene texture (and, where allowed, a skybox camera that draws the sky into
/// a smaller one). The final camera draws only the HUD-glow layer and composites the scene texture onto the screen.
/// Between the two the rig runs its scene-processing pass, the blurred scene copy the Lua UI samples and the hangar
/// depth of field, switches shader keywords from the settings and applies the graphics quality to the scene's
/// post-processing volumes. Main thread only.
/// </summary>
public sealed class NativePostProcessingRig
{
    /// <summary>One post-processing volume of the scene with the effect settings its profile holds (none where it holds none).</summary>
    public sealed record CachedPostProcessVolume(PostProcessVolume postProcessVolume, Bloom? bloom, DepthOfField? depthOfField,
        MotionBlur? motionBlur, ColorGrading? colorGrading);

    public const string sceneCameraTemplatePath = "post-processing/scene-camera.prefab";
    public const string sceneProcessingMaterialPath = "shaders/scene-processing-material-opaque.mat";
    public const string skyBehindOpaqueMaterialPath = "shaders/sky-behind-opaque-material.mat";
    public const string finalProcessingMaterialPath = "shaders/final-processing-material.mat";
    public const string sceneCopyMaterialPath = "shaders/scene-copy-opaque-material.mat";
    public const string downSampleShaderPath = "shaders/downsample-shader.shader";

    /// <summary>The scene resolution scales a texture can be built with; a setting outside is clamped (and said once).</summary>
    public const float minimumSceneResolutionScale = 0.1f;
    public const float maximumSceneResolutionScale = 2f;

    // ----- the world's post-processing state (see PostProcessingState), shared by every rig of the world -----

    static PostProcessingState state => PostProcessingState.current;

    /// <summary>The layer the final camera draws: the HUD's glow.</summary>
    public static readonly string hudGlowLayerName = "hud";

    /// <summary>True while a mission shows its letterbox; the client simulation sets it every frame.</summary>
    public static bool isInCinematic { get => state.isInCinematic; set => state.isInCinematic = value; }

    /// <summary>True in a match, false in the hangar and menus: picks the gameplay or hangar variant of every graphics setting.</summary>
    public static bool isInGameplay { get => state.isInGameplay; set => state.isInGameplay = value; }

    /// <summary>Set when the scene's volumes were re-read: the next update rebuilds the skybox camera and the scene textures.</summary>
    public static bool sceneUpdate { get => state.sceneUpdate; set => state.sceneUpdate = value; }

    /// <summary>Frames left during which planar reflections stay off (the first frames of a match).</summary>
    public static int delayCameraRenderHackCounter { get => state.delayCameraRenderHackCounter; set => state.delayCameraRenderHackCounter = value; }

    /// <summary>The scene camera of the last rig built, which the atmosphere, the clouds and the sun disk follow.</summary>
    public static Camera? globalSceneCamera { get => state.globalSceneCamera; set => state.globalSceneCamera = value; }

    /// <summary>The snow particle rig that follows the scene camera on snowy maps.</summary>
    public static GameObject? cameraSnow { get => state.cameraSnow; set => state.cameraSnow = value; }

    /// <summary>The post-processing volumes of the current scene, read by <see cref="applyPostProcessVolumeSettings"/>.</summary>
    public static List<CachedPostProcessVolume> cachedPostProcessVolumes => state.cachedPostProcessVolumes;

    public static readonly int SceneTexture = Shader.PropertyToID("_SceneTexture");
    public static readonly int DownSampledSceneTexture = Shader.PropertyToID("_DownSampledSceneTexture");
    public static readonly int SkyboxRenderTexture = Shader.PropertyToID("_SkyboxRenderTexture");
    public static readonly int BlurAmount = Shader.PropertyToID("_BlurAmount");
    public static readonly int AddAmount = Shader.PropertyToID("addAmount");
    public static readonly int InterpolateAmount = Shader.PropertyToID("interpolateAmount");
    public static readonly int ShadowIntensity = Shader.PropertyToID("shadowIntensity");

    // ----- instance -----

    public readonly int hudGlowLayer;
    public bool enableHangarPostProcessing;
    public bool? previousEnableHangarPostProcessing;
    public bool? previousEnableHangarDepthOfField;
    public int? previousSceneAntiAliasing;
    public readonly Element rootElement;
    public bool wantsSceneBlurForUi;
    public bool allowSkybox;
    public readonly PostProcessingRigInspectionComponent component;
    public readonly PostProcessLayer postProcessingLayer;
    public float hudGlowDownSampleScale = 0.25f;
    public float sceneGlowDownSampleScale = 0.25f;
    public float sceneFocusDownSampleScale = 0.25f;
    public float sceneFocusBlurDistanceFactor = 5f;
    public float sceneGlowBlurDistanceFactor = 5f;
    public float hudGlowBlurDistanceFactor = 5f;
    public bool shouldDisableCameras;
    public bool shouldDisableSceneCamera;
    public readonly Camera finalCamera;
    public readonly int defaultAndHudLayerMask;
    public readonly int defaultLayerMask;
    public RenderTextureFormat? sceneRenderTextureDesiredFormat;
    public int? previousSkyBoxDownSampleFactor;
    public bool? previousEnableSkyboxRenderTexture;
    public string? previousSceneBlurQuality;
    public readonly NativeOnRenderImageHelperOpaque sceneOnRenderImageHelperOpaque;
    int? lastReportedAntiAliasing;
    /// <summary>The frame whose scene picture the post-processing drew on the screen itself, skipping the scene texture.</summary>
    int sceneOnScreenFrame = -1;

    readonly GameObjectElement sceneCameraElement;
    readonly NativeOnRenderImageHelper finalImageEffect;
    GameObjectElement? skyboxCameraElement;

    /// <summary>Builds the rig around the Lua table's "camera", the final camera.</summary>
    public NativePostProcessingRig(LuaTable? lua)
    {
        rootElement = new Element(null, null, "NativePostProcessingRig");
        defaultLayerMask = Layers.GetMask(SkyrendNativeGlobals.defaultVisibleLayerNames);
        defaultAndHudLayerMask = defaultLayerMask | Layers.GetMask(hudGlowLayerName);

        finalCamera = lua?.get("camera") as Camera is { isDestroyed: false } camera ? camera
            : throw new InvalidOperationException("NativePostProcessingRig: camera is null");

        component = finalCamera.gameObject.AddComponent<PostProcessingRigInspectionComponent>();
        component.finalCamera = finalCamera;
        finalCamera.allowHDR = false;
        finalCamera.allowMSAA = false;
        finalCamera.clearFlags = CameraClearFlags.SolidColor;
        finalCamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        finalCamera.cullingMask = Layers.GetMask(hudGlowLayerName);

        SetupSkyboxCamera();

        sceneCameraElement = new GameObjectElement(rootElement, name: "sceneCamera", prefabPath: sceneCameraTemplatePath, allowGameObjectReturn: false);
        GameObject sceneObject = sceneCameraElement.gameObject!;
        sceneObject.name = "scene-camera";
        Transform sceneTransform = sceneObject.transform;
        sceneTransform.SetParent(finalCamera.transform, false);
        sceneTransform.localPosition = System.Numerics.Vector3.Zero;
        sceneTransform.localRotation = System.Numerics.Quaternion.Identity;
        sceneTransform.localScale = System.Numerics.Vector3.One;
        Camera sceneCamera = sceneObject.GetOrAddComponent<Camera>();
        sceneCamera.depth = -50f;
        sceneCamera.clearFlags = CameraClearFlags.SolidColor;
        sceneCamera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        sceneCamera.allowMSAA = true;
        sceneCamera.useOcclusionCulling = SkyrendGraphicsSettings.current.useOcclusionCulling;
        sceneCamera.depthTextureMode = allowSkybox ? DepthTextureMode.Depth : DepthTextureMode.None;
        component.sceneCamera = sceneCamera;
        globalSceneCamera = sceneCamera;

        postProcessingLayer = sceneObject.GetComponent<PostProcessLayer>() ?? throw new ArgumentNullException(nameof(postProcessingLayer));
        postProcessingLayer.drawsOnScreenInstead = sceneGoesStraightToScreen;
        hudGlowLayer = Layers.NameToLayer(hudGlowLayerName);

        component.sceneProcessingMaterialOpaque = new Material(loadBundledAssetOrFail<Material>(sceneProcessingMaterialPath));
        component.finalProcessingMaterial = new Material(loadBundledAssetOrFail<Material>(finalProcessingMaterialPath));
        Shader downSampleShader = loadBundledAssetOrFail<Shader>(downSampleShaderPath);
        component.downSampleHudMaterial = new Material(downSampleShader) { name = "downSampleHudMaterial" };
        component.downSampleSceneMaterial = new Material(downSampleShader) { name = "downSampleSceneMaterial" };
        component.downSampleHangarDepthOfFieldMaterial = new Material(downSampleShader) { name = "downSampleHangarDepthOfFieldMaterial" };

        sceneOnRenderImageHelperOpaque = sceneObject.AddComponent<NativeOnRenderImageHelperOpaque>();
        sceneOnRenderImageHelperOpaque.onRenderImageCallback = sceneCameraOnRenderImageOpaque;
        finalImageEffect = finalCamera.gameObject.AddComponent<NativeOnRenderImageHelper>();
        finalImageEffect.onRenderImageCallback = finalCameraOnRenderImage;
    }

    public Camera? sceneCamera => component.sceneCamera;
    public bool wantsSceneBlur => wantsSceneBlurForUi;
    public RenderTexture? sceneRenderTexture => component.sceneRenderTexture;
    public RenderTexture? downSampledSceneRenderTexture => component.downSampledSceneRenderTexture;
    public RenderTexture? downSampledSceneRenderTexture2 => component.downSampledSceneRenderTexture2;
    public RenderTexture? downSampledSceneRenderTexture3 => component.downSampledSceneRenderTexture3;
    public RenderTexture? downSampledSceneRenderTexture4 => component.downSampledSceneRenderTexture4;

    /// <summary>
    /// A new final camera for the Lua app to build its rig on: the app's scenes carry no camera of their own, so the
    /// camera the player sees through is made here (tagged "MainCamera", kept across scene loads).
    /// </summary>
    public static Camera createFinalCameraForLua()
    {
        var cameraObject = new GameObject("final-camera") { tag = "MainCamera" };
        EngineObject.DontDestroyOnLoad(cameraObject);
        return cameraObject.AddComponent<Camera>();
    }

    /// <summary>The asset from the app's asset loader while the program plays with its Lua runtime loaded; none otherwise.</summary>
    public static T? loadBundledAsset<T>(string path) where T : class =>
        KotlinLuaRuntimeDriver.isRuntimeLoaded && UnityIntegration.assetLoaderIfAvailable is { } loader ? loader.loadAsset<T>(path) : null;

    static T loadBundledAssetOrFail<T>(string path) where T : class =>
        loadBundledAsset<T>(path) ?? throw new InvalidOperationException("Got null asset from assetLoader.loadAsset: " + path);

    /// <summary>Makes or forgets the skybox camera by the visual quality and the skybox-texture setting.</summary>
    public void SetupSkyboxCamera()
    {
        var graphics = SkyrendGraphicsSettings.current;
        string quality = graphics.basicVisualQuality ?? "";
        allowSkybox = !quality.ToLowerInvariant().Contains("low", StringComparison.Ordinal) || graphics.enableSkyboxRenderTexture;
        if (!allowSkybox)
        {
            component.skyboxCamera = null;
            return;
        }

        if (component.skyboxCamera != null) return;
        skyboxCameraElement ??= new GameObjectElement(rootElement, name: "skyboxCamera", allowGameObjectReturn: false);
        GameObject skyboxObject = skyboxCameraElement.gameObject!;
        Camera skybox = skyboxObject.GetOrAddComponent<Camera>();
        Transform t = skyboxObject.transform;
        t.SetParent(finalCamera.transform, false);
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = System.Numerics.Vector3.One;
        skybox.enabled = false;
        skybox.depth = -500f;
        skybox.clearFlags = CameraClearFlags.Skybox;
        skybox.allowMSAA = false;
        skybox.useOcclusionCulling = false;
        skybox.depthTextureMode = DepthTextureMode.None;
        skybox.cullingMask = 0;
        component.skyboxCamera = skybox;
    }

    /// <summary>Once per frame from Lua: keywords, effect switches and camera state from the settings, then the scene textures.</summary>
    public void update()
    {
        var graphics = SkyrendGraphicsSettings.current;
        var clientSettings = SkyrendClientSettings.current;
        if (delayCameraRenderHackCounter > 0) delayCameraRenderHackCounter--;
        sceneOnRenderImageHelperOpaque.enabled = true;
        if (sceneUpdate) SetupSkyboxCamera();

        setGlobalKeyword("HANGAR_DOF", graphics.enableHangarDepthOfField);
        setGlobalKeyword("SCENE_BLUR", wantsSceneBlurForUi);

        Camera sceneCamera = component.sceneCamera!;
        sceneCamera.depthTextureMode = allowSkybox ? DepthTextureMode.Depth : DepthTextureMode.None;

        bool motionBlur, depthOfField;
        if (isInGameplay)
        {
            motionBlur = isInCinematic ? graphics.enableMotionBlurInCinematics : graphics.enableMotionBlurInGameplay;
            depthOfField = isInCinematic ? graphics.enableDepthOfFieldInCinematics : graphics.enableDepthOfFieldInGameplay;
        }
        else
        {
            motionBlur = graphics.enableMotionBlurInHangar;
            depthOfField = graphics.enableDepthOfFieldInHangar;
        }

        CameraFocus? focus = CameraRig.cameraFocusForPostProcessingRig;
        bool focused = depthOfField && focus != null;
        foreach (CachedPostProcessVolume cached in cachedPostProcessVolumes)
        {
            // The player's switches take hold in the frame they change, not at the next re-read of the volumes.
            applyBloomAndGradingSwitches(cached);
            if (cached.motionBlur is { } blur)
            {
                blur.active = motionBlur;
                blur.enabled.value = motionBlur;
            }

            if (cached.depthOfField is { } dof)
            {
                dof.active = focused;
                dof.enabled.value = focused;
                if (focused)
                {
                    dof.focalLength.value = focus!.focalLength;
                    dof.focusDistance.value = focus.focusDistance;
                    dof.aperture.value = focus.aperture;
                }
            }
        }

        sceneCamera.allowHDR = graphics.allowHdr;
        // The sun's shadow map is drawn at the size the settings ask (a map or its atmosphere may bring the sun).
        if (Light.sun is { } sun) sun.shadowCustomResolution = graphics.sunShadowResolution;
        setGlobalKeyword("HUD_GLOW", graphics.enableHudGlow && isInGameplay);

        Material sceneProcessing = component.sceneProcessingMaterialOpaque!;
        setKeywordPair(sceneProcessing, "DEBUG_VISION_ON", "DEBUG_VISION_OFF", clientSettings.detailedTargetInfoColors);
        setKeywordPair(sceneProcessing, "HEIGHT_FOG_ON", "HEIGHT_FOG_OFF", graphics.heightFog);

        postProcessingLayer.enabled = (graphics.enableColorGrading || graphics.enableBloom || motionBlur)
            && EngineLoop.backend is { drawsPostProcessing: true };

        Material final = component.finalProcessingMaterial!;
        final.SetFloat(ShadowIntensity, clientSettings.hudShaderShadowIntensity);
        final.SetFloat(InterpolateAmount, clientSettings.hudShaderInterpolateAmount);
        final.SetFloat(AddAmount, clientSettings.hudShaderAddAmount);
        component.downSampleHudMaterial!.SetFloat(BlurAmount, 1f);
        component.downSampleSceneMaterial!.SetFloat(BlurAmount, 1f);

        updateSceneCamera();
        sceneUpdate = false;
        finalCamera.enabled = !shouldDisableCameras && !graphics.directCamera;
    }

    /// <summary>The scene camera follows the final camera's view, and the scene textures are rebuilt when what they are built from changed.</summary>
    void updateSceneCamera()
    {
        var graphics = SkyrendGraphicsSettings.current;
        Camera sceneCamera = component.sceneCamera!;
        sceneCamera.enabled = !shouldDisableCameras && !shouldDisableSceneCamera;
        sceneCamera.farClipPlane = finalCamera.farClipPlane;
        sceneCamera.nearClipPlane = finalCamera.nearClipPlane;
        sceneCamera.fieldOfView = finalCamera.fieldOfView;
        if (allowSkybox && component.skyboxCamera is { } skybox)
        {
            skybox.farClipPlane = finalCamera.farClipPlane;
            skybox.nearClipPlane = finalCamera.nearClipPlane;
            skybox.fieldOfView = finalCamera.fieldOfView;
        }

        if (graphics.directCamera)
        {
            sceneCamera.cullingMask = defaultAndHudLayerMask;
            useSceneTexture(null, null, forDestroy: false);
            return;
        }

        RenderTextureFormat format = graphics.allowHdr ? RenderTextureFormat.DefaultHDR : RenderTextureFormat.Default;
        float scale = sanitizedSceneResolutionScale();
        int width = roundToInt(Screen.width * scale), height = roundToInt(Screen.height * scale);
        sceneCamera.cullingMask = isInGameplay ? defaultLayerMask : defaultAndHudLayerMask;

        string? blurQuality = graphics.resolveSceneBlurQuality();
        if (component.sceneRenderTexture is { } existing && existing.width == width && existing.height == height
            && previousSceneAntiAliasing == graphics.sceneAntiAliasing
            && previousSkyBoxDownSampleFactor == graphics.atmosphereSkyboxDownsampleFactor
            && previousEnableSkyboxRenderTexture == graphics.enableSkyboxRenderTexture
            && previousSceneBlurQuality != null && previousSceneBlurQuality == blurQuality
            && previousEnableHangarDepthOfField == graphics.enableHangarDepthOfField
            && previousEnableHangarPostProcessing == enableHangarPostProcessing
            && sceneRenderTextureDesiredFormat == format
            && !sceneUpdate)
        {
            return;
        }

        Debug.Log("Updating scene render textures");
        previousSceneAntiAliasing = graphics.sceneAntiAliasing;
        previousSkyBoxDownSampleFactor = graphics.atmosphereSkyboxDownsampleFactor;
        previousEnableSkyboxRenderTexture = graphics.enableSkyboxRenderTexture;
        previousSceneBlurQuality = blurQuality;
        previousEnableHangarDepthOfField = graphics.enableHangarDepthOfField;
        previousEnableHangarPostProcessing = enableHangarPostProcessing;
        useSceneTexture(null, null, forDestroy: false);
        Debug.Log("Create scene render texture: " + format.ToString());
        reportSceneAntiAliasing(graphics.sceneAntiAliasing);
        var texture = new RenderTexture(width, height, SkyrendClientSettings.current.request32BitDepthBuffer ? 32 : 24, format) { name = "sceneRenderTexture" };
        texture.createAndCheckRenderTexture("newRenderTexture");
        Debug.Log("Got scene render texture: " + texture.format.ToString() + ", depth = " + texture.depth.ToString(CultureInfo.InvariantCulture));
        useSceneTexture(texture, format, forDestroy: false);
    }

    /// <summary>
    /// The scene is drawn single-sampled whatever "sceneAntiAliasing" asks: a multi-sampled scene picture loses the
    /// depth its opaque stage reads to put the sky camera's picture behind the scene (the sky came out black), so the
    /// setting is not applied, and a value above 1 is said once by the rig, not taken silently.
    /// </summary>
    void reportSceneAntiAliasing(int setting)
    {
        if (setting <= 1 || lastReportedAntiAliasing == setting) return;
        lastReportedAntiAliasing = setting;
        Debug.Log("NativePostProcessingRig: sceneAntiAliasing " + setting.ToString(CultureInfo.InvariantCulture)
            + " is not applied: the scene is drawn single-sampled");
    }

    /// <summary>The resolved scene resolution scale, clamped into the range a texture can be built with.</summary>
    static float sanitizedSceneResolutionScale()
    {
        float scale = SkyrendGraphicsSettings.current.resolveSceneResolutionScale();
        if (scale >= minimumSceneResolutionScale && scale <= maximumSceneResolutionScale) return scale;
        float clamped = float.IsFinite(scale) ? Math.Clamp(scale, minimumSceneResolutionScale, maximumSceneResolutionScale) : 1f;
        if (state.lastReportedBadScale is not { } reported || !reported.Equals(scale))
        {
            state.lastReportedBadScale = scale;
            Debug.LogWarning("NativePostProcessingRig: scene resolution scale " + scale.ToString(CultureInfo.InvariantCulture)
                + " is outside " + minimumSceneResolutionScale.ToString(CultureInfo.InvariantCulture) + " to "
                + maximumSceneResolutionScale.ToString(CultureInfo.InvariantCulture) + ", using " + clamped.ToString(CultureInfo.InvariantCulture));
        }

        return clamped;
    }

    /// <summary>Puts a new scene texture (or none) in place: every texture held before is released, the smaller ones made anew.</summary>
    void useSceneTexture(RenderTexture? texture, RenderTextureFormat? format, bool forDestroy)
    {
        sceneRenderTextureDesiredFormat = format;
        Camera? sceneCamera = component.sceneCamera;
        if (sceneCamera is { isDestroyed: false }) sceneCamera.targetTexture = texture;
        release(ref component.sceneRenderTexture);
        release(ref component.downSampledSceneRenderTexture);
        release(ref component.downSampledSceneRenderTexture2);
        release(ref component.downSampledSceneRenderTexture3);
        release(ref component.downSampledSceneRenderTexture4);
        release(ref component.skyBoxRenderTexture);
        component.sceneRenderTexture = texture;
        if (sceneCamera is { isDestroyed: false }) sceneCamera.clearFlags = allowSkybox ? CameraClearFlags.SolidColor : CameraClearFlags.Skybox;
        if (forDestroy) return;

        int w = texture?.width ?? Screen.width, h = texture?.height ?? Screen.height;
        if (allowSkybox)
        {
            float f = SkyrendGraphicsSettings.current.atmosphereSkyboxDownsampleFactor;
            var skyboxTexture = newTexture(roundToInt(w / f), roundToInt(h / f), "skyBoxRenderTexture");
            component.skyBoxRenderTexture = skyboxTexture;
            if (component.skyboxCamera is { } skybox) skybox.targetTexture = skyboxTexture;
            Shader.SetGlobalTexture(SkyboxRenderTexture, skyboxTexture);
        }

        component.downSampledSceneRenderTexture = newTexture(roundToInt(w / 2f), roundToInt(h / 2f), "downSampledSceneRenderTexture");
        component.downSampledSceneRenderTexture2 = newTexture(roundToInt(w / 4f), roundToInt(h / 4f), "downSampledSceneRenderTexture2");
        component.downSampledSceneRenderTexture3 = newTexture(roundToInt(w / 8f), roundToInt(h / 8f), "downSampledSceneRenderTexture3");
        component.downSampledSceneRenderTexture4 = newTexture(roundToInt(w / 16f), roundToInt(h / 16f), "downSampledSceneRenderTexture4");
        Shader.SetGlobalTexture(SceneTexture, texture);
        Shader.SetGlobalTexture(DownSampledSceneTexture, component.downSampledSceneRenderTexture);
    }

    static RenderTexture newTexture(int width, int height, string name)
    {
        var texture = new RenderTexture(Math.Max(width, 1), Math.Max(height, 1), 0) { name = name };
        texture.createAndCheckRenderTexture(name);
        return texture;
    }

    static void release(ref RenderTexture? texture)
    {
        if (texture == null) return;
        texture.DiscardContents();
        texture.Release();
        EngineObject.Destroy(texture);
        texture = null;
    }

    /// <summary>The scene camera's opaque stage: the sky, the hangar depth of field, then the scene-processing pass.</summary>
    void sceneCameraOnRenderImageOpaque(RenderTexture source, RenderTexture? destination)
    {
        var graphics = SkyrendGraphicsSettings.current;
        if (allowSkybox && component.skyboxCamera is { isDestroyed: false } skybox) skybox.Render();
        if (graphics.enableHangarDepthOfField && !isInGameplay
            && component.downSampledSceneRenderTexture is { } one && component.downSampledSceneRenderTexture2 is { } two)
        {
            Material blur = component.downSampleHangarDepthOfFieldMaterial!;
            blur.SetFloat(BlurAmount, graphics.hangarDepthOfField_blurAmount * graphics.resolveSceneResolutionScale());
            Graphics.Blit(source, one, blur, 0);
            Graphics.Blit(one, two, blur, 0);
            Graphics.Blit(two, one, blur, 1);
        }

        if (skyGoesBehindInPlace())
        {
            // The scene's picture keeps its opaque pixels: the sky is drawn over it only where nothing opaque was,
            // and the picture itself is the stage's result (its destination is left undrawn).
            Graphics.Blit((RenderTexture?)null, source, component.skyBehindOpaqueMaterial ??= new Material(loadBundledAssetOrFail<Material>(skyBehindOpaqueMaterialPath)));
            return;
        }

        Graphics.Blit(source, destination, component.sceneProcessingMaterialOpaque!);
    }

    /// <summary>
    /// Whether the scene-processing pass may be the sky alone drawn over the scene's picture in place, instead of
    /// the whole picture copied through it: while it only puts the sky where nothing opaque was drawn (the detailed
    /// target colours' contrast touches every pixel) and the UI wants no blurred copy (it reads the picture's alpha,
    /// which the copy made opaque everywhere).
    /// </summary>
    bool skyGoesBehindInPlace() =>
        allowSkybox && component.skyBoxRenderTexture != null && !wantsSceneBlurForUi
        && !component.sceneProcessingMaterialOpaque!.IsKeywordEnabled("DEBUG_VISION_ON");

    /// <summary>
    /// The final camera's image: the blurred scene copy for the UI, then the HUD composited over the scene texture.
    /// In most frames of a match nothing is on the HUD-glow layer, so the camera's picture is its clear of transparent
    /// black, over which the composite gives the scene texture itself: the scene is then copied to the destination
    /// without the window-sized HUD picture ever being cleared or read; where only a part of it was drawn, the composite
    /// is cut to that part.
    /// </summary>
    public void finalCameraOnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // The scene's post-processing already drew the picture this copy would give on the screen.
        if (destination == null && sceneOnScreenFrame == Time.frameCount) return;
        sceneOnPostRender();
        if (component.sceneRenderTexture is { } scene && source.holdsOnlyClear(out Color clear) && clear.a <= 0f)
        {
            Graphics.Blit(scene, destination, sceneCopyMaterial());
            return;
        }

        // A threat cone covers a small part of the glow picture, which holds transparent black around it: the
        // composite is drawn over that part alone, the scene copied over the rest.
        if (component.sceneRenderTexture is { } underGlow && source.holdsClearOutside(out Rect drawn, out Color around) && around.a <= 0f)
        {
            Graphics.Blit(underGlow, destination, sceneCopyMaterial());
            Graphics.BlitWithin(source, destination, component.finalProcessingMaterial!, drawn);
            return;
        }

        Graphics.Blit(source, destination, component.finalProcessingMaterial!);
    }

    // Loaded at its first use: a back-end that never leaves a clear owed (a headless one) never needs it.
    Material sceneCopyMaterial() => component.sceneCopyMaterial ??= new Material(loadBundledAssetOrFail<Material>(sceneCopyMaterialPath));

    /// <summary>
    /// Asked by the scene camera's post-processing as it draws: whether its result may go straight on the screen
    /// instead of into the scene texture. So when the final camera would only copy the scene texture over the whole
    /// screen and nobody else reads that texture this frame: the interface's blurred copy is not wanted, and the
    /// final camera, drawn after the scene camera onto the screen, has nothing on its layers (with something there,
    /// its composite reads the scene texture under the HUD's glow).
    /// </summary>
    bool sceneGoesStraightToScreen()
    {
        Camera? sceneCamera = component.sceneCamera;
        if (wantsSceneBlurForUi || sceneCamera == null || component.sceneRenderTexture is not { } scene || sceneCamera.targetTexture != scene) return false;
        if (!finalCamera.isActiveAndEnabled || finalCamera.targetTexture != null || finalCamera.depth <= sceneCamera.depth
            || finalCamera.lastImageEffect != finalImageEffect) return false;
        if (finalCamera.clearFlags != CameraClearFlags.SolidColor || finalCamera.backgroundColor.a > 0f) return false;
        if (!Renderer.nothingDrawnOnLayers(finalCamera.cullingMask)) return false;
        sceneOnScreenFrame = Time.frameCount;
        return true;
    }

    /// <summary>Blurs the scene texture down the chain and back up into the first down-sampled texture, when the UI wants it.</summary>
    public void sceneOnPostRender()
    {
        if (component.sceneRenderTexture is not { } scene || !wantsSceneBlurForUi) return;
        if (component.downSampledSceneRenderTexture is not { } one || component.downSampledSceneRenderTexture2 is not { } two
            || component.downSampledSceneRenderTexture3 is not { } three || component.downSampledSceneRenderTexture4 is not { } four) return;
        Material m = component.downSampleSceneMaterial!;
        Graphics.Blit(scene, one, m, 0);
        Graphics.Blit(one, two, m, 0);
        Graphics.Blit(two, three, m, 0);
        Graphics.Blit(three, four, m, 0);
        Graphics.Blit(four, three, m, 1);
        Graphics.Blit(three, two, m, 1);
        Graphics.Blit(two, one, m, 1);
    }

    /// <summary>Releases every texture and removes the rig's scene and skybox cameras.</summary>
    public void destroy()
    {
        useSceneTexture(null, null, forDestroy: true);
        rootElement.destroy();
    }

    /// <summary>Re-reads the scene's post-processing volumes and applies the graphics quality to them, then the atmospheres and the snow.</summary>
    public static void applyPostProcessVolumeSettings()
    {
        var graphics = SkyrendGraphicsSettings.current;
        sceneUpdate = true;
        cachedPostProcessVolumes.Clear();
        foreach (PostProcessVolume volume in EngineObject.FindObjectsOfType<PostProcessVolume>())
        {
            PostProcessProfile? profile = volume.profile;
            cachedPostProcessVolumes.Add(new CachedPostProcessVolume(volume, profile?.GetSetting<Bloom>(), profile?.GetSetting<DepthOfField>(),
                profile?.GetSetting<MotionBlur>(), profile?.GetSetting<ColorGrading>()));
        }

        foreach (CachedPostProcessVolume cached in cachedPostProcessVolumes)
        {
            if (cached.depthOfField is { } dof)
            {
                dof.kernelSize.value = graphics.depthOfFieldQuality switch
                {
                    "VeryHigh" => KernelSize.VeryLarge,
                    "High" => KernelSize.Large,
                    "Medium" => KernelSize.Medium,
                    _ => KernelSize.Small,
                };
            }

            applyBloomAndGradingSwitches(cached);
            if (cached.bloom is { } bloom) bloom.fastMode = new BoolParameter { value = graphics.useFastBloom };
        }

        foreach (Atmosphere atmosphere in EngineObject.FindObjectsOfType<Atmosphere>()) atmosphere.update(true);
        ConfigureCameraSnow();
    }

    /// <summary>Colour grading and bloom of one volume on or off by the graphics settings.</summary>
    static void applyBloomAndGradingSwitches(CachedPostProcessVolume cached)
    {
        var graphics = SkyrendGraphicsSettings.current;
        if (cached.colorGrading is { } grading)
        {
            grading.active = graphics.enableColorGrading;
            grading.enabled.value = graphics.enableColorGrading;
        }

        if (cached.bloom is { } bloom)
        {
            bloom.active = graphics.enableBloom;
            bloom.enabled.value = graphics.enableBloom;
        }
    }

    /// <summary>On a snowy map the "camera-snow" rig follows the scene camera, thinned by the visual quality; elsewhere it goes.</summary>
    public static void ConfigureCameraSnow()
    {
        if (globalSceneCamera is not { isDestroyed: false } camera) return;
        bool snowScene = SceneManager.GetActiveScene().name.Contains("snow", StringComparison.Ordinal);
        if (snowScene)
        {
            if (cameraSnow is { isDestroyed: false }) return;
            cameraSnow = GameObject.Find("camera-snow");
            if (cameraSnow == null) return;
            cameraSnow.transform.SetParent(camera.transform, false);
            cameraSnow.SetActive(true);
            string quality = SkyrendGraphicsSettings.current.basicVisualQuality ?? "";
            float? factor = quality == "High" ? 0.8f : quality == "Medium" ? 0.6f : quality.ToLowerInvariant().Contains("low", StringComparison.Ordinal) ? 0.4f : null;
            if (factor is not { } f) return;
            foreach (ParticleSystem system in cameraSnow.GetComponentsInChildren<ParticleSystem>(true))
            {
                system.emission.rateOverTimeMultiplier *= f;
                system.main.maxParticles = (int)(system.main.maxParticles * f);
            }
        }
        else if (cameraSnow != null)
        {
            if (!cameraSnow.isDestroyed)
            {
                cameraSnow.SetActive(false);
                EngineObject.Destroy(cameraSnow);
            }

            cameraSnow = null;
        }
    }

    static void setGlobalKeyword(string keyword, bool on)
    {
        if (on) Shader.EnableKeyword(keyword);
        else Shader.DisableKeyword(keyword);
    }

    static void setKeywordPair(Material material, string onKeyword, string offKeyword, bool on)
    {
        if (on)
        {
            material.EnableKeyword(onKeyword);
            material.DisableKeyword(offKeyword);
        }
        else
        {
            material.EnableKeyword(offKeyword);
            material.DisableKeyword(onKeyword);
        }
    }

    static int roundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
