using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

// The rig builder: cuts an instance of the vehicle template into parts by the names of its objects, mounts adapters,
// module objects and pilots, sorts the parts into their final order and makes the rig. The server and every client cut
// the same template into the same parts in the same order, since a part's index keys its replicated state: every
// ordering here is stable and ordinal, and no number is read by the machine's culture.
public sealed partial class VehicleLocators
{
    public const string skipDependenciesOfLiveryMaterialAssetBundlesRegistryName = "skipDependenciesOfLiveryMaterialAssetBundles";

    /// <summary>The running Lua app's function that tells the asset loader which skin-material bundle dependencies
    /// it may leave out; a new handle each time, which the caller disposes.</summary>
    public static LuaFunction skipDependenciesOfLiveryMaterialAssetBundles =>
        KotlinLuaRuntimeDriver.runtime.GetRegistryFunction(skipDependenciesOfLiveryMaterialAssetBundlesRegistryName);

    /// <summary>
    /// Builds the rig of a vehicle from its template. A failure from the template's root on is wrapped with the vehicle
    /// configuration and vehicle id; the objects made and the asset references taken so far are released first, so a
    /// failed build leaves nothing behind.
    /// </summary>
    public static VehicleLocators build(VehicleInfo vehicleInfo, GameModeMutator mutator, AssetBundleLoader assetLoader, ConfigContext configContext,
        RigBuildOptions options)
    {
        BuildScratch scratch = takeBuildScratch();
        var builder = new RigBuilder(vehicleInfo, mutator, assetLoader, configContext, options, scratch);
        try
        {
            builder.instantiateTemplate(options);
            try
            {
                return builder.buildRig();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException("Exception while building locators for vehicle: " + vehicleInfo.vehicleConfig.configId + ", "
                    + vehicleInfo.vehicleId.ToString(CultureInfo.InvariantCulture), e);
            }
        }
        catch
        {
            builder.releaseAfterFailure();
            throw;
        }
        finally
        {
            giveBackBuildScratch(scratch);
        }
    }

    /// <summary>The working state of one build.</summary>
    // Its passes are compiled optimized from the start: they run only when a vehicle spawns, far too seldom for the
    // runtime to optimize them before a server's round start runs them for every aircraft in one step, and a server
    // compiles them while the match loads.
    sealed partial class RigBuilder
    {
        readonly bool forServer;
        readonly VehicleInfo vehicleInfo;
        readonly GameModeMutator mutator;
        readonly AssetBundleLoader assetLoader;
        readonly ConfigContext configContext;
        readonly int? maxHpOverride;
        readonly bool shouldSpawnPilots;
        readonly bool noModuleObjects;
        readonly int layer;
        readonly RigCopyPool? copies;
        readonly BuildScratch scratch;

        /// <summary>The template copies made through <see cref="copies"/>, which the rig gives back when it goes.</summary>
        readonly List<ReusableCopy>? templateCopies;

        /// <summary>A removed rig's parts that waited with the template copy this rig is made in: its parts are made in them, in turn.</summary>
        List<VehiclePart>? keptParts;
        int nextKeptPart;
        readonly VehicleConfig vehicleConfig;
        readonly VehicleEquipmentSet equipmentSet;
        readonly string loadoutId;

        LuaTable? luaAssetReference;
        readonly HashSet<string> referencedAssetPaths = new(StringComparer.Ordinal);

        /// <summary>Adapters are loaded under the rig's reference too but are not released with it; a failed build releases them.</summary>
        readonly HashSet<string> adapterAssetPaths = new(StringComparer.Ordinal);

        /// <summary>Every object this build instantiated or created, for the clean-up of a failed build.</summary>
        readonly List<GameObject> createdSceneObjects = new();
        GameObject vehicleSceneObject = null!;
        Quaternion inverseRootRotation;
        Vector3 rootPosition;
        List<GameObject> originalSceneObjects = null!;
        List<Transform> pitchTransforms = null!;
        List<Transform> yawTransforms = null!;
        readonly Dictionary<string, List<AttachmentLocator>> adapterMountLocatorsByStationId = new(StringComparer.Ordinal);
        readonly List<DecalLocator> decalLocators = new();
        readonly List<VehiclePart> parts = new();
        readonly Dictionary<StationConfig, VehiclePart> moduleBayPartsByStationConfig = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<int, EquippedModuleLocator> equippedModulesLocatorsBySlotIndex = new();
        readonly List<EquippedModuleAdapter> adapters = new();
        readonly List<GameObject> generatedSceneObjects = new();
        VehiclePart? corePart;

