using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// From the chosen movement to a desired direction, bent away from terrain and obstacles, and the controls.
sealed partial class AircraftAiUpdate
{
    const float probeSphereRadius = 30f;
    const int spokeCount = 9;
    const int ringCount = 6;

    /// <summary>The ring angles off the velocity direction: 140 × (k / 6)^1.25 for k = 1..6.</summary>
    static readonly float[] ringAngles = buildRingAngles();

    static float[] buildRingAngles()
    {
        var angles = new float[ringCount];
        for (int k = 1; k <= ringCount; k++) angles[k - 1] = 140f * MathF.Pow(k / (float)ringCount, 1.25f).clampZeroOne();
        return angles;
    }

    // The probes' fixed turns, worked out once instead of at every decision: each spoke's roll about the velocity
    // direction, and the cosine and sine of each ring's angle.
    static readonly Quaternion[] spokeRolls = buildSpokeRolls();
    static readonly float[] ringCosines = ringFunction(MathF.Cos);
    static readonly float[] ringSines = ringFunction(MathF.Sin);

    static Quaternion[] buildSpokeRolls()
    {
        var rolls = new Quaternion[spokeCount];
        for (int spoke = 0; spoke < spokeCount; spoke++) rolls[spoke] = Rotations.Euler(0f, 0f, spoke * 40f);
        return rolls;
    }

    static float[] ringFunction(Func<float, float> function)
    {
        var values = new float[ringCount];
        for (int k = 1; k <= ringCount; k++) values[k - 1] = function(ringAngles[k - 1] * (MathF.PI / 180f));
        return values;
    }

    /// <summary>The direction the movement asks for before avoidance; may set the speed to top speed for a break-away.</summary>
    Vector3 resolveDesiredDirection(AiDesiredMovement movement, ref float desiredSpeed, out float destinationDistance)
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
        desiredDirectionBeforeAvoidance = isFiniteDirection(desiredDirection) ? Vector3.Normalize(desiredDirection) : forward;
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
            Span<Vector3> directions = stackalloc Vector3[ringCount];
            Span<float> velocityCosines = stackalloc float[ringCount];
            Span<ProbeFactors> factors = stackalloc ProbeFactors[ringCount];
            Span<bool> factorsKnown = stackalloc bool[ringCount];
            for (int spoke = 0; spoke < spokeCount; spoke++)
            {
                Vector3 spokeUp = (flightFrame * spokeRolls[spoke]).up();
                for (int k = 1; k <= ringCount; k++)
                {
                    directions[k - 1] = Vector3.Normalize(velocityDirection * ringCosines[k - 1] + spokeUp * ringSines[k - 1]);
                    velocityCosines[k - 1] = directions[k - 1].cosineBetweenDirections(velocityDirection);
                    factorsKnown[k - 1] = false;
                }

                float total = firstTotal;
                float worst = firstWorst;
                for (int k = 1; k <= ringCount; k++)
                {
                    // A ring's cast matters only for its own score and, through the spoke's running danger, for the
                    // rings further out: once none of them can score above the best so far, none can be picked,
                    // whatever their casts would find, so the rest of the spoke is not cast.
                    if (castsOnlyWhatCanMatter && noneCanWinFrom(k - 1, directions, velocityCosines, factors, factorsKnown)) break;
                    checkDirectionSafety(directions[k - 1], ref total, ref worst, k, false, ringAngles[k - 1],
                        factorsAt(k - 1, directions, velocityCosines, factors, factorsKnown));
                }
            }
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
        Vector3 previous = isFiniteDirection(aiState.interpolatedDesiredDirection) ? aiState.interpolatedDesiredDirection : forward;
        Vector3 smoothed = UtilExtensions.slerp(UtilExtensions.slerpMaxAngle(previous, best, 40f * dt), best, dt);
        aiState.interpolatedDesiredDirection = isFiniteDirection(smoothed) ? Vector3.Normalize(smoothed) : forward;

