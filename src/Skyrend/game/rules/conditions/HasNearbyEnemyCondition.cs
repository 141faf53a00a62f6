using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether a living enemy is behind the vehicle, within a rear angle and a range.</summary>
public sealed class HasNearbyEnemyCondition : GameCondition
{
    /// <summary>Degrees off the vehicle's tail.</summary>
    public readonly float maxRearAngle;

    /// <summary>Metres.</summary>
    public readonly float maxRange;

    public HasNearbyEnemyCondition(float maxRearAngle, float maxRange)
    {
        this.maxRearAngle = maxRearAngle;
        this.maxRange = maxRange;
    }

    public HasNearbyEnemyCondition(LuaTable lua) : this(lua.getFloat("maxRearAngle"), lua.getFloat("maxRange"))
    {
    }
}
