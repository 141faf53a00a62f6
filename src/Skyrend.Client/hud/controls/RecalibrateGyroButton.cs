using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Recalibrates the gyroscope on every event of a touch on it, each frame the finger rests and once more on release.
/// It keeps no press, so its background never shows the pressed colour.
/// </summary>
public class RecalibrateGyroButton : CustomizableHudButtonElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement icon;
    public readonly Image iconImage;

    public RecalibrateGyroButton(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("RecalibrateGyroCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        icon = centeredIcon("icon", HudAssetPaths.current.tutorialRecalibrateIcon, 95f, 95f);
        iconImage = icon.image;
    }

    public override void handleInputPointer(InputPointer pointer) => clientSimulation.userInputGenerator.calibrateGyroscope();

    public void update(bool hiddenByMission) => setVisible(SkyrendClientSettings.current.mobileAxisInput == "Gyroscope" && !hiddenByMission);
}
