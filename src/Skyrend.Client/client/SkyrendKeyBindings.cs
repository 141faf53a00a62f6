using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The game's input bindings: one <see cref="InputBinding"/> per action of the Lua table "global_SkyrendKeyBindings",
/// read in the order of the fields below, then the numbered ones of its arrays "activateWeaponsList" and
/// "useCommunicationMessagesList". Created at first use and dropped when the Lua runtime resets, so that the next use
/// reads the new runtime's tables; a rebind while the runtime runs goes through <see cref="InputBinding.applyFromLua"/>.
/// </summary>
public sealed class SkyrendKeyBindings
{
    public const string luaClassName = "global_SkyrendKeyBindings";

    /// <summary>A world's bindings: they hold tables of that world's Lua state, so no other world may read them.</summary>
    sealed class WorldBindings
    {
        public SkyrendKeyBindings? singleton;
        public readonly List<InputBinding> all = new();
    }

    static WorldBindings ofWorld => Engine.GameWorld.current.part<WorldBindings>();

    static SkyrendKeyBindings? _singleton
    {
        get => ofWorld.singleton;
        set => ofWorld.singleton = value;
    }

    /// <summary>Every binding of the thread's world's game, in creation order.</summary>
    public static List<InputBinding> allBindings => ofWorld.all;

    /// <summary>One callback for every creation, so that the driver holds one object however often the bindings are rebuilt.</summary>
    static readonly Action onLuaReset = () =>
    {
        allBindings.ForEach(binding => binding.lua.Dispose());
        allBindings.Clear();
        _singleton = null;
    };

    public readonly InputBinding moveCursorVertical = getInputBinding(nameof(moveCursorVertical));
    public readonly InputBinding moveCursorHorizontal = getInputBinding(nameof(moveCursorHorizontal));
    public readonly InputBinding deployFlares = getInputBinding(nameof(deployFlares));
    public readonly InputBinding fireActiveWeapon = getInputBinding(nameof(fireActiveWeapon));
    public readonly InputBinding fireGuns = getInputBinding(nameof(fireGuns));
    public readonly InputBinding viewXRay = getInputBinding(nameof(viewXRay));
    public readonly InputBinding roll = getInputBinding(nameof(roll));
    public readonly InputBinding pitch = getInputBinding(nameof(pitch));
    public readonly InputBinding yaw = getInputBinding(nameof(yaw));
    public readonly InputBinding toggleWingSweep = getInputBinding(nameof(toggleWingSweep));
    public readonly InputBinding menuOrBack = getInputBinding(nameof(menuOrBack));
    public readonly InputBinding showMatchStatus = getInputBinding(nameof(showMatchStatus));
    public readonly InputBinding selectNextWeapon = getInputBinding(nameof(selectNextWeapon));
    public readonly InputBinding afterburner = getInputBinding(nameof(afterburner));
    public readonly InputBinding airbrakes = getInputBinding(nameof(airbrakes));
    public readonly InputBinding activeAbility = getInputBinding(nameof(activeAbility));
    public readonly InputBinding freeLookCamera = getInputBinding(nameof(freeLookCamera));
    public readonly InputBinding padlockCamera_activate = getInputBinding(nameof(padlockCamera_activate));
    public readonly InputBinding lookLeft = getInputBinding(nameof(lookLeft));
    public readonly InputBinding lookRight = getInputBinding(nameof(lookRight));
    public readonly InputBinding lookBack = getInputBinding(nameof(lookBack));
    public readonly InputBinding lookDown = getInputBinding(nameof(lookDown));
    public readonly InputBinding lookAxisPitch = getInputBinding(nameof(lookAxisPitch));
    public readonly InputBinding lookAxisYaw = getInputBinding(nameof(lookAxisYaw));
    public readonly InputBinding zoomAxis = getInputBinding(nameof(zoomAxis));
    public readonly InputBinding openMap = getInputBinding(nameof(openMap));
    public readonly InputBinding zoomMinimapOut = getInputBinding(nameof(zoomMinimapOut));
    public readonly InputBinding zoomMinimapIn = getInputBinding(nameof(zoomMinimapIn));
    public readonly InputBinding toggleSpectate = getInputBinding(nameof(toggleSpectate));
    public readonly InputBinding detachedSpectate = getInputBinding(nameof(detachedSpectate));
    public readonly InputBinding previousSpectateTarget = getInputBinding(nameof(previousSpectateTarget));
    public readonly InputBinding nextSpectateTarget = getInputBinding(nameof(nextSpectateTarget));
    public readonly InputBinding previousNonPlayerSpectateTarget = getInputBinding(nameof(previousNonPlayerSpectateTarget));
    public readonly InputBinding nextNonPlayerSpectateTarget = getInputBinding(nameof(nextNonPlayerSpectateTarget));
    public readonly InputBinding spectateCamera_reset = getInputBinding(nameof(spectateCamera_reset));
    public readonly InputBinding spectateCamera_lockCameraOnTarget = getInputBinding(nameof(spectateCamera_lockCameraOnTarget));
    public readonly InputBinding spectateCamera_dolly_in = getInputBinding(nameof(spectateCamera_dolly_in));
    public readonly InputBinding spectateCamera_dolly_out = getInputBinding(nameof(spectateCamera_dolly_out));
    public readonly InputBinding spectateCamera_zoom_in = getInputBinding(nameof(spectateCamera_zoom_in));
    public readonly InputBinding spectateCamera_zoom_out = getInputBinding(nameof(spectateCamera_zoom_out));
    public readonly InputBinding spectateCamera_freeRotation = getInputBinding(nameof(spectateCamera_freeRotation));
    public readonly InputBinding spectateCamera_anchorRotation = getInputBinding(nameof(spectateCamera_anchorRotation));
    public readonly InputBinding spectateCamera_inheritTargetVelocity = getInputBinding(nameof(spectateCamera_inheritTargetVelocity));
    public readonly InputBinding spectateCamera_inheritTargetSpeed = getInputBinding(nameof(spectateCamera_inheritTargetSpeed));
    public readonly InputBinding spectateCamera_clearInheritedVelocity = getInputBinding(nameof(spectateCamera_clearInheritedVelocity));
    public readonly InputBinding moveSpectateCameraForward = getInputBinding(nameof(moveSpectateCameraForward));
    public readonly InputBinding moveSpectateCameraBack = getInputBinding(nameof(moveSpectateCameraBack));
    public readonly InputBinding moveSpectateCameraLeft = getInputBinding(nameof(moveSpectateCameraLeft));
    public readonly InputBinding moveSpectateCameraRight = getInputBinding(nameof(moveSpectateCameraRight));
    public readonly InputBinding moveSpectateCameraUp = getInputBinding(nameof(moveSpectateCameraUp));
    public readonly InputBinding moveSpectateCameraSlowly = getInputBinding(nameof(moveSpectateCameraSlowly));
    public readonly InputBinding moveSpectateCameraQuickly = getInputBinding(nameof(moveSpectateCameraQuickly));
    public readonly InputBinding moveSpectateCameraDown = getInputBinding(nameof(moveSpectateCameraDown));
    public readonly InputBinding rollSpectateCameraRight = getInputBinding(nameof(rollSpectateCameraRight));
    public readonly InputBinding rollSpectateCameraLeft = getInputBinding(nameof(rollSpectateCameraLeft));
    public readonly InputBinding showEmotesPopup = getInputBinding(nameof(showEmotesPopup));
    public readonly InputBinding toggleEmoteMute = getInputBinding(nameof(toggleEmoteMute));
    public readonly InputBinding inspectionPanel = getInputBinding(nameof(inspectionPanel));
    public readonly InputBinding replayJumpBack = getInputBinding(nameof(replayJumpBack));
    public readonly InputBinding replayJumpForward = getInputBinding(nameof(replayJumpForward));

