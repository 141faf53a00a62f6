using System.Numerics;

namespace Skyrend;

/// <summary>How far every owned vehicle is from one location, and which vehicle of each team is nearest; made fresh for each question.</summary>
public sealed class WaypointDistancesByTeam
{
    public readonly Dictionary<int, float> nearestDistancesByTeamIndex = new();
    public readonly Dictionary<int, ServerLocalVehicleState> nearestVehicleByTeamIndex = new();

    /// <summary>Nearest first.</summary>
    public readonly List<(ServerLocalVehicleState vehicle, float distance)> sortedVehicleDistanceEntries = new();

    /// <summary>The team whose nearest vehicle is nearest; none without owned vehicles.</summary>
    public (int teamIndex, float distance)? nearestTeamEntry;
    public Vector3 waypointLocation;
}
