using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// The scene component that hosts the Lua app for the life of the process: it starts the app, drives it every
/// frame, runs work queued for the main thread, and turns uncaught Lua errors into a reset or an abrupt close.
/// Nearly all of its state is its world's, so it survives scene loads and resets: a reset that reloads the
/// launch scene creates a new driver component working on the same state.
/// </summary>
public sealed partial class KotlinLuaRuntimeDriver : Behaviour
{
    public const string launchSceneName = "launch-scene";
    public const string driverObjectName = "runtime-driver";

    /// <summary>Logged only.</summary>
    public bool isForLaunchScene;

    /// <summary>Passed into the launch context.</summary>
    public bool disableCreateClient;

    /// <summary>Edge detection of the stepping gesture.</summary>
    public bool wasAdvancingInitialEmptyState;

    /// <summary>The current runtime; raises when none is loaded.</summary>
    public static KotlinLuaRuntime runtime =>
        isRuntimeLoaded ? state.runtime! : throw new InvalidOperationException("Runtime requested when there isn't one loaded.");

    /// <summary>The Lua state of the current runtime; raises when none is loaded.</summary>
    public static NLua.Lua luaState =>
        runtime.luaState ?? throw new InvalidOperationException("Runtime requested when there isn't one loaded.");

    public static bool isRuntimeLoaded =>
        state.runtime != null && state.runtime.wasApplicationPlayingWhenLoaded == LaunchPlatform.isApplicationPlaying;

    public static int loadedRuntimeIndex => isRuntimeLoaded ? state.runtime!.runtimeIndex : -1;

    public static bool isSafeToUseRuntime => isRuntimeLoaded && !state.runtime!.isClosed && state.runtime.hasStarted;

