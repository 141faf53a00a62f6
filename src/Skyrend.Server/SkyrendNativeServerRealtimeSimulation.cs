/*
 * A vehicle returning to base still exists but doesn't count as living.
 */
namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal static bool isLiving(CombinedVehicleState vehicle) => vehicle.exists && !vehicle.isDeadOrReturningToBase;
}
