namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-ins until announcements and the match end are built: the member bookkeeping calls them. A broadcast
    // goes to the observer tests hang here; ending the match does nothing yet.

    /// <summary>Sees every log message broadcast to all clients.</summary>
    internal Action<LogMessage>? broadcastLogMessageObserver;

    public void broadcastLogMessage(LogMessage logMessage) => broadcastLogMessageObserver?.Invoke(logMessage);

    public void endMatch(string reason)
    {
    }
}
