using Engine;

namespace Skyrend;

/// <summary>
/// The colours that rules and the server put on what they hand out (log messages, ability hints, waypoints) and the
/// HUD draws with: the team colours, set from the client settings at every apply, and the fixed ones.
/// Each world holds its own instance: the team colours are set on the current world's.
/// </summary>
public sealed class GameColors
{
    /// <summary>The colours of the world this thread runs in.</summary>
    public static GameColors current => Engine.GameWorld.current.part<GameColors>();

    // Start values, shown until the first settings application replaces them.
    public Color friendlyColor = new(40f / 255f, 172f / 255f, 183f / 255f);
    public Color partyColor = new(0f, 1f, 0f);
    public Color enemyColor = new(226f / 255f, 81f / 255f, 66f / 255f);
    public Color friendlyObjectiveColor = new(0x9D / 255f, 1f, 0xBE / 255f);
    public Color enemyObjectiveColor = new(1f, 0xB9 / 255f, 0x78 / 255f);
    public Color enemyAutoCannonTargetColor = new(1f, 0xB9 / 255f, 0x78 / 255f);

    /// <summary>What warns of danger, such as an ability that a low core or a missing lock holds back.</summary>
    public static readonly Color dangerColor = new(226f / 255f, 81f / 255f, 66f / 255f);

    private static readonly Color repairPickupWaypointColor = new(0f, 1f, 50f / 255f);
    private static readonly Color ammoPickupWaypointColor = new(1f, 229f / 255f, 0f);

    /// <summary>The colour a waypoint of that kind is drawn and announced in.</summary>
    public static Color getWaypointColorForType(WaypointType waypointType) =>
        waypointType == WaypointType.RepairPickup ? repairPickupWaypointColor : ammoPickupWaypointColor;
}
