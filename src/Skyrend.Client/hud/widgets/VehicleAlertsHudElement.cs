using Platform;

namespace Skyrend.HUD;

/// <summary>The stack of alerts over the centre: bounds and ejection bars, and the missile, cannon, lock and game-mode strips.</summary>
public class VehicleAlertsHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly MissileWarningHudElement missileWarningElement;

    public VehicleAlertsHudElement(SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData, Element parent,
        Element mountParent, HudElement hudElement) : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        container = new RectElement("VehicleAlertsHudElement", this);
        missileWarningElement = new MissileWarningHudElement(container);
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData, IncomingMissileInfo? bestActiveIncomingMissile,
        InboundMissileLockInfo? bestInboundMissileLockInfo, float unscaledDeltaTimeSeconds)
    {
    }
}
