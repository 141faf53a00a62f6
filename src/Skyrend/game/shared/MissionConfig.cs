/*
 * Hands a mission's Lua table to Config and adds no members.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A mission's configuration.</summary>
public class MissionConfig : Config
{
    public MissionConfig(LuaTable lua) : base(lua)
    {
    }
}
