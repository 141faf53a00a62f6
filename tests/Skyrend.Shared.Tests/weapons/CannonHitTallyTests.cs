/*
 * Checks how cannon hits are grouped into bursts by the time since the last counted hit, and which
 * hits are left out.
 */
namespace Skyrend.Tests;

public sealed class CannonHitTallyTests
{
    /// <summary>
    /// Makes one impact per argument, with target ids counting up from 0.
    /// </summary>
    static CannonHitEvent hit(params bool[] wasDead)
    {
        var explosion = new ExplosionEvent();
        for (int i = 0; i < wasDead.Length; i++) explosion.impactsByTargetVehicleId[i] = new ExplosionImpact { wasDead = wasDead[i] };
        return new CannonHitEvent { explosionEvent = explosion };
    }

    [Fact]
    public void HitsWithinTheExpirationOfTheLastFormOneBurstAndHitsOnlyOnTheDeadAreIgnored()
    {
        var tally = new CannonHitTally { expirationDuration = 3f };
        var first = hit(false);
        var second = hit(true, false);
        var third = hit(false);
        // The gaps are 2 and 2.5, both within 3, so the hits form one burst although the first and
        // third are 4.5 apart. The limit is inclusive: 7.5 - 4.5 = 3 still counts, 7.6 does not.
        tally.addEvent(0, first);
        tally.addEvent(2, second);
        tally.addEvent(4.5, third);
        Assert.Equal([first, second, third], tally.getTalliedEventsAtTime(7.5));
        Assert.Empty(tally.getTalliedEventsAtTime(7.6));

        var onTheDead = hit(true, true);
        // All targets were already dead, so neither the list nor the time of the last hit changes.
        // Had the time moved to 5, the hit at 8 would join the old burst; measured from 4.5 the
        // gap is 3.5 and a new one starts.
        tally.addEvent(5, onTheDead);
        Assert.Same(third, tally.mostRecentEvent);
        Assert.Equal(3, tally.talliedEvents.Count);

        var fresh = hit(false);
        tally.addEvent(8, fresh);
        Assert.Equal([fresh], tally.getTalliedEventsAtTime(8));
        Assert.Equal(1.5f, tally.getDurationSinceHit(9.5));

        tally.clear();
        Assert.Null(tally.mostRecentEvent);
        Assert.Empty(tally.getTalliedEventsAtTime(8));
        // With no hit recorded the duration is counted as if from time -1000.
        Assert.Equal(1008f, tally.getDurationSinceHit(8));
    }
}
