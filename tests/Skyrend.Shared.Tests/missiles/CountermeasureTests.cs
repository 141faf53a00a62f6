/*
 * Checks the arithmetic of flares, traced bullets and sine sums with values small enough to work
 * out by hand. Flares are stepped through their own update or through the state that holds them,
 * which also drops the spent ones; bullets are interpolated between two snapshots.
 */
using System.Numerics;

namespace Skyrend.Tests;

public sealed class CountermeasureTests
{
    static ActiveCountermeasure flare(float dragFactor, Vector3 velocity, float lifetime = 2f) =>
        new(1, dragFactor, velocity, Vector3.Zero, new CountermeasureStats { countermeasureLifetimeSeconds = lifetime });

    [Fact]
    public void AFlareFadesOverItsLifetimeAndIsDroppedWhenSpent()
    {
        var state = new ActiveCountermeasureState();
        // The longer-lived flare sits between two that expire together, so removal has to work on
        // both sides of a survivor. After two seconds it has moved 2 along X at speed 1.
        state.activeCountermeasures.AddRange([flare(0f, Vector3.UnitZ), flare(0f, Vector3.UnitX, lifetime: 4f), flare(0f, Vector3.UnitY)]);
        state.update(null, 1f);
        Assert.Equal([0.5f, 0.75f, 0.5f], state.activeCountermeasures.Select(c => c.strengthPercent));
        state.update(null, 1f);
        Assert.Equal([Vector3.UnitX * 2f], state.activeCountermeasures.Select(c => c.location));
    }

    /// <summary>
    /// The drag term c is speed × drag factor × dt, and the speed is scaled by 1 - c before the
    /// move: 37.5 × 0.5 gives 18.75.
    /// </summary>
    public static TheoryData<string, float, Vector3, float, Vector3> drags => new()
    {
        { "no drag: straight and steady", 0f, new Vector3(0f, 0f, 50f), 0.5f, new Vector3(0f, 0f, 25f) },
        // c = 50 × 0.01 × 0.5 = 0.25: the speed drops to 37.5 before the move.
        { "quadratic drag", 0.01f, new Vector3(0f, 0f, 50f), 0.5f, new Vector3(0f, 0f, 18.75f) },
        // c = 50 × 0.1 × 0.5 = 2.5 would throw the flare backwards; it stops dead instead.
        { "a drag term past 1 stops it", 0.1f, new Vector3(0f, 0f, 50f), 0.5f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(drags))]
    public void DragSlowsAFlareButNeverReversesIt(string why, float dragFactor, Vector3 velocity, float dt, Vector3 expected)
    {
        var countermeasure = flare(dragFactor, velocity);
        countermeasure.update(dt);
        // A tolerance is needed because factors such as 0.01 have no exact float form.
        Assert.True(Vector3.Distance(expected, countermeasure.location) < 1e-4f, why + ": " + countermeasure.location);
        Assert.True(countermeasure.velocity.Z >= 0f, why);
    }

    [Fact]
    public void ADebugBulletStartsFromItsPointPushedAlongTheNewerVelocity()
    {
        // The two velocities differ so that the push reveals which one it uses: the older 100
        // would give a goal of 55 and a location of 27.5.
        var from = new DebugBulletState { location = Vector3.Zero, velocity = new Vector3(0f, 0f, 100f) };
        var to = new DebugBulletState { location = new Vector3(0f, 0f, 100f), velocity = new Vector3(0f, 0f, 300f) };
        Assert.Equal(new Vector3(0f, 0f, 50f), ((DebugBulletState)from.interpolate(0.5f, to)).location);
        // Goal = lerp(0 + 300 × 0.1, 100, 0.5) = 65; halfway from 0 is 32.5.
        var pushed = (DebugBulletState)from.interpolate(0.5f, to, 0.1f);
        Assert.Equal(new Vector3(0f, 0f, 32.5f), pushed.location);
        // The velocity is the plain midpoint of 100 and 300; the push affects the location alone.
        Assert.Equal(new Vector3(0f, 0f, 200f), pushed.velocity);
    }

    [Fact]
    public void TheSineSumIsAWeightedMeanOfItsTerms()
    {
        // The last arguments, 3 and 1, act as weights and are divided by their sum, giving 0.75
        // and 0.25.
        var components = new List<SinWaveComponent> { new(0f, 1f, 3f), new(MathF.PI / 2f, 1f, 1f) };
        // At time 0: 0.75 × sin 0 + 0.25 × sin(π/2) = 0.25.
        Assert.Equal(0.5f, SinWaveComponent.calculateSinWave(0f, 1f, components, 2f, 0f, signed: true), 5);
        // Unsigned, the mean is moved from -1..1 to 0..1 before scaling: (0.25 + 1) / 2 × 2 =
        // 1.25.
        Assert.Equal(1.25f, SinWaveComponent.calculateSinWave(0f, 1f, components, 2f, 0f, signed: false), 5);
    }
}
