using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// What a vehicle's equipment makes of it, as the Lua app resolved it: final stats, configuration, and every equipped
/// module with its own stats, grouped by module configuration. Immutable once built.
/// </summary>
public sealed class VehicleInfo
{
    /// <summary>Missile stats give overfuel only above this.</summary>
    const float overfuelThreshold = 0.001f;

    /// <summary>A first module's slot activation interval above this fires its configuration repeatedly.</summary>
    const float repeatFireIntervalThreshold = 0.0001f;

    public readonly VehicleStats vehicleStats;
    public readonly CombinedVehicleOnlyStats combinedVehicleOnlyStats;
    public readonly VehicleStats vehicleStatsWithoutMutator;
    public readonly VehicleConfig vehicleConfig;
    public readonly VehicleEquipmentSet equipmentSet;

    /// <summary>Every equipped module, in the order Lua delivered them, which is slot order.</summary>
    public readonly List<EquippedModuleInfo> equippedModuleInfos;
    public readonly List<EquippedModuleInfo> fuelTankEquippedModuleInfos;
    public readonly int vehicleId;
    public readonly List<EquippedModuleInfo> cannonEquippedModuleInfos;

    /// <summary>The first cannon that answers the fire controls, or none.</summary>
    public readonly EquippedModuleInfo? firstCannonEquippedModuleInfo;

    /// <summary>The distinct module configurations, by configuration id in ordinal order.</summary>
    public readonly List<ModuleConfig> orderedModuleConfigs;
    public readonly List<OrderedModuleConfigInfo> orderedModuleConfigInfos;
    public readonly Dictionary<ModuleConfig, OrderedModuleConfigInfo> orderedModuleConfigInfosByModuleConfig;

    /// <summary>The missile configurations in the Lua app's missile order; configurations it does not list come first.</summary>
    public readonly List<OrderedModuleConfigInfo> missileOrderedModuleConfigInfos;
    public readonly List<OrderedModuleConfigInfo> selectableMissileOrderedModuleConfigInfos;

    /// <summary>By zero-based slot index; a later module of the same slot replaces an earlier one.</summary>
    public readonly Dictionary<int, EquippedModuleInfo> equippedModuleInfosBySlotIndex;

    /// <summary>Some cannon has unlimited ammunition.</summary>
    public readonly bool hasBuiltinCannon;

    /// <summary>Some cannon has limited ammunition.</summary>
    public readonly bool hasExternalCannons;
    public readonly float initialOverfuelPercent;
    public readonly Color afterburnerBrightColor;
    public readonly Color afterburnerDimColor;

