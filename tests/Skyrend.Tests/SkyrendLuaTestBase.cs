using Engine;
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

    // The world's server and clients, put back as the statics above are.
    readonly SkyrendNativeServerRealtimeSimulation? serverBefore = SkyrendNativeServerRealtimeSimulation.ofWorld(GameWorld.current);
    readonly SkyrendNativeClientRealtimeSimulation? clientBefore = SkyrendNativeClientRealtimeSimulation.ofWorld(GameWorld.current);

    protected SkyrendLuaTestBase()
    {
        LuaBindingTable.add(SkyrendLuaBindings.bindings);
    }

    protected static void launchShippedApp(params string[] arguments) => launch(shippedAppFolder, arguments);

    readonly List<GameWorld> worldsWithTheApp = new();

    /// <summary>A new world with the shipped app loaded into a Lua state of its own, as the executable's launch scene
    /// loads it; its app is closed when the test ends.</summary>
    protected GameWorld worldWithTheApp(string name)
    {
        var world = new GameWorld(name);
        worldsWithTheApp.Add(world);
        using var inWorld = world.enter();
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["skyrend-test"];
        KotlinLuaRuntimeDriver.exitProcess = exitCodes.Add;
        SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
        world.runFrame(1f / 60f);
        Assert.True(KotlinLuaRuntimeDriver.isSafeToUseRuntime, $"{world} has no running app");
        return world;
    }

    public override void Dispose()
    {
        foreach (var world in worldsWithTheApp)
        {
            using var inWorld = world.enter();
            KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        }

        // A full close runs the reset callbacks, so caches of the game that live as long as a runtime go with it.
        KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        base.Dispose();
        LuaBindingTable.remove(SkyrendLuaBindings.bindings);
        gameStatics.Dispose();
        gameSettings.Dispose();
        // The game's state that lives in the world goes back to a fresh world's, as its statics above do.
        var process = GameWorld.current;
        process.setPart(new SkyrendNativeServerRealtimeSimulation.WorldServer { simulation = serverBefore });
        process.setPart(new SkyrendNativeClientRealtimeSimulation.WorldClients { latest = clientBefore });
        process.setPart(new AppliedSettingsVersion());
        process.setPart(new PostProcessingState());
        process.setPart(new SceneGlobalsCache());
        process.setPart(new SpectateCameraOrbit());
        process.setPart(new AppliedCameraFocus());
    }
}
