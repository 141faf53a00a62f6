using Platform;

namespace Skyrend;

/// <summary>
/// Turns a fixed interval into a randomly stretched one (0.8 to 1.2 times), drawn anew after each activation, so
/// that many participants with the same interval do not all act in the same frame. Draws from the generator of the host that owns it.
/// </summary>
public class RandomSpread
{
    /// <summary>The current stretch factor, in [0.8, 1.2].</summary>
    public float randomSpread;

    /// <summary>Time of the last activation in seconds; none until the first.</summary>
    public double? previousActivationTime;

    readonly Engine.RandomGenerator generator;

    public RandomSpread(Engine.RandomGenerator generator)
    {
        this.generator = generator;
        randomSpread = buildRandomSpread(generator);
    }

    /// <summary>A freshly drawn factor; it is not stored.</summary>
    public static float buildRandomSpread(Engine.RandomGenerator generator) => 0.8f + 0.4f * generator.value.clampZeroOne();

    /// <summary>True, and the next wait drawn, when more than the stretched interval has passed since the last activation (always the first time).</summary>
    public bool consumeActivation(double currentTime, float interval)
    {
        if (previousActivationTime is { } previous && currentTime - previous <= randomSpread * interval)
        {
            return false;
        }

        previousActivationTime = currentTime;
        randomSpread = buildRandomSpread(generator);
        return true;
    }

    /// <summary>Makes the next <see cref="consumeActivation"/> succeed whatever the time.</summary>
    public void forceNextActivation() => previousActivationTime = null;
}
