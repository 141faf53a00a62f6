/*
 * Drives the client's post-processing rig from outside and reads back what it did to cameras,
 * render textures, shader keywords and volumes. The usual path is to change a setting or a static
 * of NativePostProcessingRig, get a rig from rig(), call update() and then assert; a setting
 * changed on a living rig likewise shows at its next update(). applyPostProcessVolumeSettings()
 * and ConfigureCameraSnow() are static and work on what the loaded scene holds, so they are called
 * once that scene is filled. The rig's statics tested here belong to the current GameWorld, not to
 * one rig.
 */
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The post-processing rig built from the shipped Lua: its cameras, scene textures, keywords and volume settings.</summary>
public sealed class NativePostProcessingRigTests : SkyrendLuaTestBase
{
    public NativePostProcessingRigTests()
    {
        // The screen size set here is the base that later expected sizes count from: 1281 is one
        // pixel wider, and 128 by 72 is a tenth of it.
        launchShippedApp();
        Screen.setSize(1280, 720);
    }

    /// <summary>
    /// Runs the shipped module's create() and takes the C# object out of the returned table's
    /// native field. The table stays in the Lua global RIG, so a second call within a test would
    /// replace that reference.
    /// </summary>
    static NativePostProcessingRig rig()
    {
        lua("RIG = require('apps.skyrend.client.SkyrendPostProcessingRig').create()");
        return (NativePostProcessingRig)luaValue("RIG.native")!;
    }

    [Fact]
    public void ItsConstructorsRefuseTablesWithoutTheirObjects()
    {
        // ToString() is searched instead of Message because it includes inner exceptions, so the
        // text is found even when the Lua call wraps the constructor's own exception.
        string error(string chunk) => Assert.ThrowsAny<Exception>(() => lua(chunk)).ToString();
        Assert.Contains("NativePostProcessingRig: camera is null", error("Skyrend.NativePostProcessingRig({})"), StringComparison.Ordinal);
        // A value of the wrong type is reported like a missing one: the string 'final' counts as
        // no camera.
        Assert.Contains("NativePostProcessingRig: camera is null", error("Skyrend.NativePostProcessingRig({ camera = 'final' })"), StringComparison.Ordinal);
        Assert.Equal("LuaPostProcessingRig: lua is null", Assert.Throws<InvalidOperationException>(() => new LuaPostProcessingRig(null)).Message);
        lua("EMPTY = {}");
        // The empty table gets past the null check on lua, so the next failure is the missing
        // native field. The C# handle to the table is disposed at the end of the test.
        using var empty = (NLua.LuaTable)luaValue("EMPTY")!;
        Assert.Equal("LuaPostProcessingRig: native is null", Assert.Throws<InvalidOperationException>(() => new LuaPostProcessingRig(empty)).Message);
    }

    [Fact]
    public void TheSceneCameraRidesOnTheFinalCameraAndTheFinalCameraDrawsOnlyTheHud()
    {
        var built = rig();
        Camera scene = built.sceneCamera!;
        Assert.Same(built.finalCamera.transform, scene.transform.parent);
        Assert.Equal("scene-camera", scene.gameObject.name);
        Assert.Same(scene, NativePostProcessingRig.globalSceneCamera);
        Assert.Equal(-50f, scene.depth);
        // cullingMask is a set of bits and hudGlowLayer a layer index, hence the shift: a layer
        // with index 5 would give the mask 32. Equality also proves that no other layer is drawn.
        Assert.Equal(1 << Layers.NameToLayer("hud"), built.finalCamera.cullingMask);
        Assert.Equal(Layers.NameToLayer("hud"), built.hudGlowLayer);
        Assert.NotNull(built.postProcessingLayer);

        // The position reaches the scene camera through its parent transform, but the field of
        // view is a property of the camera itself and has to be copied by update().
        built.finalCamera.transform.position = new System.Numerics.Vector3(5f, 120f, -40f);
        built.finalCamera.fieldOfView = 47f;
        built.update();
        Assert.Equal(built.finalCamera.transform.position, scene.transform.position);
        Assert.Equal(47f, scene.fieldOfView);

        // The rig's destroy takes its textures and cameras.
        built.destroy();
        // The texture reference must be cleared. For the camera, any one of three signs is
        // accepted: the component, its game object or the rig's root element is destroyed.
        Assert.Null(built.sceneRenderTexture);
        Assert.True(scene.isDestroyed || scene.gameObject.isDestroyed || built.rootElement.isDestroyed);
    }

