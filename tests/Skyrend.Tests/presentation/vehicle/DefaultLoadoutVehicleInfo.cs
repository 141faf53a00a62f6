namespace Skyrend.Tests;

/// <summary>
/// A vehicle's equipment and module infos from each station's "default" loadout, as the app hands them out: stations in
/// configuration order, slots counted up from 0, each pylon's share of the modules with the remainder on the last.
/// Shared by the rig tests and the rig benchmarks.
/// </summary>
public static class DefaultLoadoutVehicleInfo
{
    public static VehicleInfo build(VehicleConfig config, int vehicleId, bool withAbility = false)
    {
        var equipment = VehicleEquipmentSet.forDefaultVehicle(new VehicleEquipmentInstance { configId = config.configId, levelIndex = 1 }, null);
        equipment.loadoutId = "default";
        equipment.equippedActiveAbilityInfo = withAbility ? new EquippedActiveAbilityInfo() : null;
        var infos = new List<EquippedModuleInfo>();
        foreach (StationConfig station in config.stationConfigs)
        {
            if (!station.moduleEntriesByLoadoutId.TryGetValue("default", out ModuleLoadoutEntry? entry)) continue;
            equipment.equippedModuleInstancesByStationId[station.identifier] =
                new ModuleEquipmentInstance { configId = entry.moduleConfig.configId, levelIndex = 1, totalModuleCount = entry.count };
            int pylons = entry.attachmentConfiguration?.vehicleAttachmentCount ?? Math.Min(station.pylonsPerStation, entry.count);
            for (int pylon = 0; pylon < pylons; pylon++)
            {
                int modules = station.isInternal ? 1 : entry.count / pylons + (pylon == pylons - 1 ? entry.count % pylons : 0);
                for (int k = 0; k < modules; k++)
                {
                    infos.Add(new EquippedModuleInfo
                    {
                        moduleConfig = entry.moduleConfig, stationConfig = station, slotIndex = (byte)infos.Count,
                        adapterIndexWithinStation = pylon, moduleIndexWithinPylon = k,
                    });
                }
            }
        }

        return new VehicleInfo
        {
            vehicleConfig = config,
            vehicleStats = config.levels[0].getEquipmentStats()!,
            equipmentSet = equipment,
            equippedModuleInfos = infos,
            orderedModuleConfigs = infos.Select(i => i.moduleConfig).DistinctBy(m => m.configId).OrderBy(m => m.configId, StringComparer.Ordinal).ToList(),
            vehicleId = vehicleId,
        };
    }
}
