using NLua;

namespace Skyrend;

/// <summary>What a vehicle carries: its loadout, skin, modules, decals, mods and ability. For now it keeps its Lua table
/// for the equipment records to read; a set cannot be made without one.</summary>
public sealed class VehicleEquipmentSet
{
    public readonly LuaTable lua;

    public VehicleEquipmentSet(LuaTable? lua)
    {
        this.lua = lua ?? throw new InvalidOperationException("VehicleEquipmentSet: lua is null");
    }
}
