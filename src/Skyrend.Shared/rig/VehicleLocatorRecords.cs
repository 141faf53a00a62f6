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
