using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Where a gun or an unguided rocket must point so that its projectile meets a moving target, and how close the best
/// aim found comes. The solution estimates an intercept analytically, then hones it by simulating the projectile and
/// the target in small steps and turning the aim by half the angular miss each pass. A value: no allocation.
/// </summary>
public struct CannonLeadDirectionResult
{
    const float honingStepSeconds = 0.05f;
    const float gunHoningSeconds = 2f;
    const float missileHoningSeconds = 4f;
    const float recedeStopDistance = 300f;
    const float initialBestDistance = 10000f;
    const float noPassMissDistance = 100000f;
    const float noFollowingSampleDistance = 100000f;
    const float unreliableMissDistance = 500f;
    const float unreliableTimeOfFlight = 1000f;
    const float closingRateInterval = 0.01f;
    const float radiansToDegrees = 180f / MathF.PI;

    const float shotMissSeconds = 2f;
    const float shotMissMaxStepSeconds = 1f / 30f;
    const float shotMissRecedeMargin = 100f;
    const float shotMissRecedeFactor = 1.5f;
    const float shotMissFarDistance = 300f;

    /// <summary>The unit direction to fire.</summary>
    public Vector3 directionWithBulletVelocityCompensation;

    /// <summary>Where the target is at the closest approach of the best pass.</summary>
    public Vector3 targetLocationAtImpactApproximation;

    /// <summary>Seconds to the closest approach of the best pass; 1000 when the best miss exceeds 500 m.</summary>
    public float timeOfFlight;

    /// <summary>Projectile speed × the estimated time to target, in metres.</summary>
    public float travelDistanceApproximation;

    /// <summary>The smallest miss found in metres; 100000 when no honing pass ran.</summary>
    public float bestMissDistance;

    /// <summary>A gun's solution from the cannon's speed and the target state's motion.</summary>
    public static CannonLeadDirectionResult calculateGunInterceptDirection(
        Vector3 targetLocation, CannonStats cannonStats, VehicleState attackerState, VehicleState targetState,
        Vector3 attackerCenter, Vector3 muzzleLocation, bool ignoresAttackerVelocity, bool includeTargetAcceleration) =>
        calculateProjectileInterceptDirection(new InterceptGeometry(targetLocation, targetState.velocity, targetState.totalAcceleration, attackerCenter,
            muzzleLocation), cannonStats.speed, attackerState, includeTargetAcceleration, isMissile: false, ignoresAttackerVelocity);

    /// <summary>A gun's solution against a given target motion; the attacker's speed adds to the bullet's.</summary>
    public static CannonLeadDirectionResult calculateGunInterceptDirection(
        Vector3 targetLocation, CannonStats cannonStats, VehicleState attackerState, Vector3 targetVelocity,
        Vector3 targetAcceleration, Vector3 attackerCenter, Vector3 muzzleLocation, bool includeTargetAcceleration) =>
        calculateProjectileInterceptDirection(new InterceptGeometry(targetLocation, targetVelocity, targetAcceleration, attackerCenter, muzzleLocation),
            cannonStats.speed, attackerState, includeTargetAcceleration, isMissile: false, ignoresAttackerVelocity: false);

    /// <summary>The solution against a target state's velocity and total acceleration.</summary>
    public static CannonLeadDirectionResult calculateProjectileInterceptDirection(
        Vector3 targetLocation, float speedStat, VehicleState attackerState, VehicleState targetState,
        Vector3 attackerCenter, Vector3 muzzleLocation, bool includeTargetAcceleration, bool isMissile) =>
        calculateProjectileInterceptDirection(new InterceptGeometry(targetLocation, targetState.velocity, targetState.totalAcceleration, attackerCenter,
            muzzleLocation), speedStat, attackerState, includeTargetAcceleration, isMissile, ignoresAttackerVelocity: false);

    /// <summary>Where the target is and how it moves, and where the projectile starts from: what a solution aims with.</summary>
    public readonly struct InterceptGeometry(Vector3 targetLocation, Vector3 targetVelocity, Vector3 targetAcceleration, Vector3 attackerCenter,
        Vector3 muzzleLocation)
    {
        public readonly Vector3 targetLocation = targetLocation;
        public readonly Vector3 targetVelocity = targetVelocity;
        public readonly Vector3 targetAcceleration = targetAcceleration;

        /// <summary>Where distances to the target are measured from.</summary>
        public readonly Vector3 attackerCenter = attackerCenter;

        /// <summary>Where the projectile leaves the attacker.</summary>
        public readonly Vector3 muzzleLocation = muzzleLocation;
    }

