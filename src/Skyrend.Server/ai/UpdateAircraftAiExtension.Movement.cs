/*
 * Decides, once per update, where an AI aircraft flies and how fast, and whether it wants to fire
 * its guns. chooseMovement takes one basic movement (wander, missile dodge, scripted track or
 * pursuit), then passes it through threat avoidance, objectives and the map bounds. Stages with
 * nothing to say return null or hand back the movement they were given, so the order of the calls
 * is the order of precedence. Timers, smoothed vectors and the track index live in aiState and
 * carry over between updates; they advance by dt, so a stage that is not reached leaves its timers
 * standing.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// Where the bot wants to go: a chain of movements in which a later stage may replace the choice of an earlier one.
sealed partial class AircraftAiUpdate
{
    /// <summary>The movement of this update; <paramref name="wantsGunFire"/> only ever with a target.</summary>
    AiDesiredMovement chooseMovement(out bool wantsGunFire)
    {
        // Only pursue can turn this on. It is not reset when a later stage replaces the movement,
        // so a bot can break away or head for an objective and still want to fire.
        wantsGunFire = false;
        // Runs even when its result is thrown away: the timer has to keep counting, and
        // avoidThreat steers partly by the wander point stored here.
        var movement = wander();
        // A scripted track yields to a target, while track objects are flown even with a target
        // present. A dodge skips all three, so pursue and its weapon handling do not run in that
        // update.
        if (dodge() is { } dodging)
        {
            movement = dodging;
        }
        else if (targetSnapshot == null && overrides.track != null)
        {
            movement = flyTrack(overrides.track) ?? movement;
        }
        else if (resolvedAiOverrides.trackPathObjects != null)
        {
            movement = flyTrackObjects(resolvedAiOverrides.trackPathObjects) ?? movement;
        }
        else if (targetSnapshot != null)
        {
            movement = pursue(targetSnapshot, out wantsGunFire);
        }

        if (isDebugging)
        {
            context.aiDebugInfo.vehicleDirection = forward;
            context.aiDebugInfo.targetAvoidPercent = highestThreatPercent;
        }

        // Called even after a dodge, because the threat buildup has to advance; a running evasion
        // therefore replaces the dodge too.
        movement = avoidThreat() ?? movement;
        // Without a target the priority is 0, so any positive wish for a control point or pickup
        // wins.
        float targetPriority = targetSnapshot == null ? 0f : targetPriorityOf(targetSnapshot);
        movement = goForObjectives(movement, targetPriority);
        // Has to come last: it judges the final choice, whichever stage made it, including an
        // objective or an evasion that leads outwards.
        return stayInsideBounds(movement);
    }

    /// <summary>From this share of the playable radius on, a bot turns in rather than fly on outwards.</summary>
    const float boundsTurnInPercent = 0.8f;

    /// <summary>
    /// Outside the bounds the ejection timer runs: a bot near the edge whose movement leads outwards (a chase of a
    /// target beyond it, a break-away) gives it up and turns back towards the middle, at its height; outside, it
    /// always does. Within, whatever the movement, it flies on.
    /// </summary>
    AiDesiredMovement stayInsideBounds(AiDesiredMovement movement)
    {
        // A map without playable bounds has no edge to keep inside.
        if (mapCenterDistancePercent < boundsTurnInPercent || shared.playableMapBoundsRadius <= 0f) return movement;
        // Flattened, so climbing or diving does not count as flying outwards.
        Vector3 outward = (center - shared.mapCenter).withY(0f).normalizedOrDefault(Vector3.Zero);
        // An aim direction outranks a desired direction, which outranks a location; a movement
        // with none of them is judged by the current flight direction.
        Vector3 wanted = movement.aimDirection ?? movement.desiredDirection ?? (movement.moveToLocation is { } location ? location - center : velocityDirection);
        bool leadsOut = Vector3.Dot(wanted.withY(0f), outward) > 0f;
        // At 0.9 of the radius an inward movement passes untouched and an outward one is replaced;
        // at 1.05 both are replaced.
        if (!leadsOut && mapCenterDistancePercent < 1f) return movement;
        if (isDebugging) context.aiDebugInfo.isAvoidingMapBounds = true;
        aiState.breakAwayDirection = null;
        // Keeps the present height but at least 400 above the water level, so a low bot climbs
        // while it turns in.
        float height = MathF.Max(center.Y, shared.waterCollisionSimulationHeight + 400f);
        return new AiDesiredMovement
        {
            moveToLocation = shared.mapCenter with { Y = height }, desiredSpeed = cornerSpeedTarget, allowBreakAway = false, debugName = "inside-bounds",
        };
    }

    AiDesiredMovement wander()
    {
        // Draws a new wander point every 10 to 20 seconds, inside a square reaching 3000 from the
        // map centre along X and Z. The height is relative to the high ground altitude, and an
        // override for it skips one random draw, which shifts the draws that follow.
        aiState.timeUntilDefaultMoveToLocationReset -= dt;
        if (aiState.timeUntilDefaultMoveToLocationReset <= 0f)
        {
            aiState.timeUntilDefaultMoveToLocationReset = ServerRandom.generator.Range(10f, 20f);
            Vector3 mapCenter = shared.mapCenter;
            float x = mapCenter.X + ServerRandom.generator.Range(-3000f, 3000f);
            float height = overrides.defaultDesiredHeightAboveGround ?? ServerRandom.generator.Range(-300f, 50f);
            float z = mapCenter.Z + ServerRandom.generator.Range(-3000f, 3000f);
            aiState.defaultMoveToLocation = new Vector3(x, shared.mapConfig.highGroundAltitude + height, z);
        }

        return new AiDesiredMovement { moveToLocation = aiState.defaultMoveToLocation, debugName = "default" };
    }

    /// <summary>A missile about to hit is dodged: down in the flight frame from dead ahead or behind, sideways otherwise.</summary>
    AiDesiredMovement? dodge()
    {
        if (soonestIncomingMissile == null || timeToImpact > 3f || !dodgingAllowed)
        {
            return null;
        }

        Vector3 fromMissile = soonestIncomingMissile.state.location.directionTo(center);
        float angle = velocityDirection.angleDegreesBetweenDirections(fromMissile);
        // Folds the angle into 0 to 90, so a missile from dead ahead and one from dead behind are
        // treated alike: 175 becomes 5.
        if (angle > 90f) angle = 180f - angle;
        // Up to 5 degrees off the flight line the blend is 0 and gives flight-frame down; at 7.5
        // it is half, and from 10 the sideways direction has full weight. That sideways direction
        // is perpendicular to both missile line and velocity, and the cross product vanishes when
        // the two are parallel, hence the fallback.
        Vector3 direction = UtilExtensions.slerp(flightFrame.down(), Vector3.Cross(fromMissile, velocityDirection).normalizedOrDefault(flightFrame.down()),
            MathF.Max(angle - 5f, 0f) / 5f);
        float highGround = shared.mapConfig.highGroundAltitude;
        // Either sign of the direction leaves the missile's line equally well, so height decides:
        // below 60% of the high ground altitude the sign nearer to up is taken, otherwise the one
        // nearer to down. A tie flips the direction.
        Vector3 reference = center.Y < 0.6f * highGround ? Vector3.UnitY : -Vector3.UnitY;
        if (!(direction.angleDegreesBetweenDirections(reference) < (-direction).angleDegreesBetweenDirections(reference)))
        {
            direction = -direction;
        }

        // Bends the escape towards straight down with height: the weight is 0.5 at a third of the
        // high ground altitude and reaches 1 at two thirds.
        direction = UtilExtensions.slerp(direction, -Vector3.UnitY, center.Y / highGround.safeDivisor() * 1.5f);
        return new AiDesiredMovement { desiredDirection = direction, desiredSpeed = cornerSpeedTarget, directionDestinationDistance = 1000f, debugName = "dodge" };
    }

    /// <summary>The scripted track, node by node; none when the track is empty.</summary>
    AiDesiredMovement? flyTrack(List<ScriptedPosition> track)
    {
        // Passing the last node leaves the index at Count, and the wrap happens here on the next
        // update. Completion is also flagged on a looping track; a track that does not loop keeps
        // flying to its last node.
        if (aiState.trackPathIndex >= track.Count)
        {
            localVehicleState.hasCompletedTrack = true;
            aiState.trackPathIndex = overrides.shouldLoopTrack ? 0 : track.Count - 1;
        }

        if (isDebugging)
        {
            debug("trackPathIndex", "ai", "Track: Index", aiState.trackPathIndex.ToString(CultureInfo.InvariantCulture));
        }

        // For an empty track the step above yields 0 or -1; both end here, and the caller keeps
        // the wander movement.
        if (aiState.trackPathIndex < 0 || aiState.trackPathIndex >= track.Count)
        {
            return null;
        }

        Vector3 node = shared.resolveScriptedPosition(track[aiState.trackPathIndex]).location;
        float distance = Vector3.Distance(center, node);
        if (isDebugging)
        {
            debug("track targetDistance", "ai", "Track: Distance", distance.ToString("0", CultureInfo.InvariantCulture));
        }

        // May move the index on, but the node was read before, so the new one is flown to from the
        // next update.
        advanceTrackNode(distance);
        return new AiDesiredMovement { moveToLocation = node, desiredSpeed = topSpeed, debugName = "track" };
    }

    /// <summary>The track of scene objects, always looping; missing objects are skipped.</summary>
    AiDesiredMovement? flyTrackObjects(List<Transform> objects)
    {
        if (aiState.trackPathIndex >= objects.Count)
        {
            aiState.trackPathIndex = 0;
        }

        // A null entry costs one update: the index steps past it and the caller falls back to
        // wandering until the next call. The index is the same one flyTrack uses.
        if (aiState.trackPathIndex >= objects.Count || objects[aiState.trackPathIndex] is not { } node)
        {
            if (objects.Count > 0) aiState.trackPathIndex++;
            return null;
        }

        Vector3 location = node.position;
        advanceTrackNode(Vector3.Distance(center, location));
        return new AiDesiredMovement { moveToLocation = location, debugName = "track-obj" };
    }

    /// <summary>A node counts as passed within 10 m, or once the bot moves 50 m away from its closest approach inside the strictness.</summary>
    void advanceTrackNode(float distance)
    {
        // Beyond the strictness (500 by default) nothing is recorded, so the closest approach
        // starts counting only once the bot has come near enough.
        if (distance >= (overrides.trackStrictness ?? 500f))
        {
            return;
        }

        bool advance = false;
        if (distance < 10f)
        {
            advance = true;
        }
        else if (aiState.closestDistanceToPathNode is not { } closest || distance < closest)
        {
            aiState.closestDistanceToPathNode = distance;
        }
        else if (distance > closest + 50f)
        {
            // With a closest approach of 120, the node counts as passed once the distance exceeds
            // 170. This keeps a bot that cannot turn tightly enough from circling one node.
            advance = true;
        }

        if (advance)
        {
            aiState.trackPathIndex++;
            // The closest distance belongs to the old node; kept, it would make the next one,
            // usually farther off, look already passed.
            aiState.closestDistanceToPathNode = null;
        }
    }

    /// <summary>Seconds a chase may go on with the target off the nose before the bot leaves the circle.</summary>
    const float pursuitStallSeconds = 12f;

    /// <summary>How far off the nose a target counts as not gained on.</summary>
    const float pursuitStallAngle = 45f;

    /// <summary>
    /// Two aircraft chasing each other round one circle never gain, and a furball settles into one wheel: after a
    /// while with the target off the nose, the bot leaves the circle's plane (climbs when low, dives when high) for a
    /// few seconds and thinks less of that target for a while, so it comes back at it, or at another, from elsewhere.
    /// </summary>
    AiDesiredMovement? leaveTheCircle(AiTargetSnapshot snapshot, Vector3 towardsTarget)
    {
        // While a plane change runs, the stall clock below stands still, so a new one cannot build
        // up during it.
        if (aiState.planeChangeTimeRemaining > 0f)
        {
            aiState.planeChangeTimeRemaining -= dt;
            Vector3 level = velocityDirection.withY(0f).normalizedOrDefault(forward);
            // Added to a level unit vector, 1 gives a 45 degree climb and -0.6 a dive of about 31
            // degrees.
            Vector3 direction = Vector3.Normalize(level + (aiState.planeChangeClimbs ? 1f : -0.6f) * Vector3.UnitY);
            return new AiDesiredMovement { desiredDirection = direction, desiredSpeed = topSpeed, directionDestinationDistance = 2000f, debugName = "leave-circle" };
        }

        bool gaining = velocityDirection.angleDegreesBetweenDirections(towardsTarget) < pursuitStallAngle;
        // Time on the nose is forgiven at double speed: 6 seconds of stalling are wiped out by 3
        // seconds of gaining. A brief swing through the nose thus does not restart the count.
        aiState.pursuitStallTime = gaining ? MathF.Max(aiState.pursuitStallTime - 2f * dt, 0f) : aiState.pursuitStallTime + dt;
        if (aiState.pursuitStallTime < pursuitStallSeconds) return null;
        aiState.pursuitStallTime = 0f;
        // Only arms the manoeuvre; null is returned below, so this update still chases and the
        // plane change starts with the next one.
        aiState.planeChangeTimeRemaining = 3f + 2f * ServerRandom.generator.value;
        aiState.planeChangeClimbs = center.Y - shared.waterCollisionSimulationHeight < 0.9f * shared.mapConfig.highGroundAltitude;
        aiState.stalledTargetId = snapshot.vehicleId;
        aiState.stalledTargetUntil = simulationTime + 15f;
        return null;
    }

    /// <summary>Weapons first, then the chase: a nose-point while there is an aim nearly ahead, else an intercept of the lead point.</summary>
    AiDesiredMovement pursue(AiTargetSnapshot snapshot, out bool wantsGunFire)
    {
        float distance = Vector3.Distance(center, snapshot.targetCenter);
        Vector3 towardsTarget = center.directionTo(snapshot.targetCenter);
        // Has to precede the circle check, which may return early: weapons are handled and the gun
        // decision is made even while the bot is leaving the circle.
        wantsGunFire = engageTarget(snapshot, distance, towardsTarget);
        if (leaveTheCircle(snapshot, towardsTarget) is { } leaving) return leaving;

        // The distance the speed control tries to hold. A cannon takes precedence: 0.3 seconds of
        // shell flight, so 300 for a speed of 1000. Otherwise it is three quarters of the selected
        // missile's lock range, or 1000 without missile stats.
        float chaseDistance = cannonStats != null ? 0.3f * cannonStats.speed
            : selectedModule != null ? selectedModule.missileStats is { } selectedStats ? 0.75f * selectedStats.lockRange : 1000f
            : 1000f;
        float closingRate = PhysicsGlobals.calculateSignedClosingRate(center, state.velocity, snapshot.targetCenter, snapshot.velocity, closingRateInterval);
        float closeDivisor = MathF.Max(closingRate, 1f).safeDivisor();
        // Smoothed so the lead point does not jump when the target jinks. The first sighting
        // starts from 30% of its velocity; after that the rate falls from 3 per second up close to
        // 0.2 at 10000 and beyond.
        aiState.interpolatedTargetVelocity = aiState.interpolatedTargetVelocity is { } previous
            ? UtilExtensions.lerp(previous, snapshot.velocity, dt * (3f - 2.8f * (distance / 10000f).clampZeroOne()))
            : 0.3f * snapshot.velocity;
        // Leads by half the flight time, which is capped at 5 seconds: 1000 away at a speed of 250
        // is 4 seconds, so 2 seconds of target movement are added.
        Vector3 leadPoint = snapshot.targetCenter + MathF.Min(distance / speed.safeDivisor(), 5f) * 0.5f * aiState.interpolatedTargetVelocity.Value;
        // Own velocity is passed as zero, so this is the target's own share of the closing.
        // Subtracting it below matches a fleeing target: 100 beyond the chase distance, with the
        // target leaving at 200, the wanted speed is 50 + 200 = 250.
        float approach = PhysicsGlobals.calculateSignedClosingRate(center, Vector3.Zero, snapshot.targetCenter, snapshot.velocity, closingRateInterval);
        float offNose = (forward.angleDegreesBetweenDirections(towardsTarget) / 30f).clampZeroOne();
        float pursuitSpeed = (distance - chaseDistance) * 0.5f - approach;
        // From 30 degrees off the nose the chase speed has fully given way to the corner speed; at
        // 15 degrees it is halfway.
        pursuitSpeed += offNose * (cornerSpeedTarget - pursuitSpeed);
        float fastApproach = topSpeed + (cornerSpeedTarget - topSpeed) * offNose;

        // Requires the aim within 80 degrees of the flight direction and more than 100 of
        // distance; otherwise the bot flies to a point instead of holding its nose on the aim.
        if (steeringAim is { } aim && velocityDirection.angleDegreesBetweenDirections(aim) < 80f && distance > 100f)
        {
            return new AiDesiredMovement
            {
                aimDirection = pointNose(snapshot, aim, towardsTarget), extraDesiredAimMultiplier = 0f,
                desiredSpeed = MathF.Max(pursuitSpeed, 0.9f * cornerSpeedTarget), directionDestinationDistance = distance, debugName = "nose-point",
            };
        }

        if (steeringAim != null)
        {
            // Grows from 0 to 1 over the last 0.6 seconds before the distance is closed and pushes
            // the destination up to 1000 to the side. Closing at 500 from 150 away leaves 0.3
            // seconds, so w is 0.5. When the bot is not closing, the divisor of 1 keeps w at 0 at
            // ordinary distances.
            float w = 1f - (distance / closeDivisor / 0.6f).clampZeroOne();
            Vector3 side = AiUtils.horizontalBias(Vector3.Cross(snapshot.velocity.normalizedOrDefault(snapshot.forward), flightFrame.up())
                .normalizedOrDefault(Vector3.Zero), 0.333f);
            float q = 0f;
            if (selectedModule?.missileStats is { } missileStats)
            {
                // Inside lock range the destination shifts from the lead point to the target
                // itself, which helps keep it in view for the lock. At half the lock range, 30
                // degrees off and with w at 0, q is 0.75; it fades to 0 by 90 degrees off or as w
                // reaches 1.
                float lockShare = distance / missileStats.lockRange.safeDivisor();
                q = UtilExtensions.lerp(UtilExtensions.lerp(1f - (lockShare * lockShare).clampZeroOne(), 0f, w), 0f,
                    (velocityDirection.angleDegreesBetweenDirections(towardsTarget) - 30f) / 60f);
            }

            Vector3 point = UtilExtensions.lerp(leadPoint, snapshot.targetCenter, q);
            float baseSpeed = MathF.Max(pursuitSpeed, 0.9f * cornerSpeedTarget);
            return new AiDesiredMovement
            {
                moveToLocation = point + side * w * 1000f, allowBreakAway = false,
                desiredSpeed = baseSpeed + (fastApproach - baseSpeed) * (distance / 3000f).clampZeroOne(), debugName = "intercept",
            };
        }

        return new AiDesiredMovement
        {
            moveToLocation = leadPoint, allowBreakAway = false,
            desiredSpeed = cornerSpeedTarget + (fastApproach - cornerSpeedTarget) * (distance / 3000f).clampZeroOne(), debugName = "intercept",
        };
    }

    /// <summary>
    /// The aim bent by two smoothed corrections: one that turns the nose onto the aim, one that keeps pace with the
    /// line of sight's rotation, both scaled by the bot's turn rate and a slow pulse.
    /// </summary>
    Vector3 pointNose(AiTargetSnapshot snapshot, Vector3 aim, Vector3 towardsTarget)
    {
        // Compares the present line to the target with the one 0.1 seconds ahead; the angle
        // between them divided by 0.1 is the rotation in degrees per second.
        Vector3 ahead = (combined.resolveLocation() + state.velocity * 0.1f).directionTo(snapshot.targetCenter + snapshot.velocity * 0.1f);
        Vector3 lineOfSightAxis = Vector3.Cross(towardsTarget, ahead).normalizedOrDefault(Vector3.Zero);
        float lineOfSightRate = towardsTarget.angleDegreesBetweenDirections(ahead) / 0.1f;
        if (isDebugging)
        {
            debug("lineOfSightRate", "LOS", "lineOfSightRate", lineOfSightRate.ToString("0.0", CultureInfo.InvariantCulture),
                new Color(1f, 0.92156863f, 0.015686275f, 1f));
        }

        Vector3 rawAxis = Vector3.Cross(forward, aim);
        // When the nose is already on the aim the cross product is nearly zero, and normalizing it
        // would give NaN, which would then stay in the smoothed rotations.
        Vector3 correctionAxis = rawAxis.Length() > 0.00001f ? Vector3.Normalize(rawAxis) : Vector3.Zero;
        float correctionAngle = forward.angleDegreesBetweenDirections(aim);
        // Which way the axis points does not matter, so the smaller of the two angles is used.
        float axisToLineOfSight = MathF.Min(correctionAxis.angleDegreesBetweenDirections(lineOfSightAxis),
            correctionAxis.angleDegreesBetweenDirections(-lineOfSightAxis));
        // Corrects hardest (4) when the error lies along the target's apparent motion, down to 1
        // from 65 degrees apart. The smoothed value rises slowly at 0.5 per second and drops
        // quickly at 4.
        float sensitivityTarget = 4f - 3f * (axisToLineOfSight / 65f).clampZeroOne();
        float previousSensitivity = aiState.interpolatedCorrectionSensitivity;
        aiState.interpolatedCorrectionSensitivity = UtilExtensions.lerp(previousSensitivity, sensitivityTarget,
            dt * (sensitivityTarget > previousSensitivity ? 0.5f : 4f));

        // The pulse runs on the match's own clock, not the engine's frame clock: a max-speed server takes many steps
        // a frame, and a pulse that followed the frames would make a seeded match differ from run to run.
        float pulse = MathExtensions.sinPulse(simulationTime * 0.2f, 15f, 25f);
        float turnRate = criticalTurnRateGuess.safeDivisor();
        // The correction saturates once angle times sensitivity equals the turn rate: at 20
        // degrees per second and a sensitivity of 4, an error of 5 degrees already gives the full
        // amount.
        var correction = Rotations.AngleAxis(pulse * Math.Clamp(correctionAngle * aiState.interpolatedCorrectionSensitivity / turnRate, -1f, 1f), correctionAxis);
        var maintain = Rotations.AngleAxis(pulse * Math.Clamp(lineOfSightRate / turnRate, -1.25f, 1.25f), lineOfSightAxis);
        // Both rotations are smoothed across updates and scaled by weaponUsage; at 0 they stay as
        // they are.
        aiState.interpolatedMaintainRotation = UtilExtensions.slerp(aiState.interpolatedMaintainRotation, maintain, 2f * dt * weaponUsage);
        aiState.interpolatedCorrectionRotation = UtilExtensions.slerp(aiState.interpolatedCorrectionRotation, correction, 4f * dt * weaponUsage);
        // Quaternion products apply the right-hand factor first, so the line-of-sight rotation
        // comes before the correction; swapping them changes the result.
        return Vector3.Transform(aim, aiState.interpolatedCorrectionRotation * aiState.interpolatedMaintainRotation);
    }

    /// <summary>While a strong threat sits behind, the bot breaks sideways away from it for a few seconds; the episode builds up first.</summary>
    AiDesiredMovement? avoidThreat()
    {
        float evasion = evasionSkill.clampZeroOne();
        if (aiState.avoidThreatTimeRemaining is { } remaining)
        {
            // The episode ends early once the threat falls to 0.6, the same level above which
            // buildup starts.
            if (highestThreatPercent <= 0.6f)
            {
                aiState.avoidThreatTimeRemaining = null;
                return null;
            }

            remaining -= dt;
            aiState.avoidThreatTimeRemaining = remaining <= 0f ? null : remaining;
            // Evasion skill sets how far the bot turns away: 15% of the way at skill 0, all of it
            // at 1. The next two blends pull it back towards the wander point, more so far from
            // the map centre, and a quarter towards its target.
            Vector3 away = UtilExtensions.slerp(velocityDirection, threatAvoidDirection, 0.15f + 0.85f * evasion);
            away = UtilExtensions.slerp(away, center.directionTo(aiState.defaultMoveToLocation), mapCenterDistancePercent * 0.5f);
            if (targetSnapshot != null)
            {
                away = UtilExtensions.slerp(away, center.directionTo(targetSnapshot.targetCenter), 0.25f);
            }

            // Replaces the vertical part: a slight climb of 0.2 at height 0, sinking to -0.5 at
            // the high ground altitude and above.
            away = away.withY(0.2f - 0.7f * (center.Y / shared.mapConfig.highGroundAltitude.safeDivisor()).clampZeroOne());
            float length = away.Length();
            away = length > 0.00001f ? away / length : Vector3.Zero;
            return new AiDesiredMovement
            {
                moveToLocation = center + away * 10000f, desiredSpeed = 1.5f * cornerSpeedTarget, allowBreakAway = false, debugName = "avoid-threat",
            };
        }

        float rate;
        // On a scripted track with an ignoreTargetDistance below 1 the buildup only drains, so no
        // new evasion begins.
        if (overrides.track != null && overrides.ignoreTargetDistance < 1f)
        {
            rate = -0.5f;
        }
        else
        {
            // The square makes weak threats build slowly: at full skill a threat of 1 fills the
            // buildup in 0.5 seconds, one of 0.8 in 2 seconds. Rates under 0.01 turn into a drain
            // of 0.5 per second.
            float excess = MathF.Max(highestThreatPercent - 0.6f, 0f) / 0.4f;
            rate = 2f * evasion * (excess * excess).clampZeroOne();
            if (rate < 0.01f) rate = -0.5f;
        }

        aiState.avoidThreatBuildup += dt * rate;
        if (aiState.avoidThreatBuildup >= 1f)
        {
            aiState.avoidThreatBuildup = 0f;
            // Lasts 2 to 7 seconds depending on skill and chance, and takes effect with the next
            // update because null is returned here.
            aiState.avoidThreatTimeRemaining = 2f + 5f * (evasionSkill * (0.75f + 0.5f * ServerRandom.generator.value.clampZeroOne())).clampZeroOne();
        }
        else if (aiState.avoidThreatBuildup < 0f)
        {
            aiState.avoidThreatBuildup = 0f;
        }

        return null;
    }

    /// <summary>How much the target is worth chasing against the objectives: near, ahead and hurt targets count more.</summary>
    static float targetPriorityOf(AiTargetSnapshot snapshot)
    {
        var potentialLock = snapshot.originalPotentialLock;
        // Each factor has its own range: distance 1 to 0.5 at 3000, angle 1 up to 30 degrees and
        // 0.5 at 180, health 1 when full to 1.5 near zero. A target at 1500, 105 degrees off and
        // at a quarter health gives 0.75 * 0.75 * 1.25, about 0.70.
        return (1f - 0.5f * (potentialLock.distanceToTargetCenter / 3000f).clampZeroOne())
            * (1f - 0.5f * ((potentialLock.attackerAngleToTarget - 30f) / 150f).clampZeroOne())
            * (1.5f - 0.5f * MathF.Pow(potentialLock.combinedVehicleState.getHpPercent().clampZeroOne(), 0.5f).clampZeroOne());
    }

    /// <summary>Control points, pickups, the victory waypoint and the sacrifice, in that order; each may replace the movement.</summary>
    AiDesiredMovement goForObjectives(AiDesiredMovement movement, float targetPriority)
    {
        float controlPointWish = 0f;
        if (shared.gameModeConfig.useControlPoints && aiPlan.controlPointWaypoints.Count > 0)
        {
            // Changes targetPriority by reference, so a raised value also counts against the
            // pickups below.
            movement = goForControlPoint(movement, ref targetPriority, out controlPointWish);
        }

        movement = goForPickup(movement, targetPriority, controlPointWish);

        // Applies to one bot only: the nearest vehicle of its team, and only while that team is
        // the one closest to the waypoint.
        if (highPriorityWaypointDistances is { nearestTeamEntry: { } nearestTeam } distances && nearestTeam.teamIndex == combined.teamIndex
            && distances.nearestVehicleByTeamIndex.GetValueOrDefault(nearestTeam.teamIndex) == localVehicleState)
        {
            movement = new AiDesiredMovement { moveToLocation = distances.waypointLocation, desiredSpeed = 2f * topSpeed, debugName = "nearest-to-victory-waypoint" };
        }

        return sacrifice() ?? movement;
    }

    /// <summary>
    /// Selects the best point not yet owned and weighs it against the target. The wish stays above
    /// 0 only if the bot really goes there.
    /// </summary>
    AiDesiredMovement goForControlPoint(AiDesiredMovement movement, ref float targetPriority, out float wish)
    {
        wish = 0f;
        AiPlanControlPointInfo? best = null;
        float bestDistance = 0f;
        int owned = 0;
        int notOwned = 0;
        foreach (var point in aiPlan.controlPointWaypoints)
        {
            if (point.isOwnedByFriendlyTeam)
            {
                owned++;
                continue;
            }

            notOwned++;
            float distance = Vector3.Distance(center, point.location);
            bool mine = point.nearestTeamMember?.id == vehicleId;
            bool bestIsMine = best?.nearestTeamMember?.id == vehicleId;
            // Points for which this bot is the nearest team member come first, then distance
            // decides: such a point at 4000 beats another at 500.
            if (best == null || (mine && !bestIsMine) || (mine == bestIsMine && distance < bestDistance))
            {
                best = point;
                bestDistance = distance;
            }
        }

        // With the lead and most points in hand, fighting is worth more than capturing. This
        // stands even if no point is left to take.
        if (aiPlan.isWinning && owned > notOwned)
        {
            targetPriority *= 1.5f;
        }

        if (best == null)
        {
            return movement;
        }

        float skill = weaponSkill.clampZeroOne();
        float x = (MathF.Abs(aiPlan.friendlyTeamScorePercent - aiPlan.enemyTeamScorePercent) / 0.2f).clampZeroOne();
        // Ahead, the wish drops to half at a score gap of 0.1; behind, it grows with skill, up to
        // double, by a gap of about 0.067. Level scores give 1.
        float a = aiPlan.isWinning ? 1f - 0.5f * (2f * x).clampZeroOne() : 1f + (0.05f + 0.95f * skill) * (3f * x).clampZeroOne();
        float e = aiPlan.enemyTeamScorePercent.clampZeroOne();
        float b = best.nearestTeamMember?.id == vehicleId ? 1.75f : 0.1f + (0.3f + 0.5f * skill) * e;
        // With level scores, the enemy at 0.5 and this bot nearest at a distance of 3000: 1 * 1.15
        // * 1.75 * 0.875, about 1.76, which beats an unraised target priority, as that does not
        // exceed 1.5.
        wish = a * (0.8f + 0.7f * e) * b * (1f - 0.25f * (bestDistance / 6000f).clampZeroOne());
        float capture = captureSkill.clampZeroOne();
        // Both waiting times shrink as capture skill rises and vanish at 1.
        if (targetPriority < wish && aiState.timeSinceCappedPoint >= SkyrendNativeGlobals.easyMinimumTimeBetweenIndividualCaptures * (1f - capture)
            && aiPlan.timeSinceCappedPoint > SkyrendNativeGlobals.easyMinimumTimeBetweenTeamCaptures * (1f - capture))
        {
            return new AiDesiredMovement
            {
                moveToLocation = best.location,
                desiredSpeed = UtilExtensions.lerp(UtilExtensions.lerp(cornerSpeedTarget, topSpeed, 0.5f), topSpeed, ((bestDistance - 300f) / 1000f).clampZeroOne()),
                debugName = "control-point",
            };
        }

        // Cleared because the trip is not made; otherwise it would go on outbidding the pickups.
        wish = 0f;
        return movement;
    }

    AiDesiredMovement goForPickup(AiDesiredMovement movement, float targetPriority, float controlPointWish)
    {
        float repairWish = enemyOfPlayer && overrides.aiProfile.kiddiePoolPercent > 0.5f ? 0f : 0.9f * MathF.Pow(evasionSkill.clampZeroOne(), 0.5f).clampZeroOne();
        // The fourth root keeps the wish low until damage is heavy: at full skill it is 0 at full
        // health and reaches 0.45, the value of the ammo need, only at a sixteenth.
        repairWish *= 1f - MathF.Pow(combined.getHpPercent().clampZeroOne(), 0.25f).clampZeroOne();
        float ammoNeed = missileModuleCount > 0 && loadedMissileModuleCount == 0 ? 0.45f : 0f;
        List<ServerLocalWaypointState> pickups;
        string debugName;
        if (repairWish > targetPriority && repairWish > controlPointWish && repairWish > ammoNeed)
        {
            pickups = server.repairPickupWaypoints;
            debugName = "repair";
        }
        else if (ammoNeed > targetPriority && ammoNeed > controlPointWish)
        {
            pickups = server.ammoPickupWaypoints;
            debugName = "ammo";
        }
        else
        {
            return movement;
        }

        Vector3? nearest = null;
        float nearestDistance = 0f;
        foreach (var pickup in pickups)
        {
            // A waypoint with no state fails this pattern as well, so it is skipped just like one
            // on cooldown.
            if (server.getWaypointStateOrNull(pickup.waypointId) is not { onCooldown: false }) continue;
            Vector3 location = shared.resolveScriptedPosition(pickup.scriptedPosition).location;
            float distance = Vector3.Distance(center, location);
            if (nearest == null || distance < nearestDistance)
            {
                nearest = location;
                nearestDistance = distance;
            }
        }

        return nearest is { } destination ? new AiDesiredMovement { moveToLocation = destination, desiredSpeed = topSpeed, debugName = debugName } : movement;
    }

    /// <summary>Flies in front of the victim, 700 m ahead of it by default, matching its speed there; pulled back toward the middle near the map's edge.</summary>
    AiDesiredMovement? sacrifice()
    {
        if (sacrificeForVehicleOrNull is not { exists: true, isDeadOrReturningToBase: false } victim)
        {
            // Forgotten so that the next victim's direction starts from its own heading instead of
            // turning over from an old one.
            aiState.interpolatedSacrificeTargetDirection = null;
            return null;
        }

        Vector3 victimForward = victim.resolveRotation().forward();
        Vector3 level = AiUtils.horizontalBias(victimForward, 0.3f);
        Vector3 direction = UtilExtensions.slerp(aiState.interpolatedSacrificeTargetDirection ?? level, level, 2f * dt);
        aiState.interpolatedSacrificeTargetDirection = direction;
        Vector3 frameDirection = direction.normalizedOrDefault(victimForward);
        Vector3 victimCenter = victim.resolveCenter();
        Vector3 spot = victimCenter + Vector3.Transform(overrides.sacrificeOffset ?? new Vector3(0f, 0f, 700f), Rotations.LookRotation(frameDirection, Vector3.UnitY));
        // Positive when the bot is ahead of the spot, negative when it is behind; the speed below
        // depends on the sign.
        float along = Vector3.Dot(center - spot, direction);
        float spotDistance = Vector3.Distance(center, spot);
        Vector3 victimVelocity = victim.state.velocity;
        Vector3 intercept = MathExtensions.findInterceptDirection(center, spot, victimVelocity.multiplyY(0.1f), speed);
        // Near the spot the bot flies parallel to the victim, farther off it intercepts. Being 300
        // straight behind gives a weight of 0, 400 to the side gives 0.4, and 1500 straight behind
        // gives 1.
        Vector3 heading = UtilExtensions.lerp(direction, intercept, (spotDistance - MathF.Min(MathF.Abs(along), 500f)) / 1000f).normalizedOrDefault(frameDirection);

        float victimSpeed = victimVelocity.Length();
        // Top speed from 500 behind the spot, the victim's speed on it, and half of that from 500
        // ahead, but no slower than 10 above stall speed.
        float sacrificeSpeed = UtilExtensions.interpolateMidpoint(-500f, 0f, 500f, topSpeed, victimSpeed,
            MathF.Max(0.5f * victimSpeed, combined.getStallSpeed() + 10f), along);
        sacrificeSpeed += (forward.angleDegreesBetweenDirections(direction) / 30f).clampZeroOne()
            * (UtilExtensions.lerp(cornerSpeedTarget, topSpeed, (spotDistance / 1000f).clampZeroOne()) - sacrificeSpeed);
        // Runs from 0 at 0.8 of the map radius to 1 at its edge, shifting speed to the corner
        // speed and heading to the centre at height 2000. stayInsideBounds still checks the result
        // afterwards.
        float edge = (mapCenterDistancePercent - 0.8f) / 0.2f;
        sacrificeSpeed = UtilExtensions.lerp(
            sacrificeSpeed + (forward.angleDegreesBetweenDirections(heading) / 30f).clampZeroOne() * (cornerSpeedTarget - sacrificeSpeed), cornerSpeedTarget, edge);
        heading = UtilExtensions.slerp(heading, center.directionTo(new Vector3(shared.mapCenter.X, 2000f, shared.mapCenter.Z)), edge);
        return new AiDesiredMovement { desiredDirection = heading, desiredSpeed = sacrificeSpeed, debugName = "sacrifice" };
    }
}
