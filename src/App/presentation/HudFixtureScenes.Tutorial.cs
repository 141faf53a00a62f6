using Engine;
using Platform;
using Skyrend;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>
    /// "tutorial": the tutorial lesson's tooltip step over the player's touch HUD, its mission state held as the
    /// lesson's server sets it: one tooltip on the afterburner's button, one on the other team's falcon.
    /// </summary>
    public static void buildTutorial(Scene scene) => buildFlyingHud(holdTutorialTooltips);

    static void holdTutorialTooltips(SkyrendNativeClientRealtimeSimulation client)
    {
        // The touch controls, as on a phone: the afterburner's button is where the tooltip points.
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        if (client.missionSimulation is not { } mission || mission.getMissionState().tooltipEntries.Count > 0) return;
        mission.refresh(new MissionState
        {
            tooltipEntries =
            [
                new MissionTooltipEntry
                {
                    tooltipId = "tutorial-afterburner", configId = "arrow-label-afterburner", targetUiElementId = "Afterburner", width = 360f,
                },
                new MissionTooltipEntry
                {
                    tooltipId = "tutorial-enemy", configId = "arrow-label-enemy", targetVehicleId = CameraFixtureScenes.wingmanVehicleId, width = 320f,
                },
            ],
        });
    }
}
