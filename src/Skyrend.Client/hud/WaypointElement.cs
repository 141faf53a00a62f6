using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// A mission waypoint in the scene: a marker from the template of its type (an empty marker while no template is
/// shipped), at the waypoint's position and scaled to its radius. Its colours are the game's, which the server
/// announces pickups in.
/// </summary>
public partial class WaypointElement : GameObjectElement
{
    /// <summary>The radius in metres of the waypoint template at scale 1.</summary>
    public const float waypointPrefabRadius = 59.15f;

    /// <summary>Set by the mission presentation once it has first turned the marker towards the player.</summary>
    public bool hasSnappedRotation;

    public MissionWaypoint missionWaypointCache;

    public WaypointElement(SkyrendNativeClientRealtimeSimulation clientSimulation, MissionWaypoint waypoint)
        : base(clientSimulation.rootElement, scaleIsWorld: true, positionIsWorld: true, scale: Vector3.One * (waypoint.radius / waypointPrefabRadius),
            name: "waypoint-" + waypoint.waypointId, prefabPath: templateOrNull(getWaypointPathForType(waypoint.waypointType)))
    {
        missionWaypointCache = waypoint;
        if (transform != null) transform.position = clientSimulation.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location;
    }

    static string? templateOrNull(string? path) => !string.IsNullOrEmpty(path) && AssetStore.exists(path) ? path : null;

    public static string getWaypointPathForType(WaypointType waypointType) =>
        waypointType is WaypointType.ControlPoint or WaypointType.AmmoPickup or WaypointType.RepairPickup
            ? GameplayAssetPaths.controlPointWaypointPrefab_empty
            : GameplayAssetPaths.defaultWaypointPrefab;

    public static Color getWaypointColorForType(WaypointType waypointType) => GameColors.getWaypointColorForType(waypointType);

    /// <summary>Every kind of waypoint shows on the minimap.</summary>
    public static bool getShouldShowWaypointTypeOnMinimap(WaypointType waypointType) => true;

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, MissionWaypoint waypoint, PerspectiveVehicleFrameData? perspectiveVehicleFrameData,
        FrameData frameData, SkyrendNativeClientRealtimeSimulation clientSimulation, Vector3 waypointPosition)
    {
        missionWaypointCache = waypoint;
        if (transform != null) transform.position = waypointPosition;
    }
}
