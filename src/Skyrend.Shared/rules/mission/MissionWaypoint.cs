using Platform;

namespace Skyrend;

public enum WaypointType
{
    MissionObjective = 0,
    ControlPoint = 1,
    AmmoPickup = 2,
    RepairPickup = 3,
}

/// <summary>
/// A mission waypoint: an objective marker, a control point or a pick-up. A value once published: a change is a
/// <see cref="modifiedCopy"/> put into a new list.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissionWaypoint
{
    public string waypointId = null!;

    /// <summary>Where the waypoint is; a fixed waypoint holds only the location resolved when it was spawned.</summary>
    public ScriptedPosition scriptedPosition = null!;
    public bool isActive;
    public bool positionIsDynamic = true;
    public WaypointType waypointType;

    /// <summary>Trigger radius in metres.</summary>
    public float radius;
    public bool onCooldown;
    public int? putOnCooldownByVehicleId;
    public int? ownedTeamIndex;
    public float controlRadius;
    public int controlPointIndex;

    public MissionWaypoint copy() => (MissionWaypoint)MemberwiseClone();

    /// <summary>A copy handed to <paramref name="modifyCopy"/> and returned; this waypoint stays as it was.</summary>
    public MissionWaypoint modifiedCopy(Action<MissionWaypoint> modifyCopy)
    {
        var result = copy();
        modifyCopy(result);
        return result;
    }
}
