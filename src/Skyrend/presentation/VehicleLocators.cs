namespace Skyrend;

/// <summary>The named places of a vehicle's scene rig: its parts, weapon mounts and effect anchors.</summary>
public class VehicleLocators
{
    /// <summary>The rig's parts; a part's index is its position here.</summary>
    public readonly List<VehiclePart> parts = new();

    /// <summary>The part that carries the vehicle's hit points.</summary>
    public VehiclePart corePart = null!;

    /// <summary>The parts that open as module bays.</summary>
    public readonly List<VehiclePart> moduleBaysParts = new();
}
