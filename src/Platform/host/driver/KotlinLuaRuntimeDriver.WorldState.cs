using Engine;

namespace Platform;

// The driver's state is its world's: each world runs its own Lua app, with its own launch arguments, pending
// hand-overs and reset requests. The statics below reach the world the thread runs in.
public sealed partial class KotlinLuaRuntimeDriver
{
    /// <summary>What the driver keeps for one world, across scene loads and resets of that world's app.</summary>
    internal sealed class WorldState
    {
        public string pendingCrossLaunchContextJsonString = "{}";
        public string? pendingCrossLaunchErrorString;
        public string? pendingCrossLaunchErrorUserFacingMessage;
        public bool hasSetLowMemory;
        public KotlinLuaRuntime? runtime;
        public bool hasLoadedRuntimeThisRun;
        public bool isLoadingRuntime;
        public bool isLoadingForFullLaunch;
        public readonly List<Action> onResetCallbacks = new();
        public bool quitNextFrame;
        public bool resetNextFrame;
        public bool hasSetDeepLinkActivated;
        public string? pendingDeepLinkActivatedUrl;
        public readonly Queue<Action> mainThreadQueue = new();
        public ParsedArguments? cachedParsedArguments;
        public bool isBuildingAssetBundles;
        public bool hasCalledAwakeLogic;
        public bool hasSkippedNoUpdates;
        public bool useInitialEmptyState;
        public Func<string[]> commandLineArguments = Environment.GetCommandLineArgs;
        public string? dataFolder;
        public bool launchedAsServerHost;
        public Action<int> exitProcess = Environment.Exit;
    }

    /// <summary>The driver state of the world this thread runs in.</summary>
    internal static WorldState state => GameWorld.current.part<WorldState>();

    /// <summary>
    /// Lets <paramref name="world"/> run its Lua logic in the app of the thread's world: the same Lua runtime (with its
    /// time-scale registry), launch arguments, error handling and hooks, so that a host built there from the app's
    /// tables (a local match's server beside its client) calls back into the app as it would in the app's own world.
    /// The world keeps its own objects, scenes, physics, clock and settings.
    /// </summary>
    public static void shareAppWith(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameWorld app = GameWorld.current;
        if (ReferenceEquals(world, app)) throw new ArgumentException("a world cannot share its own app", nameof(world));
        world.setPart(app.part<WorldState>());
        LuaBridge.shareHandlers(app, world);
        RuntimeHooks.share(app, world);
    }

    public static string pendingCrossLaunchContextJsonString
    {
        get => state.pendingCrossLaunchContextJsonString;
        set => state.pendingCrossLaunchContextJsonString = value;
    }

    public static string? pendingCrossLaunchErrorString
    {
        get => state.pendingCrossLaunchErrorString;
        set => state.pendingCrossLaunchErrorString = value;
    }

    public static string? pendingCrossLaunchErrorUserFacingMessage
    {
        get => state.pendingCrossLaunchErrorUserFacingMessage;
        set => state.pendingCrossLaunchErrorUserFacingMessage = value;
    }

    public static string? pendingDeepLinkActivatedUrl
    {
        get => state.pendingDeepLinkActivatedUrl;
        set => state.pendingDeepLinkActivatedUrl = value;
    }

    /// <summary>Tooling mode: loading does nothing and scene components resolve no Lua classes.</summary>
    public static bool isBuildingAssetBundles
    {
        get => state.isBuildingAssetBundles;
        set => state.isBuildingAssetBundles = value;
    }

    /// <summary>Developer stepping mode: start, updates and awake wait for the stepping gesture.</summary>
    public static bool useInitialEmptyState
    {
        get => state.useInitialEmptyState;
        set => state.useInitialEmptyState = value;
    }

    /// <summary>The process command line as the user typed it, program path first (tests, and a host of several
    /// matches, give each world its own).</summary>
    /// <summary>
    /// The folder holding the app's "lua" folder for this world's runtime: the engine's data folder unless set (tests
    /// run apps from several folders at once).
    /// </summary>
    public static string dataFolder
    {
        get => state.dataFolder ?? Application.dataPath;
        set => state.dataFolder = value;
    }

    public static Func<string[]> commandLineArguments
    {
        get => state.commandLineArguments;
        set => state.commandLineArguments = value;
    }

    /// <summary>
    /// Set by the executable when its own options make the process a match server host (a headless run): the
    /// parse then counts as if "--server-host" were given, while the command line, <c>arg</c> and
    /// <see cref="processArgumentsForLua"/> stay as typed, and no option can take the role as its value.
    /// </summary>
    public static bool launchedAsServerHost
    {
        get => state.launchedAsServerHost;
        set => state.launchedAsServerHost = value;
    }

    /// <summary>Ends the process after a failed plain launch on a desktop player; replaceable for tests.</summary>
    public static Action<int> exitProcess
    {
        get => state.exitProcess;
        set => state.exitProcess = value;
    }
}
