using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The weapon members of the match server that mission scripts call: active weapon, lock query, radar pings, dodge grading.</summary>
    public static string[] weaponsServerMemberNames =>
    [
        nameof(SkyrendNativeServerRealtimeSimulation.clearActiveModuleConfigIndex), nameof(SkyrendNativeServerRealtimeSimulation.playerVehicleHasMissileLockTarget),
        nameof(SkyrendNativeServerRealtimeSimulation.isRadarPingActive), nameof(SkyrendNativeServerRealtimeSimulation.activateRadarPing),
        nameof(SkyrendNativeServerRealtimeSimulation.activateWaypointRadarPing), nameof(SkyrendNativeServerRealtimeSimulation.activateVehicleRadarPing),
        nameof(SkyrendNativeServerRealtimeSimulation.setShouldGenerateDodgeResultsForLua),
        nameof(SkyrendNativeServerRealtimeSimulation.getMostRecentDodgeResultForLua),
    ];

    static LuaBinding[] weaponsBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation), weaponsServerMemberNames),
        // A finished dodge grade is read field by field.
        .. LuaBindingTable.bindPublicFields(typeof(InProgressMissileDodge)),
    ];
}
