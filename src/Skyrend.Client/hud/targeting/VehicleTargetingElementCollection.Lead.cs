/*
 * Places the cannon and rocket aim reticles of one target and lays the dots that link them to it.
 * updateLeadReticles calls the cannon method first, because the pixel point it returns becomes the
 * start of the rocket dot trail. The cannon solution arrives with the sighting, while the rocket
 * solution is computed here from missile speed and target motion. Both methods project a lead
 * direction into the scene, convert it to screen pixels and divide by the canvas scale to get
 * element positions. The smoothed rocket location carries over between frames, and hiding the
 * rocket reticles clears it.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The cannon and rocket lead reticles of one target and the dot trails that join them to it.
public partial class VehicleTargetingElementCollection
{
    /// <summary>Dot j of n sits at j / (n + 1) of the way: 20, 40, 60 and 80 % for four dots.</summary>
    public static float dotFraction(int j, int n) => j / (n + 1f);

    /// <summary>Dots shrink from 10 towards 6 units as the target nears the range limit, and again along the trail.</summary>
    public static float dotSize(float rangeRatio, float fraction) => (10f - 4f * rangeRatio.clampZeroOne()) * (1f - 0.4f * fraction.clampZeroOne());

    /// <summary>
    /// Interpolates each dot twice: the scene point serves the scenery test, the screen point
    /// decides where the dot is drawn. A null list means this target has no trail; an empty one
    /// simply runs no iterations.
    /// </summary>
    static void updateDotTrail(List<HudTargetDirectionDotElement>? dots, in TargetingFrame frame, float rangeRatio, Vector3 targetCenter, Vector3 impact,
        Vector3 targetDetectionScreenPoint, Vector3 reticleScreenPoint)
    {
        if (dots == null) return;
        var clientSimulation = frame.clientSimulation;
        var cameraSceneLocation = frame.frameData.cameraSceneLocation;
        float canvasScaleFactor = frame.normalCanvasScaleFactor;
        int n = dots.Count;
        for (int j = 1; j <= n; j++)
        {
            var dot = dots[j - 1];
            float p = dotFraction(j, n);
            Vector3 world = Vector3.Lerp(targetCenter, impact, p);
            Vector3 screen = Vector3.Lerp(targetDetectionScreenPoint, reticleScreenPoint, p);
            // Each dot is judged by itself, so a hill may cut out the middle of a trail while its
            // ends stay visible.
            if (!screen.isPointOnScreen(0f) || isLocationOccluded(world, cameraSceneLocation, clientSimulation))
            {
                dot.hide();
                continue;
            }

            dot.unhide();
            // At half the range (0.5) the first of four dots (0.2) gets (10 - 2) * (1 - 0.08) =
            // 7.36 units.
            float size = dotSize(rangeRatio, p);
            dot.rect.sizeDelta = new Vector2(size, size);
            dot.color = HudGlobals.defaultColor.withAlpha(0.6f);
            dot.rect.anchoredPosition = new Vector2(screen.X, screen.Y) / canvasScaleFactor;
        }
    }

    /// <summary>The reticle's colour: towards danger by how well the best target is aimed at, faded by the miss distance (full to 50 m, gone at 80 m).</summary>
    public static Color getCannonLeadColor(bool isBest, float missAngle, float bestMissDistance, bool overheating)
    {
        var globals = SkyrendGlobals.current;
        var clientGlobals = SkyrendClientGlobals.current;
        // A perfect aim gives 1 and half of autoAimMaxAngle gives 0.5. The floor of 0.1 keeps the
        // best target slightly tinted even beyond that angle; other targets stay at the default
        // colour.
        float p = isBest ? MathF.Max(1f - missAngle / globals.autoAimMaxAngle, 0.1f) : 0f;
        Color color = Color.Lerp(HudGlobals.defaultColor, HudGlobals.dangerColor, p);
        // A miss distance of 65 m leaves 1 - 15 / 30 = half of the alpha. The clamp keeps anything
        // under 50 m from exceeding the full value.
        color = color.withAlpha(color.a * (1f - (bestMissDistance - 50f) / 30f).clampZeroOne());
        // Overheating replaces the alpha computed above instead of multiplying it, so the miss
        // distance has no effect on the result then.
        return overheating ? color.withAlpha(clientGlobals.stealthPreventedLockAlpha) : color;
    }

    /// <summary>The cannon lead reticle; the screen point (pixels) where it shows, or none.</summary>
    public Vector2? updateCannonLeadReticle(Camera camera, in TargetingFrame frame, CannonLeadDirectionResult? cannonLeadDirectionResult,
        bool isBestCannonLeadTarget, Vector3 targetCenter, Vector3 targetDetectionCenter, Vector3 targetDetectionScreenPoint)
    {
        var clientSettings = SkyrendClientSettings.current;
        var reticle = cannonLeadElementOrNull;
        if (reticle == null) return null;
        // No solution also covers a jammed perspective vehicle, for which updateLeadReticles
        // passes null. The dots have to be hidden with the reticle, or last frame's trail would
        // stay on screen.
        if (cannonLeadDirectionResult is not { } solution)
        {
            reticle.hide();
            hideDots(directionDotsOrNull);
            return null;
        }

        // The caller must have checked that there is a perspective vehicle; updateLeadReticles
        // does so before calling.
        var perspective = frame.perspective!;
        var frameData = frame.frameData;
        var clientSimulation = frame.clientSimulation;
        float canvasScaleFactor = frame.normalCanvasScaleFactor;
        float reach = Vector3.Distance(frameData.cameraSimulationLocation, solution.targetLocationAtImpactApproximation);
        // The lead direction starts at the perspective vehicle, but its length is the distance
        // from the camera to the impact point, which puts the reticle at about the depth of the
        // impact.
        Vector3 world = perspective.sceneCenter + solution.directionWithBulletVelocityCompensation * reach;
        reticle.appliedSceneLocation = world;
        Vector3 screen = camera.WorldToScreenPoint(world);

        float distance = Vector3.Distance(perspective.center, targetDetectionCenter);
        // The target's resistance shortens the player's reticle range: a resistance of 0.25 turns
        // a range of 1000 into 750.
        float range = (1f - combinedVehicleState.getLeadReticleResistance()) * perspective.combinedVehicleState.getCannonLeadReticleRange();
        bool inRange = distance <= range && solution.timeOfFlight < 3f
                       && Vector3.Distance(targetCenter, targetDetectionCenter) < SkyrendClientGlobals.current.maxGunLeadTargetDetectionErrorDistance;
        if (!inRange)
        {
            hideDots(directionDotsOrNull);
            reticle.hide();
            return null;
        }

        // The range test above has passed, so the ratio handed over is at most 1 and the dots get
        // smaller as it approaches that.
        updateDotTrail(directionDotsOrNull, frame, distance / range, targetCenter, solution.targetLocationAtImpactApproximation, targetDetectionScreenPoint, screen);

        // Occlusion is tested at the predicted impact point, not at the reticle's own scene
        // location, which lies on a line from the vehicle.
        bool occluded = isLocationOccluded(solution.targetLocationAtImpactApproximation, frameData.cameraSceneLocation, clientSimulation);
        if (!occluded) clientSimulation.hudElement?.cannonLeadReticleElementsShownThisFrame.Add(reticle);
        reticle.visible = screen.isPointOnScreen(0f) && !occluded;
        float size = clientSettings.gunLeadReticle_size;
        reticle.rect.sizeDelta = new Vector2(size, size);

        float missAngle = Vectors.Angle(solution.directionWithBulletVelocityCompensation, Rotations.Rotate(perspective.rotation, Vectors.forward));
        float coneRadius = MathExtensions.coneRadiusFromHeightAndAngleDegrees(solution.travelDistanceApproximation, missAngle);
        // Turns the angular miss into a sideways distance at the projectile's travel distance and
        // accepts up to twice the assumed target radius. This method never lowers the value, so a
        // later target that is missed leaves the 1 set by an earlier one.
        if (coneRadius < 2f * clientSettings.gunLeadReticle_assumedTargetRadius) clientSimulation.userInputGenerator.bestCannonAimOverlapPercent = 1f;

        reticle.color = getCannonLeadColor(isBestCannonLeadTarget, missAngle, solution.bestMissDistance, perspective.state.isCannonOverheating);
        reticle.rect.anchoredPosition = new Vector2(screen.X, screen.Y) / canvasScaleFactor;
        // Stays in pixels, unlike the anchored position, because the rocket trail interpolates in
        // pixels and does its own division by the canvas scale.
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>How far the smoothed rocket reticle may move this frame: 100 m/s at the range limit up to 350 m/s at the target.</summary>
    public static float rocketSmoothingStep(float distance, float range, float unscaledDeltaTimeSeconds) =>
        (rocketSmoothingMinDistance + (rocketSmoothingMaxDistance - rocketSmoothingMinDistance) * (1f - distance / range).clampZeroOne()) * unscaledDeltaTimeSeconds;

    /// <summary>
    /// Forgetting the smoothed location matters as much as hiding the elements: the next reticle
    /// then starts at its true position instead of gliding over from an outdated one.
    /// </summary>
    void hideRocketReticles()
    {
        smoothedRocketReticleSceneLocation = null;
        hideDots(rocketDirectionDotsOrNull);
        rocketLeadElementOrNull?.hide();
        abilityRocketLeadElementOrNull?.hide();
        trueRocketLeadElementOrNull?.hide();
    }

    /// <summary>
    /// Works in stages: rule out targets that cannot get a rocket reticle, check range, angle and
    /// lock, solve the intercept, smooth the result, then test visibility and draw. Failing before
    /// the drawing stage clears the smoothed location, so smoothing runs on only while the reticle
    /// stays valid.
    /// </summary>
    public void updateRocketLeadReticle(Camera camera, in TargetingFrame frame, VehicleControllerElement targetVehicleControllerElement, Vector3 targetCenter,
        Vector3 targetDetectionCenter, Vector3 targetDetectionScreenPoint, OrderedModuleConfigInfo? equippedModuleConfigInfo, bool showAbilityLeadReticle)
    {
        var clientSettings = SkyrendClientSettings.current;
        var target = combinedVehicleState;
        var targetVehicleConfig = target.vehicleConfig;
        var targetVehicleStaticState = target.staticState;
        var clientSimulation = frame.clientSimulation;
        var frameData = frame.frameData;
        float canvasScaleFactor = frame.normalCanvasScaleFactor;
        float distanceToTargetFromCamera = Vector3.Distance(frame.cameraSceneLocation, targetCenter);
        // The ability rocket and the equipped rocket have separate elements. The one not in use is
        // hidden at once, so switching between them never leaves two reticles.
        var used = showAbilityLeadReticle ? abilityRocketLeadElementOrNull : rocketLeadElementOrNull;
        (showAbilityLeadReticle ? rocketLeadElementOrNull : abilityRocketLeadElementOrNull)?.hide();
        var unsmoothed = trueRocketLeadElementOrNull;
        var perspective = frame.perspective;
        // The pattern at the end binds missileStats for the rest of the method. The count test
        // before it protects the index into the list, so the order of these two matters.
        if (perspective == null || equippedModuleConfigInfo == null || used == null || unsmoothed == null
            || perspective.combinedVehicleState.getTotalCurrentAmmoForOrderedModuleConfigIndex(equippedModuleConfigInfo.moduleConfigIndex) <= 0
            || equippedModuleConfigInfo.moduleConfig.missileConfig == null || targetVehicleStaticState.teamIndex == perspective.staticState.teamIndex
            || targetVehicleConfig.usesSimpleMovement || targetVehicleStaticState.parentVehicleId != null || target.isDeadOrReturningToBase
            || !(distanceToTargetFromCamera > 0.00001f) || targetVehicleControllerElement.frameData.isOccluded || perspective.jammedByVehicleId != null
            || perspective.combinedVehicleState.isDeadOrReturningToBase
            || equippedModuleConfigInfo.equippedModuleInfos.Count == 0 || equippedModuleConfigInfo.equippedModuleInfos[0].missileStats is not { } missileStats)
        {
            hideRocketReticles();
            return;
        }

        var self = perspective.combinedVehicleState;
        Vector3 toTarget = targetCenter - perspective.center;
        float m = toTarget.Length();
        float angle = Vectors.Angle(perspective.forward, toTarget);
        float baseRange = missileStats.leadReticleRange;
        // The flat bonus is added before the percentage applies: a base of 2000 with bonuses of
        // 100 and 0.1 gives 1.1 * 2100 = 2310. A base near zero stays as it is, so bonuses cannot
        // give a reticle to a missile without one.
        float range = baseRange > 0.001f ? (1f + self.getBonusRocketLeadReticleRangePercent()) * (baseRange + self.getBonusRocketLeadReticleRange()) : baseRange;
        int targetId = combinedVehicleState.id;
        bool locked = self.uncontrolledState.missileLockStatesByTargetId.TryGetValue(targetId, out var lockState)
                      && clientSimulation.frameData.launchTarget?.id == targetId && lockState.isLocked;
        // A module that can lock needs a finished lock on this very target, which must also be the
        // launch target. A module that cannot lock needs just the angle and the range. Written as
        // a negation, the test also hides the reticle when a value is NaN.
        if (!(angle < 70f && m <= range && (locked || !equippedModuleConfigInfo.moduleConfig.canLock)))
        {
            hideRocketReticles();
            return;
        }

        Vector3 muzzle = perspective.location + Rotations.Rotate(perspective.rotation, perspective.locators.averageCannonMuzzleLocationRelativeToVehicle);
        var metric = clientSimulation.calculateCannonLeadDirectionMetric;
        metric?.beginTimeValue("rocket lead");
        var solution = CannonLeadDirectionResult.calculateProjectileInterceptDirection(targetDetectionCenter, missileStats.speed, perspective.state, target.state,
            perspective.center, muzzle, includeTargetAcceleration: true, isMissile: true);
        metric?.endTimeValue();

        Vector3 raw = perspective.sceneCenter
                      + solution.directionWithBulletVelocityCompensation * Vector3.Distance(frameData.cameraSimulationLocation, solution.targetLocationAtImpactApproximation);
        bool catchingUp = false;
        // At half the range the reticle moves at 100 + 250 * 0.5 = 225 m/s, or 4.5 m in a frame of
        // 0.02 s. A gap of 10 m is thus closed by 4.5 m, and a gap of 3 m in one go. Without an
        // earlier location, or with the setting off, the reticle jumps straight to the raw point.
        if (smoothedRocketReticleSceneLocation is Vector3 smoothed && clientSettings.smoothRocketLeadReticleMovement)
        {
            float step = rocketSmoothingStep(m, range, frame.unscaledDeltaTimeSeconds);
            // The strict comparison also keeps Normalize from receiving a zero vector when the two
            // points coincide.
            if (Vector3.Distance(smoothed, raw) > step)
            {
                smoothedRocketReticleSceneLocation = smoothed + Vector3.Normalize(raw - smoothed) * step;
                catchingUp = true;
            }
            else smoothedRocketReticleSceneLocation = raw;
        }
        else smoothedRocketReticleSceneLocation = raw;

        used.appliedSceneLocation = smoothedRocketReticleSceneLocation.Value;
        unsmoothed.appliedSceneLocation = raw;
        Vector3 usedScreen = camera.WorldToScreenPoint(used.appliedSceneLocation);
        Vector3 rawScreen = camera.WorldToScreenPoint(raw);
        if (!usedScreen.isPointOnScreen(0f) || !(Vector3.Distance(targetCenter, targetDetectionCenter) < 200f) || !(solution.timeOfFlight < 100f))
        {
            hideRocketReticles();
            return;
        }

        // The trail ends at the smoothed reticle on screen, so dots and reticle stay joined while
        // it catches up; the occlusion tests still use the solved impact point.
        updateDotTrail(rocketDirectionDotsOrNull, frame, m / range, targetCenter, solution.targetLocationAtImpactApproximation, targetDetectionScreenPoint, usedScreen);

        // The dots have already been judged one by one, so this branch hides the two reticles and
        // resets the smoothing without touching the trail.
        if (isLocationOccluded(solution.targetLocationAtImpactApproximation, frameData.cameraSceneLocation, clientSimulation))
        {
            smoothedRocketReticleSceneLocation = null;
            used.hide();
            unsmoothed.hide();
            return;
        }

        float size = clientSettings.gunLeadReticle_size * 2f;
        used.unhide();
        used.rect.sizeDelta = new Vector2(size, size);
        used.color = showAbilityLeadReticle ? Color.white : HudGlobals.defaultColor;
        used.rect.anchoredPosition = new Vector2(usedScreen.X, usedScreen.Y) / canvasScaleFactor;
        unsmoothed.rect.sizeDelta = new Vector2(size, size);
        unsmoothed.color = HudGlobals.cautionColor;
        unsmoothed.rect.anchoredPosition = new Vector2(rawScreen.X, rawScreen.Y) / canvasScaleFactor;
        // The raw position is worth showing only while the smoothed reticle lags behind it;
        // otherwise the two would coincide.
        unsmoothed.visible = catchingUp && clientSettings.showUnsmoothedRocketLeadReticle;
    }
}
