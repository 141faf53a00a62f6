namespace Skyrend;

/// <summary>
/// A mission waypoint to put up: where it stands, when a vehicle triggers or fails it, and how it shows; a control
/// point names its index, owner and capture radius.
/// </summary>
public sealed record MissionWaypointRequest(string waypointId, ScriptedPosition scriptedPosition)
{
    /// <summary>Called for a vehicle that reaches the waypoint; true removes it.</summary>
    public Func<ServerLocalVehicleState, bool>? triggerCallback { get; init; }

    /// <summary>Which vehicles count; null for every vehicle.</summary>
    public Func<ServerLocalVehicleState, bool>? filter { get; init; }

    public bool failOnDead { get; init; }
    public float triggerRadius { get; init; }

    /// <summary>The position is resolved every check rather than once at the spawn.</summary>
    public bool positionIsDynamic { get; init; }

    /// <summary>Leaving this radius fails the waypoint; negative for never.</summary>
    public float failRadius { get; init; } = -1f;
    public Func<ServerLocalVehicleState, bool>? failCallback { get; init; }
    public bool useCursorDirectionTrigger { get; init; }
    public bool useCameraDirectionTrigger { get; init; }
    public float directionTargetAngleThreshold { get; init; } = 2f;
    public WaypointType waypointType { get; init; }
    public int? ownedTeamIndex { get; init; }
    public int controlPointIndex { get; init; }
    public float controlRadius { get; init; }
}
