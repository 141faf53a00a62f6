using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The rig of one aircraft, built from its template by <see cref="build"/> on the server and on the client alike:
/// its parts in their final order (a part's position is its byte index, the key of its replicated state) with their
/// groups by role, the locators of equipped modules, decals and adapters, the pitch and yaw pivots, the camera,
/// ground-contact and top-icon locators, the part-weighted centres, and the asset references it releases when it goes.
/// Read-only after creation except for <see cref="analysis"/> and what a client adds to draw it (<see cref="presentation"/>).
/// </summary>
public sealed partial class VehicleLocators
{
    /// <summary>Without a catapult end object a track is this long, in metres; with one, its distance plus the run-out.</summary>
    const float defaultCatapultLength = 50f;
    const float catapultRunOutLength = 15f;

    /// <summary>Without a ground contact locator the vehicle stands this high above the ground point.</summary>
    static readonly Vector3 noGroundContactLift = new(0f, 3f, 0f);

    static readonly HashSet<VehiclePartType> collisionCheckPartTypes = new(ReferenceEqualityComparer.Instance)
    {
        VehiclePartType.WingRoot, VehiclePartType.WingSegment, VehiclePartType.Tail, VehiclePartType.Fuselage, VehiclePartType.WingTip,
        VehiclePartType.Canopy, VehiclePartType.Nose, VehiclePartType.NoseCone, VehiclePartType.HorizontalStabilizer,
        VehiclePartType.VerticalStabilizer, VehiclePartType.Elevon, VehiclePartType.Taileron,
    };

    /// <summary>Entry i is the locator of equipped slot i, or null. It covers every part index and every equipped slot,
    /// so a module equipped in a slot past the part count keeps its locator.</summary>
    private readonly List<EquippedModuleLocator?> sparseEquippedModulesLocatorsBySlotIndex;

    /// <summary>Every slot locator, by ascending slot index.</summary>
    public readonly List<EquippedModuleLocator> equippedModulesLocators;
    public readonly List<DecalLocator> decalLocators;
    public readonly Dictionary<ModuleConfig, List<EquippedModuleLocator>> equippedModulesLocatorsByModuleConfig = new(ReferenceEqualityComparer.Instance);
    public readonly List<EquippedModuleAdapter> adapters;
    public readonly VehicleInfo vehicleInfo;
    public readonly Dictionary<string, List<AttachmentLocator>> adapterMountLocatorsByStationId;

    /// <summary>All parts; a part's position here is its index.</summary>
    public readonly List<VehiclePart> parts;
    public readonly List<VehiclePart> engineParts;
    public readonly List<VehiclePart> wingParts;
    private readonly List<VehiclePart> landingGearParts;

    /// <summary>The landing gear furthest forward, or none.</summary>
    public readonly VehiclePart? frontLandingGearPart;
    public readonly Dictionary<int, CatapultPartCollection> catapultPartCollectionsByIndex = new();
    private readonly Dictionary<VehiclePart, CatapultPartCollection> catapultPartCollectionsByPart = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<int, CarrierElevatorPartCollection> carrierElevatorPartCollectionsByIndex = new();
    public readonly Dictionary<VehiclePart, CarrierElevatorPartCollection> carrierElevatorPartCollectionsByPart = new(ReferenceEqualityComparer.Instance);
    public readonly int layer;

    /// <summary>The parts tested against water: the airframe's surfaces and body.</summary>
    public readonly List<VehiclePart> collisionCheckParts;
    public readonly VehiclePart corePart;
    public readonly Dictionary<Collider, VehiclePart> partsByCollider = new(ReferenceEqualityComparer.Instance);
    public readonly Transform? groundContactLocator;
    public readonly List<Transform> yawTransforms;
    public readonly List<Transform> pitchTransforms;
    public readonly List<GameObject> generatedSceneObjects;

    /// <summary>The camera position in the vehicle's frame.</summary>
    public readonly Vector3 cameraLocatorRelativePosition;
    public readonly Vector3 averageCannonMuzzleLocationRelativeToVehicle;
    public readonly List<VehiclePart> moduleBaysParts;
    public readonly Dictionary<StationConfig, VehiclePart> moduleBayPartsByStationConfig;
    public readonly GameObject vehicleSceneObject;
    public readonly Transform? topIconPlacement;
    public readonly Vector3 centerOfVerticalLift;
    private readonly Vector3 centerOfLateralLift;
    public readonly Vector3 centerOfDrag;
    public readonly Vector3 centerOfThrust;
    public readonly Vector3 centerOfMass;
    public VehicleAnalysis? analysis;
    public readonly LuaTable? luaAssetReference;
    public readonly AssetBundleLoader assetLoader;
    public readonly HashSet<string> referencedAssetPaths;

