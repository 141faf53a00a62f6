using Platform;

namespace Skyrend;

/// <summary>
/// The static entry points the Lua app calls to drive the native game: when it mounts its UI, when the active
/// scene changes, and whenever it has new globals, client settings or key bindings. Each apply copies a Lua table
/// onto a settings class and refreshes what depends on it; a copy stops at the first bad field.
/// </summary>
public static class SkyrendNativeApp
{
    /// <summary>Grows by one at every apply; HUD elements compare it with the version they last applied.</summary>
    public static int settingsVersion
    {
        get => AppliedSettingsVersion.current;
        set => AppliedSettingsVersion.current = value;
    }

    /// <summary>What the launch asked of one world's app: the kind of match its window plays, and with what.</summary>
    sealed class LaunchRequests
    {
        public bool localMatchRequested;
        public JoinFile? joinFile;
        public int? idleTimeoutSecondsOverride;
        public bool tutorialRequested;
        public byte[]? replayData;
    }

    static LaunchRequests launchRequests => Engine.GameWorld.current.part<LaunchRequests>();

    /// <summary>
    /// Whether the app should play a local match against bots in its window: the plain launch asks for one; the
    /// fixture scenes, the UI's test canvases and a server host do not.
    /// </summary>
    public static bool localMatchRequested
    {
        get => launchRequests.localMatchRequested;
        set => launchRequests.localMatchRequested = value;
    }

    /// <summary>The join file of a server host's match that the window's client joins instead; none for a local match.</summary>
    public static JoinFile? joinFile
    {
        get => launchRequests.joinFile;
        set => launchRequests.joinFile = value;
    }

    /// <summary>
    /// The idle time-out in seconds that the launch gives the window's player in place of the game's own (a developer
    /// option, so that an idle removal can be seen without waiting two minutes); none keeps the game's.
    /// </summary>
    public static int? idleTimeoutSecondsOverride
    {
        get => launchRequests.idleTimeoutSecondsOverride;
        set => launchRequests.idleTimeoutSecondsOverride = value;
    }

    /// <summary>Whether the local match is the tutorial's lesson rather than a match against a full roster of bots.</summary>
    public static bool tutorialRequested
    {
        get => launchRequests.tutorialRequested;
        set => launchRequests.tutorialRequested = value;
    }

    /// <summary>A server host's recorded match that the window's client plays instead of a match; none otherwise.</summary>
    public static byte[]? replayData
    {
        get => launchRequests.replayData;
        set => launchRequests.replayData = value;
    }

    /// <summary>Whether the key of this engine name ("Return", "Escape", ...) went down this frame; an unknown name never does.</summary>
    public static bool wasKeyPressedThisFrame(string keyName) =>
        Enum.TryParse(keyName, ignoreCase: false, out Engine.KeyCode key) && Enum.IsDefined(key) && Engine.Input.GetKeyDown(key);

    /// <summary>
    /// Whether the mouse pointer is locked to the window: hidden, held in place, its movement still read. The Lua app
    /// locks it while a match view has the input and frees it for its screens and when the window loses the focus.
    /// </summary>
    public static bool pointerLocked
    {
        get => Engine.Cursor.lockState == Engine.CursorLockMode.Locked;
        set => Engine.Cursor.lockState = value ? Engine.CursorLockMode.Locked : Engine.CursorLockMode.None;
    }

    /// <summary>Whether the game's window has the keyboard focus.</summary>
    public static bool isWindowFocused => Engine.Application.isFocused;

    /// <summary>The Lua app mounts its user interface.</summary>
    public static void appWillMount()
    {
        SkyrendUnityGlobals.clearCache();
        SceneGlobals.updateCache();
        PrefabInstancePool.sceneWindVelocityCurves = SceneGlobals.get;
        LocalizationKeys.initializeValuesFromLua();
    }

    /// <summary>The active scene changed.</summary>
    public static void handleSceneChange()
    {
        if (SkyrendGraphicsSettings.isAvailable)
        {
            NativePostProcessingRig.applyPostProcessVolumeSettings();
        }

        SceneGlobals.updateCache();
    }

    /// <summary>Copies the game's and the framework's globals and the asset paths.</summary>
    public static void applyLuaGlobals()
    {
        settingsVersion++;
        var gameGlobals = SkyrendGlobals.current;
        using (var globals = Settings.getSettingsTableOrNull(SkyrendGlobals.luaGlobalName)
                             ?? throw new InvalidOperationException("applyLuaGlobals: Got null for " + SkyrendGlobals.luaGlobalName))
        {
            ApplyLuaFields.applyInstance(gameGlobals, globals, null);
            ApplyLuaFields.applyInstance(SkyrendClientGlobals.current, globals, null);
            ApplyLuaFields.applyInstance(SkyrendServerGlobals.current, globals, null);
        }

        // The message layer cannot see the game's globals; it reads its two settings from its own statics.
        UdpMessenger.shouldRecordResentMessages = gameGlobals.shouldRecordResentMessages;
        UdpMessengerStats.packetSizeGapRatio = gameGlobals.packetSizeGapRatio;
        SimulationGlobals.applyFromLua();
        AssetPaths.initializeValuesFromLua();
    }

    /// <summary>Copies the client, server and graphics settings, sets the HUD colours and refreshes the running match.</summary>
    public static void applyLuaClientSettings()
    {
        settingsVersion++;
        var clientSettings = SkyrendClientSettings.current;
        ApplyLuaFields.applyInstanceFromSingleton(clientSettings, SkyrendClientSettings.luaClassName, KotlinLuaRuntimeDriver.extractLuaValueForSettings);
        ApplyLuaFields.applyInstanceFromSingleton(SkyrendServerSettings.current, SkyrendServerSettings.luaClassName, KotlinLuaRuntimeDriver.extractLuaValueForSettings);
        var colors = GameColors.current;
        colors.friendlyColor = hudColor(clientSettings.hudFriendlyColor);
        colors.partyColor = hudColor(clientSettings.hudPartyColor);
        colors.enemyColor = hudColor(clientSettings.hudEnemyColor);
        colors.friendlyObjectiveColor = hudColor(clientSettings.hudFriendlyObjectiveColor);
        colors.enemyObjectiveColor = hudColor(clientSettings.hudEnemyObjectiveColor);
        colors.enemyAutoCannonTargetColor = hudColor(clientSettings.hudEnemyAutoCannonTargetColor);

        using (var graphics = Settings.getSettingsTableOrNull(SkyrendGraphicsSettings.luaClassName)
                              ?? throw new InvalidOperationException("applyLuaClientSettings: Got null for " + SkyrendGraphicsSettings.luaClassName))
        {
            ApplyLuaFields.applyInstance(SkyrendGraphicsSettings.current, graphics, KotlinLuaRuntimeDriver.extractLuaValueForSettings);
        }

        NativePostProcessingRig.applyPostProcessVolumeSettings();
        SkyrendNativeClientRealtimeSimulation.ofWorld(Engine.GameWorld.current)?.applySettings();
    }

    /// <summary>Makes sure the key bindings exist and reads every binding from Lua again.</summary>
    public static void applyLuaInputBindings()
    {
        settingsVersion++;
        SkyrendKeyBindings.requireSingleton();
        foreach (var binding in SkyrendKeyBindings.allBindings)
        {
            binding.applyFromLua();
        }
    }

    static Engine.Color hudColor(string? hex) =>
        (hex ?? throw new InvalidOperationException("applyLuaClientSettings: a HUD colour setting is null")).toColorFromHex(1f);
}