    // Compiled optimized from the start: it runs once per vehicle, too seldom for the runtime to optimize it before a
    // server's round start runs it for every aircraft in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public VehicleInfo(VehicleInfoStats stats, VehicleConfig vehicleConfig, VehicleEquipmentSet equipmentSet,
        List<EquippedModuleInfo> equippedModuleInfos, List<string> missileOrderedModuleConfigIds, int vehicleId, AfterburnerColors afterburnerColors)
    {
        vehicleStats = stats.vehicleStats;
        vehicleStatsWithoutMutator = stats.vehicleStatsWithoutMutator;
        this.vehicleConfig = vehicleConfig;
        this.equipmentSet = equipmentSet;
        this.equippedModuleInfos = equippedModuleInfos;
        this.vehicleId = vehicleId;
        afterburnerBrightColor = afterburnerColors.bright;
        afterburnerDimColor = afterburnerColors.dim;
        var conditional = new Dictionary<string, VehicleOnlyStats>(StringComparer.Ordinal);
        if (stats.wingSweptVehicleOnlyStats != null)
        {
            conditional[CombinedVehicleOnlyStats.wingSweptConditionName] = stats.wingSweptVehicleOnlyStats;
        }

        combinedVehicleOnlyStats = new CombinedVehicleOnlyStats(stats.vehicleOnlyStats, conditional);

        fuelTankEquippedModuleInfos = equippedModuleInfos.FindAll(info => info.missileStats is { } missile && missile.givesOverfuelPercent > overfuelThreshold);

        equippedModuleInfosBySlotIndex = new Dictionary<int, EquippedModuleInfo>();
        foreach (var info in equippedModuleInfos)
        {
            equippedModuleInfosBySlotIndex[info.slotIndex] = info;
        }

        cannonEquippedModuleInfos = equippedModuleInfos.FindAll(info => info.moduleConfig.cannonConfig != null);
        firstCannonEquippedModuleInfo = cannonEquippedModuleInfos.Find(info => !info.moduleConfig.cannonConfig!.ignoresFireControls);
        hasBuiltinCannon = cannonEquippedModuleInfos.Exists(info => info.hasInfiniteCannonAmmo);
        hasExternalCannons = cannonEquippedModuleInfos.Exists(info => info.cannonStats != null && info.maxAmmo > 0);

        orderedModuleConfigs = equippedModuleInfos.Select(info => info.moduleConfig)
            .DistinctBy(config => config.configId, StringComparer.Ordinal)
            .OrderBy(config => config.configId, StringComparer.Ordinal)
            .ToList();
        orderedModuleConfigInfos = new List<OrderedModuleConfigInfo>(orderedModuleConfigs.Count);
        orderedModuleConfigInfosByModuleConfig = new Dictionary<ModuleConfig, OrderedModuleConfigInfo>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < orderedModuleConfigs.Count; i++)
        {
            var config = orderedModuleConfigs[i];
            var modules = equippedModuleInfos.FindAll(info => info.moduleConfig.configId == config.configId);
            var first = modules.Count > 0
                ? modules[0]
                : throw new InvalidOperationException("firstEquippedModuleInfo is null: " + vehicleConfig.configId + " " + config.configId);
            int count = modules.Sum(info => info.internalCount);
            bool useRepeatFire = (count >= SkyrendGlobals.current.repeatFireModuleCount && !config.canLock)
                                 || first.moduleStats.slotActivationInterval > repeatFireIntervalThreshold;
            var ordered = new OrderedModuleConfigInfo(config, (byte)i, count, useRepeatFire, modules, first);
            orderedModuleConfigInfos.Add(ordered);
            orderedModuleConfigInfosByModuleConfig[config] = ordered;
        }

        // A stable sort: ids the Lua app does not list keep their relative order, ahead of the listed ones.
        missileOrderedModuleConfigInfos = orderedModuleConfigInfos.Where(info => info.moduleConfig.missileConfig != null)
            .OrderBy(info => missileOrderedModuleConfigIds.IndexOf(info.moduleConfig.configId))
            .ToList();
        selectableMissileOrderedModuleConfigInfos = missileOrderedModuleConfigInfos.FindAll(info => info.moduleConfig.isSelectable);

        foreach (var info in equippedModuleInfos)
        {
            var ordered = orderedModuleConfigInfoOf(info.moduleConfig);
            info.orderedModuleConfigInfo = ordered;
            info.moduleIndexWithinOrderedModuleConfig = ordered.equippedModuleInfos.FindIndex(other => other.slotIndex == info.slotIndex);
        }

        initialOverfuelPercent = equippedModuleInfos.Sum(info => info.missileStats?.givesOverfuelPercent ?? 0f);
    }

    /// <summary>
    /// The information of another vehicle with equipment the resolver answers alike for: this one's stats, modules and
    /// their lists and maps, shared (nothing changes them once built), under the vehicle's own id and set.
    /// </summary>
    public VehicleInfo forVehicle(VehicleEquipmentSet equipmentSet, int vehicleId) => new(this, equipmentSet, vehicleId);

    VehicleInfo(VehicleInfo shared, VehicleEquipmentSet equipmentSet, int vehicleId)
    {
        this.equipmentSet = equipmentSet;
        this.vehicleId = vehicleId;
        vehicleStats = shared.vehicleStats;
        combinedVehicleOnlyStats = shared.combinedVehicleOnlyStats;
        vehicleStatsWithoutMutator = shared.vehicleStatsWithoutMutator;
        vehicleConfig = shared.vehicleConfig;
        equippedModuleInfos = shared.equippedModuleInfos;
        fuelTankEquippedModuleInfos = shared.fuelTankEquippedModuleInfos;
        cannonEquippedModuleInfos = shared.cannonEquippedModuleInfos;
        firstCannonEquippedModuleInfo = shared.firstCannonEquippedModuleInfo;
        orderedModuleConfigs = shared.orderedModuleConfigs;
        orderedModuleConfigInfos = shared.orderedModuleConfigInfos;
        orderedModuleConfigInfosByModuleConfig = shared.orderedModuleConfigInfosByModuleConfig;
        missileOrderedModuleConfigInfos = shared.missileOrderedModuleConfigInfos;
        selectableMissileOrderedModuleConfigInfos = shared.selectableMissileOrderedModuleConfigInfos;
        equippedModuleInfosBySlotIndex = shared.equippedModuleInfosBySlotIndex;
        hasBuiltinCannon = shared.hasBuiltinCannon;
        hasExternalCannons = shared.hasExternalCannons;
        initialOverfuelPercent = shared.initialOverfuelPercent;
        afterburnerBrightColor = shared.afterburnerBrightColor;
        afterburnerDimColor = shared.afterburnerDimColor;
    }

    /// <summary>Builds the information from the table "resolveVehicleInfoForNative" answered with.</summary>
    // Compiled optimized from the start: it runs once per vehicle, too seldom for the runtime to optimize it before a
    // server's round start runs it for every aircraft in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static VehicleInfo buildNativeVehicleInfoFromLua(LuaTable lua, VehicleEquipmentSet equipmentSet, ConfigContext configContext, int vehicleId)
    {
        var vehicleConfig = lua.getConfig<VehicleConfig>("vehicleConfig", configContext);
        var vehicleStats = VehicleStats.fromLuaStats(lua.get("vehicleStats"));
        var vehicleOnlyStats = VehicleOnlyStats.fromLuaStats(lua.get("vehicleOnlyStats"));
        // Swept stats count only when the table says the aircraft has them.
        var wingSweptStats = lua.getBool("hasWingSweepStats") && lua.get("wingSweptVehicleOnlyStats") is { } swept ? VehicleOnlyStats.fromLuaStats(swept) : null;
        List<EquippedModuleInfo> modules;
        using (var luaModules = lua.getTable("equippedModuleInfos"))
        {
            modules = luaModules.luaArrayMap(value => LuaRuleClass.fromArrayEntry(value, "equippedModuleInfos",
                entry => new EquippedModuleInfo(entry, vehicleConfig, configContext)));
        }

        var withoutMutator = VehicleStats.fromLuaStats(lua.get("vehicleStatsWithoutMutator"));
        List<string> missileOrder;
        using (var luaMissileOrder = lua.getTable("missileOrderedModuleConfigIdsForNative"))
        {
            missileOrder = luaMissileOrder.luaArrayMap(LuaExtensions.toText);
        }

        return new VehicleInfo(new VehicleInfoStats(vehicleStats, vehicleOnlyStats, wingSweptStats, withoutMutator), vehicleConfig, equipmentSet,
            modules, missileOrder, vehicleId, new AfterburnerColors(lua.getColor("afterburnerBrightColor"), lua.getColor("afterburnerDimColor")));
    }

    public string debugString => vehicleConfig.configId + ":" + vehicleId.ToString(CultureInfo.InvariantCulture);

    public bool hasVectorizedThrust => combinedVehicleOnlyStats.hasVectorizedThrust;

    public bool hasWingSweep => combinedVehicleOnlyStats.hasWingSweep;

    public int indexOfModuleConfig(ModuleConfig moduleConfig)
    {
        int index = orderedModuleConfigs.IndexOf(moduleConfig);
        return index >= 0
            ? index
            : throw new InvalidOperationException("Can't find module config index for " + moduleConfig.configId + " in " + vehicleConfig.configId);
    }

    public ModuleConfig getModuleConfigForIndex(int index) =>
        index >= 0 && index < orderedModuleConfigs.Count
            ? orderedModuleConfigs[index]
            : throw new InvalidOperationException("No module for index " + text(index) + " in " + vehicleConfig.configId);

    public OrderedModuleConfigInfo getOrderedModuleConfigInfoForIndex(int index) =>
        index >= 0 && index < orderedModuleConfigInfos.Count
            ? orderedModuleConfigInfos[index]
            : throw new InvalidOperationException("No ordered module config info for index " + text(index) + " in " + vehicleConfig.configId);

    public OrderedModuleConfigInfo getOrderedModuleConfigInfo(ModuleConfig moduleConfig) =>
        orderedModuleConfigInfosByModuleConfig.GetValueOrDefault(moduleConfig)
        ?? throw new InvalidOperationException("No ordered module config info for moduleConfig: " + moduleConfig.configId + " in " + vehicleConfig.configId);

    public EquippedModuleInfo getFirstEquippedModuleInfoForConfig(ModuleConfig moduleConfig) =>
        orderedModuleConfigInfosByModuleConfig.GetValueOrDefault(moduleConfig)?.firstEquippedModuleInfo
        ?? throw new InvalidOperationException("Ordered module config not found: " + vehicleConfig.configId + " " + moduleConfig.configId);

    /// <summary>A new list of the configuration's modules, in equipped order.</summary>
    public List<EquippedModuleInfo> getEquippedModuleInfosForModuleConfig(ModuleConfig moduleConfig) =>
        equippedModuleInfos.FindAll(info => info.moduleConfig == moduleConfig);

    /// <summary>The module at that position of the equipped list, which the Lua app delivers in slot order.</summary>
    public EquippedModuleInfo getEquippedModuleInfoForSlotIndex(int slotIndex) =>
        slotIndex >= 0 && slotIndex < equippedModuleInfos.Count
            ? equippedModuleInfos[slotIndex]
            : throw new InvalidOperationException("No equipped module info for slot index: " + text(slotIndex) + ", size = "
                                                  + text(equippedModuleInfos.Count) + ", " + vehicleConfig.configId);

    OrderedModuleConfigInfo orderedModuleConfigInfoOf(ModuleConfig moduleConfig) =>
        orderedModuleConfigInfosByModuleConfig.TryGetValue(moduleConfig, out var ordered)
            ? ordered
            : orderedModuleConfigInfos.First(info => info.moduleConfig.configId == moduleConfig.configId);

    static string text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
