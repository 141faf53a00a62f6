using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Where a spawned aircraft starts on a carrier: a catapult or an elevator of that carrier, with its start-up wishes.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class CatapultPlacement
{
    /// <summary>The carrier whose catapult or elevator is meant.</summary>
    public int vehicleId;
    public int? catapultIndex;
    public int? carrierElevatorIndex;
    public bool wantsCanopyOpen;
    public bool wantsFlapsDeployed;
    public bool wantsWingSweep;

    /// <summary>Offset from the catapult or elevator position, or none.</summary>
    public Vector3? offset;

    public CatapultPlacement()
    {
    }

    /// <summary>Reads a placement's "catapultPlacement" table.</summary>
    public CatapultPlacement(LuaTable lua)
    {
        vehicleId = lua.getInt("vehicleId");
        catapultIndex = lua.getIntOrNull("catapultIndex");
        carrierElevatorIndex = lua.getIntOrNull("carrierElevatorIndex");
        offset = lua.getVector3OrNull("offset");
        wantsCanopyOpen = lua.getBool("wantsCanopyOpen");
        wantsFlapsDeployed = lua.getBool("wantsFlapsDeployed");
        wantsWingSweep = lua.getBool("wantsWingSweep");
    }
}
