using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The client's perspective vehicle, targets, weapon requests and spectating, as the Lua app calls them.</summary>
    static LuaBinding[] perspectiveBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeClientRealtimeSimulation),
            nameof(SkyrendNativeClientRealtimeSimulation.getPerspectiveVehicleReferenceForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.turnDirectionArrowDegrees),
            nameof(SkyrendNativeClientRealtimeSimulation.getMostRecentFiredCombinedMissileState),
            nameof(SkyrendNativeClientRealtimeSimulation.getSpotDirection),
            nameof(SkyrendNativeClientRealtimeSimulation.activateModuleConfigIndex),
            nameof(SkyrendNativeClientRealtimeSimulation.activateFilteredWeaponAtIndex),
            nameof(SkyrendNativeClientRealtimeSimulation.isFiringCannons),
            nameof(SkyrendNativeClientRealtimeSimulation.launchActiveModuleConfig),
            nameof(SkyrendNativeClientRealtimeSimulation.requestDeployFlaresForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.isSpectating),
            nameof(SkyrendNativeClientRealtimeSimulation.spectateVehicleForLua)),
        LuaBinding.handle(typeof(CombinedMissileState)),
        LuaBinding.handle(typeof(LocallyActivateModuleResult)),
    ];
}
