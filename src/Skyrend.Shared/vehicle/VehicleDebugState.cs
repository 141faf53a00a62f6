using Platform;

namespace Skyrend;

/// <summary>A vehicle's developer switches. Sent reliably on change.</summary>
public class VehicleDebugState : SimulationState
{
    /// <summary>Stands for a vehicle without a debug state; never changed.</summary>
    public static readonly VehicleDebugState defaultState = new();

    public bool invulnerable;

    /// <summary>The server moves the vehicle's body kinematically, without collisions.</summary>
    public bool noClip;

    public VehicleDebugState copy() => (VehicleDebugState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}
