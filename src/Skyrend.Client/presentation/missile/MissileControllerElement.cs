namespace Skyrend;

/// <summary>The client's scene element of one missile; it holds the missile's combined view.</summary>
public class MissileControllerElement
{
    public CombinedMissileState? combinedMissileState;

    public virtual void update(FrameData frameData, float deltaTimeSeconds)
    {
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
    }
}