        bool firesGuns = wantsGunFire && !disableShooting;
        int? targetId = targetSnapshot?.vehicleId;
        var controls = new VehicleControls
        {
            aircraftControls = new AircraftControls
            {
                axis = Vector3.Zero,
                desiredDirection = aiState.interpolatedDesiredDirection,
                wantsAfterburner = wantsAfterburner,
                desiredBrakesPercent = brakes,
                cursorFullTurnDeltaAngle = 8f,
                cannonAutoAimSetting = 1f,
                autoAimTargetVehicleId = firesGuns ? targetId : null,
            },
            launchTargetId = targetId,
            wantsCannonsFiring = firesGuns,
        };
        aiState.setControlsCallback(controls);
        if (context.sendAiDebugInfo is { } send)
        {
            send(context.aiDebugInfo);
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

    // Aircraft near enough to be flown into within the look-ahead: their offsets from the bot, their velocities and
    // the miss that counts as clear of each, gathered once a decision into the bot's arrays.
    internal const float nearbyAircraftWatchDistance = 600f;
    int nearbyAircraftCount;

    /// <summary>
    /// Seconds ahead an aircraft's path is compared with a candidate's; the first second is the turn's own. Two bots
    /// chasing one target drift together at a few metres a second from a hundred metres or more apart: within five
    /// seconds that drift still looks like a clear miss, so the look-ahead reaches eight.
    /// </summary>
    const float nearbyAircraftLookAheadStart = 1f, nearbyAircraftLookAheadEnd = 8f;

    /// <summary>
    /// Closest approaches below the first count as a collision; above the second, a team mate's path is clear, above
    /// the third an enemy's (a gun attack closes on an enemy on purpose, so only a near miss counts against it).
    /// </summary>
    const float nearbyAircraftCollisionMiss = 40f, teamMateClearMiss = 150f, enemyClearMiss = 110f;

    void gatherNearbyAircraft()
    {
        // Only those the step's neighbourhood puts within the watch distance can pass the distance test; they come in
        // the list's order, so the same ones fill the same slots up to the same cut as a walk of the whole list.
        var vehicles = context.combinedVehicleStates;
        var places = aiState.nearbyAircraftPlacesBeingBuilt;
        server.gatherVehiclesNear(vehicles, center, nearbyAircraftWatchDistance, places);
        nearbyAircraftCount = gatherNearbyAircraft(vehicles, places, vehicleId, combined.teamIndex, center, aiState.nearbyAircraftOffsetsBeingBuilt,
            aiState.nearbyAircraftVelocitiesBeingBuilt, aiState.nearbyAircraftClearMissesBeingBuilt);
    }

    /// <summary>
    /// The living aircraft other than the bot within the watch distance of its centre, among the vehicles at the given
    /// places of the list (rising), as offsets from the centre, velocities and the miss clear of each, up to the
    /// arrays' length; returns how many.
    /// </summary>
    internal static int gatherNearbyAircraft(List<CombinedVehicleState> vehicles, List<int> places, int vehicleId, int teamIndex, Vector3 center,
        Vector3[] offsets, Vector3[] velocities, float[] clearMisses)
    {
        int count = 0;
        foreach (int place in places)
        {
            if (count == offsets.Length) break;
            var vehicle = vehicles[place];
            if (vehicle.id == vehicleId || vehicle.vehicleConfig.usesSimpleMovement || !vehicle.exists || vehicle.reliableState.eliminatedAtTime.HasValue
                || vehicle.isDeadOrReturningToBase)
            {
                continue;
            }

            Vector3 offset = vehicle.resolveCenter() - center;
            if (offset.LengthSquared() > nearbyAircraftWatchDistance * nearbyAircraftWatchDistance) continue;
            offsets[count] = offset;
            velocities[count] = vehicle.state.velocity;
            clearMisses[count] = vehicle.teamIndex == teamIndex ? teamMateClearMiss : enemyClearMiss;
            count++;
        }

        return count;
    }

    /// <summary>
    /// How clear of the aircraft nearby the candidate keeps the bot: flown at its present speed along the candidate,
    /// against each aircraft's present velocity, the closest approach between one and eight seconds ahead; 1 when
    /// every miss is wide, near 0 when one would touch. Two bots chasing one target fly nearly parallel and close
    /// slowly, which a ray ahead never sees.
    /// </summary>
    float nearbyAircraftClearanceOf(Vector3 direction)
    {
        float clearance = 1f;
        Vector3 own = speed * direction;
        var offsets = aiState.nearbyAircraftOffsetsBeingBuilt;
        var velocities = aiState.nearbyAircraftVelocitiesBeingBuilt;
        var clearMisses = aiState.nearbyAircraftClearMissesBeingBuilt;
        for (int i = 0; i < nearbyAircraftCount; i++)
        {
            Vector3 relativeVelocity = velocities[i] - own;
            float squared = relativeVelocity.LengthSquared();
            float t = squared > 1e-4f ? Math.Clamp(-Vector3.Dot(offsets[i], relativeVelocity) / squared, nearbyAircraftLookAheadStart, nearbyAircraftLookAheadEnd)
                : nearbyAircraftLookAheadStart;
            float miss = (offsets[i] + relativeVelocity * t).Length();
            clearance = MathF.Min(clearance, 0.02f + 0.98f * ((miss - nearbyAircraftCollisionMiss) / (clearMisses[i] - nearbyAircraftCollisionMiss)).clampZeroOne());
        }

        return clearance;
    }

    static bool isFiniteDirection(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() > 1e-8f;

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

    /// <summary>
    /// The factors of a candidate's score that its cast does not change (not straight down, near the desired
    /// direction, near the velocity), each between 0 and 1 or not a number, and the highest score the candidate
    /// can reach. The two cast-dependent factors lie between 0 and 1 and rounding keeps a product of non-negative
    /// numbers in order, so the score, multiplied in its order, is never above upright × nearDesired × nearVelocity.
    /// </summary>
    readonly struct ProbeFactors(float upright, float nearDesired, float nearVelocity)
    {
        public readonly float upright = upright;
        public readonly float nearDesired = nearDesired;
        public readonly float nearVelocity = nearVelocity;
        public float bound => upright * nearDesired * nearVelocity;
    }

    /// <param name="velocityCosine">The cosine between the direction and the velocity direction.</param>
    ProbeFactors probeFactorsOf(Vector3 direction, float velocityCosine) => new(
        UtilExtensions.interpolateMidpoint(0f, 90f, 180f, 1f, 0.95f, 0.9f, direction.angleDegreesBetweenDirections(-Vector3.UnitY)),
        1f - 0.7f * (direction.angleDegreesBetweenDirections(desiredDirectionBeforeAvoidance) / desiredAngleReference).clampZeroOne(),
        nearVelocityOf(velocityCosine));

    /// <summary>
    /// The near-velocity factor of a candidate whose cosine to the velocity direction is given. It never falls as the
    /// cosine grows: the arc cosine is taken in double precision, where it falls by at least the cosine's own step
    /// between two floats (its slope is at least 1), far more than its rounding there; rounding it to a float and each
    /// later operation may make two results equal but never turn their order round.
    /// </summary>
    internal static float nearVelocityOf(float velocityCosine) => 1f - 0.3f * (UnityExtensions.angleDegreesFromCosine(velocityCosine) / 180f).clampZeroOne();

    // Per ring, a cosine to the velocity a little above the ring's own (a probe's lies within rounding of it) and the
    // near-velocity factor at it: a probe of the ring whose cosine is no higher scores at most that factor, since the
    // other two known factors are at most 1, without an arc cosine of its own.
    internal static readonly float[] ringVelocityCosineCeilings = ringCosines.Select(cosine => cosine + 1e-4f).ToArray();
    static readonly float[] ringNearVelocityCeilings = ringVelocityCosineCeilings.Select(nearVelocityOf).ToArray();

    /// <summary>
    /// Whether no probe of the spoke from ring index <paramref name="first"/> outwards can score above the best so far:
    /// by the ring's near-velocity ceiling where the probe's cosine allows, else by its known factors, worked out
    /// here once for the ring if not yet.
    /// </summary>
    bool noneCanWinFrom(int first, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> velocityCosines, Span<ProbeFactors> factors,
        Span<bool> factorsKnown)
    {
        for (int i = first; i < ringCount; i++)
        {
            if (velocityCosines[i] <= ringVelocityCosineCeilings[i] && ringNearVelocityCeilings[i] <= bestDirectionScore) continue;
            if (!(factorsAt(i, directions, velocityCosines, factors, factorsKnown).bound <= bestDirectionScore)) return false;
        }

        return true;
    }

    /// <summary>The known factors of the spoke's probe at ring index <paramref name="i"/>, worked out now if not yet.</summary>
    ProbeFactors factorsAt(int i, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> velocityCosines, Span<ProbeFactors> factors, Span<bool> factorsKnown)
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
        in ProbeFactors factors)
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
            * nearbyAircraftClearanceOf(direction)
            * (aiState.isPullingUp && direction.Y < MathF.Min(velocityDirection.Y, 0f) ? 0.05f : 1f);
        if (bestDirectionScore < 0f || score > bestDirectionScore)
        {
            bestDirectionScore = score;
            bestDirection = direction;
        }
    }
}
