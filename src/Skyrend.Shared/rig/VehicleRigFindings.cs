using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>What the rig builder's passes found in a vehicle's template, handed whole to the rig it makes.</summary>
public sealed class VehicleRigFindings
{
    public required VehicleInfo vehicleInfo { get; init; }
    public required GameObject vehicleSceneObject { get; init; }
    public required int layer { get; init; }

    /// <summary>All parts in their final order, and the core among them (none only when the template lacks one).</summary>
    public required List<VehiclePart> parts { get; init; }
    public required VehiclePart? corePart { get; init; }

    public required Dictionary<int, EquippedModuleLocator> equippedModulesLocatorsBySlotIndex { get; init; }
    public required Dictionary<StationConfig, VehiclePart> moduleBayPartsByStationConfig { get; init; }
    public required Dictionary<string, List<AttachmentLocator>> adapterMountLocatorsByStationId { get; init; }
    public required List<DecalLocator> decalLocators { get; init; }
    public required List<EquippedModuleAdapter> adapters { get; init; }

    /// <summary>The template's own active objects, searched for the camera, ground-contact and top-icon locators.</summary>
    public required List<GameObject> originalSceneObjects { get; init; }
    public required List<GameObject> generatedSceneObjects { get; init; }
    public required List<Transform> yawTransforms { get; init; }
    public required List<Transform> pitchTransforms { get; init; }

    /// <summary>The asset reference the rig holds, the loader it came from and the paths loaded under it.</summary>
    public required LuaTable? luaAssetReference { get; init; }
    public required AssetBundleLoader assetLoader { get; init; }
    public required HashSet<string> referencedAssetPaths { get; init; }

    /// <summary>The template copies a server rig made through its build's <see cref="RigBuildOptions.copies"/>, given back when the rig goes.</summary>
    public List<ReusableCopy>? templateCopies { get; init; }
}
