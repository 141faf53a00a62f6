namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>How many send intervals pass between unreliable updates of the vehicle's states. Stand-in until the server step is built: every update is sent.</summary>
    public int getSendRateMultiplierForVehicle(VehicleConfig vehicleConfig, VehicleEquipmentSet equipmentSet) => 1;
}
