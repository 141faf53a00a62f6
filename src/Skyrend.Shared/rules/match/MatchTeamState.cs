using Platform;

namespace Skyrend;

/// <summary>
/// One team's scores, kill counts and recent pings, owned by the server and sent reliably on change. A value:
/// writers change a <see cref="copy"/> and put a new dictionary in it when pings change.
/// </summary>
public class MatchTeamState : SimulationState
{
    /// <summary>What clients use for a team whose state has not arrived; never changed.</summary>
    public static readonly MatchTeamState defaultState = new();

    /// <summary>Pings on vehicles by the pinged vehicle's id; a help request is keyed by the requester's own vehicle.</summary>
    public Dictionary<int, Ping> outboundVehiclePingsByTargetId = new();
    public Dictionary<string, Ping> outboundWaypointPingsById = new();
    public int roundsWon;

    /// <summary>The team's score in the current round; limits, leads and the round winner are judged on it.</summary>
    public int roundScore;
    public int playerKills;
    public int objectiveKills;
    public int otherKills;

    public MatchTeamState copy() => (MatchTeamState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}
