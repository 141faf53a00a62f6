/*
 * Draws a heat and spin-up gauge from image elements laid out around the screen centre. The
 * constructor builds the images and then runs applySettings, which resets sizes, anchors and
 * positions and can be run again later. After that, update reads the frame's vehicle state and
 * changes widths, fill amounts, colours and visibility on that layout, so it relies on the sizes
 * applySettings left behind. The self-damage threshold, read once at construction, decides whether
 * the red end bands exist and how the bar's width is shared out. Two values carry over between
 * updates: the fade of the gauge and the last overheating flag, which triggers the end sound.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The cannon gauge below the screen centre: the built-in cannon's heat as a fill growing from the centre, the heat
/// above the self-damage threshold as red fills at both ends, spin-up ticks sliding outwards and an overheat message.
/// </summary>
public class CannonStatusElement : Element
{
    public const float tickWidth = 3f;
    const float tickHeight = 10f;

    public readonly ImageElement track;
    public readonly ImageElement abilityIndicatorTrack;
    public readonly ImageElement overheatBackground;
    public readonly ImageElement overheatFill;
    public readonly ImageElement abilityIndicatorFill;
    /// <summary>
    /// The four heat-damage images are created together, and just when damageThresholdPercent is
    /// above 0; otherwise they stay null. Code that uses them tests either the threshold or the
    /// reference first.
    /// </summary>
    public readonly ImageElement? leftHeatDamageBackground;
    public readonly ImageElement? rightHeatDamageBackground;
    public readonly ImageElement? leftHeatDamageFill;
    public readonly ImageElement? rightHeatDamageFill;
    public readonly ImageElement leftSpinUpTick;
    public readonly ImageElement rightSpinUpTick;
    public readonly ImageElement leftSpinUpTickLimit;
    public readonly ImageElement rightSpinUpTickLimit;
    public readonly LabelElement cannonStatusMessageLabel;

    /// <summary>The heat share above which the aircraft damages itself; 0 for none.</summary>
    public readonly float damageThresholdPercent;

    /// <summary>
    /// Overheating state of the last update that got past the early hide; compared with the current
    /// state to catch the moment an overheat ends.
    /// </summary>
    public bool wasOverheating;
    /// <summary>
    /// Canvas units from the screen centre, negative being below it. applySettings resets
    /// positionY, appliedFullFillAmount and appliedSize to these values, so a change made from
    /// outside lasts until its next run; the three heights and offsets between them are not reset.
    /// </summary>
    public float positionY = -220f;
    public float trackSizeDeltaY = 3f;
    public float overheatDeltaY = 6f;
    public float fillYOffset = 4f;
    public float appliedFullFillAmount = 1f;
    public float appliedSize = 400f;
    /// <summary>
    /// Fade of the gauge, 0 while the cannon is cold and easing towards 1 while it is hot; it
    /// scales the alpha of the track, the dark bands and the ticks.
    /// </summary>
    public float animationPercent;

    readonly LocalizedKeyText cooledText = new("hud_cannons_cooled");
    readonly LocalizedKeyText overheatText = new("hud_cannon_overheat");
    readonly LocalizedKeyText overheatDamageText = new("hud_cannon_overheat_damage");
    /// <summary>
    /// The joined warning from the last overheat, kept so that setLabel sees the same string
    /// instance frame after frame.
    /// </summary>
    string? overheatWithDamageText;

    public CannonStatusElement(Element parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData)
        : base(parent, mountParent, "CannonStatusElement")
    {
        // A threshold of 1 or more leaves no heat above it, and would divide by zero below: it counts as none.
        float threshold = perspectiveVehicleData.combinedVehicleState.cannonHeatSelfDamageThreshold;
        damageThresholdPercent = threshold > 0f && threshold < 1f ? threshold : 0f;
        overheatBackground = image("CannonStatusElement.overheatBackground", HudAssetPaths.current.cannonStatusStraightInner, new Color(0f, 0f, 0f, 0.65f), FillMethod.Horizontal);
        overheatFill = image("CannonStatusElement.overheatFill", HudAssetPaths.current.cannonStatusStraightInner, HudGlobals.dangerColor, FillMethod.Horizontal);
        abilityIndicatorFill = image("CannonStatusElement.abilityOverheatFill", null, Color.white, FillMethod.Horizontal);
        track = image("CannonStatusElement.track", HudAssetPaths.current.cannonStatusStraightOuter, HudGlobals.defaultColor);
        abilityIndicatorTrack = image("CannonStatusElement.abilityIndicatorTrack", HudAssetPaths.current.abilityGunHeatOverlayPath, Color.white);
        // The bands are children of the track, so the track has to exist by now, and their anchors
        // are shares of its width. The left fill uses the opposite fill origin to the right one,
        // which makes the two grow as mirror images.
        if (damageThresholdPercent > 0f)
        {
            leftHeatDamageBackground = image("CannonStatusElement.leftHeatDamageBackground", HudAssetPaths.current.cannonStatusStraightInner, Color.black, parent: track);
            rightHeatDamageBackground = image("CannonStatusElement.rightHeatDamageBackground", HudAssetPaths.current.cannonStatusStraightInner, Color.black, parent: track);
            leftHeatDamageFill = image("CannonStatusElement.leftHeatDamageFill", HudAssetPaths.current.cannonStatusStraightInner, HudGlobals.dangerColor, FillMethod.Horizontal,
                fillOrigin: 1, parent: leftHeatDamageBackground);
            rightHeatDamageFill = image("CannonStatusElement.rightHeatDamageFill", HudAssetPaths.current.cannonStatusStraightInner, HudGlobals.dangerColor, FillMethod.Horizontal,
                parent: rightHeatDamageBackground);
        }

        rightSpinUpTick = image("CannonStatusElement.rightSpinUpTick", null, HudGlobals.defaultColor);
        leftSpinUpTick = image("CannonStatusElement.leftSpinUpTick", null, HudGlobals.defaultColor);
        leftSpinUpTickLimit = image("CannonStatusElement.leftSpinUpTickLimit", null, HudGlobals.defaultColor);
        rightSpinUpTickLimit = image("CannonStatusElement.rightSpinUpTickLimit", null, HudGlobals.defaultColor);
        cannonStatusMessageLabel = new LabelElement(track, "CannonStatusElement.statusMessageLabel", new TextProperties
        {
            text = "", fontSize = 50, fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleCenter, color = HudGlobals.dangerColor, resizeToFit = false,
        });
        // Runs last because it touches the images and the label created above.
        applySettings();
    }

    /// <summary>
    /// Builds a full, centred image. With no parent given it hangs on this element; the bands and
    /// their fills pass their own parent.
    /// </summary>
    ImageElement image(string name, string? path, Color color, FillMethod? fillMethod = null, int fillOrigin = 0, Element? parent = null) =>
        new(name, parent ?? this, new ImageProperties
        {
            path = path, color = color, fillMethod = fillMethod, fillOrigin = fillOrigin, fillAmount = 1f, ignoreLayoutChanges = true,
        }, centered());

    static RectProperties centered() => new() { anchorMinX = 0.5f, anchorMinY = 0.5f, anchorMaxX = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 0.5f };

    /// <summary>
    /// Restores the resting layout and reloads the sprites from the current asset paths. Colours,
    /// fill widths and tick positions set here hold until the next update overwrites them.
    /// </summary>
    public void applySettings()
    {
        appliedFullFillAmount = 1f;
        appliedSize = 400f;
        positionY = -220f;
        // Handed to applyProperties so it can ask whether this element still exists.
        Func<bool> mounted = () => isNotDestroyed;
        new ImageProperties { path = HudAssetPaths.current.cannonStatusStraightOuter, color = HudGlobals.defaultColor, ignoreLayoutChanges = true }
            .applyProperties(track.image, mounted);
        new ImageProperties
        {
            path = HudAssetPaths.current.cannonStatusStraightInner, fillMethod = FillMethod.Horizontal, color = new Color(0f, 0f, 0f, 0.65f), ignoreLayoutChanges = true,
        }.applyProperties(overheatBackground.image, mounted);
        new ImageProperties { path = HudAssetPaths.current.abilityGunHeatFillOverlayPath, fillMethod = FillMethod.Horizontal, ignoreLayoutChanges = true }
            .applyProperties(abilityIndicatorFill.image, mounted);
        new ImageProperties
        {
            path = HudAssetPaths.current.cannonStatusStraightInner, fillMethod = FillMethod.Horizontal, color = HudGlobals.dangerColor, ignoreLayoutChanges = true,
        }.applyProperties(overheatFill.image, mounted);

        // Stretches the label across the track's width and rests its bottom edge 20 units above
        // the track's top edge.
        var label = cannonStatusMessageLabel.rect;
        label.anchorMin = new Vector2(0f, 1f);
        label.anchorMax = new Vector2(1f, 1f);
        label.pivot = new Vector2(0.5f, 0f);
        label.sizeDelta = new Vector2(0f, 50f);
        label.anchoredPosition = new Vector2(0f, 20f);

        // With a threshold the centre bar covers just the heat below it, leaving the ends to the
        // red bands. A threshold of 0.7 on a 400 wide track gives 280; without a threshold the bar
        // takes the full 400.
        float fillWidth = damageThresholdPercent > 0f ? damageThresholdPercent * appliedSize : appliedSize;
        foreach (var fill in new[] { overheatBackground, abilityIndicatorFill, overheatFill })
        {
            // The pivot is at the bottom, so the bar stands above the track: its lower edge is at
            // -220 + 4 = -216 and its upper edge at -210, while the track hangs from -220 down to
            // -223.
            layout(fill.rect, new Vector2(fillWidth, overheatDeltaY), new Vector2(0.5f, 0f), new Vector2(0f, positionY + fillYOffset));
            fill.rect.localRotation = Quaternion.Identity;
        }

        layout(track.rect, new Vector2(appliedSize, trackSizeDeltaY), new Vector2(0.5f, 1f), new Vector2(0f, positionY));
        layout(abilityIndicatorTrack.rect, new Vector2(appliedSize, trackSizeDeltaY), new Vector2(0.5f, 1f), new Vector2(0f, positionY));
        foreach (var tick in new[] { leftSpinUpTick, rightSpinUpTick, leftSpinUpTickLimit, rightSpinUpTickLimit })
        {
            layout(tick.rect, new Vector2(tickWidth, tickHeight), new Vector2(0.5f, 1f), new Vector2(0f, positionY));
        }

        // Half a tick is taken off so the tick's outer edge is flush with the track's end: 200 -
        // 1.5 = 198.5. update reaches the same x at full spin-up.
        float limitX = appliedSize / 2f - tickWidth / 2f;
        leftSpinUpTickLimit.unhide();
        rightSpinUpTickLimit.unhide();
        leftSpinUpTickLimit.rect.anchoredPosition = new Vector2(-limitX, positionY - trackSizeDeltaY);
        rightSpinUpTickLimit.rect.anchoredPosition = new Vector2(limitX, positionY - trackSizeDeltaY);
        track.image.fillAmount = 1f;
        abilityIndicatorTrack.image.fillAmount = 1f;
        overheatBackground.image.fillAmount = 1f;

        if (leftHeatDamageBackground != null && rightHeatDamageBackground != null)
        {
            // Width share of one end band, after taking out a 1.5% gap split between both sides.
            // For a threshold of 0.7 it is (1 - 0.7 - 0.015) / 2 = 0.1425, or 57 of 400 units,
            // which leaves 3 units between a band and the 280 wide centre bar.
            float d = (1f - damageThresholdPercent - 0.015f) * 0.5f;
            spanTrack(leftHeatDamageBackground.rect, 0f, d);
            spanTrack(rightHeatDamageBackground.rect, 1f - d, 1f);
            foreach (var fill in new[] { leftHeatDamageFill!, rightHeatDamageFill! })
            {
                // The fill covers its background completely, so fillAmount alone decides how much
                // red shows.
                fill.rect.anchorMin = Vector2.Zero;
                fill.rect.anchorMax = Vector2.One;
                fill.rect.sizeDelta = Vector2.Zero;
                fill.rect.anchoredPosition = Vector2.Zero;
            }
        }
    }

    static void layout(RectTransform rect, Vector2 size, Vector2 pivot, Vector2 position)
    {
        rect.sizeDelta = size;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
    }

    /// <summary>
    /// Anchors a band between two shares of the track's width. Because the rect is stretched,
    /// sizeDelta is added to the anchored span: the width stays exactly the share, and the height
    /// becomes 3 + 6 + 5 = 14 units on a 3 unit track.
    /// </summary>
    void spanTrack(RectTransform rect, float from, float to)
    {
        rect.anchorMin = new Vector2(from, 0f);
        rect.anchorMax = new Vector2(to, 1f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(0f, trackSizeDeltaY + fillYOffset);
        rect.sizeDelta = new Vector2(0f, overheatDeltaY + 5f);
    }

    /// <summary>
    /// Refreshes the gauge for one frame. updateCannonReticle calls it after placing the crosshair,
    /// since isReticleOnScreen comes from that position.
    /// </summary>
    public void update(bool isReticleOnScreen, float deltaTimeSeconds, float unscaledDeltaTimeSeconds, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleFrameData frameData)
    {
        var info = frameData.vehicleInfo;
        var firstCannon = info.firstCannonEquippedModuleInfo;
        float firstSpinUp = firstCannon?.cannonStats?.spinUpTime ?? 0f;
        // Nothing is drawn without a first cannon, with the crosshair far off screen, or when
        // there is neither built-in heat nor a spin-up to show.
        if (firstCannon == null || !isReticleOnScreen || (!info.hasBuiltinCannon && firstSpinUp <= 0.001f))
        {
            hide();
            return;
        }

        unhide();
        var state = frameData.state;
        var combined = frameData.combinedVehicleState;
        float heat = state.builtinCannonHeat;
        bool overheating = state.isCannonOverheating;
        // Without self-damage the limit is 1, so the centre bar can use the full heat range.
        float threshold = damageThresholdPercent > 0f ? damageThresholdPercent : 1f;

        // The slowest cannon sets the ticks. If the first cannon has no spin-up the loop is
        // skipped and 1 leaves the ticks at their limits.
        float spin = 1f;
        if (firstSpinUp > 0.001f)
        {
            foreach (var cannon in info.cannonEquippedModuleInfos) spin = MathF.Min(spin, state.getCannonState(cannon.slotIndex).spinUpPercent);
        }

        // Moves part of the remaining way to the target, for example 10% in a 0.02 s frame.
        // Unscaled time keeps the fade independent of the game's time scale.
        animationPercent = UtilExtensions.lerp(animationPercent, heat > 0.001f || overheating ? 1f : 0f, unscaledDeltaTimeSeconds * 5f);

        bool abilityIndication = frameData.isAbilityActive && combined.equippedActiveAbility?.abilityConfig.additionalHudIndications.Contains("cannonheat") == true;
        // One of the two bars stands in for the other: the ability's white one or the usual heat
        // bar. The code below works on whichever was picked.
        var fill = abilityIndication ? abilityIndicatorFill : overheatFill;
        (abilityIndication ? overheatFill : abilityIndicatorFill).hide();
        fill.unhide();
        fill.image.fillAmount = 1f;

        showStatusMessage(abilityIndication, overheating, combined);

        // True for a single update, when the flag drops; the flag is stored straight afterwards so
        // the sound is not repeated.
        if (wasOverheating && !overheating) Audio.play2dSound(HudAssetPaths.current.cannonOverheatEndSound, 1f, 1f);
        wasOverheating = overheating;

        // Cannons that merely spin up have no built-in heat, so they get the ticks without the
        // heat bar. This has to follow the unhide above, which would otherwise show the bar again.
        overheatBackground.visible = info.hasBuiltinCannon;
        fill.visible = info.hasBuiltinCannon;
        Color darkBand = new(0f, 0f, 0f, 0.5f * animationPercent);
        overheatBackground.image.color = darkBand;
        if (leftHeatDamageBackground != null) leftHeatDamageBackground.image.color = darkBand;
        if (rightHeatDamageBackground != null) rightHeatDamageBackground.image.color = darkBand;

        if (abilityIndication)
        {
            // The track is made transparent instead of hidden, since the status label shown during
            // the ability is its child.
            track.image.color = new Color(1f, 1f, 1f, 0f);
            abilityIndicatorTrack.unhide();
        }
        else
        {
            track.image.color = HudGlobals.defaultColor.withAlpha(animationPercent);
            abilityIndicatorTrack.hide();
        }

        float s = Math.Clamp(spin, 0f, 1f);
        // Slides from the centre at 0 to 0.5 * 400 - 1.5 = 198.5 at full spin-up, where the moving
        // ticks meet the limit ticks.
        float x = s * (appliedFullFillAmount * 0.5f * appliedSize - tickWidth / 2f);
        // The ticks start at twice the limit ticks' height and shrink to match them: 20 units at
        // 0, 15 at half, 10 at full spin-up.
        var tickSize = new Vector2(tickWidth, (2f - s) * leftSpinUpTickLimit.rect.sizeDelta.Y);
        leftSpinUpTick.rect.anchoredPosition = new Vector2(-x, positionY - trackSizeDeltaY);
        rightSpinUpTick.rect.anchoredPosition = new Vector2(x, positionY - trackSizeDeltaY);
        leftSpinUpTick.rect.sizeDelta = tickSize;
        rightSpinUpTick.rect.sizeDelta = tickSize;

        float shownHeat = MathF.Min(heat, threshold);
        // Growth comes from the width, not from fillAmount, which stays 1; the centred pivot
        // spreads it to both sides.
        fill.rect.sizeDelta = new Vector2(appliedFullFillAmount * shownHeat * appliedSize, overheatDeltaY);

        float excess = 0f;
        if (damageThresholdPercent > 0f)
        {
            // Rescales the heat above the threshold to 0..1. With a threshold of 0.7, heat 0.85
            // gives 0.15 / 0.3 = 0.5, so both bands are half full. The threshold is below 1 here,
            // which keeps the divisor above zero.
            excess = (heat - shownHeat) / (1f - threshold);
            leftHeatDamageFill!.image.fillAmount = excess;
            rightHeatDamageFill!.image.fillAmount = excess;
        }

        // Pulses while firing really costs health: heat is past the threshold, the trigger is held
        // and the cannon has not yet locked up.
        bool pulsing = excess > 0.001f && state.controls is { wantsCannonsFiring: true } && !overheating;
        Color damageColor = pulsing
            ? Color.Lerp(HudGlobals.dangerColor, HudGlobals.HUDDamageOverTimeColor, 0.6f * MathF.Abs(MathF.Sin(Time.time * 5f * MathF.PI / 2f)))
            : HudGlobals.dangerColor;
        if (leftHeatDamageFill != null) leftHeatDamageFill.image.color = damageColor;
        if (rightHeatDamageFill != null) rightHeatDamageFill!.image.color = damageColor;
        fill.image.color = abilityIndication ? Color.white : damageColor;

        Color tickColor = abilityIndication ? HudGlobals.defaultColor : HudGlobals.defaultColor.withAlpha(animationPercent);
        leftSpinUpTick.image.color = tickColor;
        rightSpinUpTick.image.color = tickColor;
        leftSpinUpTickLimit.image.color = tickColor;
        rightSpinUpTickLimit.image.color = tickColor;
    }

    /// <summary>The line under the reticle: "cooled" while the ability shows, the overheat warning (with its damage) while overheating.</summary>
    void showStatusMessage(bool abilityIndication, bool overheating, CombinedVehicleState combined)
    {
        cannonStatusMessageLabel.visible = abilityIndication || overheating;
        if (abilityIndication)
        {
            setLabel(cooledText.get(), HudGlobals.defaultColor);
        }
        else if (overheating)
        {
            string overheat = overheatText.get();
            if (combined.cannonOverheatDamagePercent > 0.001f)
            {
                string damage = overheatDamageText.get();
                // Joined once per text pair, so a lasting overheat builds no string per frame.
                if (overheatWithDamageText == null || !overheatWithDamageText.StartsWith(overheat, StringComparison.Ordinal)
                                                   || overheatWithDamageText.Length != overheat.Length + 1 + damage.Length)
                {
                    overheatWithDamageText = overheat + " " + damage;
                }

                overheat = overheatWithDamageText;
            }

            setLabel(overheat, HudGlobals.dangerColor);
        }
    }

    void setLabel(string text, Color color)
    {
        var label = cannonStatusMessageLabel.text;
        // Compares instances, not contents, so an unchanged string is not assigned to the label
        // again; the cached joined warning depends on this.
        if (!ReferenceEquals(label.text, text)) label.text = text;
        label.color = color;
    }
}
