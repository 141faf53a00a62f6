using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>How a placeholder missile is turned off the bore: the seed of its draws and the two turns they make.</summary>
public sealed class ClientPlaceholderDispersionTests
{
    public static TheoryData<double, int, int> seeds => new()
    {
        // 123.4567 s x 10000 + 5 x 100 = 1235067.
        { 123.4567, 5, 1235067 },
        // After 40 h with an index near the top of its range: 1440000000 + 999999900 = 2439999900, past 32 bits;
        // its low 32 bits are 2439999900 - 2^32 = -1854967396.
        { 144000.0, 9999999, -1854967396 },
    };

    [Theory]
    [MemberData(nameof(seeds))]
    public void TheSeedIsTheProcessTimeAndIndexInSixtyFourBitsKeepingTheLowThirtyTwo(double processTime, int internalIndex, int seed) =>
        Assert.Equal(seed, SkyrendNativeClientRealtimeSimulation.placeholderDispersionSeed(processTime, internalIndex));

    [Fact]
    public void TheDispersionRollsThenPitchesByTheAccuracyAngleAndLeavesTheSharedGeneratorAlone()
    {
        var sharedBefore = Engine.Random.state;
        var generator = new RandomGenerator(7);
        var baseRotation = Rotations.Euler(0f, 90f, 0f);
        var rotation = SkyrendNativeClientRealtimeSimulation.dispersedMissileRotation(baseRotation, 1.5f, generator, 1235067);
        Assert.Equal(sharedBefore, Engine.Random.state);

        // The draws of that seed, from a generator of the test's own.
        var draws = new RandomGenerator(1235067);
        float r1 = draws.value, r2 = draws.value;
        var baseForward = Rotations.Rotate(baseRotation, Vectors.forward);
        var forward = Rotations.Rotate(rotation, Vectors.forward);
        Assert.True(MathF.Abs(1.5f * r2 - Vectors.Angle(baseForward, forward)) < 0.005f);
        // The pitch goes off along the rolled up axis: r1 x 360 degrees round the bore from the base's up.
        var off = Vector3.Normalize(forward - Vector3.Dot(forward, baseForward) * baseForward);
        var rolledDown = Rotations.Rotate(baseRotation * Rotations.AngleAxis(r1 * 360f, Vectors.forward), Vectors.down);
        Assert.True(Vector3.Distance(rolledDown, off) < 1e-3f, off + " vs " + rolledDown);

        Assert.Equal(rotation, SkyrendNativeClientRealtimeSimulation.dispersedMissileRotation(baseRotation, 1.5f, generator, 1235067));
    }
}
