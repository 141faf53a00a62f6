using System.Numerics;
using Engine;
using Skyrend;
using Skyrend.HUD;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>The frames of the "buttons" fixture's script: a finger holds the guns, another swipes the afterburner up and lets go, then the HUD is mirrored.</summary>
    public const int gunsDownFrame = 3, afterburnerDownFrame = 6, afterburnerUpFrame = 11, gunsUpFrame = 13, mirrorFrame = 15;

    /// <summary>
    /// "buttons": the touch layout of a flight with the chaff ability (two uses), after the script above: the guns
    /// released, the afterburner locked on by the swipe and the controls mirrored to the right.
    /// </summary>
    public static void buildButtons(Scene scene) => fly("hud-buttons-fixture-client", touchLayout: true, loadoutVariant: "chaff", script: buttonsScript);

    static void buttonsScript(FlightFrames frames, int frame)
    {
        if (frame == 1) (frames.gunsDown, frames.afterburnerDown) = (null, null);
        // The buttons have their places once the HUD has laid them out.
        if (frames.client.hudElement?.vehicleHudElement is not { } vehicleHud) return;
        float lockDistance = 2f * SkyrendClientSettings.current.controlLockDragDistance * SkyrendClientSettings.current.hudCanvasScaleFactor;
        if (frame == gunsDownFrame) frames.gunsDown = centre(vehicleHud, UiElementId.FireGuns);
        if (frame == afterburnerDownFrame) frames.afterburnerDown = centre(vehicleHud, UiElementId.Afterburner);
        if (frame == mirrorFrame)
        {
            SkyrendClientSettings.current.flipHudControls = true;
            AppliedSettingsVersion.current++;
        }

        var touches = new List<Touch>();
        if (frames.gunsDown is { } guns && frame <= gunsUpFrame)
            touches.Add(touch(0, guns, Vector2.Zero, frame == gunsDownFrame ? TouchPhase.Began : frame == gunsUpFrame ? TouchPhase.Ended : TouchPhase.Stationary));
        if (frames.afterburnerDown is { } afterburner && frame <= afterburnerUpFrame)
        {
            // Up and away over four frames to twice the lock distance, released there.
            float share = Math.Clamp((frame - afterburnerDownFrame) / 4f, 0f, 1f);
            Vector2 step = frame > afterburnerDownFrame && frame <= afterburnerDownFrame + 4 ? new Vector2(0f, lockDistance / 4f) : Vector2.Zero;
            touches.Add(touch(1, afterburner + new Vector2(0f, lockDistance * share), step,
                frame == afterburnerDownFrame ? TouchPhase.Began : frame == afterburnerUpFrame ? TouchPhase.Ended : step == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }

        Input.setTouches(touches);
        // The input element tests the safe area at the mouse, for touches too.
        if (touches.Count > 0) Input.setMousePosition(touches[^1].position);
    }

    static Vector2 centre(VehicleHudElement vehicleHud, UiElementId id) =>
        vehicleHud.getScreenSpaceRectForUiElementId(id)?.center ?? throw new InvalidOperationException(id + " shows nowhere");

    static Touch touch(int finger, Vector2 position, Vector2 delta, TouchPhase phase) =>
        new() { fingerId = finger, position = position, deltaPosition = delta, phase = phase, pressure = 1f, maximumPossiblePressure = 1f };
}
