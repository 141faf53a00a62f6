using Engine;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>Starts the shipped Lua app headless, as the benchmarks that need configurations do in their setup.</summary>
internal static class ShippedLuaApp
{
    /// <summary>Launches the app and returns the configuration context it builds.</summary>
    public static ConfigContext launchConfigContext()
    {
        Debug.writeToConsole = false;
        SkyrendLuaBindings.register();
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, _ =>
        {
            var driverObject = new GameObject("driver");
            driverObject.SetActive(false);
            driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
            driverObject.SetActive(true);
        });
        Application.dataPath = Path.Combine(AppContext.BaseDirectory, "shipped");
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["skyrend-bench"];
        SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
        AssetPaths.initializeValuesFromLua();
        var table = (LuaTable)KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(
            System.Text.Encoding.UTF8.GetBytes("""return require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()"""), "bench")[0]!;
        return new ConfigContext(table, true);
    }
}
