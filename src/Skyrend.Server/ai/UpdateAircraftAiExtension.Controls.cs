using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// From the chosen movement to a desired direction, bent away from terrain and obstacles, and the controls.
sealed partial class AircraftAiUpdate
{
    const float probeSphereRadius = 30f;
    /// <summary>The direction the movement asks for before avoidance; may set the speed to top speed for a break-away.</summary>
    Vector3 resolveDesiredDirection(in AiDesiredMovement movement, ref float desiredSpeed, out float destinationDistance)
    {
        destinationDistance = movement.moveToLocation is { } destination ? Vector3.Distance(center, destination) : movement.directionDestinationDistance;
        if (movement.aimDirection is { } aim)
        {
            float angle = aim.angleDegreesBetweenDirections(forward);
            if (angle > 0.1f)
            {
                // Overshoot by up to 12 degrees to speed up the turn.
                float overshoot = movement.extraDesiredAimMultiplier * 12f * MathF.Pow(angle / 7f, 1.5f).clampZeroOne();
                aim = Vector3.Transform(aim, Rotations.AngleAxis(overshoot, Vector3.Cross(forward, aim)));
            }

            return aim;
        }

        if (movement.desiredDirection is { } direction)
        {
            return direction;
        }

        if (movement.moveToLocation is not { } location)
        {
            throw new InvalidOperationException("Unhandled desiredMovement");
        }

        Vector3 horizontalVelocity = velocityDirection.withY(0f).normalizedOrDefault(forward.withY(0f).normalizedOrDefault(Vector3.UnitZ));
        Vector3 toLocation = (location - center).withY(0f);
        float horizontalDistance = toLocation.Length();
        Vector3 horizontalToLocation = toLocation.normalizedOrDefault(horizontalVelocity);
        float headingAngle = horizontalVelocity.angleDegreesBetweenDirections(horizontalToLocation);
        float breakDistance = getTurnDistanceForAngle(180f) + movement.extraBreakAwayDistance;
        if (aiState.breakAwayDirection is { } breakAway)
        {
            location += (breakDistance + 3000f) * breakAway;
            if (horizontalDistance > breakDistance) aiState.breakAwayDirection = null;
            desiredSpeed = topSpeed;
            breakAwayDebug();
        }
        else if (headingAngle > 70f && movement.allowBreakAway && horizontalDistance < getTurnDistanceForAngle(headingAngle) + 100f)
        {
            // Behind: fly away to make room for the turn; to the side: extend past it.
            Vector3 newBreakAway = headingAngle > 90f ? -horizontalToLocation : horizontalToLocation;
            aiState.breakAwayDirection = newBreakAway;
            location += breakDistance * newBreakAway;
            desiredSpeed = topSpeed;
            breakAwayDebug();
        }

        return center.directionTo(location);
    }

    void breakAwayDebug()
    {
        if (isDebugging) debug("break-away", "ai", "Break Away", "");
    }

    // Working values of the obstacle probes.
    float raycastDistance;
    float probeDestinationDistance;
    float desiredAngleReference;
    Vector3 desiredDirectionBeforeAvoidance;
    float bestDirectionScore;
    Vector3 bestDirection;
    // The probes' vehicle filter (nearby vehicles and simple-movement ones count), as the collider filter the casts take.
    Predicate<Collider>? collisionDetectionVehicleFilter;

