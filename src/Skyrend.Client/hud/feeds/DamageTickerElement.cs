using Platform;

namespace Skyrend.HUD;

/// <summary>The numbers of damage dealt, or taken, rising by the reticle.</summary>
public class DamageTickerElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    public readonly bool showsIncomingDamage;

    public DamageTickerElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData, bool showsIncomingDamage)
        : base(showsIncomingDamage ? "incomingDamageTicker" : "damageTicker", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        this.showsIncomingDamage = showsIncomingDamage;
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData)
    {
    }

    public void notifyCannonHitEvent(float time, CannonHitEvent cannonHitEvent)
    {
    }

    public void notifyMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent)
    {
    }
}
