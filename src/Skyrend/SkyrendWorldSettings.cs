using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The settings a world reads from the Lua app: the game's globals, client, server and graphics settings and colours, the
/// framework's client settings and simulation globals, and every asset-path class. A world made after the app loaded starts from a copy of
/// the loaded world's, without running Lua again.
/// </summary>
public static class SkyrendWorldSettings
{
    /// <summary>Gives every settings part of <paramref name="to"/> the values of the same part of <paramref name="from"/>
    /// (arrays and lists copied, not shared).</summary>
    public static void copy(GameWorld from, GameWorld to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var sources = partsOf(from);
        var targets = partsOf(to);
        for (int i = 0; i < sources.Length; i++)
        {
            SettingsCopier.copyInto(sources[i], targets[i]);
        }
    }

    /// <summary>The settings parts of a world, each made on first use.</summary>
    public static object[] partsOf(GameWorld world) =>
    [
        world.part<SkyrendGlobals>(), world.part<SkyrendClientGlobals>(), world.part<SkyrendServerGlobals>(),
        world.part<SkyrendClientSettings>(), world.part<SkyrendServerSettings>(), world.part<SkyrendGraphicsSettings>(),
        world.part<GameColors>(),
        world.part<ClientSettings>(), world.part<HudAssetPaths>(), world.part<GameplayAssetPaths>(), world.part<UiAssetPaths>(),
        world.part<ClientGameplayAssetPaths>(), world.part<ClientUiAssetPaths>(),
        world.part<DebugShapeAssetPaths>(), world.part<TutorialAssetPaths>(), world.part<FontMaterialAssetPaths>(),
        world.part<SimulationGlobals>(), world.part<ClientSimulationGlobals>(), world.part<NativeSimulationGlobals>(),
    ];
}
