namespace Skyrend;

/// <summary>
/// The players' connections and what their clients send: joining and leaving with its notices, idle tracking, the roster, the client message handlers (input, launches, spawn choices, skips, team pings, developer commands) and the end of a match without players.
/// </summary>
internal sealed partial class ConnectionSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public int nextPingId;

    public Action<CommunicationMessageType>? serverGotSendCommunicationMessageRequestCallback;

    public ConnectionSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
    }
}
