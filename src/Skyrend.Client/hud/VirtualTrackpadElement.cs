namespace Skyrend.HUD;

/// <summary>The touch pad a tutorial shows on mobile for steering the camera; for now whether it shows.</summary>
public class VirtualTrackpadElement
{
    public bool isShown;

    /// <summary>The pad's rectangle; none until the pad is built.</summary>
    public Platform.RectElement? container;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
