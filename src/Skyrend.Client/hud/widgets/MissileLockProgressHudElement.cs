/*
 * Draws the lock rings in world space ahead of the vehicle and drives the lock tones from the same
 * lock state. Each update picks the selected module config and a guided missile of it, hides
 * everything when there is neither missile nor ammo, then runs updateGuidance if a missile is
 * guided and, unless that missile's config stops it, updateLocking. There showLockProgress works
 * out the progress from which the outer ring's angle is computed. The fields for the previous
 * selection and lock carry over between updates, so they must be overwritten only after they have
 * been compared.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The selected missile's seeker cone ahead of the aircraft: an outer ring the size of the weapon's field of view, an
/// inner ring that closes as the lock grows and turns to the locked colour when locked, and, while a fired missile
/// is guided, a ring of its guidance cone. Plays a locking tone, a locked tone and a one-shot when the lock is made.
/// </summary>
public class MissileLockProgressHudElement : Element, UiElementSceneLocationInterface
{
    const float ringDistance = 1000f;
    const int ringSides = 80;
    const float recentFireSeconds = 0.25f;
    static readonly Color transparent = new(0f, 0f, 0f, 0f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RingHudElement baseTargetingRing;
    public readonly RingHudElement lockProgressRing;
    public readonly RingHudElement maintainLockRing;
    public readonly MultiColorRingHudElement abilityTargetingRingElement;
    public readonly MultiColorRingHudElement abilityMaintainLockRingElement;
    public readonly AudioSource lockProgressAudioSource;
    public readonly AudioSource lockedAudioSource;

    /// <summary>
    /// The outer ring's angle in degrees, eased by updateLocking. It starts at 0, but the previous
    /// indices start as null, so a first update that gets that far sets the angle outright instead
    /// of growing the ring from nothing.
    /// </summary>
    public float animatedFieldOfView;
    public float animatedFieldOfViewWithoutCountermeasures;
    public byte? previousActiveSlotIndex;
    public byte? previousModuleConfigIndex;
    public bool previousLockStateWasNull = true;
    public bool wasLocked;

    public MissileLockProgressHudElement(Element parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        PerspectiveVehicleData? perspectiveVehicleData, CanvasElement worldSpaceCanvas, CanvasElement? glowCanvas = null, HudElement? hudElement = null,
        MinimapHudElement? minimapElement = null)
        : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        lockProgressAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.missileLockProgressSound, this, true, 1f, 1f);
        lockedAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.missileLockedSound, this, true, 1f, 1f);
        lockProgressAudioSource.Stop();
        lockedAudioSource.Stop();
        // The outer rings are mounted in the world-space canvas, not under this element, so
        // hideAll hides each of them by name. The inner ring is mounted in baseTargetingRing and
        // depends on that ring being shown.
        baseTargetingRing = new RingHudElement(this, worldSpaceCanvas, true, 3f, ringSides, "MissileLockProgressHudElement.outerRing");
        lockProgressRing = new RingHudElement(this, baseTargetingRing, true, 6f, ringSides, "innerRing");
        abilityTargetingRingElement = new MultiColorRingHudElement(this, worldSpaceCanvas, true, 3f, ringSides, HudAssetPaths.current.abilityLockRingGradientPath,
            "MissileLockProgressHudElement.abilityRing");
        maintainLockRing = new RingHudElement(this, worldSpaceCanvas, true, 6f, ringSides, "maintainLockRing");
        abilityMaintainLockRingElement = new MultiColorRingHudElement(this, worldSpaceCanvas, true, 6f, ringSides, HudAssetPaths.current.abilityLockRingGradientPath,
            "MissileLockProgressHudElement.abilityMaintainRing");
    }

    PerspectiveVehicleFrameData? perspective => clientSimulation.frameData.perspectiveVehicleFrameData;

    /// <summary>The top of the outer ring as the camera sees it, for the tutorial's pointers.</summary>
    public Vector3? getUiElementSceneLocation()
    {
        if (perspective is not { } frame) return null;
        float radius = MathExtensions.coneDiameterFromHeightAndAngleDegrees(ringDistance, animatedFieldOfViewWithoutCountermeasures) / 2f;
        return frame.sceneCenter + frame.forward * ringDistance + clientSimulation.frameData.cameraUpDirection * radius;
    }

    void updateRing(RingHudElement ring, float angle, Color color, float? maxChange, float extraDiameter, float deltaTimeSeconds)
    {
        var frame = perspective!;
        ring.update(new RingPlacement(frame.sceneCenter, frame.forward, ringDistance, clientSimulation.frameData.cameraRotation), angle, color, deltaTimeSeconds,
            maxChange, extraDiameter);
    }

    void hideAll()
    {
        hide();
        lockProgressAudioSource.setPlaying(false);
        lockedAudioSource.setPlaying(false);
        baseTargetingRing.hide();
        abilityTargetingRingElement.hide();
        hideMaintainRings();
    }

    void hideMaintainRings()
    {
        maintainLockRing.hide();
        maintainLockRing.clearRadiusAngle();
        abilityMaintainLockRingElement.hide();
        abilityMaintainLockRingElement.clearRadiusAngle();
    }

    /// <summary>
    /// Gives the rings their look without a lock: tones off and outer rings dashed. The inner ring
    /// stays visible only just after a launch, so it does not vanish the moment the missile leaves.
    /// </summary>
    void lockingNotActive(bool firedRecently)
    {
        lockProgressAudioSource.setPlaying(false);
        lockedAudioSource.setPlaying(false);
        baseTargetingRing.setDashConfig(10f, 0.5f);
        abilityTargetingRingElement.setDashConfig(10f, 0.5f);
        lockProgressRing.visible = firedRecently;
    }

    public void update(float deltaTimeSeconds, CombinedMissileState? firedMissileNeedingGuidance)
    {
        if (perspective is not { } frame || frame.state.canopyOpenPercent > 0.01f || clientSimulation.isUiElementHidden(UiElementId.MissileLockProgressRing))
        {
            hideAll();
            return;
        }

        var combined = frame.combinedVehicleState;
        var reliable = frame.reliableState;
        // A requested config wins over the active one, so the rings can follow a weapon switch
        // while the reliable state still holds the old weapon.
        byte? moduleConfigIndex = frame.perspectiveVehicleData.requestedActiveModuleConfigIndex ?? reliable.activeModuleConfigIndex;
        bool alternateRings = combined.activeAbilityShowsAlternateLockRing && frame.isAbilityActive;
        var orderedInfos = frame.vehicleInfo.orderedModuleConfigInfos;
        // An index past the end of the list leaves this null. Ammo is then 0 and no missile is
        // searched for, so the method ends in hideAll instead of failing on the lookup.
        OrderedModuleConfigInfo? selected = moduleConfigIndex is byte index && index < orderedInfos.Count ? orderedInfos[index] : null;
        CombinedMissileState? guided = null;
        if (selected != null)
        {
            foreach (var missile in frame.inFlightMissilesNeedingGuidance)
            {
                // Of several guided missiles from this config the one with the highest id is kept:
                // ids 7, 12 and 9 give 12.
                if (ReferenceEquals(missile.moduleConfig, selected.moduleConfig) && (guided == null || missile.id > guided.id)) guided = missile;
            }
        }

        int ammo = selected != null ? combined.getTotalCurrentAmmoForOrderedModuleConfigIndex(selected.moduleConfigIndex) : 0;
        // A missile still being guided keeps the element up at zero ammo, so its guidance ring
        // outlasts the firing of the last round.
        if (moduleConfigIndex == null || (guided == null && ammo <= 0))
        {
            hideAll();
            return;
        }

        unhide();
        if (guided != null) updateGuidance(frame, guided, alternateRings, deltaTimeSeconds);
        else hideMaintainRings();

        // The order matters: this call and updateGuidance both write the outer rings, the inner
        // ring and the tones, and what is written last stays. When the guided missile's config
        // stops lock progress, the guidance values are left in place.
        if (!(guided != null && guided.config.stopsLockProgressWhileGuiding)) updateLocking(frame, selected, ammo, alternateRings, deltaTimeSeconds);

        // Stored last, as updateLocking compares them with this frame's values to spot a weapon
        // change. The hideAll exits skip this, so the indices from before the hiding remain.
        previousActiveSlotIndex = reliable.activeSlotIndex;
        previousModuleConfigIndex = moduleConfigIndex;
    }

    void updateGuidance(PerspectiveVehicleFrameData frame, CombinedMissileState guided, bool alternateRings, float deltaTimeSeconds)
    {
        lockProgressAudioSource.setPlaying(false);
        lockedAudioSource.setPlaying(false);
        RingHudElement shown = alternateRings ? abilityMaintainLockRingElement : maintainLockRing;
        (alternateRings ? maintainLockRing : abilityMaintainLockRingElement).hide();
        shown.unhide();
        shown.setDashConfig(30f, 0.5f);

        float cone = guided.getContinuousGuidanceFieldOfView(clientSimulation.skyrendSharedSimulation);
        bool inCone = false;
        // A target that is unknown, dead, returning to base or occluded leaves inCone false, which
        // gives the guidance ring the default colour and hides the outer rings.
        if (guided.targetVehicleId is int targetId && clientSimulation.vehicleControllerElementsById.TryGetValue(targetId, out var target)
            && target.combinedVehicleState is { isDeadOrReturningToBase: false } targetState && !target.frameData.isOccluded)
        {
            // The angle between the vehicle's forward direction and the line to the target, limit
            // included: with a cone of 30, a target 30 degrees off still counts and one at 31 does
            // not.
            inCone = frame.forward.angleDegreesBetweenDirections(targetState.resolveCenter() - frame.center) <= cone;
        }

        updateRing(shown, cone, inCone ? HudGlobals.missileLockedColor : HudGlobals.defaultColor, 10f, 10f, deltaTimeSeconds);
        if (inCone)
        {
            updateRing(baseTargetingRing, cone, alternateRings ? transparent : HudGlobals.missileLockedColor, 10f, 0f, deltaTimeSeconds);
            if (alternateRings) updateRing(abilityTargetingRingElement, cone, HudGlobals.missileLockedColor, 10f, 0f, deltaTimeSeconds);
            else abilityTargetingRingElement.hide();
        }
        else
        {
            baseTargetingRing.clearRadiusAngle();
            baseTargetingRing.hide();
            abilityTargetingRingElement.clearRadiusAngle();
            abilityTargetingRingElement.hide();
        }

        lockProgressRing.hide();
    }

    void updateLocking(PerspectiveVehicleFrameData frame, OrderedModuleConfigInfo? selected, int ammo, bool alternateRings, float deltaTimeSeconds)
    {
        var moduleConfig = selected?.moduleConfig;
        var missileStats = selected?.firstEquippedModuleInfo.missileStats;
        if (selected == null || moduleConfig == null || !moduleConfig.canLock || ammo < 1 || moduleConfig.sensorType == SensorType.LockOnAfterLaunch || missileStats == null)
        {
            lockingNotActive(false);
            baseTargetingRing.hide();
            abilityTargetingRingElement.hide();
            previousLockStateWasNull = true;
            return;
        }

        // The gradient ring is shown only with the alternate rings; hiding and showing it again every frame would rebuild its mesh.
        baseTargetingRing.unhide();
        abilityTargetingRingElement.visible = alternateRings;
        var reliable = frame.reliableState;
        var uncontrolled = frame.playerVehicleUncontrolledState;
        float simulationTime = clientSimulation.simulationTime;
        MissileLockState? lockState = null;
        // A lock is shown only if the active slot's module, the slot the lock states belong to and
        // the selected config all agree. While a weapon switch is requested the selected config
        // differs from the active module's, and the old weapon's lock must not appear on the new
        // one's rings.
        if (reliable.activeSlotIndex is byte slot && frame.vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slot, out var module)
            && clientSimulation.frameData.launchTarget is { } target && uncontrolled.missileLockStateSlotIndex == module.slotIndex
            && ReferenceEquals(module.moduleConfig, moduleConfig))
        {
            lockState = uncontrolled.missileLockStatesByTargetId.GetValueOrDefault(target.id);
        }

        // A launch at 12.0 on the simulation clock counts as recent until just before 12.25; a
        // config without a recorded activation gives false.
        bool firedRecently = frame.combinedVehicleState.reliableState.activationTimesByModuleConfigIndex.TryGetValue(selected.moduleConfigIndex, out float launched)
                             && simulationTime < launched + recentFireSeconds;
        // Must come before wasLocked is overwritten, since it compares the old value to sound the
        // lock once. It also supplies both progress values for the angle below.
        bool locked = showLockProgress(lockState, firedRecently, simulationTime, out float progress, out float fieldOfViewProgress);
        Color defaultColor = HudGlobals.defaultColor;
        Color lockedColor = HudGlobals.missileLockedColor;
        wasLocked = locked;

        float targetAngle = frame.combinedVehicleState.getMissileFieldOfView(missileStats, MathF.Max(progress, fieldOfViewProgress), moduleConfig.sensorType);
        bool lockPresenceChanged = (lockState == null) != previousLockStateWasNull;
        // The angle jumps when the slot or config changes, because easing would sweep between the
        // cones of two different weapons. A lock that appears or goes away causes a jump only if
        // the missile has a lock percentage after launch; otherwise the ring eases to the new
        // angle.
        if (reliable.activeSlotIndex != previousActiveSlotIndex || selected.moduleConfigIndex != previousModuleConfigIndex
            || (lockPresenceChanged && missileStats.lockPercentAfterLaunch >= 0.0001f))
        {
            animatedFieldOfView = targetAngle;
            animatedFieldOfViewWithoutCountermeasures = targetAngle;
        }
        else
        {
            // Closes a share of the gap each time: at 1/60 s the factor is 0.1, so an angle of 20
            // heading for 10 goes to 19 first.
            float factor = 6f * deltaTimeSeconds;
            animatedFieldOfView = UtilExtensions.lerp(animatedFieldOfView, targetAngle, factor);
            animatedFieldOfViewWithoutCountermeasures = UtilExtensions.lerp(animatedFieldOfViewWithoutCountermeasures, targetAngle, factor);
        }

        previousLockStateWasNull = lockState == null;

        Color outer = locked ? lockedColor : defaultColor;
        // With alternate rings the base ring is made transparent instead of hidden, because the
        // inner ring is mounted in it and takes its line width from it. The angle arrives here
        // already eased.
        updateRing(baseTargetingRing, animatedFieldOfView, alternateRings ? transparent : outer, null, 0f, deltaTimeSeconds);
        if (alternateRings) updateRing(abilityTargetingRingElement, animatedFieldOfView, outer, null, 0f, deltaTimeSeconds);
        else abilityTargetingRingElement.hide();

        // The inner ring sits over the outer one, three times its line width further in and twice as thick.
        float lineWidth = ((UICircleBorder)baseTargetingRing.circle).Width;
        var inner = lockProgressRing.rectTransform;
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        inner.pivot = new Vector2(0.5f, 0.5f);
        inner.anchoredPosition = Vector2.Zero;
        inner.localPosition = Vector3.Zero;
        inner.localRotation = Quaternion.Identity;
        // With the anchors stretched over the parent, this is the excess over the parent's size: a
        // line width of 3 gives 18, so the rect reaches 9 past the parent on each side.
        inner.sizeDelta = new Vector2(6f * lineWidth, 6f * lineWidth);
        ((UICircleBorder)lockProgressRing.circle).Width = 2f * lineWidth;
    }

    /// <summary>
    /// The inner ring and the lock sounds for the launch target's lock: its progress and the field of view it opens
    /// (full just after a launch); whether the lock holds.
    /// </summary>
    bool showLockProgress(MissileLockState? lockState, bool firedRecently, float simulationTime, out float progress, out float fieldOfViewProgress)
    {
        Color defaultColor = HudGlobals.defaultColor;
        Color lockedColor = HudGlobals.missileLockedColor;
        bool locked = false;
        progress = 0f;
        if (lockState != null)
        {
            baseTargetingRing.disableDashes();
            abilityTargetingRingElement.disableDashes();
            // Extrapolates from the last lock update, so the ring keeps moving between updates:
            // 0.4 at a rate of 0.5 gives 0.5 after 0.2 s. A clock behind that update counts as no
            // time elapsed, and the clamp holds a rising or falling lock within 0 to 1.
            progress = Math.Clamp(lockState.lockProgress + MathF.Max(0f, simulationTime - lockState.lastUpdateSimulationTime) * lockState.changeRate, 0f, 1f);
            fieldOfViewProgress = firedRecently ? 1f : lockState.continuedLockProgressForFieldOfView;
            lockProgressRing.unhide();
            if (lockState.isLocked)
            {
                lockedAudioSource.setPlaying(true);
                lockProgressAudioSource.setPlaying(false);
                updateInnerRingColor(lockedColor);
                // The field still holds the value from the previous pass, so the one-shot plays on
                // the change to locked and not on each locked frame.
                if (!wasLocked && !SkyrendClientSettings.current.disableHudSounds)
                {
                    Audio.play2dSound(HudAssetPaths.current.missileLockAcquiredSound, SkyrendClientGlobals.current.missileLockAcquiredVolume, SkyrendClientGlobals.current.missileLockAcquiredPitch);
                }

                locked = true;
            }
            else
            {
                lockedAudioSource.setPlaying(false);
                lockProgressAudioSource.pitch = 1f;
                lockProgressAudioSource.setPlaying(true);
                // The second value shrinks as the lock grows: progress 0.25 passes 0.75 and
                // progress 1 passes 0. Just after a launch it is 0 whatever the progress, as for a
                // full lock.
                lockProgressRing.setDashConfig(360f, firedRecently ? 0f : 1f - progress);
                updateInnerRingColor(firedRecently ? lockedColor : defaultColor);
            }
        }
        else
        {
            lockingNotActive(firedRecently);
            updateInnerRingColor(firedRecently ? lockedColor : defaultColor);
            fieldOfViewProgress = firedRecently ? 1f : 0f;
        }

        return locked;
    }

    void updateInnerRingColor(Color color) => lockProgressRing.circle.color = color;
}