    /// <summary>
    /// Probes the velocity direction and 54 directions around it, picks the best scored one as the steering target,
    /// slows down to turn near obstacles, and hands the controls to the vehicle.
    /// </summary>
    void avoidObstaclesAndSetControls(Vector3 desiredDirection, float destinationDistance, float desiredSpeed, bool wantsGunFire)
    {
        // A desired direction that is not a number (a degenerate geometry upstream) falls back to the nose.
        desiredDirectionBeforeAvoidance = AiUtils.isFiniteDirection(desiredDirection) ? Vector3.Normalize(desiredDirection) : forward;
        probeDestinationDistance = float.IsFinite(destinationDistance) ? destinationDistance : 2000f;
        // The probes reach one and a half times as far as the destination, and in a dive at least as far as its
        // pull-out: a target close ahead would otherwise end them short of the surface the bot must pull out above,
        // and every probe that leads up out of the dive would count the end of its short reach as an obstacle.
        float velocityPullOut = pullOutDistanceOf(velocityDirection);
        raycastDistance = MathF.Min(MathF.Max(1.5f * probeDestinationDistance, velocityPullOut), 4000f);
        float radius = turnRadius;
        collisionDetectionVehicleFilter ??= SkyrendSharedRealtimeSimulation.colliderFilterOf(vehicle => vehicle.id != vehicleId
            && (vehicle.vehicleConfig.usesSimpleMovement || Vector3.Distance(vehicle.resolveCenter(), center) <= 100f));
        float forwardClearance;
        // Every probe starts inside the bot's own aircraft, and nothing moves and nothing its filters read changes
        // between them, so the probes judge each collider and look at the aircraft's poses once for all of them.
        gatherNearbyAircraft();
        Physics.beginQueryBundle();
        try
        {
            // The clearance ahead is only compared with two and one and a half turn radii: a hit beyond both answers
            // those comparisons as no hit does, so the sphere goes no further than the larger, and the nearest hit
            // within it is the nearest of the whole length.
            float clearanceLength = MathF.Max(MathF.Max(2f * radius, 1.5f * radius), velocityPullOut);
            if (!castsOnlyWhatCanMatter || !(clearanceLength < raycastDistance)) clearanceLength = raycastDistance;
            forwardClearance = MathF.Min(SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionDistanceFiltered(clearanceLength, probeSphereRadius, center,
                    velocityDirection, server.aiCollisionLayerMask, SkyrendSharedRealtimeSimulation.noVehicleColliders) ?? raycastDistance,
                waterDistance(velocityDirection, probeSphereRadius, raycastDistance) ?? raycastDistance);
            desiredAngleReference = 90f + 90f * (probeDestinationDistance / (2f * radius).safeDivisor()).clampZeroOne();
            // Once the path ahead meets the surface within the pull-out, the bot is pulling up until it flies level or
            // the surface is well beyond the pull-out again; meanwhile it takes no direction steeper down than its path.
            if (velocityPullOut > 0f && forwardClearance < velocityPullOut) aiState.isPullingUp = true;
            else if (velocityDirection.Y >= 0f || forwardClearance > 1.5f * velocityPullOut) aiState.isPullingUp = false;

            bestDirectionScore = -1f;
            bestDirection = velocityDirection;
            float firstTotal = 0f;
            float firstWorst = raycastDistance;
            checkDirectionSafety(velocityDirection, ref firstTotal, ref firstWorst, 1, true, 0f,
                probeFactorsOf(velocityDirection, velocityDirection.cosineBetweenDirections(velocityDirection)));
            probeSpokes(firstTotal, firstWorst);
        }
        finally
        {
            Physics.endQueryBundle();
        }

        Vector3 best = bestDirection;
        if (forwardClearance < 2f * radius || probeDestinationDistance < 2f * radius * (best.angleDegreesBetweenDirections(forward) * 0.125f).clampZeroOne())
        {
            float sweep = combined.getWingSweepPercent();
            desiredSpeed = UtilExtensions.lerp(minimumCornerSpeed, combined.combinedVehicleOnlyStats.idle_sustainedTurnSpeed(sweep), 0.5f);
        }

        if (forwardClearance > 1.5f * radius)
        {
            if (state.fuelPercent <= 0.01f) aiState.waitingForFuelRecharge = true;
            else if (state.fuelPercent >= 0.666f) aiState.waitingForFuelRecharge = false;
        }
        else
        {
            aiState.waitingForFuelRecharge = false;
        }

        bool wantsAfterburner = desiredSpeed - speed > 10f && !aiState.waitingForFuelRecharge;
        float brakes = desiredSpeed - speed < -10f ? 1f : 0f;
        Vector3 previous = AiUtils.isFiniteDirection(aiState.interpolatedDesiredDirection) ? aiState.interpolatedDesiredDirection : forward;
        Vector3 smoothed = UtilExtensions.slerp(UtilExtensions.slerpMaxAngle(previous, best, 40f * dt), best, dt);
        aiState.interpolatedDesiredDirection = AiUtils.isFiniteDirection(smoothed) ? Vector3.Normalize(smoothed) : forward;

        bool firesGuns = wantsGunFire && !disableShooting;
        int? targetId = targetSnapshot?.vehicleId;
        var controls = BotTurnControls.write(aiState.takeSpareControlsCallback(), aiState.interpolatedDesiredDirection, wantsAfterburner, brakes,
            targetId, firesGuns);
        aiState.setControlsCallback(controls);
        if (context.sendAiDebugInfo is { } send)
        {
            send(context.aiDebugInfo);
        }
    }

