/*
 * Launches the shipped Lua app through the driver and checks both sides of the launch context.
 * Some tests look at what the app logs after a reset or a command line option, and one compares
 * what the editor accessors return with what Lua itself computes. The last two send context JSON
 * straight to the app's own decoder, first as the host writes it and then malformed.
 */
using Engine;

namespace Platform.Tests;

/// <summary>What the shipped Lua app makes of the launch: the stored error of a reset, the focus call, the context text.</summary>
public sealed class ShippedLuaAppLaunchTests : LuaHostTestBase
{
    [Fact]
    public void AfterAResetTheAppLogsTheErrorThatCausedIt()
    {
        launch(shippedAppFolder);
        // The class table is patched in the running app, so the next frame raises. The driver then
        // resets, and the relaunched app gets the error text through its launch context.
        lua("RUNTIME.get_class_for_name('platform.shared.app.NativeApp').update = function() error('broken on purpose') end");

        frames(1);

        Assert.True(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
        // Exactly one warning may match, so an error reported twice would fail here too.
        var reported = Assert.Single(messages(LogType.Warning), m => m.StartsWith("[Lua] the previous run of the app ended with an error: ", StringComparison.Ordinal));
        Assert.Contains("broken on purpose", reported, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", reported, StringComparison.Ordinal);
    }

    [Fact]
    public void FocusWindowOptionIsAnsweredByTheApp()
    {
        launch(shippedAppFolder, "--focus-window");

        Assert.True(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
        Assert.Contains("[Lua] window focus asked at launch", messages(LogType.Log));
        Assert.Empty(messages(LogType.Exception));
    }

    [Fact]
    public void EditorToolsReadTheGameConfigurationAndLocalizationOfTheApp()
    {
        launch(shippedAppFolder);

        var config = KotlinLuaRuntimeDriver.GetConfigContextForEditor()!;
        var localization = KotlinLuaRuntimeDriver.GetLocalizationContextForEditor()!;

        Assert.Equal(luaValue("#require('apps.skyrend.shared.SkyrendConfigs').createConfigContext():getOrderedConfigIds()"),
            (long)config.orderedConfigIds.Count);
        // Without this, the comparison above would also pass with zero ids on both sides.
        Assert.NotEmpty(config.orderedConfigIds);
        Assert.Equal(luaValue("REGISTRY.unity_lua_localize_key('title')"), localization.getLocalizedString("title"));
    }

    /// <summary>
    /// The rows cover control characters, JSON escapes, text outside ASCII and the empty string.
    /// </summary>
    [Theory]
    [InlineData("line 1\nline 2\ttab")]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("ü, 😀 and \u0001")]
    [InlineData("")]
    public void TheContextTextReadsBackAsTheHostWroteIt(string errorText)
    {
        launch(shippedAppFolder);
        var json = new KotlinLuaRuntime.LaunchContext { basePath = "/b", isServerHost = true, crossLaunchErrorString = errorText }.toJson();
        bridge.setGlobal("CONTEXT_UNDER_TEST", json);

        var read = bridge.runChunk("""
            local c = require("platform.shared.app.LaunchContext").decode(CONTEXT_UNDER_TEST)
            return c.crossLaunchErrorString, c.basePath, c.isServerHost, c.disableCreateClient, c.crossLaunchContextJsonString
            """u8.ToArray(), "t");

        // The two values not set above must arrive as their defaults, false and an empty JSON
        // object.
        Assert.Equal([errorText, "/b", true, false, "{}"], read);
    }

    /// <summary>
    /// In order: an unclosed object, a number where text is expected, an unknown escape, and an
    /// array in place of the object.
    /// </summary>
    [Theory]
    [InlineData("{\"basePath\":\"/b\"")]
    [InlineData("{\"basePath\":7}")]
    [InlineData("{\"basePath\":\"bad \\q escape\"}")]
    [InlineData("[]")]
    public void MalformedContextTextRaises(string json)
    {
        launch(shippedAppFolder);
        bridge.setGlobal("CONTEXT_UNDER_TEST", json);

        var failure = Assert.ThrowsAny<Exception>(() =>
            bridge.runChunk("require('platform.shared.app.LaunchContext').decode(CONTEXT_UNDER_TEST)"u8.ToArray(), "t"));
        // The prefix shows that the decoder itself refused the text, not some later use of it.
        Assert.Contains("launch context:", failure.Message, StringComparison.Ordinal);
    }
}
