namespace Skyrend;

/// <summary>
/// Groups cannon hits into bursts for display: a hit within the expiration of the one before it joins the burst,
/// a later one starts a new burst. Hits on targets that were all dead already do not count.
/// </summary>
public sealed class CannonHitTally
{
    public float expirationDuration;
    public List<CannonHitEvent> talliedEvents = new();
    private double lastTalliedEventTime = -1000;
    public CannonHitEvent? mostRecentEvent;

    public void addEvent(double time, CannonHitEvent cannonHitEvent)
    {
        bool hitLivingTarget = false;
        foreach (var impact in cannonHitEvent.explosionEvent.impactsByTargetVehicleId.Values)
        {
            hitLivingTarget |= !impact.wasDead;
        }

        if (!hitLivingTarget) return;
        mostRecentEvent = cannonHitEvent;
        if (time - lastTalliedEventTime > expirationDuration) talliedEvents.Clear();
        lastTalliedEventTime = time;
        talliedEvents.Add(cannonHitEvent);
    }

    /// <summary>The current burst while it has not expired at the time, else a new empty list.</summary>
    public List<CannonHitEvent> getTalliedEventsAtTime(double time) => time - lastTalliedEventTime <= expirationDuration ? talliedEvents : new List<CannonHitEvent>();

    public float getDurationSinceHit(double time) => (float)(time - lastTalliedEventTime);

    public void clear()
    {
        mostRecentEvent = null;
        talliedEvents.Clear();
        lastTalliedEventTime = -1000;
    }
}
