using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The pilot of one computer-flown aircraft on the server. Called every server step, it decides about five times a
/// second what the bot wants and acts only through the bot's callbacks: the controls it stores, the module it
/// selects and fires, and the flares the server drops for it. Between decisions the bot flies on its last controls.
/// </summary>
internal static class UpdateAircraftAiExtension
{
    /// <summary>Seconds between full decisions, before the random stretch.</summary>
    public const float updateInterval = 0.2f;

    public static void updateAircraftAi(this AiPilotServer self, in AiTurn turn)
    {
        var aiState = turn.aiState;
        float simulationTime = turn.simulationTime;
        if (!aiState.updateSpread.consumeActivation(simulationTime, updateInterval) && !SkyrendServerSettings.current.showAiInspectionArrows)
        {
            return;
        }

        float dt = aiState.lastUpdateTime is { } last ? simulationTime - last : turn.deltaTimeSeconds;
        aiState.lastUpdateTime = simulationTime;
        var update = aiState.decision ??= new AircraftAiUpdate();
        update.begin(self, in turn, dt);
        update.run();
    }

    /// <summary>A beginner-friendly share at or below this mixes the plain skills, whoever the bot plays against.</summary>
    internal const float plainSkillsKiddieLimit = 0.01f;

    /// <summary>
    /// Weapon, evasion and capture skill from the profile. In the beginner-friendly mode bots against the human
    /// player hold back (not at all once their team wins), and bots on the player's side fight hard while losing.
    /// </summary>
    internal static AiSkills mixSkills(AiProfile profile, AiPlan plan, bool onHumanPlayerTeam, bool targetIsAPlayer)
    {
        float kiddie = profile.kiddiePoolPercent;
        float difficulty = profile.difficulty;
        float scoreShare = (4f * MathF.Abs(plan.friendlyTeamScorePercent - plan.enemyTeamScorePercent)).clampZeroOne();
        if (kiddie <= plainSkillsKiddieLimit)
        {
            return new AiSkills(UtilExtensions.lerp(difficulty, 1f, 0.25f), difficulty, UtilExtensions.lerp(difficulty, 1f, 0.25f), false);
        }

        float v = kiddie.clampZeroOne();
        if (!onHumanPlayerTeam)
        {
            float weapon = targetIsAPlayer ? plan.isWinning ? 0f : 0.25f - 0.25f * v
                : plan.isWinning ? 0f
                : UtilExtensions.lerp(0.25f - 0.15f * v, 0.75f - 0.35f * v, scoreShare);
            return new AiSkills(weapon, (1f - kiddie) * 0.2f, 0.1f, true);
        }

        return plan.isWinning
            ? new AiSkills(0.8f - 0.55f * MathF.Pow(plan.friendlyTeamScorePercent.clampZeroOne(), 1.5f), 0.75f - 0.45f * scoreShare, 0.75f, false)
            : new AiSkills(1f, 1f, 0.75f, false);
    }

    /// <summary>The team of the first member that has a team and is not a server bot; 1 when there is none.</summary>
    internal static int humanPlayerTeamIndex(List<MatchMember> members)
    {
        foreach (var member in members)
        {
            if (member.teamIndex != null && !member.isServerBot)
            {
                return member.teamIndex.Value;
            }
        }

        return 1;
    }

    /// <summary>
    /// The awareness factor of a missile, from 0.666 to 1.2: the first draw of a small generator seeded with the
    /// missile id and its start time in hundredths, so one missile gives the same factor on every update and server.
    /// </summary>
    public static float missileAwarenessFactor(int missileId, float missileStartTime)
    {
        long seed = missileId + (long)MathF.Floor(missileStartTime * 100f);
        return 0.666f + 0.534f * ((float)firstUniformDraw(seed)).clampZeroOne();
    }

    /// <summary>The first value in [0, 1) of a SplitMix64 sequence of the seed.</summary>
    internal static double firstUniformDraw(long seed)
    {
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }
}

/// <summary>How well a bot uses its weapons, evades and captures, and whether it plays against the human player.</summary>
readonly record struct AiSkills(float weaponSkill, float evasionSkill, float captureSkill, bool enemyOfPlayer);

/// <summary>One full decision of one bot: the values every stage shares, set up at the start of each decision.</summary>
sealed partial class AircraftAiUpdate
{
    static readonly Color halfMagenta = new(0.5f, 0f, 0.5f, 1f);

    AiPilotServer server = null!;
    SkyrendSharedRealtimeSimulation shared = null!;
    float simulationTime;
    float dt;
    int vehicleId;
    ServerLocalVehicleState localVehicleState = null!;
    CombinedVehicleState combined = null!;
    VehicleState state = null!;
    List<PotentialLock> potentialLocks = null!;
    List<CombinedMissileState> combinedMissileStates = null!;
    AiState aiState = null!;
    bool disableShooting;
    AiPlan aiPlan = null!;
    ResolvedAiOverrides resolvedAiOverrides = null!;
    AiOverrides overrides = null!;
    internal AiContext context = null!;
    AiVehiclePlanState? planEntry;

