namespace Skyrend.HUD;

/// <summary>The HUD's running score. For now it keeps the log messages it was told of, in order.</summary>
public class ScoreTickerHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
