using Engine;

namespace Platform.Tests;

/// <summary>Native calls the Lua fixtures report to; what they record is the test's world's.</summary>
public static class LuaTestProbe
{
    /// <summary>What the probe holds for one world's Lua.</summary>
    public sealed class State
    {
        public readonly List<string> events = new();
        public double number;
        public string? text;
        public Action? action;
    }

    static State state => GameWorld.current.part<State>();

    public static List<string> events => state.events;

    public static void record(string name, string? argument = null) => events.Add(argument == null ? name : name + "(" + argument + ")");

    public static int add(int a, int b) => a + b;

    public static string fail(string message) => throw new InvalidOperationException(message);

    public static double number
    {
        get => state.number;
        set => state.number = value;
    }

    public static string? text
    {
        get => state.text;
        set => state.text = value;
    }

    public static Action? action
    {
        get => state.action;
        set => state.action = value;
    }

    public static void runAction() => action?.Invoke();

    /// <summary>A text lent for the call, handed back as a string.</summary>
    public static string echoText(ReadOnlySpan<char> text) => text.ToString();

    /// <summary>A text lent for the call, of which only the length is kept.</summary>
    public static void measureText(ReadOnlySpan<char> text) => state.number = text.Length;

    public static Exception newException(string message) => new ProbeException(message);

    /// <summary>A native exception that Lua may hold.</summary>
    public sealed class ProbeException(string message) : Exception(message);

    // The binding table is the process's: the probe's lines go in once, before any test runs.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void bindOnce() => LuaBindingTable.add(bindings);

    /// <summary>The fixture's bindings, in the table for the whole run.</summary>
    public static readonly LuaBinding[] bindings =
    [
        LuaBinding.member(typeof(LuaTestProbe), nameof(record)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(add)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(fail)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(number)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(text)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(runAction)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(echoText)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(measureText)),
        LuaBinding.member(typeof(LuaTestProbe), nameof(newException)),
        LuaBinding.handle(typeof(ProbeException)),
    ];
}

/// <summary>
/// The Lua host in the test's own world (a fresh engine, driver state and Lua state for each test); log lines written
/// in that world and exit requests are captured. The launch scene holds the driver, as the executable's does.
/// </summary>
public abstract class LuaHostTestBase : IDisposable
{
    protected readonly List<(string message, LogType type)> logs = new();
    protected readonly List<int> exitCodes = new();

    /// <summary>The test's world, in which the app runs.</summary>
    protected readonly GameWorld testWorld = GameWorld.current;

    // The input switches are the process's, and every app that starts copies its settings into them.
    readonly StaticFieldsSnapshot inputSwitches = new(typeof(InputGlobals));

    protected LuaHostTestBase()
    {
        KotlinLuaRuntimeDriver.exitProcess = exitCodes.Add;
        Debug.writeToConsole = false;
        Debug.logMessageReceived += onLog;
        registerLaunchScene();
    }

    /// <summary>Registers the launch scene, which holds the driver, in the thread's world.</summary>
    protected static void registerLaunchScene() =>
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, scene =>
        {
            var driverObject = new GameObject("driver");
            driverObject.SetActive(false);
            driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
            driverObject.SetActive(true);
        });

    protected static string testAppFolder => Path.Combine(AppContext.BaseDirectory, "fixtures", "test-app");

    protected static string shippedAppFolder => Path.Combine(AppContext.BaseDirectory, "shipped");

    protected static KotlinLuaRuntime runtime => KotlinLuaRuntimeDriver.runtime;

    protected static LuaBridge bridge => KotlinLuaRuntimeDriver.runtime.luaServer!;

    /// <summary>Starts the app as the executable does: the launch scene with the driver, from a data folder.</summary>
    protected static void launch(string dataFolder, params string[] arguments)
    {
        KotlinLuaRuntimeDriver.dataFolder = dataFolder;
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

    // The log is the process's: only what this test's code wrote (in its world, or a world it entered) is its.
    void onLog(string message, string stackTrace, LogType type)
    {
        if (!ReferenceEquals(GameWorld.outermost, testWorld)) return;
        lock (logs) logs.Add((message, type));
    }

    /// <summary>Runs an action while the log has none of this base's listeners, as a benchmark's log has.</summary>
    protected void withoutLogCapture(Action action)
    {
        Debug.logMessageReceived -= onLog;
        try
        {
            action();
        }
        finally
        {
            Debug.logMessageReceived += onLog;
        }
    }

    public virtual void Dispose()
    {
        Debug.logMessageReceived -= onLog;
        KotlinLuaRuntimeDriver.resetStaticsForTests();
        inputSwitches.Dispose();
        GC.SuppressFinalize(this);
    }
}
