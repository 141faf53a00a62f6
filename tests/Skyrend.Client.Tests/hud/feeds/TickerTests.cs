/*
 * Checks the score list and the outgoing and incoming damage numbers of a vehicle HUD. Score
 * messages wait in pendingItems and become icons one at a time as update runs; hits reach the
 * damage tickers through the vehicle HUD's notify methods, and update refreshes their labels. Time
 * comes from client.unscaledSimulationTime, which the tests move by hand, so it has to be set
 * before the update that should see it. The settings and the haptics listener are static, so they
 * are saved at the start of a test and put back in Dispose.
 */
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The score ticker and the two damage tickers of a per-vehicle HUD, flown by account a1.</summary>
[Collection("Process-wide state")]
public sealed class TickerTests : HudButtonTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so these hold the values from before any
    /// setup. xUnit builds a new instance for each test, so each one saves and restores for itself.
    /// </summary>
    readonly bool savedShowName = SkyrendClientSettings.current.showNameOnScoreTicker;
    readonly bool savedDps = SkyrendClientSettings.current.cannonDpsInfoOnHud;
    readonly bool savedAnimate = SkyrendClientSettings.current.animateIncomingDamageNumbers;
    readonly Action<HapticLevel>? savedListener = Haptics.pulseListener;
    readonly List<HapticLevel> pulses = new();

    public TickerTests()
    {
        Haptics.pulseListener = pulses.Add;
    }

    public override void Dispose()
    {
        SkyrendClientSettings.current.showNameOnScoreTicker = savedShowName;
        SkyrendClientSettings.current.cannonDpsInfoOnHud = savedDps;
        SkyrendClientSettings.current.animateIncomingDamageNumbers = savedAnimate;
        Haptics.pulseListener = savedListener;
        base.Dispose();
    }

    /// <summary>
    /// The victim takes three forms: an account, null for an aircraft without an account, and an
    /// empty string for a message with no defenderInfo. The 10 points for a2 show that another
    /// player's share stays out of a1's total.
    /// </summary>
    static VehicleKilledLogMessage kill(string? attacker, string? victim = "b1", string victimAircraft = "aircraft-falcon", int score = 100) => new()
    {
        attackerInfo = attacker == null ? null : new AttackerInfo { accountId = attacker },
        defenderInfo = victim == "" ? null! : new AttackerInfo { accountId = victim, vehicleConfigId = victimAircraft, teamIndex = 2 },
        awardedScoreByAccountId = new() { ["a1"] = score, ["a2"] = 10 },
    };

    /// <summary>
    /// Moves the client's clock before each update by the same dt, so the ticker's two sources of
    /// time agree.
    /// </summary>
    static void frames(ScoreTickerHudElement ticker, SkyrendNativeClientRealtimeSimulation client, int count, float dt)
    {
        for (int i = 0; i < count; i++)
        {
            client.unscaledSimulationTime += dt;
            ticker.update(dt);
        }
    }

    [Fact]
    public void EntriesArePacedOneIntervalApartAndOnlyPositiveKillScoresOfThePlayerCount()
    {
        var (client, _, vehicleHud, _) = flying();
        var ticker = vehicleHud.scoreTickerHudElement!;
        int sounds = RunLoop.count;
        ticker.notifyLogMessageReceived(kill("a1"));
        ticker.notifyLogMessageReceived(kill("a1"));
        ticker.notifyLogMessageReceived(kill("a1", score: 0));
        ticker.notifyLogMessageReceived(new MedalAwardedLogMessage { medalConfigId = "MedalConfig_Kills_2", score = 25 });
        // The kill worth 0 to a1 is refused on arrival, which leaves two kills and the medal.
        Assert.Equal(3, ticker.pendingItems.Count);

        // The first shows at once; each later one once more than 0.4 s have passed since the previous.
        frames(ticker, client, 1, 0.1f);
        Assert.Single(ticker.majorIconElements);
        Assert.Equal(sounds + 1, RunLoop.count);
        // Four frames bring the clock to 0.4 s after the first entry, which is not yet more than
        // the interval; the fifth frame is.
        frames(ticker, client, 4, 0.1f);
        Assert.Single(ticker.majorIconElements);
        frames(ticker, client, 1, 0.1f);
        Assert.Equal(2, ticker.majorIconElements.Count);
        frames(ticker, client, 5, 0.1f);
        Assert.Equal(3, ticker.majorIconElements.Count);
        // 100 + 100 + 25.
        Assert.Equal(225, ticker.totalElement.desiredScore);
        // Scale goes by kind, not by age: the medal is drawn at 1 and kills at 0.8, the newest
        // included, as the 51.2 squares of the stack test show.
        Assert.Equal(1f, ticker.majorIconElements[2].scale);
        Assert.Equal(0.8f, ticker.majorIconElements[0].scale);
        Assert.Equal(sounds + 2, RunLoop.count);
    }

    [Fact]
    public void TheStackPlacesTheNewestOnTopDimsTheThirdAndHidesOlderOnesThenFadesAndResets()
    {
        var (client, _, vehicleHud, _) = flying();
        SkyrendClientSettings.current.showNameOnScoreTicker = false;
        var ticker = vehicleHud.scoreTickerHudElement!;
        for (int i = 0; i < 5; i++) ticker.notifyLogMessageReceived(kill("a1"));
        // Each frame is 0.0417 s and a new entry needs ten of them (0.417 s), so the five appear
        // on frames 1, 11, 21, 31 and 41, the last at about 1.71 s. The 40 frames after these end
        // 2.8 s past it: enough for the slides to finish, but short of the 4 s at which the fade
        // starts.
        frames(ticker, client, 60, 0.5f / 60f * 5f);
        frames(ticker, client, 40, 0.05f);

        Assert.Equal(5, ticker.majorIconElements.Count);
        Assert.All(ticker.majorIconElements, icon => Assert.Equal(1f, icon.positionAnimationPercent));
        // Oldest first: slots 64 apart below the newest at -32; 0.8 scale gives 51.2 squares and the row at 57.6.
        Assert.Equal([-288f, -224f, -160f, -96f, -32f], ticker.majorIconElements.Select(icon => icon.majorIconRect!.anchoredPosition.Y));
        Assert.All(ticker.majorIconElements, icon => Assert.Equal((-35f, 51.2f), (icon.majorIconRect!.anchoredPosition.X, icon.majorIconRect.sizeDelta.X), new FloatPairComparer()));
        Assert.Equal(57.6f, ticker.majorIconElements[4].tickerListElement!.containerRect.anchoredPosition.X, 3);
        // The newest three keep their icon, but the third already has its image dimmed from 0.85
        // to 0.35.
        Assert.Equal([true, true, false, false, false], ticker.majorIconElements.Select(icon => icon.majorIconElement!.hidden));
        Assert.Equal([0.35f, 0.35f, 0.35f, 0.85f, 0.85f], ticker.majorIconElements.Select(icon => icon.image!.color.a));
        // Opacity factor from the running offset before the icon: |-320| and |-256| beyond 250.
        Assert.Equal([0f, 0.9f, 1f, 1f, 1f], ticker.majorIconElements.Select(icon => MathF.Round(icon.slideOffOpacity, 4)));

        Assert.Equal("+500", ticker.totalElement.text.text);
        Assert.Equal("Destroyed", ticker.majorIconElements[4].tickerListElement!.text.text);
        Assert.True(ticker.visible);

        // From 4 s after the last entry everything fades at 1 a second and the ticker resets.
        frames(ticker, client, 15, 0.1f);
        // About 4.3 s after the last entry, so the fade is under way but not over. The next 1.5 s
        // reach 5.8 s, past the 5 s at which nothing is left to see.
        Assert.True(ticker.visible);
        frames(ticker, client, 15, 0.1f);
        Assert.False(ticker.visible);
        Assert.Empty(ticker.majorIconElements);
        Assert.Equal((0, 0f), (ticker.totalElement.desiredScore, ticker.totalElement.displayedScore));
    }

    /// <summary>
    /// Compares positions and sizes with a tolerance, since products such as 64 * 0.8 are not exact
    /// in floats. Pairs that count as equal must share a hash code, and with a tolerance a constant
    /// is the simple way to keep that rule.
    /// </summary>
    sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// 2.5 and 3.5 both lie halfway and go to the even neighbour, 2 and 4. Rounding 0.49 gives 0,
    /// which is shown as no text and not as +0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "+2")]
    [InlineData(3.5f, "+4")]
    [InlineData(0.49f, "")]
    [InlineData(1f, "+1")]
    public void TheTotalRoundsHalvesToEvenAndIsEmptyBelowOne(float displayed, string text)
    {
        var (_, _, vehicleHud, _) = flying();
        var ticker = vehicleHud.scoreTickerHudElement!;
        ticker.totalElement.desiredScore = 0;
        ticker.totalElement.displayedScore = displayed;
        ticker.totalScoreRefreshTime = 0f;
        // A dt of 0 gives the count no time to run from the displayed score towards the desired
        // one, so the text comes from the value set above.
        ticker.update(0f);
        Assert.Equal(text, ticker.totalElement.text.text);
    }

    /// <summary>
    /// A victim without an account is called Aircraft, and a kill with no attackerInfo still reads
    /// as Destroyed, not Assist. In the last case a zero-width space after the &lt; breaks the
    /// closing tag inside the name, so the name cannot end the noparse block and its &lt;b&gt;
    /// stays plain text.
    /// </summary>
    [Theory]
    [InlineData("a1", "b1", "Destroyed <color=#E25142><noparse>Pilot b1</noparse></color>")]
    [InlineData("a2", "b1", "Assist <color=#E25142><noparse>Pilot b1</noparse></color>")]
    [InlineData(null, null, "Destroyed Aircraft")]
    [InlineData("a1", "evil", "Destroyed <color=#E25142><noparse>x<\u200B/noparse><b>y</noparse></color>")]
    public void KillAndAssistTextsNameTheVictimWithoutLettingTheNameCarryMarkup(string? attacker, string? victim, string text)
    {
        SkyrendClientSettings.current.showNameOnScoreTicker = true;
        // Lua tables count from 1 and insert appends, so index 5 means the new member only while
        // the match data holds four others. A change to that fixture has to change this index too.
        var client = this.client("""table.insert(MATCH_DATA.members, MATCH_MEMBER("evil", 2)); MATCH_DATA.members[5].userSnapshot.pilotName = "x</noparse><b>y" """);
        client.onStart();
        ClientVehicles.arrives(bridge, client, ownId, "a1");
        var combined = client.vehicleControllerElementsById[ownId].combinedVehicleState!;
        client.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), client.vehicleControllerElementsById[ownId]);
        var ticker = new ScoreTickerHudElement(client.rootElement, null, client.perspectiveVehicleData, client);
        ticker.notifyLogMessageReceived(kill(attacker, victim));
        ticker.update(0.1f);
        Assert.Equal(text, ticker.majorIconElements.Single().tickerListElement!.actionText);
        Assert.Equal(attacker is null or "a1", !((KillScoreTickerListItemElement)ticker.majorIconElements[0].tickerListElement!).wasAssist);
    }

    [Fact]
    public void AKillWithoutAKnownVictimOrAMissingMedalIsSkippedAndSpectatingAddsNothingToTheTotal()
    {
        var (client, _, vehicleHud, _) = flying();
        var ticker = vehicleHud.scoreTickerHudElement!;
        ticker.notifyLogMessageReceived(kill("a1", victim: ""));
        ticker.notifyLogMessageReceived(kill("a1", victimAircraft: "aircraft-none"));
        ticker.notifyLogMessageReceived(new MedalAwardedLogMessage { medalConfigId = "MedalConfig_none", score = 25 });
        // 2 s is time enough for three entries at 0.4 s intervals, so an empty list means they
        // were skipped and not that they are still waiting. Their scores for a1 are positive, yet
        // none reaches the total.
        frames(ticker, client, 20, 0.1f);
        Assert.Empty(ticker.majorIconElements);
        Assert.Empty(ticker.pendingItems);
        Assert.Equal(0, ticker.totalElement.desiredScore);
    }

    [Fact]
    public void TheLogReceiverQueuesAKillOfThePlayerOnTheTicker()
    {
        var (client, _, vehicleHud, _) = flying();
        // Goes in through the messenger and not straight to the ticker, so this covers the route
        // from a received message to the queue. No update runs, so the entry is still pending.
        client.messenger.dispatchMessage(new LogMessageUdpMessage { logMessage = kill("a1"), simulationTime = client.simulationTime });
        Assert.Single(vehicleHud.scoreTickerHudElement!.pendingItems);
    }

    // ----- damage tickers -----

    static ExplosionEvent explosion(params (int vehicleId, int damage, int glancing, bool wasDead)[] impacts)
    {
        var result = new ExplosionEvent();
        foreach (var (vehicleId, damage, glancing, wasDead) in impacts)
        {
            // Impacts are keyed by target, so a vehicle id given twice keeps just its last impact.
            result.impactsByTargetVehicleId[vehicleId] = new ExplosionImpact { coreDamage = damage, glancingBlowLevel = glancing, wasDead = wasDead };
        }

        return result;
    }

    static CannonHitEvent hit(int shooter, float time, params (int, int, int, bool)[] impacts) =>
        new() { firingVehicleId = shooter, simulationTime = time, explosionEvent = explosion(impacts) };

    [Fact]
    public void TheOutgoingTickerSumsAnExchangeUntilThreeQuietSecondsWithTheIndirectNoteAndHaptics()
    {
        var (client, _, vehicleHud, frame) = flying();
        var outgoing = vehicleHud.damageTickerElement!;
        // Sets the clock and refreshes the label. The player's hits are notified before this call,
        // with the clock already at the time of the hit, because the three quiet seconds are
        // measured between such times.
        void at(float t) { client.unscaledSimulationTime = t; outgoing.update(0.02f, frame, null); }

        // A glancing hit of 0: no number and no pulse, but the note is set.
        client.unscaledSimulationTime = 1f;
        vehicleHud.notifyCannonHitEvent(1f, hit(ownId, 1f, (7, 0, 1, false)));
        at(1f);
        Assert.True(outgoing.labelElement.hidden);
        Assert.Equal(DamageTickerElement.indirectHitLocKey, outgoing.hitInfoLocKey);
        Assert.Empty(pulses);

        // Two live enemies in the blast add both; a dead one nothing. 25 is the threshold: light, above it medium.
        client.unscaledSimulationTime = 2f;
        vehicleHud.notifyCannonHitEvent(2f, hit(ownId, 2f, (7, 25, 1, false), (8, 26, 1, false), (9, 40, 1, true)));
        at(2f);
        Assert.Equal((51f, "51 damage", "Indirect hit"), (outgoing.totalDamage, outgoing.labelElement.text.text, outgoing.hitInfoLableElement.text.text));
        Assert.False(outgoing.labelElement.hidden);
        // One shell gives a pulse for each live target it damages, in the order of the impacts.
        Assert.Equal([HapticLevel.Light, HapticLevel.Medium], pulses);

        // Someone else's shell is not counted; 2.9 s later the exchange goes on, a direct hit clears the note.
        vehicleHud.notifyCannonHitEvent(2.5f, hit(1002, 2.5f, (7, 30, 0, false)));
        client.unscaledSimulationTime = 4.9f;
        vehicleHud.notifyCannonHitEvent(4.9f, hit(ownId, 4.9f, (7, 10, 0, false)));
        at(4.9f);
        // The total runs on from 51 to 61, without the 30 of vehicle 1002.
        Assert.Equal(("61 damage", ""), (outgoing.labelElement.text.text, outgoing.hitInfoLableElement.text.text));

        // 3.1 s later the exchange is over; the next hit starts from zero.
        at(8.0f);
        Assert.True(outgoing.labelElement.hidden);
        client.unscaledSimulationTime = 8.1f;
        vehicleHud.notifyCannonHitEvent(8.1f, hit(ownId, 8.1f, (7, 5, 0, false)));
        at(8.1f);
        Assert.Equal("5 damage", outgoing.labelElement.text.text);
    }

    [Fact]
    public void TheIncomingTickerCountsHitsOnThePlayerFlashesAndIgnoresAMissileOnTheDead()
    {
        SkyrendClientSettings.current.animateIncomingDamageNumbers = true;
        var (client, _, vehicleHud, frame) = flying();
        var incoming = vehicleHud.incomingDamageTickerElement!;
        client.unscaledSimulationTime = 1f;
        // Of the three events, 30 and 12 count and make 42: the 40 fell on the player when already
        // dead, and the 99 on vehicle 7. Incoming hits give no haptic pulse, unlike outgoing ones.
        vehicleHud.notifyMissileExplodedEvent(new MissileExplodedEvent { attackerInfo = new AttackerInfo { vehicleId = 1002 }, explosionEvent = explosion((ownId, 40, 0, true)) });
        vehicleHud.notifyMissileExplodedEvent(new MissileExplodedEvent { attackerInfo = new AttackerInfo { vehicleId = 1002 }, explosionEvent = explosion((ownId, 30, 0, false), (7, 99, 0, false)) });
        vehicleHud.notifyCannonHitEvent(1f, hit(1002, 1f, (ownId, 12, 0, false)));
        Assert.Empty(pulses);

        // Font size and colour flash: 42 and white at the hit, 36 and the danger colour from 0.25 s on.
        foreach (var (t, size, r) in new[] { (1f, 42, 1f), (1.125f, 39, (1f + HudGlobals.dangerColor.r) / 2f), (1.3f, 36, HudGlobals.dangerColor.r) })
        {
            client.unscaledSimulationTime = t;
            incoming.update(0.02f, frame, null);
            // The 42 in the text is the damage sum and stays; the size of 42 at the first step is
            // a font size that happens to match. At 1.125 s half of the 0.25 s flash is over, so
            // size and red are midway: (42 + 36) / 2 = 39.
            Assert.Equal(("-42", size), (incoming.labelElement.text.text, incoming.labelElement.text.fontSize));
            Assert.Equal(r, incoming.labelElement.text.color.r, 4);
        }

        // The outgoing ticker counts none of these.
        Assert.Equal(0f, vehicleHud.damageTickerElement!.totalDamage);
    }

    [Fact]
    public void TheDpsReadoutMeasuresTheOwnHitsOfTheHalfSecondBeforeTheNewestRecordedHit()
    {
        SkyrendClientSettings.current.cannonDpsInfoOnHud = true;
        var (client, _, vehicleHud, frame) = flying();
        var outgoing = vehicleHud.damageTickerElement!;
        // The clock stays at 10 throughout while the hits carry times up to 10.6, so the
        // half-second window must follow the hit times and not the clock.
        client.unscaledSimulationTime = 10f;
        vehicleHud.notifyCannonHitEvent(10f, hit(ownId, 10.0f, (7, 10, 0, false)));
        vehicleHud.notifyCannonHitEvent(10.3f, hit(ownId, 10.3f, (7, 20, 0, false), (8, 5, 0, true)));
        // A shell that hit nothing adds no damage and leaves the result as it is.
        vehicleHud.notifyCannonHitEvent(10.3f, hit(ownId, 10.3f));
        outgoing.update(0.02f, frame, null);
        // The current rate stands before the best so far. 10 + 20 + 5 = 35 damage over 0.5 s gives
        // 70, so the 5 on a vehicle already dead counts here, though the running total leaves such
        // damage out.
        Assert.Equal("70 / 70", outgoing.hitInfoLableElement.text.text);

        // Another vehicle's later hit moves the window: only the 10.3 s hit is left, and the best stays.
        vehicleHud.notifyCannonHitEvent(10.6f, hit(1002, 10.6f, (ownId, 1, 0, false)));
        // The window now runs from 10.1 to 10.6 s, which drops the 10 of the first hit: (20 + 5) /
        // 0.5 = 50.
        outgoing.update(0.02f, frame, null);
        Assert.Equal("50 / 70", outgoing.hitInfoLableElement.text.text);
        // Neither the empty hit nor the one by vehicle 1002 stays in the list, though the latter
        // did move the window.
        Assert.Single(outgoing.cannonHitEvents);
    }
}
