/*
 * Holds shared layer names, capture times and the layer lists built from them; the visible, lit
 * and far lists start from the same base names, while the collision list is written out
 * separately.
 */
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

    public static readonly string[] defaultCollisionLayerNames =
        ["Default", "Water", "water-collision", "default-and-reflection", "baked-lighting"];

    /// <summary>
    /// Static initializers run in textual order, so the client layer names must stay declared above
    /// this list, or it would hold nulls.
    /// </summary>
    public static readonly string[] defaultVisibleLayerNames =
        [.. baseLayerNames(), "light-cull-1", clientLayerName, clientDetachedPartsLayerName];

    public static readonly string[] defaultLitLayerNames =
        [.. baseLayerNames(), clientLayerName, clientDetachedPartsLayerName, "reflection-only"];

    public static readonly string[] farObjectsVisibleLayerNames = baseLayerNames();

    /// <summary>
    /// Builds a new array per call, so writing to one list's elements leaves the others unchanged.
    /// </summary>
    static string[] baseLayerNames() =>
        ["Default", "default-and-reflection", "TransparentFX", "Ignore Raycast", "Water", "Clouds", "UI", "exclude-shadows", "water-collision"];
}
