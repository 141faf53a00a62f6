using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class DamageSystem
{
    /// <summary>
    /// Damages and pushes every damageable vehicle near the point (or applies the scripted damage instead), and
    /// tells the clients when asked.
    /// </summary>
    public SpawnExplosionResult spawnExplosion(ExplosionSpec explosion)
    {
        var explosionLocation = explosion.explosionLocation;
        var surfaceNormal = explosion.surfaceNormal;
        var relativeToVehicle = explosion.relativeToVehicle;
        var visualLocation = explosion.visualExplosionLocationOverride ?? explosionLocation;
        var results = generateExplosionResults(explosion);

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
            explosionLocation = visualLocation, surfaceNormal = surfaceNormal, direction = explosion.direction, impactsByTargetVehicleId = impacts,
            explosionRadius = explosion.maxExplosionRadius, surfaceType = explosion.surfaceType, explosionType = explosion.explosionType, relativeLocation = relativeLocation,
            relativeToVehicleId = relativeToVehicleId,
        };
        if (explosion.broadcastUdpMessage)
        {
            host.broadcastCombatMessage(new ExplosionEventUdpMessage { simulationTime = host.simulationTime, explosionEvent = explosionEvent });
        }

        return new SpawnExplosionResult { explosionEvent = explosionEvent, explosionResults = results };
    }

    /// <summary>
    /// Radius damage is shaped by the given stats: by falloff between the two radii, by glancing-blow distances, or
    /// in full. Without stats (an explosion that no missile made) the damage is full out to the radius.
    /// </summary>
    List<TriggerConcussionExplosionResult> generateExplosionResults(ExplosionSpec explosion)
    {
        var (maxExplosionRadius, minExplosionRadius, baseDamage, explosionLocation) = explosion;
        var attackerInfo = explosion.attackerInfo;
        var attackerMissileState = explosion.attackerMissileState;
        var stats = explosion.radiusDamageStats;
        var damageOverridesByVehicleId = explosion.damageOverridesByVehicleId;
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
            int damageValue = combined.vehicleConfig.usesSimpleMovement && explosion.baseGroundDamage is { } ground ? ground : baseDamage;
            int previousCoreHp = combined.getCoreHp();
            bool wasDead = combined.reliableState.isDead;
            float distance = vehicle.getSimpleShapeDistanceToPoint(explosionLocation, null, ServerLocalVehicleState.SimpleShapeCheckReason.MissileExplosion);
            int damage = 0;
            float percent = 1f;
            ExplosionImpulse? impulse = null;
            if (distance <= maxExplosionRadius)
            {
                percent = stats == null ? 1f
                    : stats.usesDamageRadiusFalloff() ? falloffPercent(distance, minExplosionRadius, maxExplosionRadius, explosion.maxHitRadiusDamagePercent, explosion.damageFalloffExponent)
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
                applyCoreDamage(vehicle, damage, attackerInfo, new List<VehiclePartDamageReport>(), false, percent * explosion.damageControlsSeconds);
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
        killCredit.handleVehicleWillDie(localVehicleState, wasFromCollision, wasFromDetonation, false, false, wasFromParentDeath, attackerInfo);
        combined.stateAccess.skipUnreliableSendInterval();

        // The children's explosions may change the vehicles (a game mode hears of each death), so they are walked in a
        // copy; an aircraft has no children, and nothing changes the vehicles before the first child's explosion.
        if (hasLivingChild(localVehicleState))
        {
            foreach (var child in host.localVehicleStates.ToList())
            {
                if (isLivingChildOf(child, localVehicleState)) explodeVehicle(child, true, false, false, null);
            }
        }

        float now = host.simulationTime;
        // The copy shares the part map: the explosion changes no part, every later change of one makes a map of its
        // own or writes a shedding's map that no held state has (the current state's, this one until it is replaced).
        var reliable = combined.reliableState.copy();
        reliable.explodedAtTime = now;
        combined.awarenessStateAccess.setState(VehicleAwarenessState.defaultState);
        var spin = new Vector3(randomSpinComponent(), randomSpinComponent(), randomSpinComponent());
        if (combined.state.aircraftState != null)
        {
            combined.modifyAircraftState(state => state.aircraftState!.angularVelocity = spin);
        }

        combined.reliableStateAccess.setState(reliable);
        // Nothing has read the explosion's state yet: its shedding writes the fallen parts into it.
        removeBrokenAndExtraRandomParts(localVehicleState, ServerRandom.generator.Range(2, 4), reliable);
        combined.locators.updateAnalysis(combined);
        // Through the host: launches lead to explosions and these to deaths, so the module system cannot be handed here.
        host.notifyAllPendingLaunchRequestsFailed(localVehicleState);
    }

    bool hasLivingChild(ServerLocalVehicleState parent)
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            if (isLivingChildOf(vehicle, parent)) return true;
        }

        return false;
    }

    static bool isLivingChildOf(ServerLocalVehicleState vehicle, ServerLocalVehicleState parent) =>
        vehicle != parent && vehicle.combinedVehicleState.parentVehicleId == parent.id && !vehicle.combinedVehicleState.reliableState.isDead;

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
        spawnExplosion(new ExplosionSpec(stats?.hitRadius ?? 1f, 0f, stats?.damage ?? 1, center)
        {
            direction = forward, surfaceNormal = Vectors.up, surfaceType = SurfaceType.Air, radiusDamageStats = stats, attackerInfo = attacker,
            broadcastUdpMessage = true, explosionType = ExplosionType.Missile, damageOverridesByVehicleId = info?.damageOverridesByVehicleId,
        });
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
            ? killCredit.buildAttackerInfoForVehicle(host.getLocalVehicleState(attackerVehicleId).combinedVehicleState, null)
            : new AttackerInfo { teamIndex = luaInputs.getIntOrNull("teamIndex") ?? 0 };

        var probe = host.checkRayCollision(3f, position.location + new Vector3(0f, 0.1f, 0f), Vectors.down, host.serverCollisionLayerMask,
            static vehicle => vehicle.vehicleConfig.usesSimpleMovement, null, SkyrendSharedRealtimeSimulation.RayType.Location);
        var surfaceType = probe?.getSurfaceType() ?? SurfaceType.Air;
        var surfaceNormal = probe?.raycastHit.normal ?? Vectors.up;

        var overrides = DamageOverride.readByVehicleIdOrNull(luaInputs);

        var forward = Rotations.Rotate(position.rotation, Vectors.forward);
        spawnExplosion(new ExplosionSpec(radius, 0f, damage, position.location)
        {
            direction = forward, surfaceNormal = surfaceNormal, surfaceType = surfaceType, attackerInfo = attacker, broadcastUdpMessage = true,
            explosionType = ExplosionType.Missile, damageOverridesByVehicleId = overrides,
        });
    }
}
