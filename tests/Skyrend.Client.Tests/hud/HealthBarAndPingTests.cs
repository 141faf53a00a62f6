/*
 * Tests the segmented hit-point bar, the shelf that keeps chunks of destroyed bars for later ones,
 * the ring that marks a ping on the minimap, and the pop-up of a target ping. Tests build a widget
 * under the shared root, feed it values and a time step, and read anchors, sizes, colours and
 * visibility back. The widgets carry state from one update to the next, so the sequence of calls
 * matters. The chunk size of 250 and gap of 2 set in the constructor are behind the expected
 * fractions.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The segmented health bar's chunks and damage chunk, the minimap ping ring and the target ping's pop-up.</summary>
public sealed class HealthBarAndPingTests : HudElementTreeTestBase
{
    public HealthBarAndPingTests()
    {
        SkyrendClientGlobals.current.hpBarSegmentValue = 250f;
        SkyrendClientGlobals.current.hpBarSegmentSpacing = 2;
        // Shield chunks stay off unless a test turns them on, which keeps the plain health cases
        // free of them.
        SkyrendClientSettings.current.showShieldAsHealthBarSegments = false;
    }

    /// <summary>
    /// An own bar gets the damage chunk; others have none.
    /// </summary>
    SegmentedHpBarElement bar(bool own = false) => new("bar", root, new RectProperties(), own, null);

    SegmentedHpBarElement bar(HpBarSegmentShelf shelf) => new("bar", root, new RectProperties(), false, null, shelf);

    /// <summary>
    /// Anchors give a chunk's start and end as fractions of the bar. Hidden chunks are skipped
    /// because a bar keeps the ones it does not need at the moment in its list.
    /// </summary>
    static List<(float min, float max)> shownChunks(List<ImageElement> chunks) =>
        chunks.Where(c => !c.hidden).Select(c => (c.rect.anchorMin.X, c.rect.anchorMax.X)).ToList();

    [Fact]
    public void ChunksCoverTheirShareOfTheMaximumAndTheLastHasNoGap()
    {
        var shown = bar();
        shown.update(600f, 1000f, 0f, Color.white, Color.white, false, 0.1f);

        // The maximum sets how many chunks are made, 1000 / 250 = 4, and the hit points how many
        // show: 600 fills two and ends the third at 0.6.
        Assert.Equal(4, shown.hpBarSegments.Count);
        Assert.Equal([(0f, 0.25f), (0.25f, 0.5f), (0.5f, 0.6f)], shownChunks(shown.hpBarSegments));
        Assert.True(shown.hpBarSegments[3].hidden);
        Assert.Equal("hp-bar-segment-2", shown.hpBarSegments[2].name);
        // The gap is made by narrowing the chunk below its anchors, so the fractions above stay
        // exact.
        Assert.Equal(-2f, shown.hpBarSegments[0].rect.sizeDelta.X);

        shown.update(1000f, 1000f, 0f, Color.white, Color.white, false, 0.1f, spacingOverride: 5f);
        Assert.Equal(-5f, shown.hpBarSegments[2].rect.sizeDelta.X);
        // The chunk that ends the bar has nothing after it and keeps its full width, even with the
        // override.
        Assert.Equal(0f, shown.hpBarSegments[3].rect.sizeDelta.X);
    }

    [Fact]
    public void ShieldChunksFollowTheHealthAndRescaleTheBar()
    {
        SkyrendClientSettings.current.showShieldAsHealthBarSegments = true;
        var shown = bar();
        shown.update(900f, 1000f, 300f, Color.white, Color.black, false, 0.1f);

        // Bar value 1200: health chunks end at 250, 500, 750, 900; shields at 1150 and 1200.
        Assert.Equal(750f / 1200f, shown.hpBarSegments[3].rect.anchorMin.X, 5);
        Assert.Equal(900f / 1200f, shown.hpBarSegments[3].rect.anchorMax.X, 5);
        Assert.Equal([(900f / 1200f, 1150f / 1200f), (1150f / 1200f, 1f)], shownChunks(shown.shieldBarSegments));
        // The last health chunk now needs a gap, since a shield chunk follows it; the full width
        // goes to the last shield chunk.
        Assert.Equal(-2f, shown.hpBarSegments[3].rect.sizeDelta.X);
        Assert.Equal(0f, shown.shieldBarSegments[1].rect.sizeDelta.X);

        // 900 + 100 is back at the maximum of 1000, and 100 shield points fit in one chunk.
        shown.update(900f, 1000f, 100f, Color.white, Color.black, false, 0.1f);
        Assert.Single(shownChunks(shown.shieldBarSegments));
        // The setting is read on update, so a living bar drops its shield chunks on the next call.
        SkyrendClientSettings.current.showShieldAsHealthBarSegments = false;
        shown.update(900f, 1000f, 100f, Color.white, Color.black, false, 0.1f);
        Assert.Empty(shownChunks(shown.shieldBarSegments));
    }

    [Fact]
    public void ChunksBeyondALoweredMaximumAreHidden()
    {
        var shown = bar();
        shown.update(1000f, 1000f, 0f, Color.white, Color.white, false, 0.1f);
        // The first update made four chunks; half the maximum needs two, and the other two must
        // not linger past the bar's end.
        shown.update(500f, 500f, 0f, Color.white, Color.white, false, 0.1f);

        Assert.Equal([(0f, 0.5f), (0.5f, 1f)], shownChunks(shown.hpBarSegments));
    }

    /// <summary>
    /// A billion hit points in chunks of 250 would ask for four million elements, hence the cap of
    /// 64. A NaN, an infinite maximum, or a chunk size of zero or less gives no usable count, so
    /// nothing is drawn.
    /// </summary>
    [Theory]
    [InlineData(1e9f, 1e9f, 250f, 64)]
    [InlineData(float.NaN, 1000f, 250f, 0)]
    [InlineData(1000f, float.PositiveInfinity, 250f, 0)]
    [InlineData(1000f, 1000f, 0f, 0)]
    [InlineData(1000f, 1000f, -5f, 0)]
    public void HitPointsOffTheWireDrawAtMostSixtyFourChunksAndBadNumbersDrawNone(float hp, float maxHp, float segmentValue, int chunks)
    {
        SkyrendClientGlobals.current.hpBarSegmentValue = segmentValue;
        var shown = bar();
        shown.update(hp, maxHp, 0f, Color.white, Color.white, false, 0.1f);

        Assert.Equal(chunks, shownChunks(shown.hpBarSegments).Count);
        Assert.True(shown.hpBarSegments.Count <= SegmentedHpBarElement.maxSegments);
    }

    // What a chunk shows and where it sits: every reading a bar made anew and one made from kept chunks must share.
    static object[] chunkReadings(SegmentedHpBarElement bar) =>
        bar.hpBarSegments.Concat(bar.shieldBarSegments).Select(c => (object)(c.name, c.gameObject!.name, c.hidden, c.gameObject.activeInHierarchy,
            c.rect.anchorMin, c.rect.anchorMax, c.rect.sizeDelta, c.rect.pivot, c.rect.anchoredPosition, c.color, c.gameObject.layer,
            ReferenceEquals(c.transform!.parent, bar.segmentContainer.transform), c.transform.GetSiblingIndex(), c.parent == bar.segmentContainer)).ToArray();

    [Fact]
    public void AGoneBarsChunksAreTakenByTheNextBarAsTheOnesItWouldHaveMadeWithoutAllocating()
    {
        SkyrendClientSettings.current.showShieldAsHealthBarSegments = true;
        var beacons = new RectElement("beacons", root);
        // A layer of its own shows whether chunks end up on their bar's layer, whether made new or
        // taken from the shelf.
        beacons.gameObject!.layer = 5;
        var shelf = new HpBarSegmentShelf(root);
        SegmentedHpBarElement barOn(RectElement owner, HpBarSegmentShelf? kept) => new("bar", owner, new RectProperties(), false, null, kept);

        // Four hit-point chunks and two shield chunks go to the shelf with their bar, and come back (a warm round).
        for (int round = 0; round < 2; round++)
        {
            var gone = barOn(beacons, shelf);
            gone.update(900f, 1000f, 300f, Color.white, Color.black, false, 0.1f);
            gone.destroy();
            // Still six after the second round: that bar used up the kept chunks and gave them
            // back, where making new ones would have added to the count.
            Assert.Equal(6, shelf.count);
        }

        var plainBeacons = new RectElement("plain", root);
        plainBeacons.gameObject!.layer = 5;
        // The control bar has no shelf and makes its chunks itself, under a parent with the same
        // layer, so the readings of both can be compared one to one.
        var plain = barOn(plainBeacons, null);
        var taking = barOn(beacons, shelf);
        var red = new Color(1f, 0f, 0f, 1f);
        // Both bars and the colour exist by now, so the count covers update alone. It is kept per
        // thread, which leaves out what other threads allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        taking.update(600f, 1000f, 300f, red, Color.white, false, 0.1f);
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.update(600f, 1000f, 300f, red, Color.white, false, 0.1f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // What is left is the new bar's own lists growing to the six chunks: its two chunk lists (four references each),
        // its container's set of elements (3 then 7 buckets and entries of 16 B) and its transform's children (4 then 8).
        // New chunks are kilobytes each.
        Assert.Equal(2 * (24 + 4 * 8) + (40 + 72 + 56 + 136) + (56 + 88), taken);
        Assert.True(made > 6 * 1024, $"{made} B for six new chunks");
        // All six were taken: the maximum of 1000 needs four health chunks although 600 points
        // show three, and 300 shield points need two.
        Assert.Equal(0, shelf.count);
        Assert.Equal(chunkReadings(plain), chunkReadings(taking));
        // A second update with other values makes sure that nothing from a chunk's former bar
        // shows up later.
        taking.update(1000f, 1000f, 0f, red, Color.white, false, 0.1f);
        plain.update(1000f, 1000f, 0f, red, Color.white, false, 0.1f);
        Assert.Equal(chunkReadings(plain), chunkReadings(taking));
    }

    [Fact]
    public void TheShelfKeepsAtMostItsShareAPlaceAndNoneOnceItsHolderIsGone()
    {
        var shelfOwner = new Element(root, name: "shelf-owner");
        var shelf = new HpBarSegmentShelf(shelfOwner);
        // One bar more than the shelf holds per place. Each has two chunks, 500 / 250, so the last
        // bar's pair finds both places full and is destroyed.
        var bars = Enumerable.Range(0, HpBarSegmentShelf.perPlace + 1).Select(_ => bar(shelf)).ToList();
        foreach (var b in bars) b.update(500f, 500f, 0f, Color.white, Color.white, false, 0.1f);
        // The chunks are picked out before the bars go, so their fate can be checked afterwards.
        ImageElement keptChunk = bars[0].hpBarSegments[0], overChunk = bars[^1].hpBarSegments[0];
        foreach (var b in bars) b.destroy();

        Assert.Equal(2 * HpBarSegmentShelf.perPlace, shelf.count);
        Assert.False(keptChunk.isDestroyed);
        Assert.True(overChunk.isDestroyed);

        // With the holder gone the kept chunks go with it, and bars make and destroy their own as without a shelf.
        shelfOwner.destroy();
        Assert.True(keptChunk.isDestroyed);
        var after = bar(shelf);
        after.update(500f, 500f, 0f, Color.white, Color.white, false, 0.1f);
        ImageElement made = after.hpBarSegments[0];
        Assert.Same(after.segmentContainer, made.parent);
        after.destroy();
        Assert.True(made.isDestroyed);
    }

    [Fact]
    public void TheDamageChunkShrinksAtTheFadeSpeedAndHealingHidesIt()
    {
        var shown = bar(own: true);
        var chunk = shown.damageChunk!;
        // The first update sets the level that later damage is measured from, so it shows no
        // chunk.
        shown.update(1000f, 1000f, 0f, Color.white, Color.white, false, 0.1f);
        Assert.True(chunk.hidden);

        shown.update(800f, 1000f, 0f, Color.white, Color.white, false, 0.5f);
        // 100 hit points per second for half a second: 1000 -> 950.
        Assert.False(chunk.hidden);
        // The chunk runs from the present hit points to the fading old value, 800 to 950 of 1000.
        Assert.Equal((0.8f, 0.95f), (chunk.rect.anchorMin.X, chunk.rect.anchorMax.X));
        Assert.Equal(HudGlobals.damageChunkColor, chunk.color);

        // The hit points stay the same, but time goes on: another half second takes the old value
        // from 950 to 900.
        shown.update(800f, 1000f, 0f, Color.white, Color.white, false, 0.5f);
        Assert.Equal(0.9f, chunk.rect.anchorMax.X, 5);
        // Healing to 950 passes the faded value of 900, so no lost part is left to show.
        shown.update(950f, 1000f, 0f, Color.white, Color.white, false, 0.1f);
        Assert.True(chunk.hidden);
        Assert.Null(bar().damageChunk);
    }

    [Fact]
    public void ThePingRingContractsFadesAndRestartsAfterItsRest()
    {
        var ping = new MinimapPingElement(new RectElement("icon", root)) { pingType = PingType.Defend };
        // The circle is made on first activation, not with the element.
        Assert.Null(ping.circleElement);

        ping.activatePing(true);
        var circle = ping.circleElement!;
        Assert.Equal(80f, ping.rectTransform!.sizeDelta.X);
        Assert.Equal(0f, ping.pingCircle!.color.a);

        ping.update(0.25f);
        // E(0.25) = 0.0625: 80 - 65 x 0.0625; fully faded in at a quarter.
        Assert.Equal(80f - 65f * 0.0625f, ping.rectTransform.sizeDelta.X, 4);
        Assert.Equal(new Color(0f, 1f, 1f, 0.85f), ping.pingCircle.color);
        ping.update(0.5f);
        // a = 0.75: fading out half-way.
        Assert.Equal(0.85f * MathF.Pow(0.5f, 0.75f), ping.pingCircle.color.a, 4);
        // The ring is now at its end: 80 - 65 = 15.
        ping.update(0.25f);
        Assert.Equal(15f, ping.rectTransform.sizeDelta.X, 4);
        // This step takes it through the rest and back to the start of the animation.
        ping.update(0.3f);
        Assert.Equal(0f, ping.animationPercent);

        ping.activatePing(false);
        Assert.True(circle.hidden);
        // Switching off hides the circle but keeps it for the next activation.
        Assert.Same(circle, ping.circleElement);
        Assert.Equal(1, ping.activationCount);
    }

    [Fact]
    public void APingWithinASecondOfTheLastDoesNotRestartTheRingWhichStopsWhenThePingIsOld()
    {
        var ring = new MinimapPingElement(new RectElement("icon", root));
        // Far enough in the past for the first ping to count as new.
        float last = -100f;
        ring.follow(new Ping { simulationTime = 10f, pingType = PingType.Help }, 10f, ref last);
        // Half a second after the last ping the ring is not restarted, yet the remembered time
        // moves on to 10.5. The ping at 12 is measured from there, and 1.5 s is enough for a
        // restart.
        ring.follow(new Ping { simulationTime = 10.5f }, 10.5f, ref last);
        Assert.Equal((1, true, 10.5f), (ring.activationCount, ring.isActive, last));

        var later = new Ping { simulationTime = 12f };
        ring.follow(later, 12f, ref last);
        Assert.Equal(2, ring.activationCount);
        // The same ping, just past the animation's length, turns the ring off.
        ring.follow(later, 12f + HudGlobals.pingAnimationDuration + 0.01f, ref last);
        Assert.False(ring.isActive);
    }

    /// <summary>
    /// These colours are fully opaque; the ring applies its own 0.85 on top while it fades.
    /// </summary>
    [Fact]
    public void PingColoursFollowTheirType()
    {
        Assert.Equal(new Color(1f, 0f, 0f, 1f), MinimapPingElement.getColorForPingType(PingType.Attack));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), MinimapPingElement.getColorForPingType(PingType.Help));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), MinimapPingElement.getColorForPingType(PingType.Defend));
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), MinimapPingElement.getColorForPingType(PingType.Attention));
    }

    /// <summary>
    /// Alpha rises evenly over the first 0.25 s and falls over the last 0.35 s: at 5.825, half of
    /// that is left. The background grows from 0.6 to 1 in 0.125 s, slightly ahead of a straight
    /// line (0.8125 at half time, not 0.8), and does not shrink again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(0.0625f, 0.25f, 0.8125f)]
    [InlineData(0.125f, 0.5f, 1f)]
    [InlineData(0.25f, 1f, 1f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(5.65f, 1f, 1f)]
    [InlineData(5.825f, 0.5f, 1f)]
    [InlineData(6f, 0f, 1f)]
    public void ThePingPopsInAndFadesOutLinearlyAtTheEnd(float t, float alpha, float backgroundScale)
    {
        Assert.Equal(alpha, TargetPingElement.groupAlpha(t), 4);
        Assert.Equal(backgroundScale, TargetPingElement.backgroundScale(t), 4);
    }

    [Fact]
    public void TheSamePingPlaysOnceAndANewIdRestartsIt()
    {
        var pop = new TargetPingElement(root, "test", null, null);
        var first = new Ping { pingId = 1, pingType = PingType.Attack };

        pop.update(0.1f, first, new Vector2(10f, 20f));
        Assert.False(pop.pingBackground.hidden);
        Assert.Equal(new Vector2(10f, 20f), pop.rect.anchoredPosition);
        // Sixty more steps of 0.1 s pass the 6 s length, and feeding in the same id must not start
        // it over.
        for (int i = 0; i < 60; i++) pop.update(0.1f, first, Vector2.Zero);
        Assert.True(pop.pingBackground.hidden && pop.pingGlow.hidden);

        pop.update(0.1f, new Ping { pingId = 2 }, Vector2.Zero);
        // The new id sets the clock back to zero before this frame's 0.1 s is added.
        Assert.Equal(0.1f, pop.animationTime, 5);
        Assert.False(pop.pingBackground.hidden);
        // Without a ping the element keeps the last one it displayed.
        pop.update(0.1f, null, Vector2.Zero);
        Assert.Equal(2, pop.displayedPing!.pingId);
    }
}