    // Flight values of the update.
    Vector3 center;
    Vector3 velocityDirection;
    Vector3 forward;
    Quaternion flightFrame;
    float speed;
    bool targetIsAPlayer;
    CombinedMissileState? inFlightMissileNeedingGuidance;
    CombinedVehicleState? sacrificeForVehicleOrNull;

    // Skills.
    float weaponSkill;
    float weaponUsage;
    float evasionSkill;
    float captureSkill;
    bool enemyOfPlayer;

    // Rationing.
    bool flaresAllowed;
    bool dodgingAllowed;
    bool cannonAllowed;
    bool missilesAllowed;

    // Weapons on board.
    int missileModuleCount;
    int loadedMissileModuleCount;
    CannonStats? cannonStats;

    // Perception.
    WaypointDistancesByTeam? highPriorityWaypointDistances;
    PotentialLock? target;
    AiTargetSnapshot? targetSnapshot;
    CombinedMissileState? soonestIncomingMissile;
    float timeToImpact;
    float highestThreatPercent;
    Vector3 threatAvoidDirection;

    // Flight envelope.
    float cornerSpeedTarget;
    float minimumCornerSpeed;
    float topSpeed;
    float criticalTurnRateGuess;
    float sustainedTurnRateGuess;
    float mapCenterDistancePercent;

    // Made once per bot and begun again for each decision (nothing outside a decision keeps it or its context), so a
    // decision allocates neither; the filters below are made on first use and read the fields of the decision running.
    Func<PotentialLock, bool>? potentialLockValidity;

    /// <summary>
    /// Sets the update up for one decision: every value of an earlier decision is replaced, the ones the stages work
    /// out go back to their defaults.
    /// </summary>
    public void begin(AiPilotServer server, in AiTurn turn, float dt)
    {
        var localVehicleState = turn.localVehicleState;
        var aiPlan = turn.aiPlan;
        var aiState = turn.aiState;
        var resolvedAiOverrides = turn.resolvedAiOverrides;
        int vehicleId = localVehicleState.id;
        sacrificeForVehicleOrNull = null;
        (weaponSkill, weaponUsage, evasionSkill, captureSkill, enemyOfPlayer) = (0f, 0f, 0f, 0f, false);
        (flaresAllowed, dodgingAllowed, cannonAllowed, missilesAllowed) = (false, false, false, false);
        (missileModuleCount, loadedMissileModuleCount, cannonStats) = (0, 0, null);
        (highPriorityWaypointDistances, target, targetSnapshot, soonestIncomingMissile) = (null, null, null, null);
        (timeToImpact, highestThreatPercent, threatAvoidDirection) = (0f, 0f, Vector3.Zero);
        (cornerSpeedTarget, minimumCornerSpeed, topSpeed, criticalTurnRateGuess, sustainedTurnRateGuess, mapCenterDistancePercent) = (0f, 0f, 0f, 0f, 0f, 0f);
        (raycastDistance, probeDestinationDistance, desiredAngleReference, desiredDirectionBeforeAvoidance) = (0f, 0f, 0f, Vector3.Zero);
        (bestDirectionScore, bestDirection) = (0f, Vector3.Zero);
        (steeringAim, selectedModule) = (null, null);
        nearbyAircraftCount = 0;

        this.server = server;
        shared = server.sharedSimulation;
        simulationTime = turn.simulationTime;
        this.dt = dt;
        this.vehicleId = vehicleId;
        this.localVehicleState = localVehicleState;
        combined = localVehicleState.combinedVehicleState;
        state = combined.state;
        potentialLocks = turn.potentialLocks;
        combinedMissileStates = turn.combinedMissileStates;
        this.aiState = aiState;
        disableShooting = turn.disableShooting;
        this.aiPlan = aiPlan;
        this.resolvedAiOverrides = resolvedAiOverrides;
        overrides = resolvedAiOverrides.aiOverrides;
        planEntry = aiPlan.vehiclePlanStatesById.GetValueOrDefault(vehicleId);

        center = combined.resolveCenter();
        forward = combined.resolveRotation().forward();
        speed = state.velocity.Length();
        velocityDirection = speed > 0f && float.IsFinite(speed) ? state.velocity / speed : forward;
        flightFrame = Rotations.LookRotation(velocityDirection, Vector3.UnitY);
        targetIsAPlayer = aiState.currentTarget is { } current && !current.vehicleStaticState.isAiControlled;
        inFlightMissileNeedingGuidance = turn.inFlightMissilesNeedingGuidance is { Count: > 0 } guided ? guided[0] : null;

        bool isDebugging = turn.sendAiDebugInfo != null;
        var reused = context ??= new AiContext();
        reused.combinedVehicleStates = turn.combinedVehicleStates;
        reused.aiCollisionLayerMask = server.aiCollisionLayerMask;
        reused.serverCollisionLayerMask = server.serverCollisionLayerMask;
        reused.aiDeltaTimeSeconds = dt;
        reused.sharedSimulation = shared;
        reused.aiPlan = aiPlan;
        reused.aiState = aiState;
        reused.aiOverrides = overrides;
        reused.assignedRole = planEntry?.data.getResolveRole() ?? AiPlanRole.Default;
        reused.isDebugging = isDebugging;
        reused.sendAiDebugInfo = turn.sendAiDebugInfo;
        reused.combinedVehicleState = combined;
        reused.aiDebugInfo = isDebugging ? new VehicleAiDebugInfo() : null!;
        reused.vehicleSimulationCenter = center;
        reused.vehicleSceneCenter = center;
        reused.speed = speed;
        reused.safeDivisorSpeed = speed.safeDivisor();
        reused.potentialLocks = potentialLocks;
        reused.vehicleStaticState = combined.staticState;
    }

