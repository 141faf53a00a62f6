using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

internal sealed class CannonSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;
    readonly DamageSystem damage;

    public CannonSystem(SkyrendNativeServerRealtimeSimulation host, DamageSystem damage)
    {
        this.host = host;
        this.damage = damage;
    }

    public readonly List<InFlightBullet> inFlightBullets = new();

    /// <summary>Bullet records of bullets that are gone, kept for the next shots.</summary>
    readonly Stack<InFlightBullet> spentBullets = new();

    /// <summary>
    /// Fires the vehicle's cannons for this step: each cannon that its pilot or its ability fires shoots as many
    /// shots as the fire rate and the time since its last shot allow (at most one at the start of a burst, the fraction
    /// carried over). Each shot's spread is drawn from the server's generator seeded from the vehicle id and the
    /// cannon's replicated shot counter, so that clients draw the same tracers.
    /// </summary>
    public void updateCannonFiring(float deltaTimeSeconds, ServerLocalVehicleState localVehicleState, VehicleInfo vehicleInfo,
        VehicleStaticState vehicleStaticState, int vehicleId)
    {
        var combined = localVehicleState.combinedVehicleState;
        var autoFireInfo = combined.getCannonAbilityAutoFireInfo();

        bool overheating = combined.state.isCannonOverheating;
        if (overheating && !localVehicleState.isCannonOverheating) applyOverheatDamage(localVehicleState);
        localVehicleState.isCannonOverheating = overheating;
        if (vehicleInfo.cannonEquippedModuleInfos.Count == 0) return;

        var state = combined.state;
        Dictionary<byte, CannonVehicleState>? cannonStates = null;
        List<byte>? activeSlots = null;
        float now = host.simulationTime;
        foreach (var module in vehicleInfo.cannonEquippedModuleInfos)
        {
            byte slot = module.slotIndex;
            int count = module.orderedModuleConfigInfo.equippedModuleInfos.Count;
            int index = module.moduleIndexWithinOrderedModuleConfig;
            if (!localVehicleState.localCannonStatesBySlotIndex.TryGetValue(slot, out var local))
            {
                local = new LocalVehicleCannonState();
                localVehicleState.localCannonStatesBySlotIndex[slot] = local;
            }

            if (!state.cannonStatesBySlotIndex.TryGetValue(slot, out var current))
            {
                throw new InvalidOperationException("Missing vehicle cannon state: " + slot.ToString(CultureInfo.InvariantCulture));
            }

            var cannonConfig = module.moduleConfig.cannonConfig
                               ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Missing cannon config for slot index {0}", slot));
            var stats = module.cannonStats!;
            float rate = UtilExtensions.lerp(stats.fireRate, stats.spunUpFireRate, current.spinUpPercent);
            bool autoFiring = autoFireInfo != null && autoFireInfo.cannonModuleConfigIndex == module.orderedModuleConfigInfo.moduleConfigIndex;
            bool wants = state.controls.wantsCannonsFiring && !cannonConfig.ignoresFireControls;
            float ammo = combined.getSlotAmmoFloatingPoint(slot, combined.reliableState);
            var slots = activeSlots ?? state.activeModuleSlotIndices;
            bool wasFiring = slots.Contains(slot);
            bool infinite = module.hasInfiniteCannonAmmo;
            bool fire = (wants || autoFiring) && (infinite ? !overheating : ammo > 0f) && rate > 1e-5f;
            byte shotCounter = current.randomSeedShotIndex;
            if (!fire)
            {
                if (wasFiring) (activeSlots ??= new List<byte>(state.activeModuleSlotIndices)).Remove(slot);
            }
            else
            {
                if (!wasFiring) (activeSlots ??= new List<byte>(state.activeModuleSlotIndices)).Add(slot);
                float interval = 1f / rate;
                float due = wasFiring ? rate * (now - local.lastFireTime) : dueAtBurstStart(local, rate, now, index, count);

                int shots = (int)due;
                if (shots >= 1)
                {
                    bool unlimited = host.developerConfig.unlimitedAmmo && !vehicleStaticState.isAiControlled;
                    if (!unlimited && !infinite) ammo -= Math.Max(1, module.moduleStats.ammoConsumedPerShot) * shots;
                    string? owner = creditedOwner(localVehicleState);
                    if (owner != null) host.getLocalMemberState(owner).incrementMatchPerformanceModuleActivations(module.moduleConfig);
                    local.lastFireTime = now - interval * (due - shots);
                    var burst = new CannonBurst(localVehicleState, vehicleStaticState, vehicleId, module, cannonConfig, stats, autoFiring ? autoFireInfo : null, shots);
                    for (int i = 0; i < shots; i++)
                    {
                        shotCounter = unchecked((byte)(shotCounter + 1));
                        fireShot(burst, deltaTimeSeconds, shotCounter, i);
                    }
                }
            }

            localVehicleState.isCannonFiring = fire;
            float storedAmmo = MathF.Max(0f, ammo);
            if (current.cannonAmmo != storedAmmo || current.isAutoFiring != autoFiring || current.randomSeedShotIndex != shotCounter)
            {
                var next = current.copy();
                next.cannonAmmo = storedAmmo;
                next.isAutoFiring = autoFiring;
                next.randomSeedShotIndex = shotCounter;
                (cannonStates ??= localVehicleState.stateOwnership.copyOfCannonMap(state))[slot] = next;
            }
        }

        // Nothing changed, nothing written: the state is only replaced when a cannon's state or the firing slots changed.
        if (cannonStates == null && activeSlots == null) return;
        // A static callback given the changes: a lambda capturing them would make its closure on every call.
        combined.modifyState((cannonStates, activeSlots), static (changed, written) =>
        {
            if (written.cannonStates != null) changed.cannonStatesBySlotIndex = written.cannonStates;
            if (written.activeSlots != null) changed.activeModuleSlotIndices = written.activeSlots;
        });
        if (cannonStates != null) localVehicleState.stateOwnership.madeCopiedCannonMap(cannonStates);
    }

    /// <summary>
    /// The shots due as a burst starts: a burst starts a staggered share of an interval late (each cannon of the
    /// module its own share); when that start wins, its due shots are taken as 1 − index / count itself, since
    /// now − interval read back from the clock can fall a hair short of one shot and lose the burst's first round.
    /// At most one shot is due.
    /// </summary>
    static float dueAtBurstStart(LocalVehicleCannonState local, float rate, float now, int index, int count)
    {
        float interval = 1f / rate;
        float due = rate * (now - local.lastFireTime);
        float staggeredStart = now - interval + interval / count * index;
        if (staggeredStart > local.lastFireTime)
        {
            local.lastFireTime = staggeredStart;
            due = 1f - (float)index / count;
        }

        return MathF.Min(due, 1.001f);
    }

    /// <summary>The damage a cannon's overheating does once as it starts, leaving the vehicle at least one hit point.</summary>
    void applyOverheatDamage(ServerLocalVehicleState localVehicleState)
    {
        var combined = localVehicleState.combinedVehicleState;
        float percent = combined.cannonOverheatDamagePercent;
        if (percent > 0.001f)
        {
            int coreDamage = Math.Min((int)MathF.Ceiling(percent * combined.getMaxHp()), combined.getCoreHp() - 1);
            damage.applyCoreDamage(localVehicleState, coreDamage, null, new List<VehiclePartDamageReport>(), false, 0f);
        }
    }

    /// <summary>
    /// The shots one cannon fires in one step, and what they share: the shooter, the cannon and its stats, the
    /// ability's auto-fire when it fires them.
    /// </summary>
    readonly record struct CannonBurst(ServerLocalVehicleState localVehicleState, VehicleStaticState vehicleStaticState, int vehicleId, EquippedModuleInfo module,
        CannonConfig cannonConfig, CannonStats stats, AbilityCannonAutoFireInfo? autoFireInfo, int shots);

    /// <summary>Whom the vehicle's shots count for: its owner, or for a child vehicle without one its parent's.</summary>
    static string? creditedOwner(ServerLocalVehicleState localVehicleState) =>
        localVehicleState.ownerAccountId ?? localVehicleState.combinedVehicleState.parentCombinedVehicleState?.staticState.ownerAccountId;

    /// <summary>One shot: seeds the server's generator for it, aims (tracking the ability's target when auto-firing), spreads and launches the bullet.</summary>
    void fireShot(in CannonBurst burst, float deltaTimeSeconds, byte shotCounter, int shotIndex)
    {
        var (localVehicleState, vehicleStaticState, vehicleId, module, cannonConfig, stats, autoFireInfo, shots) = burst;
        var combined = localVehicleState.combinedVehicleState;
        CannonShotSpread.seed(ServerRandom.generator, vehicleId, shotCounter);
        if (host.developerConfig.debugGuns) host.logInfo("(Server) Applying random seed: " + shotCounter.ToString(CultureInfo.InvariantCulture));

        var gun = combined.locators.getEquippedModuleLocatorForSlotIndex(module.slotIndex)?.locatorTransform;
        var baseRotation = cannonConfig.usesRotationForCannonDirection && gun != null ? gun.rotation : combined.resolveRotation();
        var gunPosition = gun?.position ?? combined.resolveLocation();
        var tracking = Quaternion.Identity;
        if (autoFireInfo != null && combined.uncontrolledState.cannonAutoTargetAbilityVehicleId is { } targetId
            && host.getLocalVehicleStateOrNull(targetId) is { } target && target.combinedVehicleState.exists
            && !target.combinedVehicleState.isDeadOrReturningToBase)
        {
            tracking = CannonShotSpread.aimCorrection(combined, target.combinedVehicleState, stats, cannonConfig, baseRotation, gunPosition, autoFireInfo.maxTrackingAngle,
                host.mutator);
        }

        var rotation = CannonShotSpread.shotRotation(ServerRandom.generator, baseRotation, tracking, stats.accuracyAngle);
        var direction = Rotations.Rotate(rotation, Vectors.forward);
        float speed = stats.speed + (cannonConfig.usesRotationForCannonDirection ? 0f : combined.state.speed);
        var velocity = direction * speed;
        var location = gunPosition + velocity * ((float)shotIndex / shots) * deltaTimeSeconds;

        var bullet = spentBullets.Count > 0 ? spentBullets.Pop() : new InFlightBullet();
        bullet.location = location;
        bullet.velocity = velocity;
        bullet.teamIndex = vehicleStaticState.teamIndex;
        bullet.maxAge = stats.cannonBulletLifetime;
        bullet.cannonConfig = cannonConfig;
        bullet.equipmentStats = module.equipmentStats;
        bullet.cannonStats = stats;
        bullet.moduleStats = module.moduleStats;
        bullet.ownerAccountId = creditedOwner(localVehicleState);
        bullet.moduleConfig = module.moduleConfig;
        bullet.vehicleId = vehicleId;
        bullet.vehicleStaticState = vehicleStaticState;
        bullet.shotIndex = shotIndex;
        bullet.age = 0f;
        bullet.travelDistance = 0f;
        bullet.localVehicleState = localVehicleState;
        bullet.slotIndex = module.slotIndex;
        bullet.damageMultiplier = combined.combinedVehicleOnlyStats.cannonDamageMultiplier();
        bullet.debugSceneObject = null;
        bullet.debugBulletState = null;
        if (host.developerConfig.debugGuns)
        {
            bullet.debugBulletState = host.createSimulationState(new DebugBulletState { location = location, velocity = velocity }, 1, false, host.getNextStateId(), true, null);
            var visual = UnityIntegration.assetLoader.instantiatePrefab(GameplayAssetPaths.current.debugBulletPrefab);
            visual.transform.position = location;
            visual.transform.rotation = rotation;
            visual.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            bullet.debugSceneObject = visual;
        }

        inFlightBullets.Add(bullet);
        localVehicleState.cannonShotsFired++;
    }

    /// <summary>
    /// The nearest enemy the ability's guns may track: alive, within the tracking distance and within the tracking
    /// angle of the shooter's tail, with a clear line to it. Vehicles missing from the potential locks are skipped.
    /// </summary>
    public int? calculateBestCannonAutoTarget(ServerLocalVehicleState perspectiveLocalVehicle, AbilityCannonAutoFireInfo cannonAutoFireInfo,
        List<PotentialLock> potentialLocks)
    {
        var shooter = perspectiveLocalVehicle.combinedVehicleState;
        var shooterLocation = shooter.resolveLocation();
        var backward = Rotations.Rotate(shooter.resolveRotation(), Vectors.back);
        int? best = null;
        float bestDistance = float.MaxValue;
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (combined.teamIndex == shooter.teamIndex || !combined.exists || combined.isDeadOrReturningToBase) continue;
            var toTarget = combined.resolveLocation() - shooterLocation;
            float distance = toTarget.Length();
            if (distance > cannonAutoFireInfo.maxTrackingDistance) continue;
            if (distance > 0f && backward.angleDegreesBetweenDirections(toTarget / distance) > cannonAutoFireInfo.maxTrackingAngle) continue;
            PotentialLock? potentialLock = null;
            foreach (var entry in potentialLocks)
            {
                if (entry.vehicleId != vehicle.id) continue;
                potentialLock = entry;
                break;
            }

            if (potentialLock == null || potentialLock.isBlockedByCollision(host, shooterLocation)) continue;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = vehicle.id;
            }
        }

        return best;
    }

    /// <summary>
    /// Flies every bullet one step under gravity. A bullet hits the first aircraft (other than its own) whose
    /// simple shape it passes within the proximity-fuze range of, checked at the moment of closest approach within
    /// the step; else the world geometry its path crosses; else it lives until its lifetime ends.
    /// </summary>
    public void updateBullets(float deltaTimeSeconds)
    {
        if (inFlightBullets.Count > 0) refreshBulletTargets();
        int kept = 0;
        for (int i = 0; i < inFlightBullets.Count; i++)
        {
            var bullet = inFlightBullets[i];
            if (updateBullet(bullet, deltaTimeSeconds, out bool struckVehicle))
            {
                inFlightBullets[kept++] = bullet;
            }
            else
            {
                bullet.onDestroy(host);
                spentBullets.Push(bullet);
                // A hit may have damaged, killed or removed a vehicle: the next bullet sees the vehicles as they are now.
                // A bullet that ran out of range or struck the scenery changed none of them.
                if (struckVehicle) refreshBulletTargets();
            }
        }

        inFlightBullets.RemoveRange(kept, inFlightBullets.Count - kept);
        bulletTargets.clear();
    }

    /// <summary>
    /// The vehicles the bullets are tested against, in the vehicle map's order, and their order along x: nothing but a
    /// bullet that strikes a vehicle changes one during the bullets' step, and every such bullet refreshes them.
    /// </summary>
    readonly BulletTargets bulletTargets = new();

    void refreshBulletTargets()
    {
        bulletTargets.clear();
        foreach (var vehicle in host.localVehicleStatesById.Values)
        {
            var combined = vehicle.combinedVehicleState;
            if (combined.vehicleConfig.usesSimpleMovement || !combined.exists) continue;
            bulletTargets.add(new BulletTarget(vehicle, vehicle.id, combined.state.location, vehicle.todoBoundsRadius));
        }

        bulletTargets.order();
    }

    /// <summary>Moves one bullet and tests it; whether it flies on, and whether it ended in a vehicle.</summary>
    bool updateBullet(InFlightBullet bullet, float dt, out bool struckVehicle)
    {
        struckVehicle = false;
        bullet.age += dt;
        bullet.velocity += PhysicsGlobals.gravityAcceleration * dt;
        var previous = bullet.location;
        bullet.location += bullet.velocity * dt;
        if (bullet.debugSceneObject != null) bullet.debugSceneObject.transform.position = bullet.location;
        if (bullet.debugBulletState is { } debugState)
        {
            var moved = debugState.state.copy();
            moved.location = bullet.location;
            moved.velocity = bullet.velocity;
            debugState.setState(moved);
        }

        var travel = bullet.location - previous;
        float travelled = travel.Length();
        bullet.travelDistance += travelled;
        var direction = travelled > 0f ? travel / travelled : Vector3.Zero;
        float bulletSpeed = bullet.velocity.Length();
        float fuze = bullet.cannonStats.proximityFuzeRange;
        float stepReach = bulletSpeed * dt;

        var targets = bulletTargets.all;
        var places = bulletTargets.near(previous.X, fuze, stepReach, out bool testsEvery);
        int tests = testsEvery ? targets.Length : places.Length;
        for (int k = 0; k < tests; k++)
        {
            ref readonly var candidate = ref targets[testsEvery ? k : places[k]];
            if (candidate.id == bullet.vehicleId) continue;
            var vehicleLocation = candidate.location;
            float reach = candidate.boundsRadius + fuze + stepReach;
            float distance = Vector3.Distance(previous, vehicleLocation);
            if (distance >= reach) continue;
            var vehicle = candidate.vehicle;
            var combined = vehicle.combinedVehicleState;
            var vehicleVelocity = combined.state.velocity;
            float closing = PhysicsGlobals.calculateSignedClosingRate(previous, bullet.velocity, vehicleLocation, vehicleVelocity, 0.01f);
            float t = closing > 0.001f ? MathF.Min(distance / closing, dt) : 0f;
            var bulletPoint = previous + bullet.velocity * t;
            var vehiclePoint = vehicleLocation + vehicleVelocity * t;
            if (vehicle.getSimpleShapeDistanceToPoint(bulletPoint, vehiclePoint, ServerLocalVehicleState.SimpleShapeCheckReason.Bullet) > fuze) continue;
            var towardVehicle = vehiclePoint - bulletPoint;
            float towardLength = towardVehicle.Length();
            struckVehicle = true;
            damage.applyBulletPenetration(bulletPoint, towardLength < 1e-5f ? Vector3.Zero : towardVehicle / towardLength, bullet, SurfaceType.Aircraft, vehicle);
            return false;
        }

        if (travelled > 0f && firstSceneryHit(previous, direction, travelled, out var hit))
        {
            host.broadcastCombatMessage(new CannonHitUdpMessage
            {
                cannonHitEvent = new CannonHitEvent
                {
                    simulationTime = host.simulationTime, firingVehicleId = bullet.vehicleId,
                    explosionEvent = new ExplosionEvent
                    {
                        explosionLocation = hit.point, surfaceNormal = hit.normal, surfaceType = hit.transform.getSurfaceType(SurfaceType.Dirt),
                        explosionRadius = SkyrendNativeServerRealtimeSimulation.bulletExplosionRadius, explosionType = ExplosionType.Bullet,
                    },
                },
            });
            return false;
        }

        return bullet.age <= bullet.maxAge;
    }

    /// <summary>The hits of the bullets' world rays, kept from ray to ray so that a bullet's step allocates nothing.</summary>
    readonly List<RaycastHit> bulletRayHits = new();

    /// <summary>
    /// The nearest scenery hit of a bullet's path on the server's layers; vehicles never stop it here. Whatever sits
    /// under a root that carries a vehicle's component is left out of the cast itself, so the search neither tests the
    /// vehicles' boxes nor the shapes of the aircraft a bullet flies at.
    /// </summary>
    internal bool firstSceneryHit(Vector3 origin, Vector3 direction, float length, out RaycastHit hit)
    {
        bool found = Physics.RaycastAll(origin, direction, bulletRayHits, SkyrendSharedRealtimeSimulation.collidersUnderNoVehicleRoot, length,
            host.serverCollisionLayerMask) > 0;
        hit = found ? bulletRayHits[0] : default;
        bulletRayHits.Clear();
        return found;
    }
}
