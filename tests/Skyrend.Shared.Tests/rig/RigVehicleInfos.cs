using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Vehicle information for rig builds, with the shipped Lua app running: a shipped aircraft's through the app's own
/// loadouts and resolver; a fixture configuration's from its stations' "default" loadouts (or given module places),
/// with each module's stats those the app gives the shipped module. Shared by the rig tests and the rig benchmarks.
/// </summary>
public static class RigVehicleInfos
{
    const string helpers = """
        RIG_LOADOUTS = require("apps.skyrend.shared.SkyrendLoadouts")
        RIG_RESOLVER = require("apps.skyrend.shared.SkyrendVehicleInfo")
        local stats = require("apps.skyrend.shared.SkyrendStatsContent")
        -- One module's table as the resolver makes it, counted from 1; stats of the shipped module, else the IR missile's.
        function RIG_MODULE_INFO(context, stationId, moduleId, slot, pylon, index)
          local statsId = stats.modules[moduleId] and moduleId or "missile-ir"
          return {
            levelIndex = 1, moduleConfig = context:getConfigOrNullUntyped(moduleId), stationConfig = { identifier = stationId }, stationIndex = 1,
            adapterIndexWithinStation = pylon + 1, moduleIndexWithinPylon = index + 1, internalCount = 1, slotIndex = slot + 1,
            equipmentStats = { maxHp = 1, massKg = 85 }, missileStats = stats.missiles[statsId], cannonStats = stats.cannons[statsId],
            moduleStats = stats.modules[statsId], moduleConfigIndex = 1, maxAmmo = 1,
          }
        end
        """;

    static object?[] run(string chunk) => KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(System.Text.Encoding.UTF8.GetBytes(chunk), "rig-infos");

    static void ensureHelpers()
    {
        if (run("return RIG_MODULE_INFO == nil")[0] is true) run(helpers);
    }

    /// <summary>A shipped aircraft with its shipped default equipment (or the named loadout variant), resolved by the app.</summary>
    public static VehicleInfo shipped(string aircraftId, ConfigContext context, int vehicleId, string? loadoutVariant = null)
    {
        ensureHelpers();
        string set = loadoutVariant == null ? $"RIG_LOADOUTS.equipmentSet('{aircraftId}')" : $"RIG_LOADOUTS.equipmentSet('{aircraftId}', '{loadoutVariant}')";
        var equipment = new VehicleEquipmentSet((LuaTable)run($"return {set}")[0]!);
        using var table = (LuaTable)run($"return RIG_RESOLVER.resolve({{}}, {set}).value")[0]!;
        return VehicleInfo.buildNativeVehicleInfoFromLua(table, equipment, context, vehicleId);
    }

    /// <summary>Where one module hangs: its station, slot, pylon and place on the pylon, all from 0.</summary>
    public readonly record struct ModulePlace(string stationId, string moduleId, int slot, int pylon, int index);

    /// <summary>
    /// A fixture aircraft equipped from its stations' "default" loadouts: stations in configuration order, slots
    /// counted up from 0, one module per pylon on an internal station, an external one's shared out with the remainder
    /// on the last pylon. <paramref name="places"/> replaces the module places so computed.
    /// </summary>
    public static VehicleInfo fixture(VehicleConfig config, ConfigContext context, int vehicleId, bool withAbility = false,
        IReadOnlyList<ModulePlace>? places = null)
    {
        ensureHelpers();
        var equipment = VehicleEquipmentSet.forDefaultVehicle(new VehicleEquipmentInstance { configId = config.configId, levelIndex = 1 }, null);
        equipment.loadoutId = "default";
        equipment.equippedActiveAbilityInfo = withAbility ? new EquippedActiveAbilityInfo() : null;
        var computed = new List<ModulePlace>();
        foreach (StationConfig station in config.stationConfigs)
        {
            if (!station.moduleEntriesByLoadoutId.TryGetValue("default", out ModuleLoadoutEntry? entry)) continue;
            equipment.equippedModuleInstancesByStationId[station.identifier] =
                new ModuleEquipmentInstance { configId = entry.moduleConfig.configId, levelIndex = 1, totalModuleCount = entry.count };
            int pylons = entry.attachmentConfiguration?.vehicleAttachmentCount ?? Math.Min(station.pylonsPerStation, entry.count);
            for (int pylon = 0; pylon < pylons; pylon++)
            {
                int modules = station.isInternal ? 1 : entry.count / pylons + (pylon == pylons - 1 ? entry.count % pylons : 0);
                for (int k = 0; k < modules; k++) computed.Add(new ModulePlace(station.identifier, entry.moduleConfig.configId, computed.Count, pylon, k));
            }
        }

        var infos = (places ?? computed).Select(place =>
        {
            using var table = (LuaTable)run(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"return RIG_MODULE_INFO(CONTEXT, '{place.stationId}', '{place.moduleId}', {place.slot}, {place.pylon}, {place.index})"))[0]!;
            return new EquippedModuleInfo(table, config, context);
        }).ToList();
        VehicleStats stats = config.levels[0].getEquipmentStats()!;
        return new VehicleInfo(new VehicleInfoStats(stats, config.levels[0].getVehicleOnlyStats()!, null, stats), config, equipment, infos, [], vehicleId,
            new AfterburnerColors(Color.white, Color.white));
    }
}