        public RigBuilder(VehicleInfo vehicleInfo, GameModeMutator mutator, AssetBundleLoader assetLoader, ConfigContext configContext,
            RigBuildOptions options, BuildScratch scratch)
        {
            this.scratch = scratch;
            forServer = options.forServer;
            this.vehicleInfo = vehicleInfo;
            this.mutator = mutator;
            this.assetLoader = assetLoader;
            this.configContext = configContext;
            maxHpOverride = options.maxHpOverride;
            shouldSpawnPilots = options.shouldSpawnPilots;
            noModuleObjects = options.noModuleObjects;
            layer = options.layer;
            copies = options.copies;
            templateCopies = copies != null ? new List<ReusableCopy>() : null;
            vehicleConfig = vehicleInfo.vehicleConfig;
            equipmentSet = vehicleInfo.equipmentSet;
            loadoutId = equipmentSet.loadoutId;
        }

        // ----- set-up -----

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void instantiateTemplate(RigBuildOptions options)
        {
            luaAssetReference = assetLoader.createAssetReference("VehicleLocators:" + vehicleInfo.debugString);
            string prefabPath = options.prefabOverridePath
                ?? (options.useNoVisualPrefab ? vehicleConfig.lowestPrefabPath
                    : options.useLod1Prefab ? vehicleConfig.lod1PrefabPath_new ?? vehicleConfig.lod1PrefabPath ?? vehicleConfig.prefabPath
                    : vehicleConfig.prefabPath_new ?? vehicleConfig.prefabPath);
            using (LuaFunction skip = skipDependenciesOfLiveryMaterialAssetBundles)
            {
                vehicleSceneObject = instantiate(prefabPath, skip, referencedAssetPaths);
            }

            vehicleSceneObject.setLayerRecursive(layer);
            vehicleSceneObject.transform.reset();
            EngineObject.DontDestroyOnLoad(vehicleSceneObject);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        GameObject instantiate(string path, LuaFunction? skip, HashSet<string> paths)
        {
            // Held before loading: the loader records the path under the reference even when the load fails.
            paths.Add(path);
            GameObject template = assetLoader.loadAsset<GameObject>(path, luaAssetReference, skip);
            // A server rig draws and plays nothing: its copy never gets the template's renderers, effects and sounds.
            GameObject instance = !forServer ? EngineObject.Instantiate(template)
                : copies != null ? copyThroughPool(template)
                : EngineObject.InstantiateWithoutPresentation(template);
            createdSceneObjects.Add(instance);
            return instance;
        }

        GameObject copyThroughPool(GameObject template)
        {
            GameObject instance = copies!.copy(template, templateCopies!, out List<VehiclePart>? kept);
            keptParts ??= kept;
            return instance;
        }

        public void releaseAfterFailure()
        {
            // The sets the build lent go back with its collections.
            foreach (VehiclePart part in parts) part.forgetSceneObjectSet();
            for (int i = createdSceneObjects.Count - 1; i >= 0; i--)
            {
                if (!createdSceneObjects[i].isDestroyed) EngineObject.DestroyImmediate(createdSceneObjects[i]);
            }

            foreach (string path in referencedAssetPaths.Concat(adapterAssetPaths)) assetLoader.removeAssetReference(path, luaAssetReference);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public VehicleLocators buildRig()
        {
            Transform root = vehicleSceneObject.transform ?? throw new InvalidOperationException("vehicleTransform" + " is null");
            root.reset();
            inverseRootRotation = Quaternion.Inverse(root.rotation);
            rootPosition = root.position;

            findPitchAndYaw(root);
            findStationMounts(root);
            wrapped("Exception while processing adapterMountLocatorsTransformsByStationId", sortStationMounts);
            wrapped("Processing stations", createStationParts);
            wrapped("Exception processing sortedTransforms", () => createTemplateParts(root));
            corePart = createPart(claimSubtree(root), null, root, VehiclePartType.Core, null, new VehiclePartName("core"));
            parts.Add(corePart);
            findModuleBaysOfStations();
            wrapped("Exception processing equippedModuleInstancesByStationId", placeEquippedModules);
            wrapped("Exception processing " + nameof(originalSceneObjects), createPilotParts);
            if (forServer)
            {
                foreach (VehiclePart part in parts) part.fillSceneObjectSet(scratch.lendObjectSet());
            }
            wrapped("Exception processing Assign parent-children", assignParents);
            wrapped("Exception processing generateDependencies", generateDependencies);
            wrapped("Exception processing hasCollision", ensureCollision);
            sortParts();

            VehicleLocators? rig = null;
            wrapped("Exception createing VehicleLocators", () => rig = new VehicleLocators(new VehicleRigFindings
            {
                vehicleInfo = vehicleInfo, vehicleSceneObject = vehicleSceneObject, layer = layer, parts = parts, corePart = corePart,
                equippedModulesLocatorsBySlotIndex = equippedModulesLocatorsBySlotIndex, moduleBayPartsByStationConfig = moduleBayPartsByStationConfig,
                adapterMountLocatorsByStationId = adapterMountLocatorsByStationId, decalLocators = decalLocators, adapters = adapters,
                originalSceneObjects = originalSceneObjects, generatedSceneObjects = generatedSceneObjects, yawTransforms = yawTransforms,
                pitchTransforms = pitchTransforms, luaAssetReference = luaAssetReference, assetLoader = assetLoader,
                referencedAssetPaths = referencedAssetPaths, templateCopies = templateCopies,
            }));
            wrapped("Exception calling VehiclePartUtils.applyVehiclePartStats",
                () => VehiclePartUtils.applyVehiclePartStats(rig!, vehicleInfo, mutator, maxHpOverride));
            if (forServer)
            {
                foreach (VehiclePart part in parts) part.forgetSceneObjectSet();
            }

            // The removed rig lists none of its parts now serving this one, so a read through its old record finds none.
            keptParts?.Clear();

            return rig!;
        }

        static void wrapped(string message, Action pass)
        {
            try
            {
                pass();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException(message, e);
            }
        }

        /// <summary>
        /// The part of these objects rooted on <paramref name="root"/>, its parent chain the ancestors of
        /// <paramref name="ancestorsFrom"/> (none for null). The objects may be the build's walk: a new part gets lists
        /// of its own, while a removed rig's part made again copies the objects and the ancestors into the lists it kept.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        VehiclePart createPart(List<GameObject> objects, Transform? ancestorsFrom, Transform root, VehiclePartType kind, string? subName,
            VehiclePartName debugName, VehiclePartOptions options = default)
        {
            if (keptParts == null || nextKeptPart >= keptParts.Count)
            {
                var cut = new VehiclePartCut(new List<GameObject>(objects), ancestorsFrom == null ? [] : ancestorsOf(ancestorsFrom), root);
                return new(cut, kind, subName, parts.Count, debugName.ToString(), 0, assetLoader, options);
            }

            List<Transform> ancestors = scratch.ancestors;
            ancestors.Clear();
            for (Transform? t = ancestorsFrom?.parent; t != null; t = t.parent) ancestors.Add(t);
            VehiclePart part = keptParts[nextKeptPart++];
            string name = debugName.isWrittenAs(part.debugName) ? part.debugName : debugName.ToString();
            part.makeAgain(new VehiclePartCut(objects, ancestors, root), kind, subName, parts.Count, name, 0, assetLoader, options);
            return part;
        }

        // ----- pitch and yaw, station mounts -----

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void findPitchAndYaw(Transform root)
        {
            List<GameObject> walked = walkSubtree(root, scratch);
            originalSceneObjects = new List<GameObject>(walked.Count);
            foreach (GameObject sceneObject in walked)
            {
                if (sceneObject.activeSelf) originalSceneObjects.Add(sceneObject);
            }

            pitchTransforms = transformsWithKeyword("pitch");
            yawTransforms = transformsWithKeyword("yaw");
            if (!vehicleConfig.usesSimpleMovement && (pitchTransforms.Count > 0 || yawTransforms.Count > 0))
            {
                Debug.LogError("Vehicle has pitch/yaw transforms, but is not simple movement: " + vehicleConfig.configId);
                pitchTransforms.Clear();
                yawTransforms.Clear();
            }
        }

        List<Transform> transformsWithKeyword(string keyword) =>
            originalSceneObjects.Where(o => VehicleLocatorsExtensions.nameComponents(o)[0] == keyword).Select(o => o.transform).ToList();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void findStationMounts(Transform root)
        {
            // Turning a station's object off leaves its children's own flags as they are, so the walk made before
            // the loop lists what a walk during it would.
            foreach (GameObject sceneObject in walkSubtree(root, scratch))
            {
                try
                {
                    IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(sceneObject);
                    if (components.Count < 2 || components[0] != "station") continue;
                    sceneObject.SetActive(false);
                    if (!adapterMountLocatorsByStationId.TryGetValue(components[1], out List<AttachmentLocator>? mounts))
                        adapterMountLocatorsByStationId[components[1]] = mounts = new List<AttachmentLocator>();
                    mounts.Add(new AttachmentLocator(sceneObject.transform, components, 2));
                }
                catch (Exception e)
                {
                    throw new InvalidOperationException("Exception while processing transform: " + sceneObject.name, e);
                }
            }
        }

        /// <summary>Left to right and back to front; a stable sort, so mounts with equal keys keep their template order.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void sortStationMounts()
        {
            foreach (string stationId in adapterMountLocatorsByStationId.Keys.ToList())
            {
                adapterMountLocatorsByStationId[stationId] = adapterMountLocatorsByStationId[stationId]
                    .OrderBy(locator => locator.transform.position.X + 2f * locator.transform.position.Z).ToList();
            }
        }

        // ----- parts -----

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void createStationParts()
        {
            foreach (StationConfig station in vehicleConfig.stationConfigs)
            {
                string stationId = station.identifier;
                if (!adapterMountLocatorsByStationId.TryGetValue(stationId, out List<AttachmentLocator>? mounts) || mounts.Count == 0)
                {
                    var generated = new GameObject("generated-station:" + stationId);
                    createdSceneObjects.Add(generated);
                    Transform parent = pitchTransforms.Count > 0 ? pitchTransforms[0] : yawTransforms.Count > 0 ? yawTransforms[0] : vehicleSceneObject.transform;
                    generated.transform.SetParent(parent, false);
                    generated.transform.reset();
                    generatedSceneObjects.Add(generated);
                    adapterMountLocatorsByStationId[stationId] = mounts = [new AttachmentLocator(generated.transform, [], 0)];
                }

                VehiclePartType kind = stationId switch
                {
                    "radar" => VehiclePartType.Radar,
                    "gun" => VehiclePartType.Gun,
                    "flare" => VehiclePartType.Flare,
                    _ => VehiclePartType.Station,
                };
                for (int i = 0; i < mounts.Count; i++)
                {
                    Transform mount = mounts[i].transform;
                    parts.Add(createPart(walkSubtree(mount, scratch), mount, mount, kind, stationId,
                        new VehiclePartName("station-part:", stationId, ":", i.ToString(CultureInfo.InvariantCulture)), new(mounts[i], forStationConfig: station)));
                }
            }
        }

        /// <summary>The object's subtree that no part has claimed yet, claimed now for the caller's part (in the build's walk).</summary>
        List<GameObject> claimSubtree(Transform transform)
        {
            List<GameObject> walked = walkSubtree(transform, scratch);
            int claimedCount = 0;
            for (int i = 0; i < walked.Count; i++)
            {
                if (scratch.unclaimed.Remove(walked[i])) walked[claimedCount++] = walked[i];
            }

            walked.RemoveRange(claimedCount, walked.Count - claimedCount);
            return walked;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void createTemplateParts(Transform root)
        {
            scratch.unclaimed.UnionWith(originalSceneObjects);

            // Deepest first, so a part nested in another takes its own objects before the outer one takes the rest.
            List<DepthOrderKey> deepestFirst = scratch.depthOrder;
            foreach (GameObject sceneObject in walkSubtree(root, scratch))
            {
                Transform transform = sceneObject.transform;
                deepestFirst.Add(new DepthOrderKey(depthOf(transform), transform.GetSiblingIndex(), sceneObject.GetInstanceID(), transform));
            }

            deepestFirst.Sort(DeepestFirst.instance);
            foreach (DepthOrderKey key in deepestFirst)
            {
                Transform transform = key.transform;
                GameObject sceneObject = transform.gameObject;
                IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(sceneObject);
                if (components.Count < 2) continue;
                if (components[0] == "ability")
                {
                    showAbilityVariant(transform);
                    continue;
                }

                if (components[0] is not ("part" or "p")) continue;
                string token = components[1].ToLowerInvariant();
                VehiclePartType kind = VehiclePartType.getPartTypeForStringOrNull(token)
                    ?? throw new InvalidOperationException("Can't find part type for " + token + " from name " + sceneObject.name + ", vehicleConfigId="
                        + vehicleConfig.configId);
                string? subName = components.Count > 2 ? components[2] : null;
                List<GameObject> claimed = claimSubtree(transform);
                // No walk comes before the part takes its objects from the walk.
                ModuleBayPartLink? bayLink = ReferenceEquals(kind, VehiclePartType.ModuleBay) ? moduleBayLinkFor(sceneObject, subName) : null;
                VehiclePart part = createPart(claimed, transform, transform, kind, subName, new VehiclePartName(kind.displayName, ":", sceneObject.name),
                    new(moduleBayPartLink: bayLink));
                if (kind.displayName == "Fuselage")
                {
                    foreach (GameObject decal in part.sceneObjects.Where(o => o.name.Contains("loc_", StringComparison.Ordinal)))
                    {
                        decalLocators.Add(new DecalLocator
                        {
                            displayName = decal.name,
                            originalLocalPosition = toVehicleFrame(decal.transform.position),
                            locatorTransform = decal.transform,
                            attachedContainerSceneObject = decal,
                            attachedSceneObject = decal,
                            childOfPart = part,
                        });
                    }
                }

                parts.Add(part);
            }
        }

        void showAbilityVariant(Transform switchTransform)
        {
            bool hasAbility = equipmentSet.equippedActiveAbilityInfo != null;
            for (int i = 0; i < switchTransform.childCount; i++)
            {
                GameObject child = switchTransform.GetChild(i).gameObject;
                if (child.name.StartsWith("equipped", StringComparison.Ordinal)) child.SetActive(hasAbility);
                else if (child.name.StartsWith("unequipped", StringComparison.Ordinal)) child.SetActive(!hasAbility);
                else throw new InvalidOperationException("An ability game object had a child that wasn't prefixed correctly");
            }
        }

        ModuleBayPartLink moduleBayLinkFor(GameObject sceneObject, string? subName)
        {
            if (subName == null) throw new InvalidOperationException("Module bay part has null sub name: " + sceneObject.name);
            int index = vehicleConfig.moduleBayConfigs.FindIndex(bay =>
                VehicleLocatorsExtensions.sanitizedName(bay.identifier).Replace("_", "", StringComparison.Ordinal) == subName);
            if (index < 0)
                throw new InvalidOperationException("Can't find module bay config for part sub name: " + subName + ", " + vehicleConfig.configId);
            return new ModuleBayPartLink(index, vehicleConfig.moduleBayConfigs[index]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void findModuleBaysOfStations()
        {
            foreach (StationConfig station in vehicleConfig.stationConfigs)
            {
                if (!adapterMountLocatorsByStationId.TryGetValue(station.identifier, out List<AttachmentLocator>? mounts) || mounts.Count == 0) continue;
                VehiclePart? bay = deepestPartRootedOn(mounts[0].transform, part => ReferenceEquals(part.partType, VehiclePartType.ModuleBay));
                if (bay != null) moduleBayPartsByStationConfig[station] = bay;
            }
        }

        /// <summary>Over the transform and its ancestors, the first part rooted on each that passes the filter; of
        /// those the one with the longest parent chain, the first seen on a tie.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        VehiclePart? deepestPartRootedOn(Transform transform, Func<VehiclePart, bool> filter)
        {
            VehiclePart? best = null;
            for (Transform? t = transform; t != null; t = t.parent)
            {
                VehiclePart? part = parts.Find(p => ReferenceEquals(p.rootTransform, t));
                if (part == null || !filter(part)) continue;
                if (best == null || part.parentChain.Count > best.parentChain.Count) best = part;
            }

            return best;
        }

        // ----- pilots, parents, dependencies, collision -----

        /// <summary>
        /// A pilot place becomes a part whenever pilots are spawned, with or without module objects, so a client that
        /// leaves out module objects cuts the same parts as the server; without module objects the pilot template
        /// itself is not instantiated and the part holds no objects.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void createPilotParts()
        {
            int counter = 0;
            foreach (GameObject place in originalSceneObjects)
            {
                if (VehicleLocatorsExtensions.nameComponents(place)[0] != "pilot" || place.name.Contains(':', StringComparison.Ordinal)
                    || !shouldSpawnPilots) continue;
                List<GameObject> sceneObjects = scratch.walked;
                sceneObjects.Clear();
                if (!noModuleObjects)
                {
                    GameObject pilot = instantiate(GameplayAssetPaths.current.pilotPrefab, null, referencedAssetPaths);
                    pilot.setLayerRecursive(layer);
                    pilot.transform.SetParent(place.transform, false);
                    pilot.transform.reset();
                    sceneObjects = walkSubtree(pilot.transform, scratch);
                }

                parts.Add(createPart(sceneObjects, place.transform, place.transform, VehiclePartType.Pilot, null,
                    new VehiclePartName("pilot-part:", counter.ToString(CultureInfo.InvariantCulture)), new(new AttachmentLocator(place.transform, [], 0))));
                counter++;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void assignParents()
        {
            foreach (VehiclePart part in parts)
            {
                foreach (VehiclePart other in parts)
                {
                    if (ReferenceEquals(part, other) || other.rootTransform.parent is not Transform parentTransform) continue;
                    if (!part.sceneObjectsSet.Contains(parentTransform.gameObject)) continue;
                    if (other.parent != null)
                    {
                        throw new InvalidOperationException("Part already has a parent assigned: Part: " + part.debugName + ", otherPart: " + other.debugName
                            + ", otherPart.parent: " + other.parent.debugName);
                    }

                    other.parent = part;
                    part.children.Add(other);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void generateDependencies()
        {
            foreach (VehiclePart part in parts)
            {
                part.generateDependencies(forServer);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void ensureCollision()
        {
            if (parts.Exists(part => (ReferenceEquals(part.partType, VehiclePartType.Core) || ReferenceEquals(part.partType, VehiclePartType.Fuselage))
                                     && part.colliders.Count > 0)) return;
            Debug.LogWarning("Vehicle doesn't have fuselage or core collision, adding default box for now: " + vehicleConfig.configId);
            GameObject coreObject = corePart!.rootTransform.gameObject;
            corePart.addDefaultCollider(coreObject, coreObject.layer);
        }

        // ----- final order -----

        /// <summary>By the names of each part's root and its ancestors, nearest first, compared ordinally, then by the
        /// root's sibling index; stable, so the same template gives the same order on every machine.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void sortParts()
        {
            List<PartOrderKey> sorted = scratch.partOrder;
            for (int i = 0; i < parts.Count; i++) sorted.Add(new PartOrderKey(parts[i], parts[i].rootTransform.GetSiblingIndex(), i));
            sorted.Sort(ByNameChainThenSibling.instance);
            for (int i = 0; i < sorted.Count; i++)
            {
                if (i > byte.MaxValue) throw new InvalidOperationException("partIndex out of byte range: " + i.ToString(CultureInfo.InvariantCulture));
                sorted[i].part.index = (byte)i;
            }

            parts.Clear();
            foreach (PartOrderKey key in sorted) parts.Add(key.part);
        }

        Vector3 toVehicleFrame(Vector3 worldPosition) => Vector3.Transform(worldPosition - rootPosition, inverseRootRotation);
    }

    // ----- enumeration -----

    /// <summary>The object and its descendants that are active in the hierarchy, the object first, depth first in child order.</summary>
    static IEnumerable<GameObject> subtreeOf(Transform transform)
    {
        if (!transform.gameObject.activeInHierarchy) yield break;
        var stack = new Stack<Transform>();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            Transform current = stack.Pop();
            yield return current.gameObject;
            for (int i = current.childCount - 1; i >= 0; i--)
            {
                Transform child = current.GetChild(i);
                if (child.gameObject.activeSelf) stack.Push(child);
            }
        }
    }

    /// <summary>How many ancestors the transform has: the count of <see cref="ancestorsOf"/> without making the list.</summary>
    static int depthOf(Transform transform)
    {
        int depth = 0;
        for (Transform? t = transform.parent; t != null; t = t.parent) depth++;
        return depth;
    }

    /// <summary>The parent, grandparent and so on up to the scene root, nearest first.</summary>
    static List<Transform> ancestorsOf(Transform transform)
    {
        var ancestors = new List<Transform>(depthOf(transform));
        for (Transform? t = transform.parent; t != null; t = t.parent) ancestors.Add(t);
        return ancestors;
    }
}
