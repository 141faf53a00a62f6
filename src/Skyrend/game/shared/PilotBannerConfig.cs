/*
 * Passes a banner's Lua table to Config, adding no state itself.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A pilot banner.</summary>
public class PilotBannerConfig : Config
{
    public PilotBannerConfig(LuaTable lua) : base(lua)
    {
    }
}
