using System.Globalization;

namespace Skyrend;

/// <summary>A vehicle's resolved equipment, stats and configuration.</summary>
public class VehicleInfo
{
    public VehicleConfig vehicleConfig = null!;
    public VehicleStats vehicleStats = null!;
    public VehicleEquipmentSet equipmentSet = null!;

    /// <summary>Every equipped module, in the order Lua delivered them.</summary>
    public List<EquippedModuleInfo> equippedModuleInfos = new();

    /// <summary>The distinct module configurations, by configuration id in ordinal order.</summary>
    public List<ModuleConfig> orderedModuleConfigs = new();
    public int vehicleId;

    public string debugString => vehicleConfig.configId + ":" + vehicleId.ToString(CultureInfo.InvariantCulture);
}
