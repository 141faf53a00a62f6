using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Target choice, enemy awareness and the debug values of the AI pilot. The debug texts are built only while the
/// bot is watched.
/// </summary>
internal static class AiUtils
{
    static readonly string[] difficultyPrefixes = ["[Hard] ", "[Easy] ", "[Medium] "];
    static readonly Color defaultDebugColor = new(1f, 0.75f, 0.5f, 1f);

    /// <summary>
    /// The lock the bot attacks this update: the override target; else the valid lock nearest a high-priority
    /// waypoint; else, when a re-evaluation is due, the best scored lock; else the current one while it stays valid.
    /// </summary>
    public static PotentialLock? resolveTarget(AiPilotServer server, AiContext context, Func<PotentialLock, bool> isPotentialLockValid,
        WaypointDistancesByTeam? highPriorityWaypointDistances)
    {
        var aiState = context.aiState;
        var locks = context.potentialLocks;
        if (context.aiOverrides.targetVehicleId is { } forcedId)
        {
            return findLock(locks, forcedId);
        }

        float simulationTime = server.simulationTime;
        int? currentTargetId = aiState.currentTargetId;
        bool evaluationDue = aiState.targetEvaluationRandomSpread.consumeActivation(simulationTime, currentTargetId != null ? 3f : 1f);
        PotentialLock? currentLock = currentTargetId is { } id && findLock(locks, id) is { } found && isPotentialLockValid(found) ? found : null;
        bool reEvaluate = evaluationDue || (currentTargetId != null && currentLock == null)
            || context.aiOverrides.aiProfile.kiddiePoolPercent > 0.001f || !aiState.hasEverCheckedTarget;
        if (reEvaluate)
        {
            aiState.hasEverCheckedTarget = true;
        }

        PotentialLock? result = null;
        bool hasPriorityTarget = false;
        if (highPriorityWaypointDistances != null)
        {
            foreach (var (vehicle, _) in highPriorityWaypointDistances.sortedVehicleDistanceEntries)
            {
                if (findLock(locks, vehicle.id) is { } priority && isPotentialLockValid(priority))
                {
                    result = priority;
                    hasPriorityTarget = true;
                    break;
                }
            }
        }

        int validCount = 0;
        if (!hasPriorityTarget && (reEvaluate || context.isDebugging))
        {
            var scratch = server.targetChoiceScratch;
            var (valid, allies) = (scratch.validLocks, scratch.allies);
            valid.Clear();
            foreach (var potentialLock in locks)
            {
                if (isPotentialLockValid(potentialLock)) valid.Add(potentialLock);
            }

            valid.Sort(static (a, b) => a.vehicleId.CompareTo(b.vehicleId));
            validCount = valid.Count;
            allies.Clear();
            foreach (var vehicle in context.combinedVehicleStates)
            {
                if (vehicle.teamIndex == context.combinedVehicleState.teamIndex && !vehicle.vehicleConfig.usesSimpleMovement
                    && vehicle.id != context.combinedVehicleState.id)
                {
                    allies.Add(vehicle);
                }
            }

            PotentialLock? best = null;
            float bestScore = 0f;
            var allyViews = valid.Count > 0 ? AllyView.fill(server, allies, ref scratch.allyViews) : default;
            foreach (var potentialLock in valid)
            {
                if (getTargetScore(server, context, potentialLock, allyViews, best == null ? null : bestScore) is { } score && (best == null || score > bestScore))
                {
                    best = potentialLock;
                    bestScore = score;
                }
            }

            valid.Clear();
            allies.Clear();
            if (reEvaluate)
            {
                result = best;
                if (best == null || currentLock == null || best.vehicleId != currentLock.vehicleId)
                {
                    aiState.interpolatedTargetVelocity = null;
                }
            }
            else
            {
                result = currentLock;
            }
        }
        else if (!hasPriorityTarget)
        {
            result = currentLock;
        }

        if (context.isDebugging)
        {
            addDebugValue(context, "filteredAiTargets", "targets", "Filtered Targets", validCount.ToString(CultureInfo.InvariantCulture));
            addDebugValue(context, "ai-target", "ai", "Target", getVehicleDebugName(result, context.sharedSimulation),
                result != null ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f), result?.targetCenter);
        }

