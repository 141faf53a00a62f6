/*
 * Names a mod by config id together with its level, both read from a Lua table, or left at null
 * and 0 by the empty constructor until they are assigned.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>One equipped mod: its configuration and level.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class EquippedModInfo
{
    public string modConfigId = null!;
    public int modLevel;

    public EquippedModInfo()
    {
    }

    public EquippedModInfo(LuaTable lua)
    {
        modConfigId = lua.getString("modConfigId");
        modLevel = lua.getInt("modLevel");
    }
}
