using System.Numerics;
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>The frames of the "touch" fixture's script: each a finger going down, and the frame after it lifting (the stick's finger stays).</summary>
    public const int idleTapDownFrame = 5, menuOpenDownFrame = 8, menuCloseDownFrame = 11, stickDownFrame = 14, stickDragFrames = 4;

    /// <summary>Where the stick's finger goes, in shares of the stick's radius from where it went down: right and up.</summary>
    public static readonly Vector2 stickDrag = new(0.5f, 0.6f);

    /// <summary>
    /// "touch": the shipped touch layout (flown with the stick) after a script of touches written into the engine's
    /// input as a touch screen's back-end writes them. The player had been idle past the warning when it starts: a tap
    /// on the warning dismisses it; ☰ is tapped twice, opening the match status and closing it again; then the finger
    /// goes down on the stick's side, drags up and right and holds there, the knob under it.
    /// </summary>
    public static void buildTouch(Scene scene) => fly("hud-touch-fixture-client", touchLayout: true, loadoutVariant: null, script: touchScript);

    static void touchScript(FlightFrames frames, int frame)
    {
        var client = frames.client;
        var input = client.userInputGenerator;
        // What --touch-controls asks for.
        SkyrendClientSettings.current.controlSystem = "AxisCursor";
        SkyrendClientSettings.current.mobileAxisInput = "VirtualJoystick";
        if (frame == 1)
        {
            // Half a minute without input: the idle rule has built up past the warning.
            input.lastNonIdleInputTime = client.unscaledSimulationTime - 30f;
            input.idleBuildUp = SkyrendGlobals.current.idleWarnDuration + 1f;
        }

        if (client.hudElement is not { } hud) return;
        Vector2 menu = hud.getScreenSpaceRectOrNull(hud.menuListButton.container, null)?.center ?? Vector2.Zero;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        float radius = input.virtualJoystickPixelRadius;
        if (frame == stickDownFrame) frames.stickDown = new Vector2(Screen.width * 0.75f, Screen.height * 0.3f);
        (Vector2 at, TouchPhase phase)? finger = frame switch
        {
            menuOpenDownFrame or menuCloseDownFrame => (menu, TouchPhase.Began),
            menuOpenDownFrame + 1 or menuCloseDownFrame + 1 => (menu, TouchPhase.Ended),
            idleTapDownFrame => (centre, TouchPhase.Began),
            idleTapDownFrame + 1 => (centre, TouchPhase.Ended),
            stickDownFrame => (frames.stickDown, TouchPhase.Began),
            > stickDownFrame => (frames.stickDown + radius * stickDrag * Math.Min((frame - stickDownFrame) / (float)stickDragFrames, 1f),
                frame <= stickDownFrame + stickDragFrames ? TouchPhase.Moved : TouchPhase.Stationary),
            _ => null,
        };
        if (finger is not var (at, phase))
        {
            Input.setTouches([]);
            return;
        }

        Vector2 delta = phase == TouchPhase.Began ? Vector2.Zero : at - frames.lastFingerPosition;
        frames.lastFingerPosition = at;
        Input.setTouches([touch(0, at, delta, phase)]);
        // The input element tests the safe area at the mouse, for touches too.
        Input.setMousePosition(at);
    }
}
