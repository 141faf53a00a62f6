namespace Platform;

/// <summary>
/// The latest version of a reliably replicated state that one client has not confirmed yet: the full message
/// that is resent until it does and the resend bookkeeping.
/// </summary>
public sealed class UnconfirmedReliableStateUpdate
{
    /// <summary>
    /// One of the state's kept full messages, written again for a later version once no pending entry holds it: a
    /// reader that keeps its values past the frame copies them.
    /// </summary>
    public ReliableStateUpdatedUdpMessage message;

    /// <summary>Process seconds of the last send.</summary>
    public double lastSentProcessTime;

    /// <summary>Resends counted against the client (a client still loading is resent to without counting).</summary>
    public int retries;

    public bool usedAggressiveRetry;

    public UnconfirmedReliableStateUpdate(ReliableStateUpdatedUdpMessage message, double lastSentProcessTime)
    {
        ArgumentNullException.ThrowIfNull(message);
        this.message = message;
        this.lastSentProcessTime = lastSentProcessTime;
    }

    /// <summary>This entry, now for <paramref name="message"/> first sent at <paramref name="lastSentProcessTime"/>, its resend bookkeeping new.</summary>
    internal UnconfirmedReliableStateUpdate rewrite(ReliableStateUpdatedUdpMessage message, double lastSentProcessTime)
    {
        this.message = message;
        this.lastSentProcessTime = lastSentProcessTime;
        retries = 0;
        usedAggressiveRetry = false;
        return this;
    }
}
