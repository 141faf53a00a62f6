/*
 * Checks the lead solver and the shot miss distance against answers that can be worked out by
 * hand. The number of solver iterations comes from shared globals, so the constructor pins both
 * counts before each test and Dispose puts the former values back. The intercept tests go through
 * solve, which places the target relative to the origin and varies only speeds and projectile
 * kind. The last test calls the miss distance calculation directly with a gun rotation.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

public sealed class CannonLeadDirectionResultTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the counts as they
    /// were before the constructor overwrites them.
    /// </summary>
    readonly int initialIterations = SkyrendGlobals.current.leadReticle_initialEstimationIterations;
    readonly int honingIterations = SkyrendGlobals.current.leadReticle_honingEstimationIterations;

    public CannonLeadDirectionResultTests()
    {
        SkyrendGlobals.current.leadReticle_initialEstimationIterations = 4;
        SkyrendGlobals.current.leadReticle_honingEstimationIterations = 3;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the changed
    /// counts do not carry over into tests that read the same globals.
    /// </summary>
    public void Dispose()
    {
        SkyrendGlobals.current.leadReticle_initialEstimationIterations = initialIterations;
        SkyrendGlobals.current.leadReticle_honingEstimationIterations = honingIterations;
    }

    static VehicleState flying(Vector3 velocity) => new() { aircraftState = new AircraftState { velocity = velocity } };

    /// <summary>
    /// Target acceleration is off and the attacker's velocity counts, though it is zero unless a
    /// test passes one.
    /// </summary>
    static CannonLeadDirectionResult solve(Vector3 target, float speed, Vector3 targetVelocity, bool isMissile, Vector3 attackerVelocity = default) =>
        CannonLeadDirectionResult.calculateProjectileInterceptDirection(new CannonLeadDirectionResult.InterceptGeometry(target, targetVelocity, Vector3.Zero,
            Vector3.Zero, Vector3.Zero), speed, flying(attackerVelocity), includeTargetAcceleration: false, isMissile, ignoresAttackerVelocity: false);

    [Fact]
    public void WithoutIterationsTheAimIsTheLineOfSightAndNoMissIsKnown()
    {
        // With both counts at 0 no candidate aim is evaluated, so the result keeps its starting
        // values: 100000 for the miss and 1000 for the time. The direction is simply (300, 0, 400)
        // / 500.
        SkyrendGlobals.current.leadReticle_initialEstimationIterations = 0;
        SkyrendGlobals.current.leadReticle_honingEstimationIterations = 0;
        var result = solve(new Vector3(300f, 0f, 400f), 800f, new Vector3(0f, 0f, 200f), isMissile: false);
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), result.directionWithBulletVelocityCompensation);
        Assert.Equal(100000f, result.bestMissDistance);
        Assert.Equal(1000f, result.timeOfFlight);
        // 500 m at 800 m/s: the initial guess of the time to target, never refined.
        Assert.Equal(500f, result.travelDistanceApproximation, 3);
    }

    [Fact]
    public void ACrossingMissileTargetIsLedToTheAnalyticIntercept()
    {
        // Target 1000 m ahead crossing at 100 m/s, projectile 500 m/s: |T + Vt·t| = 500 t gives t = 1000 / √240000.
        float t = 1000f / MathF.Sqrt(240000f);
        // Here t is about 2.04 s, so the target has moved about 204 m sideways and the lead is
        // about 11.5 degrees. The expected aim has no Y part: a missile's aim is not raised as a
        // gun's is.
        Vector3 expected = Vector3.Normalize(new Vector3(100f * t, 0f, 1000f));
        var result = solve(new Vector3(0f, 0f, 1000f), 500f, new Vector3(100f, 0f, 0f), isMissile: true);
        Assert.True(result.directionWithBulletVelocityCompensation.angleDegreesBetweenDirections(expected) < 0.2f,
            result.directionWithBulletVelocityCompensation.ToString());
        Assert.True(result.bestMissDistance < 2f, result.bestMissDistance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(t, result.timeOfFlight, 1);
        Assert.Equal(100f * t, result.targetLocationAtImpactApproximation.X, 0);
    }

    [Fact]
    public void AGunAimsAboveTheLineOfSightAndItsBulletGetsTheAttackersSpeed()
    {
        var still = solve(new Vector3(0f, 0f, 900f), 600f, Vector3.Zero, isMissile: false);
        Assert.True(still.directionWithBulletVelocityCompensation.Y > 0.01f, still.directionWithBulletVelocityCompensation.ToString());
        Assert.True(still.bestMissDistance < 2f);
        // Flying at 200 m/s the bullet leaves at 800 m/s, so it falls less and the aim rises less.
        var moving = solve(new Vector3(0f, 0f, 900f), 600f, Vector3.Zero, isMissile: false, attackerVelocity: new Vector3(0f, 0f, 200f));
        Assert.True(moving.directionWithBulletVelocityCompensation.Y < still.directionWithBulletVelocityCompensation.Y);
        Assert.Equal(900f, moving.travelDistanceApproximation, 0);
    }

    /// <summary>
    /// The target gains 1900 m on the projectile every second, so the gap only grows from its
    /// initial 1000 m. The time of flight is then the same 1000 that an unrefined solve reports,
    /// not an estimate.
    /// </summary>
    [Fact]
    public void ATargetOutrunningTheProjectileReportsAnUnreliableTimeOfFlight()
    {
        var result = solve(new Vector3(0f, 0f, 1000f), 100f, new Vector3(0f, 0f, 2000f), isMissile: true);
        Assert.True(result.bestMissDistance > 500f);
        Assert.Equal(1000f, result.timeOfFlight);
    }

    [Fact]
    public void AProjectileThatNeverMovesKeepsAFiniteAim()
    {
        // Every sample is equally far: the parabola's denominator is 0, and the solution must stay a number.
        var result = solve(new Vector3(0f, 0f, 50f), 0f, Vector3.Zero, isMissile: true);
        Assert.False(float.IsNaN(result.directionWithBulletVelocityCompensation.X));
        // A NaN in Y or Z would make the length NaN and fail here, so this covers the components
        // the line above does not.
        Assert.Equal(1f, result.directionWithBulletVelocityCompensation.Length(), 3);
        Assert.Equal(50f, result.bestMissDistance, 2);
    }

    /// <summary>
    /// Yaw 0 fires straight at the target 600 m ahead. Yaw 180 fires away from it, so the closest
    /// approach is the starting distance of 600 m. Both are compared in whole metres.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 600f)]
    public void AShotsMissDistanceIsItsClosestApproach(float gunYaw, float expected)
    {
        var cannon = new CannonStats { speed = 900f };
        float miss = CannonLeadDirectionResult.calculateCannonShotMissDistance(flying(Vector3.Zero), flying(Vector3.Zero),
            new Vector3(0f, 0f, 600f), Engine.Rotations.Euler(0f, gunYaw, 0f), Vector3.Zero, cannon);
        Assert.Equal(expected, miss, 0);
    }
}
