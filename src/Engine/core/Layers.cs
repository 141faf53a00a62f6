using System.Globalization;

namespace Engine;

/// <summary>The 32 layers of game objects, by index and by name.</summary>
public static class Layers
{
    public const int count = 32;

    static readonly string[] names = new string[count];

    /// <summary>The program's own layers, named over the built-in ones at start and after every reset.</summary>
    [ProcessWide("the project's layer names, loaded once at start and shared by every world")]
    static (int layer, string name)[] projectLayers = [];

    static Layers() => reset();

    /// <summary>
    /// Fixes the program's own layer names: they are applied now and again after every engine reset, so that every
    /// host and every template sees the same index for a name. A layer outside 0..31, a name given twice or one index
    /// named twice is refused.
    /// </summary>
    public static void setProjectLayers(IReadOnlyList<(int layer, string name)> table)
    {
        var seenNames = new HashSet<string>(StringComparer.Ordinal);
        var seenLayers = new HashSet<int>();
        foreach (var (layer, name) in table)
        {
            if ((uint)layer >= count) throw new ArgumentOutOfRangeException(nameof(table), layer.ToString(CultureInfo.InvariantCulture), "A layer is 0..31");
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("A project layer needs a name: layer " + layer.ToString(CultureInfo.InvariantCulture), nameof(table));
            if (!seenNames.Add(name)) throw new ArgumentException("Layer name " + name + " is in the table twice", nameof(table));
            if (!seenLayers.Add(layer)) throw new ArgumentException("Layer " + layer.ToString(CultureInfo.InvariantCulture) + " is in the table twice", nameof(table));
        }

        projectLayers = [.. table];
        reset();
    }

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < count ? names[layer] : "";

    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < count; i++)
        {
            if (names[i] == name) return i;
        }

        return -1;
    }

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= count) throw new ArgumentOutOfRangeException(nameof(layer), layer.ToString(CultureInfo.InvariantCulture), "A layer is 0..31");
        names[layer] = name ?? "";
    }

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>
    /// Back to the built-in names (0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI") and the
    /// program's own layers.
    /// </summary>
    internal static void reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        foreach (var (layer, name) in projectLayers)
        {
            names[layer] = name;
        }
    }
}
