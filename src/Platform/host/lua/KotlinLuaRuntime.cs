using System.Text;
using Engine;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>
/// One loaded instance of the Lua app: a Lua state, the bootstrap script run in it, and the Lua functions the
/// native side calls back. The driver creates a new one for every load and closes it on reset and quit.
/// </summary>
public sealed partial class KotlinLuaRuntime
{
    public const string clientBootstrapFileName = "unity-lua-bootstrap.lua";
    public const string serverHostBootstrapFileName = "unity-lua-bootstrap-server-host.lua";

    [ProcessWide("runtime indices stay unique across the process's worlds, so a handle never passes for another runtime's")]
    static int nextRuntimeIndex;

    public readonly Dictionary<string, KotlinLuaClass> cachedTypesByClassName = new(StringComparer.Ordinal);
    public LaunchContext? launchContext;
    public LuaFunction? updateFunction;
    public LuaFunction? lateUpdateFunction;
    public LuaFunction? unityErrorFunction;
    public LuaFunction? onGuiFunction;
    public LuaFunction? onApplicationPauseFunction;
    public LuaFunction? localizeKeyFunction;
    public LuaFunction? getOnDemandDownloadInfoFunction;
    public LuaFunction? signpostEventFunction;
    public readonly int runtimeIndex;
    public LuaFunction? handleLowMemoryFunction;
    public LuaFunction? getAddressableConfigIdFunction;
    public LuaFunction? PerformanceOverlayView_getLuaMemoryInfoForNativeFunction;
    public LuaFunction? isDeveloperKeyModifierDownFunction;
    public bool hasStarted;
    public bool wasApplicationPlayingWhenLoaded;

    public KotlinLuaRuntime()
    {
        runtimeIndex = Interlocked.Increment(ref nextRuntimeIndex) - 1;
    }

    /// <summary>The binding layer's server: owns the Lua state; null once closed.</summary>
    public LuaBridge? luaServer { get; set; }

    /// <summary>The Lua state of this runtime; null once closed.</summary>
    public Lua? luaState { get; private set; }

    public TimeScale? timeScale { get; set; }

    public bool isClosed => luaServer == null;

    /// <summary>A table read from the Lua app, with the value-or-error convention.</summary>
    public sealed class OnDemandDownloadInfoForNative
    {
        public float downloadSizeRemainingMb;
    }

    /// <summary>Creates the Lua state, runs the bootstrap, binds the callbacks and starts the app.</summary>
    public void Load(LaunchContext? launchContext)
    {
        RuntimeHooks.clearAudioCache();
        if (KotlinLuaRuntimeDriver.isBuildingAssetBundles)
        {
            Debug.Log("isBuildingAssetBundles, not loading app");
            return;
        }

        if (launchContext == null)
        {
            const string message = "UnityLuaRuntime.Load: launchContext is null";
            Debug.LogError(message);
            throw new InvalidOperationException(message);
        }

        var json = launchContext.toJson();
        if (json == null)
        {
            const string message = "UnityLuaRuntime.Load: json string generated from launchContext is null";
            Debug.LogError(message);
            throw new InvalidOperationException(message);
        }

        this.launchContext = launchContext;
        wasApplicationPlayingWhenLoaded = LaunchPlatform.isApplicationPlaying;
        LuaBridge.scriptLoader = readScriptOrNull;

        try
        {
            luaServer = new LuaBridge();
            Debug.Log("After luaSvr.init");
            luaState = luaServer.lua;

            var arguments = KotlinLuaRuntimeDriver.luaLaunchArguments();
            luaServer.setGlobal("arg", arguments.toLuaArray(luaState));
            NativeClientUtils.native_unity_start(luaServer.state.Handle);

            luaServer.setGlobal("GUILayoutOption_EmptyArray", luaServer.newTable());
            luaServer.setGlobal("BASE_PATH", launchContext.basePath);
            luaServer.setGlobal("bootstrap_launchContextJsonString", json);

            var (folder, fileName) = chooseBootstrap(launchContext, arguments);
            var scriptPath = folder + "/" + fileName;
            var script = Encoding.UTF8.GetBytes(File.ReadAllText(scriptPath, Encoding.UTF8));
            setModuleFolder(folder);

            luaServer.collectGarbage();
            var before = luaServer.memoryKilobytes / 1000;
            luaServer.runChunk(script, fileName);
            luaServer.collectGarbage();
            var after = luaServer.memoryKilobytes / 1000;
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Lua memory from loading bootstrap (MBs): before {0:0.0}, after {1:0.0}, delta: {2:0.0}", before, after,
                after - before));

            bindRegistryFunctions();

            if (KotlinLuaRuntimeDriver.useInitialEmptyState)
            {
                Debug.Log("Skipping start logic for useInitialEmptyState");
            }
            else
            {
                start();
            }