    bool isDebugging => context.isDebugging;

    void debug(string key, string category, string title, string value, Color? color = null, Vector3? location = null,
        CombinedVehicleState? relativeTo = null) =>
        AiUtils.addDebugValue(context, key, category, title, value, color, location, relativeTo);

    public void run()
    {
        mixSkills();
        ration();
        takeStockOfWeapons();
        AiUtils.updateAiAwareness(context);
        chooseTarget();
        watchIncomingMissiles();
        workOutFlightEnvelope();
        watchThreatsBehind();
        var movement = chooseMovement(out bool wantsGunFire);
        float desiredSpeed = MathF.Min(overrides.speedLimit ?? 10000f, movement.desiredSpeed ?? cornerSpeedTarget);
        if (isDebugging)
        {
            debug("desiredMovement", "ai", "Desired Movement", movement.debugName, halfMagenta);
        }

        Vector3 desiredDirection = resolveDesiredDirection(movement, ref desiredSpeed, out float destinationDistance);
        dropFlaresWhenDue();
        avoidObstaclesAndSetControls(desiredDirection, destinationDistance, desiredSpeed, wantsGunFire);
    }

    void mixSkills()
    {
        var members = server.sharedSimulation.simulationStateContext.matchData.members;
        // Only the beginner-friendly mix asks which team the human player is on, a walk over every member.
        bool onHumanPlayerTeam = !(overrides.aiProfile.kiddiePoolPercent <= UpdateAircraftAiExtension.plainSkillsKiddieLimit)
            && combined.teamIndex == UpdateAircraftAiExtension.humanPlayerTeamIndex(members);
        var skills = UpdateAircraftAiExtension.mixSkills(overrides.aiProfile, aiPlan, onHumanPlayerTeam, targetIsAPlayer);
        (weaponSkill, evasionSkill, captureSkill, enemyOfPlayer) = (skills.weaponSkill, skills.evasionSkill, skills.captureSkill, skills.enemyOfPlayer);
        weaponUsage = 0.25f + 0.75f * weaponSkill.clampZeroOne();
    }

    void ration()
    {
        // Every interval advances on every update, whatever the overrides forbid.
        bool flares = aiState.flareInterval.getAndUpdateIsActive(dt, evasionSkill.clampZeroOne(), 8f);
        bool dodging = aiState.dodgeInterval.getAndUpdateIsActive(dt, evasionSkill.clampZeroOne(), 10f);
        bool cannon = aiState.cannonInterval.getAndUpdateIsActive(dt, weaponUsage, 5f);
        bool missiles = aiState.missileInterval.getAndUpdateIsActive(dt, weaponUsage, 6f);
        flaresAllowed = flares && !overrides.disableFlares;
        dodgingAllowed = dodging && !overrides.disableDodging;
        cannonAllowed = cannon && !overrides.disableCannons;
        missilesAllowed = missiles && !overrides.disableMissiles;
    }

    void takeStockOfWeapons()
    {
        var info = combined.vehicleInfo;
        foreach (var module in info.equippedModuleInfos)
        {
            if (module.moduleConfig.missileConfig == null) continue;
            missileModuleCount++;
            if (combined.getSlotAmmo(module.slotIndex) != 0) loadedMissileModuleCount++;
        }

        // A gun the bot may not shoot counts as none, like one without ammunition: its lead would steer the bot off
        // the line its missiles need, and the chase would keep the gun's distance, for rounds that are never fired.
        if (overrides.disableCannons) return;
        foreach (var cannon in info.cannonEquippedModuleInfos)
        {
            bool canFire = combined.hasInfiniteCannonAmmo ? !state.isCannonOverheating : combined.getSlotAmmo(cannon.slotIndex) != 0;
            if (canFire && cannon.cannonStats != null)
            {
                cannonStats = cannon.cannonStats;
                break;
            }
        }
    }

