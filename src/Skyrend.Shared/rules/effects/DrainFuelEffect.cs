using NLua;
using Platform;

namespace Skyrend;

/// <summary>Burns extra fuel every second, the same at every level. Read from the Lua class "DrainFuelEffect".</summary>
internal sealed class DrainFuelEffect(float fuelCostPerSecond) : GameEffect
{
    public readonly float fuelCostPerSecond = fuelCostPerSecond;

    public DrainFuelEffect(LuaTable lua) : this(lua.getFloat("fuelCostPerSecond"))
    {
    }

    public override float getFuelCostPerSecond(int level) => fuelCostPerSecond;
}
