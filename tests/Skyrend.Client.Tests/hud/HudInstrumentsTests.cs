/*
 * Drives the HUD's instruments panel, status row, dialogue box and log feed by calling their
 * update and display methods directly, then reads the resulting texts, colours and visibility. The
 * constructor starts a client and fixes the inputs of the performance line, its heartbeat time and
 * average frame time, so the shown figures follow from what a test sets. The panel works in ticks
 * of a fifth of a second, so the deltas passed to update decide how many ticks have passed. The
 * average frame time is a static value and is put back in Dispose.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The instruments panel's performance line, its labels, the status row, the dialogue box and the log feed's replay jumps.</summary>
[Collection("Process-wide state")]
public sealed class HudInstrumentsTests : CameraTestBase
{
    /// <summary>
    /// Field initialisers run before the constructors, the base one included, so this is the value
    /// from before anything here was started or overwritten.
    /// </summary>
    readonly double savedFrameTime = NativePerformanceOverlay.averageObservedDeltaTime;
    readonly SkyrendNativeClientRealtimeSimulation built;

    public HudInstrumentsTests()
    {
        built = started();
        // The heartbeat just answered: the shown latency is the round trip alone.
        built.lastHeartbeatResponseReceivedProcessTime = ProcessTime.seconds + 1000.0;
        // A frame time of a sixtieth of a second is what makes the line read FPS 60.
        NativePerformanceOverlay.averageObservedDeltaTime = 1.0 / 60.0;
    }

    public override void Dispose()
    {
        NativePerformanceOverlay.averageObservedDeltaTime = savedFrameTime;
        base.Dispose();
    }

    /// <summary>
    /// Looked up through the client on each use, so the tests work on the panel its HUD holds at
    /// that moment.
    /// </summary>
    HudVehicleInstrumentsElement instruments => built.hudElement!.instrumentsHudElement;
    string valueText => instruments.clientPerformanceLabel.valueLabelText.text.text;

    [Fact]
    public void ThePerformanceLineIsRefreshedOnTheFirstTickAndThenEveryEleventh()
    {
        SkyrendClientSettings.current.showInstrument_clientPerformance = true;
        built.averageRoundTripTime = 0.25f;

        // One call with 0.2 is exactly one tick, and the first tick fills the line at once: 0.25 s
        // reads as 250 ms.
        instruments.update(0.2f);
        Assert.Equal("PING 250 ", valueText);
        Assert.True(HudGlobals.controlContentColor.multiplyAlpha(0.4f) == instruments.clientPerformanceLabel.valueLabelText.text.color);
        Assert.Equal("FPS 60", instruments.clientPerformanceLabel.displayNameLabelText!.text.text);

        built.averageRoundTripTime = 1.6f;
        // Ten more ticks bring the count to eleven and still show the old figure although the
        // latency has changed. The twelfth, eleven after the first refresh, picks up 1.6 s, which
        // is too long to be shown as a number and reads as dashes in the danger colour.
        for (int tick = 2; tick <= 11; tick++) instruments.update(0.2f);
        Assert.Equal("PING 250 ", valueText);
        instruments.update(0.2f);
        Assert.Equal("PING --- ", valueText);
        Color shown = instruments.clientPerformanceLabel.valueLabelText.text.color, danger = HudGlobals.dangerColor.multiplyAlpha(0.4f);
        // Compared with a tolerance, as a colour that went through a blend may differ from the
        // plain danger colour in its last bits.
        Assert.True(MathF.Abs(shown.r - danger.r) + MathF.Abs(shown.g - danger.g) + MathF.Abs(shown.b - danger.b) + MathF.Abs(shown.a - danger.a) < 1e-4f, shown.ToString());
    }

    /// <summary>
    /// The figure is the latency in whole milliseconds, 0.046 s giving 46. 1.5 s is still written
    /// out and 1.6 s becomes dashes. IPv6 adds an asterisk before the closing space, to dashes as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0.046f, false, "PING 46 ")]
    [InlineData(0.046f, true, "PING 46* ")]
    [InlineData(1.5f, false, "PING 1500 ")]
    [InlineData(1.6f, true, "PING ---* ")]
    public void ThePingLineEndsWithTheAddressFamilyMark(float latency, bool useIpv6, string line) =>
        Assert.Equal(line, HudVehicleInstrumentsElement.pingLine("PING", latency, useIpv6));

    [Fact]
    public void ATickNeedsAFifthOfASecondAndTheRestOfALongFrameIsDropped()
    {
        SkyrendClientSettings.current.showInstrument_clientPerformance = true;
        instruments.update(0.1f);
        // Half a tick does nothing, so the counter keeps its start value of -1, which stands for a
        // line not yet filled. The second 0.1 completes the tick, and the refresh leaves the
        // counter at 1.
        Assert.Equal(-1, instruments.framesSinceClientPerformanceUpdate);
        instruments.update(0.1f);
        Assert.Equal(1, instruments.framesSinceClientPerformanceUpdate);

        // 0.35 s holds one tick and 0.15 s over, and the rest is thrown away. Had it been kept,
        // the following 0.1 would make 0.25 and tick again, and the counter would read 3 instead
        // of 2.
        instruments.update(0.35f);
        Assert.Equal(0f, instruments.timeSinceUpdate);
        instruments.update(0.1f);
        Assert.Equal(2, instruments.framesSinceClientPerformanceUpdate);
    }

    [Fact]
    public void SwitchedOffTheLineHidesAndShowsAtOnceWhenSwitchedOnAgain()
    {
        SkyrendClientSettings.current.showInstrument_clientPerformance = true;
        instruments.update(0.2f);
        SkyrendClientSettings.current.showInstrument_clientPerformance = false;
        built.averageRoundTripTime = 0.04f;
        instruments.update(0.2f);
        // Switching off puts the counter back to -1. That is why the next tick after switching on
        // shows the new 40 ms at once instead of waiting out the eleven ticks.
        Assert.Equal((-1, false), (instruments.framesSinceClientPerformanceUpdate, instruments.clientPerformanceLabel.visible));

        SkyrendClientSettings.current.showInstrument_clientPerformance = true;
        instruments.update(0.2f);
        Assert.Equal(("PING 40 ", true), (valueText, instruments.clientPerformanceLabel.visible));
        // No download under way: the icon and its label stay hidden.
        Assert.False(instruments.downloadIcon.visible || instruments.downloadLabel.visible);
    }

    /// <summary>
    /// 30 times 0.85 is 25.5 and goes up to 26, while 30 times 0.75 is 22.5 and goes down to 22: a
    /// half goes to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(0.85f, 26)]
    [InlineData(0.75f, 22)]
    [InlineData(1.5f, 45)]
    public void ALabelsFontSizeIsThirtyTimesItsScaleRoundedHalvesToEven(float scale, int fontSize)
    {
        var label = new HudVehicleInstrumentsLabelElement(built.hudElement!, "speed", "SPD", false, scale);
        Assert.Equal((fontSize, fontSize), (label.valueLabelText.text.fontSize, label.displayNameLabelText!.text.fontSize));
        Assert.Equal(FontStyle.Bold, label.valueLabelText.text.fontStyle);

        // A null value text switches the value's game object off, and a later text must switch it
        // on again. The colour given then reaches the name label too.
        label.update(null, null, null);
        Assert.False(label.valueLabelText.gameObject!.activeSelf);
        label.update(HudGlobals.dangerColor, "120", null);
        Assert.True(label.valueLabelText.gameObject!.activeSelf && label.displayNameLabelText.text.color == HudGlobals.dangerColor);
    }

    [Fact]
    public void AStatusRowShowsOnlyTheTextsItIsGiven()
    {
        var row = new HudVehicleStatusElement(built.hudElement!, "throttle", 40f);
        row.display(HudGlobals.cautionColor, null, "75%");
        Assert.False(row.titleLabel.gameObject!.activeSelf);
        Assert.Equal(("75%", true), (row.valueLabel.text.text, row.valueLabel.gameObject!.activeSelf));
        Assert.True(row.valueLabel.text.color == HudGlobals.cautionColor);
        // With both texts null the two labels go, but the row itself stays visible.
        row.display(Color.white, null, null);
        Assert.False(row.valueLabel.gameObject!.activeSelf || row.titleLabel.gameObject!.activeSelf);
        Assert.True(row.visible);
    }

    [Fact]
    public void TheDialogueBoxShowsItsSpeakerAndMovesDownUnderTheLetterbox()
    {
        var dialog = new DialogElement(built.hudElement!);
        Assert.Equal(DialogElement.canvasOrdinal, dialog.canvasElement.appliedOrdinal);
        // Hidden first, so that the visible flag checked below can only come from showDialog.
        dialog.hide();
        dialog.showDialog("Wingman", "On your six!", "ui/portraits/wingman.png");
        Assert.Equal(("Wingman", "Wingman", "On your six!", true), (dialog.nameText.text.text, dialog.iconText.text.text, dialog.dialogText.text.text, dialog.visible));

        // Positive Y is up, so -100 moves the box down. The offset follows the mission state on
        // each update, and a state without the letterbox brings it back to 0.
        dialog.update(new MissionState { showLetterbox = true });
        Assert.Equal(-100f, dialog.container.rect.anchoredPosition.Y);
        dialog.update(new MissionState());
        Assert.Equal(0f, dialog.container.rect.anchoredPosition.Y);
    }

    [Fact]
    public void AReplayJumpReachesTheLogFeed()
    {
        var log = built.hudElement!.logElement;
        // Any index other than 0 will do: it makes the reset visible, since a fresh feed could
        // stand at 0 anyway.
        log.nextLogMessageIndex = 7;
        built.hudElement.onReplayTimeChanged(12f, 40f);
        // The feed starts over from the match log's first message.
        Assert.Equal(0, log.nextLogMessageIndex);
        Assert.Empty(log.entries);
    }
}
