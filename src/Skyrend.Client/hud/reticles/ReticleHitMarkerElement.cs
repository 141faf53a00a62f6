/*
 * Confirms hits and kills by the perspective vehicle with short marker animations. The notify
 * methods drop events that belong to other vehicles and end in spawnInstance, which moves a marker
 * from the reserve list to the active one, building it first if the reserve is empty. The update
 * method moves the shared container, advances the active markers and returns finished ones to the
 * reserve. A marker only reports that it has finished; its parent moves it between the lists, and
 * between calls it sits in just one.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The crosses around the cannon reticle that confirm a hit or a kill by the perspective aircraft. Markers come from a
/// pool that grows to the most shown at once, so hits after warm-up create no scene objects.
/// </summary>
public class ReticleHitMarkerElement : Element
{
    public readonly RectElement container;
    public readonly List<ReticleHitMarkerInstanceElement> activeInstances = new();

    /// <summary>Hidden markers ready for reuse; the last one is reused first.</summary>
    public readonly List<ReticleHitMarkerInstanceElement> reserveInstances = new();

    public readonly PerspectiveVehicleData perspectiveVehicleData;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public ReticleHitMarkerElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleData perspectiveVehicleData)
        : base(parent, mountParent, "ReticleHitMarkerElement")
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        container = new RectElement("ReticleHitMarkerElement.container", this, new RectProperties
        {
            anchorMaxX = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 0f, sizeDeltaY = 0f,
        });
    }

    public void applySettings()
    {
    }

    /// <summary>Follows the cannon reticle's canvas point and advances the markers on unscaled time, so they finish in a paused replay.</summary>
    public void update(bool isReticleOnScreen, float deltaTimeSeconds, Vector2 reticleCanvasPoint, float unscaledDeltaTimeSeconds,
        SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleFrameData perspectiveVehicleFrameData)
    {
        unhide();
        container.rect.anchoredPosition = reticleCanvasPoint;
        // Compacts the list in place: kept is the next slot to write and never passes i, so no
        // unread marker is overwritten. With A, B, C and B finished, the list becomes A, C, C with
        // kept at 2, and RemoveRange cuts the stale second C.
        int kept = 0;
        for (int i = 0; i < activeInstances.Count; i++)
        {
            var instance = activeInstances[i];
            if (instance.update(deltaTimeSeconds, unscaledDeltaTimeSeconds))
            {
                activeInstances[kept++] = instance;
                continue;
            }

            addReserveInstance(instance);
        }

        activeInstances.RemoveRange(kept, activeInstances.Count - kept);
    }

    public void notifyCannonHitEvent(CannonHitEvent cannonHitEvent)
    {
        if (cannonHitEvent.firingVehicleId != perspectiveVehicleData.vehicleId) return;
        spawnForExplosion(cannonHitEvent.explosionEvent, SkyrendGlobals.current.hitMarker_cannonLengthPercent);
    }

    public void notifyMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent)
    {
        // The pattern also fails on a null attacker or vehicle id, so an unattributed explosion
        // shows no marker.
        if (missileExplodedEvent.attackerInfo?.vehicleId is not int attacker || attacker != perspectiveVehicleData.vehicleId) return;
        spawnForExplosion(missileExplodedEvent.explosionEvent, SkyrendClientGlobals.current.hitMarker_missileLengthPercent);
    }

    /// <summary>A kill by collision shortly after the perspective aircraft's last hit on the victim counts as its kill.</summary>
    public void notifyLogMessageReceived(LogMessage logMessage)
    {
        var globals = SkyrendClientGlobals.current;
        if (logMessage is not VehicleKilledLogMessage killed) return;
        string? owner = perspectiveVehicleData.staticState.ownerAccountId;
        // Falls back to 0 without an owner account, a score table or an entry for the owner, and
        // the next check then drops the message.
        int score = owner != null && killed.awardedScoreByAccountId != null && killed.awardedScoreByAccountId.TryGetValue(owner, out int awarded) ? awarded : 0;
        if (score < 1 || !killed.wasFromCollision) return;
        if (killed.attackerInfo?.vehicleId is not int attacker || clientSimulation.perspectiveVehicleId is not int perspective || attacker != perspective) return;
        // An unknown time since the last hit is rejected, as is one exactly at the limit.
        if (killed.attackerTimeSinceLastHit is not float sinceHit || sinceHit >= globals.hitMarker_maxTimeSinceHitForCollisionKill) return;
        spawnInstance(globals.hitMarker_killLengthPercent, wasForKill: true);
    }

    /// <summary>
    /// Sums an explosion over its targets, so it yields at most one marker however many it struck.
    /// Two live targets taking 30 and 0 core damage give a normal marker; if either dies, it is a
    /// kill marker instead.
    /// </summary>
    void spawnForExplosion(ExplosionEvent explosionEvent, float normalLength)
    {
        bool wasForKill = false;
        int damage = 0;
        foreach (var impact in explosionEvent.impactsByTargetVehicleId.Values)
        {
            // A target already dead before the impact adds neither damage nor a kill.
            if (impact.wasDead) continue;
            wasForKill |= impact.isDeadAfterDamage;
            damage += impact.coreDamage;
        }

        if (damage > 0 || wasForKill) spawnInstance(normalLength, wasForKill);
    }

    /// <summary>
    /// The normalLength argument counts only for a non-kill; a kill takes its length from the
    /// globals.
    /// </summary>
    public void spawnInstance(float normalLength, bool wasForKill)
    {
        if (reserveInstances.Count == 0) reserveInstances.Add(new ReticleHitMarkerInstanceElement(this, container));
        var instance = reserveInstances[^1];
        reserveInstances.RemoveAt(reserveInstances.Count - 1);
        activeInstances.Add(instance);
        instance.activate(wasForKill ? SkyrendClientGlobals.current.hitMarker_killLengthPercent : normalLength, wasForKill);
    }

    public void addReserveInstance(ReticleHitMarkerInstanceElement instance)
    {
        instance.prepareForReserve();
        reserveInstances.Add(instance);
    }
}

/// <summary>One cross of four ticks that moves outwards from the reticle and fades.</summary>
public class ReticleHitMarkerInstanceElement : Element
{
    public readonly List<ImageElement> ticks = new(4);
    public float animationTime;
    public float configuredLength;
    public bool configuredWasForKill;

    public ReticleHitMarkerInstanceElement(Element? parent, Element? mountParent)
        : base(parent, mountParent, "ReticleHitMarkerInstanceElement")
    {
        for (int i = 0; i < 4; i++)
        {
            // The pivot is the middle of the bottom edge, the end nearest the reticle once update
            // has rotated the tick, so extra length extends outwards.
            var tick = new ImageElement("ReticleHitMarkerInstanceElement.tick-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), this,
                new ImageProperties { color = Color.white, ignoreLayoutChanges = true },
                new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0f });
            tick.apply(new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 0.5f), effectDistance = new Vector2(1f, -1f) });
            ticks.Add(tick);
        }
    }

    public void activate(float length, bool wasForKill)
    {
        configuredWasForKill = wasForKill;
        // A new marker draws over the ones still running.
        foreach (var tick in ticks) tick.transform?.SetAsLastSibling();
        configuredLength = length;
        // A reused marker still holds the time at which it finished; without this reset its next
        // update would end it at once.
        animationTime = 0f;
        unhide();
    }

    /// <summary>Advances on unscaled time; false once the marker has run its duration.</summary>
    public bool update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        var globals = SkyrendClientGlobals.current;
        float duration = configuredWasForKill ? globals.hitMarker_killAnimationDuration : globals.hitMarker_animationDuration;
        float fadeOut = configuredWasForKill ? globals.hitMarker_killFadeOutDuration : globals.hitMarker_fadeOutDuration;
        animationTime += unscaledDeltaTimeSeconds;
        float t = animationTime;
        float fadeIn = Math.Clamp(t / globals.hitMarker_fadeInDuration, 0f, 1f);
        // Runs from 0 where the fade-out starts to 1 at the end. With a duration of 0.5 and a
        // fade-out of 0.2, t = 0.4 gives p = 0.5, and an exponent of 2 then leaves 0.75 of the
        // fade-in alpha.
        float p = (t - (duration - fadeOut)) / fadeOut;
        float alpha = p <= 0f ? fadeIn : UtilExtensions.lerp(fadeIn, 0f, MathF.Pow(p, globals.hitMarker_alphaOutExponent));
        // Eases from the initial distance to that plus the full movement. With 10, 20 and an
        // exponent of 0.5, a quarter of the duration already gives 10 + 20 * 0.5 = 20.
        float distance = globals.hitMarker_initialDistance
                         + globals.hitMarker_fullMovementDistance * MathF.Pow(t / duration, globals.hitMarker_movementExponent);
        Color color = (configuredWasForKill ? HudGlobals.dangerColor : Color.white).withAlpha(alpha);
        var size = new Vector2(globals.hitMarker_lineWidth, globals.hitMarker_fullLength * configuredLength);
        for (int i = 0; i < ticks.Count; i++)
        {
            var tick = ticks[i];
            Quaternion rotation = Rotations.AngleAxis(i * 90f + 45f, Vector3.UnitZ);
            // Offset and tick share one rotation, so each tick lies along its line of travel, on a
            // diagonal.
            Vector3 offset = Vector3.Transform(new Vector3(0f, distance, 0f), rotation);
            tick.rect.anchoredPosition = new Vector2(offset.X, offset.Y);
            tick.rect.localRotation = rotation;
            tick.rect.sizeDelta = size;
            tick.image.color = color;
        }

        // The last step may overshoot the duration, but the parent hides the marker in the same
        // call.
        return t < duration;
    }

    public void prepareForReserve() => hide();
}
