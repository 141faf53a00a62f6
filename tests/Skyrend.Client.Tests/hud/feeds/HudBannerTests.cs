/*
 * Checks the HUD's timed notices by setting the inputs they read, stepping their updates by chosen
 * amounts and reading the resulting labels, fades and flags. The constructor starts a client, and
 * the tests take the elements from its hudElement, except for one that builds its own objective
 * banner. The idle, latency and banner elements age by the seconds handed to update, whereas the
 * respawn countdown compares simulationTime with the start of the wait. The seconds left and the
 * warning colour need no running element, so they are tested as plain calculations.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The respawn countdown, the idle and latency warnings and the objective banner.</summary>
public sealed class HudBannerTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    HudElement hud => built.hudElement!;

    public HudBannerTests()
    {
        built = client();
        built.onStart();
    }

    /// <summary>
    /// Duration minus wait is rounded with halves going to the even number: 10 - 2.5 = 7.5 gives 8,
    /// while 10 - 3.5 = 6.5 gives 6. A wait longer than the duration, or a duration of zero, gives
    /// 0 and not a negative count.
    /// </summary>
    [Theory]
    [InlineData(10f, 2.5f, 8)]
    [InlineData(10f, 3.5f, 6)]
    [InlineData(10f, 12f, 0)]
    [InlineData(0f, 3f, 0)]
    public void TheCountdownRoundsTheSecondsLeftHalvesToEven(float duration, float waited, int shown) =>
        Assert.Equal(shown, HudRespawnCountdownElement.getRemainingSeconds(duration, waited));

    [Fact]
    public void TheCountdownShowsAfterItsDelayWithTheSecondsLeftAndHidesAfterTheMatch()
    {
        var countdown = hud.respawnCountdownElement;
        var memberState = new MemberState { accountId = "a1" };
        memberState.roundState.roundWaitingForRespawnSinceSimulationTime = 10f;
        var frame = new FrameData { sessionMemberState = memberState };
        // Null is a possible answer here and means there is no respawn to count towards, which the
        // last branch below expects to read as ELIMINATED.
        float? duration = built.skyrendSharedSimulation.getRespawnDuration(built.gameModeConfig, 1, "a1");

        // Exactly at the delay the countdown is still hidden; it has to be exceeded, as the half
        // second added below does.
        built.simulationTime = 10f + SkyrendClientGlobals.current.respawnTimerUiDelay;
        countdown.update(frame);
        Assert.True(countdown.hidden);

        built.simulationTime = 10f + SkyrendClientGlobals.current.respawnTimerUiDelay + 0.5f;
        countdown.update(frame);
        Assert.False(countdown.hidden);
        if (duration is float seconds)
        {
            float waited = SkyrendClientGlobals.current.respawnTimerUiDelay + 0.5f;
            string expected = "RESPAWN  " + HudRespawnCountdownElement.getRemainingSeconds(seconds, waited).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, countdown.progressLabel.text.text);
            // The right anchor is the share of the wait already served, capped at 1. A duration of
            // zero counts as a full bar, which also avoids dividing by zero.
            Assert.Equal(seconds > 0f ? MathF.Min(waited / seconds, 1f) : 1f, countdown.progressBarFill.rect.anchorMax.X, 4);
            Assert.Equal(HudRespawnCountdownElement.countdownBorderColor, countdown.progressBorderShape.color);
        }
        else
        {
            Assert.Equal("ELIMINATED", countdown.progressLabel.text.text);
        }

        // The member's wait is still open at this point, so only the ended match can be what hides
        // the countdown.
        built.matchState = new GameModeMatchState { matchEndedAtSimulationTime = 11f };
        countdown.update(frame);
        Assert.True(countdown.hidden);
    }

    [Fact]
    public void TheIdleWarningFadesInPastTheIdleLimitAndOutOverAQuarterSecond()
    {
        var idle = hud.idleWarningHudElement;
        // One second past the limit makes the warning due. The fade then moves by 4 per second, so
        // 0.125 s brings it to 0.5.
        built.userInputGenerator.idleBuildUp = SkyrendGlobals.current.idleWarnDuration + 1f;
        idle.update(0.125f);
        Assert.Equal((false, 0.5f), (idle.hidden, idle.fadeAlpha));
        Assert.Equal(new Color(0f, 0f, 0f, 0.25f), idle.backgroundImage.color);
        // Activity resets the build-up but the warning fades instead of vanishing: 0.5 - 0.4
        // leaves 0.1, still shown, and the next 0.1 s takes it to zero and hides it.
        built.userInputGenerator.idleBuildUp = 0f;
        idle.update(0.1f);
        Assert.False(idle.hidden);
        idle.update(0.1f);
        Assert.True(idle.hidden);
    }

    [Fact]
    public void ALagEpisodeIsReportedOnceWhenItEndsWithWhenItBeganAndHowLong()
    {
        var warning = hud.networkLatencyWarningHudElement;
        // The arguments are whether this frame lags and the current time. Null comes back until a
        // lagging stretch ends, so the start at 2 and the end at 4.5 give one report of 2.5 s, and
        // the following calm frame gives none.
        Assert.Null(warning.trackEpisode(false, 1f));
        Assert.Null(warning.trackEpisode(true, 2f));
        Assert.Null(warning.trackEpisode(true, 3f));
        var report = warning.trackEpisode(false, 4.5f)!;
        Assert.Equal((2f, 2.5f), (report.simulationTimeStarted, report.durationSeconds));
        Assert.Null(warning.trackEpisode(false, 5f));
    }

    [Fact]
    public void TheLatencyWarningWaitsOutItsWarmUpAndTheRoundStartBeforeJudging()
    {
        var warning = hud.networkLatencyWarningHudElement;
        built.averageRoundTripTime = 1f;
        built.matchState = new GameModeMatchState { roundStartedAtSimulationTime = 0f };
        built.simulationTime = 100f;
        // The warm-up is counted from the seconds given to update, since simulationTime stays at
        // 100. After 6.1 s a round trip of a full second is still not judged; after 9.1 s in total
        // it is.
        for (int i = 0; i < 61; i++) warning.update(0.1f);
        Assert.False(warning.wasLaggingLastFrame);
        for (int i = 0; i < 30; i++) warning.update(0.1f);
        Assert.True(warning.wasLaggingLastFrame);
        Assert.False(warning.hidden);

        // Right after a round start the element stops judging: the open episode stays open.
        built.matchState = new GameModeMatchState { roundStartedAtSimulationTime = 99f };
        // A judged frame without latency would close the episode. wasLaggingLastFrame staying true
        // therefore proves that judging was skipped, even though the warning itself is hidden.
        built.averageRoundTripTime = 0f;
        warning.update(0.1f);
        Assert.True(warning.hidden);
        Assert.True(warning.wasLaggingLastFrame);
    }

    /// <summary>
    /// The blend is the latency's place between the limits 0.15 and 0.3, held within 0 to 1: (0.225
    /// - 0.15) / 0.15 = 0.5, and 0.5 s, beyond the upper limit, stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.225f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void TheLatencyColourRunsFromCautionToDangerAtUnitLength(float latency, float percent)
    {
        Color blend = HudGlobals.cautionColor.lerp(HudGlobals.dangerColor, percent);
        // Dividing by the length of the red, green and blue parts keeps the hue of the blend while
        // fixing its strength, so the expected values are scaled the same way. Alpha is not
        // compared.
        float length = MathF.Sqrt(blend.r * blend.r + blend.g * blend.g + blend.b * blend.b);
        Color color = NetworkLatencyWarningHudElement.getWarningColor(latency, 0.15f, 0.3f);
        Assert.Equal(blend.r / length, color.r, 4);
        Assert.Equal(blend.g / length, color.g, 4);
        Assert.Equal(blend.b / length, color.b, 4);
    }

    [Fact]
    public void TheObjectiveBannerShowsItsTextsThreeSecondsAndGoes()
    {
        // A banner of its own, not the HUD's, is aged only by the update calls written here.
        var banner = new OperationObjectiveCompletionHudElement(hud, built);
        banner.notifyOfNewCompletionEvent("Hold the bridge", new OperationObjectiveCompletionInfo { scorePercent = 0.5f, bakedScore = 1200f });
        // Half of the quarter-second entrance has passed, so the scale is eased halfway along its
        // way from 0.65 to 1.
        banner.update(0.125f);
        Assert.Equal("Objective Complete: Hold the bridge", banner.objectiveTitleLabelElement.text.text);
        Assert.Equal("50% -- 1200 points", banner.objectiveScoreLabelElement.text.text);
        Assert.Equal(0.65f + 0.35f * MathExtensions.quadraticEaseInOut(0.5f), banner.containerElement.rect.localScale.X, 4);
        // This completes the entrance. The 31 steps after it add 3.1 s, just over the three
        // seconds of display, so the banner is on its way out but still holds its objective.
        banner.update(0.125f);
        for (int i = 0; i < 31; i++) banner.update(0.1f);
        Assert.True(banner.currentObjectiveCompletion!.isFadingOut);
        banner.update(0.25f);
        Assert.Null(banner.currentObjectiveCompletion);
        // The objective is dropped by the update that finishes the fade; the hidden flag is
        // checked only after one more update.
        banner.update(0.1f);
        Assert.True(banner.hidden);
    }

    [Fact]
    public void AContractsAdvanceWaitsInItsQueueWhileACompletedObjectiveTakesTheirPlace()
    {
        var objective = hud.operationObjectiveCompletionHudElement;
        var contract = hud.contractProgressHudElement;
        // The contract's advance is queued first, yet the objective reported after it gets the
        // place, so arrival order does not decide.
        contract.notifyContractProgress(new NativeContractProgress { contractIndex = 1, previousProgress = 3, newProgress = 5, requiredProgress = 10, requirementDisplayName = "Missile kills" });
        built.notifyObjectiveCompletedFromLua("Destroy the radar", new OperationObjectiveCompletionInfo { objectiveId = "radar", scorePercent = 0.25f, bakedScore = 300f });
        // After 3 s the objective is still up, and the waiting advance has not begun its fade-in,
        // so none of its display time is lost. One more second is enough for the objective to
        // leave and the contract to appear.
        for (int i = 0; i < 30; i++) hud.update(0.1f, 0.1f, 0.1f, false, false, new FrameData());
        Assert.Equal((false, true, 0f), (objective.hidden, contract.hidden, contract.contractProgressList[0].fadeInAnimationPercent));
        for (int i = 0; i < 10; i++) hud.update(0.1f, 0.1f, 0.1f, false, false, new FrameData());
        Assert.Equal((true, false), (objective.hidden, contract.hidden));
    }

    [Fact]
    public void ACompletedObjectiveShowsTheRootsBannerOnceWhateverTheRepeats()
    {
        var banner = hud.operationObjectiveCompletionHudElement;
        var info = new OperationObjectiveCompletionInfo { objectiveId = "radar", scorePercent = 0.25f, bakedScore = 300f };

        // This entry point and the direct tracker calls below share one record of completed ids,
        // which is why the later "radar" is recognised as a repeat.
        built.notifyObjectiveCompletedFromLua("Destroy the radar", info);
        hud.update(0.1f, 0.1f, 0.1f, false, false, new FrameData());
        Assert.False(banner.hidden);
        Assert.Equal("Objective Complete: Destroy the radar", banner.objectiveTitleLabelElement.text.text);
        Assert.Equal("25% -- 300 points", banner.objectiveScoreLabelElement.text.text);

        // The same objective again (the app reporting it twice) leaves the banner where it is.
        var shown = banner.currentObjectiveCompletion;
        Assert.False(built.completedObjectiveTracker.notifyObjectiveCompleted(built, "Destroy the radar", new OperationObjectiveCompletionInfo { objectiveId = "radar" }));
        Assert.Same(shown, banner.currentObjectiveCompletion);

        // Another objective replaces it at once; one without an id is refused.
        Assert.True(built.completedObjectiveTracker.notifyObjectiveCompleted(built, "Hold the bridge", new OperationObjectiveCompletionInfo { objectiveId = "bridge" }));
        Assert.Equal("Hold the bridge", banner.currentObjectiveCompletion!.objectiveTitle);
        Assert.False(built.completedObjectiveTracker.notifyObjectiveCompleted(built, "Nameless", new OperationObjectiveCompletionInfo()));
        // Accepted ids are recorded once each and the refused nameless one is not. Sorting keeps
        // the check independent of the collection's own order.
        Assert.Equal(["bridge", "radar"], built.completedObjectiveTracker.completedIds.Order(StringComparer.Ordinal));
    }
}
