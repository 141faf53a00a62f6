namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    static bool isLiving(CombinedVehicleState vehicle) => vehicle.exists && !vehicle.isDeadOrReturningToBase;
}
