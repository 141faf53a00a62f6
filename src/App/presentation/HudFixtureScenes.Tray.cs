using Engine;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>"tray": the desktop layout of a flight with the chaff ability (two uses): no touch buttons, the weapon tray at the bottom left.</summary>
    public static void buildTray(Scene scene) => fly("hud-tray-fixture-client", touchLayout: false, loadoutVariant: "chaff", script: static (_, _) => { });
}