    /// <summary>
    /// The full solution. A missile flies at its stat speed without gravity; a gun's bullet gets the attacker's speed
    /// magnitude added unless it ignores the attacker's velocity.
    /// </summary>
    public static CannonLeadDirectionResult calculateProjectileInterceptDirection(in InterceptGeometry geometry, float speedStat, VehicleState attackerState,
        bool includeTargetAcceleration, bool isMissile, bool ignoresAttackerVelocity)
    {
        var globals = SkyrendGlobals.current;
        var (targetLocation, targetVelocity, attackerCenter) = (geometry.targetLocation, geometry.targetVelocity, geometry.attackerCenter);
        float projectileSpeed = isMissile || ignoresAttackerVelocity ? speedStat : attackerState.velocity.Length() + speedStat;
        float distance = Vector3.Distance(targetLocation, attackerCenter);
        Vector3 estimatedDirection = attackerCenter.directionTo(targetLocation);
        float timeToTarget = distance / projectileSpeed.safeDivisor();
        float gravity = isMissile ? 0f : PhysicsGlobals.gravityMagnitude;

        for (int i = 0; i < globals.leadReticle_initialEstimationIterations; i++)
        {
            // The target is raised by the distance the bullet falls meanwhile: ½ g t² over t.
            Vector3 dropCompensatedVelocity = targetVelocity + new Vector3(0f, 0.5f * gravity * timeToTarget, 0f);
            estimatedDirection = MathExtensions.findInterceptDirection(attackerCenter, targetLocation, dropCompensatedVelocity, projectileSpeed);
            float closingRate = PhysicsGlobals.calculateSignedClosingRate(
                attackerCenter, estimatedDirection * projectileSpeed, targetLocation, targetVelocity, closingRateInterval);
            timeToTarget = distance / MathF.Max(closingRate, 1f);
        }

        var best = new CannonLeadDirectionResult
        {
            directionWithBulletVelocityCompensation = estimatedDirection,
            targetLocationAtImpactApproximation = targetLocation,
            timeOfFlight = 0f,
            bestMissDistance = noPassMissDistance,
        };
        Vector3 aim = estimatedDirection;
        float maxSeconds = isMissile ? missileHoningSeconds : gunHoningSeconds;
        for (int pass = 0; pass < globals.leadReticle_honingEstimationIterations; pass++)
        {
            HoningPass result = hone(aim, projectileSpeed, in geometry, distance, includeTargetAcceleration, isMissile, maxSeconds);
            if (result.missLength < best.bestMissDistance)
            {
                best.bestMissDistance = result.missLength;
                best.directionWithBulletVelocityCompensation = result.newAim;
                best.targetLocationAtImpactApproximation = result.targetAtApproach;
                best.timeOfFlight = result.timeOfMinimum;
            }
            aim = result.newAim;
        }

        if (best.bestMissDistance > unreliableMissDistance) best.timeOfFlight = unreliableTimeOfFlight;
        best.travelDistanceApproximation = projectileSpeed * timeToTarget;
        return best;
    }

    struct HoningPass
    {
        public Vector3 newAim;
        public Vector3 targetAtApproach;
        public float missLength;
        public float timeOfMinimum;
    }

