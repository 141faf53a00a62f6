using NLua;
using Platform;

namespace Skyrend;

/// <summary>Controls forced on a vehicle whatever its pilot asks; an override without a value leaves that control to the pilot.</summary>
public sealed class VehicleControlOverrides
{
    public bool? wantsCanopyOpen;
    public bool? wantsFlapsDeployed;
    public bool? wantsAfterburner;

    public VehicleControlOverrides()
    {
    }

    public VehicleControlOverrides(LuaTable lua)
    {
        wantsCanopyOpen = lua.getBoolOrNull("wantsCanopyOpen");
        wantsFlapsDeployed = lua.getBoolOrNull("wantsFlapsDeployed");
        wantsAfterburner = lua.getBoolOrNull("wantsAfterburner");
    }
}
