using System.Globalization;
using System.Runtime.CompilerServices;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// One module mounted on a vehicle, with its stats and where it hangs. Lua counts every index from 1; each is kept
/// both as Lua gave it and from 0, and the zero-based one is what the rest of the game uses.
/// </summary>
public sealed class EquippedModuleInfo
{
    private readonly int oneBasedLevelIndex;
    public readonly int zeroBasedLevelIndex;
    public readonly ModuleConfig moduleConfig;
    public readonly StationConfig stationConfig;
    private readonly byte oneBasedSlotIndex;
    public readonly byte slotIndex;
    public readonly VehicleStats equipmentStats;
    public readonly ModuleStats moduleStats;
    public readonly MissileStats? missileStats;
    public readonly CannonStats? cannonStats;
    private readonly byte oneBasedStationIndex;
    public readonly byte stationIndex;
    public readonly int oneBasedAdapterIndexWithinStation;
    public readonly int adapterIndexWithinStation;
    private readonly int oneBasedModuleIndexWithinPylon;
    public readonly int moduleIndexWithinPylon;

    /// <summary>How many munitions the one mounted module holds.</summary>
    public readonly int internalCount;
    private readonly int oneBasedModuleConfigIndex;
    public readonly byte moduleConfigIndex;

    /// <summary>Ammunition; below 1 means unlimited.</summary>
    public readonly int maxAmmo;

    /// <summary>Filled by the owning <see cref="VehicleInfo"/>.</summary>
    public OrderedModuleConfigInfo orderedModuleConfigInfo = null!;

    /// <summary>Position among the modules of its configuration, filled by the owning <see cref="VehicleInfo"/>.</summary>
    public int moduleIndexWithinOrderedModuleConfig;

    // Compiled optimized from the start: it runs once per vehicle, too seldom for the runtime to optimize it before a
    // server's round start runs it for every aircraft in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public EquippedModuleInfo(LuaTable? lua, VehicleConfig vehicleConfig, ConfigContext configContext)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("EquippedModuleInfo: lua is null");
        }

        oneBasedLevelIndex = lua.getInt("levelIndex");
        zeroBasedLevelIndex = oneBasedLevelIndex - 1;
        moduleConfig = lua.getConfig<ModuleConfig>("moduleConfig", configContext);
        string stationIdentifier;
        using (var luaStation = lua.getTable("stationConfig"))
        {
            stationIdentifier = luaStation.getString("identifier");
        }

        stationConfig = vehicleConfig.stationConfigs.Find(station => station.identifier == stationIdentifier)
                        ?? throw new InvalidOperationException("Station config not found on vehicle: " + vehicleConfig.configId + ", " + stationIdentifier);

        oneBasedStationIndex = (byte)lua.getInt("stationIndex");
        stationIndex = (byte)(oneBasedStationIndex - 1);
        oneBasedAdapterIndexWithinStation = lua.getInt("adapterIndexWithinStation");
        adapterIndexWithinStation = oneBasedAdapterIndexWithinStation - 1;
        oneBasedModuleIndexWithinPylon = lua.getInt("moduleIndexWithinPylon");
        moduleIndexWithinPylon = oneBasedModuleIndexWithinPylon - 1;
        internalCount = lua.getInt("internalCount");
        int oneBasedSlotIndexInt = lua.getInt("slotIndex");
        if (oneBasedSlotIndexInt is < 0 or > byte.MaxValue)
        {
            throw new InvalidOperationException("oneBasedSlotIndexInt is out of byte range: "
                                                + oneBasedSlotIndexInt.ToString(CultureInfo.InvariantCulture) + ", " + vehicleConfig.configId);
        }

        oneBasedSlotIndex = (byte)oneBasedSlotIndexInt;
        slotIndex = (byte)(oneBasedSlotIndex - 1);

        if (lua.get("equipmentStats") is not { } luaEquipmentStats)
        {
            throw new InvalidOperationException("equipmentStats is null: " + moduleConfig.configId);
        }

        equipmentStats = VehicleStats.fromLuaStats(luaEquipmentStats);
        missileStats = MissileStats.fromLuaStats(lua.get("missileStats"));
        cannonStats = CannonStats.fromLuaStats(lua.get("cannonStats"));
        moduleStats = ModuleStats.fromLuaStats(lua.get("moduleStats"));
        oneBasedModuleConfigIndex = lua.getInt("moduleConfigIndex");
        moduleConfigIndex = (byte)(oneBasedModuleConfigIndex - 1);
        maxAmmo = lua.getInt("maxAmmo");
    }

    public bool hasInfiniteCannonAmmo => cannonStats == null || maxAmmo < 1;
}
