using NLua;
using Platform;

namespace Skyrend;

/// <summary>A map's atmosphere: the object template the scene builds it from.</summary>
public sealed class MapAtmosphere : Config
{
    public readonly string prefabPath;

    public MapAtmosphere(LuaTable lua) : base(lua)
    {
        prefabPath = this.lua.getString("prefabPath");
    }
}
