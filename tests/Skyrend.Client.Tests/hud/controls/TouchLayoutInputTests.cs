using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The touch layout of the desktop (the mouse is the one finger) flying the player's own falcon: the mouse is written
/// into the engine's input as the window back-end writes it, each frame is the engine's and then the client's whole
/// frame, and what the player sees is read from the scene dump of the HUD's nodes.
/// </summary>
[Collection("Process-wide state")]
public sealed partial class TouchLayoutInputTests : ClientFrameTestBase
{
    const float frameTime = 0.1f;

    readonly (int width, int height) savedScreen = (Screen.width, Screen.height);
    readonly bool savedTouch = ClientSettings.current.emulateTouchGesturesOnDesktop;
    readonly bool savedMouseTouches = EventSystem.emulateTouchesFromMouse;
    readonly string? savedControlSystem = SkyrendClientSettings.current.controlSystem;
    readonly string? savedAxisInput = SkyrendClientSettings.current.mobileAxisInput;
    readonly float savedCanvasScale = SkyrendClientSettings.current.hudCanvasScaleFactor;
    readonly float savedWarn = SkyrendGlobals.current.idleWarnDuration;
    readonly TestClient player;

    public TouchLayoutInputTests()
    {
        Screen.setSize(1920, 1080);
        SkyrendClientSettings.current.hudCanvasScaleFactor = 1f;
        // What --touch-controls asks for: the phone's layout, flown with its stick.
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        EventSystem.emulateTouchesFromMouse = true;
        SkyrendClientSettings.current.controlSystem = "AxisCursor";
        SkyrendClientSettings.current.mobileAxisInput = "VirtualJoystick";
        new GameObject("EventSystem").AddComponent<EventSystem>();
        player = running();
        arrive(player, 5, "a1", location: new Vector3(0f, 1500f, 0f));
        // The HUD fades in over its first frames.
        mouse(new Vector2(960f, 540f), false, 10);
    }

    public override void Dispose()
    {
        Input.setMouseButtonState(0, false);
        Screen.setSize(savedScreen.width, savedScreen.height);
        ClientSettings.current.emulateTouchGesturesOnDesktop = savedTouch;
        EventSystem.emulateTouchesFromMouse = savedMouseTouches;
        SkyrendClientSettings.current.controlSystem = savedControlSystem;
        SkyrendClientSettings.current.mobileAxisInput = savedAxisInput;
        SkyrendClientSettings.current.hudCanvasScaleFactor = savedCanvasScale;
        SkyrendGlobals.current.idleWarnDuration = savedWarn;
        base.Dispose();
    }

    HudElement hud => player.hudElement!;

    /// <summary>Frames with the mouse at the point, its left button held or not: the engine's frame, then the client's.</summary>
    void mouse(Vector2 at, bool held, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.setMousePosition(at);
            Input.setMouseButtonState(0, held);
            EngineLoop.runFrame(frameTime);
            frame(player, frameTime);
        }
    }

    /// <summary>A tap: the button down for a frame and up the next, without moving.</summary>
    void tap(Vector2 at)
    {
        mouse(at, true);
        mouse(at, false);
    }

    [GeneratedRegex(@"pos=\((?<x>[-\d.]+), (?<y>[-\d.]+), [-\d.]+\)")]
    private static partial Regex Position();

    [GeneratedRegex(@"CanvasGroup \{alpha=(?<alpha>[\d.]+)")]
    private static partial Regex GroupAlpha();

    static string line(GameObjectElement element) => SceneDump.dump(element.gameObject!).Split('\n')[0];

    static Vector2 position(GameObjectElement element)
    {
        var match = Position().Match(line(element));
        return new Vector2(float.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(match.Groups["y"].Value, CultureInfo.InvariantCulture));
    }

    static float alpha(GameObjectElement element) => float.Parse(GroupAlpha().Match(line(element)).Groups["alpha"].Value, CultureInfo.InvariantCulture);

    static bool shown(GameObjectElement element) => line(element).Contains(" active ", StringComparison.Ordinal);

    Vector2 centreOf(GameObjectElement element) => hud.getScreenSpaceRectOrNull(element, null)!.Value.center;

    [Fact]
    public void TheMenuButtonOpensTheMatchStatusAndStaysOnScreenToCloseIt()
    {
        var menu = hud.menuListButton;
        Vector2 at = centreOf(menu.container);
        Assert.True(alpha(hud.normalCanvasElement) > 0.99f);

        tap(at);
        mouse(at, false, 10);
        Assert.True(player.isShowingMatchStatus);
        // The HUD fades out under the match status; the button keeps its own opacity, clear of the faded canvas.
        Assert.True(alpha(hud.normalCanvasElement) < 0.01f);
        Assert.Contains("ignoreParents", line(menu.container), StringComparison.Ordinal);
        Assert.Equal(SkyrendClientSettings.current.hudControlsAlpha, alpha(menu.container), 3);
        Assert.True(shown(menu.container));

        tap(at);
        mouse(at, false, 10);
        Assert.False(player.isShowingMatchStatus);
        Assert.True(alpha(hud.normalCanvasElement) > 0.99f);
    }

    [Fact]
    public void ATapDismissesTheIdleWarningAsAKeyDoes()
    {
        SkyrendGlobals.current.idleWarnDuration = 1f;
        var warning = hud.idleWarningHudElement;
        // The grace second after the last input, then the warning's second of idleness and its fade in.
        mouse(new Vector2(960f, 540f), false, 30);
        Assert.True(shown(warning.backgroundImage));
        Assert.Contains("noRaycast", line(warning.backgroundImage), StringComparison.Ordinal);

        // A tap on the warning itself, in the middle of the screen: the finger is down, that is input.
        tap(new Vector2(960f, 540f));
        mouse(new Vector2(960f, 540f), false, 3);
        Assert.Equal(0f, player.userInputGenerator.idleBuildUp);
        Assert.False(shown(warning.backgroundImage));
    }

    [Fact]
    public void TheStickCentresWhereTheFingerWentDownAndItsKnobFollowsTheFinger()
    {
        var stick = hud.vehicleHudElement!.virtualJoystickHudElement;
        Vector2 resting = player.userInputGenerator.virtualJoystickRestingScreenPosition;
        float radius = player.userInputGenerator.virtualJoystickPixelRadius;
        Assert.Equal(resting, position(stick.knobElement));

        // Down on the stick side of the screen, then up and right within the stick's radius.
        var down = new Vector2(1500f, 300f);
        mouse(down, true);
        mouse(down + new Vector2(60f, 80f), true, 2);
        Assert.Equal(down, position(stick.backgroundElement));
        Assert.Equal(down + new Vector2(60f, 80f), position(stick.knobElement));
        Assert.True(player.userInputGenerator.rawVirtualJoystickAxis.Z > 0.3f, "rolls right");

        // Far beyond the disc the knob stays on its edge, on the finger's side.
        mouse(down + new Vector2(0f, -3f * radius), true, 2);
        Assert.Equal(down + new Vector2(0f, -radius), position(stick.knobElement));

        // Let go: disc and knob back at rest.
        mouse(down + new Vector2(0f, -3f * radius), false, 2);
        Assert.Equal(resting, position(stick.backgroundElement));
        Assert.Equal(resting, position(stick.knobElement));
    }
}
