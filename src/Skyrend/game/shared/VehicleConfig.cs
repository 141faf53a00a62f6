using NLua;
using Platform;

namespace Skyrend;

/// <summary>An aircraft's or vehicle's configuration.</summary>
public class VehicleConfig : Config
{
    public VehicleConfig(LuaTable lua) : base(lua)
    {
    }
}
