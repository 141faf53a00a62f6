/*
 * Passes an icon's Lua table to Config, adding no state itself.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A pilot icon.</summary>
public class PilotIconConfig : Config
{
    public PilotIconConfig(LuaTable lua) : base(lua)
    {
    }
}