        return result;
    }

    static PotentialLock? findLock(List<PotentialLock> locks, int vehicleId)
    {
        foreach (var potentialLock in locks)
        {
            if (potentialLock.vehicleId == vehicleId) return potentialLock;
        }

        return null;
    }

    /// <summary>Below this distance a team mate chasing the same target would be flown into on the way.</summary>
    const float sharedTargetTeamMateDistance = 1500f;

    /// <summary>
    /// Two bots chasing one target converge on the same lead point and fly into each other: a target that a team
    /// mate nearby already chases from nearer is left to it (worth a third), so the farther bot takes another
    /// target when there is one, and the separation keeps them apart when there is not.
    /// </summary>
    static float sharedTargetFactor(AiContext context, PotentialLock potentialLock, ReadOnlySpan<AllyView> allies)
    {
        Vector3 own = context.vehicleSimulationCenter;
        foreach (var ally in allies)
        {
            if (ally.targetId != potentialLock.vehicleId || ally.isDeadOrReturningToBase) continue;
            Vector3 allyCenter = ally.center;
            if (Vector3.Distance(allyCenter, own) < sharedTargetTeamMateDistance
                && Vector3.Distance(allyCenter, potentialLock.targetCenter) < potentialLock.distanceToTargetCenter)
            {
                return 1f / 3f;
            }
        }

        return 1f;
    }

    /// <summary>An ally facing this far or further from a target counts as engaged with it the least.</summary>
    const float fullyAwayFacingDegrees = 140f;
    static readonly float fullyAwayFacingCosine = UnityExtensions.cosineSurelyBeyondAngle(fullyAwayFacingDegrees);

    /// <summary>
    /// How much the bot wants this target (higher is better); none when it must never be chosen. Given
    /// <paramref name="scoreToBeat"/>, also none when the score cannot be above it, as soon as that is sure.
    /// </summary>
    public static float? getTargetScore(AiPilotServer server, AiContext context, PotentialLock potentialLock, List<CombinedVehicleState> allies,
        float? scoreToBeat = null)
    {
        AllyView[] views = [];
        return getTargetScore(server, context, potentialLock, AllyView.fill(server, allies, ref views), scoreToBeat);
    }

    static float? getTargetScore(AiPilotServer server, AiContext context, PotentialLock potentialLock, ReadOnlySpan<AllyView> allies, float? scoreToBeat)
    {
        var overrides = context.aiOverrides;
        float kiddie = overrides.aiProfile.kiddiePoolPercent;
        bool isKiddieBot = kiddie > 0.001f;
        var target = potentialLock.combinedVehicleState;
        bool targetIsSimple = potentialLock.vehicleConfig.usesSimpleMovement;

        // A fresh human player is spared by beginner-friendly bots until its first or second kill of the life.
        if (!potentialLock.vehicleStaticState.isAiControlled && (kiddie.clampZeroOne() * 2f).roundToInt() > potentialLock.localVehicleState.killsThisLife)
        {
            return null;
        }

        if (overrides.ignoreTargetDistance is { } ignoreDistance)
        {
            float limit = potentialLock.vehicleId == context.aiState.currentTargetId ? 1.5f * ignoreDistance : ignoreDistance;
            if (potentialLock.distanceToTargetCenter > limit)
            {
                if (context.isDebugging)
                {
                    addDebugValue(context, "target-score-" + potentialLock.vehicleId.ToString(CultureInfo.InvariantCulture), "targets",
                        getVehicleDebugName(potentialLock, context.sharedSimulation), "IGNORE");
                }

                return null;
            }
        }

        if (preferencePoints(overrides, potentialLock, target) is not { } points)
        {
            return null;
        }

        var highlighted = server.matchState.highlightedVehicleIds;
        bool isHighlighted = highlighted.Contains(potentialLock.vehicleId) && !highlighted.Contains(context.combinedVehicleState.id);
        if (isHighlighted)
        {
            points += 50f;
        }

        points += rolePoints(context, potentialLock, targetIsSimple);

        float reach = 1f - 0.9f * (potentialLock.distanceToTargetCenter / context.safeDivisorSpeed / 30f).clampZeroOne();
        float aspectRatio = potentialLock.attackerAngleToTarget / 180f;
        float aspect = 1f - (targetIsSimple ? 0.5f : 0.7f) * (aspectRatio * aspectRatio).clampZeroOne();
        float highlight = isHighlighted ? 2f : 1f;
        // The heading (an arc cosine) and the crowding (a walk over every ally) only ever lower the score: the points
        // are positive, every factor is at least 0, those two at most 1, and a float product never rises when one of
        // its non-negative factors falls. So the score without the one or both bounds it from above, to the bit, and a
        // target whose bound cannot beat the best so far is passed over as soon as that is sure (a NaN bound decides
        // nothing).
        bool mayPassOver = scoreToBeat != null && !context.isDebugging;
        float toBeat = scoreToBeat.GetValueOrDefault();
        if (mayPassOver && points * reach * aspect * highlight <= toBeat)
        {
            return null;
        }

        Vector3 botForward = context.combinedVehicleState.resolveRotation().forward();
        float heading = 1f - 0.7f * MathF.Pow(potentialLock.targetForward.angleDegreesBetweenDirections(botForward) / 180f, 0.5f).clampZeroOne();
        if (mayPassOver && points * heading * reach * aspect * highlight <= toBeat)
        {
            return null;
        }

        var ceiling = new CrowdingCeiling(mayPassOver, points, heading, reach, aspect, highlight, toBeat);
        if ((targetIsSimple ? 1f : crowdingOf(context, potentialLock, allies, isKiddieBot ? kiddie : 0f, in ceiling)) is not { } crowding)
        {
            return null;
        }

        // A target the bot went round in a circle with is worth less for a while, so it may take another.
        if (context.aiState.stalledTargetId == potentialLock.vehicleId && server.simulationTime < context.aiState.stalledTargetUntil) crowding *= 0.4f;

        float score = points * crowding * heading * reach * aspect * highlight;

        if (context.isDebugging)
        {
            string text = score.ToString("0.0", CultureInfo.InvariantCulture) + " "
                + (targetIsSimple ? "" : ", e" + (100f * crowding).ToString("0", CultureInfo.InvariantCulture))
                + ", d" + (100f * reach).ToString("0", CultureInfo.InvariantCulture)
                + ", a" + (100f * aspect).ToString("0", CultureInfo.InvariantCulture);
            addDebugValue(context, "target-score-" + potentialLock.vehicleId.ToString(CultureInfo.InvariantCulture), "targets",
                getVehicleDebugName(potentialLock, context.sharedSimulation), text);
        }

        return score;
    }

    /// <summary>
    /// Ten million points for each target preference after the first one the target matches, none without
    /// preferences; null when there are preferences and it matches none, so it must never be chosen.
    /// </summary>
    static float? preferencePoints(AiOverrides overrides, PotentialLock potentialLock, CombinedVehicleState target)
    {
        if (overrides.targetPreferences is not { } preferences)
        {
            return 0f;
        }

        for (int i = 0; i < preferences.Count; i++)
        {
            if (preferences[i].matches(potentialLock.vehicleId, target.tags))
            {
                return 0f + (preferences.Count - i) * 10000000f;
            }
        }

        return null;
    }

    /// <summary>What the bot's role in its team's plan makes a target worth: the objective to attack and what lies toward it, or what threatens the one defended or escorted.</summary>
    static float rolePoints(AiContext context, PotentialLock potentialLock, bool targetIsSimple)
    {
        var plan = context.aiPlan;
        float points = 0f;
        switch (context.assignedRole)
        {
            case AiPlanRole.AttackObjectives when plan.objectiveToAttack is { } objective:
                if (objective.id == potentialLock.vehicleId)
                {
                    points += 110f;
                }
                else
                {
                    Vector3 toObjective = context.vehicleSimulationCenter.directionTo(objective.resolveCenter());
                    points += MathF.Max(3f, (1f - potentialLock.directionTowardsTargetCenter.angleDegreesBetweenDirections(toObjective) / 40f) * 100f);
                }

                break;
            case AiPlanRole.Defend when plan.objectiveToDefend is { exists: true } defended && !targetIsSimple:
                points += MathF.Max(0f, 50f - Vector3.Distance(defended.resolveCenter(), potentialLock.targetCenter) / 5000f) + 100f;
                break;
            case AiPlanRole.Escort when plan.objectiveToAttack is { exists: true } escorted && !targetIsSimple:
                points += MathF.Max(0f, 50f - Vector3.Distance(escorted.resolveCenter(), potentialLock.targetCenter) / 5000f) + 100f;
                break;
            default:
                points += 100f;
                break;
        }

        return points;
    }

    /// <summary>
    /// How much a target is left to the allies already on it: each ally near it and facing it counts, a human ally the
    /// more for a beginner-friendly bot (<paramref name="kiddie"/> above 0), and a team mate nearer on the same target leaves it to them.
    /// </summary>
    /// <remarks>
    /// None once the <paramref name="ceiling"/> shows the score cannot beat the best so far: the allies' shares are
    /// each at least 0, and a float sum of such never falls as a share is added, so the crowding of the shares summed
    /// so far, before the shared-target factor (at most 1), is at least the whole walk's crowding, to the bit.
    /// </remarks>
    static float? crowdingOf(AiContext context, PotentialLock potentialLock, ReadOnlySpan<AllyView> allies, float kiddie, in CrowdingCeiling ceiling)
    {
        bool isKiddieBot = kiddie > 0.001f;
        Vector3 targetCenter = potentialLock.targetCenter;
        float engaged = 0f;
        foreach (var ally in allies)
        {
            Vector3 allyCenter = ally.center;
            float distance = Vector3.Distance(allyCenter, targetCenter);
            float near = 1f - (distance / 12000f).clampZeroOne();
            if (near == 0f)
            {
                // Too far to count: its share is nought whatever way it faces.
                continue;
            }

            // The distance is the length the direction would divide by: the same offset's length, negated.
            float facingCosine = ally.forward.cosineBetweenDirections(allyCenter.directionTo(targetCenter, distance));
            // Facing away by the full angle or more counts the least, whatever the angle: its arc cosine is spared.
            float facing = 1f - 0.9f * (facingCosine < fullyAwayFacingCosine
                ? 1f
                : (UnityExtensions.angleDegreesFromCosine(facingCosine) / fullyAwayFacingDegrees).clampZeroOne());
            float weight = isKiddieBot && !ally.isAiControlled ? 2f + 23f * kiddie.clampZeroOne() : 1f;
            engaged += near * facing * weight;
            if (ceiling.cannotBeat(1f / (1f + 0.5f * engaged)))
            {
                return null;
            }
        }

        return 1f / (1f + 0.5f * engaged) * sharedTargetFactor(context, potentialLock, allies);
    }

    /// <summary>
    /// The factors of a target's score besides its crowding, and the best score so far it must beat: the score of a
    /// crowding at or above the real one bounds the real score from above, to the bit, as the score is one product
    /// whose factors are all at least 0, taken in the same order. Inactive, it rules nothing out.
    /// </summary>
    readonly struct CrowdingCeiling(bool active, float points, float heading, float reach, float aspect, float highlight, float toBeat)
    {
        /// <summary>Whether a score of this crowding or less is never above the best so far (never for a NaN).</summary>
        public bool cannotBeat(float crowdingAtLeast) => active && points * crowdingAtLeast * heading * reach * aspect * highlight <= toBeat;
    }

    /// <summary>Builds and fades the bot's awareness of the enemies it can lock, once every 1 to 2 s; feeds only the debug overlay.</summary>
    public static void updateAiAwareness(AiContext context)
    {
        var aiState = context.aiState;
        float simulationTime = context.sharedSimulation.simulationTime;
        if (simulationTime < aiState.nextAwarenessUpdateTime)
        {
            return;
        }

        aiState.nextAwarenessUpdateTime = simulationTime + ServerRandom.generator.Range(1f, 2f);
        float dt = context.aiDeltaTimeSeconds;
        var seen = aiState.awarenessSeenBeingBuilt;
        seen.Clear();
        foreach (var potentialLock in context.potentialLocks)
        {
            if (potentialLock.vehicleStaticState.parentVehicleId != null || potentialLock.combinedVehicleState.teamIndex == context.combinedVehicleState.teamIndex
                || potentialLock.vehicleReliableState.isDead)
            {
                continue;
            }

            seen.Add(potentialLock.vehicleId);
            var awareness = aiState.awarenessOf(potentialLock.vehicleId);
            awareness.awarenessBuildUp = (awareness.awarenessBuildUp + dt).clampZeroOne();
            awareness.memoryBuildUp = awareness.isAware ? MathF.Min(awareness.memoryBuildUp + dt, 1f) : MathF.Max(awareness.memoryBuildUp - 0.25f * dt, 0f);

            if (context.isDebugging && context.sendAiDebugInfo != null)
            {
                var hit = SkyrendSharedRealtimeSimulation.checkEngineCollision(potentialLock.distanceToTargetCenter - 10f, context.vehicleSceneCenter,
                    potentialLock.directionTowardsTargetCenter, context.aiCollisionLayerMask, null, null, SkyrendSharedRealtimeSimulation.RayType.AI);
                string text = string.Format(CultureInfo.InvariantCulture, "los{0} g{1} b{2:0.0} m{3:0.0}, r{4:0.0}", hit == null ? "T" : "F", "T",
                    awareness.awarenessBuildUp, awareness.memoryBuildUp, 1f);
                addDebugValue(context, "awareness-" + potentialLock.vehicleId.ToString(CultureInfo.InvariantCulture), "Awareness",
                    getVehicleDebugName(potentialLock, context.sharedSimulation), text);
            }
        }

        aiState.forgetAwarenessOfAllBut(seen);
        seen.Clear();
    }

    /// <summary>Adds a named value to the watched bot's debug record; nothing unless the bot is watched.</summary>
    public static void addDebugValue(AiContext context, string key, string category, string title, string value, Color? color = null,
        Vector3? location = null, CombinedVehicleState? relativeToVehicle = null)
    {
        if (!context.isDebugging || context.sendAiDebugInfo == null)
        {
            return;
        }

        int? relativeToVehicleId = null;
        if (relativeToVehicle != null)
        {
            Vector3 origin = relativeToVehicle.resolveLocation();
            location = (location ?? origin) - origin;
            relativeToVehicleId = relativeToVehicle.id;
        }

        context.aiDebugInfo.values.Add(new AiValueDebugInfo
        {
            category = category.ToLowerInvariant(), key = key, title = title, value = value, location = location,
            relativeToVehicleId = relativeToVehicleId, color = color ?? defaultDebugColor,
        });
    }

    /// <summary>The vehicle's debug text without "aircraft:" and its pilot's name without a difficulty prefix; "none" without a lock.</summary>
    public static string getVehicleDebugName(PotentialLock? potentialLock, SkyrendSharedRealtimeSimulation sharedSimulation)
    {
        if (potentialLock == null)
        {
            return "none";
        }

        var staticState = potentialLock.vehicleStaticState;
        string pilotName = staticState.pilotNameOverride
            ?? (staticState.ownerAccountId is { } owner ? sharedSimulation.getSkyrendSnapshotOrNullForAccountId(owner)?.pilotName : null)
            ?? "none";
        foreach (string prefix in difficultyPrefixes)
        {
            pilotName = pilotName.Replace(prefix, "", StringComparison.Ordinal);
        }

        return potentialLock.vehicleInfo.debugString.Replace("aircraft:", "", StringComparison.Ordinal) + " (" + pilotName + ")";
    }

    /// <summary>The direction with its vertical part scaled, normalized; zero when too short.</summary>
    internal static Vector3 horizontalBias(Vector3 direction, float verticalScale)
    {
        Vector3 scaled = direction.multiplyY(verticalScale);
        float length = scaled.Length();
        return length > 0.00001f ? scaled / length : Vector3.Zero;
    }

    /// <summary>Whether the vector is finite and long enough to be normalized as a direction.</summary>
    internal static bool isFiniteDirection(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() > 1e-8f;
}
