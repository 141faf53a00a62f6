namespace Skyrend.HUD;

/// <summary>The ring that pulses on a minimap beacon; for now whether it runs and how often it was started.</summary>
public class MinimapPingElement
{
    public bool isActive { get; private set; }
    public int activationCount { get; private set; }

    public virtual void activatePing(bool setActive)
    {
        if (setActive) activationCount++;
        isActive = setActive;
    }
}
