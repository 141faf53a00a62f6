/*
 * Decides each frame which HUD markers one other vehicle gets, then positions, colours or hides
 * them. The update method gathers the facts, lets the static decideDisplay apply the visibility
 * rules, and passes the outcome on to the threat cone, lead reticles, beacon and arrow. The cone
 * and the lead reticles are handled before the early exits, because they can remain when the other
 * markers are hidden. The element fields may be null, in which case that marker is skipped. State
 * kept between frames includes the smoothed rocket location, the fade values and the last camera
 * angle.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The HUD markers of one other vehicle: its beacon, off-screen arrow, lead reticles with their direction dots, and
/// the threat cone that warns when it locks onto the perspective aircraft. Its update holds the rules of which
/// vehicles a player sees marked and may pick as a target.
/// </summary>
public partial class VehicleTargetingElementCollection(CombinedVehicleState combinedVehicleState)
{
    /// <summary>
    /// Despite the names these two are speeds in metres per second: rocketSmoothingStep blends
    /// between them by distance and multiplies by the frame's seconds.
    /// </summary>
    public const float rocketSmoothingMinDistance = 100f;
    public const float rocketSmoothingMaxDistance = 350f;

    /// <summary>Within this distance a friendly ground unit with simple movement gets no beacon.</summary>
    public const float friendlyGroundBeaconDistance = 300f;

    /// <summary>
    /// Stays at -1 until update first measures the angle between the camera direction and the
    /// target; update then writes it even for a vehicle whose markers end up hidden.
    /// </summary>
    public float lastVisibleAngleToCamera = -1f;
    /// <summary>
    /// The vehicle being marked. The player's own vehicle comes in with each frame as the
    /// perspective, so the two must not be confused when reading ranges or lock states.
    /// </summary>
    public readonly CombinedVehicleState combinedVehicleState = combinedVehicleState;
    /// <summary>
    /// The elements are assigned from outside this class, which updates, hides and destroys them
    /// but does not create them.
    /// </summary>
    public HudTargetingBeaconElement? beaconElement;
    public HudTargetArrowElement? arrowElement;
    public ThreatConeElement? threatConeElement;
    public List<HudTargetDirectionDotElement>? directionDotsOrNull;
    public List<HudTargetDirectionDotElement>? rocketDirectionDotsOrNull;
    public HudTargetCannonLeadElement? cannonLeadElementOrNull;
    /// <summary>
    /// This element and the ability one below exclude each other: updateRocketLeadReticle picks one
    /// per frame and hides the other.
    /// </summary>
    public HudTargetCannonLeadElement? rocketLeadElementOrNull;
    public HudTargetCannonLeadElement? abilityRocketLeadElementOrNull;
    /// <summary>
    /// Marks the unsmoothed rocket solution, shown while the smoothed reticle is still catching up
    /// and the client setting asks for it.
    /// </summary>
    public HudTargetCannonLeadElement? trueRocketLeadElementOrNull;
    /// <summary>
    /// Scene position of the rocket reticle as of the last frame. Null means there is nothing to
    /// glide from, so the next solution is taken over directly.
    /// </summary>
    public Vector3? smoothedRocketReticleSceneLocation;
    /// <summary>
    /// The alpha wanted for a displayed target; update copies it to fadeAlpha, which drops to 0
    /// when the target is not displayed.
    /// </summary>
    public float targetFadeAlpha = 1f;
    public float fadeAlpha = 1f;

    /// <summary>This vehicle's auto-aim record, filled when it becomes the frame's best target.</summary>
    public readonly CannonAutoAimTarget autoAimTarget = new();

    /// <summary>What the display rules of one frame decided for the vehicle.</summary>
    public readonly record struct Display(bool shown, bool displayed, bool onlyForHighlight, bool eligible);

    /// <summary>What the display rules weigh of one vehicle in one frame.</summary>
    public readonly record struct DisplayFacts
    {
        public bool friendly { get; init; }
        public bool deadOrReturning { get; init; }
        public bool hasLockOnAfterLaunchMissiles { get; init; }
        public bool alwaysVisible { get; init; }
        public bool highlighted { get; init; }
        /// <summary>
        /// Awareness alone does not make a vehicle shown: it counts only while the vehicle is not
        /// occluded.
        /// </summary>
        public bool aware { get; init; }
        public bool occluded { get; init; }
        public bool replay { get; init; }
        public bool isPerspectiveVehicle { get; init; }
        /// <summary>
        /// Set by decide once the vehicle has been dead for more than 10 seconds of simulation
        /// time.
        /// </summary>
        public bool longDead { get; init; }
        public bool hasParent { get; init; }
        public bool isLaunchTarget { get; init; }
        public bool iconHiddenOnMinimap { get; init; }
        /// <summary>
        /// Measured from the camera, not from the player's vehicle.
        /// </summary>
        public float distance { get; init; }
        public bool usesSimpleMovement { get; init; }
        /// <summary>
        /// Also true when the perspective vehicle is jammed, in which case it holds for every
        /// target and not just for one obscured vehicle.
        /// </summary>
        public bool radarObscured { get; init; }
        /// <summary>
        /// Null when no weapon is active; under radar obscuring nothing is displayed then.
        /// </summary>
        public ModuleConfig? activeModuleConfig { get; init; }
    }

    /// <summary>
    /// Whether the vehicle is known (shown), may carry markers (eligible) and gets them this frame (displayed). A
    /// jammed or radar-obscured perspective vehicle displays only its launch target, and only with a weapon that
    /// locks by other means than radar.
    /// </summary>
    public static Display decideDisplay(in DisplayFacts facts)
    {
        var clientSettings = SkyrendClientSettings.current;
        bool friendly = facts.friendly, highlighted = facts.highlighted, occluded = facts.occluded, isLaunchTarget = facts.isLaunchTarget;
        bool hasLockOnAfterLaunchMissiles = facts.hasLockOnAfterLaunchMissiles;
        // Any one of these reasons is enough. An enemy behind scenery, for example, is shown if a
        // game mode highlights it, even though awareness would not suffice.
        bool shown = friendly || facts.deadOrReturning || hasLockOnAfterLaunchMissiles || facts.alwaysVisible || highlighted || (facts.aware && !occluded) || facts.replay;
        // A vehicle mounted on a parent needs the turret setting, and the looked-at-only setting
        // turns boxes off for all. Being the launch target overrides both in the next step, so the
        // player does not lose the marker of what they are about to fire at.
        bool boxesAllowed = !(facts.hasParent && !clientSettings.alwaysShowTurretTargetBoxes) && !clientSettings.showOnlyLookedAtTargetBeacon;
        bool eligible = !facts.isPerspectiveVehicle && !facts.longDead && (hasLockOnAfterLaunchMissiles || !occluded || friendly) && (boxesAllowed || isLaunchTarget)
                        && !facts.iconHiddenOnMinimap && (facts.distance > friendlyGroundBeaconDistance || !facts.usesSimpleMovement || !friendly);
        bool displayed = eligible;
        bool onlyForHighlight = false;
        // A highlighted enemy is displayed even if it failed the rules above: one hidden behind a
        // hill is not eligible, yet comes out displayed with onlyForHighlight set. A highlighted
        // friend still has to be eligible.
        if (highlighted)
        {
            displayed = eligible || !friendly;
            onlyForHighlight = !eligible && !friendly;
        }

        // This must come last because it replaces the result of the rules above, the highlight
        // included. It leaves shown unchanged, and update requires both shown and displayed.
        if (facts.radarObscured)
        {
            bool locksOtherwise = facts.activeModuleConfig is { canLock: true } module && module.sensorType is not (SensorType.Radar or SensorType.SemiActiveRadar);
            displayed = locksOtherwise && isLaunchTarget;
        }

        return new Display(shown, displayed, onlyForHighlight, eligible);
    }

    /// <summary>
    /// The rocket module the perspective vehicle's ready ability would launch, with its ordered configuration, when its
    /// lead reticle reaches farther than the active weapon's; a module without missile stats is never chosen.
    /// </summary>
    public static (EquippedModuleInfo module, OrderedModuleConfigInfo configInfo)? getAbilityRocketModule(PerspectiveVehicleFrameData? perspective,
        EquippedModuleInfo? activeEquippedModuleInfo)
    {
        // The pattern fails for a null perspective as well as for an ability that is unavailable
        // for any reason.
        if (perspective is not { abilityUnavailableReason: AbilityUnavailableReason.None }) return null;
        var combined = perspective.combinedVehicleState;
        // Each step needs the value found by the one before: ability, its module configuration,
        // the first slot holding that configuration, the module in the slot, and its missile
        // stats. A gap anywhere yields null, and a returned module therefore has missile stats, on
        // which updateLeadReticles relies.
        if (combined.equippedActiveAbility?.abilityConfig.specialModuleActivation is not { } activation
            || combined.getModuleConfigInfoForIndex(activation.moduleConfigIndex) is not { } configInfo
            || combined.getFirstSlotIndexForModuleConfig(perspective.vehicleInfo, configInfo.moduleConfig) is not byte slot
            || !perspective.vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slot, out var module)
            || module.missileStats is not { } stats)
        {
            return null;
        }

        // An active weapon without missiles counts as range 0, so any ability rocket with a
        // positive reticle range beats it. With equal ranges the active weapon keeps the reticle.
        float activeRange = activeEquippedModuleInfo?.missileStats?.leadReticleRange ?? 0f;
        return stats.leadReticleRange > activeRange ? (module, configInfo) : null;
    }

    /// <summary>
    /// Leaves the threat cone alone, since updateThreatCone settles it separately, and does not
    /// reset the smoothed rocket location, which update does itself.
    /// </summary>
    public void hideAll(bool leaveLeadReticles)
    {
        beaconElement?.hide();
        arrowElement?.hide();
        if (leaveLeadReticles) return;
        cannonLeadElementOrNull?.hide();
        hideDots(directionDotsOrNull);
        rocketLeadElementOrNull?.hide();
        trueRocketLeadElementOrNull?.hide();
        abilityRocketLeadElementOrNull?.hide();
        hideDots(rocketDirectionDotsOrNull);
    }

    static void hideDots(List<HudTargetDirectionDotElement>? dots)
    {
        if (dots == null) return;
        foreach (var dot in dots) dot.hide();
    }

    /// <summary>
    /// Null elements and null dot lists are skipped. The fields keep their references afterwards,
    /// so the collection should not be updated again once destroyed.
    /// </summary>
    public void destroy()
    {
        threatConeElement?.destroy();
        beaconElement?.destroy();
        arrowElement?.destroy();
        cannonLeadElementOrNull?.destroy();
        abilityRocketLeadElementOrNull?.destroy();
        rocketLeadElementOrNull?.destroy();
        trueRocketLeadElementOrNull?.destroy();
        foreach (var dot in (IEnumerable<HudTargetDirectionDotElement>?)directionDotsOrNull ?? []) dot.destroy();
        foreach (var dot in (IEnumerable<HudTargetDirectionDotElement>?)rocketDirectionDotsOrNull ?? []) dot.destroy();
    }

    /// <summary>Scenery (not vehicles) lies between the camera and the location, more than 10 m short of it.</summary>
    public static bool isLocationOccluded(Vector3 location, Vector3 cameraSceneLocation, SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        Vector3 offset = location - cameraSceneLocation;
        float distance = offset.Length();
        // Avoids dividing by zero below when the location coincides with the camera.
        if (distance <= 1e-6f) return false;
        // The margin keeps scenery right at the target from hiding it: for a location 500 m away a
        // hit at 495 m does not count, one at 480 m does. No hit at all means not occluded.
        return SkyrendSharedRealtimeSimulation.checkEngineSceneryDistance(distance, cameraSceneLocation, offset / distance, clientSimulation.clientCollisionLayerMask)
            is float hit && hit < distance - 10f;
    }

    /// <summary>
    /// The order matters: the display decision feeds the cone and the lead reticles, and the result
    /// of the reticles tells the hiding step whether to spare them. Beacon and arrow come last, as
    /// they need a target that is shown, displayed and not long dead.
    /// </summary>
    public void update(in TargetingFrame frame, in TargetSighting sighting)
    {
        var target = combinedVehicleState;
        var perspective = frame.perspective;
        List<CombinedMissileState>? lockOnAfterLaunch = null;
        // The list stays null when there is no perspective vehicle or no guided missile in flight
        // for this target; the code below treats not null as having such a missile.
        perspective?.inFlightLockOnAfterLaunchMissilesNeedingGuidanceByTargetVehicleId.TryGetValue(target.id, out lockOnAfterLaunch);
        Vector3 targetCenter = target.resolveCenter();
        float d = Vector3.Distance(frame.cameraSceneLocation, targetCenter);
        bool friendly = isFriendly(frame);
        var display = decide(frame, sighting, friendly, lockOnAfterLaunch != null, d);

        bool inParty = TargetRelations.isInParty(frame.clientSimulation, target.staticState.ownerAccountId, perspective?.staticState?.ownerAccountId);
        bool cannonAutoTarget = perspective?.playerVehicleUncontrolledState?.cannonAutoTargetAbilityVehicleId == target.id;
        Color color = HudGlobals.getTargetInfoColor(friendly, false, inParty, sighting.isHighlightedByGameMode, cannonAutoTarget);

        // Depends on shown but not on displayed, so a locking enemy can still raise the warning
        // when its other markers are suppressed.
        updateThreatCone(perspective, target, friendly, display.shown, frame.frameData, frame.cameraSimulationLocation, frame.deltaTimeSeconds);

        fadeAlpha = targetFadeAlpha;
        lastVisibleAngleToCamera = Vectors.Angle(frame.cameraDirection, targetCenter - frame.cameraSceneLocation);
        Vector3 screenPoint = frame.camera?.WorldToScreenPoint(targetCenter) ?? Vector3.Zero;
        // Runs ahead of the exit below because a target that is not displayed may still get a lead
        // reticle when it is within reach.
        bool leadInRange = updateLeadReticles(frame, sighting, display.displayed, targetCenter, d, screenPoint);

        // Clearing the smoothed location here means that a target which is not displayed has its
        // rocket reticle placed at the raw solution each frame, without gliding.
        if (!display.shown || !display.displayed)
        {
            fadeAlpha = 0f;
            smoothedRocketReticleSceneLocation = null;
            hideAll(leadInRange);
            return;
        }

        // The value -1 stands for a living vehicle and can never pass the test below. Eight
        // seconds is shorter than the ten of longDead, so a wreck 9 seconds old may still be
        // eligible but loses its beacon and arrow here.
        float timeSinceDeath = target.reliableState.diedAtTime is float diedAt ? frame.simulationTime - diedAt : -1f;
        if (timeSinceDeath > 8f)
        {
            beaconElement?.hide();
            arrowElement?.hide();
            return;
        }

        bool fullLock = false;
        if (lockOnAfterLaunch != null)
        {
            // One missile whose own state names this vehicle as its target is enough for a full
            // lock; being listed for the target is not.
            foreach (var missile in lockOnAfterLaunch) fullLock |= missile.configState.targetVehicleId == target.id;
        }

        // The margin is given in canvas units and scaled to pixels: a factor of 1.5 gives 450
        // pixels. The arrow test uses no margin, so just outside the screen edge a target can have
        // both beacon and arrow.
        bool nearScreen = screenPoint.isPointOnScreen(300f * frame.normalCanvasScaleFactor);
        if (beaconElement != null)
        {
            if (nearScreen)
            {
                var beaconTarget = new BeaconTarget
                {
                    distanceToTargetFromCamera = d,
                    fadeAlpha = fadeAlpha,
                    targetScreenPoint = screenPoint,
                    targetCenter = targetCenter,
                    targetInfoColor = color,
                    isLaunchTarget = frame.frameData.launchTarget?.id == target.id,
                    isHighlightedByGameMode = sighting.isHighlightedByGameMode,
                    hasAnyLockOnAfterLaunchMissileForTarget = lockOnAfterLaunch != null,
                    hasLockOnAfterLaunchMissileWithFullLockForTarget = fullLock,
                };
                beaconElement.display(beaconTarget, frame);
            }
            else beaconElement.hide();
        }

        updateArrow(frame, targetCenter, screenPoint, color);
    }

    /// <summary>
    /// Without a perspective team nobody is friendly, which makes every vehicle count as an enemy
    /// in the display rules.
    /// </summary>
    bool isFriendly(in TargetingFrame frame) => frame.perspectiveTeamIndex is int team && team == combinedVehicleState.staticState.teamIndex;

    /// <summary>The display rules applied to what this frame knows of the vehicle.</summary>
    Display decide(in TargetingFrame frame, in TargetSighting sighting, bool friendly, bool hasLockOnAfterLaunchMissiles, float distance)
    {
        var target = combinedVehicleState;
        var perspective = frame.perspective;
        var reliable = target.reliableState;
        int id = target.id;
        bool longDead = reliable.diedAtTime is float died && frame.simulationTime - died > 10f;
        // Jamming and obscuring by radar are merged here, so decideDisplay treats them alike.
        bool radarObscured = perspective != null && (perspective.radarObscuredVehicleIds.Contains(id) || perspective.jammedByVehicleId != null);
        return decideDisplay(new DisplayFacts
        {
            friendly = friendly,
            deadOrReturning = target.isDeadOrReturningToBase,
            hasLockOnAfterLaunchMissiles = hasLockOnAfterLaunchMissiles,
            alwaysVisible = target.alwaysVisible,
            highlighted = sighting.isHighlightedByGameMode,
            aware = sighting.hasAwarenessOfTarget,
            occluded = sighting.targetVehicleControllerElement.frameData.isOccluded,
            replay = frame.clientSimulation.isReplay,
            isPerspectiveVehicle = perspective?.vehicleId == id,
            longDead = longDead,
            hasParent = target.staticState.parentVehicleId != null,
            isLaunchTarget = frame.frameData.launchTarget?.id == id,
            iconHiddenOnMinimap = reliable.iconHiddenOnMinimap,
            distance = distance,
            usesSimpleMovement = target.vehicleConfig.usesSimpleMovement,
            radarObscured = radarObscured,
            activeModuleConfig = frame.activeEquippedModuleInfo?.moduleConfig,
        });
    }

    /// <summary>
    /// The cannon and rocket lead reticles, shown for a displayed target or one within their reach; whether either is
    /// within reach, so that hiding the target's other markers leaves them.
    /// </summary>
    bool updateLeadReticles(in TargetingFrame frame, in TargetSighting sighting, bool displayed, Vector3 targetCenter, float d, Vector3 screenPoint)
    {
        var perspective = frame.perspective;
        var activeModule = frame.activeEquippedModuleInfo;
        float activeLeadRange = activeModule?.missileStats?.leadReticleRange ?? 0f;
        var abilityRocket = getAbilityRocketModule(perspective, activeModule);
        // The pattern on the ability rocket matches only when there is one, and
        // getAbilityRocketModule returns no module without missile stats, which justifies the
        // null-forgiving operator.
        bool rocketLeadInRange = (activeModule?.missileStats != null && d <= activeLeadRange)
                                 || (abilityRocket is var (abilityModule, _) && d <= abilityModule.missileStats!.leadReticleRange);
        bool cannonLeadInRange = (perspective != null && d <= perspective.combinedVehicleState.getCannonLeadReticleRange()) || activeModule != null;

        var camera = frame.camera;
        Vector2? leadPoint = null;
        if (camera != null && perspective != null && (displayed || cannonLeadInRange))
        {
            // Passing null while jammed makes the callee hide the reticle and its dots, whereas
            // skipping the call would leave them as they were.
            leadPoint = updateCannonLeadReticle(camera, frame, perspective.jammedByVehicleId != null ? null : sighting.cannonLeadDirectionResult,
                sighting.isBestCannonLeadTarget, targetCenter, targetCenter, screenPoint);
        }

        if (camera != null && (displayed || rocketLeadInRange))
        {
            // The rocket trail starts at the cannon reticle if that returned a point, otherwise at
            // the target itself. The depth is dropped in both cases.
            Vector3 rocketScreenPoint = leadPoint is Vector2 lead ? new Vector3(lead.X, lead.Y, 0f) : new Vector3(screenPoint.X, screenPoint.Y, 0f);
            // A chosen ability rocket replaces the equipped weapon's configuration, and the last
            // argument selects the matching reticle element.
            updateRocketLeadReticle(camera, frame, sighting.targetVehicleControllerElement, targetCenter, targetCenter, rocketScreenPoint,
                abilityRocket?.configInfo ?? frame.equippedModuleConfigInfo, abilityRocket != null);
        }

        return rocketLeadInRange || cannonLeadInRange;
    }

    /// <summary>The off-screen arrow, for a target off screen that is near, the nearest or the most looked at enemy.</summary>
    void updateArrow(in TargetingFrame frame, Vector3 targetCenter, Vector3 screenPoint, Color color)
    {
        if (arrowElement == null) return;
        var clientSettings = SkyrendClientSettings.current;
        var target = combinedVehicleState;
        var frameData = frame.frameData;
        // This centre serves the distance test alone; the arrow's direction is taken from the
        // camera further down. Without a perspective vehicle the camera stands in for it.
        Vector3 arrowCenter = frame.perspective?.center ?? frame.cameraSimulationLocation;
        if (clientSettings.cameraRelativeArrows && frame.camera != null)
        {
            arrowCenter += Rotations.Rotate(frame.camera.transform.rotation, SkyrendClientGlobals.current.localArcCameraDirectionOffset);
        }

        float arrowDistance = Vector3.Distance(arrowCenter, targetCenter);
        bool arrowsAllowed = !(target.vehicleConfig.usesSimpleMovement && clientSettings.hideGroundTargetArrows);
        // The nearest target and the most looked at enemy get an arrow at any distance, while
        // others must be within the maximum. The remaining conditions apply to all of them.
        bool wantsArrow = !screenPoint.isPointOnScreen(0f)
                          && (arrowDistance < clientSettings.simpleArrows_maxDistance || frameData.nearestTarget?.id == target.id
                              || frameData.mostLookedAtEnemy?.id == target.id)
                          && arrowsAllowed && target.staticState.parentVehicleId == null && clientSettings.simpleArrows_enabled;
        if (!wantsArrow)
        {
            arrowElement.hide();
            return;
        }

        // A wreck keeps its arrow at half alpha until update removes it, 8 seconds after death.
        placeArrow(frame.cameraDirection, frameData.cameraUpDirection, targetCenter - frame.cameraSceneLocation, frame.normalCanvasScaleFactor, isFriendly(frame),
            target.reliableState.isDead ? color.withAlpha(0.5f) : color.withAlpha(1f), frame.unscaledDeltaTimeSeconds, frame.perspective);
    }

    /// <summary>
    /// The angle of a direction about the screen, in degrees: 0 to the right, counter-clockwise positive. In this
    /// left-handed space the view direction crossed with up points left, so the right is up crossed with the view
    /// direction; taken the other way round every off-screen arrow pointed to the wrong side.
    /// </summary>
    public static float screenAngle(Vector3 viewDirection, Vector3 cameraUp, Vector3 offset)
    {
        // With the view along +Z and up along +Y this gives +X. An offset of (1, 1, 5) then has
        // equal parts right and up, hence 45 degrees; its depth plays no role.
        Vector3 right = Vector3.Normalize(Vector3.Cross(cameraUp, viewDirection));
        // Up is derived again so that it is perpendicular to the view even when the given camera
        // up is tilted. The given vector must not be parallel to the view direction, or the cross
        // product is zero and cannot be normalised.
        Vector3 up = Vector3.Normalize(Vector3.Cross(viewDirection, right));
        return MathF.Atan2(Vector3.Dot(offset, up), Vector3.Dot(offset, right)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Requires arrowElement to be set, which updateArrow checks first.
    /// </summary>
    void placeArrow(Vector3 cameraDirection, Vector3 cameraUp, Vector3 offset, float scale, bool friendly, Color color, float unscaledDeltaTimeSeconds,
        PerspectiveVehicleFrameData? perspective)
    {
        var clientSettings = SkyrendClientSettings.current;
        var arrow = arrowElement!;
        float a = screenAngle(cameraDirection, cameraUp, offset);
        arrow.unhide();
        arrow.update(unscaledDeltaTimeSeconds, perspective);
        // An angle of 90 degrees, a target straight above, gives no rotation, and a target to the
        // right gives -90.
        arrow.rect.localRotation = Rotations.AngleAxis(a - 90f, Vectors.forward);
        float radians = a * (MathF.PI / 180f);
        float ring = clientSettings.offscreenIndicatorRadius / clientSettings.hudCanvasScaleFactor;
        // The ring is centred on the screen in canvas units. With 1920 by 1080 pixels and a scale
        // of 1.5 the centre is (640, 360), so a ring of 300 puts the arrow for 90 degrees at (640,
        // 660).
        arrow.rect.anchoredPosition = new Vector2(Screen.width * 0.5f / scale + MathF.Cos(radians) * ring, Screen.height * 0.5f / scale + MathF.Sin(radians) * ring);
        float size = clientSettings.simpleArrows_size * (friendly ? SkyrendClientGlobals.current.friendlyOffScreenIndicatorSizeMultiplier : 1f);
        arrow.rect.sizeDelta = new Vector2(size, size);
        arrow.image.color = color;
    }

    void updateThreatCone(PerspectiveVehicleFrameData? perspective, CombinedVehicleState target, bool friendly, bool shown, FrameData frameData,
        Vector3 cameraSimulationLocation, float deltaTimeSeconds)
    {
        var cone = threatConeElement;
        if (cone == null) return;
        if (perspective == null || perspective.vehicleId == target.id)
        {
            cone.hideAll();
            return;
        }

        // Looks up the target's lock on the player, not the reverse. A completed lock always
        // counts; an unfinished one must be past the warning threshold and still growing, so a
        // decaying lock raises no warning.
        bool lockActive = target.uncontrolledState.missileLockStatesByTargetId.TryGetValue(perspective.vehicleId, out var lockState)
                          && (lockState.isLocked || (lockState.lockProgress > SkyrendClientGlobals.current.lockProgressWarningThreshold && lockState.changeRate > 0.0001f));
        if (!lockActive || friendly || !shown || target.isDeadOrReturningToBase)
        {
            cone.hideAll();
            return;
        }

        // Tells the cone whether one of the known incoming missiles was fired by this same
        // vehicle, as opposed to it merely holding a lock.
        bool incoming = false;
        foreach (var missile in frameData.knownEffectiveIncomingMissiles)
        {
            incoming |= missile.combinedMissileState.configState.firingAttackerInfo?.vehicleId == target.id;
        }

        Vector3 toTarget = target.resolveCenter() - perspective.center;
        // A target at the very same point would make Normalize return NaN, so the direction falls
        // back to zero and the cone sits on the vehicle's centre.
        Vector3 direction = toTarget.Length() > 1e-6f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        // The offset grows with the camera's distance: with the camera 20 m from the vehicle the
        // cone sits 5 m from its centre, towards the threat.
        Vector3 position = perspective.sceneCenter + direction * 0.25f * Vector3.Distance(cameraSimulationLocation, perspective.center);
        cone.showAndUpdateAnimation(1f, 4f, direction, position, incoming, deltaTimeSeconds, HudGlobals.cautionColor, null);
    }
}
