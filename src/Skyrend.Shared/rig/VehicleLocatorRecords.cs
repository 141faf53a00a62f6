using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>Where one equipped module slot sits on the rig, and what the builder hung there.</summary>
public sealed class EquippedModuleLocator
{
    public AttachmentLocator attachmentLocator = null!;

    /// <summary>The transform the module sits at: its container, else its object, else the mount.</summary>
    public Transform locatorTransform = null!;

    /// <summary>The locator's position in the vehicle's frame at build time, before any animation.</summary>
    public Vector3 originalLocalPosition;
    public EquippedModuleInfo equippedModuleInfo = null!;
    public GameObject? attachedContainerSceneObject;
    public GameObject? attachedSceneObject;
    public VehiclePart childOfPart = null!;
    public VehiclePart? containingModuleBayPart;
}

/// <summary>A decal place on a fuselage part.</summary>
public sealed class DecalLocator
{
    public string displayName = null!;
    public Vector3 originalLocalPosition;
    public Transform locatorTransform = null!;
    public GameObject attachedContainerSceneObject = null!;
    public GameObject attachedSceneObject = null!;
    public VehiclePart childOfPart = null!;
}

/// <summary>An adapter object the builder mounted on a station's pylon.</summary>
public sealed class EquippedModuleAdapter
{
    public GameObject sceneObject = null!;
    public int adapterIndexWithinStation;
    public StationConfig stationConfig = null!;
}

/// <summary>A carrier's catapult: its part, track end and length, launch and retract rates, and its blast deflector.</summary>
public sealed class CatapultPartCollection
{
    public int catapultIndex;
    public VehiclePart catapultPart = null!;
    public Transform? catapultEndTransform;

    /// <summary>Metres.</summary>
    public float catapultLength;
    public float finalSpeed = 78f;
    public float catapultLaunchPercentRate = 0.5f;
    public float catapultRetractPercentRate = 0.3f;
    public VehiclePart? jetBlastDeflectorPart;
}

/// <summary>A carrier's elevator by its number.</summary>
public sealed class CarrierElevatorPartCollection
{
    public int carrierElevatorIndex;
    public VehiclePart carrierElevatorPart = null!;
}

/// <summary>The skin material collections of a rig by id; the skin layer fills "main" on every load.</summary>
public sealed class SkinMaterialsInputs
{
    public readonly Dictionary<string, SkinMaterialCollection> skinMaterialCollectionsById = new(StringComparer.Ordinal);
}

/// <summary>One loaded skin: the painted body material, its pylon variant, the material carrying each decal slot and the adapter variants.</summary>
public sealed class SkinMaterialCollection
{
    public Material baseFuselageMaterial = null!;
    public Material? pylonMaterial;
    public readonly Dictionary<string, Material> materialsByDecalSlotId = new(StringComparer.Ordinal);
    public readonly Dictionary<int, Material> adapterMaterialsByInstanceId = new();

    /// <summary>
    /// The body material as pylons wear it: the pylon palette without labels, emission or grime; none for a material that is not a
    /// vehicle skin with a pylon palette.
    /// </summary>
    public static Material? pylonVariant(Material body)
    {
        if (!body.shader.name.Contains("vehicle", StringComparison.Ordinal) || body.GetTexture("_PylonPaintPalletMap") is not { } palette) return null;
        var pylon = new Material(body) { name = body.name + " (pylon)" };
        plainPaint(pylon, palette);
        return pylon;
    }

    /// <summary>The plain look of pylons and adapters: no emission, labels or grime, the paint taken whole from the palette.</summary>
    public static void plainPaint(Material material, Texture palette)
    {
        material.SetFloat("_EmissionIntensity", 0f);
        material.SetFloat("_LabelsMaterialIntensity", 0f);
        material.SetColor("_LabelsColor", new Color(0f, 0f, 0f, 0f));
        material.SetTexture("_PaintPalletMap", palette);
        material.SetTexture("_DirtGrimeDarkeningLabelsMap", null);
        material.SetFloat("_DarkeningMaterialIntensity", 0f);
        material.SetFloat("_PaintMaskInAlbedoAlphaPercent", 1f);
    }
}
