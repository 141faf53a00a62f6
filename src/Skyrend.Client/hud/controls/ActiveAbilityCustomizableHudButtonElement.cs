using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that triggers the vehicle's active ability.</summary>
public class ActiveAbilityCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ActiveAbilityConfig? abilityConfig;

    public ActiveAbilityCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, ActiveAbilityConfig? abilityConfig) : base(parent, mountParent, "ActiveAbilityCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
        this.abilityConfig = abilityConfig;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault)
    {
        visible = visibleByDefault;
    }
}
