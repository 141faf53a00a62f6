using NLua;
using Platform;

namespace Skyrend;

/// <summary>A vehicle placed in the scene by a game mode; for now it keeps its Lua table for the scene set-up to read.</summary>
public sealed class VehiclePlacement
{
    public readonly LuaTable lua;

    public VehiclePlacement(LuaTable lua, ConfigContext configContext)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }
}
