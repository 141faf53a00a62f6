using NLua;
using Platform;

namespace Skyrend;

/// <summary>Drops chaff clouds at the vehicle, spread evenly over a duration.</summary>
public sealed class DropChaffCloudAction : GameAction
{
    /// <summary>Seconds over which the clouds are dropped.</summary>
    public readonly DoubleLevelValueContainer duration;

    /// <summary>Metres.</summary>
    public readonly DoubleLevelValueContainer effectRadius;
    public readonly int cloudCount;

    /// <summary>Seconds each cloud lasts.</summary>
    public readonly float cloudDuration;

    public DropChaffCloudAction(DoubleLevelValueContainer duration, DoubleLevelValueContainer effectRadius, int cloudCount, float cloudDuration)
    {
        this.duration = duration;
        this.effectRadius = effectRadius;
        this.cloudCount = cloudCount;
        this.cloudDuration = cloudDuration;
    }

    public DropChaffCloudAction(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "duration"), DoubleLevelValueContainer.fromKey(lua, "effectRadius"), lua.getInt("cloudCount"), lua.getFloat("cloudDuration"))
    {
    }
}
