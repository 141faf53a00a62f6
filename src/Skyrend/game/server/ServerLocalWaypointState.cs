namespace Skyrend;

/// <summary>The server's record of one mission waypoint. Stand-in until waypoints are built.</summary>
public partial class ServerLocalWaypointState;
