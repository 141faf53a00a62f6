using NLua;
using Platform;

namespace Skyrend;

/// <summary>Fires one of the vehicle's cannons on its own at targets within an angle and distance. Read from the Lua class "CannonAutoFireEffect".</summary>
internal sealed class CannonAutoFireEffect(AbilityCannonAutoFireInfo autoFireInfo) : GameEffect
{
    private readonly AbilityCannonAutoFireInfo autoFireInfo = autoFireInfo;

    public CannonAutoFireEffect(LuaTable lua)
        : this(new AbilityCannonAutoFireInfo(lua.getInt("moduleConfigIndex"), lua.getFloat("maxTrackingAngle"), lua.getFloat("maxTrackingDistance")))
    {
    }

    public override AbilityCannonAutoFireInfo getCannonAutoFireInfo() => autoFireInfo;
}
