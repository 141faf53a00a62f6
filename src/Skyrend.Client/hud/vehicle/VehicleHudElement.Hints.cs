/*
 * Chooses which hint the pilot sees and plays the sounds that go with the active ability.
 * updateHints first advances timers for conditions that must last a while, then walks a priority
 * chain in which urgent warnings come before advice, and finally updates the hint line. The static
 * helpers and hasEnemyAhead answer its questions about ammunition and targets. updateAbilitySounds
 * works separately by comparing the ability's state with the one stored on its previous call, and
 * sends its activation message to the same hint line.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The hint line and the active ability's sounds.
public partial class VehicleHudElement
{
    // One cached text per hint key, so a hint shown frame after frame asks the Lua app once.
    readonly Dictionary<string, LocalizedKeyText> hintTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// The cache holds the text object, not the finished string, so get() still runs on each call.
    /// </summary>
    string localizedHint(string textKey)
    {
        if (!hintTexts.TryGetValue(textKey, out LocalizedKeyText? text)) hintTexts[textKey] = text = new LocalizedKeyText(textKey);
        return text.get();
    }

    public void updateHints(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData pfd, FrameData frameData)
    {
        // This return comes before the timers, so they keep their values while hints are off.
        if (!SkyrendClientSettings.current.enableHints || isHidden(UiElementId.Hints))
        {
            hintNotificationHudElement.hide();
            return;
        }

        CombinedVehicleState combined = pfd.combinedVehicleState;
        VehicleState state = pfd.state;
        float airSpeed = state.airSpeed;
        float sweep = state.aircraftState?.wingSweepPercent ?? 0f;
        CombinedVehicleOnlyStats stats = combined.combinedVehicleOnlyStats;
        // The limit lies a tenth of the way from the low end of the corner speed range to the
        // sustained turn speed. With a corner speed of 200, a range of 40 and a sustained speed of
        // 160, the ends are 180 and 160 and the limit is 178. Hovering never counts as slow.
        bool slow = airSpeed < UtilExtensions.lerp(stats.simpleCornerSpeed(sweep) - 0.5f * stats.cornerSpeedRange(sweep), stats.idle_sustainedTurnSpeed(sweep), 0.1f)
                    && !state.isHoverModeActive;
        bool steering = (state.controls?.aircraftControls?.axis?.Length() ?? 0f) > 0.75f;
        bool wantsAfterburner = state.controls?.aircraftControls?.wantsAfterburner ?? false;
        bool wantsCannons = state.controls?.wantsCannonsFiring ?? false;

        bool enemyAhead = hasEnemyAhead(pfd);
        // Time builds up only while the aircraft is slow and turning hard without afterburner.
        // Spectators and missions that hide the afterburner are left out, as the advice could not
        // be followed.
        if (wantsAfterburner || !(slow && steering) || frameData.isSpectating || isHidden(UiElementId.Afterburner)) speedUpBuildUp = 0f;
        else speedUpBuildUp += deltaTimeSeconds;
        // Firing with an enemy ahead but no auto-aim target is taken to mean that the target is
        // too far away.
        cannonTargetOutOfRangeBuildUp = wantsCannons && clientSimulation.userInputGenerator.bestCannonAutoAimTarget == null && enemyAhead
            ? cannonTargetOutOfRangeBuildUp + deltaTimeSeconds
            : 0f;

        int? activeConfig = pfd.combinedVehicleState.reliableState.activeModuleConfigIndex;
        // With no active config the pattern fails and this is false, so the switch-weapons timer
        // cannot start.
        bool selectedMissileEmpty = activeConfig is int index && combined.getTotalCurrentAmmoForOrderedModuleConfigIndex(index) < 1;
        bool outOfAmmo = isOutOfAmmunition(combined);
        pickUpAmmoBuildUp = outOfAmmo ? pickUpAmmoBuildUp + deltaTimeSeconds : 0f;
        // Fires once, on the first frame the timer passes half a second. Later frames find the
        // previous flag set, and regaining ammunition resets the timer and then the flag, which
        // arms the message again.
        if (pickUpAmmoBuildUp > 0.5f && !previousShouldShowAmmoPickupHint)
        {
            hintNotificationHudElement.showMessage("out-of-ammo", localizedHint("hud_out_of_ammo_reload"), 3f, 0, null, 0f);
        }

        previousShouldShowAmmoPickupHint = pickUpAmmoBuildUp > 0.5f;
        switchWeaponsBuildUp = selectedMissileEmpty && anotherMissileHasAmmo(combined, activeConfig) ? switchWeaponsBuildUp + deltaTimeSeconds : 0f;

        highlightElement.shouldShowPing = false;
        // The first matching case wins, so the order is the priority. The low-speed warning starts
        // 10 above stall speed: with a stall speed of 120, an airspeed of 128 warns and 130 does
        // not.
        if (state.isStalling) showHint("stall-warning", "hud_stalling", HudGlobals.dangerColor);
        else if (pfd.jammedByVehicleId != null) showHint("radar-jammed", "hud_radar_jammed", HudGlobals.dangerColor);
        else if (state.controlsDamagedRemainingSeconds > 0.01f) showHint("controls-disabled", "hud_controls_disabled", HudGlobals.dangerColor);
        else if (airSpeed < pfd.stallSpeed + 10f && !combined.isDeadOrReturningToBase && !combined.debugState.noClip)
            showHint("stall-warning", "hud_stall_warning", HudGlobals.warningColor);
        else if (combined.uncontrolledState.isInJetWash) showHint("turbulence-warning", "hud_turbulence", HudGlobals.warningColor);
        else
        {
            // Both flags start false on each pass, so a button's ping ends as soon as this branch
            // runs without choosing its hint.
            bool speedUp = false, switchWeapons = false;
            if (cannonTargetOutOfRangeBuildUp > 1f) showHint("cannon-range", "hud_out_of_range", null);
            else if (speedUpBuildUp > 2f && state.fuelPercent > 0.9f)
            {
                showHint("speed-up", "hud_speed_up", null);
                speedUp = true;
            }
            else if (switchWeaponsBuildUp > 2f)
            {
                hintNotificationHudElement.showMessage("switch-weapons", localizedHint("hud_out_of_ammo_switch"), 0.1f, 0, null, 0f);
                switchWeapons = true;
            }

            afterburnerButton.highlightElement.shouldShowPing = speedUp;
            swapWeaponButton.highlightElement.shouldShowPing = switchWeapons;
            brakesButton.highlightElement.shouldShowPing = false;
        }

        hintNotificationHudElement.unhide();
        hintNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds, pfd);
    }

    void showHint(string key, string textKey, Color? color) => hintNotificationHudElement.showMessage(key, localizedHint(textKey), 0.3f, 0, color, 0f);

    /// <summary>A living enemy in view within 15 degrees of the nose.</summary>
    bool hasEnemyAhead(PerspectiveVehicleFrameData pfd)
    {
        // Compares cosines instead of angles: the limit is about 0.966. An enemy 1000 ahead and
        // 200 to the side gives 0.981 and counts; at 300 to the side it gives 0.958 and does not.
        // Distance itself is not limited.
        Vector3 origin = pfd.center;
        Vector3 forward = Vector3.Normalize(pfd.forward);
        float cosLimit = MathF.Cos(15f * MathF.PI / 180f);
        foreach (VehicleControllerElement controller in clientSimulation.vehicleControllerElements)
        {
            if (controller.combinedVehicleState is not { } other || other.staticState.teamIndex == pfd.combinedVehicleState.staticState.teamIndex) continue;
            if (other.isDeadOrReturningToBase || controller.frameData.isOccluded) continue;
            Vector3 toOther = controller.frameData.center - origin;
            float length = toOther.Length();
            // The length test avoids dividing by zero when both centres coincide.
            if (length > 0f && Vector3.Dot(toOther / length, forward) >= cosLimit) return true;
        }

        return false;
    }

    /// <summary>Every weapon with limited ammunition is empty, and there was some to begin with.</summary>
    static bool isOutOfAmmunition(CombinedVehicleState combined)
    {
        // Modules holding 0 of 4 and 0 of 2 sum to 0 and 6, which is out of ammunition. A vehicle
        // with only infinite cannons sums to 0 and 0, and the maximum test keeps that from
        // counting as empty.
        int current = 0, maximum = 0;
        foreach (EquippedModuleInfo module in combined.vehicleInfo.equippedModuleInfos)
        {
            if (module.hasInfiniteCannonAmmo) continue;
            current += combined.getSlotAmmo(module.slotIndex);
            maximum += module.maxAmmo;
        }

        return current == 0 && maximum >= 1;
    }

    /// <summary>
    /// A null activeConfig would differ from every index and exclude nothing; updateHints calls
    /// this only once it has found a selected config that is empty.
    /// </summary>
    static bool anotherMissileHasAmmo(CombinedVehicleState combined, int? activeConfig)
    {
        foreach (OrderedModuleConfigInfo info in combined.vehicleInfo.selectableMissileOrderedModuleConfigInfos)
        {
            if (info.moduleConfigIndex != activeConfig && combined.getTotalCurrentAmmoForOrderedModuleConfigIndex(info.moduleConfigIndex) > 0) return true;
        }

        return false;
    }

    /// <summary>
    /// Acts only on a change, because calling Play on a source that is already playing would start
    /// its clip over.
    /// </summary>
    static void setPlaying(AudioSource source, bool playing)
    {
        if (playing == source.isPlaying) return;
        if (playing) source.Play();
        else source.Stop();
    }

    /// <summary>
    /// Without frame data or an equipped ability it returns before touching the stored flags, so
    /// the next comparison is made against the last state actually seen.
    /// </summary>
    public void updateAbilitySounds(PerspectiveVehicleFrameData? pfd)
    {
        if (pfd?.combinedVehicleState is not { } combined || combined.equippedActiveAbility?.abilityConfig is not { } config) return;
        bool active = pfd.isAbilityActive;
        bool justActivated = active && !abilityIsActive;
        bool justEnded = !active && abilityIsActive;
        bool muted = SkyrendClientSettings.current.disableHudSounds;
        if (justActivated && config.abilityActivationSound != null && !muted)
            Audio.play2dSound(config.abilityActivationSound, SkyrendAudioGlobals.abilityActivationBeepVolume, 1f);

        // The loop is held back on the activation frame and starts on the next call if the ability
        // is still active. Death stops it even when HUD sounds are disabled.
        if (abilityActiveAudioSource is { } loop)
        {
            if (combined.isDeadOrReturningToBase) setPlaying(loop, false);
            else if (!muted) setPlaying(loop, active && !justActivated);
        }

        if (justEnded && config.abilityEndedSound != null && !muted)
            Audio.play2dSound(config.abilityEndedSound, SkyrendAudioGlobals.abilityActivationBeepVolume, 1f);
        if (justActivated && config.abilityActivationMessage != null)
            hintNotificationHudElement.showMessage("ability-activation", config.abilityActivationMessage, 1f, 100, HudGlobals.defaultColor, 0f);

        abilityIsActive = active;
        // Availability is not tracked while the ability is active, so the flag keeps its value
        // from before activation. An ability that ends unavailable sets it to false, and the later
        // change back to available triggers the ready sound; one that is available at once stays
        // silent.
        if (active) return;
        bool available = pfd.abilityUnavailableReason == AbilityUnavailableReason.None;
        if (available && !abilityIsAvailable && config.abilityReadySound != null)
            Audio.play2dSound(config.abilityReadySound, SkyrendAudioGlobals.abilityActivationBeepVolume, 1f);
        abilityIsAvailable = available;
    }
}
