namespace Skyrend;

/// <summary>The server's record of one mission waypoint it watches for vehicles.</summary>
public partial class ServerLocalWaypointState
{
    public readonly string waypointId;
    public readonly ScriptedPosition scriptedPosition;

    public ServerLocalWaypointState(string waypointId, ScriptedPosition scriptedPosition)
    {
        this.waypointId = waypointId;
        this.scriptedPosition = scriptedPosition;
    }
}
