namespace Skyrend;

/// <summary>
/// The match server of a local match as the client that runs beside it in the same process sees it: where the
/// client's settings ask for it, the client shows the server's own states of vehicles and missiles instead of its
/// replicas. The composition joins the two when it builds a local match.
/// </summary>
public interface ICombinedServer
{
    /// <summary>The server's own state of a vehicle, or null when it has none of that id.</summary>
    CombinedVehicleState? combinedVehicleStateOrNull(int vehicleId);

    /// <summary>The server's own state of a missile, or null when it has none of that id.</summary>
    CombinedMissileState? combinedMissileStateOrNull(int missileId);

    /// <summary>Whether a client runs beside this server.</summary>
    bool hasCombinedClient { get; }

    /// <summary>
    /// Whether the client beside this server may show the server's own states (<see cref="ICombinedClient.mayShowServerStates"/>);
    /// while it may, the server writes none of its states again.
    /// </summary>
    bool statesMayBeShown { get; }

    /// <summary>The client beside this server goes (it is destroyed): the server forgets it.</summary>
    void leaveCombinedClient(ICombinedClient client);
}
