/*
 * Drives three HUD text lines by hand and checks their texts, colours, timing and sounds. The
 * match-flow notices hang off the client's own HUD, while the hint line and the vehicle-status
 * notices belong to a vehicle HUD attached in the constructor. A test posts to a line through
 * showMessage or notifyLogMessageReceived, then calls update with a chosen dt, so the expected
 * times are sums of those dt values. Hints are held by key and picked by priority; notices wait in
 * a queue and show in order of arrival.
 */
using Engine;
using Platform;
using Skyrend.HUD;
using static Skyrend.Tests.HudFeedTestSupport;

namespace Skyrend.Tests;

/// <summary>The hint line (selection, countdown, launch failures) and the match-flow and vehicle-status notices (texts, timing, sounds, cap).</summary>
public sealed class HudNoticeTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleHudElement vehicleHud;
    HintNotificationHudElement hints => vehicleHud.hintNotificationHudElement;
    MatchFlowNotificationHudElement matchFlow => built.hudElement!.matchFlowNotificationHudElement;
    VehicleStatusNotificationHudElement vehicleStatus => vehicleHud.vehicleStatusNotificationHudElement;

    public HudNoticeTests()
    {
        // The vehicle HUD is reached through hudElement, so onStart runs first. Some tests compare
        // playingSounds() with an exact list, so whatever the setup has started is stopped last.
        built = client();
        built.onStart();
        vehicleHud = built.hudElement!.attachVehicleHud(bridge);
        stopSounds();
    }

    void hintFrame(float dt) => hints.update(new FrameData(), dt, null);

    /// <summary>
    /// A line takes 0.2 s to come in and 0.2 s to leave, two frames of 0.1 s each. A hint of higher
    /// priority does not cut in: the frame that ends the old line leaves activeItem null, and the
    /// next one starts the new line.
    /// </summary>
    [Fact]
    public void TheBestHintShowsAndAnotherTakesOverOnlyAfterItHasLeft()
    {
        hints.showMessage("speed-up", "Speed up", 0.3f, 0, null, 0f);
        hintFrame(0.1f);
        Assert.Equal(("speed-up", 0.5f), (hints.activeItem!.key, hints.animationPercent));
        // A null colour falls back to defaultHintColor. The alpha is taken from the label itself,
        // which leaves the fade out of the comparison.
        Assert.Equal(HintNotificationHudElement.defaultHintColor.withAlpha(hints.label.text.color.a), hints.label.text.color);

        // Re-posting the same key keeps the line without restarting it.
        hints.showMessage("speed-up", "Speed up", 0.3f, 0, null, 0f);
        hintFrame(0.1f);
        Assert.Equal(1f, hints.animationPercent);

        hints.showMessage("out-of-flares", "Out of flares", 2f, 1000, HudGlobals.dangerColor, 0f);
        hintFrame(0.1f);
        Assert.Equal(("speed-up", true), (hints.activeItem!.key, hints.animatingOut));
        hintFrame(0.1f);
        Assert.Null(hints.activeItem);
        hintFrame(0.1f);
        Assert.Equal(("out-of-flares", false), (hints.activeItem!.key, hints.animatingOut));
    }

    [Fact]
    public void AShownHintCountsDownAndGoesAndDismissingTheActiveKeyLetsItLeave()
    {
        hints.showMessage("no-visible-targets", "No visible targets", 0.25f, 0, null, 0f);
        hintFrame(0.2f);
        Assert.True(hints.pendingItemsByKey.ContainsKey("no-visible-targets"));
        // 0.2 + 0.05 uses up the 0.25 s and the key is dropped, yet the line stays active for this
        // frame; it starts to leave on the next update, however short.
        hintFrame(0.05f);
        Assert.Empty(hints.pendingItemsByKey);
        Assert.NotNull(hints.activeItem);
        hintFrame(0.01f);
        Assert.True(hints.animatingOut);

        // A null display time sets no countdown, so this hint stays until it is dismissed. The
        // five frames let the old line leave and the new one come in.
        hints.showMessage("stall-warning", "Stall", null, 0, null, 0f);
        for (int i = 0; i < 5; i++) hintFrame(0.1f);
        Assert.Equal("stall-warning", hints.activeItem!.key);
        hints.dismissMessage("stall-warning");
        hintFrame(0.1f);
        Assert.True(hints.animatingOut);
    }

    [Theory]
    [InlineData(ActivateModuleResultStatus.NoLock, "No lock")]
    [InlineData(ActivateModuleResultStatus.BayNotOpen, "Missile bay closed")]
    [InlineData(ActivateModuleResultStatus.OutOfLaunchEnvelope, "Target outside launch envelope")]
    [InlineData(ActivateModuleResultStatus.Success, "Launch failed")]
    [InlineData(ActivateModuleResultStatus.Failure, "Launch failed")]
    public void ALaunchFailureBecomesADangerHintOfItsReason(ActivateModuleResultStatus status, string text)
    {
        hints.notifyLogMessageReceived(new ActivateSlotFailedLogMessage { activateSlotResult = status });
        // Adds no hint: Single() below would throw if it did. Success and Failure have no text of
        // their own and share the general one.
        hints.notifyLogMessageReceived(new RoundStartedMessage());
        var hint = hints.pendingItemsByKey.Values.Single();
        Assert.Equal(("missile-launch-failed", text, (float?)2f, 500, HudGlobals.dangerColor), (hint.key, hint.message, hint.displayTimeRemaining, hint.priority, hint.color));
    }

    [Fact]
    public void MatchFlowNoticesTakeTheirKeyAndColourByClass()
    {
        // The local player is on team 1, so a winning index of 1 reads as won and 2 as lost; with
        // none set the round is drawn. Seconds are cut, not rounded: 29.9 gives 29.
        var cases = new (LogMessage message, string text, Color color)[]
        {
            (new RoundStartedMessage(), "ROUND STARTED", HudGlobals.defaultColor),
            (new TimeWarningLogMessage { remainingTime = 29.9f }, "29 SECONDS REMAINING", HudGlobals.cautionColor),
            (new OvertimeLogMessage(), "OVERTIME", HudGlobals.cautionColor),
            (new RoundOverLogMessage(), "ROUND DRAWN", Color.white),
            (new RoundOverLogMessage { winningTeamIndex = 1 }, "ROUND WON", HudGlobals.defaultColor),
            (new RoundOverLogMessage { winningTeamIndex = 2 }, "ROUND LOST", HudGlobals.dangerColor),
            (new MatchOverLogMessage(), "MATCH OVER", Color.white),
            (new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow, locKey = "out_of_flares", color = Color.red }, "OUT OF FLARES", Color.red),
        };
        foreach (var (message, text, color) in cases)
        {
            // Notices show in order of arrival, so one left from the case before would still be at
            // the head and its text would be compared instead.
            matchFlow.pendingItems.Clear();
            matchFlow.notifyLogMessageReceived(message);
            matchFlow.update(new FrameData(), 0.1f);
            Assert.Equal((text, color), (matchFlow.label.text.text, matchFlow.label.text.color));
        }

        matchFlow.pendingItems.Clear();
        matchFlow.notifyLogMessageReceived(new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.VehicleStatus });
        matchFlow.notifyLogMessageReceived(new VehicleKilledLogMessage());
        Assert.Empty(matchFlow.pendingItems);
    }

    /// <summary>
    /// The seconds are cut before they are matched: 10.5 counts as 10 and speaks, 29.9 counts as 29
    /// and stays silent. No update is called, so the clip does not wait for the notice's turn in
    /// the queue.
    /// </summary>
    [Theory]
    [InlineData(29.9f, null)]
    [InlineData(30f, "ui/audio/snd-voice-time-30sec.wav")]
    [InlineData(10.5f, "ui/audio/snd-voice-time-10sec.wav")]
    [InlineData(60f, "ui/audio/snd-voice-time-60sec.wav")]
    public void ATimeWarningOfTenThirtyOrSixtyWholeSecondsSaysSoOnArrival(float remaining, string? clip)
    {
        matchFlow.notifyLogMessageReceived(new TimeWarningLogMessage { remainingTime = remaining });
        Assert.Equal(clip == null ? [] : [clip], playingSounds());
    }

    [Fact]
    public void NoticesShowOneAfterAnotherForTwoPointFourSecondsAndWaitOutTheTeamIntroduction()
    {
        matchFlow.notifyLogMessageReceived(new RoundStartedMessage());
        matchFlow.notifyLogMessageReceived(new OvertimeLogMessage());
        var frame = new FrameData();
        matchFlow.update(frame, 0.1f);
        // Halfway through the 0.2 s entry. quadraticEaseInOut(0.5) is 0.5, so Y is 12.5 more than
        // its resting -75.5, at -63.
        Assert.Equal((0.5f, -75.5f + 25f * MathExtensions.quadraticEaseInOut(0.5f)), (matchFlow.canvasGroup.alpha, matchFlow.container.rect.anchoredPosition.Y));
        matchFlow.update(frame, 2f);
        Assert.Equal((1f, -75.5f), (matchFlow.canvasGroup.alpha, matchFlow.container.rect.anchoredPosition.Y));

        // While this state is set, update leaves the queue alone; 5 s would otherwise carry the
        // notice past its end. animationTime stays at 0.1 + 2 = 2.1.
        built.teamIntroductionState = new TeamIntroductionState(built, 0f);
        matchFlow.update(frame, 5f);
        Assert.Equal(2, matchFlow.pendingItems.Count);
        Assert.Equal(2.1f, matchFlow.animationTime, 4);
        built.teamIntroductionState = null;
        // 2.1 + 0.2 = 2.3 is halfway through the last 0.2 s, hence alpha 0.5. Another 0.15 gives
        // 2.45: the notice goes and animationTime restarts at 0, without carrying over the extra
        // 0.05.
        matchFlow.update(frame, 0.2f);
        Assert.Equal(0.5f, matchFlow.canvasGroup.alpha, 3);
        matchFlow.update(frame, 0.15f);
        Assert.Equal((1, 0f), (matchFlow.pendingItems.Count, matchFlow.animationTime));
        matchFlow.update(frame, 0.1f);
        Assert.Equal("OVERTIME", matchFlow.label.text.text);
    }

    [Fact]
    public void AConfiguredNoticePlaysItsClipOnceWhenFirstShownEvenWithHudSoundsOff()
    {
        SkyrendClientSettings.current.disableHudSounds = true;
        try
        {
            var config = built.configContext.getConfig<LogMessageConfig>("LogMessageConfig_LostTheLead");
            matchFlow.notifyLogMessageReceived(new ConfiguredClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow, configId = config.configId });
            // An unknown configId adds no entry, so the notice before it is the single one
            // waiting.
            matchFlow.notifyLogMessageReceived(new ConfiguredClientLogMessage { displayArea = GenericLogMessageDisplayArea.MatchFlow, configId = "no-such-config" });
            Assert.Single(matchFlow.pendingItems);
            matchFlow.update(new FrameData(), 0.1f);
            Assert.Equal([config.audioClipPath!], playingSounds());
            // Without this stop the clip could still be listed from the first frame, and the
            // second update could not be shown to start nothing.
            stopSounds();
            matchFlow.update(new FrameData(), 0.1f);
            Assert.Empty(playingSounds());
        }
        finally
        {
            SkyrendClientSettings.current.disableHudSounds = false;
        }
    }

    [Fact]
    public void EachQueueKeepsAtMostItsCapDroppingTheOldestWaitingNotice()
    {
        // The cap is 8, so ten notices are posted, each numbered by its first word. The ninth
        // pushes out number 1 and the tenth number 2; number 0 stays because the head of the queue
        // is spared.
        for (int i = 0; i < NoticeQueue.maxPendingItems + 2; i++)
        {
            vehicleStatus.notifyLogMessageReceived(new GenericClientLogMessage
            {
                displayArea = GenericLogMessageDisplayArea.VehicleStatus, locKey = "time_seconds_remaining", stringReplacements = new() { ["seconds"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            });
        }

        Assert.Equal([0, 3, 4, 5, 6, 7, 8, 9], vehicleStatus.pendingItems.Select(item => int.Parse(item.message.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void TheVehicleStatusNoticeShrinksInAndHoldsAboveTheBottom()
    {
        vehicleStatus.notifyLogMessageReceived(new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.VehicleStatus, locKey = "out_of_flares" });
        vehicleStatus.update(new FrameData(), 0.05f);
        // A quarter of the 0.2 s entry: quadraticEaseInOut(0.25) is 0.125, so the scale is 1.4 -
        // 0.05 = 1.35 on its way to 1.
        Assert.Equal(1.4f - 0.4f * MathExtensions.quadraticEaseInOut(0.25f), vehicleStatus.container.rect.localScale.X, 4);
        Assert.Equal((0.25f, 289f), (vehicleStatus.canvasGroup.alpha, vehicleStatus.container.rect.anchoredPosition.Y));
        // 0.05 + 2.3 = 2.35 leaves 0.05 of the 2.4 s, so alpha is back at 0.25; a further 0.1
        // passes the end.
        vehicleStatus.update(new FrameData(), 2.3f);
        Assert.Equal(0.25f, vehicleStatus.canvasGroup.alpha, 3);
        vehicleStatus.update(new FrameData(), 0.1f);
        Assert.Empty(vehicleStatus.pendingItems);
    }

    [Fact]
    public void WhileTheRespawnCountdownTakesItsPlaceTheVehicleStatusQueueHolds()
    {
        vehicleStatus.notifyLogMessageReceived(new GenericClientLogMessage { displayArea = GenericLogMessageDisplayArea.VehicleStatus, locKey = "out_of_flares" });
        vehicleStatus.isWaiting = true;
        vehicleStatus.update(new FrameData(), 5f);
        Assert.Equal((true, 1), (vehicleStatus.hidden, vehicleStatus.pendingItems.Count));
        vehicleStatus.isWaiting = false;
        // Alpha 0.25 is what 0.05 s alone gives, which proves that none of the 5 s wait was
        // counted.
        vehicleStatus.update(new FrameData(), 0.05f);
        Assert.Equal((false, 0.25f), (vehicleStatus.hidden, vehicleStatus.canvasGroup.alpha));
    }
}