    /// <summary>
    /// Sizes are rounded from the exact quotient, and a half goes to the even number: 1366 * 0.75 =
    /// 1024.5 gives 1024, and 1001 / 2 = 500.5 gives 500. Each smaller size is divided from the
    /// scene size, not from the step before: 1001 / 16 = 62.56 gives 63, while halving 125 would
    /// give 62.5 and so 62. The skybox uses its own factor on the scaled scene: 1001 / 3 = 333.67
    /// gives 334.
    /// </summary>
    public static TheoryData<int, int, float, int, int[]> sizes() => new()
    {
        // screen, scale, skybox factor: scene, the four down-sampled and the skybox sizes (nearest, halves to even)
        { 1280, 720, 1f, 2, [1280, 720, 640, 360, 320, 180, 160, 90, 80, 45, 640, 360] },
        { 1366, 768, 0.75f, 2, [1024, 576, 512, 288, 256, 144, 128, 72, 64, 36, 512, 288] },
        { 1001, 601, 1f, 3, [1001, 601, 500, 300, 250, 150, 125, 75, 63, 38, 334, 200] },
    };

    [Theory]
    [MemberData(nameof(sizes))]
    public void TheSceneTexturesFollowTheScreenAndTheScale(int width, int height, float scale, int skyboxFactor, int[] expected)
    {
        // Screen, scale and factor are all in place before the first update(), so the textures are
        // built once with the final values.
        Screen.setSize(width, height);
        SkyrendGraphicsSettings.current.sceneResolutionScale = scale;
        SkyrendGraphicsSettings.current.atmosphereSkyboxDownsampleFactor = skyboxFactor;
        NativePostProcessingRig.isInGameplay = true;
        var built = rig();
        built.update();
        var c = built.component;
        // The order must match the rows of sizes(): six textures, flattened below to width then
        // height, make the twelve expected numbers.
        RenderTexture?[] textures =
        [
            c.sceneRenderTexture, c.downSampledSceneRenderTexture, c.downSampledSceneRenderTexture2, c.downSampledSceneRenderTexture3,
            c.downSampledSceneRenderTexture4, c.skyBoxRenderTexture,
        ];
        Assert.Equal(expected, textures.SelectMany(t => new[] { t!.width, t.height }));
        Assert.Same(c.sceneRenderTexture, built.sceneCamera!.targetTexture);
        // Shaders find these textures by global name, so the globals must point at the very
        // objects the rig holds; a stale one would sample a released texture after a rebuild.
        Assert.Same(c.sceneRenderTexture, Shader.GetGlobalTexture("_SceneTexture"));
        Assert.Same(c.downSampledSceneRenderTexture, Shader.GetGlobalTexture("_DownSampledSceneTexture"));
        Assert.Same(c.skyBoxRenderTexture, c.skyboxCamera!.targetTexture);
    }

