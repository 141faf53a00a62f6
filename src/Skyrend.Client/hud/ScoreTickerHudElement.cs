namespace Skyrend.HUD;

/// <summary>The HUD's running score. For now it keeps the log messages it was told of, in order.</summary>
public class ScoreTickerHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public ScoreTickerHudElement()
    {
    }

    public ScoreTickerHudElement(Platform.Element parent, Platform.Element mountParent, PerspectiveVehicleData perspectiveVehicleData,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
    }

    public void notifyCannonHitEvent(float time, CannonHitEvent cannonHitEvent)
    {
    }

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