    static HoningPass hone(Vector3 aim, float projectileSpeed, in InterceptGeometry geometry, float initialDistance, bool includeTargetAcceleration,
        bool isMissile, float maxSeconds)
    {
        Vector3 projectile = geometry.muzzleLocation;
        Vector3 projectileVelocity = aim * projectileSpeed;
        Vector3 target = geometry.targetLocation;
        Vector3 velocity = geometry.targetVelocity;
        Vector3 targetAcceleration = geometry.targetAcceleration;
        Vector3 attackerCenter = geometry.attackerCenter;

        // The sample before the first one is the starting state, its distance measured from the attacker centre.
        Vector3 previousProjectile = projectile, previousTarget = target;
        float previousDistance = initialDistance;

        float bestDistance = initialBestDistance;
        float timeOfMinimum = 0f;
        Vector3 minProjectile = projectile, minTarget = target;
        Vector3 beforeProjectile = projectile, beforeTarget = target;
        Vector3 afterProjectile = projectile, afterTarget = target;
        float beforeDistance = initialDistance, afterDistance = noFollowingSampleDistance;
        bool awaitingFollowingSample = false;

        float elapsed = 0f;
        while (true)
        {
            if (!isMissile) projectileVelocity += PhysicsGlobals.gravityAcceleration * honingStepSeconds;
            projectile += projectileVelocity * honingStepSeconds;
            target += velocity * honingStepSeconds;
            if (includeTargetAcceleration) velocity += targetAcceleration * honingStepSeconds;
            float distance = Vector3.Distance(projectile, target);
            elapsed += honingStepSeconds;

            if (distance < bestDistance)
            {
                bestDistance = distance;
                timeOfMinimum = elapsed;
                minProjectile = projectile;
                minTarget = target;
                beforeProjectile = previousProjectile;
                beforeTarget = previousTarget;
                beforeDistance = previousDistance;
                afterProjectile = projectile;
                afterTarget = target;
                afterDistance = noFollowingSampleDistance;
                awaitingFollowingSample = true;
            }
            else if (awaitingFollowingSample)
            {
                afterProjectile = projectile;
                afterTarget = target;
                afterDistance = distance;
                awaitingFollowingSample = false;
            }

            previousProjectile = projectile;
            previousTarget = target;
            previousDistance = distance;
            if (distance > bestDistance + recedeStopDistance || elapsed >= maxSeconds - 1e-4f) break;
        }

        // A parabola through the three distances places the true closest approach between the samples.
        float denominator = beforeDistance - 2f * bestDistance + afterDistance;
        float offset = 0.5f * (beforeDistance - afterDistance) / denominator.safeDivisor();
        Vector3 refinedProjectile, refinedTarget;
        if (offset >= 0f)
        {
            refinedProjectile = UtilExtensions.lerp(minProjectile, afterProjectile, offset);
            refinedTarget = UtilExtensions.lerp(minTarget, afterTarget, offset);
        }
        else
        {
            refinedProjectile = UtilExtensions.lerp(minProjectile, beforeProjectile, -offset);
            refinedTarget = UtilExtensions.lerp(minTarget, beforeTarget, -offset);
        }

        Vector3 miss = refinedProjectile - refinedTarget;
        Quaternion aimRotation = Rotations.LookRotation(aim);
        Vector3 localMiss = Rotations.Rotate(Quaternion.Inverse(aimRotation), miss);
        float reach = Vector3.Distance(attackerCenter, refinedTarget).safeDivisor();
        float pitch = localMiss.Y.sign() * MathF.Atan(MathF.Abs(localMiss.Y) / reach) * radiansToDegrees / 2f;
        float yaw = -localMiss.X.sign() * MathF.Atan(MathF.Abs(localMiss.X) / reach) * radiansToDegrees / 2f;
        Quaternion turned = aimRotation * Rotations.AngleAxis(pitch, Vectors.right) * Rotations.AngleAxis(yaw, Vectors.up);

        return new HoningPass
        {
            newAim = turned.forward(),
            targetAtApproach = refinedTarget,
            missLength = miss.Length(),
            timeOfMinimum = timeOfMinimum,
        };
    }

    /// <summary>
    /// The closest distance in metres between a bullet fired now along the gun's forward and the target flying
    /// straight, without gravity. The step is adaptive: up to 100 m of bullet travel far from the target, 1 m close to
    /// it, never longer than 1/30 s.
    /// </summary>
    public static float calculateCannonShotMissDistance(
        VehicleState attackerState, VehicleState targetState, Vector3 initialTargetLocation, Quaternion gunRotation,
        Vector3 gunLocation, CannonStats cannonStats)
    {
        Vector3 bullet = gunLocation;
        Vector3 bulletVelocity = attackerState.velocity + gunRotation.forward() * cannonStats.speed;
        Vector3 target = initialTargetLocation;
        Vector3 targetVelocity = targetState.velocity;
        float bulletSpeed = bulletVelocity.Length().safeDivisor();

        float distance = Vector3.Distance(bullet, target);
        float best = distance;
        float elapsed = 0f;
        while (elapsed <= shotMissSeconds && distance <= (best + shotMissRecedeMargin) * shotMissRecedeFactor)
        {
            float ratio = distance / shotMissFarDistance;
            float travel = ratio >= 0f ? 1f + 99f * MathF.Min(ratio, 1f) : 1f;
            float step = MathF.Min(travel / bulletSpeed, shotMissMaxStepSeconds);
            bullet += bulletVelocity * step;
            target += targetVelocity * step;
            distance = Vector3.Distance(bullet, target);
            elapsed += step;
            best = MathF.Min(best, distance);
        }
        return best;
    }
}
