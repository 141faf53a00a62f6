using System.Numerics;
using Platform;

namespace Skyrend.HUD;

/// <summary>The rings that show a missile's seeker cone and the progress of its lock.</summary>
public class MissileLockProgressHudElement : Element, UiElementSceneLocationInterface
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    /// <summary>The outer ring: the seeker cone.</summary>
    public readonly RingHudElement baseTargetingRing;

    public MissileLockProgressHudElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleData perspectiveVehicleData, CanvasElement worldSpaceCanvas, CanvasElement glowCanvas, HudElement hudElement, MinimapHudElement minimapElement)
        : base(parent, mountParent, "MissileLockProgressHudElement")
    {
        this.clientSimulation = clientSimulation;
        baseTargetingRing = new RingHudElement(this, worldSpaceCanvas, false, 3f, 80, "MissileLockProgressHudElement.outerRing");
        baseTargetingRing.hide();
    }

    public void update(float deltaTimeSeconds, CombinedMissileState? firedMissileNeedingGuidance)
    {
    }

    /// <summary>Where the ring stands in the scene; none while it is not shown.</summary>
    public Vector3? getUiElementSceneLocation() => null;
}
