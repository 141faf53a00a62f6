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

    // Stand-in to be replaced by the mission presentation commands: no tooltips are kept yet.
    public void removeAllTooltips()
    {
    }

    // Stand-in to be replaced by the mission presentation commands: no tutorial thumb is shown yet.
    public void clearThumb()
    {
    }
}
