using Platform;

namespace Skyrend.HUD;

/// <summary>A mission waypoint's beacon on the minimap, with its ping; for now without a picture.</summary>
public class WaypointMinimapBeaconElement : Element
{
    public readonly MissionWaypoint waypoint;
    public readonly MinimapPingElement minimapPingElement = new();

    public WaypointMinimapBeaconElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, MinimapHudElement minimap, Element? maskedArea,
        string debugName, MissionWaypoint waypoint, object? iconOverride, object? colorOverride)
        : base(parent, maskedArea, debugName)
    {
        this.waypoint = waypoint;
    }
}
