namespace Skyrend;

/// <summary>A vehicle's resolved equipment, stats and configuration.</summary>
public class VehicleInfo
{
}
