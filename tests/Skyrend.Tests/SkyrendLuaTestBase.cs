using Engine;
using Platform;
using Platform.Tests;

namespace Skyrend.Tests;

/// <summary>The Lua host with the game's bindings, running the shipped Lua app in the test's own world.</summary>
public abstract class SkyrendLuaTestBase : LuaHostTestBase
{
    // The binding table is the process's and tests read it from many threads: the game's lines go in before any test.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void bindOnce() => SkyrendLuaBindings.register();

    protected static void launchShippedApp(params string[] arguments) => launch(shippedAppFolder, arguments);

    readonly List<GameWorld> worldsWithTheApp = new();

    /// <summary>A new world with the shipped app loaded into a Lua state of its own, as the executable's launch scene
    /// loads it; its app is closed when the test ends.</summary>
    protected GameWorld worldWithTheApp(string name)
    {
        var world = new GameWorld(name);
        worldsWithTheApp.Add(world);
        using var inWorld = world.enter();
        registerLaunchScene();
        KotlinLuaRuntimeDriver.dataFolder = shippedAppFolder;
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
    }
}
