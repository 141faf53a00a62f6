namespace Skyrend;

/// <summary>
/// A randomised duty cycle: each interval lasts half to all of the maximum, drawn anew at each reset, and is active
/// during its last share given by the usage. Bots ration weapons and evasion with it.
/// </summary>
public sealed class RandomInterval
{
    /// <summary>Negative until the first call, so the first call resets.</summary>
    public float timeSinceReset = -1f;
    public float selectedInterval;

    public bool getAndUpdateIsActive(float deltaTimeSeconds, float usagePercent, float maxInterval)
    {
        timeSinceReset += deltaTimeSeconds;
        if (timeSinceReset < 0f || timeSinceReset >= selectedInterval)
        {
            selectedInterval = ServerRandom.generator.Range(0.5f, 1f) * maxInterval;
            timeSinceReset = 0f;
            return 0f >= (1f - usagePercent) * selectedInterval;
        }

        return timeSinceReset >= (1f - usagePercent) * selectedInterval;
    }
}