            timeScale = new TimeScale(this);
        }
        catch (Exception e)
        {
            var details = e.Message + "\n" + e.StackTrace;
            Debug.LogError("Error while loading UnityLuaRuntime, will rethrow: " + details);
            Close("Closing for error: " + details, false);
            throw;
        }
    }

    /// <summary>
    /// The read-only folder of the shipped Lua app: "lua" in the driver's data folder (the engine's, where the build
    /// copies it). A player of the original layout keeps its server-host bootstrap one folder above its data folder;
    /// our player and server host are one executable and ship both bootstraps in this one folder.
    /// </summary>
    public static string luaDataFolder => KotlinLuaRuntimeDriver.dataFolder + "/lua";

    /// <summary>The bootstrap folder and file for the launch, first match winning.</summary>
    public static (string folder, string fileName) chooseBootstrap(LaunchContext launchContext, IReadOnlyList<string> arguments)
    {
        var hostLibraries = launchContext.basePath + "/Quillmar/lua-libraries";
        if (launchContext.isServerHost)
        {
            if (arguments.Contains("--use-host-unity-lua-bootstrap-server-host"))
            {
                return (hostLibraries, serverHostBootstrapFileName);
            }

            return (launchContext.isRunningInGameLift ? launchContext.basePath ?? "" : luaDataFolder, serverHostBootstrapFileName);
        }

        if (Application.isEditor || arguments.Contains("--use-host-content"))
        {
            return (hostLibraries, clientBootstrapFileName);
        }

        if (LaunchPlatform.isIosPlayer)
        {
            return (luaDataFolder + "/..", clientBootstrapFileName);
        }

        if (LaunchPlatform.isAndroidPlayer)
        {
            return (Application.persistentDataPath + "/extract", clientBootstrapFileName);
        }

        return (luaDataFolder, clientBootstrapFileName);
    }

    /// <summary>Calls the Lua start function.</summary>
    public void start()
    {
        hasStarted = true;
        Debug.Log("Getting start function");
        using var startFunction = GetRegistryFunction("unity_lua_start");
        Debug.Log("Calling start function");
        startFunction.invoke();
        Debug.Log("Done calling start function");
    }

    /// <summary>The orderly close: Lua's shutdown function, then the state.</summary>
    public void Close(string reason, bool forApplicationQuit)
    {
        Debug.Log("KotlinLuaRuntime.Close: " + reason);
        var server = luaServer;
        if (server is { isClosed: false })
        {
            NativeClientUtils.native_unity_stop(server.state.Handle);
            Debug.Log("Calling unity_lua_shut_down: " + reason);
            try
            {
                using var shutDown = GetRegistryFunction("unity_lua_shut_down");
                shutDown.invoke(forApplicationQuit);
            }
            catch (Exception e)
            {
                Debug.LogError("Exception while calling client support shutdown: " + e);
            }

            closeState(server, true);
        }

        if (server != null)
        {
            luaServer = null;
            luaState = null;
        }

        RuntimeHooks.closeAllUdpSockets();
        RuntimeHooks.clearAudioCache();
    }

    /// <summary>Closes the state without running any Lua code; sockets and audio are left alone.</summary>
    public void AbrubtCloseForLaunchError()
    {
        var server = luaServer;
        if (server == null)
        {
            return;
        }

        if (!server.isClosed)
        {
            NativeClientUtils.native_unity_stop(server.state.Handle);
        }

        closeState(server, false);
        luaServer = null;
        luaState = null;
    }

    void closeState(LuaBridge server, bool withStackTrace)
    {
        try
        {
            releaseHandles();
            server.close();
        }
        catch (Exception e)
        {
            Debug.LogError("Exception while closing lua state: " + e.Message + (withStackTrace ? "\n" + e.StackTrace : ""));
        }
    }

    /// <summary>Where a bound registry callback is kept: a handle field of the runtime.</summary>
    internal delegate ref LuaFunction? RegistryFunctionSlot(KotlinLuaRuntime runtime);

    /// <summary>
    /// Every callback bound from <c>REGISTRY</c> at load, by its Lua name, and the field that holds its handle.
    /// Binding and release both walk this one table, so a callback added here is released with the runtime.
    /// </summary>
    internal static readonly (string registryName, RegistryFunctionSlot slot)[] registryFunctions =
    [
        ("unity_lua_update", runtime => ref runtime.updateFunction),
        ("unity_lua_late_update", runtime => ref runtime.lateUpdateFunction),
        ("unity_lua_signpost_event", runtime => ref runtime.signpostEventFunction),
        ("unity_lua_handle_low_memory", runtime => ref runtime.handleLowMemoryFunction),
        ("unity_lua_unity_error", runtime => ref runtime.unityErrorFunction),
        ("unity_lua_on_gui", runtime => ref runtime.onGuiFunction),
        ("unity_lua_on_application_pause", runtime => ref runtime.onApplicationPauseFunction),
        ("unity_lua_localize_key", runtime => ref runtime.localizeKeyFunction),
        ("unity_lua_get_on_demand_download_info", runtime => ref runtime.getOnDemandDownloadInfoFunction),
        ("AddressableConfig_getAddressableConfigIdForNative", runtime => ref runtime.getAddressableConfigIdFunction),
        ("unity_lua_isDeveloperKeyModifierDown", runtime => ref runtime.isDeveloperKeyModifierDownFunction),
        ("PerformanceOverlayView_getLuaMemoryInfoForNative",
            runtime => ref runtime.PerformanceOverlayView_getLuaMemoryInfoForNativeFunction),
    ];

    void bindRegistryFunctions()
    {
        foreach (var (registryName, slot) in registryFunctions)
        {
            slot(this) = GetRegistryFunction(registryName);
        }
    }

    /// <summary>The Lua handles this runtime holds go with it.</summary>
    void releaseHandles()
    {
        foreach (var (_, slot) in registryFunctions)
        {
            ref var function = ref slot(this);
            function?.Dispose();
            function = null;
        }

        timeScale?.Dispose();
        foreach (var luaClass in cachedTypesByClassName.Values)
        {
            luaClass.underlyingTable.Dispose();
        }

        cachedTypesByClassName.Clear();
    }

    /// <summary>Modules the bootstrap requires are found in its own folder.</summary>
    void setModuleFolder(string folder)
    {
        using var package = (LuaTable)luaServer!.getGlobal("package")!;
        luaServer.setValue(package, "path", folder + "/?.lua;" + folder + "/?/init.lua");
    }

    static byte[]? readScriptOrNull(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;
}