    /// <summary>Queues an action for the next frame step of the thread's world (the process's world for a thread that
    /// entered none); any thread.</summary>
    public static void callOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (state.mainThreadQueue)
        {
            state.mainThreadQueue.Enqueue(action);
        }
    }

    /// <summary>Registers an action to run once at the next runtime close.</summary>
    public static void addOnResetCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        state.onResetCallbacks.Add(action);
    }

    protected override void Awake()
    {
        using var inWorld = world.enter();
        Debug.Log("KotlinLuaRuntimeDriver: starting");
        gameObject.name = driverObjectName;
        if (!useInitialEmptyState)
        {
            handleAwake();
        }
    }

    protected override void Update()
    {
        using var inWorld = world.enter();
        AxisConfig.updateScreenLockingMouseDelta();
        lock (state.mainThreadQueue)
        {
            while (state.mainThreadQueue.Count > 0)
            {
                state.mainThreadQueue.Dequeue()();
            }
        }

        var startTime = Time.realtimeSinceStartupAsDouble;
        (RuntimeHooks.notifyUpdateStart ?? NativePerformanceOverlay.notifyUpdateStart)(startTime);
        if (useInitialEmptyState)
        {
            advanceInitialEmptyState();
        }

        if (isSafeToUseRuntime)
        {
            var current = state.runtime!;
            current.luaServer?.releaseDroppedReferences();
            var developerKeyModifierDown = RuntimeHooks.updateDeveloperKeyModifier?.Invoke() ?? UnityIntegration.updateDeveloperKeyModifier();
            if (state.hasSkippedNoUpdates || !useInitialEmptyState)
            {
                current.updateFunction?.invokeDroppingResults();
            }

            if (developerKeyModifierDown &&
                (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)))
            {
                (RuntimeHooks.debugLogEventSystemRaycast ?? UnityLuaHelper.debugLogEventSystemRaycast)();
            }

            performRequestedQuitOrReset();
        }
        else if (state.resetNextFrame && !state.isLoadingRuntime && state.runtime is null or { isClosed: true })
        {
            // A load with a cross-launch context whose bootstrap failed left no runtime to run the requested
            // reset after its update; the reset reloads as a plain launch, carrying the stored error.
            performRequestedQuitOrReset();
        }

        (RuntimeHooks.notifyUpdateEnd ?? NativePerformanceOverlay.notifyUpdateEnd)(startTime);
        if (LaunchPlatform.isApplicationPlaying)
        {
            (RuntimeHooks.updatePerformanceOverlay ?? NativePerformanceOverlay.update)(RuntimeHooks.showNativePerformanceOverlay?.Invoke() ?? ClientSettings.current.showNativePerformanceOverlay);
        }
    }

    protected override void LateUpdate()
    {
        using var inWorld = world.enter();
        if (isSafeToUseRuntime && (state.hasSkippedNoUpdates || !useInitialEmptyState))
        {
            state.runtime!.lateUpdateFunction?.invokeDroppingResults();
        }
    }

    protected override void OnGUI()
    {
        using var inWorld = world.enter();
        if (isSafeToUseRuntime)
        {
            state.runtime!.onGuiFunction?.invokeDroppingResults();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        using var inWorld = world.enter();
        if (isSafeToUseRuntime)
        {
            state.runtime!.onApplicationPauseFunction?.invoke(paused);
        }
    }

    protected override void OnApplicationQuit()
    {
        using var inWorld = world.enter();
        Debug.Log("KotlinLuaRuntimeDriver.OnApplicationQuit: start");
        Debug.Log("Calling closeAllSockets");
        RuntimeHooks.closeAllUdpSockets();
        RuntimeHooks.clearAudioCache();
        Debug.Log("Calling close app");
        CloseRuntime("KotlinLuaRuntimeDriver.OnApplicationQuit", true);
        Debug.Log("KotlinLuaRuntimeDriver.OnApplicationQuit: end");
    }

    /// <summary>A text message the platform sent to the object named "runtime-driver".</summary>
    public void BridgeMessage(string message)
    {
        using var inWorld = world.enter();
        using var function = runtime.GetRegistryFunction("unity_bridge_message");
        function.invoke(message);
    }

    void performRequestedQuitOrReset()
    {
        if (state.quitNextFrame)
        {
            state.quitNextFrame = false;
            QuitApplication();
        }
        else if (state.resetNextFrame)
        {
            Debug.Log("KotlinLuaRuntimeDriver: performing the requested reset");
            state.resetNextFrame = false;
            Reset("resetNextFrame");
        }
    }

    void advanceInitialEmptyState()
    {
        var gesture = Input.GetKey(KeyCode.Comma) || Input.touchCount >= 3;
        if (!gesture)
        {
            wasAdvancingInitialEmptyState = false;
            return;
        }

        if (wasAdvancingInitialEmptyState)
        {
            return;
        }

        wasAdvancingInitialEmptyState = true;
        if (!state.hasCalledAwakeLogic)
        {
            handleAwake();
        }
        else if (isRuntimeLoaded && !state.runtime!.isClosed && !state.runtime.hasStarted)
        {
            state.runtime.start();
            state.hasSkippedNoUpdates = false;
        }
        else if (!state.hasSkippedNoUpdates)
        {
            Debug.Log("Allowing updates");
            state.hasSkippedNoUpdates = true;
        }
    }

    void handleAwake()
    {
        state.hasCalledAwakeLogic = true;
        if (state.resetNextFrame)
        {
            Debug.Log("KotlinLuaRuntimeDriver.handleAwake: skipping the pending reset, a reset is already under way");
            state.resetNextFrame = false;
        }

        AwakeLogic(false, isForLaunchScene, disableCreateClient);
    }

    /// <summary>Start-up: handlers, the registry check, a fresh argument parse and the load.</summary>
    public static void AwakeLogic(bool allowReset, bool isForLaunchScene, bool disableCreateClient)
    {
        Debug.Log(
            $"KotlinLuaRuntimeDriver.AwakeLogic allowReset = {allowReset}, isForLaunchScene = {isForLaunchScene}, disableCreateClient = {disableCreateClient}");
        if (!state.hasSetDeepLinkActivated)
        {
            state.hasSetDeepLinkActivated = true;
            installDeepLinkHandling();
        }

        SetLowMemoryHandler();
        UnityIntegration.registerTemplateComponents();
        if (validateStaticSerialization() || isRuntimeLoaded)
        {
            return;
        }

        RuntimeHooks.closeAllUdpSockets();
        RuntimeHooks.clearAudioCache();
        var arguments = ParseArguments(true);
        Debug.Log("KotlinLuaRuntimeDriver AwakeLogic: Call LoadApp because reset not allowed");
        loadAppOrStopServerHost(arguments.basePath, disableCreateClient, arguments.isServerHost,
            arguments.isRunningInGameLift, arguments.focusWindowOnLaunch);
    }

    /// <summary>
    /// <see cref="LoadApp(string, bool, bool, bool, bool)"/>, except that a match server host whose app cannot
    /// load at all (no bootstrap file, a callback missing from REGISTRY) stops with exit code 1: it has no user
    /// to show the failure to, and idling without an app would look like a healthy server to its orchestrator.
    /// </summary>
    static void loadAppOrStopServerHost(string basePath, bool disableCreateClient, bool isServerHost,
        bool isRunningInGameLift, bool focusWindowOnLaunch)
    {
        try
        {
            LoadApp(basePath, disableCreateClient, isServerHost, isRunningInGameLift, focusWindowOnLaunch);
        }
        catch (Exception e) when (isServerHost)
        {
            Debug.LogError("The server host stops: its Lua app could not be loaded: " + e.Message);
            Application.Quit(1);
        }
    }

    /// <summary>Closes any runtime and loads a new one with a fresh launch context.</summary>
    public static void LoadApp(string basePath, bool disableCreateClient, bool isServerHost, bool isRunningInGameLift,
        bool focusWindowOnLaunch)
    {
        Debug.Log(
            string.Create(CultureInfo.InvariantCulture, $"LoadApp basePath = {basePath}, disableCreateClient = {disableCreateClient}, isServerHost = {isServerHost}, UI library version = {typeof(EngineInfo).Assembly.GetName().Version}"));
        if (validateStaticSerialization())
        {
            return;
        }

        var hadLoadedRuntimeThisRun = state.hasLoadedRuntimeThisRun;
        state.hasLoadedRuntimeThisRun = true;
        var launchContext = new KotlinLuaRuntime.LaunchContext();
        LuaBridge.messageHandler = errorReportFunction;
        LuaBridge.bridgeExceptionHandler = HandleBridgeException;
        CloseRuntime("LoadApp", false);
        var newRuntime = new KotlinLuaRuntime();
        state.runtime = newRuntime;
        Debug.Log(pendingCrossLaunchErrorString == null
            ? "LoadApp got no pendingCrossLaunchErrorString"
            : "LoadApp got pendingCrossLaunchErrorString: " + pendingCrossLaunchErrorString);
        state.isLoadingRuntime = true;
        state.isLoadingForFullLaunch = pendingCrossLaunchContextJsonString != "{}";
        launchContext.isServerHost = isServerHost;
        launchContext.basePath = basePath;
        launchContext.isRunningInGameLift = isRunningInGameLift;
        launchContext.crossLaunchContextJsonString = pendingCrossLaunchContextJsonString;
        launchContext.crossLaunchErrorString = pendingCrossLaunchErrorString;
        launchContext.crossLaunchErrorUserFacingMessage = pendingCrossLaunchErrorUserFacingMessage;
        launchContext.disableCreateClient = disableCreateClient;
        pendingCrossLaunchContextJsonString = "{}";
        pendingCrossLaunchErrorString = null;
        pendingCrossLaunchErrorUserFacingMessage = null;
        try
        {
            newRuntime.Load(launchContext);
            if (focusWindowOnLaunch && !hadLoadedRuntimeThisRun)
            {
                newRuntime.CallGlobalFunction("client_utils_focus_window");
            }
        }
        finally
        {
            state.isLoadingRuntime = false;
            state.isLoadingForFullLaunch = false;
        }
    }

    /// <summary>Loads the app again with the cached base path and all four flags false.</summary>
    public static void LoadApp() => LoadApp(GetBasePath(), false, false, false, false);

    public static void QuitApplicationNextFrame()
    {
        Debug.Log("UnityLuaRuntimeDriver: QuitApplicationNextFrame called");
        state.quitNextFrame = true;
    }

    public static void QuitApplication()
    {
        Debug.Log("UnityLuaRuntimeDriver: Quitting application now");
        CloseRuntime("QuitApplication", true);
        state.quitNextFrame = false;
        Application.Quit();
    }

    public static void ResetNextFrame()
    {
        Debug.Log("KotlinLuaRuntimeDriver.ResetNextFrame");
        state.resetNextFrame = true;
    }

    /// <summary>Closes the runtime and loads the app again: directly within the launch scene (in the role the
    /// process was launched in), otherwise by loading the launch scene, whose new driver starts the app with the
    /// parsed flags.</summary>
    public static void Reset(string? reason = null)
    {
        reason ??= "Default";
        Debug.Log("KotlinLuaRuntimeDriver.Reset: " + reason);
        CloseRuntime(reason, false);
        if (SceneManager.GetActiveScene().name == launchSceneName)
        {
            // A client comes back as a plain client launch; a match server host stays one, with its base path
            // and hosting flags, since nobody is there to launch it again.
            var arguments = ParseArguments(false);
            var isServerHost = arguments.isServerHost;
            loadAppOrStopServerHost(arguments.basePath, false, isServerHost, isServerHost && arguments.isRunningInGameLift,
                false);
        }
        else
        {
            LoadLaunchScene();
        }
    }

    public static void LoadLaunchScene() => SceneManager.LoadScene(launchSceneName);

    /// <summary>Runs the reset callbacks and closes the current runtime.</summary>
    public static void CloseRuntime(string reason, bool forApplicationQuit)
    {
        Debug.Log("KotlinLuaRuntimeDriver.CloseRuntime");
        RunLoop.reset();
        (RuntimeHooks.resetPerformanceOverlay ?? NativePerformanceOverlay.reset)();
        for (var i = 0; i < state.onResetCallbacks.Count; i++)
        {
            state.onResetCallbacks[i]();
        }

        state.onResetCallbacks.Clear();
        try
        {
            state.runtime?.Close(reason, forApplicationQuit);
        }
        finally
        {
            state.runtime = null;
            state.isLoadingRuntime = false;
            if (LaunchPlatform.isApplicationPlaying)
            {
                destroyObjectsThatSurviveSceneLoads();
            }
        }
    }

    static void destroyObjectsThatSurviveSceneLoads()
    {
        try
        {
            foreach (var scene in SceneManager.loadedScenes.ToArray())
            {
                if (scene.name != SceneManager.dontDestroyOnLoadSceneName)
                {
                    continue;
                }

                foreach (var root in scene.GetRootGameObjects())
                {
                    EngineObject.Destroy(root);
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogError("Exception while destroying all game objects for CloseRuntime: " + e);
        }
    }

    /// <summary>Checks the serializer registry; true on failure, after asking the engine to quit.</summary>
    public static bool validateStaticSerialization()
    {
        try
        {
            StaticSerialization.initialize();
            StaticSerialization.validateStaticVersions();
            RuntimeHooks.validateStaticSerialization?.Invoke();
            return false;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to initialize static serialization");
            Debug.LogError("Static serialization exception: " + e);
            Application.Quit(1);
            return true;
        }
    }

    public static void SetLowMemoryHandler()
    {
        Debug.Log("SetLowMemoryHandler");
        if (state.hasSetLowMemory)
        {
            Debug.Log("SetLowMemoryHandler: Already set");
            return;
        }

        state.hasSetLowMemory = true;
        Debug.Log("SetLowMemoryHandler: Setting");
        // The engine's event is the process's; the handler answers for the world that set it.
        var world = GameWorld.current;
        Application.lowMemory += () =>
        {
            using var inWorld = world.enter();
            onLowMemory();
        };
    }

    static void onLowMemory()
    {
        Debug.LogWarning("Low memory callback: called");
        if (!isRuntimeLoaded)
        {
            Debug.LogWarning("SetLowMemoryHandler: No loaded runtime");
            return;
        }

        Debug.LogWarning("Low memory callback: call handleLowMemoryFunction");
        runtime.handleLowMemoryFunction?.invoke();
        Debug.LogWarning("Low memory callback: handleLowMemoryFunction done");
    }

    /// <summary>The driver's hot swap: reloads the app's code into the loaded runtime.</summary>
    public static void reloadLuaForHotSwap()
    {
        Debug.Log("reloadLuaForHotSwap called");
        if (isRuntimeLoaded)
        {
            runtime.reloadLuaForHotSwap();
        }
    }

    /// <summary>Back to the driver state of a fresh world, in the thread's world (tests).</summary>
    internal static void resetStaticsForTests()
    {
        if (state.runtime is { isClosed: false } open)
        {
            open.AbrubtCloseForLaunchError();
        }

        // A fresh state leaves nothing behind, whatever the state comes to hold.
        GameWorld.current.setPart(new WorldState());
        LuaBridge.messageHandler = null;
        LuaBridge.bridgeExceptionHandler = null;
        NativePerformanceOverlay.resetStaticsForTests();
    }
}
