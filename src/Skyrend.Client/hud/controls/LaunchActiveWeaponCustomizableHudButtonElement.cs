using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that launches the selected weapon.</summary>
public class LaunchActiveWeaponCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData perspectiveVehicleData;

    public LaunchActiveWeaponCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData) : base(parent, mountParent, "LaunchActiveWeaponCustomizableHudButtonElement")
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
    }

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, bool visibleByDefault)
    {
        visible = visibleByDefault;
    }

    public void applySettings()
    {
    }
}
