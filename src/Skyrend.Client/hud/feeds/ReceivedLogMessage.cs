namespace Skyrend;

/// <summary>The client's record of one delivered log message, shared by the receiver's lists and the HUD's pop-ups.</summary>
public class ReceivedLogMessage
{
    public LogMessage logMessage = null!;

    /// <summary>Copied from the carrier.</summary>
    public bool isResendOnConnect;

    /// <summary>The client's simulation time when the carrier was played.</summary>
    public double receivedAtSimulationTime;
}
