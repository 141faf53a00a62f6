/*
 * Tests the log feed by putting messages straight into the receiver's list and calling the feed's
 * update. The feed walks that list with nextLogMessageIndex and turns the messages it shows into
 * entries, whose rows are read back as item names and texts. Nothing appears until update runs,
 * and its argument also ages the lines. The constructor silences sounds left from starting the
 * client, so the sound tests hear only what their own messages cause.
 */
using Engine;
using Platform;
using Skyrend.HUD;
using static Skyrend.Tests.HudFeedTestSupport;

namespace Skyrend.Tests;

/// <summary>The log feed: which messages become lines and what they read, their life, the colour rule, the sounds and the cap.</summary>
public sealed class HudLogFeedTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    HudLogElement feed => built.hudElement!.logElement;

    public HudLogFeedTests()
    {
        built = client();
        built.onStart();
        stopSounds();
    }

    public override void Dispose()
    {
        // The freeze is a process-wide setting, so it is cleared here even when a test fails while
        // the feed is frozen.
        SkyrendClientSettings.current.hudDisableUpdating_logMessages = false;
        base.Dispose();
    }

    /// <summary>
    /// Bypasses the messenger, so the message's place in the list is exactly the order of the add
    /// calls.
    /// </summary>
    void add(LogMessage message, bool resend = false) => built.logMessageReceiver.allReceivedLogMessages.Add(received(message, resend));

    /// <summary>
    /// Steps from the layout group through the row to its text container, whose children are the
    /// items in the order they are laid out.
    /// </summary>
    List<string> lineOf(HudLogMessageElement entry) => itemsOf(entry.rowsLayoutGroup.transform!.GetChild(0).GetChild(0));

    /// <summary>
    /// Without a vehicle the row gets no icon, so the cases below name one only where an icon is
    /// expected.
    /// </summary>
    static AttackerInfo who(string accountId, int team, string? vehicle = null) => new() { accountId = accountId, teamIndex = team, vehicleConfigId = vehicle };

    [Fact]
    public void EachShownClassReadsItsItemsInOrderAndOtherClassesLeaveNoLine()
    {
        // Two pairs are easy to miss. Team chat puts the colon on the name, while open chat adds
        // an (ALL): label. A kill without an attacker shows only the victim's name, with no verb.
        var cases = new (LogMessage message, string[] items)[]
        {
            // The status words sit right after the name, the row leaving no gap: they start with their own space.
            (new MemberJoinedLogMessage { attackerInfo = who("a2", 1) }, ["text:Pilot a2", "text: joined"]),
            (new MemberConnectedLogMessage { attackerInfo = who("a2", 1) }, ["text:Pilot a2", "text: connected"]),
            (new MemberDisconnectedLogMessage { attackerInfo = who("b1", 2) }, ["text:Pilot b1", "text: disconnected"]),
            (new MemberStatusLogMessage { attackerInfo = who("b1", 2) }, ["text:Pilot b1", "text:Unknown status?"]),
            (new PlayerVehicleSpawnedLogMessage { attackerInfo = who("a2", 1, "aircraft-falcon") }, ["text:Pilot a2", "vehicle-icon", "text:deployed"]),
            (new CommunicationLogMessage { fromAttackerInfo = who("a2", 1), communicationMessageTypeIdentifier = "Chat", teamOnly = true, text = "<b>hi</b>" },
                ["text:Pilot a2:", "text:<b>hi</b>"]),
            (new CommunicationLogMessage { fromAttackerInfo = who("b1", 2), communicationMessageTypeIdentifier = "Chat", text = "gg" },
                ["text:Pilot b1", "text:(ALL):", "text:gg"]),
            (new VehicleKilledLogMessage { attackerInfo = who("a2", 1, "aircraft-falcon"), defenderInfo = who("b1", 2, "aircraft-falcon"), awardedScoreByAccountId = new() },
                ["text:Pilot a2", "vehicle-icon", "text:destroyed", "vehicle-icon", "text:Pilot b1"]),
            (new VehicleKilledLogMessage { defenderInfo = who("b1", 2), awardedScoreByAccountId = new() }, ["text:Pilot b1"]),
        };
        foreach (var (message, _) in cases) add(message);
        add(new RoundOverLogMessage());
        feed.update(0.1f);

        // The round-over message makes no line but is still counted as read; otherwise the feed
        // would meet it again on each update.
        Assert.Equal(cases.Length + 1, feed.nextLogMessageIndex);
        Assert.Equal(cases.Select(c => c.items.ToList()).ToList(), feed.entries.Select(lineOf).ToList());
    }

    [Fact]
    public void ChatTextAndNamesAreShownAsWrittenNotAsMarkup()
    {
        add(new CommunicationLogMessage { fromAttackerInfo = who("b1", 2), communicationMessageTypeIdentifier = "Chat", text = "<color=red>x</color>" });
        feed.update(0.1f);
        // Child 0 is the name, 1 the (ALL): label and 2 the typed text. Markup is off for the two
        // that players can write and on for the feed's own label.
        var labels = feed.entries[0].rowsLayoutGroup.transform!.GetChild(0).GetChild(0);
        Assert.False(labels.GetChild(0).gameObject.GetComponent<Text>()!.supportRichText);
        Assert.False(labels.GetChild(2).gameObject.GetComponent<Text>()!.supportRichText);
        Assert.True(labels.GetChild(1).gameObject.GetComponent<Text>()!.supportRichText);
    }

    /// <summary>
    /// Alpha is the life time over 0.2 until it reaches 1, and it holds to 7.2 s. Then it falls by
    /// 2 per second: at 7.45 s it is 1 - 0.25 × 2 = 0.5, and at 7.7 s it is 0 and the line is
    /// marked for removal.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, false)]
    [InlineData(0.2f, 1f, false)]
    [InlineData(7.2f, 1f, false)]
    [InlineData(7.45f, 0.5f, false)]
    [InlineData(7.7f, 0f, true)]
    public void ALineFadesInOverAFifthOfASecondHoldsAndFadesOutAtTwoPerSecond(float lifeTime, float alpha, bool removed)
    {
        bool shouldRemove = false;
        Assert.Equal(alpha, HudLogMessageElement.alphaForLifeTime(lifeTime, ref shouldRemove), 3);
        Assert.Equal(removed, shouldRemove);
    }

    [Fact]
    public void LinesGoWhenFadedAndTheFeedKeepsAtMostItsCapDroppingTheOldest()
    {
        add(new MemberJoinedLogMessage { attackerInfo = who("a2", 1) });
        feed.update(0.1f);
        feed.update(7.7f);
        Assert.Empty(feed.entries);

        for (int i = 0; i < HudLogElement.maxEntries + 5; i++) add(new MemberJoinedLogMessage { attackerInfo = who("a2", 1) });
        feed.update(0.1f);
        Assert.Equal(HudLogElement.maxEntries, feed.entries.Count);
        // Index 0 is the line that faded above, so the new messages sit from 1 onwards. Dropping
        // the five oldest of them leaves the message at 6 as the first entry.
        Assert.Same(built.logMessageReceiver.allReceivedLogMessages[6], feed.entries[0].receivedLogMessage);
    }

    [Fact]
    public void AFrozenFeedMakesNoLinesAndCatchesUpWhenThawedAndAReplaySeekStartsItOver()
    {
        // Freezing also stops the reading index, which is what lets both messages still become
        // lines once the feed is thawed.
        SkyrendClientSettings.current.hudDisableUpdating_logMessages = true;
        add(new MemberJoinedLogMessage { attackerInfo = who("a2", 1) });
        add(new MemberJoinedLogMessage { attackerInfo = who("b1", 2) });
        feed.update(0.1f);
        Assert.Empty(feed.entries);

        SkyrendClientSettings.current.hudDisableUpdating_logMessages = false;
        feed.update(0.1f);
        Assert.Equal(2, feed.entries.Count);

        // The index counts into the receiver's list, so the list and the feed have to start over
        // together; an old index would skip messages arriving after the seek.
        built.logMessageReceiver.reset();
        built.hudElement!.onReplayTimeChanged(5f, 10f);
        Assert.Equal((0, 0), (feed.nextLogMessageIndex, feed.entries.Count));
    }

    [Fact]
    public void AKillPaidToThePlayerStandsOnADarkRowAndParticipantsTakeTheirRelationsColour()
    {
        // The dark row depends on the player's account having a share in the awarded score. The
        // second kill awards nothing, so its row is fully transparent.
        add(new VehicleKilledLogMessage
        {
            attackerInfo = who("a1", 1), defenderInfo = who("b1", 2), awardedScoreByAccountId = new Dictionary<string, int> { ["a1"] = 100 },
        });
        add(new VehicleKilledLogMessage { attackerInfo = who("a2", 1), defenderInfo = who("b1", 2), awardedScoreByAccountId = new() });
        feed.update(0.1f);

        Assert.Equal(new Color(0f, 0f, 0f, 0.45f), feed.entries[0].rowImage!.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), feed.entries[1].rowImage!.color);
        var entry = feed.entries[0];
        Assert.Equal(Color.white, entry.getColorForAttackerInfo(who("a1", 1)));
        Assert.Equal(HudGlobals.friendlyColor, entry.getColorForAttackerInfo(who("a2", 1)));
        // The match member's team wins over the team the message carries.
        Assert.Equal(HudGlobals.enemyColor, entry.getColorForAttackerInfo(who("b1", 1)));
    }

    [Fact]
    public void KillsOfOthersSoundByTheVictimsTeamAndResentOrOwnKillsAreSilent()
    {
        // Two reasons for silence in one update: the first kill is the player's own, and the
        // second is marked as resent on connecting.
        add(new VehicleKilledLogMessage { attackerInfo = who("a1", 1), defenderInfo = who("b1", 2), awardedScoreByAccountId = new() });
        add(new VehicleKilledLogMessage { attackerInfo = who("a2", 1), defenderInfo = who("b1", 2), awardedScoreByAccountId = new() }, resend: true);
        feed.update(0.1f);
        Assert.Empty(playingSounds());

        // The victim a2 is on the player's side, so the enemy team's sound is due. In the next
        // case the victim is b1 and the friendly team's sound plays.
        add(new VehicleKilledLogMessage { attackerInfo = who("b1", 2), defenderInfo = who("a2", 1), awardedScoreByAccountId = new() });
        feed.update(0.1f);
        Assert.Equal([HudAssetPaths.current.enemyTeamKillEarnedSound], playingSounds());
        // A clip may still be playing, and playingSounds would list it among the sounds of the
        // next update.
        stopSounds();

        add(new VehicleKilledLogMessage { attackerInfo = who("a2", 1), defenderInfo = who("b1", 2), awardedScoreByAccountId = new() });
        add(new MemberJoinedLogMessage { attackerInfo = who("b1", 2) });
        feed.update(0.1f);
        // Both lists are compared in ordinal order, so the expected paths must be written in that
        // order too.
        Assert.Equal([HudAssetPaths.current.friendlyTeamKillEarnedSound, "ui/audio/snd-notification.wav"], playingSounds().Order(StringComparer.Ordinal));
    }
}
