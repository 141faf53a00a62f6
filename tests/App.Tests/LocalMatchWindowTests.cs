namespace App.Tests;

/// <summary>
/// The local match as the shipped app plays it in the window, at the fixtures' fixed frame time. Each layout's run
/// draws six hundred frames of the whole match in software, so the layouts are dealt out over the classes below,
/// which run side by side.
/// </summary>
public abstract class LocalMatchWindowTests
{
    // Six hundred frames of the match drawn in software: some tens of seconds, a few minutes on a loaded machine.
    static readonly TimeSpan windowedTimeout = TimeSpan.FromSeconds(300);

    /// <summary>Whether the HUD takes the touch screen's layout.</summary>
    public static TheoryData<bool> layouts => new(false, true);

    // The same match in the window, a few seconds into the round: each HUD part stands out
    // from the scene around it in the picture, at the rectangle the same frame's scene dump gives it.

    [WindowTheory]
    [DealtOutData(nameof(layouts))]
    public void InTheWindowTheHudPartsStandOutFromTheSceneAroundThem(bool touchControls)
    {
        using var slot = WindowedMatchSlots.take();
        string picture = Path.Combine(Path.GetTempPath(), $"skyrend-local-match-window-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        string dump = picture + ".txt";
        try
        {
            string[] options = ["--presentation-test", "local-match", "--quit-after-frames", "600", "--screenshot", picture, "--scene-dump", dump];
            using var display = PrivateDisplay.start();
            AppRunner.Result result = AppRunner.run(windowedTimeout, display.environment, touchControls ? [.. options, "--touch-controls"] : options);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            Assert.DoesNotContain("[Error]", result.output, StringComparison.Ordinal);
            var hud = SceneDumpTree.read(dump);
            var parts = new List<SceneDumpTree.Node>
            {
                hud.single("matchRow"), hud.single("teamStatusContainer:1"), hud.single("teamStatusContainer:2"), hud.single("MinimapElement"),
                hud.single("hpContainer"),
            };
            if (touchControls)
            {
                // The buttons take the weapon tray's place on a touch screen.
                Assert.Empty(hud.shown("equipmentRow"));
                parts.AddRange(new[] { "GunsCustomizableHudButtonElement", "LaunchActiveWeaponCustomizableHudButtonElement", "CountermeasuresCustomizableHudButtonElement",
                    "AfterburnerCustomizableHudButtonElement" }.Select(name => hud.single("CustomizableHudButtonElement:" + name)));
            }
            else
            {
                parts.Add(hud.single("equipmentRow"));
                // Without a touch screen there is no on-screen stick.
                Assert.Empty(hud.shown("VirtualJoystickHudElement"));
            }

            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(picture);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                foreach (var part in parts)
                {
                    var region = ScreenRegions.pixelRect(part, image.Height);
                    Assert.True(region.width >= 20 && region.height >= 10, $"{part.name} is {region.width} × {region.height} pixels");
                    float contrast = ScreenRegions.contrast(image, region);
                    Assert.True(contrast > ScreenRegions.standsOut, $"{part.name} at {region} stands out by {contrast:0.0}");
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(picture);
            File.Delete(dump);
        }
    }
}

public sealed class LocalMatchWindowTestsA : LocalMatchWindowTests;

public sealed class LocalMatchWindowTestsB : LocalMatchWindowTests;
