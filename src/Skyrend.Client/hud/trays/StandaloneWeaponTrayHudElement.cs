/*
 * Builds the desktop weapon tray once for a vehicle and then refreshes it each time update is
 * called. The constructor reads the vehicle's config and equipment to decide which boxes exist, so
 * a change of equipment needs a new tray. update sets the opacity of the whole tray, then passes
 * the frame data to the weapon boxes, the flare box, the ability box and the wing box in turn. The
 * static helpers for the progress fill are shared with the weapon boxes, which gives all boxes the
 * same bar. Cooldowns are worked out from the simulation's clock, and text is rewritten only when
 * its number differs from the one last applied.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;
using Color = Engine.Color;

namespace Skyrend.HUD;

/// <summary>
/// The desktop's read-only row at the bottom centre, standing in for the touch weapon buttons: one box per
/// selectable missile and per limited-ammunition cannon, a flare box, the active ability's box (cooldown, meter,
/// uses and readiness) and, on swing-wing aircraft, the wing box. The per-vehicle HUD builds and drops it.
/// </summary>
public class StandaloneWeaponTrayHudElement : Element
{
    /// <summary>
    /// Lower edge, as a fraction of the box height, of the strip that shows readiness or meter. It
    /// runs from 0.95 to 1, so it covers the top twentieth of the ability box.
    /// </summary>
    public const float abilityReadyImageMaxAnchorY = 0.95f;
    public static readonly Color defaultColor = HudGlobals.controlContentColor;
    /// <summary>
    /// Used for the ability icon when the ability is neither active nor ready; empty weapon and
    /// flare boxes use their own alpha of 0.25 instead.
    /// </summary>
    public static readonly Color unavailableColor = HudGlobals.controlContentColor.withAlpha(0.2f);
    static readonly Color boxColor = new(0f, 0f, 0f, 0.65f);

    public readonly VehicleHudElement vehicleHudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly ImageElement statusBarRow;
    public readonly ImageElement equipmentRow;
    public readonly ImageElement swingWingContainer;
    public readonly ImageElement swingWingProgressFill;
    public readonly ImageElement swingWingOpenIconImage;
    public readonly ImageElement swingWingClosedIconImage;
    public readonly ImageElement flareContainer;
    public readonly ImageElement flareProgressFill;
    public readonly ImageElement flareIcon;
    public readonly LabelElement flareLabel;
    public readonly List<StandaloneWeaponTrayListItemElement> weaponListItemElements = new();
    public readonly ImageElement activeAbilityContainer;
    /// <summary>
    /// The nullable fields from here on stay null when the vehicle has no equipped ability.
    /// updateActiveAbilityHud tests abilityConfig before it uses them, and the null-forgiving marks
    /// in the ability methods rely on that test.
    /// </summary>
    public readonly LabelElement? abilityCooldownLabel;
    public readonly ImageElement? activeAbilityProgressFill;
    public readonly ImageElement? abilityReadyImage;
    public readonly ImageElement? meterProgressImage;
    public readonly ImageElement? activeAbilityIcon;
    public readonly ActiveAbilityConfig? abilityConfig;
    /// <summary>
    /// Null also for an ability without a limit on uses per life; updateAbilityUsePips then does
    /// nothing.
    /// </summary>
    public readonly List<ActiveAbilityAmmoPipElement>? ammoPips;
    /// <summary>
    /// Simulation time at which the current cooldown was first seen with the ability no longer
    /// active, or null while no such cooldown runs. updateProgressForCooldown measures the bar from
    /// this moment, so that it starts empty.
    /// </summary>
    public float? localCooldownStartTime;

    // Values last written to the texts, so they are rebuilt only when a number changes.
    int appliedFlareAmmo = int.MinValue;
    int appliedFlareMaximum = int.MinValue;
    int appliedCooldownSeconds = int.MinValue;

    /// <summary>
    /// Creates the elements in a fixed order and returns early twice: without an ability, and with
    /// an ability that has no limit on uses. Anything that every vehicle needs must therefore be
    /// built before the first return.
    /// </summary>
    public StandaloneWeaponTrayHudElement(Element parent, VehicleHudElement vehicleHudElement, PerspectiveVehicleData perspectiveVehicleData)
        : base(parent, vehicleHudElement.hudElement.normalSafeAreaContainer, "BottomTrayHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        clientSimulation = vehicleHudElement.clientSimulation;
        CombinedVehicleState vehicle = perspectiveVehicleData.combinedVehicleState;
        VehicleInfo vehicleInfo = vehicle.vehicleInfo;
        VehicleConfig vehicleConfig = vehicle.vehicleConfig;
        container = new RectElement("BottomTrayHudElement", this,
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 4, childAlignment = TextAnchor.LowerLeft, padding = new RectOffset(0, 0, 0, 30) });
        canvasGroup = container.apply(new CanvasGroupProperties());
        statusBarRow = row("statusBarRow", 30);
        equipmentRow = row("equipmentRow", 140);

        // The wing, flare and ability boxes are built for any vehicle, whether or not it has the
        // feature. The wing and ability boxes are hidden later by their update methods, which is
        // why these fields need no null checks.
        swingWingContainer = box("swingWingContainer", 100);
        swingWingProgressFill = buildProgressFill("swingWingProgressFill", swingWingContainer);
        // Both wing icons lie centred in the same box, and updateWingBox shows one of them at a
        // time.
        swingWingOpenIconImage = wingIcon("swingWingOpenIconImage", vehicleConfig.swingWingOpenIconPath);
        swingWingClosedIconImage = wingIcon("swingWingClosedIconImage", vehicleConfig.swingWingClosedIconPath);

        flareContainer = box("flareContainer", 120);
        flareProgressFill = buildProgressFill("flareProgressFill", flareContainer);
        flareIcon = new ImageElement("flareIcon", flareContainer, new ImageProperties { path = HudAssetPaths.current.flareIcon, color = defaultColor, preserveAspect = true },
            new RectProperties { pivotX = 0.5f, sizeDeltaY = -15f, positionY = 25f });
        // The text here is only a filler: the applied flare values start at int.MinValue, so the
        // first updateFlareHud replaces it.
        flareLabel = new LabelElement(flareContainer, "flareLabel",
            new TextProperties { text = "HP?", color = defaultColor, fontSize = 35, alignment = TextAnchor.LowerCenter }, RectProperties.centerPivot);

        // Missiles get a box without any test of their ammunition; only the cannons below are
        // filtered.
        foreach (OrderedModuleConfigInfo missile in vehicleInfo.selectableMissileOrderedModuleConfigInfos)
        {
            weaponListItemElements.Add(new StandaloneWeaponTrayListItemElement(equipmentRow, equipmentRow, vehicleHudElement, missile));
        }

        foreach (OrderedModuleConfigInfo module in vehicleInfo.orderedModuleConfigInfos)
        {
            if (hasLimitedCannonAmmo(module))
            {
                weaponListItemElements.Add(new StandaloneWeaponTrayListItemElement(equipmentRow, equipmentRow, vehicleHudElement, module));
            }
        }

        // Built before the early return, because updateActiveAbilityHud hides this container when
        // there is no ability.
        activeAbilityContainer = box("activeAbilityContainer", 140);
        if (vehicle.equippedActiveAbility is not { } ability) return;

        // This label shows the seconds of cooldown left, despite its element name. It is owned by
        // the tray but mounted in the ability box, and updateCooldownLabel fills it.
        abilityCooldownLabel = new LabelElement(this, "ammoLabel",
            new TextProperties { color = defaultColor, alignment = TextAnchor.MiddleCenter, fontSize = 36 }, mountParent: activeAbilityContainer,
            outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow);
        activeAbilityProgressFill = buildProgressFill("activeAbilityProgressFill", activeAbilityContainer);
        abilityReadyImage = new ImageElement("activeAbilityReadyImage", activeAbilityContainer,
            new ImageProperties { color = Color.white, path = HudAssetPaths.current.abilityReadyDesktopHudPath });
        // Uses the same image and the same strip of the box as abilityReadyImage, but its width
        // shows the meter gathered towards the cost.
        meterProgressImage = new ImageElement("activeAbilityMeterProgress", activeAbilityContainer,
            new ImageProperties { color = Color.white, path = HudAssetPaths.current.abilityReadyDesktopHudPath });
        abilityConfig = ability.abilityConfig;
        // The blended colour lasts only until the first updateActiveAbilityHud, which sets the
        // icon's colour from the ability's state.
        activeAbilityIcon = new ImageElement("activeAbilityIcon", activeAbilityContainer,
            new ImageProperties { path = abilityConfig.hudIconPath, preserveAspect = true, color = defaultColor.lerp(new Color(0f, 0f, 1f, 1f), 0.5f) },
            RectProperties.centered(width: 94f, height: 94f));
        if (abilityConfig.abilityLimit.usesPerLife is not int usesPerLife) return;
        ammoPips = new List<ActiveAbilityAmmoPipElement>(usesPerLife);
        // Pips stack upwards from the bottom right corner, 24 units apart: three uses give heights
        // of 8, 32 and 56. Index 0 is the lowest, and updateAbilityUsePips fills from there.
        for (int i = 0; i < usesPerLife; i++)
        {
            var pip = new ActiveAbilityAmmoPipElement(activeAbilityContainer);
            pip.apply(new RectProperties
            {
                anchorMinX = 1f, anchorMinY = 0f, anchorMaxX = 1f, anchorMaxY = 0f, pivotX = 1f, sizeDeltaX = 12f, sizeDeltaY = 12f, positionX = -8f, positionY = 8f + 24f * i,
            });
            ammoPips.Add(pip);
        }
    }

    /// <summary>A cannon gets a box unless it ignores the fire controls or every one of its modules has infinite ammunition.</summary>
    public static bool hasLimitedCannonAmmo(OrderedModuleConfigInfo module)
    {
        // Modules without a cannon config drop out here, so this test can be run over the
        // vehicle's full module list.
        if (module.moduleConfig.cannonConfig is not { } cannon || cannon.ignoresFireControls) return false;
        foreach (EquippedModuleInfo equipped in module.equippedModuleInfos)
        {
            // One module with finite ammunition is enough, as the box shows the sum for the group.
            // A group with no equipped modules falls through to false.
            if (!equipped.hasInfiniteCannonAmmo) return true;
        }

        return false;
    }

    ImageElement row(string name, float preferredHeight) =>
        new(name, container, new ImageProperties { color = new Color(0f, 0f, 0f, 0f) },
            RectProperties.anchoredAt(0.5f, 0f, 0.5f, 0f, 600f, 300f),
            layoutElement: new LayoutElementProperties { preferredHeight = preferredHeight, preferredWidth = -1 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 6, childAlignment = TextAnchor.LowerCenter });

    ImageElement box(string name, float preferredWidth) =>
        new(name, equipmentRow, new ImageProperties { color = boxColor }, layoutElement: new LayoutElementProperties { preferredWidth = preferredWidth });

    /// <summary>
    /// The path may be null, since vehicles without swing wings also get these icons; their box is
    /// then hidden by updateWingBox.
    /// </summary>
    ImageElement wingIcon(string name, string? path) =>
        new(name, swingWingContainer, new ImageProperties { path = path, color = defaultColor, preserveAspect = true }, RectProperties.centered(width: 60f, height: 60f));

    /// <summary>A faint fill over a box, whose right edge shows a progress.</summary>
    public static ImageElement buildProgressFill(string name, Element box) =>
        new(name, box, new ImageProperties { color = HudGlobals.controlContentColor.withAlpha(0.25f), preserveAspect = true });

    /// <summary>Shows the fill up to the fraction, or hides it.</summary>
    public static void showProgress(ImageElement fill, bool shown, float fraction)
    {
        // The anchor is left alone when the fill is hidden, so callers may pass any fraction in
        // that case. For a shown fill the fraction must already lie between 0 and 1, because
        // nothing is clamped here.
        fill.visible = shown;
        if (shown) fill.rect.anchorMax = new Vector2(fraction, 1f);
    }

    public void applySettings()
    {
    }

    /// <summary>
    /// Needs vehicleHudElement.perspectiveVehicleData to be set, because the flare box and the
    /// weapon boxes read it without a null check.
    /// </summary>
    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData)
    {
        // Each update makes the tray visible again, so hiding it from outside lasts only until the
        // next call.
        unhide();
        // The stronger of two fades wins; they are not multiplied. A fully open map gives 0.5 and
        // a death transition at 0.7 gives 0.3, so the tray is drawn at 0.3. The map alone never
        // takes it below half, while death fades it out completely.
        canvasGroup.alpha = MathF.Min(1f - 0.5f * vehicleHudElement.hudElement.minimapHudElement.fullScreenAnimationPercent, 1f - clientSimulation.deadTransitionPercent);
        foreach (StandaloneWeaponTrayListItemElement box in weaponListItemElements) box.update(deltaTimeSeconds, perspectiveVehicleFrameData, frameData);
        updateFlareHud(perspectiveVehicleFrameData);
        updateActiveAbilityHud(perspectiveVehicleFrameData);
        updateWingBox(perspectiveVehicleFrameData);
    }

    void updateWingBox(PerspectiveVehicleFrameData frame)
    {
        if (!frame.combinedVehicleState.vehicleInfo.hasWingSweep)
        {
            swingWingContainer.hide();
            return;
        }

        // The icons follow the player's requested sweep, so they switch at once, while the bar
        // below follows the aircraft's actual movement. A request of exactly 0.5 still shows the
        // open icon.
        float desired = clientSimulation.userInputGenerator.desiredWingSweepPercent;
        swingWingOpenIconImage.color = defaultColor.withAlpha(1f);
        swingWingClosedIconImage.color = defaultColor.withAlpha(1f);
        swingWingOpenIconImage.visible = desired <= 0.5f;
        swingWingClosedIconImage.visible = desired > 0.5f;
        swingWingContainer.unhide();
        AircraftState? aircraft = frame.state.aircraftState;
        // Distance left to the target sweep, whichever way the wings move. With a target of 1 and
        // a current sweep of 0.25 it is 0.75, so the bar stands at 0.25 and fills as the wings
        // arrive. Distances up to 0.001 count as arrived and hide the bar, as does a missing
        // aircraft state.
        float d = aircraft == null ? 0f : MathF.Abs(aircraft.targetWingSweepPercent - aircraft.wingSweepPercent);
        showProgress(swingWingProgressFill, d > 0.001f, 1f - d.clampZeroOne());
    }

    public void updateFlareHud(PerspectiveVehicleFrameData frame)
    {
        CombinedVehicleState vehicle = frame.combinedVehicleState;
        CombinedVehicleOnlyStats stats = frame.combinedVehicleState.vehicleInfo.combinedVehicleOnlyStats;
        // The count includes the recharging pool, so its maximum does too ("6 / 4" read as more than a full stock).
        int maximum = vehicle.getFullFlareAmmo();
        int current = vehicleHudElement.perspectiveVehicleData!.getCurrentFlareAmmo();
        // Both numbers are compared, since the maximum can change while the count stays the same.
        if (current != appliedFlareAmmo || maximum != appliedFlareMaximum)
        {
            appliedFlareAmmo = current;
            appliedFlareMaximum = maximum;
            flareLabel.text.text = current.ToString(CultureInfo.InvariantCulture) + " / " + maximum.ToString(CultureInfo.InvariantCulture);
        }

        // Takes the later of the reported and the locally predicted deployment, so the bar can
        // start before the reported state catches up. The -1000 stands for no deployment and puts
        // the elapsed time far beyond ordinary cooldowns.
        float lastDeployment = MathF.Max(vehicle.reliableState.lastFlareDeploymentSimulationTime ?? -1000f,
            vehicleHudElement.perspectiveVehicleData!.getPredictedLastFlareDeploymentTime() ?? -1000f);
        float elapsed = clientSimulation.simulationTime - lastDeployment;
        float cooldown = stats.flareCooldown() * vehicle.getFlareCooldownMultiplier();
        // With a cooldown of 10 seconds and a deployment 4 seconds ago the bar stands at 0.4. A
        // cooldown of 0 takes the fixed fraction of 1, which avoids a division by zero.
        showProgress(flareProgressFill, elapsed <= cooldown, cooldown > 0f ? elapsed / cooldown : 1f);
        // The caution colour lasts for the longer of the disruption time and the locking pause,
        // independently of the cooldown bar. The pulse runs on Time.time, whereas the elapsed time
        // comes from the simulation's clock.
        Color color = getFlareColor(current, vehicle.areFlaresDisabled(), elapsed, MathF.Max(vehicle.getFlareDisruptionTime(), stats.flareLockingPauseTime()), Time.time);
        flareLabel.text.color = color;
        flareIcon.color = color;
    }

    /// <summary>Faded when empty or disabled; pulsing caution while the flares still disrupt; else the content colour.</summary>
    public static Color getFlareColor(int current, bool disabled, float elapsed, float cautionSeconds, float time)
    {
        // Tested first, so firing the last flare fades the box at once instead of showing the
        // caution pulse.
        if (current < 1 || disabled) return defaultColor.withAlpha(0.25f);
        if (elapsed < cautionSeconds) return HudGlobals.cautionColor.withAlpha(MathExtensions.sinPulse(time * 3.5f, 0.3f, 1f));
        return defaultColor;
    }

    public void updateActiveAbilityHud(PerspectiveVehicleFrameData frame)
    {
        CombinedVehicleState vehicle = frame.combinedVehicleState;
        if (vehicle.equippedActiveAbility == null || abilityConfig == null)
        {
            activeAbilityContainer.hide();
            return;
        }

        activeAbilityContainer.unhide();
        ActiveAbilityState state = vehicle.activeAbilityState;
        // A control that is currently active takes precedence over readiness. After it, a running
        // ability keeps the normal colour even if it cannot be activated again yet.
        activeAbilityIcon!.color = state.controlActive ? HudGlobals.warningColor.withAlpha(0.5f)
            : frame.isAbilityActive || frame.abilityUnavailableReason == AbilityUnavailableReason.None ? defaultColor
            : unavailableColor;
        updateAbilityUsePips(vehicle);
        float simulationTime = clientSimulation.simulationTime;
        updateAbilityAvailableIndicator(frame, simulationTime);
        AbilityLimit limit = abilityConfig.abilityLimit;
        // An ability with a meter cost is shown by its meter alone, even if it also has a
        // cooldown. The cooldown branch hides the meter image and the last branch hides both, as
        // neither has a meter to show.
        if (limit.meterCost != null)
        {
            updateProgressForMeter(vehicle, state);
        }
        else if (limit.cooldown != null || limit.cooldownActiveTimeMultiplier.HasValue)
        {
            updateCooldownLabel(frame, state);
            updateProgressForCooldown(frame, state);
            meterProgressImage!.hide();
        }
        else
        {
            activeAbilityProgressFill!.hide();
            meterProgressImage!.hide();
        }
    }

    public void updateAbilityUsePips(CombinedVehicleState vehicle)
    {
        // A null count leaves the pips as they are. With 2 of 3 uses left, the two lowest pips are
        // filled and the top one is empty.
        if (ammoPips == null || vehicle.getRemainingAbilityUses() is not int remaining) return;
        for (int i = 0; i < ammoPips.Count; i++)
        {
            if (i < remaining) ammoPips[i].showFilled();
            else ammoPips[i].showEmpty();
        }
    }

    public void updateAbilityAvailableIndicator(PerspectiveVehicleFrameData frame, float simulationTime)
    {
        float a;
        float? effectTime = frame.combinedVehicleState.equippedActiveAbility?.getAbilityEffectTimer();
        // Ready means not active and with no reason against activation; the strip then spans the
        // full width.
        if (!frame.isAbilityActive && frame.abilityUnavailableReason == AbilityUnavailableReason.None)
        {
            a = 1f;
            abilityReadyImage!.unhide();
        }
        else if (frame.isAbilityActive && effectTime is float effect)
        {
            // While the ability runs, the strip shrinks with the time left: 2 seconds into an
            // effect of 8 seconds it is 0.75 wide. An active ability without an effect timer takes
            // the last branch and shows no strip.
            a = 1f - (simulationTime - frame.combinedVehicleState.activeAbilityState.lastActivationTime) / effect;
            abilityReadyImage!.unhide();
        }
        else
        {
            a = 0f;
            abilityReadyImage!.hide();
        }

        abilityReadyImage.rect.anchorMin = new Vector2(0f, abilityReadyImageMaxAnchorY);
        abilityReadyImage.rect.anchorMax = new Vector2(a, 1f);
    }

    public void updateProgressForMeter(CombinedVehicleState vehicle, ActiveAbilityState state)
    {
        float meter = vehicle.getCurrentMeterForActiveAbility(clientSimulation.simulationTime);
        float cost = abilityConfig!.abilityLimit.meterCost!.getValueForLevel(vehicle.equippedActiveAbility!.abilityLevel);
        // A meter that covers the cost needs no bar, and readiness is then left to
        // updateAbilityAvailableIndicator. Below it, a meter of 30 against a cost of 40 sets both
        // the fill and the strip to 0.75.
        if (meter >= cost)
        {
            meterProgressImage!.hide();
            activeAbilityProgressFill!.hide();
            return;
        }

        float f = cost > 0f ? (meter / cost).clampZeroOne() : 1f;
        showProgress(activeAbilityProgressFill!, true, f);
        meterProgressImage!.unhide();
        meterProgressImage.rect.anchorMin = new Vector2(0f, abilityReadyImageMaxAnchorY);
        meterProgressImage.rect.anchorMax = new Vector2(f, 1f);
    }

    public void updateProgressForCooldown(PerspectiveVehicleFrameData frame, ActiveAbilityState state)
    {
        float simulationTime = clientSimulation.simulationTime;
        float? cooldown = frame.combinedVehicleState.getActiveAbilityCooldown(simulationTime);
        // Clearing the start time here lets the next cooldown begin with an empty bar. The test
        // for 0 uses does not match a null count, so abilities without a limit still show their
        // cooldown.
        if (cooldown is not float cooldownSeconds || frame.isAbilityActive || frame.combinedVehicleState.getRemainingAbilityUses() == 0)
        {
            activeAbilityProgressFill!.hide();
            localCooldownStartTime = null;
            return;
        }

        localCooldownStartTime ??= simulationTime;
        float seenAt = localCooldownStartTime.Value;
        if (simulationTime - state.lastActivationTime < cooldownSeconds)
        {
            // The cooldown counts from activation, but the bar only from when it was first seen.
            // With activation at 100, a cooldown of 20 and first sight at 105, the span is 15: at
            // time 110 the bar is at a third, and it is full at 120. A span of 0 or less gives a
            // full bar.
            float span = cooldownSeconds - (seenAt - state.lastActivationTime);
            showProgress(activeAbilityProgressFill!, true, span > 0f ? ((simulationTime - seenAt) / span).clampZeroOne() : 1f);
        }
        else
        {
            activeAbilityProgressFill!.hide();
        }
    }

    public void updateCooldownLabel(PerspectiveVehicleFrameData frame, ActiveAbilityState state)
    {
        float simulationTime = clientSimulation.simulationTime;
        float? cooldown = frame.combinedVehicleState.getActiveAbilityCooldown(simulationTime);
        // Time left from the activation, not from localCooldownStartTime, so the label gives the
        // true remaining seconds even though the bar is rescaled.
        float remaining = cooldown is float c ? state.lastActivationTime + c - simulationTime : 0f;
        if (cooldown == null || frame.isAbilityActive || frame.combinedVehicleState.getRemainingAbilityUses() == 0 || remaining <= 0f)
        {
            abilityCooldownLabel!.hide();
            return;
        }

        abilityCooldownLabel!.unhide();
        // Rounding up shows 4.2 seconds as 5. As times of 0 or less have already returned, the
        // label never reads 0.
        int seconds = remaining.ceilToInt();
        // Safe to skip even after the label was hidden, because hiding leaves the last text in
        // place.
        if (seconds == appliedCooldownSeconds) return;
        appliedCooldownSeconds = seconds;
        abilityCooldownLabel.text.text = getCooldownText(seconds);
    }

    /// <summary>Whole seconds left, bold at rich-text size 56.</summary>
    public static string getCooldownText(int seconds) => "<b><size=56>" + seconds.ToString(CultureInfo.InvariantCulture) + "</size></b>";
}