    /// <summary>A server rig's template copies made through a <see cref="RigCopyPool"/>, to give back to it when the rig goes; null otherwise.</summary>
    public readonly List<ReusableCopy>? templateCopies;

    /// <summary>What a client adds to the rig to draw it (none on a server); told when the rig goes.</summary>
    public IVehicleRigPresentation? presentation;

    /// <summary>What the rig's modules add up to, refreshed by <see cref="updateAnalysis"/>.</summary>
    public sealed class VehicleAnalysis
    {
        public ModulesSum modulesSum = null!;
    }

    /// <summary>Made by the builder only, from what its passes found; derives the groups, maps and centres.</summary>
    public VehicleLocators(VehicleRigFindings found)
    {
        referencedAssetPaths = found.referencedAssetPaths;
        templateCopies = found.templateCopies;
        luaAssetReference = found.luaAssetReference;
        assetLoader = found.assetLoader;
        yawTransforms = found.yawTransforms;
        pitchTransforms = found.pitchTransforms;
        vehicleSceneObject = found.vehicleSceneObject;
        adapters = found.adapters;
        vehicleInfo = found.vehicleInfo;
        adapterMountLocatorsByStationId = found.adapterMountLocatorsByStationId;
        parts = found.parts;
        generatedSceneObjects = found.generatedSceneObjects;
        decalLocators = found.decalLocators;
        layer = found.layer;
        moduleBayPartsByStationConfig = found.moduleBayPartsByStationConfig;

        Dictionary<int, EquippedModuleLocator> bySlot = found.equippedModulesLocatorsBySlotIndex;
        sparseEquippedModulesLocatorsBySlotIndex = sparseBySlot(bySlot, parts.Count);
        equippedModulesLocators = bySlot.Values.OrderBy(locator => locator.equippedModuleInfo.slotIndex).ToList();
        foreach (ModuleConfig moduleConfig in vehicleInfo.orderedModuleConfigs)
        {
            equippedModulesLocatorsByModuleConfig[moduleConfig] =
                equippedModulesLocators.FindAll(locator => ReferenceEquals(locator.equippedModuleInfo.moduleConfig, moduleConfig));
        }

        normalizeCapabilityWeights(parts);

        var cannonPositions = equippedModulesLocators.Where(locator => locator.equippedModuleInfo.moduleConfig.cannonConfig != null)
            .Select(locator => locator.childOfPart.initialPositionRelativeToVehicle).ToList();
        averageCannonMuzzleLocationRelativeToVehicle = cannonPositions.Count == 0 ? Vector3.Zero : mean(cannonPositions);

        collisionCheckParts = parts.FindAll(part => collisionCheckPartTypes.Contains(part.partType));
        landingGearParts = partsOfKind(VehiclePartType.LandingGear);
        engineParts = partsOfKind(VehiclePartType.Engine);
        moduleBaysParts = partsOfKind(VehiclePartType.ModuleBay);
        wingParts = partsOfKind(VehiclePartType.WingRoot);
        frontLandingGearPart = frontmost(landingGearParts);

        collectCarrierElevators();
        collectCatapults();

        corePart = found.corePart ?? throw new InvalidOperationException("Missing core part: " + vehicleInfo.vehicleConfig.configId);
        mapColliders();

        List<GameObject> originals = found.originalSceneObjects;
        groundContactLocator = takeGroundContact(originals);
        cameraLocatorRelativePosition = cameraPositionIn(originals, vehicleSceneObject.transform);
        topIconPlacement = takeTopIcon(originals);
        sumCentres(parts, out centerOfVerticalLift, out centerOfLateralLift, out centerOfDrag, out centerOfThrust, out centerOfMass);
    }

    /// <summary>Entry i is slot i's locator or null, long enough for every part index and every equipped slot.</summary>
    static List<EquippedModuleLocator?> sparseBySlot(Dictionary<int, EquippedModuleLocator> bySlot, int partCount)
    {
        int slotCount = partCount;
        foreach (int slot in bySlot.Keys) slotCount = Math.Max(slotCount, slot + 1);
        var sparse = new List<EquippedModuleLocator?>(slotCount);
        for (int i = 0; i < slotCount; i++) sparse.Add(bySlot.GetValueOrDefault(i));
        return sparse;
    }

