using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>A mission script's capturable control points.</summary>
    static LuaBinding[] controlPointBindings() =>
        LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation), [nameof(SkyrendNativeServerRealtimeSimulation.spawnControlPointWaypointForLua)]);
}
