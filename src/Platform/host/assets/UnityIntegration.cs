using System.Numerics;
using Engine;

namespace Platform;

/// <summary>Finds the Lua app's asset loader and answers what layout and input ask of the device.</summary>
public static class UnityIntegration
{
    public const string globalAssetBundleLoaderName = "UnityIntegration_globalAssetBundleLoader";

    /// <summary>Refreshed every frame by the runtime driver.</summary>
    [ProcessWide("the state of the window's keyboard")]
    public static bool isDeveloperKeyModifierDown;

    [ThreadStatic]
    [ProcessWide("each thread's last loader over its runtime's Lua one, checked against the Lua state at each use")]
    static KeptAssetLoader? keptAssetLoader;

    sealed record KeptAssetLoader(int runtimeIndex, LuaBridge bridge, AssetBundleLoader loader);

    /// <summary>
    /// A loader over the Lua app's shared one, or null while no runtime is loaded or Lua has none. The thread's last
    /// one serves again while its runtime is the loaded one and its global and functions are still what Lua holds
    /// (every spawn asks for one): a loader made again would call the same functions.
    /// </summary>
    public static AssetBundleLoader? assetLoaderIfAvailable
    {
        get
        {
            if (!KotlinLuaRuntimeDriver.isRuntimeLoaded) return null;
            int runtimeIndex = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
            var bridge = KotlinLuaRuntimeDriver.runtime.server;
            if (keptAssetLoader is { } kept && kept.runtimeIndex == runtimeIndex && ReferenceEquals(kept.bridge, bridge)
                && kept.loader.isCurrentIn(bridge, globalAssetBundleLoaderName))
                return kept.loader;
            keptAssetLoader = null;
            NLua.LuaTable? table = Settings.getSettingsTableOrNull(globalAssetBundleLoaderName);
            if (table == null) return null;
            var loader = new AssetBundleLoader(table);
            keptAssetLoader = new KeptAssetLoader(runtimeIndex, bridge, loader);
            return loader;
        }
    }

    public static AssetBundleLoader assetLoader =>
        assetLoaderIfAvailable ?? throw new InvalidOperationException("Asset loader is not available when requested");

    /// <summary>The asset through the loader; null while no runtime is loaded.</summary>
    public static T? loadBundledOrEditorAsset<T>(string path) where T : class
    {
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded) return null;
        return assetLoader.loadAsset<T>(path) ?? throw new InvalidOperationException("Got null asset from assetLoader.loadAsset: " + path);
    }

    /// <summary>Lets templates name the framework's components (the driver does it at start-up).</summary>
    public static void registerTemplateComponents()
    {
        TemplateReader.registerComponentType(typeof(ApplyWindToParticleSystem));
        TemplateReader.registerComponentType(typeof(ShaderPermutationMaterialList));
    }

    public static bool isMobilePlatform => Application.isMobilePlatform || ClientSettings.current.emulateTouchGesturesOnDesktop;

    public static bool isNotchOnLeft => ClientSettings.current.enableFakeNotchOnLeftSide || Screen.orientation == ScreenOrientation.LandscapeLeft;

    public static bool isNotchOnRight => ClientSettings.current.enableFakeNotchOnRightSide || Screen.orientation == ScreenOrientation.LandscapeRight;

    public static bool lua_isDeveloperKeyModifierDown() => false;

    /// <summary>Copies this frame's developer-key state and tells it (the runtime driver calls it every frame).</summary>
    public static bool updateDeveloperKeyModifier() => isDeveloperKeyModifierDown = lua_isDeveloperKeyModifierDown();

    /// <summary>Insets from the platform's safe rectangle (origin lower left), the horizontal ones with the extra client insets, multiplied.</summary>
    public static SafeArea getSafeArea(float horizontalMultiplier)
    {
        Rect safe = Screen.safeArea;
        return new SafeArea(
            (safe.xMin + ClientSettings.current.extraSafeArea_left) * horizontalMultiplier,
            (Screen.width - safe.xMax + ClientSettings.current.extraSafeArea_right) * horizontalMultiplier,
            safe.yMin,
            Screen.height - safe.yMax);
    }

    public static float getCanvasScaleForReferenceSize(float referenceWidth, float referenceHeight)
    {
        SafeArea area = getSafeArea(1f);
        return MathF.Min((Screen.height - area.top - area.bottom) / referenceHeight, (Screen.width - area.left - area.right) / referenceWidth);
    }
}
