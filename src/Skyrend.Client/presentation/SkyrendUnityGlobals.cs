using Engine;

namespace Skyrend;

/// <summary>
/// The scene-object asset that holds the game's shared effect lists and sounds, found once and cached until the
/// Lua runtime closes. Its effect lists and clips arrive with the effect and audio assets.
/// </summary>
public sealed class SkyrendUnityGlobals : Behaviour
{
    /// <summary>The component once found.</summary>
    public static SkyrendUnityGlobals? cachedGlobals;

    [Copied] public float audioDelayOffset = 750f;
    [Copied] public float audioDelaySpeedMultiplier = 3f;

    public static SkyrendUnityGlobals get() =>
        getIfAvailable() ?? throw new InvalidOperationException("SkyrendUnityGlobals not available");

    /// <summary>The cached component while it lives. Loading the asset needs the asset loader, which this build does
    /// not have yet, so without a cached component there is none.</summary>
    public static SkyrendUnityGlobals? getIfAvailable() => cachedGlobals is { isDestroyed: false } live ? live : null;

    public static void clearCache()
    {
        cachedGlobals = null;
        SceneGlobals.clearCache();
    }
}
