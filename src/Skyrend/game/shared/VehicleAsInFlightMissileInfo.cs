using NLua;
using Platform;

namespace Skyrend;

/// <summary>A placed vehicle that flies as a missile; for now it keeps its Lua table for the missile records to read.</summary>
public sealed class VehicleAsInFlightMissileInfo
{
    public readonly LuaTable lua;

    public VehicleAsInFlightMissileInfo(LuaTable lua, ConfigContext configContext)
    {
        _ = configContext;
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }
}
