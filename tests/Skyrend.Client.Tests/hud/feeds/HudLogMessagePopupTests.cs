/*
 * Tests the centre pop-up by editing the receiver's pop-up queue and stepping time with advance.
 * The container shows the message at the head of the queue, and a pop-up that runs its course
 * takes its message off the queue while it is still fading, so two pop-ups can overlap. If the
 * head changes or the queue empties, the shown pop-up is sent out early. The remaining tests read
 * what the panel contains for each class of message and which voice line a kill chooses.
 */
using Engine;
using Platform;
using Skyrend.HUD;
using static Skyrend.Tests.HudFeedTestSupport;

namespace Skyrend.Tests;

/// <summary>The centre pop-up: which message shows, its timing and handover, its panel by class and the kill voice lines.</summary>
public sealed class HudLogMessagePopupTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    HudLogMessagePopupContainerElement popups => built.hudElement!.logMessagePopupContainer;
    /// <summary>
    /// This is the receiver's live list: the tests add and clear entries in it, and the pop-ups
    /// remove their own message from it.
    /// </summary>
    List<ReceivedLogMessage> queue => built.logMessageReceiver.centerPopupReceivedLogMessages;

    public HudLogMessagePopupTests()
    {
        built = client();
        built.onStart();
        stopSounds();
    }

    /// <summary>
    /// Moves the simulation clock and the container's own delta by the same amount, so timing read
    /// from either one agrees.
    /// </summary>
    void advance(float seconds)
    {
        built.simulationTime += seconds;
        popups.update(seconds);
    }

    List<string> panel() => itemsOf(popups.displayedPopupElement!.backgroundPanel.transform!);

    [Fact]
    public void APopUpShowsItsDurationThenLeavesAndReleasesItsMessageBelowAThird()
    {
        // Wave indexes count from 0 and are shown from 1, so index 0 reads WAVE 1 and index 2
        // reads WAVE 3.
        var first = received(new WaveSpawnedMessage { waveIndex = 0 });
        var second = received(new WaveCompletedMessage { waveIndex = 2 });
        queue.Add(first);
        queue.Add(second);
        advance(0.05f);
        var shown = popups.displayedPopupElement!;
        Assert.Equal(["waveSpawned:WAVE 1"], panel());
        advance(0.15f);
        Assert.Equal(1f, shown.animationPercent);

        // 2.5 s of display and 0.15 s more: then it leaves at 4 per second, and at a third it lets the next one in.
        for (int i = 0; i < 24; i++) advance(0.1f);
        Assert.False(shown.isAnimatingOut);
        advance(0.11f);
        Assert.True(shown.isAnimatingOut);
        // The step that started the exit took nothing off, so this one gives 1 - 0.1 × 4 = 0.6.
        // The following 0.075 s takes off 0.3 more, which falls below a third and releases the
        // message.
        advance(0.1f);
        Assert.Equal(0.6f, shown.animationPercent, 3);
        Assert.Same(first, queue[0]);
        advance(0.075f);
        Assert.Same(second, queue[0]);
        // The next message is picked up on the update after the release, while the old pop-up
        // still has about 0.26 to fade, hence two displayed at once.
        advance(0.01f);
        Assert.Equal(["waveCompleted:WAVE 3 COMPLETE"], panel());
        Assert.Equal(2, popups.displayedPopups.Count);
        advance(0.1f);
        Assert.Equal([popups.displayedPopupElement!], popups.displayedPopups);
        Assert.True(shown.isDestroyed);
    }

    [Fact]
    public void ANewFirstMessageSendsTheShownOneOutAtOnceAndAnEmptyQueueToo()
    {
        queue.Add(received(new WaveSpawnedMessage()));
        advance(0.2f);
        var wave = popups.displayedPopupElement!;
        // Clearing and refilling before the next update means the container sees only a different
        // head. It replaces the pop-up in that same update, without waiting for the fade to drop
        // below a third.
        queue.Clear();
        queue.Add(received(new VehicleKilledLogMessage { defenderInfo = new AttackerInfo { accountId = "b1", teamIndex = 2 }, awardedScoreByAccountId = new() }));
        advance(0.01f);
        Assert.True(wave.isAnimatingOut);
        Assert.NotSame(wave, popups.displayedPopupElement);

        queue.Clear();
        var kill = popups.displayedPopupElement!;
        advance(0.01f);
        Assert.True(kill.isAnimatingOut);
        // The container lets go of the kill pop-up as soon as it starts to leave, so a null here
        // does not mean that its fade has finished.
        Assert.Null(popups.displayedPopupElement);
    }

    [Fact]
    public void TheKillPanelNamesAMemberInTheTeamColourAndShowsNoNameForAnAccountThatIsNoMember()
    {
        queue.Add(received(new VehicleKilledLogMessage
        {
            defenderInfo = new AttackerInfo { accountId = "a2", teamIndex = 1, vehicleConfigId = "aircraft-falcon" }, wasFromCollision = true, awardedScoreByAccountId = new(),
        }));
        advance(0.01f);
        // The kill's items sit in a block of their own under the panel, one level deeper than the
        // texts of the wave messages.
        Transform block = popups.displayedPopupElement!.backgroundPanel.transform!.GetChild(0);
        Assert.Equal(["nameLabel:Pilot a2", "vehicleIcon", "vehicleLabel:" + built.configContext.getConfig<VehicleConfig>("aircraft-falcon").strings.hudName, "DESTROYED:DESTROYED"],
            itemsOf(block));
        Assert.Equal(HudGlobals.friendlyColor, block.GetChild(0).gameObject.GetComponent<Text>()!.color);

        queue.Clear();
        queue.Add(received(new VehicleKilledLogMessage { defenderInfo = new AttackerInfo { accountId = "not-a-member", teamIndex = 2 }, awardedScoreByAccountId = new() }));
        advance(0.01f);
        advance(0.01f);
        // With neither a member nor a vehicle to show, the block has no visible items at all, not
        // even the word DESTROYED.
        Assert.Empty(itemsOf(popups.displayedPopupElement!.backgroundPanel.transform!.GetChild(0)));
    }

    [Fact]
    public void ConfiguredMessagesFillThePanelFromTheirConfigAndAnUnknownConfigLeavesItEmpty()
    {
        var config = built.configContext.getConfig<LogMessageConfig>("LogMessageConfig_GainedTheLead");
        queue.Add(received(new ConfiguredClientLogMessage { configId = "LogMessageConfig_GainedTheLead" }));
        advance(0.01f);
        // The expected text goes through the same localisation as the panel, so the check follows
        // the config's key and not a fixed wording.
        Assert.Equal(["configuredClientLogMessage:" + KotlinLuaRuntimeDriver.runtime.localizeKey(config.locKey, null)], panel());
        Assert.Equal([config.audioClipPath!], playingSounds());

        queue.Clear();
        queue.Add(received(new ConfiguredClientLogMessage { configId = "no-such-config" }));
        advance(0.01f);
        // A pop-up is still created for the unknown config; only its panel stays empty.
        Assert.Empty(panel());
    }

    [Fact]
    public void TheTimeTrialTextHasNoTotalWithoutOne()
    {
        // Unlike the wave index, the ring index is printed as it stands: 3 reads RING 3. A total
        // adds the part after the slash, and null leaves it out.
        var ring = new TimeTrialRingCompleted { timeTrialRingIndex = 3, timeTrialTime = 65f };
        string duration = HudGlobals.localizeDuration(65f, true);
        Assert.Equal("RING 3 COMPLETE (" + duration + ")", HudLogMessagePopupElement.timeTrialRingText(ring, null));
        Assert.Equal("RING 3/8 COMPLETE (" + duration + ")", HudLogMessagePopupElement.timeTrialRingText(ring, 8));
    }

    /// <summary>
    /// The order of the kinds matters where an id fits several: cruiser-destroyer gets the cruiser
    /// line and ship-carrier-a the carrier line. The general ship and enemy lines are for kills
    /// only, so losing a patrol ship or an aircraft of one's own team gives null.
    /// </summary>
    [Theory]
    [InlineData("ship-carrier-a", true, "ui/audio/snd-voice-lost-carrier.wav")]
    [InlineData("ship-carrier-a", false, "ui/audio/snd-voice-killed-carrier.wav")]
    [InlineData("cruiser-destroyer", true, "ui/audio/snd-voice-lost-cruiser.wav")]
    [InlineData("ship-destroyer", true, "ui/audio/snd-voice-lost-destroyer.wav")]
    [InlineData("ship-patrol", true, null)]
    [InlineData("ship-patrol", false, "ui/audio/snd-voice-killed-ship.wav")]
    [InlineData("aircraft-falcon", true, null)]
    [InlineData("aircraft-falcon", false, "ui/audio/snd-voice-killed-enemy.wav")]
    public void TheVoiceLineIsTheFirstMatchingKindOfTheDestroyedVehicle(string configId, bool ownTeam, string? clip) =>
        Assert.Equal(clip, HudLogMessagePopupElement.getKillVoiceLine(configId, ownTeam));
}
