namespace Skyrend.HUD;

/// <summary>The HUD's feed of what happens to the player's own aircraft. For now it keeps the log messages it was told of, in order.</summary>
public class VehicleStatusNotificationHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
