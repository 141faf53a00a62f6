/*
 * Checks the emote feed and the bubbles over aircraft by handing broadcast messages to a client's
 * emote system and then stepping the elements with chosen time steps. The constructor builds a
 * client seen from team 1 with its own HUD, and Dispose puts back the shared settings that the
 * tests change. A feed row exists as soon as emote() returns, with the newest at index 0, and
 * feed.update then moves and fades it. A bubble is started by PlayerEmoteElement.update, so the
 * bubble tests call that before they look.
 */
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The emote feed's rows and the emote bubbles over aircraft, fed by the client's emote system.</summary>
public sealed class EmoteDisplayTests : SharedSimulationTestBase
{
    /// <summary>
    /// Field initializers run before the base constructor, so these hold the values from before any
    /// set-up. The settings are process-wide, and a value left changed would leak into other tests.
    /// </summary>
    readonly bool savedAbove = SkyrendClientSettings.current.emotesAboveMinimap;
    readonly bool savedText = SkyrendClientSettings.current.showPingEmoteText_feed;
    readonly int savedLength = SkyrendClientGlobals.current.truncatePlayerNameLength_emote;
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly HudElement hud;

    public EmoteDisplayTests()
    {
        // Lua lists start at 1, so the inserted member lands at index 5, after four existing ones.
        // Its name has 20 letters, long enough to be cut by the truncation test.
        built = client("""table.insert(MATCH_DATA.members, MATCH_MEMBER("long", 1)); MATCH_DATA.members[5].userSnapshot.pilotName = "ABCDEFGHIJKLMNOPQRST" """);
        built.perspectiveTeamIndex = 1;
        // The same HUD goes to the client and to the field: emotes enter through the client, while
        // the tests read rows and bubbles here.
        hud = built.hudElement = new HudElement(built);
    }

    /// <summary>
    /// xUnit calls this after each case, even when an assertion has thrown, so the settings are
    /// restored on failure too.
    /// </summary>
    public override void Dispose()
    {
        SkyrendClientSettings.current.emotesAboveMinimap = savedAbove;
        SkyrendClientSettings.current.showPingEmoteText_feed = savedText;
        SkyrendClientGlobals.current.truncatePlayerNameLength_emote = savedLength;
        base.Dispose();
    }

    void emote(string speaker, string config = "emote-thanks") =>
        built.emoteSystem.addIncomingEmote(new BroadcastEmoteUdpMessage { speakerAccountId = speaker, emoteConfigId = config });

    EmoteFeedElement feed => hud.emoteFeedElement;

    /// <summary>
    /// Many small steps let movement settle; a count of 1 with a large dt jumps straight to a given
    /// age.
    /// </summary>
    void feedFrames(int count, float dt)
    {
        for (int i = 0; i < count; i++) feed.update(dt);
    }

    [Theory]
    [InlineData(true, 2, 129f)]
    [InlineData(false, 3, 180f)]
    public void RowsStack60ApartNewestLowestAndThosePastTheVisibleCountFadeAtOnce(bool aboveMinimap, int kept, float feedHeight)
    {
        SkyrendClientSettings.current.emotesAboveMinimap = aboveMinimap;
        // The setting changed after the HUD was built, so it is applied by hand before the height
        // is read. A height of 129 has room for two whole rows of 60, and 180 for three, matching
        // the kept counts.
        feed.applySettings(hud.emoteFeedCanvasElement);
        Assert.Equal(feedHeight, feed.container.rect.sizeDelta.Y);
        for (int i = 0; i < 4; i++)
        {
            emote(i % 2 == 0 ? "a2" : "b1");
            // The short step gives each row a different age.
            feedFrames(1, 0.01f);
        }

        // About a sixth of a second after a row passes the visible count it is gone.
        feedFrames(12, 1f / 60f);
        Assert.Equal(kept, feed.itemElements.Count);
        // Two more seconds let the rows settle into their places. The newest is then about 0.01 +
        // 0.2 + 2 = 2.21 s old, well before the life fade, so full alpha is still expected.
        feedFrames(120, 1f / 60f);
        Assert.Equal(Enumerable.Range(0, kept).Select(i => i * 60f), feed.itemElements.Select(item => MathF.Round(item.container.rect.anchoredPosition.Y, 2)));
        Assert.All(feed.itemElements, item => Assert.Equal(1f, item.canvasGroup.alpha));

        // The life fade: half at 5.75 s, gone after 6 s.
        var newest = feed.itemElements[0];
        // One step takes the newest row from about 2.21 s to exactly 5.75 s. The older rows are
        // further on, so the next 0.3 s, which brings the newest to 6.05 s, empties the feed.
        feedFrames(1, 5.75f - newest.animationTime);
        Assert.Equal(0.5f, newest.canvasGroup.alpha, 3);
        feedFrames(1, 0.3f);
        Assert.Empty(feed.itemElements);
    }