    [Fact]
    public void AnUnchangedFrameRebuildsAndLogsNothingAndAOnePixelResizeRebuilds()
    {
        var built = rig();
        // The first update() builds the textures and may log, so the log is cleared after it. The
        // second one must then be silent and keep the same texture object.
        built.update();
        RenderTexture first = built.sceneRenderTexture!;
        logs.Clear();
        built.update();
        Assert.Same(first, built.sceneRenderTexture);
        Assert.Empty(logs);

        Screen.setSize(1281, 720);
        built.update();
        Assert.NotSame(first, built.sceneRenderTexture);
        Assert.Equal(1281, built.sceneRenderTexture!.width);
        // The replaced texture must be released as well as dropped, otherwise each resize would
        // leave its graphics memory in use.
        Assert.False(first.IsCreated());
        Assert.Contains("Updating scene render textures", messages(LogType.Log));

        // A volume refresh forces one rebuild even with nothing else changed.
        RenderTexture second = built.sceneRenderTexture;
        // This call raises sceneUpdate, and the next update() rebuilds and lowers it again. If the
        // flag stayed up, the textures would be rebuilt on every frame.
        NativePostProcessingRig.applyPostProcessVolumeSettings();
        built.update();
        Assert.NotSame(second, built.sceneRenderTexture);
        Assert.False(NativePostProcessingRig.sceneUpdate);
    }

    [Fact]
    public void ASceneAntiAliasingTheRigCannotApplyIsSaidOnceAndTheSceneStaysSingleSampled()
    {
        SkyrendGraphicsSettings.current.sceneAntiAliasing = 4;
        var built = rig();
        built.update();
        // The resize forces a second rebuild, which gives the message another chance to appear;
        // Assert.Single below fails if it is logged twice.
        Screen.setSize(1281, 720);
        built.update();
        Assert.Equal(1, built.sceneRenderTexture!.antiAliasing);
        Assert.Single(messages(LogType.Log), m => m == "NativePostProcessingRig: sceneAntiAliasing 4 is not applied: the scene is drawn single-sampled");
    }

