using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The match client: its construction from the app's table, its statics, settings, flags and timings.</summary>
    static LuaBinding[] clientBindings() =>
    [
        LuaBinding.constructor(typeof(SkyrendNativeClientLuaContext)),
        LuaBinding.constructor(typeof(SkyrendNativeClientRealtimeSimulation)),
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeClientRealtimeSimulation),
            nameof(SkyrendNativeClientRealtimeSimulation.applySettings), nameof(SkyrendNativeClientRealtimeSimulation.applyMapEnvironmentSettings),
            nameof(SkyrendNativeClientRealtimeSimulation.isHalted), nameof(SkyrendNativeClientRealtimeSimulation.wantsScreenLocking),
            nameof(SkyrendNativeClientRealtimeSimulation.clientPerformanceLabel), nameof(SkyrendNativeClientRealtimeSimulation.playableMapBoundsRadius),
            nameof(SkyrendNativeClientRealtimeSimulation.hasMatchState), nameof(SkyrendNativeClientRealtimeSimulation.matchEndedTransitionPercent),
            nameof(SkyrendNativeClientRealtimeSimulation.serverPerformanceMetrics), nameof(SkyrendNativeClientRealtimeSimulation.applyPhysics),
            nameof(SkyrendNativeClientRealtimeSimulation.beforePhysics), nameof(SkyrendNativeClientRealtimeSimulation.afterPhysics)),
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeClientRealtimeSimulation), metricMemberNames),
    ];

    /// <summary>The client's timing metrics, each readable from Lua.</summary>
    static string[] metricMemberNames =>
    [
        nameof(SkyrendNativeClientRealtimeSimulation.inputElementUpdateMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.miscUpdateMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.perspectiveVehicleFrameDataMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.userInputGeneratorUpdateMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateVehicleElementsMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateMissileElementsMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateCameraModeMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateCameraRigMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateAudioMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateHudElementMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateVehicleHudElementMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateTargetingHudElementMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.updateMissionSimulationMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.calculateCannonLeadDirectionMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.configurePartsMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.vehicleCreatedMessageMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.missileCreatedMessageMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.missileExplodedMessageMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.cannonHitMessageMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.hudCreatedMetric),
        nameof(SkyrendNativeClientRealtimeSimulation.applyLayoutMetric),
    ];
}
