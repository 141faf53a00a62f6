using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class DamageSystem
{
    /// <summary>
    /// Damages and pushes every damageable vehicle near the point (or applies the scripted damage instead), and
    /// tells the clients when asked. Penetration, source direction and energy falloff have no effect.
    /// </summary>
    public SpawnExplosionResult spawnExplosion(float maxExplosionRadius, float minExplosionRadius, float penetrationPercent, int baseDamage,
        Vector3 sourceDirection, Vector3 direction, Vector3 surfaceNormal, SurfaceType surfaceType, Vector3 explosionLocation,
        ServerLocalMissileState? attackerMissileState, int? baseGroundDamage, Vector3? visualExplosionLocationOverride, AttackerInfo? attackerInfo,
        float energyFalloffAtMaxDistance, bool broadcastUdpMessage, ExplosionType explosionType, Dictionary<int, DamageOverride>? damageOverridesByVehicleId,
        CombinedVehicleState? relativeToVehicle, float maxHitRadiusDamagePercent, float damageFalloffExponent, float damageControlsSeconds) =>
        spawnExplosion(maxExplosionRadius, minExplosionRadius, baseDamage, direction, surfaceNormal, surfaceType, explosionLocation, attackerMissileState,
            attackerMissileState?.combinedMissileState.missileStats, baseGroundDamage, visualExplosionLocationOverride, attackerInfo, broadcastUdpMessage,
            explosionType, damageOverridesByVehicleId, relativeToVehicle, maxHitRadiusDamagePercent, damageFalloffExponent, damageControlsSeconds);

    /// <summary>As the public form, with the stats that shape the radius damage given apart from the attacker missile.</summary>
    SpawnExplosionResult spawnExplosion(float maxExplosionRadius, float minExplosionRadius, int baseDamage, Vector3 direction, Vector3 surfaceNormal,
        SurfaceType surfaceType, Vector3 explosionLocation, ServerLocalMissileState? attackerMissileState, MissileStats? radiusDamageStats, int? baseGroundDamage,
        Vector3? visualExplosionLocationOverride, AttackerInfo? attackerInfo, bool broadcastUdpMessage, ExplosionType explosionType,
        Dictionary<int, DamageOverride>? damageOverridesByVehicleId, CombinedVehicleState? relativeToVehicle, float maxHitRadiusDamagePercent,
        float damageFalloffExponent, float damageControlsSeconds)
    {
        var visualLocation = visualExplosionLocationOverride ?? explosionLocation;
        var results = generateExplosionResults(maxExplosionRadius, minExplosionRadius, baseDamage, baseGroundDamage, explosionLocation, attackerInfo,
            maxHitRadiusDamagePercent, damageFalloffExponent, attackerMissileState, radiusDamageStats, damageControlsSeconds, damageOverridesByVehicleId);

        var impacts = new Dictionary<int, ExplosionImpact>();
        foreach (var result in results)
        {
            var vehicle = result.referenceLocalVehicleState;
            int earlier = impacts.TryGetValue(vehicle.id, out var previous) ? previous.coreDamage : 0;
            var firstHit = result.castDamageRayResults.SelectMany(ray => ray.damageRayHits).FirstOrDefault();
            if (result.explosionImpulse is { } impulse) vehicle.applyMissileImpactImpulse(impulse);
            impacts[vehicle.id] = new ExplosionImpact
            {
                coreDamage = earlier + result.coreDamage,
                relativeLocation = firstHit?.relativeLocation ?? Vector3.Zero,
                relativeNormal = Vector3.Transform(surfaceNormal, Quaternion.Inverse(vehicle.transform.rotation)),
                impulse = result.explosionImpulse,
                wasDead = result.wasDead,
                isDeadAfterDamage = result.isDeadAfterDamage,
                glancingBlowLevel = result.isGlancingBlow ? 1 : 0,
            };
        }

        var relativeLocation = Vector3.Zero;
        int relativeToVehicleId = -1;
        if (relativeToVehicle != null)
        {
            relativeLocation = Vector3.Transform(visualLocation - relativeToVehicle.resolveCenter(), Quaternion.Inverse(relativeToVehicle.resolveRotation()));
            relativeToVehicleId = relativeToVehicle.id;
        }

        var explosionEvent = new ExplosionEvent
        {
            explosionLocation = visualLocation, surfaceNormal = surfaceNormal, direction = direction, impactsByTargetVehicleId = impacts,
            explosionRadius = maxExplosionRadius, surfaceType = surfaceType, explosionType = explosionType, relativeLocation = relativeLocation,
            relativeToVehicleId = relativeToVehicleId,
        };
        if (broadcastUdpMessage)
        {
            host.broadcastCombatMessage(new ExplosionEventUdpMessage { simulationTime = host.simulationTime, explosionEvent = explosionEvent });
        }

        return new SpawnExplosionResult { explosionEvent = explosionEvent, explosionResults = results };
    }

    /// <summary>
    /// One result per vehicle the explosion reaches: scripted damage for the vehicles named by the overrides
    /// (nothing else then), else radius damage to every damageable vehicle near enough. Penetration, source direction,
    /// energy falloff and the vehicle to guarantee a hit against have no effect.
    /// </summary>
    public List<TriggerConcussionExplosionResult> generateExplosionResults(float maxExplosionRadius, float minExplosionRadius, float penetrationPercent,
        int baseDamage, Vector3 sourceDirection, int? baseGroundDamage, Vector3 explosionLocation, AttackerInfo? attackerInfo, float maxHitRadiusDamagePercent,
        float damageFalloffExponent, ServerLocalMissileState? attackerMissileState, float damageControlsSeconds, float energyFalloffAtMaxDistance,
        Dictionary<int, DamageOverride>? damageOverridesByVehicleId, ServerLocalVehicleState? guaranteeHitAgainstVehicle) =>
        generateExplosionResults(maxExplosionRadius, minExplosionRadius, baseDamage, baseGroundDamage, explosionLocation, attackerInfo,
            maxHitRadiusDamagePercent, damageFalloffExponent, attackerMissileState, attackerMissileState?.combinedMissileState.missileStats,
            damageControlsSeconds, damageOverridesByVehicleId);

    /// <summary>
    /// Radius damage is shaped by the given stats: by falloff between the two radii, by glancing-blow distances, or
    /// in full. Without stats (an explosion that no missile made) the damage is full out to the radius.
    /// </summary>
    List<TriggerConcussionExplosionResult> generateExplosionResults(float maxExplosionRadius, float minExplosionRadius, int baseDamage, int? baseGroundDamage,
        Vector3 explosionLocation, AttackerInfo? attackerInfo, float maxHitRadiusDamagePercent, float damageFalloffExponent,
        ServerLocalMissileState? attackerMissileState, MissileStats? stats, float damageControlsSeconds, Dictionary<int, DamageOverride>? damageOverridesByVehicleId)
    {
        var results = new List<TriggerConcussionExplosionResult>();
        if (damageOverridesByVehicleId != null)
        {
            foreach (var (vehicleId, damageOverride) in damageOverridesByVehicleId)
            {
                if (host.getLocalVehicleStateOrNull(vehicleId) is { } overridden) results.Add(applyDamageOverride(damageOverride, overridden, attackerInfo));
            }

            return results;
        }

        var filter = buildDamageableVehicleFilter(attackerInfo?.teamIndex ?? 0, attackerInfo?.vehicleId, null);
        var candidates = new List<ServerLocalVehicleState>();
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (filter(combined) && Vector3.Distance(combined.resolveLocation(), explosionLocation) <= maxExplosionRadius + vehicle.todoBoundsRadius + 100f)
            {
                candidates.Add(vehicle);
            }
        }

        float now = host.simulationTime;
        var attackerVehicle = attackerInfo?.vehicleId is { } attackerId ? host.getLocalVehicleStateOrNull(attackerId)?.combinedVehicleState : null;
        if (attackerVehicle is { exists: false }) attackerVehicle = null;
        foreach (var vehicle in candidates)
        {
            var combined = vehicle.combinedVehicleState;
            int damageValue = combined.vehicleConfig.usesSimpleMovement && baseGroundDamage is { } ground ? ground : baseDamage;
            int previousCoreHp = combined.getCoreHp();
            bool wasDead = combined.reliableState.isDead;
            float distance = vehicle.getSimpleShapeDistanceToPoint(explosionLocation, null, ServerLocalVehicleState.SimpleShapeCheckReason.MissileExplosion);
            int damage = 0;
            float percent = 1f;
            ExplosionImpulse? impulse = null;
            if (distance <= maxExplosionRadius)
            {
                percent = stats == null ? 1f
                    : stats.usesDamageRadiusFalloff() ? falloffPercent(distance, minExplosionRadius, maxExplosionRadius, maxHitRadiusDamagePercent, damageFalloffExponent)
                    : stats.usesGlancingBlow() ? stats.getGlancingBlowDamagePercentByDistance(distance)
                    : 1f;
                if (!combined.isInvulnerable)
                {
                    var away = combined.resolveLocation() - explosionLocation;
                    float awayLength = away.Length();
                    impulse = new ExplosionImpulse
                    {
                        simulationTime = now,
                        velocityImpulse = awayLength < 1e-5f ? Vector3.Zero : away / awayLength * percent * (stats?.linearJoltConcussion ?? 0f),
                        angularImpulse = PhysicsStepMath.getAngularJolt(vehicle.getPointInVehicleSpace(explosionLocation), percent * (stats?.angularJoltConcussion ?? 0f)),
                    };
                }

                float bonus = 1f + (attackerVehicle?.getMissileDamagePercentBonusForTarget(vehicle, now) ?? 0f);
                damage = (int)MathF.Round(percent * damageValue * bonus * (1f - combined.getMissileDamageResistance()), MidpointRounding.ToEven);
                applyCoreDamage(vehicle, damage, attackerInfo, new List<VehiclePartDamageReport>(), false, percent * damageControlsSeconds);
                // Meter for the attacker comes from the missile that hit; an explosion no missile made gives none.
                if (attackerVehicle != null && attackerMissileState != null)
                {
                    attackerVehicle.giveOutgoingMissileDamageCredit(attackerMissileState.combinedMissileState.config, damage, now);
                }

                combined.giveIncomingDamageCredit(damage, now);
                if (damage > 0 && attackerInfo is { accountId: { } account, moduleConfigId: { } moduleConfigId })
                {
                    countHit(host.getLocalMemberState(account), combined.vehicleConfig.configId, moduleConfigId);
                }
            }

            var report = host.awardDamageScore(attackerInfo, vehicle, new List<ApplyDamageToPartResult>(), damage, previousCoreHp, wasDead, attackerMissileState);
            results.Add(new TriggerConcussionExplosionResult
            {
                referenceLocalVehicleState = vehicle, coreDamage = damage, partsDamage = 0f, vehicleDamageReport = report, wasDead = wasDead,
                isDeadAfterDamage = combined.reliableState.isDead, explosionImpulse = impulse, isGlancingBlow = damage > 0 && percent < 1f,
            });
        }

        return results;
    }

    /// <summary>1 within the inner radius, falling to the edge's percent at the outer one, raised to the exponent.</summary>
    static float falloffPercent(float distance, float minRadius, float maxRadius, float maxHitRadiusDamagePercent, float exponent)
    {
        float t = UtilExtensions.clampZeroOne((distance - minRadius) / (maxRadius - minRadius).safeDivisor());
        return MathF.Pow(1f + t * (maxHitRadiusDamagePercent - 1f), exponent);
    }

    /// <summary>
    /// Destroys an aircraft, once: its death is handled, its living children explode with it, it spins and sheds
    /// two or three parts at once, and its pending launches fail.
    /// </summary>
    public void explodeVehicle(ServerLocalVehicleState localVehicleState, bool wasFromParentDeath, bool wasFromCollision, bool wasFromDetonation,
        AttackerInfo? attackerInfo)
    {
        var combined = localVehicleState.combinedVehicleState;
        if (combined.reliableState.explodedAtTime.HasValue) return;
        host.handleVehicleWillDie(localVehicleState, wasFromCollision, wasFromDetonation, false, false, wasFromParentDeath, attackerInfo);
        combined.stateAccess.skipUnreliableSendInterval();

        foreach (var child in host.localVehicleStates.ToList())
        {
            if (child != localVehicleState && child.combinedVehicleState.parentVehicleId == localVehicleState.id && !child.combinedVehicleState.reliableState.isDead)
            {
                explodeVehicle(child, true, false, false, null);
            }
        }

        float now = host.simulationTime;
        var reliable = combined.reliableState.copy();
        reliable.partStatesByIndex = new Dictionary<byte, PartState>(reliable.partStatesByIndex);
        reliable.explodedAtTime = now;
        combined.awarenessStateAccess.setState(VehicleAwarenessState.defaultState);
        var spin = new Vector3(randomSpinComponent(), randomSpinComponent(), randomSpinComponent());
        if (combined.state.aircraftState != null)
        {
            combined.modifyAircraftState(state => state.aircraftState!.angularVelocity = spin);
        }

        combined.reliableStateAccess.setState(reliable);
        removeBrokenAndExtraRandomParts(localVehicleState, ServerRandom.generator.Range(2, 4));
        combined.locators.updateAnalysis(combined);
        host.notifyAllPendingLaunchRequestsFailed(localVehicleState);
    }

    /// <summary>A spin about one axis: a random sign (0 counts as positive), then a random size of 50 to 100 degrees per second.</summary>
    static float randomSpinComponent()
    {
        float sign = ServerRandom.generator.Range(-1f, 1f) < 0f ? -1f : 1f;
        return sign * ServerRandom.generator.Range(0.5f, 1f) * 100f;
    }

    /// <summary>
    /// A vehicle that flies as a missile goes off, once: it explodes, then damages what is around it with its missile
    /// stats (damage 1 in a radius of 1 without), credited to whoever launched it, else to itself.
    /// </summary>
    public void detonateVehicle(ServerLocalVehicleState localVehicleState)
    {
        var combined = localVehicleState.combinedVehicleState;
        if (combined.reliableState.explodedAtTime.HasValue || combined.reliableState.detonatedAtTime.HasValue) return;
        var center = combined.resolveCenter();
        var forward = Rotations.Rotate(combined.resolveRotation(), Vectors.forward);
        var info = localVehicleState.vehicleAsInFlightMissileInfo;
        var attacker = info?.firingAttackerInfo ?? new AttackerInfo
        {
            teamIndex = combined.staticState.teamIndex, vehicleId = combined.id, accountId = combined.staticState.ownerAccountId,
            vehicleConfigId = combined.vehicleConfig.configId, identifierIndex = combined.staticState.identifierIndex,
        };
        explodeVehicle(localVehicleState, false, false, true, null);
        var stats = localVehicleState.vehicleAsInFlightMissileStats;
        spawnExplosion(stats?.hitRadius ?? 1f, 0f, stats?.damage ?? 1, forward, Vectors.up, SurfaceType.Air, center, null, stats, null, null, attacker, true,
            ExplosionType.Missile, info?.damageOverridesByVehicleId, null, 1f, 1f, 0f);
        float now = host.simulationTime;
        combined.modifyReliableState(state => state.detonatedAtTime = now);
    }

    /// <summary>
    /// A scripted explosion: at a scripted position, of the given radius and damage, credited to a vehicle or a
    /// team, on whatever surface lies just below (air when nothing does), or the scripted damage per vehicle.
    /// </summary>
    public void spawnExplosionForLua(LuaTable luaInputs)
    {
        Position position;
        using (var scripted = luaInputs.getTable("position"))
        {
            position = host.skyrendSharedSimulation.resolveScriptedPosition(new ScriptedPosition(scripted));
        }

        float radius = luaInputs.getFloat("radius");
        int damage = luaInputs.getInt("damage");
        var attacker = luaInputs.getIntOrNull("attackerVehicleId") is { } attackerVehicleId
            ? host.buildAttackerInfoForVehicle(host.getLocalVehicleState(attackerVehicleId).combinedVehicleState, null)
            : new AttackerInfo { teamIndex = luaInputs.getIntOrNull("teamIndex") ?? 0 };

        var probe = host.checkRayCollision(3f, position.location + new Vector3(0f, 0.1f, 0f), Vectors.down, host.serverCollisionLayerMask,
            static vehicle => vehicle.vehicleConfig.usesSimpleMovement, null, SkyrendSharedRealtimeSimulation.RayType.Location);
        var surfaceType = probe?.getSurfaceType() ?? SurfaceType.Air;
        var surfaceNormal = probe?.raycastHit.normal ?? Vectors.up;

        var overrides = DamageOverride.readByVehicleIdOrNull(luaInputs);

        var forward = Rotations.Rotate(position.rotation, Vectors.forward);
        spawnExplosion(radius, 0f, damage, forward, surfaceNormal, surfaceType, position.location, null, null, null, null, attacker, true, ExplosionType.Missile,
            overrides, null, 1f, 1f, 0f);
    }
}
