using System.Text.RegularExpressions;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// A scripted stretch of a flight in the touch layout: a finger presses the guns through the HUD root's touch routing,
/// another swipes the afterburner past the lock distance and lets go, then the HUD is mirrored; the two buttons'
/// nodes are compared as scene dumps at each step.
/// </summary>
[Collection("Process-wide state")]
public sealed partial class HudButtonSceneTests : HudButtonTestBase
{
    readonly bool savedTouch = ClientSettings.current.emulateTouchGesturesOnDesktop;
    readonly int savedVersion = AppliedSettingsVersion.current;

    public HudButtonSceneTests() => ClientSettings.current.emulateTouchGesturesOnDesktop = true;

    public override void Dispose()
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = savedTouch;
        AppliedSettingsVersion.current = savedVersion;
        base.Dispose();
    }

    [GeneratedRegex(@"^(\s*)(.*?) #\d+ (\S+).*?(rect=\([^)]*\))?[^\[]*(\[.*)?$")]
    private static partial Regex NodeLine();

    [GeneratedRegex(@"Image \{color=#[0-9A-F]{8}")]
    private static partial Regex ImageColor();

    // The scene dump of the button's nodes that a press, a lock and a mirror change: shown or not, where, in which colour.
    static string dump(CustomizableHudButtonElement button)
    {
        var lines = new List<string>();
        foreach (string line in SceneDump.dump(button.container.gameObject!).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var node = NodeLine().Match(line);
            if (node.Groups[3].Value != "active") continue;
            string rect = Regex.Match(line, @"rect=\([^)]*\)").Value;
            string color = ImageColor().Match(line).Value;
            lines.Add((node.Groups[1].Value + node.Groups[2].Value + " " + rect + " " + color).TrimEnd());
        }

        return string.Join("\n", lines);
    }

    [Fact]
    public void PressingTheGunsLockingTheAfterburnerAndMirroringShowOnTheButtons()
    {
        var (client, hud, _, frame) = flying("chaff");
        var frameData = new FrameData { perspectiveVehicleFrameData = frame };
        // What the client's input step decides on a phone flying with the virtual joystick.
        client.userInputGenerator.shouldShowVirtualButtons = true;
        void frames(int count)
        {
            for (int i = 0; i < count; i++) hud.update(0.02f, 0.02f, 0.02f, false, false, frameData);
            CanvasUpdate.UpdateLayout();
        }

        frames(4);
        // The root's frame puts its own per-vehicle HUD over the perspective vehicle in place of the test's.
        var vehicleHud = hud.vehicleHudElement!;
        var guns = vehicleHud.fireGunsButton;
        var afterburner = vehicleHud.afterburnerButton;
        string gunsAtRest = dump(guns);
        Assert.Equal("""
            CustomizableHudButtonElement:GunsCustomizableHudButtonElement rect=(112.5, 330.5, 160, 160)
              ammoLabel rect=(222.9, 434, 96.5, 83.2)
              hud-button-background rect=(112.5, 330.5, 160, 160) Image {color=#141414CC
              icon rect=(117.5, 335.5, 150, 150) Image {color=#FFFFFFFF
              reticleIcon rect=(173.35, 346.35, 38.3, 38.3) Image {color=#FFFFFFFF
            """, gunsAtRest);

        // Guns: a finger down on the button's centre is the button's until it lifts.
        var gunsCentre = vehicleHud.getScreenSpaceRectForUiElementId(UiElementId.FireGuns)!.Value.center;
        Assert.True(hud.capturePointerCallback(pointer(1, InputPointerPhase.Began, gunsCentre.X, gunsCentre.Y, gunsCentre.X, gunsCentre.Y)));
        frames(1);
        Assert.True(client.userInputGenerator.wantsCannonsFiringButtonIsDown);
        Assert.Equal("""
            CustomizableHudButtonElement:GunsCustomizableHudButtonElement rect=(112.5, 330.5, 160, 160)
              ammoLabel rect=(222.9, 434, 96.5, 83.2)
              hud-button-background rect=(112.5, 330.5, 160, 160) Image {color=#232323E6
              icon rect=(117.5, 335.5, 150, 150) Image {color=#FFC945FF
              reticleIcon rect=(173.35, 346.35, 38.3, 38.3) Image {color=#FFFFFFFF
            """, dump(guns));
        Assert.True(hud.capturePointerCallback(pointer(1, InputPointerPhase.Ended, gunsCentre.X, gunsCentre.Y, gunsCentre.X, gunsCentre.Y)));
        frames(1);
        Assert.False(client.userInputGenerator.wantsCannonsFiringButtonIsDown);
        Assert.Equal(gunsAtRest, dump(guns));

        // Afterburner: up twice the lock distance and released there locks it; the lock icon settles on the button in the active colour.
        var abCentre = vehicleHud.getScreenSpaceRectForUiElementId(UiElementId.Afterburner)!.Value.center;
        float swipe = 2f * afterburner.dragDistance;
        Assert.True(hud.capturePointerCallback(pointer(2, InputPointerPhase.Began, abCentre.X, abCentre.Y, abCentre.X, abCentre.Y)));
        frames(1);
        Assert.True(hud.capturePointerCallback(pointer(2, InputPointerPhase.Updated, abCentre.X, abCentre.Y + swipe, abCentre.X, abCentre.Y)));
        frames(1);
        Assert.True(hud.capturePointerCallback(pointer(2, InputPointerPhase.Ended, abCentre.X, abCentre.Y + swipe, abCentre.X, abCentre.Y)));
        frames(20);
        Assert.True(afterburner.isLocked);
        Assert.Equal("""
            CustomizableHudButtonElement:AfterburnerCustomizableHudButtonElement rect=(337.5, 257.5, 160, 160)
              canLockIcon rect=(435.5, 355.5, 60, 60) Image {color=#FFC945FF
              hud-button-background rect=(337.5, 257.5, 160, 160) Image {color=#141414CC
              icon rect=(378.5, 303.5, 78, 78) Image {color=#FFC945FF
            """, dump(afterburner));

        // Mirrored: every button's box is mirrored about the screen's centre line (1920 - 112.5 - 160 = 1647.5), the lock icon
        // beside the afterburner goes over to its inner side, and the guns are at rest again.
        SkyrendClientSettings.current.flipHudControls = true;
        AppliedSettingsVersion.current++;
        frames(4);
        Assert.Equal("""
            CustomizableHudButtonElement:GunsCustomizableHudButtonElement rect=(1647.5, 330.5, 160, 160)
              ammoLabel rect=(1757.9, 434, 96.5, 83.2)
              hud-button-background rect=(1647.5, 330.5, 160, 160) Image {color=#141414CC
              icon rect=(1652.5, 335.5, 150, 150) Image {color=#FFFFFFFF
              reticleIcon rect=(1708.35, 346.35, 38.3, 38.3) Image {color=#FFFFFFFF
            """, dump(guns));
        Assert.Equal("""
            CustomizableHudButtonElement:AfterburnerCustomizableHudButtonElement rect=(1422.5, 257.5, 160, 160)
              canLockIcon rect=(1424.5, 355.5, 60, 60) Image {color=#FFC945FF
              hud-button-background rect=(1422.5, 257.5, 160, 160) Image {color=#141414CC
              icon rect=(1463.5, 303.5, 78, 78) Image {color=#FFC945FF
            """, dump(afterburner));
    }
}
