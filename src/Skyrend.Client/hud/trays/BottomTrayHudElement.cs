/*
 * Builds the health tray once in the constructor and then refreshes it from the perspective
 * aircraft's state each time update is called. One update sets visibility and fading, reads HP and
 * shield, writes the labels through applyLabels, colours the bar through getHpColor, then hands
 * over to updateStatusIcons for the condition icons and to the ping marker last. The label texts
 * are cached against the last applied numbers, while colours and visibility are set again on every
 * call. showLocalHelpPing works apart from this: it stores a ping that the next update passes on.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;
using Color = Engine.Color;

namespace Skyrend.HUD;

/// <summary>
/// The perspective aircraft's health at the bottom centre: the segmented HP bar with its number, the shield value
/// and strip, the status icons of the aircraft's special conditions above the bar, the equipped mods' icons at its
/// right end, and the marker of the player's own help ping.
/// </summary>
public class BottomTrayHudElement : Element
{
    /// <summary>
    /// Shared by the bar's background, the ability overlay and the ping's offset in update, so that
    /// changing it keeps the three lined up.
    /// </summary>
    public const float mainBarWidth = 400f;
    /// <summary>
    /// Compared with the entries of the equipped ability's additionalHudIndications, so it must
    /// match the text used in the ability configs exactly.
    /// </summary>
    public const string hpIndicationName = "HP";

    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly ImageElement hpContainer;
    public readonly ImageElement abilityIndicatorHpContainer;
    public readonly SegmentedHpBarElement hpFill;
    public readonly ImageElement shieldFill;
    public readonly LabelElement hpLabel;
    public readonly LabelElement shieldLabel;
    public readonly StatusIconHudElement stealthStatusElement;
    public readonly StatusIconHudElement irStealthStatusElement;
    public readonly StatusIconHudElement weaponBayStatusElement;
    public readonly StatusIconHudElement jammingStatusElement;
    public readonly ImageElement jammingStatusStackElement;
    public readonly LabelElement jammingStackCounter;
    public readonly StatusIconHudElement deltaWingStatusElement;
    public readonly StatusIconHudElement cruisingAltitudeStatusElement;
    public readonly StatusIconHudElement unstableEngineStatusElement;
    public readonly StatusIconHudElement areaJammingStatusElement;
    public readonly StatusIconHudElement armorStatusElement;
    public readonly ModStatusIconHudElement? mod1StatusElement;
    public readonly ModStatusIconHudElement? mod2StatusElement;
    public readonly TargetPingElement targetPingElement;
    /// <summary>
    /// Null until the first help request. It is handed to the ping marker on every update and is
    /// replaced, not cleared, by the next request.
    /// </summary>
    public Ping? localHelpPing;
    /// <summary>
    /// The applied values start at -1 so that a first reading of 0 still differs from them and gets
    /// written over the placeholder texts.
    /// </summary>
    public int appliedHp = -1;
    public int appliedShield = -1;
    public int nextLocalPingId = -1;

    public BottomTrayHudElement(Element parent, VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, IReadOnlyList<ModConfig> equippedModConfigs)
        : base(parent, vehicleHudElement.glowContainer, "BottomTrayHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        this.clientSimulation = clientSimulation;
        container = new RectElement("BottomTrayHudElement", this);
        canvasGroup = container.apply(CanvasGroupProperties.nonInteractable);
        hpContainer = new ImageElement("hpContainer", container, new ImageProperties { color = new Color(0f, 0f, 0f, 0.75f) },
            RectProperties.bottomCenter(0f, 44f, mainBarWidth, 30f));
        // A sibling of hpContainer rather than a child, so update can show it while the normal
        // background is made transparent. It shares the same position and width.
        abilityIndicatorHpContainer = new ImageElement("hpContainer", container, new ImageProperties { path = HudAssetPaths.current.abilityHealthBarOverlayPath },
            RectProperties.bottomCenter(0f, 44f, mainBarWidth, 32f));
        hpFill = new SegmentedHpBarElement("hpFill", hpContainer, new RectProperties { pivotY = 0.5f, sizeDeltaX = -8f, sizeDeltaY = -12f, positionX = 3f }, true, null);
        shieldFill = new ImageElement("shieldFill", hpContainer,
            new ImageProperties { color = HudGlobals.selfShieldColor.withAlpha(0.4f), materialPath = ClientUiAssetPaths.current.shieldGradientMaterialPath },
            new RectProperties { pivotY = 0.5f, sizeDeltaX = 4f, sizeDeltaY = 6f, positionX = -3f },
            shadow: new ShadowProperties { effectColor = new Color(0f, 0f, 0f, 0.8f), effectDistance = new Vector2(6f, 0f) });
        _ = new RectElement("hpBorder", hpContainer, new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 4f, sizeDeltaY = 4f });
        // Anchored to the bar's left edge with its pivot on the right, so the number ends 10 units
        // left of the bar and grows leftwards as digits are added.
        hpLabel = new LabelElement(hpContainer, "hpLabel", boldRight("HP?", HudGlobals.defaultColor.withAlpha(0.75f)),
            new RectProperties { anchorMaxX = 0f, pivotX = 1f, pivotY = 0.5f, sizeDeltaX = 150f, sizeDeltaY = 30f, positionX = -10f },
            outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow);
        // A child of the HP label, so it moves and hides together with it. Its right edge sits by
        // the middle of that label, which leaves the right half for the HP digits.
        shieldLabel = new LabelElement(hpLabel, "shieldLabel", boldRight("SH?", HudGlobals.targetShieldColor.withAlpha(0.8f)),
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, pivotX = 1f, pivotY = 0.5f, sizeDeltaX = 130f, sizeDeltaY = 30f, positionX = 1f },
            outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow);

        stealthStatusElement = statusIcon("stealthStatusElement", HudAssetPaths.current.statusStealthIcon, HudAssetPaths.current.statusStealthInactive);
        irStealthStatusElement = statusIcon("irStealthStatusElement", HudAssetPaths.current.statusIRStealthIcon, null);
        weaponBayStatusElement = statusIcon("weaponBayStatusElement", HudAssetPaths.current.statusWeaponBayActive, HudAssetPaths.current.statusWeaponBayInactive);
        jammingStatusElement = statusIcon("jammingStatusElement", HudAssetPaths.current.statusJammingIcon, null);
        // Parented to the jamming icon so that it follows wherever that icon is placed in the row.
        // Its counter text is fixed at "2" and only the visibility changes later.
        jammingStatusStackElement = new ImageElement("jammingStatusStackElement", jammingStatusElement, new ImageProperties { path = HudAssetPaths.current.statusStackIcon },
            RectProperties.anchoredAt(0.5f, 0.5f, 0.5f, 0.5f, 24f, 24f, 16f, 16f),
            shadow: new ShadowProperties { effectColor = new Color(0f, 0f, 0f, 0.8f), effectDistance = new Vector2(-2f, -2f) });
        jammingStackCounter = new LabelElement(jammingStatusStackElement, "jammingStackLabel",
            new TextProperties { text = "2", color = "#436C3C".colorFromHex(1f), fontSize = 18, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter },
            RectProperties.centerPivot);
        deltaWingStatusElement = statusIcon("deltaWingStatusElement", HudAssetPaths.current.statusDeltaWingActive, HudAssetPaths.current.statusDeltaWingInactive);
        cruisingAltitudeStatusElement = statusIcon("cruisingAltitudeStatusElement", HudAssetPaths.current.statusCruisingAltitudeActive, HudAssetPaths.current.statusCruisingAltitudeInactive);
        // Built directly instead of through statusIcon because this icon has a third, disabled
        // look for a flamed-out afterburner, and the helper passes null for that image.
        unstableEngineStatusElement = new StatusIconHudElement("unstableEngineStatusElement", hpContainer, HudAssetPaths.current.statusUnstableEngineActive,
            HudAssetPaths.current.statusUnstableEngineInactive, HudAssetPaths.current.statusUnstableEngineDisabled, null);
        areaJammingStatusElement = statusIcon("areaJammingStatusElement", HudAssetPaths.current.statusAreaJammingIcon, null);
        armorStatusElement = statusIcon("armorStatusElement", HudAssetPaths.current.statusArmorIcon, null);
        targetPingElement = new TargetPingElement(hpContainer, "BottomTrayHudElement", clientSimulation, null);
        // Config index 0 feeds the first icon and index 1 the second. With fewer mods the fields
        // stay null, which update allows for, and configs past the second get no icon.
        if (equippedModConfigs.Count > 0)
        {
            mod1StatusElement = new ModStatusIconHudElement("mod1StatusElement", hpContainer, equippedModConfigs[0].hudIconActivePath,
                equippedModConfigs[0].hudIconInactivePath, 0f, null);
        }

        if (equippedModConfigs.Count > 1)
        {
            // The icons are 50 units wide, so an offset of -55 puts this one to the left of the
            // first with a gap of 5.
            mod2StatusElement = new ModStatusIconHudElement("mod2StatusElement", hpContainer, equippedModConfigs[1].hudIconActivePath,
                equippedModConfigs[1].hudIconInactivePath, -55f, null);
        }
    }

    static TextProperties boldRight(string text, Color color) => new()
    {
        text = text, color = color, fontSize = 42, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleRight,
    };

    /// <summary>
    /// Callers may pass a null inactive image only for conditions that updateStatusIcons reports as
    /// active whenever it updates them. Such an icon has no second look to fall back on.
    /// </summary>
    StatusIconHudElement statusIcon(string name, string activePath, string? inactivePath) => new(name, hpContainer, activePath, inactivePath, null, null);

    public void applySettings()
    {
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        CombinedVehicleState vehicle = perspectiveVehicleFrameData.combinedVehicleState;
        // With no equipped ability the null-conditional chain yields null, and the comparison with
        // true turns that into false, so the normal background is used.
        bool hpIndication = vehicle.equippedActiveAbility?.abilityConfig.additionalHudIndications.Contains(hpIndicationName) == true
                            && perspectiveVehicleFrameData.isAbilityActive;
        // The condition icons, the labels, the mod icons and the ping are built under hpContainer,
        // so hiding the health bar takes them with it. The ability overlay is not among them.
        hpContainer.visible = !clientSimulation.isUiElementHidden(UiElementId.HealthBar);
        // Only the background's alpha drops to 0 during the indication. The container stays
        // visible because the fill and labels inside it must still be drawn.
        hpContainer.color = hpIndication ? new Color(1f, 1f, 1f, 0f) : new Color(0f, 0f, 0f, 0.75f);
        abilityIndicatorHpContainer.visible = hpIndication;
        // The stronger of two fades wins instead of both multiplying. With the full-screen map
        // fully open (1) and a death transition of 0.2, the values are 0.5 and 0.8, so alpha is
        // 0.5.
        canvasGroup.alpha = MathF.Min(1f - 0.5f * vehicleHudElement.hudElement.minimapHudElement.fullScreenAnimationPercent, 1f - clientSimulation.deadTransitionPercent);
        // Live spectators don't see the tray, but a replay shows it even when spectating. Past
        // half of the death transition it is switched off outright, so the fade above doesn't run
        // down to 0.
        visible = !(frameData.isSpectating && !frameData.isReplay) && clientSimulation.deadTransitionPercent <= 0.5f;

        float wingSweep = vehicle.getWingSweepPercent();
        int hp = vehicle.getCoreHp();
        int maxHp = vehicle.getMaxHp();
        float simulationTime = clientSimulation.simulationTime;
        int shield = vehicle.getShieldHp(simulationTime);
        applyLabels(hp, shield);

        bool damageOverTime = vehicle.reliableState.takingDamageOverTime;
        float t = Time.time;
        // A maximum of 0 or less gives the fraction 0 instead of dividing by it.
        Color hpColor = getHpColor(maxHp > 0 ? (float)hp / maxHp : 0f, t);
        // Blended after the HP level's colour is chosen, so low health still shows through the
        // pulse. The result colours both the bar and, further down, the number.
        if (damageOverTime) hpColor = hpColor.lerp(HudGlobals.HUDDamageOverTimeColor, MathExtensions.sinPulse(t * 5f, 0f, 0.6f));
        hpFill.update(hp, maxHp, shield, hpColor, HudGlobals.targetShieldColor.withAlpha(0.8f), damageOverTime, unscaledDeltaTimeSeconds);
        // The separate strip is dropped when the setting asks for shield segments inside the bar,
        // and also when no shield is left. The bar itself receives the shield value in either
        // case.
        if (SkyrendClientSettings.current.showShieldAsHealthBarSegments || shield <= 0)
        {
            shieldFill.hide();
        }
        else
        {
            shieldFill.unhide();
            // The strip is sized by its right anchor, as a share of maximum HP rather than of
            // maximum shield: a shield of 50 on an aircraft with 200 HP reaches a quarter of the
            // bar.
            shieldFill.rect.anchorMax = new Vector2(maxHp > 0 ? (float)shield / maxHp : 0f, 1f);
        }

        hpLabel.text.color = hpColor;
        // If any link in this chain is null, the comparison is false and area jamming counts as
        // absent.
        bool areaJamming = frameData.perspectiveVehicleFrameData?.awarenessState?.areaJamming > 0.01f;
        // The indices 0 and 1 must stay in step with the config order used in the constructor, or
        // an icon would light up for the other mod. A null answer counts as inactive.
        mod1StatusElement?.update(vehicle.getModEffectIsActiveForHud(0, simulationTime) == true);
        mod2StatusElement?.update(vehicle.getModEffectIsActiveForHud(1, simulationTime) == true);
        updateStatusIcons(vehicle, vehicle.vehicleInfo.combinedVehicleOnlyStats, wingSweep, areaJamming);
        // Half the bar's width, 200, is the horizontal part of the ping's offset. Passing a null
        // ping is normal before the first request.
        targetPingElement.update(unscaledDeltaTimeSeconds, localHelpPing, new Vector2(mainBarWidth * 0.5f, 41f));
    }

    /// <summary>Writes the HP and shield texts, only when a value changed.</summary>
    void applyLabels(int hp, int shield)
    {
        // Most frames end here, which saves formatting strings. If HP goes from 80 to 75 with the
        // shield unchanged, the HP text is rewritten and the second check returns before the
        // shield text is touched.
        if (hp == appliedHp && shield == appliedShield) return;
        hpLabel.text.text = hp.ToString(CultureInfo.InvariantCulture);
        appliedHp = hp;
        if (shield == appliedShield) return;
        // Below 1 the text is emptied, so the separator disappears along with the number. A shield
        // of 35 reads "35 |" in front of the HP.
        shieldLabel.text.text = shield < 1 ? "" : shield.ToString(CultureInfo.InvariantCulture) + " |";
        shieldLabel.text.color = SkyrendClientSettings.current.showShieldAsHealthBarSegments ? HudGlobals.targetShieldColor.withAlpha(0.8f) : HudGlobals.selfShieldColor.withAlpha(0.75f);
        appliedShield = shield;
    }

    /// <summary>The HP colour: pulsing danger at or below the very-low fraction, caution halfway to danger at or below the low one, else the default.</summary>
    public static Color getHpColor(float fraction, float time)
    {
        var globals = SkyrendClientGlobals.current;
        // This test has to come before the low one, since a fraction under the very-low limit
        // would normally pass both. The time argument matters in this branch alone, where it
        // drives the alpha pulse.
        if (fraction <= globals.veryLowHpPercent) return HudGlobals.dangerColor.withAlpha(MathExtensions.sinPulse(time * 3.5f, 0.3f, 1f));
        if (fraction <= globals.lowHpPercent) return HudGlobals.cautionColor.lerp(HudGlobals.dangerColor, 0.5f).withAlpha(0.75f);
        return HudGlobals.defaultColor.withAlpha(0.75f);
    }

    void updateStatusIcons(CombinedVehicleState vehicle, CombinedVehicleOnlyStats stats, float wingSweep, bool areaJamming)
    {
        const StatusIconHudElement.StatusIconState active = StatusIconHudElement.StatusIconState.Active;
        const StatusIconHudElement.StatusIconState inactive = StatusIconHudElement.StatusIconState.Inactive;
        // Passed by reference through each icon's update in turn, so an icon's place can depend on
        // those updated before it. Reordering the calls can therefore reorder the row.
        float positionX = 0f;
        // The first argument asks whether the aircraft's stats include the condition at all, the
        // second whether it is in effect now. An aircraft with stealth stats whose current stealth
        // is 0 is passed as inactive.
        stealthStatusElement.update(stats.stealth() > 0.01f, vehicle.getCurrentStealth() > 0.01f ? active : inactive, ref positionX);
        irStealthStatusElement.update(stats.irStealth() > 0.01f, active, ref positionX);
        bool jamming = stats.jamming() > 0.01f || stats.flatPenaltyJamming() > 0.01f;
        jammingStatusElement.update(jamming, active, ref positionX);
        // Area jamming is shown in one of two ways. With the aircraft's own jamming it appears as
        // this badge on the jamming icon; without it, the separate area jamming icon below is
        // used, so the two don't appear together.
        jammingStatusStackElement.visible = jamming && areaJamming;
        // A multiplier must exceed 1 by more than 0.01 to count as a bonus. If the controls are
        // null the brake comparison is false, which gives the inactive look.
        deltaWingStatusElement.update(stats.brakingTurnRateMultiplier(wingSweep) > 1.01f,
            vehicle.state.controls?.desiredBrakesPercent > 0.02f ? active : inactive, ref positionX);
        float cruisingMax = stats.cruisingAltitudeMax(wingSweep);
        float altitude = vehicle.resolveLocation().Y;
        // The wings must be almost fully at one end of their sweep and the altitude strictly
        // between the two limits. A sweep of 0.5 is inactive at any height.
        bool cruising = (wingSweep < 0.05f || wingSweep > 0.99f) && altitude > stats.fullSpeedAltitude(wingSweep) && altitude < cruisingMax;
        cruisingAltitudeStatusElement.update(cruisingMax > 0f, cruising ? active : inactive, ref positionX);
        float fuelThreshold = stats.fuelPercentSelfDamageThreshold();
        // The flame-out is tested first, so it wins over the fuel check. Otherwise fuel exactly at
        // the threshold already counts as active.
        StatusIconHudElement.StatusIconState engine = vehicle.reliableState.isAfterburnerFlamedOut ? StatusIconHudElement.StatusIconState.Disabled
            : vehicle.state.fuelPercent <= fuelThreshold ? active : inactive;
        unstableEngineStatusElement.update(fuelThreshold > 0f, engine, ref positionX);
        areaJammingStatusElement.update(areaJamming && !jamming, active, ref positionX);
        armorStatusElement.update(stats.cannonDamageResistancePercent() > 0f, active, ref positionX);
    }

    /// <summary>Shows the player's own help request over the bar (when the setting asks for it), each with a new, falling id so the marker restarts.</summary>
    public void showLocalHelpPing()
    {
        if (!SkyrendClientSettings.current.showOwnEmoteOnHpBar) return;
        // Takes the current id before it is lowered, so the first request uses -1 and the next -2.
        // A new request replaces the previous one even if that is still showing.
        localHelpPing = new Ping { pingId = nextLocalPingId, simulationTime = clientSimulation.simulationTime, pingType = PingType.Help };
        nextLocalPingId--;
    }
}
