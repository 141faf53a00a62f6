namespace Skyrend;

/// <summary>A vehicle's resolved equipment, stats and configuration.</summary>
public class VehicleInfo
{
    public VehicleConfig vehicleConfig = null!;
    public VehicleStats vehicleStats = null!;
}
