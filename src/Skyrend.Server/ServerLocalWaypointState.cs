namespace Skyrend;

/// <summary>
/// The server-only half of one mission waypoint: the rules by which vehicles trigger or fail it. The replicated
/// half is the mission state's <see cref="MissionWaypoint"/> of the same id. Built once, never changed.
/// </summary>
public partial class ServerLocalWaypointState
{
    /// <summary>The same object as the replicated waypoint's position.</summary>
    public readonly ScriptedPosition scriptedPosition;
    public float triggerRadius { get; init; }

    /// <summary>Vehicles for which it answers false are not looked at; none admits every vehicle.</summary>
    public Func<ServerLocalVehicleState, bool>? filterVehicle { get; init; }

    /// <summary>Called for a triggering vehicle; true puts the waypoint on cooldown for it.</summary>
    public Func<ServerLocalVehicleState, bool>? triggerCallback { get; init; }

    /// <summary>0 or less: no failure by distance.</summary>
    public float failRadius { get; init; }
    public bool failOnDead { get; init; }

    /// <summary>Called for a failing vehicle; true removes the waypoint.</summary>
    public Func<ServerLocalVehicleState, bool>? failCallback { get; init; }
    public bool useCursorDirectionTrigger { get; init; }
    public bool useCameraDirectionTrigger { get; init; }

    /// <summary>Degrees, for the two direction triggers.</summary>
    public float directionTargetAngleThreshold { get; init; }
    public readonly string waypointId;
    public WaypointType waypointType { get; init; }

    public ServerLocalWaypointState(string waypointId, ScriptedPosition scriptedPosition)
    {
        this.waypointId = waypointId;
        this.scriptedPosition = scriptedPosition;
    }
}
