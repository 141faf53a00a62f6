/*
 * Turns a vehicle's equipment set into visible mounts, adapter and module objects, and a lookup
 * from slot index to the place where each module sits. placeEquippedModules switches station
 * objects on and passes each pylon to placePylon, which narrows down the hanging point, then
 * records one locator for an internal station or calls placeModule for each module of an external
 * one. The pass relies on what earlier passes left in the builder: station mounts found and
 * sorted, parts cut, module bays linked. It adds objects and module records to existing parts but
 * no new parts, so leaving out module objects does not change the part list.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

// The builder's equipped-module pass: per equipped station, the mounts it shows, the pylons it hangs on them, the
// adapters and module objects on each pylon, and one locator per equipped slot.
public sealed partial class VehicleLocators
{
    sealed partial class RigBuilder
    {
        /// <summary>
        /// Must run before the server fills the parts' object sets, since adapters and modules are
        /// registered with their parts here. findStationMounts left the template's station objects
        /// switched off; one stays off unless an equipped station lists it for activation.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void placeEquippedModules()
        {
            foreach ((string stationId, ModuleEquipmentInstance instance) in equipmentSet.equippedModuleInstancesByStationId)
            {
                StationConfig station = vehicleConfig.getStationConfig(stationId);
                List<AttachmentLocator> own = adapterMountLocatorsByStationId.GetValueOrDefault(stationId) ?? [];
                ModuleConfig moduleConfig = configContext.getConfig<ModuleConfig>(instance.configId);
                int totalModuleCount = instance.totalModuleCount;
                // Null when the station has no entry for this loadout: then no pylon is chosen by
                // name, no adapters are mounted, and the pylon count comes from the station
                // itself.
                ModuleAttachmentConfiguration? attachment = station.moduleEntriesByLoadoutId.GetValueOrDefault(loadoutId)?.attachmentConfiguration;

                foreach (AttachmentLocator locator in activationListOf(station, own))
                {
                    // Has to come before the walk below, because subtreeOf yields nothing for an
                    // object that is inactive in the hierarchy.
                    locator.transform.gameObject.SetActive(true);
                    if (attachment?.pylonName is not string pylonName) continue;
                    foreach (GameObject sceneObject in subtreeOf(locator.transform))
                    {
                        IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(sceneObject);
                        // Hides every pylon but the chosen one, unnamed pylons included, so the
                        // later walks in placePylon skip them.
                        if (components[0] == "pylon" && (components.Count < 2 || components[1] != pylonName)) sceneObject.SetActive(false);
                    }
                }

                if (own.Count == 0) throw new InvalidOperationException("Adapter mount locators is empty");
                // Internal stations get no adapters, so their modules are located directly on the
                // mount that placePylon finds.
                AdapterConfig? insertAdapterConfig = station.isInternal ? null : attachment?.insertAdapterConfig;
                AdapterConfig? weaponAdapterConfig = station.isInternal ? null : attachment?.weaponAdapterConfig;
                // Without an attachment configuration there are never more pylons than modules: 4
                // pylons per station and 2 modules give 2, and no modules give none.
                int vehicleAttachmentCount = attachment?.vehicleAttachmentCount ?? Math.Min(station.pylonsPerStation, totalModuleCount);
                var pylons = new PylonPlacement(station, moduleConfig, totalModuleCount, attachment?.pylonName, own, insertAdapterConfig,
                    weaponAdapterConfig, vehicleAttachmentCount);
                for (int p = 0; p < vehicleAttachmentCount; p++) placePylon(pylons, p);
            }
        }

        /// <summary>
        /// The mounts to switch on, which can be more than the station's own. A parent station
        /// takes precedence over a pylon group, and its mounts come first: a station nested under
        /// its parent only becomes active in the hierarchy, and so walkable, once the parent is on.
        /// </summary>
        List<AttachmentLocator> activationListOf(StationConfig station, List<AttachmentLocator> own)
        {
            if (station.parentStationId is string parentId)
            {
                StationConfig parent = vehicleConfig.stationConfigs.Find(s => s.identifier == parentId)
                    ?? throw new InvalidOperationException("Can't find station parent: " + parentId);
                return [.. adapterMountLocatorsByStationId.GetValueOrDefault(parent.identifier) ?? [], .. own];
            }

            if (station.pylonGroup is string group)
            {
                return vehicleConfig.stationConfigs.Where(s => s.pylonGroup == group)
                    .SelectMany(s => adapterMountLocatorsByStationId.GetValueOrDefault(s.identifier) ?? []).ToList();
            }

            return own;
        }

        /// <summary>
        /// What all pylons of one station share. The mounts are the station's own, not the longer
        /// activation list, so modules never hang on a parent's or group neighbour's mount.
        /// </summary>
        sealed record PylonPlacement(StationConfig station, ModuleConfig moduleConfig, int totalModuleCount, string? pylonName,
            List<AttachmentLocator> mounts, AdapterConfig? insertAdapterConfig, AdapterConfig? weaponAdapterConfig, int vehicleAttachmentCount);

        /// <summary>Which mount pylon p hangs on: fewer pylons than mounts spread out over them (one takes the middle,
        /// two the outer ones); otherwise the pylons go round the mounts in order.</summary>
        public static int mountIndexFor(int pylon, int mountCount, int vehicleAttachmentCount)
        {
            // With 3 mounts, 2 pylons take mounts 0 and 2, and a single one takes mount 1. All
            // else wraps: 5 pylons on 2 mounts take 0, 1, 0, 1, 0. The mount count must not be
            // zero, which the caller ensures by throwing on an empty list.
            if (pylon < mountCount && mountCount >= 3 && vehicleAttachmentCount < mountCount)
            {
                if (vehicleAttachmentCount == 2) return pylon == 0 ? 0 : 2;
                if (vehicleAttachmentCount == 1) return 1;
            }

            return pylon % mountCount;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void placePylon(PylonPlacement pylons, int p)
        {
            StationConfig station = pylons.station;
            AttachmentLocator mount = pylons.mounts[mountIndexFor(p, pylons.mounts.Count, pylons.vehicleAttachmentCount)];
            // createStationParts rooted a part on each mount, and its parent chain is longer than
            // that of any part further up, so the station's own part normally wins here. The core
            // is the fallback.
            VehiclePart childOfPart = deepestPartRootedOn(mount.transform, _ => true)
                ?? parts.Find(part => ReferenceEquals(part.partType, VehiclePartType.Core))
                ?? throw new InvalidOperationException("Can't find part for station: " + vehicleConfig.configId + " " + station.identifier);
            childOfPart.equippedModuleConfig = pylons.moduleConfig;

            // The hanging point starts as the station mount itself and stays there if no object
            // named "mount..." is found. The loop does not stop at a match, so the last one in
            // walk order wins. With a pylon name, only mounts inside that pylon count.
            AttachmentLocator adapterMountLocator = mount;
            Transform mountTransform = mount.transform;
            foreach (GameObject sceneObject in subtreeOf(mount.transform))
            {
                if (pylons.pylonName != null)
                {
                    IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(sceneObject);
                    if (components.Count < 2 || components[0] != "pylon" || components[1] != pylons.pylonName) continue;
                    foreach (GameObject inner in subtreeOf(sceneObject.transform))
                    {
                        if (!inner.name.StartsWith("mount", StringComparison.Ordinal)) continue;
                        adapterMountLocator = new AttachmentLocator(inner.transform, ["mount"], 1);
                        mountTransform = inner.transform;
                    }
                }
                else if (sceneObject.name.StartsWith("mount", StringComparison.Ordinal))
                {
                    adapterMountLocator = new AttachmentLocator(sceneObject.transform, ["mount"], 1);
                    mountTransform = sceneObject.transform;
                }
            }

            if (pylons.insertAdapterConfig != null && !noModuleObjects)
            {
                GameObject insert = mountAdapter(pylons.insertAdapterConfig, mountTransform, p, station, childOfPart);
                GameObject? insertMount = subtreeOf(insert.transform).FirstOrDefault(o => o.name.StartsWith("mount", StringComparison.Ordinal));
                // An insert adapter moves the hanging point to its first mount, for the weapon
                // adapter and for modules alike. An insert without a mount leaves the point where
                // it was.
                if (insertMount != null)
                {
                    mountTransform = insertMount.transform;
                    adapterMountLocator = new AttachmentLocator(mountTransform, ["mount"], 1);
                }
            }

            var moduleMounts = new List<AttachmentLocator>();
            if (pylons.weaponAdapterConfig != null && !noModuleObjects)
            {
                GameObject weaponAdapter = mountAdapter(pylons.weaponAdapterConfig, mountTransform, p, station, childOfPart);
                foreach (GameObject sceneObject in subtreeOf(weaponAdapter.transform))
                {
                    IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(sceneObject);
                    // Kept in walk order, because module k on this pylon takes entry k.
                    if (components[0] == "mount") moduleMounts.Add(new AttachmentLocator(sceneObject.transform, components, 1));
                }
            }

            VehiclePart? containingModuleBayPart = moduleBayPartsByStationConfig.GetValueOrDefault(station);
            if (station.isInternal)
            {
                List<EquippedModuleInfo> infos = vehicleInfo.equippedModuleInfos.FindAll(info =>
                    ReferenceEquals(info.stationConfig, station) && info.adapterIndexWithinStation == p);
                // An internal station has exactly one module per adapter index; none or several
                // means the equipment and the pylon count disagree, and the build fails.
                if (infos.Count != 1)
                {
                    throw new InvalidOperationException("equippedModuleInfoWithinAdapter is null for " + vehicleConfig.configId + " " + station.identifier + " "
                        + pylons.moduleConfig.configId);
                }

                EquippedModuleInfo info = infos[0];
                childOfPart.equippedModuleInfos.Add(info);
                AttachmentLocator locator = moduleMounts.Count > 0 ? moduleMounts[0] : adapterMountLocator;
                // Only the place is recorded for an internal module; no container or module object
                // is made.
                equippedModulesLocatorsBySlotIndex[info.slotIndex] = new EquippedModuleLocator
                {
                    attachmentLocator = locator,
                    locatorTransform = locator.transform,
                    originalLocalPosition = toVehicleFrame(locator.transform.position),
                    equippedModuleInfo = info,
                    childOfPart = childOfPart,
                    containingModuleBayPart = containingModuleBayPart,
                };
                return;
            }

            // The last pylon takes the remainder: 7 modules on 3 pylons give 2, 2 and 3. The
            // divisor is at least 1, since the caller's loop does not run for zero pylons.
            int modulesOnPylon = pylons.totalModuleCount / pylons.vehicleAttachmentCount
                + (p == pylons.vehicleAttachmentCount - 1 ? pylons.totalModuleCount % pylons.vehicleAttachmentCount : 0);
            for (int k = 0; k < modulesOnPylon; k++)
            {
                // Modules beyond the adapter's mounts, or all of them when there is no weapon
                // adapter, share the pylon's hanging point.
                AttachmentLocator locator = k < moduleMounts.Count ? moduleMounts[k] : adapterMountLocator;
                foreach (EquippedModuleInfo info in vehicleInfo.equippedModuleInfos)
                {
                    // An index without a matching info places nothing and raises no error, unlike
                    // the internal case above.
                    if (info.stationConfig.identifier != station.identifier || info.adapterIndexWithinStation != p || info.moduleIndexWithinPylon != k) continue;
                    try
                    {
                        placeModule(pylons.moduleConfig, info, locator, childOfPart, containingModuleBayPart);
                    }
                    catch (Exception e)
                    {
                        throw new InvalidOperationException("Exception while creating equippedModuleInfoWithinAdapter: " + station.identifier + ", "
                            + info.slotIndex.ToString(CultureInfo.InvariantCulture) + ", " + info.moduleConfig.configId, e);
                    }
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        GameObject mountAdapter(AdapterConfig adapterConfig, Transform target, int pylon, StationConfig station, VehiclePart childOfPart)
        {
            GameObject adapter = instantiate(adapterConfig.prefabPath, null, adapterAssetPaths);
            adapter.setLayerRecursive(layer);
            VehicleLocatorsExtensions.attachToTarget(adapter, target);
            adapters.Add(new EquippedModuleAdapter { sceneObject = adapter, adapterIndexWithinStation = pylon, stationConfig = station });
            // Walked after attaching, so an adapter under an inactive target registers no objects.
            // The list is made at once because subtreeOf is lazy and reads the active flags as it
            // goes.
            childOfPart.registerSceneObjects(subtreeOf(adapter.transform).ToList());
            return adapter;
        }

        void placeModule(ModuleConfig moduleConfig, EquippedModuleInfo info, AttachmentLocator locator, VehiclePart childOfPart,
            VehiclePart? containingModuleBayPart)
        {
            GameObject? container = null;
            GameObject? moduleObject = null;
            // The skip function is a fresh handle, shared by both loads and disposed when this
            // block ends.
            if (!noModuleObjects)
            {
                using LuaFunction skip = skipDependenciesOfLiveryMaterialAssetBundles;
                if (moduleConfig.attachedContainerPrefabPath != null) container = mountModuleObject(moduleConfig.attachedContainerPrefabPath, skip, locator, childOfPart);
                if (moduleConfig.attachedPrefabPath != null) moduleObject = mountModuleObject(moduleConfig.attachedPrefabPath, skip, locator, childOfPart);
            }

            // The container's transform is preferred, then the module's, then the bare locator's,
            // so the slot gets a locator even when module objects are left out.
            Transform locatorTransform = container?.transform ?? moduleObject?.transform ?? locator.transform;
            childOfPart.equippedModuleInfos.Add(info);
            equippedModulesLocatorsBySlotIndex[info.slotIndex] = new EquippedModuleLocator
            {
                attachmentLocator = locator,
                locatorTransform = locatorTransform,
                originalLocalPosition = toVehicleFrame(locatorTransform.position),
                equippedModuleInfo = info,
                attachedContainerSceneObject = container,
                attachedSceneObject = moduleObject,
                childOfPart = childOfPart,
                containingModuleBayPart = containingModuleBayPart,
            };
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        GameObject mountModuleObject(string path, LuaFunction skip, AttachmentLocator locator, VehiclePart childOfPart)
        {
            // Unlike an adapter's, this path joins the set handed to the finished rig. The
            // instance is also recorded for clean-up should the build fail later.
            GameObject instance = instantiate(path, skip, referencedAssetPaths);
            instance.setLayerRecursive(layer);
            VehicleLocatorsExtensions.attachToTarget(instance, locator.transform);
            childOfPart.registerSceneObjects(subtreeOf(instance.transform).ToList());
            return instance;
        }
    }
}
