using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Grants a turn-rate bonus in degrees per second per level, and costs hit points for using it: the further the
/// vehicle's last step turned into the band between its unboosted and its boosted maximum turn rate, the more damage
/// per second, from <see cref="minDamagePerSecond"/> at the band's start to <see cref="maxDamagePerSecond"/> at its
/// end. Read from the Lua class "OverstressEffect".
/// </summary>
internal sealed class OverstressEffect(float maxDamagePerSecond, float minDamagePerSecond, DoubleLevelValueContainer degreesPerSecondBonus) : GameEffect
{
    // Below this fraction of the band the turn counts as not overstressed.
    const float bandThreshold = 0.001f;
    const float zeroLength = 0.00001f;

    public readonly float maxDamagePerSecond = maxDamagePerSecond;
    public readonly float minDamagePerSecond = minDamagePerSecond;
    public readonly DoubleLevelValueContainer degreesPerSecondBonus = degreesPerSecondBonus;

    public OverstressEffect(LuaTable lua)
        : this(lua.getFloat("maxDamagePerSecond"), lua.getFloat("minDamagePerSecond"), DoubleLevelValueContainer.fromKey(lua, "degreesPerSecondBonus"))
    {
    }

    public override float getTurnRateFlatBonus(int level) => degreesPerSecondBonus.getValueForLevel(level);

    public override float getSelfDamageOverTime(GameRulesVehicle localVehicleState)
    {
        if (localVehicleState.combinedVehicleState.stateArtifact is not { } artifact)
        {
            return 0f;
        }

        // Without a bonus band (no boost above the unboosted rate) there is nothing to overstress; dividing by the
        // safe divisor instead would turn any turn at all into full damage.
        float band = artifact.simpleMaxTurnRate - artifact.maxTurnRateWithoutBonus;
        if (band <= 0f)
        {
            return 0f;
        }

        float turned = directionOf(artifact.previousVelocity).angleDegreesBetweenDirections(directionOf(artifact.newVelocity));
        float achievedRate = turned / artifact.deltaTimeSeconds.safeDivisor();
        float p = ((achievedRate - artifact.maxTurnRateWithoutBonus) / band).clampZeroOne();
        return p > bandThreshold ? UtilExtensions.lerp(minDamagePerSecond, maxDamagePerSecond, p) : 0f;
    }

    static Vector3 directionOf(Vector3 velocity)
    {
        float length = velocity.Length();
        return length <= zeroLength ? Vector3.Zero : velocity / length;
    }
}
