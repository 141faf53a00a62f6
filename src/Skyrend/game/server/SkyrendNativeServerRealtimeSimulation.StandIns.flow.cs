namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in to be replaced by the pickups: none are spawned.
    public void spawnPickupWaypoints()
    {
    }

    // Stand-in to be replaced by the pickups: forgets both pickup lists.
    public void removePickupWaypoints()
    {
        ammoPickupWaypoints.Clear();
        repairPickupWaypoints.Clear();
    }
}