    /// <summary>Scores every spoke's probes from the velocity outwards, each spoke's danger starting from the velocity probe's.</summary>
    void probeSpokes(float firstTotal, float firstWorst)
    {
        Span<Vector3> directions = stackalloc Vector3[ProbeRing.ringCount];
        Span<float> velocityCosines = stackalloc float[ProbeRing.ringCount];
        Span<ProbeRing.Factors> factors = stackalloc ProbeRing.Factors[ProbeRing.ringCount];
        Span<bool> factorsKnown = stackalloc bool[ProbeRing.ringCount];
        for (int spoke = 0; spoke < ProbeRing.spokeCount; spoke++)
        {
            Vector3 spokeUp = (flightFrame * ProbeRing.spokeRolls[spoke]).up();
            for (int k = 1; k <= ProbeRing.ringCount; k++)
            {
                directions[k - 1] = Vector3.Normalize(velocityDirection * ProbeRing.ringCosines[k - 1] + spokeUp * ProbeRing.ringSines[k - 1]);
                velocityCosines[k - 1] = directions[k - 1].cosineBetweenDirections(velocityDirection);
                factorsKnown[k - 1] = false;
            }

            float total = firstTotal;
            float worst = firstWorst;
            for (int k = 1; k <= ProbeRing.ringCount; k++)
            {
                // A ring's cast matters only for its own score and, through the spoke's running danger, for the
                // rings further out: once none of them can score above the best so far, none can be picked,
                // whatever their casts would find, so the rest of the spoke is not cast.
                if (castsOnlyWhatCanMatter && noneCanWinFrom(k - 1, directions, velocityCosines, factors, factorsKnown)) break;
                checkDirectionSafety(directions[k - 1], ref total, ref worst, k, false, ProbeRing.ringAngles[k - 1],
                    factorsAt(k - 1, directions, velocityCosines, factors, factorsKnown));
            }
        }
    }

    /// <summary>Height kept above the surface at the bottom of a pull-out, and the seconds the bot takes to begin one.</summary>
    const float pullOutMargin = 150f, pullOutReactionSeconds = 0.8f;

    /// <summary>
    /// How far along a descending direction the surface must lie at least for the bot to pull out of it at its speed
    /// and turn rate: the height a turn to level flight takes (the turn radius times one less the dive's cosine),
    /// with a margin, over the dive's sine, plus the distance flown before the pull begins. Zero for a level or
    /// climbing direction. A straight ahead that only counts as dangerous within 150 m is a late pull-up.
    /// </summary>
    float pullOutDistanceOf(Vector3 direction)
    {
        float sine = -direction.Y;
        if (sine <= 0.01f) return 0f;
        float cosine = MathF.Sqrt(MathF.Max(1f - sine * sine, 0f));
        return (turnRadius * (1f - cosine) + pullOutMargin) / sine + speed * pullOutReactionSeconds;
    }

    // The aircraft nearby that this decision's candidates are checked against; the first this many of the bot's arrays.
    int nearbyAircraftCount;

    void gatherNearbyAircraft()
    {
        // Only those the step's neighbourhood puts within the watch distance can pass the distance test; they come in
        // the list's order, so the same ones fill the same slots up to the same cut as a walk of the whole list.
        var vehicles = context.combinedVehicleStates;
        var places = aiState.nearbyAircraftPlacesBeingBuilt;
        server.gatherVehiclesNear(vehicles, center, NearbyAircraft.nearbyAircraftWatchDistance, places);
        nearbyAircraftCount = NearbyAircraft.gatherNearbyAircraft(vehicles, places, vehicleId, combined.teamIndex, center, aiState.nearbyAircraftOffsetsBeingBuilt,
            aiState.nearbyAircraftVelocitiesBeingBuilt, aiState.nearbyAircraftClearMissesBeingBuilt);
    }

    /// <summary>How far the direction is clear: a ray that sees nearby vehicles and simple-movement ones, plus a sphere for the first probe.</summary>
    float checkDirection(Vector3 direction, bool useSphere)
    {
        float safeDistance = raycastDistance;
        if (SkyrendSharedRealtimeSimulation.checkEngineCollisionDistanceFiltered(raycastDistance, center, direction, server.aiCollisionLayerMask,
                collisionDetectionVehicleFilter!) is { } hit)
        {
            safeDistance = MathF.Min(safeDistance, hit);
        }

        if (waterDistance(direction, 0f, raycastDistance) is { } water) safeDistance = MathF.Min(safeDistance, water);
        if (useSphere)
        {
            float sphereDistance = MathF.Min(raycastDistance, 1000f);
            if (SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionDistanceFiltered(sphereDistance, probeSphereRadius, center, direction,
                    server.aiCollisionLayerMask, SkyrendSharedRealtimeSimulation.noVehicleColliders) is { } sphereHit)
            {
                safeDistance = MathF.Min(safeDistance, sphereHit);
            }

            if (waterDistance(direction, probeSphereRadius, sphereDistance) is { } sphereWater) safeDistance = MathF.Min(safeDistance, sphereWater);
        }

        return safeDistance;
    }

    /// <summary>
    /// How far along the direction a sphere of the radius from the bot's centre meets the water surface, or none when
    /// it does not within the length. The sea is a height, not a collider, so the casts alone would never see it.
    /// </summary>
    float? waterDistance(Vector3 direction, float radius, float length)
    {
        float clearance = center.Y - radius - shared.waterCollisionSimulationHeight;
        if (clearance <= 0f) return 0f;
        if (direction.Y >= 0f || clearance > -direction.Y * length) return null;
        return clearance / -direction.Y;
    }

