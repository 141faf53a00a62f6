namespace Skyrend;

/// <summary>The scene element of an area effect such as a chaff cloud.</summary>
public class AreaEffectElement
{
    public virtual void update(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
    }
}
