using NLua;
using Platform;

namespace Skyrend;

/// <summary>A child vehicle a vehicle carries and where; kept as its Lua table until its placement is read.</summary>
public sealed class ChildVehiclePlacement
{
    public readonly LuaTable lua;

    public ChildVehiclePlacement(LuaTable lua, ConfigContext configContext)
    {
        _ = configContext;
        this.lua = lua;
    }
}

/// <summary>How a loadout's modules attach to their station; kept as its Lua table until its attachment is read.</summary>
public sealed class ModuleAttachmentConfiguration
{
    public readonly LuaTable lua;

    public ModuleAttachmentConfiguration(LuaTable lua, ConfigContext configContext)
    {
        _ = configContext;
        this.lua = lua;
    }
}

/// <summary>A skin of a vehicle family.</summary>
public sealed class SkinConfig : Config
{
    public SkinConfig(LuaTable lua) : base(lua)
    {
    }
}
