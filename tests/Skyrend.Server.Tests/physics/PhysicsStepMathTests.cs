using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The physics step's arithmetic and the engine flame-out timer, against values worked out by hand.</summary>
public sealed class PhysicsStepMathTests
{
    public static TheoryData<Vector3, float, Vector3> jolts => new()
    {
        // Straight ahead: (5, 5, 0) / 7.0711 × 2.
        { new Vector3(0f, 0f, 5f), 2f, new Vector3(1.41421f, 1.41421f, 0f) },
        // Right and below, z = 0 counting as positive: (-4, 3, -5) / 7.0711 × 10.
        { new Vector3(3f, -4f, 0f), 10f, new Vector3(-5.65685f, 4.24264f, -7.07107f) },
        // At the centre there is no spin.
        { Vector3.Zero, 10f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(jolts))]
    public void AnOffCentreHitSpinsAboutTheAxesItIsFarFrom(Vector3 offset, float magnitude, Vector3 expected) =>
        assertNear(expected, PhysicsStepMath.getAngularJolt(offset, magnitude));

    public static TheoryData<Vector3, Vector3, Vector3> blends => new()
    {
        // No deflection keeps the flight model's velocity.
        { new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 100f) },
        // Head-on at 250 m/s, reversed by the wall: p = 4, clamped to 1, stops the vehicle.
        { new Vector3(0f, 0f, 250f), new Vector3(0f, 0f, -250f), Vector3.Zero },
        // 22.5 degrees off at 100 m/s: p = 0.5 × 4 × 22.5 / 180 = 0.25; 16.875 degrees off at 75 m/s remain.
        { new Vector3(0f, 0f, 100f), 100f * new Vector3(MathF.Sin(MathF.PI / 8f), 0f, MathF.Cos(MathF.PI / 8f)), new Vector3(21.7714f, 0f, 71.7705f) },
    };

    [Theory]
    [MemberData(nameof(blends))]
    public void PhysicsDeflectionsAreBlendedBackTowardsTheFlightModel(Vector3 flightModel, Vector3 physics, Vector3 expected) =>
        assertNear(expected, PhysicsStepMath.blendVelocity(flightModel, physics));

    [Theory]
    [InlineData(1f, new[] { false, false, true })]
    [InlineData(0f, new[] { false, false, false, false, false })]
    public void AStarvedEngineOnAfterburnerIsCheckedOncePerAccumulatedSecond(float chance, bool[] changes)
    {
        float saved = SkyrendServerGlobals.current.flameOutPercentChancePerCheck;
        try
        {
            SkyrendServerGlobals.current.flameOutPercentChancePerCheck = chance;
            var flameOut = new LocalFlameOutState();
            Assert.Equal(changes, changes.Select(_ => flameOut.update(0.5f, 0f, 1f)).ToArray());
            Assert.Equal(chance >= 1f, flameOut.isFlamedOut);
            // With a chance of 0 each check takes a second off the timer: 0.5, 1, (check) 0.5, 1, (check) 0.5.
            Assert.Equal(chance >= 1f ? 1f : 0.5f, flameOut.timeSinceLastCheck);
        }
        finally
        {
            SkyrendServerGlobals.current.flameOutPercentChancePerCheck = saved;
        }
    }

    [Fact]
    public void OnlyStarvationWithAfterburnerMovesTheTimerAndNearlyFullTanksRelight()
    {
        var flameOut = new LocalFlameOutState();
        Assert.False(flameOut.update(1f, 0.5f, 1f));
        Assert.False(flameOut.update(1f, 0f, 0.5f));
        Assert.Equal(0f, flameOut.timeSinceLastCheck);

        flameOut.isFlamedOut = true;
        Assert.False(flameOut.update(1f, 0.98f, 0f));
        Assert.True(flameOut.isFlamedOut);
        Assert.True(flameOut.update(1f, 0.99f, 0f));
        Assert.False(flameOut.isFlamedOut);
    }

    // Settings: 10 % of a 1000 hp core per 100 m/s of impact, speed weighted 0.5 and velocity change 0.25, so the
    // damage is 0.5 × speed + 0.25 × change + 1 before rounding (halves to even, twice for a bot).
    [Theory]
    [InlineData(250f, 0f, false, 188)] // head-on stop: 125 + 62.5 + 1 = 188.5
    [InlineData(250f, 0f, true, 94)]
    [InlineData(4f, -4f, false, 5)] // bounced back: 2 + 2 + 1
    [InlineData(4f, -4f, true, 2)] // 2.5
    [InlineData(8f, 8f, false, 5)] // grazing at 8 m/s: 4 + 0 + 1
    [InlineData(9.333333f, 9.333333f, true, 3)] // 4.67 + 1 = 5.67, rounded to 6, halved to 3
    [InlineData(12f, 12f, true, 4)] // 7 halves to 3.5, rounded to 4
    [InlineData(0f, 0f, false, 1)] // the +1 term: at least 1 for a player
    [InlineData(0f, 0f, true, 0)] // a bot's 1 halves to 0.5, which rounds to 0
    public void CollisionDamageGrowsWithImpactSpeedAndABotTakesHalf(float speed, float remaining, bool isBot, int expected)
    {
        var saved = (SkyrendServerGlobals.current.collisionDamageSpeedMultiplier, SkyrendServerGlobals.current.collisionDamageVelocityChangeMultiplier,
            SkyrendServerGlobals.current.collisionDamageReferenceDamagePercent, SkyrendServerGlobals.current.collisionDamageReferenceSpeed);
        try
        {
            (SkyrendServerGlobals.current.collisionDamageSpeedMultiplier, SkyrendServerGlobals.current.collisionDamageVelocityChangeMultiplier,
                SkyrendServerGlobals.current.collisionDamageReferenceDamagePercent, SkyrendServerGlobals.current.collisionDamageReferenceSpeed) = (0.5f, 0.25f, 0.1f, 100f);
            var before = new Vector3(0f, 0f, speed);
            var after = new Vector3(0f, 0f, remaining);
            Assert.Equal(expected, PhysicsStepMath.collisionDamage(before, after, 1000, isBot));
        }
        finally
        {
            (SkyrendServerGlobals.current.collisionDamageSpeedMultiplier, SkyrendServerGlobals.current.collisionDamageVelocityChangeMultiplier,
                SkyrendServerGlobals.current.collisionDamageReferenceDamagePercent, SkyrendServerGlobals.current.collisionDamageReferenceSpeed) = saved;
        }
    }

    static void assertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
