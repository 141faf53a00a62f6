using Engine;

namespace Platform.Tests;

/// <summary>Native calls the Lua fixtures report to.</summary>
public static class LuaTestProbe
{
    public static readonly List<string> events = new();

    public static void record(string name, string? argument = null) => events.Add(argument == null ? name : name + "(" + argument + ")");

    public static int add(int a, int b) => a + b;

    public static string fail(string message) => throw new InvalidOperationException(message);

    public static double number;

    public static string? text { get; set; }

    public static Action? action;

    public static void runAction() => action?.Invoke();

    public static Exception newException(string message) => new ProbeException(message);

    /// <summary>A native exception that Lua may hold.</summary>
    public sealed class ProbeException(string message) : Exception(message);

    /// <summary>The fixture's bindings, added for each test and taken out after it.</summary>
    public static readonly LuaBinding[] bindings =
    [
        LuaBinding.member(typeof(LuaTestProbe), nameof(record)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(add)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(fail)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(number)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(text)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(runAction)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(newException)),
        LuaBinding.handle(typeof(ProbeException)),
    ];
}

/// <summary>
/// A fresh engine, driver state and binding table for each test; log lines and exit requests are captured.
/// The launch scene holds the driver, as the executable's does.
/// </summary>
[Collection("Statics")]
public abstract class LuaHostTestBase : IDisposable
{
    protected readonly List<(string message, LogType type)> logs = new();
    protected readonly List<int> exitCodes = new();

    // The shipped app copies its settings at start.
    readonly StaticFieldsSnapshot settings = new(typeof(InputGlobals));
    readonly SettingsSnapshot clientSettings = new(ClientSettings.current, ClientSimulationGlobals.current, SimulationGlobals.current);

    protected LuaHostTestBase()
    {
        EngineLoop.reset();
        RuntimeHooks.reset();
        KotlinLuaRuntimeDriver.resetStaticsForTests();
        KotlinLuaRuntimeDriver.exitProcess = exitCodes.Add;
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
        LuaTestProbe.events.Clear();
        LuaTestProbe.number = 0;
        LuaTestProbe.text = null;
        LuaTestProbe.action = null;
        LuaBindingTable.add(LuaTestProbe.bindings);
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, scene =>
        {
            var driverObject = new GameObject("driver");
            driverObject.SetActive(false);
            driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
            driverObject.SetActive(true);
        });
    }

    protected static string testAppFolder => Path.Combine(AppContext.BaseDirectory, "fixtures", "test-app");

    protected static string shippedAppFolder => Path.Combine(AppContext.BaseDirectory, "shipped");

    protected static KotlinLuaRuntime runtime => KotlinLuaRuntimeDriver.runtime;

    protected static LuaBridge bridge => KotlinLuaRuntimeDriver.runtime.luaServer!;

    /// <summary>Starts the app as the executable does: the launch scene with the driver, from a data folder.</summary>
    protected static void launch(string dataFolder, params string[] arguments)
    {
        Application.dataPath = dataFolder;
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["skyrend-test", .. arguments];
        SceneManager.LoadSceneImmediate(KotlinLuaRuntimeDriver.launchSceneName);
    }

    protected static void frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.runFrame(1f / 60f);
        }
    }

    /// <summary>Runs Lua text in the loaded runtime.</summary>
    protected static void lua(string text) => bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(text), "test");

    /// <summary>The value of a Lua expression in the loaded runtime.</summary>
    protected static object? luaValue(string expression) =>
        bridge.runChunk(System.Text.Encoding.UTF8.GetBytes("return " + expression), "test")[0];

    protected IEnumerable<string> messages(LogType type) => logs.Where(l => l.type == type).Select(l => l.message);

    void onLog(string message, string stackTrace, LogType type) => logs.Add((message, type));

    public virtual void Dispose()
    {
        Debug.logMessageReceived -= onLog;
        KotlinLuaRuntimeDriver.resetStaticsForTests();
        LuaBindingTable.remove(LuaTestProbe.bindings);
        EngineLoop.reset();
        RuntimeHooks.reset();
        RunLoop.reset();
        Debug.writeToConsole = true;
        settings.Dispose();
        clientSettings.Dispose();
        GC.SuppressFinalize(this);
    }
}