    void chooseTarget()
    {
        sacrificeForVehicleOrNull = overrides.sacrificeToVehicleId is { } sacrificeId
            && shared.getCombinedVehicleStateOrNull(sacrificeId) is { exists: true, isDeadOrReturningToBase: false } named
            ? named
            : planEntry?.data.sacrificeForVehicleOrNull;

        // A plan's victim counts only while it lives: a stale one would leave the bot without a target for good.
        if (sacrificeForVehicleOrNull is not { exists: true, isDeadOrReturningToBase: false })
        {
            sacrificeForVehicleOrNull = null;
        }

        if (sacrificeForVehicleOrNull != null)
        {
            aiState.clearTargetSnapshotHistory();
            aiState.currentTarget = null;
            return;
        }

        if (server.gameModeDriver.getHighPriorityWaypoint(server) is { } waypoint)
        {
            highPriorityWaypointDistances = server.getWaypointDistancesByTeam(shared.resolveScriptedPosition(waypoint.scriptedPosition).location);
        }

        target = AiUtils.resolveTarget(server, context, potentialLockValidity ??= isPotentialLockValid, highPriorityWaypointDistances);
        if (target != null)
        {
            aiState.addTargetSnapshot(target, simulationTime);
            targetSnapshot = aiState.getExtrapolatedTargetSnapshot(simulationTime, target, 0.5f - 0.5f * weaponSkill.clampZeroOne());
        }
        else
        {
            aiState.clearTargetSnapshotHistory();
        }

        aiState.currentTarget = target;
    }

    bool isPotentialLockValid(PotentialLock potentialLock)
    {
        if (server.aiIgnorePlayers && targetIsAPlayer)
        {
            return false;
        }

        return inFlightMissileNeedingGuidance == null || potentialLock.vehicleId == inFlightMissileNeedingGuidance.configState.targetVehicleId;
    }

    void workOutFlightEnvelope()
    {
        var stats = combined.combinedVehicleOnlyStats;
        float sweep = combined.getWingSweepPercent();
        cornerSpeedTarget = stats.simpleCornerSpeed(sweep) + 0.5f * stats.cornerSpeedRange(sweep);
        minimumCornerSpeed = stats.simpleCornerSpeed(sweep) - 0.5f * stats.cornerSpeedRange(sweep);
        topSpeed = stats.afterburner_maxSpeed(sweep);
        criticalTurnRateGuess = combined.stateArtifact?.simpleMaxTurnRate ?? 0f;
        sustainedTurnRateGuess = MathF.Min(criticalTurnRateGuess, stats.stallSpeedTurnRate(sweep));
        Vector3 fromCenter = center - shared.mapCenter;
        mapCenterDistancePercent = new Vector2(fromCenter.X, fromCenter.Z).Length() / shared.playableMapBoundsRadius.safeDivisor();
    }

    /// <summary>Metres flown while turning through the angle, from the critical rate at small angles toward the sustained one.</summary>
    float getTurnDistanceForAngle(float angle) =>
        speed * angle / (criticalTurnRateGuess + (angle / 180f).clampZeroOne() * (sustainedTurnRateGuess - criticalTurnRateGuess)).safeDivisor();

    /// <summary>The radius of a full-rate circle at the present speed.</summary>
    float turnRadius => speed * (360f / criticalTurnRateGuess.safeDivisor()) / (2f * MathF.PI);

    /// <summary>The enemy lock pointing most nearly at the bot from close behind, and the sideways direction away from it.</summary>
    void watchThreatsBehind()
    {
        if (targetSnapshot == null && overrides.track != null)
        {
            return;
        }

        PotentialLock? highest = null;
        Vector3 up = flightFrame.up();
        foreach (var potentialLock in potentialLocks)
        {
            if (potentialLock.vehicleConfig.usesSimpleMovement) continue;
            if (ThreatBehind.above(potentialLock, highestThreatPercent) is { } threat)
            {
                highestThreatPercent = threat;
                highest = potentialLock;
                Vector3 side = Vector3.Cross(potentialLock.vehicleState.velocity.normalizedOrDefault(potentialLock.targetForward), up).normalizedOrDefault(Vector3.Zero);
                threatAvoidDirection = AiUtils.horizontalBias(side, 0.333f);
            }
        }

        if (isDebugging && highest != null)
        {
            debug("highestThreatPercent", "ai", "Highest Threat",
                highestThreatPercent.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " "
                + AiUtils.getVehicleDebugName(highest, shared), halfMagenta, highest.targetCenter, highest.combinedVehicleState);
        }
    }
}
