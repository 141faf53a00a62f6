namespace Platform;

/// <summary>The server's network counters of one client over the match; the client's messenger on the server shares it.</summary>
public class ConnectedClientAggregatedNetworkStats
{
    public double latestServerToClientRoundTripTime { get; set; }
    public float matchRunningAverageServerToClientRoundTripTime { get; set; }
    public int serverToClientRoundTripCount;
    public float matchRunningAverageClientToServerRoundTripTime { get; set; }
    public int clientToServerRoundTripCount;
    public int totalMessageRetries { get; set; }
    public int totalReliableMessageSends { get; set; }

    /// <summary>Adds one server-timed round trip to the match's plain running average.</summary>
    public void addServerToClientRoundTripTime(float roundTripTime)
    {
        matchRunningAverageServerToClientRoundTripTime =
            (matchRunningAverageServerToClientRoundTripTime * serverToClientRoundTripCount + roundTripTime) / (serverToClientRoundTripCount + 1);
        serverToClientRoundTripCount++;
    }

    /// <summary>Adds one round trip the client measured to the match's plain running average.</summary>
    public void addClientToServerRoundTripTime(float roundTripTime)
    {
        matchRunningAverageClientToServerRoundTripTime =
            (matchRunningAverageClientToServerRoundTripTime * clientToServerRoundTripCount + roundTripTime) / (clientToServerRoundTripCount + 1);
        clientToServerRoundTripCount++;
    }

    /// <summary>Counts one reliable message sent, first sends and re-sends alike.</summary>
    public void incrementReliableMessageSends() => totalReliableMessageSends++;

    /// <summary>Adds the re-sends that an acknowledged message needed.</summary>
    public void incrementMessageRetries(int count) => totalMessageRetries += count;
}
