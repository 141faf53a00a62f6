using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The client's members for the player's input: calibration, the controls override, the input layer and the input buttons.</summary>
    static LuaBinding[] inputBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeClientRealtimeSimulation),
            nameof(SkyrendNativeClientRealtimeSimulation.requestCalibrate), nameof(SkyrendNativeClientRealtimeSimulation.calibrationTimeRemaining),
            nameof(SkyrendNativeClientRealtimeSimulation.setVehicleControlsOverrideForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.getUserInputSummaryForLua), nameof(SkyrendNativeClientRealtimeSimulation.setInputLayerActive),
            nameof(SkyrendNativeClientRealtimeSimulation.isControllingVehicleForLua), nameof(SkyrendNativeClientRealtimeSimulation.ejectButtonIsDownForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.matchStatusButtonIsDownForLua),
            nameof(SkyrendNativeClientRealtimeSimulation.developerRearm), nameof(SkyrendNativeClientRealtimeSimulation.developerEndMatch),
            nameof(SkyrendNativeClientRealtimeSimulation.endMatchForSkipMission)),
    ];
}
