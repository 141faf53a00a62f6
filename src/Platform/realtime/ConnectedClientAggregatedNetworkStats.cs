namespace Platform;

/// <summary>The server's network counters of one client; the client's messenger on the server shares it.</summary>
public class ConnectedClientAggregatedNetworkStats
{
    public int totalMessageRetries;
    public int totalReliableMessageSends;

    /// <summary>Counts one reliable message sent, first sends and re-sends alike.</summary>
    public void incrementReliableMessageSends() => totalReliableMessageSends++;

    /// <summary>Adds the re-sends that an acknowledged message needed.</summary>
    public void incrementMessageRetries(int count) => totalMessageRetries += count;
}