    /// <summary>
    /// The results show the limits: at 1280 by 720, NaN falls back to a scale of 1, 0 is raised to
    /// 0.1 (128 by 72) and 50 is cut to 2 (2560 by 1440).
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1280, 720)]
    [InlineData(0f, 128, 72)]
    [InlineData(50f, 2560, 1440)]
    public void AnUnusableSceneScaleIsClampedAndSaidOnce(float scale, int width, int height)
    {
        SkyrendGraphicsSettings.current.sceneResolutionScale = scale;
        NativePostProcessingRig.isInGameplay = true;
        var built = rig();
        built.update();
        // Growing by one pixel and going back forces two more rebuilds with the same bad scale.
        // The screen ends at its first size, so the expected numbers hold, and the warning must
        // still have been logged once.
        Screen.setSize(1280, 721);
        built.update();
        Screen.setSize(1280, 720);
        built.update();
        Assert.Equal((width, height), (built.sceneRenderTexture!.width, built.sceneRenderTexture.height));
        Assert.Single(messages(LogType.Warning), m => m.Contains("scene resolution scale", StringComparison.Ordinal));
    }

    [Fact]
    public void EachWorldHasItsOwnMatchCinematicAndRebuildFlags()
    {
        var built = rig();
        NativePostProcessingRig.isInGameplay = true;
        NativePostProcessingRig.isInCinematic = true;
        NativePostProcessingRig.delayCameraRenderHackCounter = 3;
        NativePostProcessingRig.applyPostProcessVolumeSettings();

        var other = new GameWorld("second client");
        // Until the using block ends, the rig's statics read and write the second world's values,
        // though the code names the same members.
        using (other.enter())
        {
            // A new world starts from defaults: the flags and counter set above and the first
            // world's camera must not show here.
            Assert.Equal((false, false, false, 0, null), (NativePostProcessingRig.isInGameplay, NativePostProcessingRig.isInCinematic,
                NativePostProcessingRig.sceneUpdate, NativePostProcessingRig.delayCameraRenderHackCounter, NativePostProcessingRig.globalSceneCamera));
            Assert.Empty(NativePostProcessingRig.cachedPostProcessVolumes);
            // These writes would be seen afterwards if the worlds shared storage: isInGameplay
            // would be false, and the counter would go on from 9 instead of 3.
            NativePostProcessingRig.isInGameplay = false;
            NativePostProcessingRig.delayCameraRenderHackCounter = 9;
        }

        Assert.Same(built.sceneCamera, NativePostProcessingRig.globalSceneCamera);
        Assert.True(NativePostProcessingRig.isInGameplay && NativePostProcessingRig.isInCinematic && NativePostProcessingRig.sceneUpdate);
        // One update() takes the first world's counter from 3 to 2 and uses up its rebuild flag.
        built.update();
        Assert.Equal(2, NativePostProcessingRig.delayCameraRenderHackCounter);
        Assert.False(NativePostProcessingRig.sceneUpdate);
    }

    [Fact]
    public void KeywordsFollowTheSettings()
    {
        var built = rig();
        // Two kinds of keyword are checked: HANGAR_DOF, SCENE_BLUR and HUD_GLOW are global to the
        // shaders, while the debug-vision and height-fog pairs are set on this material alone.
        Material scene = built.component.sceneProcessingMaterialOpaque!;
        SkyrendGraphicsSettings.current.enableHangarDepthOfField = true;
        SkyrendGraphicsSettings.current.enableHudGlow = true;
        SkyrendGraphicsSettings.current.heightFog = false;
        SkyrendClientSettings.current.detailedTargetInfoColors = true;
        built.wantsSceneBlurForUi = true;
        NativePostProcessingRig.isInGameplay = false;
        built.update();
        Assert.True(Shader.IsKeywordEnabled("HANGAR_DOF") && Shader.IsKeywordEnabled("SCENE_BLUR"));
        // The HUD glow is a match's only.
        Assert.False(Shader.IsKeywordEnabled("HUD_GLOW"));
        // The filter keeps the enabled names in array order, so the exact list proves that one
        // keyword of each pair is on and its opposite is off. Leaving both on would fail here.
        Assert.Equal(["DEBUG_VISION_ON", "HEIGHT_FOG_OFF"], new[] { "DEBUG_VISION_ON", "DEBUG_VISION_OFF", "HEIGHT_FOG_ON", "HEIGHT_FOG_OFF" }.Where(scene.IsKeywordEnabled));

        // enableHudGlow is left on for the second half, so the change in HUD_GLOW comes from
        // isInGameplay and not from its setting.
        SkyrendGraphicsSettings.current.enableHangarDepthOfField = false;
        SkyrendGraphicsSettings.current.heightFog = true;
        SkyrendClientSettings.current.detailedTargetInfoColors = false;
        built.wantsSceneBlurForUi = false;
        NativePostProcessingRig.isInGameplay = true;
        built.update();
        Assert.False(Shader.IsKeywordEnabled("HANGAR_DOF") || Shader.IsKeywordEnabled("SCENE_BLUR"));
        Assert.True(Shader.IsKeywordEnabled("HUD_GLOW"));
        Assert.Equal(["DEBUG_VISION_OFF", "HEIGHT_FOG_ON"], new[] { "DEBUG_VISION_ON", "DEBUG_VISION_OFF", "HEIGHT_FOG_ON", "HEIGHT_FOG_OFF" }.Where(scene.IsKeywordEnabled));
        // Headless, the back-end draws no post-processing: the layer stays off.
        Assert.False(built.postProcessingLayer.enabled);
    }

    [Fact]
    public void TheSunsShadowMapTakesItsSizeFromTheSettings()
    {
        var built = rig();
        // The light is made after the rig, so the rig cannot have picked it up when it was built;
        // the size has to reach it at update().
        Light sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        SkyrendGraphicsSettings.current.sunShadowResolution = 1024;
        built.update();
        Assert.Equal(1024, sun.shadowResolution);
    }

    /// <summary>
    /// The scene's opaque stage draws the sky over the scene's picture in place, unless a pass over every pixel is
    /// asked for: the detailed target colours' contrast, or the interface's blurred copy (which reads the alpha the
    /// whole copy makes opaque).
    /// </summary>
    [Fact]
    public void TheSkyGoesBehindTheOpaqueSceneInPlaceUnlessTheWholePictureIsProcessed()
    {
        var built = rig();
        NativePostProcessingRig.isInGameplay = true;
        // Runs the rig's update and one engine frame, then lists that frame's blits made with
        // either of the two opaque-stage materials. As an exact list is compared, a frame that
        // used both materials would fail.
        string[] opaqueStage()
        {
            built.update();
            EngineLoop.runFrame(1f / 60f);
            return Graphics.lastFrameBlitCalls.Where(b => b.material?.name is "sky-behind-opaque-material" or "scene-processing-material-opaque")
                .Select(b => $"{b.source} -> {b.destination} {b.material!.name}").ToArray();
        }

        // A source of none with the scene texture as destination is the in-place draw. The
        // whole-picture pass reads the scene texture and writes to TempBuffer instead.
        Assert.Equal(["none -> sceneRenderTexture sky-behind-opaque-material"], opaqueStage());
        SkyrendClientSettings.current.detailedTargetInfoColors = true;
        Assert.Equal(["sceneRenderTexture -> TempBuffer scene-processing-material-opaque"], opaqueStage());
        SkyrendClientSettings.current.detailedTargetInfoColors = false;
        built.wantsSceneBlurForUi = true;
        Assert.Equal(["sceneRenderTexture -> TempBuffer scene-processing-material-opaque"], opaqueStage());
        built.wantsSceneBlurForUi = false;
        // With both requests withdrawn the cheaper path must return, so the choice is made anew
        // for each frame and does not stick.
        Assert.Equal(["none -> sceneRenderTexture sky-behind-opaque-material"], opaqueStage());
    }

    /// <summary>
    /// The scene's post-processing goes straight on the screen only while the final camera would copy the scene
    /// texture over it whole and nobody else reads that texture: each reader or change below keeps it drawn.
    /// </summary>
    [Fact]
    public void TheScenesPostProcessingSkipsTheSceneTextureOnlyWhileNobodyReadsIt()
    {
        var built = rig();
        built.update();
        // The delegate is fetched once but works out its answer at each call, so the changes below
        // take effect without another update().
        Func<bool> straight = built.postProcessingLayer.drawsOnScreenInstead!;
        Camera final = built.finalCamera;
        int hud = Layers.NameToLayer("hud");
        // The mesh, the particles and the extra image effect are created switched off, so the
        // starting answer is true and each can be turned on alone.
        GameObject glowMesh = Primitives.createObject(PrimitiveType.Box, "glow", Color.white);
        glowMesh.layer = hud;
        glowMesh.SetActive(false);
        ParticleSystem sparks = new GameObject("sparks") { layer = hud }.AddComponent<ParticleSystem>();
        sparks.gameObject.SetActive(false);
        OnRenderImageHelper after = final.gameObject.AddComponent<OnRenderImageHelper>();
        after.enabled = false;
        // Each entry pairs a change with its undoing. The particle entry also emits three
        // particles, so the system has something to draw at once without running frames.
        var readers = new (string name, Action on, Action off)[]
        {
            ("the interface's blurred copy", () => built.wantsSceneBlurForUi = true, () => built.wantsSceneBlurForUi = false),
            ("a mesh on the HUD-glow layer", () => glowMesh.SetActive(true), () => glowMesh.SetActive(false)),
            ("particles on the HUD-glow layer", () => { sparks.gameObject.SetActive(true); sparks.Emit(3); }, () => sparks.gameObject.SetActive(false)),
            ("another image effect after the rig's", () => after.enabled = true, () => after.enabled = false),
            ("the final camera drawing into a texture", () => final.targetTexture = new RenderTexture(64, 64, 0), () => final.targetTexture = null),
            ("the final camera off", () => final.enabled = false, () => final.enabled = true),
        };

        Assert.True(straight());
        foreach ((string name, Action on, Action off) in readers)
        {
            on();
            Assert.False(straight(), name);
            off();
            // Checking again after the undoing shows that this entry alone caused the refusal, and
            // that the next one starts from a clean state.
            Assert.True(straight(), "after " + name);
        }
    }

    [Fact]
    public void LowQualityWithoutTheSkyboxTextureAndTheDirectCameraDrawWithoutTheirTextures()
    {
        SkyrendGraphicsSettings.current.basicVisualQuality = "Low";
        SkyrendGraphicsSettings.current.enableSkyboxRenderTexture = false;
        var built = rig();
        built.update();
        Assert.False(built.allowSkybox);
        Assert.Null(built.component.skyboxCamera);
        Assert.Null(built.component.skyBoxRenderTexture);
        // With no skybox camera or texture to supply the sky, the scene camera must clear to the
        // skybox itself.
        Assert.Equal(CameraClearFlags.Skybox, built.sceneCamera!.clearFlags);
        Assert.Equal(DepthTextureMode.None, built.sceneCamera.depthTextureMode);

        // The switch is made on a living rig, so textures and globals from the first update() must
        // be taken down. The final camera is off, so the scene camera draws straight to the screen
        // and takes over the HUD layer through its wider mask.
        SkyrendGraphicsSettings.current.directCamera = true;
        built.update();
        Assert.False(built.finalCamera.enabled);
        Assert.Null(built.sceneCamera.targetTexture);
        Assert.Null(Shader.GetGlobalTexture("_SceneTexture"));
        Assert.Equal(built.defaultAndHudLayerMask, built.sceneCamera.cullingMask);
    }

    /// <summary>
    /// Quality names are case-sensitive: "Medium" gives the medium kernel, while "medium" matches
    /// none of the names and ends at Small.
    /// </summary>
    [Theory]
    [InlineData("VeryHigh", KernelSize.VeryLarge)]
    [InlineData("High", KernelSize.Large)]
    [InlineData("Medium", KernelSize.Medium)]
    [InlineData("medium", KernelSize.Small)]
    public void TheVolumesTakeTheGraphicsQuality(string quality, KernelSize kernel)
    {
        SkyrendGraphicsSettings.current.depthOfFieldQuality = quality;
        SkyrendGraphicsSettings.current.enableBloom = false;
        SkyrendGraphicsSettings.current.enableColorGrading = true;
        SkyrendGraphicsSettings.current.useFastBloom = true;
        var profile = new PostProcessProfile();
        var bloom = profile.AddSettings<Bloom>();
        var dof = profile.AddSettings<DepthOfField>();
        var grading = profile.AddSettings<ColorGrading>();
        var volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        volume.profile = profile;

        // No rig exists yet: the static call finds the scene's volume by itself, caches it with
        // its effects and writes the settings into them.
        NativePostProcessingRig.applyPostProcessVolumeSettings();
        var cached = Assert.Single(NativePostProcessingRig.cachedPostProcessVolumes);
        Assert.Same(volume, cached.postProcessVolume);
        // The profile was given no motion blur, so the cached entry holds null for it; code that
        // uses the cache must allow for a missing effect.
        Assert.Null(cached.motionBlur);
        Assert.Equal(kernel, dof.kernelSize.value);
        Assert.False(bloom.active || bloom.enabled.value);
        // The value and its override state are separate: fast mode is written into the value while
        // the override flag stays off.
        Assert.True(bloom.fastMode.value);
        Assert.False(bloom.fastMode.overrideState);
        Assert.True(grading.active && grading.enabled.value);
        Assert.True(NativePostProcessingRig.sceneUpdate);

        // A switch the player turns takes hold at the rig's next update, without the volumes being read again.
        var built = rig();
        SkyrendGraphicsSettings.current.enableBloom = true;
        SkyrendGraphicsSettings.current.enableColorGrading = false;
        built.update();
        Assert.True(bloom.active && bloom.enabled.value);
        Assert.False(grading.active || grading.enabled.value);
        // The same cache entry proves that update() wrote through the effects it already held,
        // without searching the scene again.
        Assert.Same(cached, Assert.Single(NativePostProcessingRig.cachedPostProcessVolumes));
    }

    // The match's map brings the scene its volume after the settings were applied: the match's start applies them to
    // it, so the bloom a player (or the software renderer's defaults) turned off is not drawn in the match.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLocalMatchsMapVolumeTakesTheGraphicsSettings(bool bloomOn)
    {
        // The value is set on the Lua setting, and applyLuaClientSettings() then carries it to the
        // native side. This must precede start(), which applies the native settings to the map's
        // volume.
        lua("require('apps.skyrend.client.SkyrendGraphicsSettings').enableBloom:setValue(" + (bloomOn ? "true" : "false") + ")");
        lua("Skyrend.SkyrendNativeApp.applyLuaClientSettings()");
        lua("require('apps.skyrend.client.SkyrendLocalMatch').start()");
        try
        {
            var cached = Assert.Single(NativePostProcessingRig.cachedPostProcessVolumes, c => c.postProcessVolume.gameObject.name == "post-processing-volume");
            // Both outcomes are run, so a default of on or off cannot pass by accident.
            Assert.Equal((bloomOn, bloomOn), (cached.bloom!.active, cached.bloom.enabled.value));
        }
        finally
        {
            // The match is shut down even when an assertion fails, so its scene does not live on
            // into later tests.
            lua("require('apps.skyrend.client.SkyrendLocalMatch').shutDown()");
        }
    }

    [Fact]
    public void OnASnowyMapTheSnowRigRidesOnTheSceneCameraThinnedByTheQualityAndLeavesWithTheSnow()
    {
        string? quality = SkyrendGraphicsSettings.current.basicVisualQuality;
        try
        {
            SkyrendGraphicsSettings.current.basicVisualQuality = "Medium";
            var built = rig();
            // The camera is moved away from the origin first so that local and world placement
            // differ. If parenting kept the world position, the snow's local position would be
            // (-350, -80, 0) instead of (-50, 0, 0).
            built.finalCamera.transform.position = new System.Numerics.Vector3(300f, 80f, 0f);
            SceneManager.RegisterScene("fjord-snow", _ =>
            {
                var snow = EngineObject.Instantiate(Platform.UnityIntegration.assetLoader.loadAsset<GameObject>("post-processing/camera-snow.prefab"));
                snow.name = "camera-snow";
                snow.transform.position = new System.Numerics.Vector3(-50f, 0f, 0f);
            });
            SceneManager.LoadSceneImmediate("fjord-snow");
            // The method takes no argument and must find the snow in the loaded scene, so it is
            // called after each scene load.
            NativePostProcessingRig.ConfigureCameraSnow();

            GameObject rigged = NativePostProcessingRig.cameraSnow!;
            Assert.Same(built.sceneCamera!.transform, rigged.transform.parent);
            // Its own placement holds under the camera: the flakes fall in front of it wherever it flies.
            Assert.Equal(new System.Numerics.Vector3(-50f, 0f, 0f), rigged.transform.localPosition);
            ParticleSystem near = rigged.transform.Find("flakes-near")!.GetComponent<ParticleSystem>()!;
            Assert.Equal((360, 90f), (near.main.maxParticles, near.emission.rateOverTimeMultiplier));

            SceneManager.RegisterScene("archipelago-test", _ => { });
            SceneManager.LoadSceneImmediate("archipelago-test");
            // The new scene holds no snow, so this call must also clear the static reference to
            // the old one.
            NativePostProcessingRig.ConfigureCameraSnow();
            Assert.Null(NativePostProcessingRig.cameraSnow);
        }
        finally
        {
            SkyrendGraphicsSettings.current.basicVisualQuality = quality;
            NativePostProcessingRig.cameraSnow = null;
        }
    }
}
