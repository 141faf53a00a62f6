namespace Skyrend.HUD;

/// <summary>The HUD's feed of what happens to the player's own aircraft. For now it keeps the log messages it was told of, in order.</summary>
public class VehicleStatusNotificationHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public VehicleStatusNotificationHudElement()
    {
    }

    public VehicleStatusNotificationHudElement(Platform.Element parent, Platform.Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
    }

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
    }

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