    [Fact]
    public void ARowColoursItsSpeakerByTeamTruncatesTheNameAndShowsTheIconOrText()
    {
        SkyrendClientGlobals.current.truncatePlayerNameLength_emote = 12;
        SkyrendClientSettings.current.showPingEmoteText_feed = false;
        emote("b1");
        emote("long");
        emote("stranger");
        // The last emote sent is at index 0, hence the reversed order of the names.
        var (stranger, longName, enemy) = (feed.itemElements[0], feed.itemElements[1], feed.itemElements[2]);
        Assert.Equal(("Pilot b1", HudGlobals.enemyColor), (enemy.speakerLabel.text.text, enemy.speakerLabel.text.color));
        Assert.Equal(("ABCDEFGHIJKL", HudGlobals.friendlyColor), (longName.speakerLabel.text.text, longName.speakerLabel.text.color));
        // An account id that matches no member still gets a row, with an empty name and the
        // friendly colour.
        Assert.Equal(("", HudGlobals.friendlyColor), (stranger.speakerLabel.text.text, stranger.speakerLabel.text.color));
        Assert.True(enemy.emoteIcon.visible);
        Assert.False(enemy.emoteLabel.visible);
        // The message sets no target, so neither target part shows.
        Assert.False(enemy.targetIcon.visible);
        Assert.False(enemy.targetLabel.visible);

        SkyrendClientSettings.current.showPingEmoteText_feed = true;
        emote("b1");
        Assert.Equal((false, true), (feed.itemElements[0].emoteIcon.visible, feed.itemElements[0].emoteLabel.visible));
    }