    static void normalizeCapabilityWeights(List<VehiclePart> parts)
    {
        var total = new CapabilityWeights();
        foreach (VehiclePart part in parts) total.add(part.capabilityWeights);
        foreach (VehiclePart part in parts)
        {
            part.normalizedCapabilityWeights.copyFrom(part.capabilityWeights);
            part.normalizedCapabilityWeights.divide(total);
        }
    }

    /// <summary>The part furthest forward; the first of equals.</summary>
    static VehiclePart? frontmost(List<VehiclePart> candidates)
    {
        VehiclePart? front = null;
        foreach (VehiclePart part in candidates)
        {
            if (front == null || part.initialPositionRelativeToVehicle.Z > front.initialPositionRelativeToVehicle.Z) front = part;
        }

        return front;
    }

    void collectCarrierElevators()
    {
        foreach (VehiclePart part in partsOfKind(VehiclePartType.CarrierElevator))
        {
            var collection = new CarrierElevatorPartCollection { carrierElevatorIndex = numberOf(part), carrierElevatorPart = part };
            carrierElevatorPartCollectionsByPart[part] = collection;
            carrierElevatorPartCollectionsByIndex[collection.carrierElevatorIndex] = collection;
        }
    }

    void collectCatapults()
    {
        foreach (VehiclePart part in partsOfKind(VehiclePartType.Catapult))
        {
            Transform? end = part.sceneObjects.Find(o => VehicleLocatorsExtensions.nameComponents(o)[0] == "catapultend")?.transform;
            var collection = new CatapultPartCollection
            {
                catapultIndex = numberOf(part),
                catapultPart = part,
                jetBlastDeflectorPart = parts.Find(other => ReferenceEquals(other.partType, VehiclePartType.JetBlastDeflector) && part.children.Contains(other)),
                catapultEndTransform = end,
                catapultLength = end != null ? end.localPosition.Length() + catapultRunOutLength : defaultCatapultLength,
            };
            catapultPartCollectionsByPart[part] = collection;
            catapultPartCollectionsByIndex[collection.catapultIndex] = collection;
        }
    }

    void mapColliders()
    {
        foreach (VehiclePart part in parts)
        {
            foreach (Collider collider in part.colliders)
            {
                if (!partsByCollider.TryAdd(collider, part))
                    throw new InvalidOperationException("Multiple parts share the same collider: " + part.debugName + ", " + collider.gameObject.name);
            }
        }
    }

    /// <summary>The ground contact (or ground plane) locator, hidden; none without one.</summary>
    static Transform? takeGroundContact(List<GameObject> originals)
    {
        GameObject? groundContact = originals.Find(o =>
        {
            string lower = o.name.ToLowerInvariant();
            return lower.StartsWith("groundcontact", StringComparison.Ordinal) || lower.StartsWith("groundplane", StringComparison.Ordinal);
        });
        if (groundContact == null) return null;
        groundContact.SetActive(false);
        return groundContact.transform;
    }

    static Vector3 cameraPositionIn(List<GameObject> originals, Transform root)
    {
        GameObject? camera = firstWithSanitizedPrefix(originals, "loc_camera");
        return camera != null
            ? Vector3.Transform(camera.transform.position + SkyrendGlobals.current.cameraPositionOffset - root.position, Quaternion.Inverse(root.rotation))
            : SkyrendGlobals.current.defaultCameraPosition;
    }

    /// <summary>The top icon's placement, hidden; none without one.</summary>
    static Transform? takeTopIcon(List<GameObject> originals)
    {
        GameObject? topIcon = firstWithSanitizedPrefix(originals, "top_icon_placement");
        if (topIcon == null) return null;
        topIcon.SetActive(false);
        return topIcon.transform;
    }

    /// <summary>The part positions weighted by each part's share of every capability.</summary>
    static void sumCentres(List<VehiclePart> parts, out Vector3 verticalLift, out Vector3 lateralLift, out Vector3 drag, out Vector3 thrust,
        out Vector3 mass)
    {
        verticalLift = lateralLift = drag = thrust = mass = Vector3.Zero;
        foreach (VehiclePart part in parts)
        {
            Vector3 position = part.initialPositionRelativeToVehicle;
            CapabilityWeights weights = part.normalizedCapabilityWeights;
            verticalLift += position * weights.verticalLiftWeight;
            lateralLift += position * weights.lateralLiftWeight;
            drag += position * weights.dragWeight;
            thrust += position * weights.thrustWeight;
            mass += position * weights.massWeight;
        }
    }

    List<VehiclePart> partsOfKind(VehiclePartType kind) => parts.FindAll(part => ReferenceEquals(part.partType, kind));

