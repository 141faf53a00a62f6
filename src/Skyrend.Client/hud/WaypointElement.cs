using Engine;

namespace Skyrend;

// The HUD element of a waypoint is not built yet; its colours are the game's, which the server announces pickups in.
public partial class WaypointElement
{
    public static Color getWaypointColorForType(WaypointType waypointType) => GameColors.getWaypointColorForType(waypointType);
}