    [Fact]
    public void TheMatchSummaryMovesTheFeedToTheTopLeftAndLetsThreeRowsShow()
    {
        SkyrendClientSettings.current.emotesAboveMinimap = true;
        emote("a2");
        feed.update(0.01f);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), feed.container.rect.pivot);
        built._isShowingMatchSummary = true;
        feed.update(0.01f);
        Assert.Equal(new System.Numerics.Vector2(0f, 1f), feed.container.rect.pivot);
        // This row was made before the summary opened, so rows already in the feed must be
        // realigned as well.
        Assert.Equal(Engine.TextAnchor.MiddleLeft, feed.itemElements[0].container.getOrAddComponent<DirectionLayoutGroup>().childAlignment);
        Assert.Equal(30f, feed.container.rect.anchoredPosition.X);
    }

    // ----- bubbles -----

    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.15f, 0.9375f, 1f)]
    [InlineData(0.3f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2.4f, 0.7f, 0.5f)]
    [InlineData(2.5f, 0.4f, 0f)]
    public void ABubblePopsInHoldsAndShrinks(float t, float scale, float alpha)
    {
        // The entry points fit a cubic ease-out from 0.5 to 1 over 0.3 s: halfway, 0.5 + 0.5 × (1
        // − 0.5³) = 0.9375. On the way out, 2.4 s lies midway, with scale 0.7 between 1 and 0.4
        // and alpha 0.5 between 1 and 0.
        var (s, a) = EmoteElement.normalScaleAndAlpha(t);
        Assert.Equal(scale, s, 4);
        Assert.Equal(alpha, a, 4);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.1f, 0.1f)]
    public void ANewerEmoteInterruptsTheBubbleWhichVanishesAsFastAsItAppeared(float after, float vanishesWithin)
    {
        var player = new PlayerEmoteElement(hud, "test", built, hud.normalCanvasElement, "b1", null, 1f);
        emote("b1");
        // A zero step starts the bubble without ageing it, so the next update brings its age to
        // exactly the value of after.
        player.update(0f, EmoteDirection.Left, true);
        var first = player.emoteContainerElement.emoteElements.Single();
        player.update(after, EmoteDirection.Left, true);
        emote("b1", "emote-good-game");
        player.update(0f, EmoteDirection.Top, true);
        Assert.Equal(2, player.emoteContainerElement.emoteElements.Count);
        Assert.True(first.interrupted);
        // The update passed Top, but the interrupted bubble keeps the side it appeared on.
        Assert.Equal(EmoteDirection.Left, first.appliedDirection);

        player.update(vanishesWithin / 2f, EmoteDirection.Left, true);
        // A bubble cut off at 0.1 s is still popping in, so the expected size is relative to its
        // animatedScale, not to 1.
        Assert.Equal(0.75f * first.animatedScale, first.transform!.localScale.X, 3);
        // The extra millisecond carries the bubble past its end, whatever the rounding of the two
        // halves.
        player.update(vanishesWithin / 2f + 0.001f, EmoteDirection.Left, true);
        Assert.True(first.isDestroyed);
        Assert.Single(player.emoteContainerElement.emoteElements);
    }

    [Fact]
    public void AnActiveEmoteShowsOnceResetClearsItAndNoNewOnesStartWhileDisallowed()
    {
        var player = new PlayerEmoteElement(hud, "test", built, hud.normalCanvasElement, "b1", null, 0.5f);
        emote("b1");
        player.update(0.1f, EmoteDirection.Left, true);
        player.update(0.1f, EmoteDirection.Left, true);
        Assert.Single(player.emoteContainerElement.emoteElements);
        // The first update both starts and ages the bubble, so two steps of 0.1 s make 0.2 s. The
        // 0.5 given to the constructor multiplies the animated scale.
        Assert.Equal(0.5f * EmoteElement.normalScaleAndAlpha(0.2f).scale, player.emoteContainerElement.emoteElements[0].transform!.localScale.X, 4);

        player.reset();
        // The emote sent above is not shown a second time after the reset.
        player.update(0.1f, EmoteDirection.Left, true);
        Assert.False(player.isShowing);

        // A different emote is used, so it stays away because of the false argument and not
        // because it was already shown.
        emote("b1", "emote-good-game");
        player.update(0.1f, EmoteDirection.Left, false);
        Assert.False(player.isShowing);
    }

    [Fact]
    public void TheLuaHelperNeedsItsKeysAndTheClientSimulation()
    {
        LuaTable table(string fields) => (LuaTable)luaValue("{ " + fields + " }")!;
        // The first two tables also lack clientSimulation, yet the error names the other key, so
        // the simulation is looked up last.
        Assert.Equal("getString got null for key: accountId",
            Assert.Throws<InvalidOperationException>(() => PlayerEmoteLuaHelper.create(table("emoteSizeMultiplier = 1"))).Message);
        Assert.Equal("getFloat got null for key: emoteSizeMultiplier",
            Assert.Throws<InvalidOperationException>(() => PlayerEmoteLuaHelper.create(table("accountId = 'b1'"))).Message);
        Assert.Contains("\"clientSimulation\"",
            Assert.Throws<InvalidOperationException>(() => PlayerEmoteLuaHelper.create(table("accountId = 'b1', emoteSizeMultiplier = 1"))).Message, StringComparison.Ordinal);
    }
}