    /// <summary>A catapult's or elevator's number: its sub name as a decimal integer, 0 without one.</summary>
    static int numberOf(VehiclePart part) => part.subName == null ? 0 : int.Parse(part.subName, NumberStyles.Integer, CultureInfo.InvariantCulture);

    static GameObject? firstWithSanitizedPrefix(List<GameObject> sceneObjects, string prefix) =>
        sceneObjects.Find(o => VehicleLocatorsExtensions.sanitizedName(o.name).StartsWith(prefix, StringComparison.Ordinal));

    static Vector3 mean(List<Vector3> values)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 value in values) sum += value;
        return sum / values.Count;
    }

    // ----- queries -----

    public VehiclePart getPartForIndex(int partIndex)
    {
        if (partIndex < 0 || partIndex >= parts.Count)
        {
            throw new InvalidOperationException("Part not found for index: " + partIndex.ToString(CultureInfo.InvariantCulture) + ", vehicleConfig="
                + vehicleInfo.vehicleConfig.configId + ", parts.size=" + parts.Count.ToString(CultureInfo.InvariantCulture));
        }

        return parts[partIndex];
    }

    /// <summary>
    /// The first part of the lookup's kind whose sub name is the lookup's (the first of the kind without one). A missing
    /// part is null with <paramref name="allowNotFound"/>, else a failure naming <paramref name="debugHint"/>; a short
    /// name that names no kind always fails.
    /// </summary>
    public VehiclePart? getPartForLookup(VehiclePartLookup partLookup, string debugHint, bool allowNotFound)
    {
        VehiclePartType kind = VehiclePartType.getPartTypeForString(partLookup.partTypeShortName);
        List<VehiclePart> candidates = partsOfKind(kind);
        if (candidates.Count == 0)
        {
            return allowNotFound ? null
                : throw new InvalidOperationException("Can't find part for type on vehicle: partType=" + kind.debugName + ", debugHint=" + debugHint);
        }

        VehiclePart? found = partLookup.partSubName == null ? candidates[0] : candidates.Find(part => part.subName == partLookup.partSubName);
        if (found != null || allowNotFound) return found;
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "Can't find part for sub-name on vehicle: partType={0}, debugHint={1}, partsForType={2}, subName={3}",
            kind.debugName, debugHint, candidates.Count, partLookup.partSubName));
    }

    /// <summary>The locator of an equipped slot, null for a slot with nothing equipped; a slot outside the list fails.</summary>
    public EquippedModuleLocator? getEquippedModuleLocatorForSlotIndex(int slotIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slotIndex, sparseEquippedModulesLocatorsBySlotIndex.Count);
        return sparseEquippedModulesLocatorsBySlotIndex[slotIndex];
    }

    /// <summary>As <see cref="getEquippedModuleLocatorForSlotIndex"/>, but null for any slot outside the list: for slot
    /// numbers that come from a peer.</summary>
    public EquippedModuleLocator? getEquippedModuleLocatorForSlotIndexOrNull(int slotIndex) =>
        slotIndex >= 0 && slotIndex < sparseEquippedModulesLocatorsBySlotIndex.Count ? sparseEquippedModulesLocatorsBySlotIndex[slotIndex] : null;

    /// <summary>Where the vehicle's root goes so that its ground contact locator touches the ground point.</summary>
    public Position resolvePositionForGroundContact(Vector3 groundLocation, Quaternion rotationOffset)
    {
        if (groundContactLocator == null) return new Position(groundLocation + noGroundContactLift, rotationOffset);
        Quaternion inverse = Quaternion.Inverse(groundContactLocator.localRotation);
        return new Position(groundLocation - Vector3.Transform(groundContactLocator.localPosition, inverse), rotationOffset * inverse);
    }

    public void updateAnalysis(CombinedVehicleState combinedVehicleState)
    {
        _ = combinedVehicleState;
        // The shown vehicle is analysed several times a second: the sum is refilled in place rather than made again.
        if (analysis == null) analysis = new VehicleAnalysis { modulesSum = buildModulesSum() };
        else analysis.modulesSum.totalMass = vehicleInfo.vehicleStats.massKg;
    }

    public ModulesSum buildModulesSum() => new() { totalMass = vehicleInfo.vehicleStats.massKg };

    public void onDestroy()
    {
        removeAssetReferences();
        presentation?.onRigDestroyed();
    }

    public void removeAssetReferences()
    {
        foreach (string path in referencedAssetPaths) assetLoader.removeAssetReference(path, luaAssetReference);
    }

    /// <summary>Called each time the vehicle element applies a transform; the rig keeps nothing of it.</summary>
    public void applyState(VehicleState vehicleState) => _ = vehicleState;
}
