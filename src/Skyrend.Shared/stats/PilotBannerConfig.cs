using NLua;
using Platform;

namespace Skyrend;

/// <summary>A pilot banner: the image shown for a pilot.</summary>
public class PilotBannerConfig : Config
{
    public readonly string iconPath;

    public PilotBannerConfig(LuaTable lua) : base(lua)
    {
        iconPath = this.lua.getString("iconPath");
    }
}
