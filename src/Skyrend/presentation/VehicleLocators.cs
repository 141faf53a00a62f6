namespace Skyrend;

/// <summary>The named places of a vehicle's scene rig: its parts, weapon mounts and effect anchors.</summary>
public class VehicleLocators
{
}
