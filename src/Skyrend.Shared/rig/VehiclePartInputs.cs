using Engine;

namespace Skyrend;

/// <summary>The piece of a template a part is cut from: its objects, the transforms above its root, and its root.</summary>
public sealed record VehiclePartCut(List<GameObject> sceneObjects, List<Transform> parentChain, Transform rootTransform);

/// <summary>What sets a part apart beyond its kind, when anything does: the adapter mount it came from, the module bay
/// it links to, the station it serves, a scale on its kind's capability weights, and the legacy template rules.</summary>
public readonly record struct VehiclePartOptions(
    AttachmentLocator? adapterMountLocator = null, ModuleBayPartLink? moduleBayPartLink = null, StationConfig? forStationConfig = null,
    float capabilityWeightMultiplier = 1f, bool isLegacy = false);
