using Platform;

namespace Skyrend;

/// <summary>How much an enemy threatens a bot from behind: pointing at it, and near.</summary>
internal static class ThreatBehind
{
    /// <summary>A cosine below which an enemy points surely further than 105 degrees from the bot, where its threat is 0.</summary>
    static readonly float pointingAwayCosine = UnityExtensions.cosineSurelyBeyondAngle(105f);

    /// <summary>
    /// The enemy's threat when it is above <paramref name="highest"/> (at least 0), else none. The threat is the
    /// pointing's share times the nearness, each between 0 and 1: a float product never rises above one of its factors
    /// while the other is at most 1, so an enemy whose nearness is no more than the highest cannot be above it, and one
    /// pointing surely beyond 105 degrees, where the pointing's share is 0, threatens nothing. Neither needs the
    /// pointing's arc cosine (most of a crowd is far away or turned away); every threat given is the full one, to the bit.
    /// </summary>
    public static float? above(PotentialLock potentialLock, float highest)
    {
        float nearness = nearnessAt(potentialLock.distanceToTargetCenter);
        if (nearness <= highest) return null;
        float pointingCosine = potentialLock.targetForward.cosineBetweenDirections(-potentialLock.directionTowardsTargetCenter);
        if (pointingCosine < pointingAwayCosine) return null;
        float threat = full(UnityExtensions.angleDegreesFromCosine(pointingCosine), nearness);
        return threat > highest ? threat : null;
    }

    /// <summary>The threat of an enemy pointing at the angle (degrees) off the bot, at the nearness.</summary>
    static float full(float pointingDegrees, float nearness) => (1f - MathF.Sqrt((MathF.Max(pointingDegrees - 5f, 0f) / 100f).clampZeroOne())) * nearness;

    /// <summary>The nearness of an enemy at the distance: 1 within 1.2 km, 0 from 6.2 km.</summary>
    static float nearnessAt(float distance) => 1f - MathF.Sqrt((MathF.Max(distance - 1200f, 0f) / 5000f).clampZeroOne());
}
