using Engine;

namespace Skyrend;

// The HUD element of a waypoint is not built yet; the server reads only the colours of the waypoint kinds.
public partial class WaypointElement
{
    public static Color getWaypointColorForType(WaypointType waypointType) =>
        waypointType == WaypointType.RepairPickup ? new Color(0f, 1f, 50f / 255f) : new Color(1f, 229f / 255f, 0f);
}
