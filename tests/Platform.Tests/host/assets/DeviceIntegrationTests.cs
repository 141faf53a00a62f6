/*
 * Checks high-quality asset paths, the safe area and the notch flags with no Lua runtime. The
 * tests write to the shared screen and client settings, so the engine loop is reset around each
 * one and the settings are put back from a snapshot.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class DeviceIntegrationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the values are saved before anything
    /// is reset.
    /// </summary>
    readonly SettingsSnapshot settings = new(ClientSettings.current);

    public DeviceIntegrationTests() => EngineLoop.reset();

    public void Dispose()
    {
        EngineLoop.reset();
        settings.Dispose();
    }

    /// <summary>
    /// In the "a/b.tar.gz" row only the piece between the first and second dots is kept as the
    /// extension, so ".gz" is dropped. A null path stays null.
    /// </summary>
    [Theory]
    [InlineData("ui/icon.png", "ui/icon-hq.png")]
    [InlineData("a/b.png", "a/b-hq.png")]
    [InlineData("a/b.tar.gz", "a/b-hq.tar")]
    [InlineData(null, null)]
    public void High_quality_paths_put_hq_before_the_first_dot(string? path, string? expected) =>
        Assert.Equal(expected, AssetPaths.getHighQualityAssetPath(path));

    [Fact]
    public void A_path_without_a_dot_has_no_high_quality_form() =>
        Assert.Throws<ArgumentException>(() => AssetPaths.getHighQualityAssetPath("noextension"));

    [Fact]
    public void The_safe_area_adds_the_extra_insets_and_multiplies_the_horizontal_ones_only()
    {
        Screen.setSize(1000, 500);
        Screen.safeArea = new Rect(40, 20, 900, 450);
        ClientSettings.current.extraSafeArea_left = 10;
        ClientSettings.current.extraSafeArea_right = 5;

        // Left is (40 + 10) * 2 = 100 and right is (1000 - 940 + 5) * 2 = 130; top stays 20 and
        // bottom 500 - 470 = 30.
        SafeArea area = UnityIntegration.getSafeArea(2f);
        Assert.Equal((100f, 130f, 20f, 30f), (area.left, area.right, area.top, area.bottom));
        SafeArea half = area / 2f;
        Assert.Equal((50f, 65f, 10f, 15f), (half.left, half.right, half.top, half.bottom));
        // A height of 10,000 is far off the screen yet counts as inside, while x must lie between
        // 100 and 1000 - 130 = 870, so 99 and 871 fall outside.
        Assert.True(area.containsScreenPoint(new Vector2(500, 10_000)));
        Assert.False(area.containsScreenPoint(new Vector2(99, 250)));
        Assert.False(area.containsScreenPoint(new Vector2(871, 250)));
        // (500 - 20 - 30) / 300 = 1.5 against (1000 - 50 - 65) / 400 = 2.2125.
        Assert.Equal(1.5f, UnityIntegration.getCanvasScaleForReferenceSize(400, 300));
    }

    [Fact]
    public void Notches_come_from_the_orientation_or_the_fake_notch_settings()
    {
        Assert.Equal((false, false), (UnityIntegration.isNotchOnLeft, UnityIntegration.isNotchOnRight));
        Screen.orientation = ScreenOrientation.LandscapeRight;
        Assert.Equal((false, true), (UnityIntegration.isNotchOnLeft, UnityIntegration.isNotchOnRight));
        // The fake notch is reported on the left although the orientation puts the real one on the
        // right.
        ClientSettings.current.enableFakeNotchOnLeftSide = true;
        Assert.True(UnityIntegration.isNotchOnLeft);
    }
}
