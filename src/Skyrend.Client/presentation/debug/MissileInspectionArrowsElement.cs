using Platform;

namespace Skyrend;

/// <summary>The developer's inspection arrows of one missile in flight, shown while the client setting asks for them.</summary>
public class MissileInspectionArrowsElement : Element
{
    public readonly CombinedMissileState combinedMissileState;
    public readonly MissileControllerElement missileControllerElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public MissileInspectionArrowsElement(Element parent, CombinedMissileState combinedMissileState, MissileControllerElement missileControllerElement,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, null, "missile-inspection-arrows")
    {
        this.combinedMissileState = combinedMissileState;
        this.missileControllerElement = missileControllerElement;
        this.clientSimulation = clientSimulation;
    }

    public virtual void update(float deltaTimeSeconds)
    {
    }
}
