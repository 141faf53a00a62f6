using Platform;

namespace Skyrend;

/// <summary>What the clients need of a vehicle that flies as a missile: its target and who launched it.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleAsInFlightMissileStaticState
{
    public int? targetVehicleId;

    /// <summary>Who launched it; the vehicle's explosion is credited to this attacker.</summary>
    [StaticSerializationField(nullable: true)]
    public AttackerInfo? firingAttackerInfo;

    public VehicleAsInFlightMissileStaticState copy() => (VehicleAsInFlightMissileStaticState)MemberwiseClone();
}
