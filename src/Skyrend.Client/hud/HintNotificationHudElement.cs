namespace Skyrend.HUD;

/// <summary>The HUD's hint lines; for now it keeps the log messages it was told of. Hints to show go through the HUD root.</summary>
public class HintNotificationHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
