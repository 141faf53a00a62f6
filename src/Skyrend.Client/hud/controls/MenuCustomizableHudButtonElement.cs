using Platform;

namespace Skyrend.HUD;

/// <summary>The touch button that opens the match menu.</summary>
public class MenuCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public MenuCustomizableHudButtonElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "menuListButton")
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(bool visibleByDefault) => visible = visibleByDefault;
}
