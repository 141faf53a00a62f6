using Engine;

namespace Skyrend;

/// <summary>
/// The developer's bake of a shipped map's top-down light map, without an editor: loads the map's client scene,
/// bakes its light-map component and writes the picture under the data folder's light-map folder.
/// </summary>
public static class TopDownLightmapBake
{
    /// <summary>The maps that can be baked, by name; a name is never taken as a path.</summary>
    public static readonly IReadOnlyList<string> mapNames = ["archipelago"];

    /// <summary>
    /// Bakes the named map and writes "NAME.png" into <paramref name="dataFolder"/>'s light-map folder, which is made
    /// when missing; returns the written file. An unknown name or a map without a light-map component fails.
    /// </summary>
    public static string bake(string mapName, string dataFolder)
    {
        if (!mapNames.Contains(mapName, StringComparer.Ordinal))
        {
            throw new ArgumentException("--bake-lightmap takes one of " + string.Join(", ", mapNames) + ", not '" + mapName + "'");
        }

        GameObject map = MapScenes.addToActiveScene(mapName, isServer: false);
        try
        {
            var component = map.GetComponentInChildren<TopDownLightmapComponent>(true)
                ?? throw new InvalidOperationException("The map " + mapName + " has no TopDownLightmapComponent");
            // The map's light comes from its sun: a component without a light direction of its own bakes with the sun's.
            component.lightDirectionTransform ??= map.GetComponentInChildren<Atmosphere>(true)?.findSunDirectionTransform()
                ?? throw new InvalidOperationException("The map " + mapName + " has no light direction for its light map");
            component.refresh();
            string folder = Path.Combine(dataFolder, TopDownLightmapComponent.bakeFolder);
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, mapName + ".png");
            File.WriteAllBytes(file, component.bakedPng!);
            return file;
        }
        finally
        {
            EngineObject.DestroyImmediate(map);
        }
    }
}
