namespace Skyrend.HUD;

/// <summary>The reticle's marker of a hit or a kill. For now it keeps the log messages it was told of, in order.</summary>
public class ReticleHitMarkerElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();

    public void notifyCannonHitEvent(CannonHitEvent cannonHitEvent)
    {
    }

    public void notifyMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent)
    {
    }

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
