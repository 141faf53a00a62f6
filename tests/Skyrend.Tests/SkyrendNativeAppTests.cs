/*
 * Checks how values set in the Lua app reach the C# side: client, graphics and server settings,
 * globals, key bindings, scene environment and audio levels. Most tests launch the shipped app,
 * change a Lua global, call one of the SkyrendNativeApp apply methods and then read the C# object;
 * a changed Lua value is expected there only after the apply. Much of that state is static, so the
 * order of launch, change, apply and assert carries the meaning. The last class covers two
 * messenger switches and puts the static fields back afterwards.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

public sealed class SkyrendNativeAppTests : SkyrendLuaTestBase
{
    /// <summary>
    /// Lua expression for the settings singleton, to be prefixed to a field access such as
    /// .baseFieldOfView:setValue(75).
    /// </summary>
    const string clientSettings = "RUNTIME.get_class_for_name('apps.skyrend.client.SkyrendClientSettings').get_singleton()";

    [Fact]
    public void MissingGraphicsSettingsStopTheApplyAfterTheClientSettingsAndHudColours()
    {
        launchShippedApp();
        lua(clientSettings + ".baseFieldOfView:setValue(75); " + clientSettings + ".hudPartyColor:setValue('00ff00')");
        lua("global_SkyrendGraphicsSettings = nil");

        // The apply works in steps without rolling back: the client settings and HUD colour
        // asserted below were already copied when the missing table made it throw.
        var error = Assert.ThrowsAny<Exception>(SkyrendNativeApp.applyLuaClientSettings);

        Assert.Equal("applyLuaClientSettings: Got null for global_SkyrendGraphicsSettings", error.Message);
        Assert.Equal(75f, SkyrendClientSettings.current.baseFieldOfView);
        Assert.Equal(new Color(0, 1, 0, 1), HudGlobals.partyColor);
        // A plain launch leaves 3, as the gameplay flag test shows, so the version has moved on
        // even though this apply threw.
        Assert.Equal(4, SkyrendNativeApp.settingsVersion);
        Assert.False(SkyrendGraphicsSettings.isAvailable);
    }

    [Fact]
    public void ABadGlobalStopsTheCopyAtItsField()
    {
        launchShippedApp();
        // The bad value sits between two good ones. The copy follows field order, so 0.3 arrives,
        // 'low' throws, and the pitch keeps its 1 instead of taking the 2.
        lua("global_SkyrendGlobals.lowHpPercent = 0.3; global_SkyrendGlobals.veryLowHpPercent = 'low'; global_SkyrendGlobals.missileLockAcquiredPitch = 2");

        Assert.Contains("Failed to convert value to number", Assert.ThrowsAny<Exception>(SkyrendNativeApp.applyLuaGlobals).Message, StringComparison.Ordinal);
        Assert.Equal(0.3f, SkyrendClientGlobals.current.lowHpPercent);
        Assert.Equal(1f, SkyrendClientGlobals.current.missileLockAcquiredPitch);
    }

    /// <summary>
    /// Blur and reflection resolution differ between gameplay and hangar, which shows the flag
    /// picks the value; water mode and scene scale resolve alike in both.
    /// </summary>
    [Theory]
    [InlineData(true, "medium", "Planar", 512f)]
    [InlineData(false, "high", "Planar", 1024f)]
    public void GraphicsResolveToTheGameplayOrTheHangarValue(bool isInGameplay, string blur, string water, float reflection)
    {
        launchShippedApp();
        NativePostProcessingRig.isInGameplay = isInGameplay;

        Assert.Equal((blur, water, reflection, 1f), (SkyrendGraphicsSettings.current.resolveSceneBlurQuality(),
            SkyrendGraphicsSettings.current.resolveWaterReflectionMode(), SkyrendGraphicsSettings.current.resolveReflectionResolution(),
            SkyrendGraphicsSettings.current.resolveSceneResolutionScale()));
    }

    [Fact]
    public void ASoftwareRendererGetsTheLighterDefaultsAndThePlayersOwnSettingWins()
    {
        launchShippedApp();
        const string quality = "require('apps.skyrend.client.SkyrendRendererQuality')";
        // Bloom is set before applyDefaults runs, because the point is that a choice already made
        // by the player survives the lighter defaults.
        lua("global_SkyrendGraphicsSettings.enableBloom:setValue(true)");

        // A GPU keeps the shipped defaults.
        lua("APPLIED = " + quality + ".applyDefaults(false, 'Mesa Intel(R) UHD Graphics 620')");
        SkyrendNativeApp.applyLuaClientSettings();
        NativePostProcessingRig.isInGameplay = true;
        Assert.Equal((false, 1f, "Planar", 2048, 0), ((bool)bridge.getGlobal("APPLIED")!, SkyrendGraphicsSettings.current.resolveSceneResolutionScale(),
            SkyrendGraphicsSettings.current.resolveWaterReflectionMode(), SkyrendGraphicsSettings.current.sunShadowResolution,
            SkyrendGraphicsSettings.current.masterTextureLimit));

        lua("APPLIED = " + quality + ".applyDefaults(true, 'llvmpipe (LLVM 15.0.7, 256 bits)')");
        SkyrendNativeApp.applyLuaClientSettings();
        Assert.True((bool)bridge.getGlobal("APPLIED")!);
        // Compared with the GPU case, the scale drops from 1 to 0.5, the shadows from 2048 to 1024
        // and the texture limit rises from 0 to 1. Water reflections go only from the gameplay
        // value; the hangar keeps Planar.
        Assert.Equal((0.5f, "None", "Planar", 1024, 1), (SkyrendGraphicsSettings.current.resolveSceneResolutionScale(),
            SkyrendGraphicsSettings.current.waterReflectionMode, SkyrendGraphicsSettings.current.waterReflectionMode_hangar,
            SkyrendGraphicsSettings.current.sunShadowResolution, SkyrendGraphicsSettings.current.masterTextureLimit));
        // The player turned bloom on before: it stays on.
        Assert.True(SkyrendGraphicsSettings.current.enableBloom);
        Assert.Contains(messages(LogType.Log), m => m.Contains("software renderer (llvmpipe", StringComparison.Ordinal));

        // And a setting the player changes afterwards wins over the lighter default too.
        lua("global_SkyrendGraphicsSettings.sceneResolutionScale:setValue(0.8)");
        // 4096 is above both the lighter 1024 and the shipped 2048, so a player's choice is not
        // capped by either.
        lua("global_SkyrendGraphicsSettings.sunShadowResolution:setValue(4096)");
        SkyrendNativeApp.applyLuaClientSettings();
        Assert.Equal((0.8f, 4096), (SkyrendGraphicsSettings.current.resolveSceneResolutionScale(), SkyrendGraphicsSettings.current.sunShadowResolution));
    }

    [Fact]
    public void TheServersDeveloperSwitchesAreReadFromTheClientSettingsTableUnderTheirOwnNames()
    {
        launchShippedApp();
        // Writes both switches and applies them in one go, so the finally block below can restore
        // false for later tests even when an assert fails.
        void set(bool value)
        {
            lua($"""
                local settings = RUNTIME.get_class_for_name("apps.skyrend.client.SkyrendClientSettings").get_singleton()
                settings.showAiInspectionArrows:setValue({(value ? "true" : "false")})
                settings.combinedEditorServer_skipTeamIntro:setValue({(value ? "true" : "false")})
                """);
            SkyrendNativeApp.applyLuaClientSettings();
        }

        set(true);
        try
        {
            var server = SkyrendServerSettings.current;
            // The middle switch was never set and must stay false, which shows that each switch is
            // read under its own name.
            Assert.Equal((true, false, true), (server.showAiInspectionArrows, server.editorShowDebugExplosionsShapes, server.combinedEditorServer_skipTeamIntro));
            // The client's inspection overlay reads the same setting.
            Assert.True(SkyrendClientSettings.current.showAiInspectionArrows);
        }
        finally
        {
            set(false);
        }
    }

    /// <summary>
    /// The second string has softpipe only at its end, so a check of the start of the string alone
    /// would miss it.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("Gallium 0.4 on softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void TheSoftwareRasterisersAreKnownByTheirRendererString(string renderer, bool software) =>
        Assert.Equal(software, SystemInfo.isSoftwareRenderer(renderer));

    [Fact]
    public void LuaSetsTheGameplayFlagAndReadsTheSettingsVersion()
    {
        launchShippedApp();

        lua("Skyrend.NativePostProcessingRig.isInGameplay = true; VERSION = Skyrend.SkyrendNativeApp.settingsVersion");

        Assert.True(NativePostProcessingRig.isInGameplay);
        // The version is a C# int, but it returns through Lua as a long, so the expected value
        // needs the L.
        Assert.Equal(3L, bridge.getGlobal("VERSION"));
    }

    /// <summary>
    /// An apply must update the existing binding objects, since code may hold on to them; only a
    /// runtime reset replaces them.
    /// </summary>
    [Fact]
    public void KeyBindingsAreBuiltOncePerRuntimeAndReadAgainAtEveryApply()
    {
        launchShippedApp();
        var pitch = SkyrendKeyBindings.singleton.pitch;
        lua("global_SkyrendKeyBindings.pitch.shortName = 'P'");

        SkyrendNativeApp.applyLuaInputBindings();

        // Taken before the reset so the last assert can show that rebuilding does not add a second
        // set of bindings to the list.
        int count = SkyrendKeyBindings.allBindings.Count;
        Assert.Same(pitch, SkyrendKeyBindings.singleton.pitch);
        Assert.Equal("P", pitch.shortName);
        Assert.Equal([(int)KeyCode.W, (int)KeyCode.S], pitch.resolvedKeyStrokes.Select(stroke => stroke.keyGroup!.keyCodes.Single()));

        // Resetting drops the cached singleton, and the next access builds a new one from the Lua
        // table.
        KotlinLuaRuntimeDriver.Reset("test");
        Assert.NotSame(pitch, SkyrendKeyBindings.singleton.pitch);
        Assert.Equal(count, SkyrendKeyBindings.allBindings.Count);
    }

    [Fact]
    public void SceneChangesRefreshTheSceneEnvironment()
    {
        launchShippedApp();
        // A wind of 3 marks this component, since the second one keeps the default 0; the asserts
        // below tell by that number which one is in use.
        var first = new GameObject("environment").AddComponent<SceneGlobals>();
        first.windVelocityX = 3f;
        SkyrendNativeApp.handleSceneChange();
        Assert.Same(first.cachedSceneGlobals, SceneGlobals.get());
        Assert.Equal(3f, SceneGlobals.get()!.windVelocityX_constant.constant);
        Assert.Empty(messages(LogType.Error));

        // With two components present the change logs an error but does not throw, and the first
        // one's values stay in force.
        new GameObject("second environment").AddComponent<SceneGlobals>();
        SkyrendNativeApp.handleSceneChange();
        Assert.Contains("Multiple scene globals found", messages(LogType.Error));
        Assert.Equal(3f, SceneGlobals.get()!.windVelocityX_constant.constant);

        // The first component has to be gone before appWillMount looks again; the wind of 0 then
        // shows that its values were not kept.
        EngineObject.DestroyImmediate(first.gameObject);
        SkyrendNativeApp.appWillMount();
        Assert.Equal(0f, SceneGlobals.get()!.windVelocityX_constant.constant);
        // The game's globals come from the shipped asset, loaded anew.
        Assert.NotNull(SkyrendUnityGlobals.get().surfaceImpactEffects);
    }

    [Fact]
    public void AudioLevelsFollowTheHudVolume()
    {
        Assert.Equal((0.12f, 0.9f), (SkyrendAudioGlobals.damageStateVolume, SkyrendAudioGlobals.abilityActivationBeepVolume));
        var halfway = VehicleAudioGlobals.zeroThrustEngineAudioSourceSettings.interpolate(VehicleAudioGlobals.maxThrustEngineAudioSourceSettings, 0.5f);
        // A factor of 2 lies outside the 0 to 1 span between the two settings, so this pins what
        // interpolate returns past its end.
        var beyond = VehicleAudioGlobals.zeroThrustEngineAudioSourceSettings.interpolate(VehicleAudioGlobals.maxThrustEngineAudioSourceSettings, 2f);
        Assert.Equal((0.1f, 0.9f), (halfway.volume, halfway.pitch), new ApproximatePair());
        Assert.Equal((0.2f, 1.3f), (beyond.volume, beyond.pitch));
    }

    /// <summary>
    /// Compares within 1e-6, because the halfway values come from float arithmetic and need not
    /// equal the literals 0.1 and 0.9 exactly.
    /// </summary>
    sealed class ApproximatePair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => Math.Abs(x.Item1 - y.Item1) < 1e-6 && Math.Abs(x.Item2 - y.Item2) < 1e-6;

        /// <summary>
        /// Pairs within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

/// <summary>The messenger's two switches are the process's: every app that loads writes them.</summary>
[Collection("Process-wide state")]
public sealed class MessageLayerSwitchesTests : SkyrendLuaTestBase
{
    /// <summary>
    /// A field initialiser runs before the test body, so the snapshot holds the values from before
    /// this test launches the app.
    /// </summary>
    readonly Platform.Tests.StaticFieldsSnapshot switches = new(typeof(UdpMessenger), typeof(UdpMessengerStats));

    [Fact]
    public void TheMessageLayerTakesItsTwoSettingsFromTheGamesGlobals()
    {
        launchShippedApp();
        // Asserting the starting values first shows that the later true and 0.6 come from the
        // apply and were not left over.
        Assert.Equal((false, 0.1f), (UdpMessenger.shouldRecordResentMessages, UdpMessengerStats.packetSizeGapRatio));
        lua("global_SkyrendGlobals.shouldRecordResentMessages = true; global_SkyrendGlobals.packetSizeGapRatio = 0.6");

        SkyrendNativeApp.applyLuaGlobals();

        Assert.Equal((true, 0.6f), (UdpMessenger.shouldRecordResentMessages, UdpMessengerStats.packetSizeGapRatio));
    }

    public override void Dispose()
    {
        // The runtime closes first and the snapshot is restored last, so nothing written to these
        // fields during closing outlives the test.
        base.Dispose();
        switches.Dispose();
    }
}
