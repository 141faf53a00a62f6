/*
 * Checks SinWaveComponent, which sums sines of differing offset, speed and weight, divides by the
 * total weight and scales the result. A signed result swings around zero, an unsigned one between
 * zero and the scale. The component lists come from a generator passed in or from the engine's
 * shared one, so the last test seeds that shared state before each build.
 */
using Engine;

namespace Skyrend.Tests;

/// <summary>The summed-sine noise: its edge values and the random component lists.</summary>
public sealed class SinWaveComponentTests
{
    /// <summary>
    /// With no components the sum counts as 0 rather than failing on a zero total weight: signed
    /// gives 3 × 0 = 0, unsigned 3 × (0.5 × 0 + 0.5) = 1.5.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1.5f)]
    public void AnEmptyListGivesTheMiddleOfTheRange(bool signedResult, float expected) =>
        Assert.Equal(expected, SinWaveComponent.calculateSinWave(2f, 3f, [], 3f, 0.5f, signedResult));

    [Theory]
    [InlineData(0.25f, 2f, 1.5f, 0.3f, 0.7f)]
    [InlineData(1f, 0.5f, 4f, 2f, -1f)]
    public void ASingleComponentOfAnyWeightIsOneScaledSine(float time, float frequency, float weight, float componentOffset, float offset)
    {
        var components = new List<SinWaveComponent> { new(componentOffset, 1.5f, weight) };
        // The weight is missing here because a single weight cancels out. Both rows reach the same
        // angle: 0.25 × 2 × 1.5 + 0.3 + 0.7 = 1.75 and 1 × 0.5 × 1.5 + 2 − 1 = 1.75.
        float sine = MathF.Sin(time * frequency * 1.5f + componentOffset + offset);
        Assert.Equal(2f * sine, SinWaveComponent.calculateSinWave(time, frequency, components, 2f, offset, signed: true), 5);
        Assert.Equal(2f * (0.5f * sine + 0.5f), SinWaveComponent.calculateSinWave(time, frequency, components, 2f, offset, signed: false), 5);
    }

    [Fact]
    public void RandomComponentsStartSlowAndHeavyAndGetFasterAndLighter()
    {
        Assert.Empty(SinWaveComponent.buildRandomNoiseComponents(0, new RandomGenerator(1)));
        for (int seed = 1; seed <= 20; seed++)
        {
            var components = SinWaveComponent.buildRandomNoiseComponents(3, new RandomGenerator(seed));
            Assert.Equal(3, components.Count);
            (float low, float high)[] weights = [(3f, 3.25f), (2f, 2.25f), (1f, 1.25f)];
            (float low, float high)[] speeds = [(1f, 1.5f), (2f, 3f), (3f, 4.5f)];
            // For three components the weight starts at 3 − k and gains up to 0.25, while the
            // speed is k + 1 times a factor from 1 to 1.5.
            for (int k = 0; k < 3; k++)
            {
                Assert.InRange(components[k].weight, weights[k].low, weights[k].high);
                Assert.InRange(components[k].speed, speeds[k].low, speeds[k].high);
                Assert.InRange(components[k].offset, 0f, 100f);
            }
        }
    }

    [Fact]
    public void TheSharedGeneratorMakesASeededRunRepeatItsNoise()
    {
        Engine.Random.InitState(42);
        var first = SinWaveComponent.buildRandomNoiseComponents(4);
        // The first build has advanced the shared generator, so it must be seeded again to repeat
        // the sequence.
        Engine.Random.InitState(42);
        var second = SinWaveComponent.buildRandomNoiseComponents(4);
        Assert.Equal(first.Select(c => (c.offset, c.speed, c.weight)), second.Select(c => (c.offset, c.speed, c.weight)));
        Assert.Equal(first.Select(c => (c.offset, c.speed, c.weight)), SinWaveComponent.buildRandomNoiseComponents(4, new RandomGenerator(42)).Select(c => (c.offset, c.speed, c.weight)));
    }
}
