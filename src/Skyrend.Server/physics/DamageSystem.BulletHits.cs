using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

internal sealed partial class DamageSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;
    readonly KillCreditSystem killCredit;

    public DamageSystem(SkyrendNativeServerRealtimeSimulation host, KillCreditSystem killCredit)
    {
        this.host = host;
        this.killCredit = killCredit;
    }

    /// <summary>
    /// A bullet that reached an aircraft: core damage once, after the target's cannon resistance (less the cannon's
    /// armour penetration), the shooter's bonus and the falloff late in the bullet's life. A team mate takes no
    /// damage, but the hit is still announced. The jolt travels in the message; the server does not apply it.
    /// </summary>
    public void applyBulletPenetration(Vector3 collisionSimulationLocation, Vector3 collisionNormal, InFlightBullet bullet, SurfaceType surfaceType,
        ServerLocalVehicleState referenceLocalVehicleState)
    {
        ArgumentNullException.ThrowIfNull(referenceLocalVehicleState);
        var target = referenceLocalVehicleState;
        var targetCombined = target.combinedVehicleState;
        var attacker = bullet.localVehicleState.combinedVehicleState;
        // A shooter that is gone by now neither adds its bonus nor earns meter: its states cannot be read or written.
        bool attackerExists = attacker.exists;
        var stats = bullet.cannonStats;
        float now = host.simulationTime;

        float bonus = attackerExists ? attacker.getCannonDamagePercentBonusForTarget(target, now) : 0f;
        float resistance = UtilExtensions.lerp(targetCombined.getCannonDamageResistance(), 0f, stats.armorPenetrationPercent);
        float falloff = 1f;
        float lifePercent = bullet.age / bullet.maxAge;
        if (lifePercent >= stats.damageFalloffLifetimePercentStart)
        {
            float t = (lifePercent - stats.damageFalloffLifetimePercentStart)
                      / (stats.damageFalloffLifetimePercentEnd - stats.damageFalloffLifetimePercentStart).safeDivisor();
            falloff = UtilExtensions.lerp(1f, stats.minDamagePercent, t);
        }

        int raw = (int)MathF.Ceiling(falloff * (1f - resistance) * (1f + bonus) * bullet.damageMultiplier * stats.damage);
        var attackerInfo = new AttackerInfo
        {
            accountId = bullet.ownerAccountId, moduleConfigId = bullet.moduleConfig.configId, teamIndex = bullet.teamIndex,
            vehicleConfigId = bullet.vehicleStaticState.equipmentSet.equippedVehicleInstance.configId, vehicleId = bullet.vehicleId,
            identifierIndex = bullet.vehicleStaticState.identifierIndex,
        };
        int damage = targetCombined.staticState.teamIndex == bullet.teamIndex ? 0 : raw;

        if (damage > 0 && bullet.ownerAccountId != null)
        {
            countHit(host.getLocalMemberState(bullet.ownerAccountId), targetCombined.vehicleConfig.configId, bullet.moduleConfig.configId);
        }

        if (attacker.teamIndex != targetCombined.teamIndex)
        {
            if (attackerExists) attacker.giveOutgoingBulletDamageCredit(damage, now);
            targetCombined.giveIncomingDamageCredit(damage, now);
        }

        bool wasDead = targetCombined.reliableState.isDead;
        int previousCoreHp = targetCombined.getCoreHp();
        if (damage > 0 && !targetCombined.isInvulnerable && targetCombined.state.aircraftState != null)
        {
            var spin = ServerRandom.generator.onUnitSphere * 10f;
            targetCombined.modifyAircraftState(state => state.aircraftState!.angularVelocity += spin);
        }

        applyCoreDamage(target, damage, attackerInfo, new List<VehiclePartDamageReport>(), false, 0f);

        if (stats.disruptionPercent > 0.001f)
        {
            targetCombined.modifyReliableState(state => (state.aimAssistDisruptionPercent, state.lastAimAssistDisruptionTime) = (stats.disruptionPercent, now));
        }

        host.awardDamageScore(attackerInfo, target, null, damage, previousCoreHp, wasDead, null);

        var relativeLocation = target.getRelativeSceneLocation(collisionSimulationLocation);
        float offset = relativeLocation.Length();
        var impact = new ExplosionImpact
        {
            relativeLocation = relativeLocation,
            relativeNormal = Vector3.Transform(collisionNormal, Quaternion.Inverse(target.transform.rotation)),
            impulse = new ExplosionImpulse
            {
                simulationTime = now,
                angularImpulse = PhysicsStepMath.getAngularJolt(relativeLocation, stats.disruptionPercent * SkyrendServerGlobals.current.cannonDisruptionAngularImpulseMax),
                velocityImpulse = offset <= 0f
                    ? Vector3.Zero
                    : -relativeLocation / offset * stats.disruptionPercent * SkyrendServerGlobals.current.cannonDisruptionLinearImpulseMax,
            },
            coreDamage = damage,
            wasDead = wasDead,
            isDeadAfterDamage = targetCombined.reliableState.isDead,
        };
        var explosionEvent = new ExplosionEvent
        {
            explosionLocation = collisionSimulationLocation, surfaceNormal = collisionNormal, surfaceType = surfaceType,
            impactsByTargetVehicleId = { [target.id] = impact }, explosionRadius = SkyrendNativeServerRealtimeSimulation.bulletExplosionRadius, explosionType = ExplosionType.Bullet,
        };
        host.broadcastCombatMessage(new CannonHitUdpMessage
        {
            cannonHitEvent = new CannonHitEvent { simulationTime = now, firingVehicleId = bullet.vehicleId, explosionEvent = explosionEvent },
        });
    }

    /// <summary>One more damaging hit of the module on a vehicle of the configuration, in new copies of the member's counts.</summary>
    static void countHit(ServerLocalMemberState member, string targetVehicleConfigId, string moduleConfigId) =>
        member.modifyMatchPerformanceDetails(details =>
        {
            var next = details.copy();
            next.hitsByModuleConfigIdByTargetVehicleConfigId = new Dictionary<string, Dictionary<string, int>>(details.hitsByModuleConfigIdByTargetVehicleConfigId);
            var byModule = details.hitsByModuleConfigIdByTargetVehicleConfigId.TryGetValue(targetVehicleConfigId, out var existing)
                ? new Dictionary<string, int>(existing)
                : new Dictionary<string, int>();
            byModule[moduleConfigId] = byModule.GetValueOrDefault(moduleConfigId) + 1;
            next.hitsByModuleConfigIdByTargetVehicleConfigId[targetVehicleConfigId] = byModule;
            return next;
        });

    /// <summary>
    /// Damage to the vehicle's core, the way every damage source takes: the part rules decide shield, breaking and
    /// death. Disrupted controls last at least as long as asked, and the owner remembers when the attacker's account
    /// last hit them.
    /// </summary>
    public void applyCoreDamage(ServerLocalVehicleState localVehicleState, int coreDamage, AttackerInfo? attackerInfo,
        List<VehiclePartDamageReport> partDamageReports, bool wasFromCollision, float damageControlsSeconds)
    {
        var combined = localVehicleState.combinedVehicleState;
        if (coreDamage > 0) noteDamageCause(localVehicleState, attackerInfo, wasFromCollision);
        chargePart(combined.locators.corePart, attackerInfo, localVehicleState, coreDamage, partDamageReports, wasFromCollision, true, null);
        if (damageControlsSeconds > 0.01f) damageControls(combined, damageControlsSeconds);

        if (attackerInfo?.accountId is { } attackerAccountId && combined.staticState.ownerAccountId is { } owner)
        {
            host.getLocalMemberState(owner).hitTimesByAttackerId[attackerAccountId] = host.simulationTime;
        }
    }

    // A method of its own: the lambda capturing the parameter above made its closure on every charge, also on the many
    // that damage no controls (a stuck wreck's core is charged every step).
    static void damageControls(CombinedVehicleState combined, float seconds) =>
        combined.modifyState(state => state.controlsDamagedRemainingSeconds = MathF.Max(state.controlsDamagedRemainingSeconds, seconds));

    /// <summary>
    /// Remembers what this damage is, for the death it may cause: a weapon's when a module dealt it, else the
    /// collision's cause its handler set, else other.
    /// </summary>
    static void noteDamageCause(ServerLocalVehicleState vehicle, AttackerInfo? attackerInfo, bool wasFromCollision)
    {
        if (attackerInfo?.moduleConfigId is { } module)
        {
            (vehicle.lastDamageCause, vehicle.lastDamageWeaponModuleConfigId, vehicle.lastDamageWeaponTeamIndex) = (DeathCause.Weapon, module, attackerInfo.teamIndex);
            return;
        }

        (vehicle.lastDamageCause, vehicle.lastDamageWeaponModuleConfigId, vehicle.lastDamageWeaponTeamIndex) =
            (wasFromCollision ? vehicle.collisionCause : DeathCause.Other, null, null);
    }

    /// <summary>
    /// Which vehicles a damage source may harm: itself only with self damage allowed, team mates only with team
    /// damage allowed; never a kind that cannot be damaged, an invulnerable or a dead vehicle, or a kind outside the list.
    /// </summary>
    public Func<CombinedVehicleState, bool> buildDamageableVehicleFilter(int attackerTeamIndex, int? attackerVehicleId, List<TargetType>? validTargetTypes) =>
        target =>
        {
            bool allowed = attackerVehicleId is { } attackerId && attackerId == target.id ? host.allowSelfDamage
                : target.staticState.teamIndex == attackerTeamIndex ? host.allowTeamDamage
                : true;
            return allowed && target.vehicleConfig.targetType.canBeDamaged && !target.isInvulnerable && !target.reliableState.isDead
                   && (validTargetTypes == null || validTargetTypes.Contains(target.vehicleConfig.targetType));
        };
}
