/*
 * Advances the HUD of the viewed vehicle once per frame and passes hit events to the parts that
 * display them. The entry point is update: it feeds the frame's data to the child elements,
 * creates or destroys the optional ones, and finds the strongest inbound lock before the alerts
 * that consume it. Touch buttons run only on mobile, and many of them are gated by isHidden, which
 * asks the current mission. The fields hold what must last between frames: updateHints advances
 * the build-up timers and updateAbilitySounds keeps the ability flags, both called from update.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The per-frame drive of the per-vehicle HUD: its children, the area-effect ring, the strongest enemy lock, the touch
// buttons, the hints and the active ability's sounds.
public partial class VehicleHudElement
{
    public static readonly Color areaEffectRingColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>
    /// Seconds this hint's conditions have held without a break. updateHints adds deltaTimeSeconds,
    /// not the unscaled time, and one frame in which a condition fails puts it back to 0; the three
    /// timers below work the same way.
    /// </summary>
    public float speedUpBuildUp;
    public float cannonTargetOutOfRangeBuildUp;
    public float switchWeaponsBuildUp;
    public float pickUpAmmoBuildUp;
    /// <summary>
    /// Whether the out-of-ammo condition had already passed its delay on the previous updateHints
    /// run; it limits the message to once per outage.
    /// </summary>
    public bool previousShouldShowAmmoPickupHint;
    /// <summary>
    /// The ability's state at the last updateAbilitySounds call. Start and end are found by
    /// comparing it with the current state, so it must be written only after those comparisons.
    /// </summary>
    public bool abilityIsActive;

    /// <summary>Starts true, so a new HUD plays no ready sound on its first frame.</summary>
    public bool abilityIsAvailable = true;

    /// <summary>
    /// Scratch list, cleared and refilled on each use, so its contents mean nothing outside
    /// updateAreaEffectRing.
    /// </summary>
    readonly List<AreaEffect> areaEffects = new();
    readonly List<int> downPointerIds = new();

    /// <summary>
    /// The order matters in places: the inbound lock is found before alertsElement reads it, and
    /// the ability code runs before updateHints so that an activation message is already queued
    /// when the hint line is updated in the same frame.
    /// </summary>
    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData,
        bool isHalted, IncomingMissileInfo? bestKnownEffectiveIncomingMissile)
    {
        var clientSettings = SkyrendClientSettings.current;
        var pfd = perspectiveVehicleFrameData;
        UserInputGenerator input = clientSimulation.userInputGenerator;
        bool dead = pfd.combinedVehicleState.reliableState.isDeadOrReturningToBase;

        highlightElement.update(unscaledDeltaTimeSeconds);
        turnArrowHudElement.update(frameData, unscaledDeltaTimeSeconds);
        vehicleStatusNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds);
        spectateHudElement?.update();
        virtualJoystickHudElement.update(unscaledDeltaTimeSeconds);
        inputAxisFeedbackHudElement.update(unscaledDeltaTimeSeconds, pfd);
        fighterJetStyleHudElement.update(deltaTimeSeconds, pfd, frameData);
        bottomTrayHudElement.update(unscaledDeltaTimeSeconds, pfd, frameData);

        // The tray is destroyed rather than hidden when its conditions fail, and built anew when
        // they hold again, so nothing stored in it survives the gap. A deadTransitionPercent of
        // 0.5 still keeps it; 0.51 removes it.
        if (!shouldShowStandaloneWeaponTray(input.shouldShowVirtualButtons, frameData.isSpectating, clientSettings.showControlsWhenSpectating,
                clientSimulation.deadTransitionPercent))
        {
            standaloneWeaponTrayHud?.destroy();
            standaloneWeaponTrayHud = null;
        }
        else
        {
            standaloneWeaponTrayHud ??= new StandaloneWeaponTrayHudElement(this, this, perspectiveVehicleData);
            standaloneWeaponTrayHud.update(deltaTimeSeconds, pfd, frameData);
        }

        damageTickerElement.update(deltaTimeSeconds, pfd, frameData);
        incomingDamageTickerElement.update(deltaTimeSeconds, pfd, frameData);
        incomingDamageTickerElement.visible = !dead;
        scoreTicker?.update(unscaledDeltaTimeSeconds);

        // Hiding the HUD does not stop it: there is no early return, so the children, timers and
        // sounds below go on running while it is invisible.
        visible = !(isHalted || clientSettings.hideVehicleHud);

        // Only the first missile in the list drives the lock progress element; with none in flight
        // it gets null.
        CombinedMissileState? missileNeedingGuidance = pfd.inFlightMissilesNeedingGuidance.Count > 0 ? pfd.inFlightMissilesNeedingGuidance[0] : null;
        if (spectateHudElement != null) spectateHudElement.visible = !(clientSettings.hideSpectatingBanner || clientSimulation.isReplay);

        updateAreaEffectRing(deltaTimeSeconds, pfd, frameData);
        missileLockProgressElement.update(deltaTimeSeconds, missileNeedingGuidance);
        InboundMissileLockInfo? inboundLock = findStrongestInboundLock(pfd);

        // Lock progress has already been updated above, dead or alive, and is only hidden here.
        // The reticles are updated only while alive, so they keep their last state through death.
        if (dead)
        {
            missileLockProgressElement.hide();
            reticlesElement?.hide();
        }
        else
        {
            missileLockProgressElement.unhide();
            if (reticlesElement != null)
            {
                reticlesElement.unhide();
                reticlesElement.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, pfd);
            }
        }

        // The inspection panel exists only while it is asked for; clearing the field after destroy
        // lets the next request build a new one.
        if (input.shouldShowVehicleInspectionPanel)
        {
            vehicleInspectionOverlayElement ??= new VehicleInspectionOverlayElement(this, clientSimulation, perspectiveVehicleData);
            vehicleInspectionOverlayElement.update(deltaTimeSeconds, pfd);
        }
        else if (vehicleInspectionOverlayElement != null)
        {
            vehicleInspectionOverlayElement.destroy();
            vehicleInspectionOverlayElement = null;
        }

        updateAbilitySounds(pfd);
        if (UnityIntegration.isMobilePlatform) updateTouchButtons(unscaledDeltaTimeSeconds, pfd, dead);

        alertsElement.update(pfd, frameData, bestKnownEffectiveIncomingMissile, inboundLock, unscaledDeltaTimeSeconds);
        engineWarningHudElement.update(unscaledDeltaTimeSeconds, pfd, clientSimulation, frameData);
        updateHints(deltaTimeSeconds, unscaledDeltaTimeSeconds, pfd, frameData);
    }

    void updateAreaEffectRing(float deltaTimeSeconds, PerspectiveVehicleFrameData pfd, FrameData frameData)
    {
        // The list is shared between frames, so without this clear the effects of earlier frames
        // would still count.
        areaEffects.Clear();
        pfd.combinedVehicleState.gatherVehicleAreaEffects(clientSimulation.simulationTime, areaEffects);
        float widest = -1f;
        // An effect without a cone counts as -1 and cannot win over a real one. Cones of none, 20
        // and 35 give 35; if no effect has a cone, widest stays -1 and the ring is hidden below.
        foreach (AreaEffect effect in areaEffects) widest = MathF.Max(widest, effect.coneFoV ?? -1f);
        if (areaEffects.Count == 0 || widest <= 0f)
        {
            activeAbilityAoERing.hide();
            return;
        }

        activeAbilityAoERing.unhide();
        activeAbilityAoERing.update(new RingPlacement(pfd.sceneCenter, pfd.forward, 1000f, frameData.cameraRotation), widest, areaEffectRingColor, deltaTimeSeconds, 10f, 0f);
    }

    /// <summary>The enemy lock on the perspective vehicle that is furthest along and still moving (or already locked); the earlier vehicle on a tie.</summary>
    public InboundMissileLockInfo? findStrongestInboundLock(PerspectiveVehicleFrameData pfd)
    {
        int ownTeam = pfd.combinedVehicleState.staticState.teamIndex;
        MissileLockState? best = null;
        VehicleControllerElement? bestController = null;
        byte bestSlot = 0;
        foreach (VehicleControllerElement controller in clientSimulation.vehicleControllerElements)
        {
            // The team test also drops the viewed vehicle itself, since it shares its own team
            // index.
            if (controller.combinedVehicleState is not { } enemy || enemy.staticState.teamIndex == ownTeam) continue;
            // A lock counts only if it belongs to the slot the enemy has selected now. With no
            // active slot the pattern fails and the enemy is skipped.
            if (enemy.reliableState.activeSlotIndex is not byte slot || enemy.uncontrolledState.missileLockStateSlotIndex != slot) continue;
            if (!enemy.uncontrolledState.missileLockStatesByTargetId.TryGetValue(pfd.vehicleId, out MissileLockState? lockState)) continue;
            // A lock that is standing still or falling back is no growing threat, so it is passed
            // over unless it is already complete.
            if (lockState.changeRate < 0.001f && !lockState.isLocked) continue;
            // The strict comparison keeps the first of two equal locks. With a threshold of 0.5,
            // progress values of 0.6, 0.8 and 0.8 in list order select the second vehicle.
            if (lockState.lockProgress > SkyrendClientGlobals.current.lockProgressWarningThreshold && (best == null || lockState.lockProgress > best.lockProgress))
            {
                best = lockState;
                bestController = controller;
                bestSlot = slot;
            }
        }

        if (best == null) return null;
        // best, bestController and bestSlot are set together, so the controller is known to exist
        // here. A slot without a module leaves module null, and the lock is still reported.
        bestController!.combinedVehicleState!.vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(bestSlot, out EquippedModuleInfo? module);
        return new InboundMissileLockInfo(best, module, bestController);
    }

    void updateTouchButtons(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData pfd, bool dead)
    {
        var clientSettings = SkyrendClientSettings.current;
        UserInputGenerator input = clientSimulation.userInputGenerator;
        // Four flags combine below: shown is the input generator's wish for virtual buttons,
        // control means flying or spectating with controls turned on, and usable adds being alive.
        // Not every button tests shown, so check the line of the button you change.
        bool shown = input.shouldShowVirtualButtons;
        bool control = isControllingVehicle || clientSettings.showControlsWhenSpectating;
        bool alive = !dead;
        bool usable = alive && control;

        // Zoom does not depend on usable, so it can stay up after death or while spectating.
        zoomButton.update(shown && !isHidden(UiElementId.Zoom) && clientSettings.showZoomButton);
        padlockTargetingButton.visible = alive && !isHidden(UiElementId.Padlock) && isControllingVehicle && clientSettings.showPadlockButton;
        swapWeaponButton.update(pfd, usable && !isHidden(UiElementId.SwitchWeapons), unscaledDeltaTimeSeconds);
        countermeasuresButton.update(pfd, usable && !isHidden(UiElementId.ChaffFlare));
        activeAbilityButton.update(pfd, usable && !isHidden(UiElementId.ActiveAbility));
        disableLimitsButton.update(pfd, shown && usable && clientSettings.showDisableLimitsButton && !isHidden(UiElementId.DisableLimits));
        brakesButton.update(pfd, shown && usable && !isHidden(UiElementId.Brakes), unscaledDeltaTimeSeconds);
        launchActiveWeaponButton.update(pfd, usable && !isHidden(UiElementId.LaunchActiveWeapon));
        fireGunsButton.update(pfd, usable && !isHidden(UiElementId.FireGuns));
        // usable alone would let a spectator with controls turned on see the yaw slider; the extra
        // isControllingVehicle test rules that out.
        yawSliderButton.update(pfd, shown && isControllingVehicle && usable && input.shouldShowYawButtonControls && !isHidden(UiElementId.Cursor));
        afterburnerButton.update(pfd, shown && usable && !isHidden(UiElementId.Afterburner), unscaledDeltaTimeSeconds);
        recalibrateButton.update(isHidden(UiElementId.TutorialGyroCalibrate));
        padlockTargetingButton.update(unscaledDeltaTimeSeconds);
        stanceButton.update(unscaledDeltaTimeSeconds, isControllingVehicle, dead, pfd);
        // The ids of all current pointers are gathered once and handed to every customizable
        // button, after the individual updates above have set this frame's state.
        downPointerIds.Clear();
        foreach (InputPointer pointer in clientSimulation.inputElement.currentInputPointers) downPointerIds.Add(pointer.id);
        foreach (CustomizableHudButtonElement button in customizableButtons) button.baseUpdate(downPointerIds);
    }

    /// <summary>A cannon hit: the score ticker, both damage tickers and the hit markers hear of it, in that order.</summary>
    public void notifyCannonHitEvent(float time, CannonHitEvent cannonHitEvent)
    {
        scoreTicker?.notifyCannonHitEvent(time, cannonHitEvent);
        damageTickerElement.notifyCannonHitEvent(time, cannonHitEvent);
        incomingDamageTickerElement.notifyCannonHitEvent(time, cannonHitEvent);
        // The hit markers belong to the reticles, so without reticles only the tickers receive the
        // hit.
        reticlesElement?.hitMarkerElement?.notifyCannonHitEvent(cannonHitEvent);
    }

    /// <summary>A missile explosion with an attacker; the score ticker does not count missiles.</summary>
    public void notifyMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent)
    {
        incomingDamageTickerElement.notifyMissileExplodedEvent(missileExplodedEvent);
        damageTickerElement.notifyMissileExplodedEvent(missileExplodedEvent);
        reticlesElement?.hitMarkerElement?.notifyMissileExplodedEvent(missileExplodedEvent);
    }

    /// <summary>
    /// Without a running mission nothing counts as hidden, because the null result falls back to
    /// false.
    /// </summary>
    bool isHidden(UiElementId uiElementId) => clientSimulation.missionSimulation?.isUiElementHidden(uiElementId) ?? false;

    /// <summary>The desktop weapon row exists only while no touch buttons show, the aircraft is not in its death transition and, when spectating, controls show.</summary>
    public static bool shouldShowStandaloneWeaponTray(bool showsVirtualButtons, bool isSpectating, bool showControlsWhenSpectating, float deadTransitionPercent) =>
        !showsVirtualButtons && !(isSpectating && !showControlsWhenSpectating) && deadTransitionPercent <= 0.5f;
}
