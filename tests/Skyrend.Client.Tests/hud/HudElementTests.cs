/*
 * Runs the HUD root through single frames and checks what it lays out, fades, rebuilds and hides.
 * Tests set the screen and settings, take the HUD from a started client, and call the frame helper
 * once for each step they want to see. Several results depend on the frame before, such as the
 * canvas scale, the fade and the vehicle HUD's key, so the number of frames is deliberate. Screen
 * size and client settings are shared by the process, so they are saved, put back in Dispose, and
 * guarded by the test collection.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The HUD root over a client never started on a socket: safe areas, fading, canvas scale and the per-vehicle HUD slot.</summary>
[Collection("Process-wide state")]
public sealed class HudElementTests : CameraTestBase
{
    /// <summary>
    /// Field initializers run before the base constructor, so these hold the values from before any
    /// set-up.
    /// </summary>
    readonly (int width, int height) savedScreen = (Screen.width, Screen.height);
    readonly (bool emulateTouch, float extraLeft, float extraRight) savedPlatform =
        (ClientSettings.current.emulateTouchGesturesOnDesktop, ClientSettings.current.extraSafeArea_left, ClientSettings.current.extraSafeArea_right);

    public HudElementTests() => SkyrendClientSettings.current.hudCanvasScaleFactor = 1f;

    public override void Dispose()
    {
        Screen.setSize(savedScreen.width, savedScreen.height);
        (ClientSettings.current.emulateTouchGesturesOnDesktop, ClientSettings.current.extraSafeArea_left, ClientSettings.current.extraSafeArea_right) = savedPlatform;
        base.Dispose();
    }

    /// <summary>
    /// Passes one time step for all three time arguments. Without frame data of its own a test gets
    /// an empty one, which has no perspective vehicle.
    /// </summary>
    static void frame(HudElement hud, FrameData? frameData = null, float unscaled = 0.02f) =>
        hud.update(unscaled, unscaled, unscaled, false, false, frameData ?? new FrameData());

    /// <summary>
    /// 280 px on both sides of 3440 leave 2880, twice the height; at a scale of 1440 / 1080 that is
    /// 210 units in and 420 off the width. The 2560 rows get no padding. On the phone only the left
    /// notch counts, so the width shrinks by 132 once, and a height of 1080 keeps the scale at 1.
    /// </summary>
    public static TheoryData<int, int, bool, float, float, float, float> safeAreaCases => new()
    {
        // width, height, phone, notch inset (px) -> x on the first frame (scale 1), then x and size delta at the screen's scale
        { 3440, 1440, false, 0f, 280f, 280f / (1440f / 1080f), -2f * 280f / (1440f / 1080f) },
        { 2560, 1080, false, 0f, 0f, 0f, 0f },
        { 2560, 1280, false, 0f, 0f, 0f, 0f },
        { 2400, 1080, true, 132f, 132f, 132f, -132f },
    };

    [Theory]
    [MemberData(nameof(safeAreaCases))]
    public void SafeAreasInsetByTheNotchAndTheUltrawidePaddingAtLastFramesScale(int width, int height, bool phone, float notch, float firstX,
        float nextX, float nextW)
    {
        // The size and settings are in place before the client starts, so the HUD does not see the
        // old screen.
        Screen.setSize(width, height);
        ClientSettings.current.emulateTouchGesturesOnDesktop = phone;
        ClientSettings.current.extraSafeArea_left = notch;
        var hud = started().hudElement!;

        // The insets are divided by the scale left by the previous frame. The first frame still
        // finds 1 and the second finds the screen's own, which is why two are needed.
        frame(hud);
        Assert.Equal(firstX, hud.normalSafeAreaContainerRect.anchoredPosition.X, 3);
        frame(hud);

        foreach (var rect in new[] { hud.normalSafeAreaContainerRect, hud.glowSafeAreaContainerRect, hud.chatMenuCanvasSafeAreaContainerRect })
        {
            Assert.Equal(nextX, rect.anchoredPosition.X, 3);
            Assert.Equal(nextW, rect.sizeDelta.X, 3);
            Assert.Equal(0f, rect.sizeDelta.Y);
        }
    }

    [Fact]
    public void TheCanvasesDrawInTheOrderOfTheirUiLayersNotTheOrderTheyAreMade()
    {
        var hud = started().hudElement!;
        // Listed from back to front; the sorting orders must rise in this sequence.
        CanvasElement[] byLayer =
        [
            hud.emoteFeedCanvasElement, hud.worldSpaceGlowCanvasElement, hud.glowCanvasElement, hud.normalCanvasElement,
            hud.worldSpaceGlowCanvasElementAbove, hud.aboveScrimCanvasElement, hud.chatMenuCanvasElement, hud.cinematicOverlayCanvasElement,
        ];

        int[] orders = byLayer.Select(element => element.canvas.sortingOrder).ToArray();
        Assert.Equal(orders.Order(), orders);
        // Equal orders would pass the sorted check above but leave it open which canvas is on top.
        Assert.Equal(orders.Length, orders.Distinct().Count());
    }

    [Fact]
    public void OnlyTheLatestHintsAreKeptHowEverManyAMatchAsksFor()
    {
        var hud = started().hudElement!;
        // Four more than are kept, so hint-0 to hint-3 drop out and hint-4 becomes the oldest.
        for (int i = 0; i < HudElement.shownHintsKept + 4; i++) hud.showHintNotification("hint-" + i, "text", 2f, 0, null, 0f);

        Assert.Equal(HudElement.shownHintsKept, hud.shownHints.Count);
        Assert.Equal(("hint-4", "hint-" + (HudElement.shownHintsKept + 3)), (hud.shownHints[0].key, hud.shownHints[^1].key));
    }

    [Fact]
    public void TheCanvasesTakeTheReferenceScaleTimesTheHudScaleButTheCinematicOverlayDoesNot()
    {
        Screen.setSize(3840, 2160);
        SkyrendClientSettings.current.hudCanvasScaleFactor = 0.75f;
        var hud = started().hudElement!;

        frame(hud);

        // 2160 / 1080 = 2, times the HUD scale of 0.75 gives 1.5.
        Assert.All(new[] { hud.normalCanvasElement, hud.glowCanvasElement, hud.aboveScrimCanvasElement, hud.chatMenuCanvasElement, hud.emoteFeedCanvasElement },
            canvas => Assert.Equal(1.5f, canvas.canvas.scaleFactor));
        Assert.Equal(1f, hud.cinematicOverlayCanvasElement.canvas.scaleFactor);
    }

    [Fact]
    public void TheHudFadesInAtRateFiveAndAFrameOfAFifthOfASecondOrMoreJumps()
    {
        var client = started();
        var hud = client.hudElement!;

        // A step closes 5 x time of the remaining distance: 0.1 s goes from 0 to 0.5, and the next
        // from 0.5 to 0.75.
        frame(hud, unscaled: 0.1f);
        Assert.Equal(0.5f, hud.showAnimationPercent, 5);
        Assert.Equal(0.5f, hud.normalCanvasElement.canvasGroup.alpha, 5);
        frame(hud, unscaled: 0.1f);
        Assert.Equal(0.75f, hud.showAnimationPercent, 5);

        // Showing the match status turns the target to 0. 5 x 0.3 = 1.5 is held at 1, so the fade
        // lands on the target without overshooting, while the cinematic overlay stays opaque.
        client._isShowingMatchStatus = true;
        frame(hud, unscaled: 0.3f);
        Assert.Equal(0f, hud.showAnimationPercent);
        Assert.Equal((0f, 1f), (hud.glowCanvasElement.canvasGroup.alpha, hud.cinematicOverlayCanvasElement.canvasGroup.alpha));
    }

    [Fact]
    public void SidesFlipOnlyWhenTheSettingChanges()
    {
        var hud = started().hudElement!;
        SkyrendClientSettings.current.flipHudControls = true;
        frame(hud);
        // Flipped, the right-hand group takes the left half of the screen and aligns to its left
        // edge.
        Assert.Equal((0f, 0.5f), (hud.rightLayoutTransform.anchorMin.X, hud.rightLayoutTransform.anchorMax.X));
        Assert.Equal(TextAnchor.UpperLeft, hud.rightLayoutGroup.childAlignment);

        // Laid out by hand in between: an unchanged setting leaves the layout alone.
        hud.rightLayoutGroup.childAlignment = TextAnchor.MiddleCenter;
        frame(hud);
        Assert.Equal(TextAnchor.MiddleCenter, hud.rightLayoutGroup.childAlignment);

        // A real change lays the sides out again and overwrites the alignment set by hand.
        SkyrendClientSettings.current.flipHudControls = false;
        frame(hud);
        Assert.Equal((0.5f, 1f, TextAnchor.UpperRight, TextAnchor.UpperLeft),
            (hud.rightLayoutTransform.anchorMin.X, hud.rightLayoutTransform.anchorMax.X, hud.rightLayoutGroup.childAlignment, hud.leftLayoutGroup.childAlignment));
    }

    [Fact]
    public void ThePerVehicleHudIsRebuiltOnEachKeyChangeAndAbsentDuringATeamIntroduction()
    {
        var client = started();
        var hud = client.hudElement!;
        var own = falcon(client, 7, owner: client.accountId);
        client.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        // One frame's data serves all the steps below; what changes between them is the spectating
        // flag and the client's state.
        var flying = new FrameData { perspectiveVehicleFrameData = client.processPerspectiveVehicle(client.perspectiveVehicleData, System.Numerics.Vector3.UnitZ) };

        frame(hud);
        Assert.Null(hud.vehicleHudElement);

        frame(hud, flying);
        var first = hud.vehicleHudElement!;
        // The key joins the vehicle id, whether the player is spectating and whether they control
        // the vehicle. While it stays the same, the element is kept.
        Assert.Equal(("7:False:True", true), (hud.vehicleIdHudElementEntry!.Value.key, first.isControllingVehicle));
        frame(hud, flying);
        Assert.Same(first, hud.vehicleHudElement);

        // Spectating the same vehicle changes both flags.
        frame(hud, new FrameData { perspectiveVehicleFrameData = flying.perspectiveVehicleFrameData, isSpectating = true });
        Assert.True(first.isDestroyed);
        Assert.Equal("7:True:False", hud.vehicleIdHudElementEntry!.Value.key);

        var spectated = hud.vehicleHudElement!;
        // The introduction wins even though the frame still carries a vehicle: the entry is
        // cleared and its element destroyed, not just hidden.
        client.teamIntroductionState = new TeamIntroductionState(client, 0f);
        frame(hud, flying);
        Assert.Null(hud.vehicleIdHudElementEntry);
        Assert.True(spectated.isDestroyed);
        Assert.False(hud.timerPanel.visible);
    }

    [Fact]
    public void TheBestIncomingMissileIsTheSoonestAndTheEarlierOnATie()
    {
        var soon = new IncomingMissileInfo { timeToImpact = 2f };
        var tie = new IncomingMissileInfo { timeToImpact = 2f };
        var frameData = new FrameData();
        Assert.Null(HudElement.getBestIncomingMissile(frameData));

        // The slowest missile comes first, so taking the head of the list would fail, and the tie
        // comes after the expected one, so a later equal time must not replace it.
        frameData.knownEffectiveIncomingMissiles.AddRange([new IncomingMissileInfo { timeToImpact = 5f }, soon, tie]);
        Assert.Same(soon, HudElement.getBestIncomingMissile(frameData));
    }

    [Fact]
    public void HideHudHidesTheRootUnlessTheReplayTimelineShows()
    {
        var client = started();
        var hud = client.hudElement!;
        SkyrendClientSettings.current.hideHud = true;
        frame(hud);
        Assert.False(hud.visible);

        // The hide setting is still on; the timeline overrides it on the next frame.
        client._isShowingReplayTimeline = true;
        frame(hud);
        Assert.True(hud.visible);
    }

    [Fact]
    public void AFrameStepsTheMinimapOnce()
    {
        // The map's opening animation moves 3 per second of unscaled time: a second update in one frame doubles its pace.
        var client = started();
        var hud = client.hudElement!;
        client.userInputGenerator.wantsLargeMap = true;
        // Starts from a known zero, so one step of 0.1 s must give 0.3 and two would give 0.6.
        hud.minimapHudElement.fullScreenAnimationPercent = 0f;

        frame(hud, unscaled: 0.1f);

        Assert.Equal(0.3f, hud.minimapHudElement.fullScreenAnimationPercent, 4);
    }
}
