namespace Skyrend;

/// <summary>
/// Whether a vehicle's engine has flamed out. While the engine is starved (fuel below half a percent) with the
/// afterburner above half, it may flame out once per accumulated second of starvation; refuelling to 99 % relights it.
/// </summary>
public class LocalFlameOutState
{
    public bool isFlamedOut;
    public float timeSinceLastCheck;

    /// <summary>Advances the tracking by a step; true when <see cref="isFlamedOut"/> changed.</summary>
    public bool update(float deltaTimeSeconds, float fuelPercent, float afterburnerPercent)
    {
        if (isFlamedOut)
        {
            if (fuelPercent >= 0.99f)
            {
                isFlamedOut = false;
                return true;
            }

            return false;
        }

        if (fuelPercent < 0.005f && afterburnerPercent > 0.5f)
        {
            if (timeSinceLastCheck >= 1f)
            {
                if (ServerRandom.generator.value < SkyrendServerGlobals.current.flameOutPercentChancePerCheck)
                {
                    isFlamedOut = true;
                    return true;
                }

                timeSinceLastCheck -= 1f;
            }

            timeSinceLastCheck += deltaTimeSeconds;
        }

        return false;
    }
}
