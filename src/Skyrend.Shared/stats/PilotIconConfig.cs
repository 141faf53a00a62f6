using NLua;
using Platform;

namespace Skyrend;

/// <summary>A pilot icon: the image shown for a pilot.</summary>
public class PilotIconConfig : Config
{
    public readonly string iconPath;

    public PilotIconConfig(LuaTable lua) : base(lua)
    {
        iconPath = this.lua.getString("iconPath");
    }
}
