/*
 * Hit events arrive through the two notify methods, which keep only what concerns the perspective
 * vehicle and pass it to handleCoreDamageScore. That method adds to the running total and stamps
 * the time, and update later turns total and stamps into text, colour and visibility. Events
 * therefore change no label themselves. An instance works in one direction, fixed at construction,
 * which decides the filter, layout, colour, number format and whether haptics fire. All ages are
 * measured on the simulation's unscaled clock.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The running damage sum of the current exchange of fire: outgoing (dealt by the perspective vehicle) or incoming
/// (taken by it). Three seconds without new damage end the exchange. A small second line carries the indirect-hit
/// note or, when asked for, the cannon damage per second.
/// </summary>
public class DamageTickerElement : Element
{
    public static readonly float damageLabelTextSize = 36f;
    public const float exchangeDuration = 3f;
    public const float hitInfoDuration = 2f;
    public const float dpsWindow = 0.5f;
    public const string indirectHitLocKey = "hud_damage_ticker_indirect_hit";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly LabelElement labelElement;
    public readonly LabelElement hitInfoLableElement;
    public readonly PerspectiveVehicleData perspectiveVehicleData;
    /// <summary>
    /// Starts far in the past, like hitInfoRefreshTime, so that nothing counts as recent before the
    /// first hit.
    /// </summary>
    public float totalDamageRefreshTime = -1000f;
    public float hitInfoRefreshTime = -1000f;
    public float damageToDisplay;
    public float totalDamage;
    public readonly bool showingIncomingDamage;
    public string hitInfoLocKey = "";
    /// <summary>
    /// Filled only while the damage-per-second setting is on, and thinned out by updateCannonDps.
    /// </summary>
    public readonly List<CannonHitEvent> cannonHitEvents = new();
    /// <summary>
    /// The highest rate seen since the label was last hidden.
    /// </summary>
    public float bestDps;

    // The label texts are rebuilt only when what they show changes, so a frame of a steady exchange builds no string.
    float shownDamage = float.NaN;
    /// <summary>
    /// The key whose text is on the second line. Along with shownDps it tells which of the two
    /// kinds of text was written last.
    /// </summary>
    string shownHitInfoKey = "";
    (float dps, float best) shownDps = (float.NaN, float.NaN);
    /// <summary>
    /// Reused for each localized number, so a changed sum needs no new dictionary.
    /// </summary>
    readonly Dictionary<string, string> damageReplacement = new(StringComparer.Ordinal);

    public DamageTickerElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleData perspectiveVehicleData, bool showsIncomingDamage)
        : base(parent, mountParent, "DamageTickerElement")
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        showingIncomingDamage = showsIncomingDamage;
        Color color = showsIncomingDamage ? HudGlobals.dangerColor : Color.white;
        TextAnchor alignment = showsIncomingDamage ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight;
        labelElement = new LabelElement(this, "DamageTickerElement-label",
            new TextProperties { text = "", fontStyle = FontStyle.Bold, resizeToFit = false, fontSize = (int)MathF.Floor(damageLabelTextSize), color = color, alignment = alignment },
            showsIncomingDamage
                ? new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 0f, pivotY = 0.5f, positionX = -350f, positionY = 100f, sizeDeltaX = 200f, sizeDeltaY = 100f }
                : new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 1f, pivotY = 0.5f, positionX = -80f, positionY = -5f, sizeDeltaX = 200f, sizeDeltaY = 100f },
            outline: HudGlobals.floatingOutline);
        // A child of the damage label, so it is hidden and shown together with it.
        hitInfoLableElement = new LabelElement(labelElement, "DamageTickerElement-hitInfo",
            new TextProperties { text = "", fontStyle = FontStyle.Bold, resizeToFit = false, fontSize = 28, color = color, alignment = alignment },
            showsIncomingDamage
                ? new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 1f, pivotY = 0f, positionX = 40f, positionY = 40f, sizeDeltaX = 200f, sizeDeltaY = 100f }
                : new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0f, positionX = 0f, positionY = 30f, sizeDeltaX = 200f, sizeDeltaY = 100f },
            outline: HudGlobals.floatingOutline);
    }

    float now => clientSimulation.unscaledSimulationTime;

    public virtual void notifyCannonHitEvent(float time, CannonHitEvent hit)
    {
        // Recorded before any test of who fired, so other vehicles' hits enter the list too and
        // can move the window in updateCannonDps.
        if (SkyrendClientSettings.current.cannonDpsInfoOnHud) cannonHitEvents.Add(hit);
        if (showingIncomingDamage)
        {
            if (hit.explosionEvent.impactsByTargetVehicleId.ContainsKey(perspectiveVehicleData.vehicleId)) handleExplosionEvent(hit.explosionEvent);
        }
        else if (hit.firingVehicleId == perspectiveVehicleData.vehicleId)
        {
            handleExplosionEvent(hit.explosionEvent);
        }
    }

    public virtual void notifyMissileExplodedEvent(MissileExplodedEvent exploded)
    {
        if (showingIncomingDamage)
        {
            // Takes only this vehicle's own impact out of the blast. An impact without damage, or
            // on an already dead vehicle, neither adds to the sum nor prolongs the exchange.
            if (exploded.explosionEvent.impactsByTargetVehicleId.TryGetValue(perspectiveVehicleData.vehicleId, out var impact)
                && impact.coreDamage > 0 && !impact.wasDead)
            {
                handleSingleImpact(impact);
            }
        }
        else if (exploded.attackerInfo?.vehicleId is { } attacker && attacker == perspectiveVehicleData.vehicleId)
        {
            // Outgoing missiles count every living target: impacts of 30 and 20 from one blast add
            // 50.
            handleExplosionEvent(exploded.explosionEvent);
        }
    }

    public void handleExplosionEvent(ExplosionEvent explosion)
    {
        foreach (var impact in explosion.impactsByTargetVehicleId.Values)
        {
            // Hits on a vehicle that was already dead add nothing and do not restart the timer.
            if (!impact.wasDead) handleCoreDamageScore(impact.coreDamage, impact.glancingBlowLevel);
        }
    }

    public void handleSingleImpact(ExplosionImpact impact) => handleCoreDamageScore(impact.coreDamage, impact.glancingBlowLevel);

    public void handleCoreDamageScore(float appliedCoreDamage, int glancingBlowLevel)
    {
        // Restarts the three seconds even when the applied damage is zero.
        totalDamageRefreshTime = now;
        if (glancingBlowLevel > 0)
        {
            hitInfoLocKey = indirectHitLocKey;
            hitInfoRefreshTime = now;
        }
        else if (!showingIncomingDamage)
        {
            // A direct outgoing hit clears the note at once, so after a blast with several targets
            // the last impact handled decides. Incoming damage leaves the note to run out after
            // its two seconds.
            hitInfoLocKey = "";
        }

        totalDamage += appliedCoreDamage;
        // Only dealt damage is felt: above the threshold a medium pulse, from 1 up to and
        // including the threshold a light one, below 1 none.
        if (showingIncomingDamage) return;
        if (appliedCoreDamage > SkyrendClientGlobals.current.heavyDamageHapticFeedbackThreshold) Haptics.pulse(HapticLevel.Medium);
        else if (appliedCoreDamage >= 1f) Haptics.pulse(HapticLevel.Light);
    }

    public virtual void update(float deltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData? frameData)
    {
        float age = now - totalDamageRefreshTime;
        // Comes before the display step, so the update that finds the exchange over also hides the
        // label.
        if (age > exchangeDuration)
        {
            damageToDisplay = 0f;
            totalDamage = 0f;
        }

        if (showingIncomingDamage && SkyrendClientSettings.current.animateIncomingDamageNumbers)
        {
            // New damage flashes white at 42 points and settles to the danger colour at 36 within
            // a quarter second. After 0.125 seconds t is 0.5 and the size 39.
            float t = Math.Clamp(4f * age, 0f, 1f);
            Color white = Color.white;
            Color danger = HudGlobals.dangerColor;
            labelElement.text.color = new Color(white.r + (danger.r - white.r) * t, white.g + (danger.g - white.g) * t, white.b + (danger.b - white.b) * t,
                white.a + (danger.a - white.a) * t);
            labelElement.text.fontSize = (int)MathF.Floor(42f + (damageLabelTextSize - 42f) * t);
        }

        if (now - hitInfoRefreshTime > hitInfoDuration) hitInfoLocKey = "";

        // Sums below 1 stay hidden but are kept, so two hits of 0.6 within one exchange show as
        // 1.2.
        if (totalDamage >= 1f)
        {
            damageToDisplay = totalDamage;
            setDamageText();
            setHitInfoText();
            labelElement.unhide();
        }
        else
        {
            // Hiding ends the record, so the next exchange starts its best rate from zero.
            bestDps = 0f;
            labelElement.hide();
        }
    }

    void setDamageText()
    {
        // shownDamage starts as NaN, which equals nothing, so the first sum is written whatever
        // its value.
        if (shownDamage == damageToDisplay) return;
        shownDamage = damageToDisplay;
        // The sum is not rounded: 12.5 taken shows as -12.5.
        string number = damageToDisplay.ToString(CultureInfo.InvariantCulture);
        if (showingIncomingDamage)
        {
            labelElement.text.text = "-" + number;
            return;
        }

        damageReplacement["damageToDisplay"] = number;
        labelElement.text.text = HudTexts.localize("hud_damage_ticker_damage", damageReplacement);
    }

    void setHitInfoText()
    {
        if (SkyrendClientSettings.current.cannonDpsInfoOnHud)
        {
            // Called on each visible update with the setting on, which also keeps the hit list
            // short.
            float dps = updateCannonDps();
            bestDps = MathF.Max(bestDps, dps);
            if (shownDps == (dps, bestDps)) return;
            shownDps = (dps, bestDps);
            // A key that no note uses, not even the empty one, so switching the setting off forces
            // the note to be written again.
            shownHitInfoKey = "\0";
            hitInfoLableElement.text.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", dps, bestDps);
            return;
        }

        if (string.Equals(shownHitInfoKey, hitInfoLocKey, StringComparison.Ordinal)) return;
        shownHitInfoKey = hitInfoLocKey;
        // The reverse case: NaN makes the next rate comparison fail, so switching the setting on
        // rewrites the line.
        shownDps = (float.NaN, float.NaN);
        hitInfoLableElement.text.text = hitInfoLocKey.Length == 0 ? "" : HudTexts.localize(hitInfoLocKey);
    }

    /// <summary>
    /// Damage per second of the perspective vehicle's own cannon hits over the half second before the newest recorded
    /// hit of any vehicle; the hits outside that window, of other vehicles or without impacts, are dropped for good.
    /// </summary>
    public float updateCannonDps()
    {
        if (cannonHitEvents.Count == 0) return 0f;
        float latest = float.MinValue;
        // The window ends at the newest recorded hit, not at the current time, so the rate holds
        // steady between hits instead of falling.
        foreach (var hit in cannonHitEvents) latest = MathF.Max(latest, hit.simulationTime);
        float sum = 0f;
        int kept = 0;
        for (int i = 0; i < cannonHitEvents.Count; i++)
        {
            var hit = cannonHitEvents[i];
            var impacts = hit.explosionEvent.impactsByTargetVehicleId;
            // Hits at 10.0, 10.4 and 10.8 seconds with 5 damage each put the cutoff at 10.3; the
            // last two stay and give 10 / 0.5 = 20 per second. A hit exactly on the cutoff is
            // kept.
            if (hit.firingVehicleId != perspectiveVehicleData.vehicleId || hit.simulationTime < latest - dpsWindow || impacts.Count == 0) continue;
            // Compacts the list in place. kept never passes i, so no unread entry is overwritten
            // and the order stays.
            cannonHitEvents[kept++] = hit;
            foreach (var impact in impacts.Values) sum += impact.coreDamage;
        }

        // Cuts off the leftover tail; when every hit was kept the count is zero and nothing is
        // removed.
        cannonHitEvents.RemoveRange(kept, cannonHitEvents.Count - kept);
        return sum / dpsWindow;
    }
}
