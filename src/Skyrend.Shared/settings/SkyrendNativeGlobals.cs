namespace Skyrend;

/// <summary>The game's fixed layer names and capture times.</summary>
public static class SkyrendNativeGlobals
{
    public static readonly string serverLayerName = "server";
    public static readonly string clientLayerName = "client";
    public static readonly string serverDetachedPartsLayerName = "server-detached-parts";
    public static readonly string clientDetachedPartsLayerName = "client-detached-parts";
    public static readonly float easyMinimumTimeBetweenIndividualCaptures = 18.0f;
    public static readonly float easyMinimumTimeBetweenTeamCaptures = 12.0f;

    /// <summary>Seconds a team ping's ring animates; the server lets pings expire after twice this.</summary>
    public static readonly float pingAnimationDuration = 4.8f;

    /// <summary>The layer of that name; a game layer not yet named takes the first unnamed user layer (8 and up).</summary>
    public static int layerFor(string name)
    {
        int layer = Engine.Layers.NameToLayer(name);
        if (layer >= 0)
        {
            return layer;
        }

        for (int candidate = 8; candidate < Engine.Layers.count; candidate++)
        {
            if (Engine.Layers.LayerToName(candidate).Length == 0)
            {
                Engine.Layers.SetLayerName(candidate, name);
                return candidate;
            }
        }

        throw new InvalidOperationException("No free layer for " + name);
    }

    public static readonly string[] defaultCollisionLayerNames =
        ["Default", "Water", "water-collision", "default-and-reflection", "baked-lighting"];

    public static readonly string[] defaultVisibleLayerNames =
        [.. baseLayerNames(), "light-cull-1", clientLayerName, clientDetachedPartsLayerName];

    public static readonly string[] defaultLitLayerNames =
        [.. baseLayerNames(), clientLayerName, clientDetachedPartsLayerName, "reflection-only"];

    public static readonly string[] farObjectsVisibleLayerNames = baseLayerNames();

    static string[] baseLayerNames() =>
        ["Default", "default-and-reflection", "TransparentFX", "Ignore Raycast", "Water", "Clouds", "UI", "exclude-shadows", "water-collision"];
}
