using System.Globalization;

namespace Engine;

/// <summary>The 32 layers of game objects, by index and by name.</summary>
public static class Layers
{
    public const int count = 32;

    static readonly string[] names = new string[count];

    static Layers() => reset();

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

    /// <summary>Back to the built-in names: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI".</summary>
    internal static void reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}
