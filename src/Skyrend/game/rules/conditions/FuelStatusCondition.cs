using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether the vehicle's fuel, overfuel included, is below or at least a fraction of a full load.</summary>
public sealed class FuelStatusCondition : GameCondition
{
    /// <summary>A fraction of a full load.</summary>
    public readonly float fuelPercent;
    public readonly bool lessThan;

    public FuelStatusCondition(float fuelPercent, bool lessThan)
    {
        this.fuelPercent = fuelPercent;
        this.lessThan = lessThan;
    }

    public FuelStatusCondition(LuaTable lua) : this(lua.getFloat("fuelPercent"), lua.getBool("lessThan"))
    {
    }
}
