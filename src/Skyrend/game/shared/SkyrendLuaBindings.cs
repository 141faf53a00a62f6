using Platform;

namespace Skyrend;

/// <summary>What of the game Lua may use, added to the framework's binding table before the app loads.</summary>
public static class SkyrendLuaBindings
{
    static bool isRegistered;

    public static readonly LuaBinding[] bindings =
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeApp),
            nameof(SkyrendNativeApp.appWillMount), nameof(SkyrendNativeApp.handleSceneChange),
            nameof(SkyrendNativeApp.applyLuaGlobals), nameof(SkyrendNativeApp.applyLuaClientSettings),
            nameof(SkyrendNativeApp.applyLuaInputBindings), nameof(SkyrendNativeApp.settingsVersion)),
        LuaBinding.member(typeof(NativePostProcessingRig), nameof(NativePostProcessingRig.isInGameplay)),
    ];

    /// <summary>Adds the game's bindings once.</summary>
    public static void register()
    {
        if (isRegistered)
        {
            return;
        }

        isRegistered = true;
        LuaBindingTable.add(bindings);
    }
}
