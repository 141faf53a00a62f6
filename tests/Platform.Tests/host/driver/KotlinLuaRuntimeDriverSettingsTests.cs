/*
 * Tests how setting values held by Lua singletons of the shipped app reach the `current` objects
 * on the C# side. Tests launch that app, edit the singletons through Lua and then ask for a copy
 * with applyLuaClientSettings or SimulationGlobals.applyFromLua. The assertions come after that
 * call, because it does the copying. The launch makes a first copy by itself, which gives the
 * values the later edits are compared with.
 */
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class KotlinLuaRuntimeDriverSettingsTests : LuaHostTestBase
{
    [Fact]
    public void TheShippedAppHandsItsFrameworkSettingsOverAtStartAndAgainWhenAsked()
    {
        launch(shippedAppFolder);
        // The test has not asked for a copy yet, so these values can only come from the one made
        // during the launch.
        Assert.Equal(10f, ClientSettings.current.locallyControlledInterpolationRate);
        Assert.Equal(300, ClientSimulationGlobals.current.framesPerGameServerAgentHeartbeat);
        Assert.False(ClientSettings.current.showNativePerformanceOverlay);
        Assert.Contains("Native disableInputBindings: False", messages(LogType.Log));
        Assert.False(EventSystem.emulateTouchesFromMouse);

        // Entries of ClientSettings are wrapped and change through setValue, while the two globals
        // are plain fields. disableInputBindings gets the number 1 and must still arrive in C# as
        // true.
        lua("""
            local find = RUNTIME.get_class_for_name
            find("platform.unityintegration.ClientSettings").get_singleton().showNativePerformanceOverlay:setValue(true)
            find("platform.unityintegration.ClientSettings").get_singleton().emulateTouchGesturesOnDesktop:setValue(true)
            find("platform.unityintegration.keybinding.InputGlobals").get_singleton().disableInputBindings = 1
            find("platform.shared.realtime.ClientSimulationGlobals").get_singleton().maximumReceiveInterval = 4.5
            """);
        KotlinLuaRuntimeDriver.applyLuaClientSettings();

        Assert.True(ClientSettings.current.showNativePerformanceOverlay);
        Assert.True(EventSystem.emulateTouchesFromMouse);
        Assert.True(InputGlobals.disableInputBindings);
        Assert.Equal(4.5f, ClientSimulationGlobals.current.maximumReceiveInterval);
        Assert.Empty(messages(LogType.Error));
    }

    [Fact]
    public void ASettingMissingFromLuaStopsTheCopyAtItsField()
    {
        launch(shippedAppFolder);
        // The nil sits between two edits to show where the copy stops. allowHapticFeedback comes
        // before bandwidthReduction and reaches C# as false, while
        // locallyControlledInterpolationRate comes after it and keeps the 10 from the launch
        // instead of 2.
        lua("""
            local settings = RUNTIME.get_class_for_name("platform.unityintegration.ClientSettings").get_singleton()
            settings.allowHapticFeedback:setValue(false)
            settings.bandwidthReduction = nil
            settings.locallyControlledInterpolationRate:setValue(2)
            """);

        var error = Assert.ThrowsAny<Exception>(KotlinLuaRuntimeDriver.applyLuaClientSettings);

        Assert.Equal("Exception while extracting Lua value for field ClientSettings bandwidthReduction", error.Message);
        Assert.Equal("luaValueAsTable is null for field: bandwidthReduction", error.InnerException!.Message);
        Assert.False(ClientSettings.current.allowHapticFeedback);
        Assert.Equal(10f, ClientSettings.current.locallyControlledInterpolationRate);
    }

    [Fact]
    public void SimulationGlobalsComeFromTheirLuaSingleton()
    {
        launch(shippedAppFolder, "--server-host");
        lua("RUNTIME.get_class_for_name('platform.shared.realtime.SimulationGlobals').get_singleton().maxPacketsPerTick = 7");

        SimulationGlobals.applyFromLua();

        Assert.Equal(7, SimulationGlobals.current.maxPacketsPerTick);
        Assert.False(SimulationGlobals.current.useUnitySocketsForServer);
    }
}
