namespace Skyrend;

/// <summary>One term of a sum of sines used as smooth noise: its phase offset, relative speed and weight.</summary>
public sealed class SinWaveComponent
{
    public float offset;
    public float speed;
    public float weight;

    public SinWaveComponent(float offset, float speed, float weight)
    {
        this.offset = offset;
        this.speed = speed;
        this.weight = weight;
    }

    /// <summary>n components drawn from the engine's shared generator, so that a seeded run wobbles the same way.</summary>
    public static List<SinWaveComponent> buildRandomNoiseComponents(int count) => buildRandomNoiseComponents(count, Engine.Random.generator);

    /// <summary>n components drawn from <paramref name="generator"/>: slower terms first, each heavier than the next.</summary>
    public static List<SinWaveComponent> buildRandomNoiseComponents(int count, Engine.RandomGenerator generator)
    {
        var components = new List<SinWaveComponent>(Math.Max(count, 0));
        for (int i = 1; i <= count; i++)
        {
            float offset = generator.value * 100f;
            float speed = i * (1f + 0.5f * generator.value);
            float weight = count - i + 1 + 0.25f * generator.value;
            components.Add(new SinWaveComponent(offset, speed, weight));
        }
        return components;
    }

    /// <summary>
    /// The weighted mean of the sines at the time, times the magnitude; unsigned results are moved into 0..magnitude.
    /// A list without weight gives the middle of the range.
    /// </summary>
    public static float calculateSinWave(float time, float frequency, IReadOnlyList<SinWaveComponent> components, float magnitude, float offset, bool signed)
    {
        float totalWeight = 0f;
        for (int i = 0; i < components.Count; i++) totalWeight += components[i].weight;
        float sum = 0f;
        if (totalWeight != 0f)
        {
            for (int i = 0; i < components.Count; i++)
            {
                SinWaveComponent component = components[i];
                sum += component.weight / totalWeight * MathF.Sin(time * frequency * component.speed + component.offset + offset);
            }
        }
        return (signed ? sum : 0.5f + 0.5f * sum) * magnitude;
    }
}
