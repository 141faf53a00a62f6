using NLua;
using Platform;

namespace Skyrend;

/// <summary>Control states that mission scripting forces on a vehicle; an empty field forces nothing.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleControlOverrides
{
    public bool? wantsCanopyOpen;
    public bool? wantsFlapsDeployed;
    public bool? wantsAfterburner;

    public VehicleControlOverrides()
    {
    }

    /// <summary>Reads the three keys, each a boolean or nil; nil leaves that control free.</summary>
    public VehicleControlOverrides(LuaTable lua)
    {
        wantsCanopyOpen = lua.getBoolOrNull("wantsCanopyOpen");
        wantsFlapsDeployed = lua.getBoolOrNull("wantsFlapsDeployed");
        wantsAfterburner = lua.getBoolOrNull("wantsAfterburner");
    }

    public VehicleControlOverrides copy() => (VehicleControlOverrides)MemberwiseClone();
}
