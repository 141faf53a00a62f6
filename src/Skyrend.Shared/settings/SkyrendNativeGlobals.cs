namespace Skyrend;

/// <summary>The game's fixed layer names and table, and its capture times.</summary>
public static class SkyrendNativeGlobals
{
    public static readonly string serverLayerName = "server";
    public static readonly string clientLayerName = "client";
    public static readonly string serverDetachedPartsLayerName = "server-detached-parts";
    public static readonly string clientDetachedPartsLayerName = "client-detached-parts";

    /// <summary>The layer effects draw in, seen by the cameras and their reflections.</summary>
    public static readonly string effectsLayerName = "default-and-reflection";
    public static readonly float easyMinimumTimeBetweenIndividualCaptures = 18.0f;
    public static readonly float easyMinimumTimeBetweenTeamCaptures = 12.0f;

    /// <summary>Seconds a team ping's ring animates; the server lets pings expire after twice this.</summary>
    public static readonly float pingAnimationDuration = 4.8f;

    /// <summary>
    /// Every layer the game names beyond the engine's built-in ones (0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
    /// 4 "Water", 5 "UI"), with its fixed index: the vehicle layers of both hosts, the scenery and water layers the
    /// collision masks name, the rendering layers of cameras and reflections, and the HUD's layers. Server and client
    /// apply the same table, at start and after every engine reset, so a name means one index everywhere.
    /// </summary>
    private static readonly (int layer, string name)[] layerTable =
    [
        (8, serverLayerName),
        (9, clientLayerName),
        (10, serverDetachedPartsLayerName),
        (11, clientDetachedPartsLayerName),
        (12, effectsLayerName),
        (13, "baked-lighting"),
        (14, "water-collision"),
        (15, "Clouds"),
        (16, "exclude-shadows"),
        (17, "light-cull-1"),
        (18, "reflection-only"),
        (19, "hud"),
        (20, "HUD"),
        (21, "GlowHUD"),
        (22, "WorldSpaceGlowHUDBelow"),
        (23, "WorldSpaceGlowHUDAbove"),
        (24, "HudAboveScrim"),
        (25, "EmoteFeed"),
        (26, "CinematicOverlay"),
        (27, "ChatMenu"),
    ];

    static SkyrendNativeGlobals() => applyLayerTable();

    /// <summary>Names the game's layers in the engine, which keeps them through its resets.</summary>
    public static void applyLayerTable() => Engine.Layers.setProjectLayers(layerTable);

    /// <summary>The index of a layer of the game's table; a name outside it is refused.</summary>
    public static int layerFor(string name)
    {
        int layer = Engine.Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new InvalidOperationException("Layer " + name + " is not in the game's layer table");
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
