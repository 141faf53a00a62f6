using NLua;
using Platform;

namespace Skyrend;

/// <summary>The intro mission's native side: its behaviour lives in Lua.</summary>
internal sealed class IntroMissionSimulationScript : SimulationScript
{
    public IntroMissionSimulationScript(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
    }
}