    /// <summary>Weapon slot i is selected by entry i.</summary>
    public readonly List<InputBinding> activateWeaponsList = getInputBindingList("activateWeaponsList");

    /// <summary>Communication message i is sent by entry i (the emote pop-up's keys).</summary>
    public readonly List<InputBinding> useCommunicationMessagesList = getInputBindingList("useCommunicationMessagesList");

    SkyrendKeyBindings()
    {
    }

    public static SkyrendKeyBindings singleton
    {
        get
        {
            requireSingleton();
            return _singleton!;
        }
    }

    /// <summary>Creates the bindings once per runtime; the runtime's reset forgets them.</summary>
    public static void requireSingleton()
    {
        if (_singleton != null) return;
        allBindings.Clear();
        _singleton = new SkyrendKeyBindings();
        KotlinLuaRuntimeDriver.addOnResetCallback(onLuaReset);
    }

    /// <summary>The Lua table of the bindings; a missing one is an error, as no key of the game would work.</summary>
    public static LuaTable getLua() =>
        Settings.getSettingsTableOrNull(luaClassName) ?? throw new InvalidOperationException("SkyrendKeyBindings: got null for Lua " + luaClassName);

    /// <summary>A new binding from the sub-table under the key, appended to <see cref="allBindings"/>.</summary>
    public static InputBinding getInputBinding(string key)
    {
        using var table = getLua();
        var sub = table.getTableOrNull(key) ?? throw new InvalidOperationException("SkyrendKeyBindings: got null for Lua " + luaClassName + "." + key);
        var binding = new InputBinding(sub);
        allBindings.Add(binding);
        return binding;
    }

    /// <summary>The bindings of an array of binding tables (none when the key is absent), appended to <see cref="allBindings"/> as a whole.</summary>
    static List<InputBinding> getInputBindingList(string key)
    {
        using var table = getLua();
        using var array = table.getTableOrNull(key);
        var list = array?.luaArrayMap(entry =>
            new InputBinding(entry as LuaTable ?? throw new InvalidOperationException("SkyrendKeyBindings: an entry of " + key + " is not a table")))
            ?? new List<InputBinding>();
        allBindings.AddRange(list);
        return list;
    }
}

/// <summary>Asks the Lua app whether the mouse is locked to the screen ("global_SkyrendScreenLocking").</summary>
internal static class SkyrendScreenLocking
{
    public const string luaClassName = "global_SkyrendScreenLocking";

    /// <summary>The Lua table, or none when the app has none.</summary>
    public static LuaTable? getLua() => Settings.getSettingsTableOrNull(luaClassName);

    public static bool isScreenLocking => callForBool("getIsScreenLockingForNative");

    public static bool isScreenLockingAllowed => callForBool("getIsScreenLockingAllowedForNative");

    // Asked every frame: the bridge calls the global's function without a wrapper of the table or the function.
    static bool callForBool(string functionName)
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.server;
        return bridge.callGlobalMethodForTrue(luaClassName, functionName)
            ?? throw new InvalidOperationException("SkyrendScreenLocking: got null for Lua " + luaClassName + " calling " + functionName);
    }
}
