namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in to be replaced by the mission presentation commands: no tooltips are kept yet.
    public void removeAllTooltips()
    {
    }

    // Stand-in to be replaced by the mission presentation commands: no tutorial thumb is shown yet.
    public void clearThumb()
    {
    }
}
