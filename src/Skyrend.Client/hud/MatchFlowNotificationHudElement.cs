namespace Skyrend.HUD;

/// <summary>The HUD's feed of match flow events (rounds, captures, the match's end). For now it keeps the log messages it was told of, in order.</summary>
public class MatchFlowNotificationHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
    }
}
