using NLua;
using Platform;

namespace Skyrend;

/// <summary>Jams within a cone ahead of the vehicle's nose. Read from the Lua class "BarrageJammerEffect".</summary>
internal sealed class BarrageJammerEffect(float range, float angle) : GameEffect
{
    public readonly float range = range;
    public readonly float angle = angle;

    public BarrageJammerEffect(LuaTable lua) : this(lua.getFloat("range"), lua.getFloat("angle"))
    {
    }

    /// <summary>A new jamming cone whose source is the vehicle.</summary>
    public override AreaEffect getAreaEffect(int vehicleId) => new BoresightJammerAoE(angle, range, vehicleId);
}
