using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>The Lua host with the game's bindings, running the shipped Lua app; the game's settings are put back after
/// each test.</summary>
public abstract class SkyrendLuaTestBase : LuaHostTestBase
{
    readonly SettingsSnapshot gameSettings = new(SkyrendGlobals.current, SkyrendClientSettings.current, SkyrendGraphicsSettings.current,
        GameColors.current);
    readonly StaticFieldsSnapshot gameStatics = new(typeof(AppliedSettingsVersion), typeof(SkyrendNativeApp), typeof(NativePostProcessingRig), typeof(PlanarReflectionComponent), typeof(SkyrendNativeClientRealtimeSimulation), typeof(SkyrendNativeServerRealtimeSimulation),
        typeof(SceneGlobals), typeof(SkyrendUnityGlobals), typeof(UdpMessenger), typeof(UdpMessengerStats));

    protected SkyrendLuaTestBase()
    {
        LuaBindingTable.add(SkyrendLuaBindings.bindings);
    }

    protected static void launchShippedApp(params string[] arguments) => launch(shippedAppFolder, arguments);

    public override void Dispose()
    {
        // A full close runs the reset callbacks, so caches of the game that live as long as a runtime go with it.
        KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        base.Dispose();
        LuaBindingTable.remove(SkyrendLuaBindings.bindings);
        gameStatics.Dispose();
        gameSettings.Dispose();
        // The game's state that lives in the world goes back to a fresh world's, as its statics above do.
        var world = Engine.GameWorld.current;
        world.setPart(new AppliedSettingsVersion());
        world.setPart(new PostProcessingState());
        world.setPart(new SceneGlobalsCache());
        world.setPart(new SpectateCameraOrbit());
        world.setPart(new AppliedCameraFocus());
    }
}
