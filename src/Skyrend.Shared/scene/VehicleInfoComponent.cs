using Engine;

namespace Skyrend;

/// <summary>Marks a vehicle's scene root with the vehicle it shows, so that hits on the rig find the vehicle.</summary>
public sealed class VehicleInfoComponent : Behaviour
{
    [Copied(CopyMode.Value)] public CombinedVehicleState? combinedVehicleState;
}