    /// <summary>
    /// Whether a bot casts its clearance sphere only as far as its comparisons reach and passes over the probes further
    /// out on a spoke once none of them can score above the best so far (the same controls either way; a switch so
    /// that both can be compared).
    /// </summary>
    [ProcessWide("a developer's switch for the whole process that compares the pruned casts with the full ones")]
    internal static bool castsOnlyWhatCanMatter = true;

    ProbeRing.Factors probeFactorsOf(Vector3 direction, float velocityCosine) =>
        ProbeRing.factorsOf(direction, velocityCosine, desiredDirectionBeforeAvoidance, desiredAngleReference);

    /// <summary>
    /// Whether no probe of the spoke from ring index <paramref name="first"/> outwards can score above the best so far:
    /// by the ring's near-velocity ceiling where the probe's cosine allows, else by its known factors, worked out
    /// here once for the ring if not yet.
    /// </summary>
    bool noneCanWinFrom(int first, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> velocityCosines, Span<ProbeRing.Factors> factors,
        Span<bool> factorsKnown)
    {
        for (int i = first; i < ProbeRing.ringCount; i++)
        {
            if (velocityCosines[i] <= ProbeRing.ringVelocityCosineCeilings[i] && ProbeRing.ringNearVelocityCeilings[i] <= bestDirectionScore) continue;
            if (!(factorsAt(i, directions, velocityCosines, factors, factorsKnown).bound <= bestDirectionScore)) return false;
        }

        return true;
    }

    /// <summary>The known factors of the spoke's probe at ring index <paramref name="i"/>, worked out now if not yet.</summary>
    ProbeRing.Factors factorsAt(int i, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> velocityCosines, Span<ProbeRing.Factors> factors, Span<bool> factorsKnown)
    {
        if (!factorsKnown[i])
        {
            factors[i] = probeFactorsOf(directions[i], velocityCosines[i]);
            factorsKnown[i] = true;
        }

        return factors[i];
    }

    /// <summary>
    /// Scores one candidate: clear, close to the desired direction, near the velocity and not straight down score
    /// high; danger inherited from nearer rings of the same spoke scores low even when the candidate's own ray is clear.
    /// </summary>
    void checkDirectionSafety(Vector3 direction, ref float runningTotal, ref float worstDistance, int xCounter, bool useSphere, float angle,
        in ProbeRing.Factors factors)
    {
        float safeDistance = checkDirection(direction, useSphere);
        worstDistance = MathF.Min(worstDistance, safeDistance);
        float dangerDistance = getTurnDistanceForAngle(angle) + 150f;
        float danger = 1f - (UtilExtensions.lerp(worstDistance, safeDistance, 0.25f) / dangerDistance.safeDivisor()).clampZeroOne();
        runningTotal += danger;
        float averageDanger = UtilExtensions.lerp(runningTotal / xCounter, danger, 0.5f);
        // A descent is as dangerous as its own path lies short of the pull-out it needs. Only its own: a shallow descent
        // needs a long pull-out, and measured against the short path of the steeper probes nearer the velocity it would
        // look as dangerous as they, so the probes that lead up out of a dive lost to going on straight ahead. Nor
        // does it go into the spoke's running danger: the bot turns through those directions, it does not fly them.
        // The probes reach as far as the pull-out of the bot's own path, and a probe steeper than it needs a longer
        // one: the sea is looked for along the probe's own pull-out (it is a height, no cast). A descent with nothing
        // within that length is clear.
        if (pullOutDistanceOf(direction) is > 0f and var pullOut
            && (safeDistance < raycastDistance ? safeDistance : waterDistance(direction, 0f, pullOut)) is { } surfaceDistance)
        {
            averageDanger = MathF.Max(averageDanger, 1f - (surfaceDistance / pullOut).clampZeroOne());
        }

        float score = factors.upright
            * (1f - 0.99f * MathF.Pow(averageDanger.clampZeroOne(), 0.333f).clampZeroOne())
            * (0.1f + 0.9f * (safeDistance / probeDestinationDistance.safeDivisor()).clampZeroOne())
            * factors.nearDesired
            * factors.nearVelocity
            * NearbyAircraft.clearanceOf(direction, speed, aiState, nearbyAircraftCount)
            * (aiState.isPullingUp && direction.Y < MathF.Min(velocityDirection.Y, 0f) ? 0.05f : 1f);
        if (bestDirectionScore < 0f || score > bestDirectionScore)
        {
            bestDirectionScore = score;
            bestDirection = direction;
        }
    }
}
