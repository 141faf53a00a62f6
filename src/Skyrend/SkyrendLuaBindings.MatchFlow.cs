using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The match flow, scores, medals and kill credit of the match server that the Lua app may call.</summary>
    static LuaBinding[] matchFlowBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation),
            nameof(SkyrendNativeServerRealtimeSimulation.resetRoundStartedAtTime),
            nameof(SkyrendNativeServerRealtimeSimulation.forceStartRoundWithTeamIntroForLua),
            nameof(SkyrendNativeServerRealtimeSimulation.activateMusicConfig),
            nameof(SkyrendNativeServerRealtimeSimulation.activateMusicConfigForLua),
            nameof(SkyrendNativeServerRealtimeSimulation.modifyTeamScore),
            nameof(SkyrendNativeServerRealtimeSimulation.checkForLeaderChange),
            nameof(SkyrendNativeServerRealtimeSimulation.awardMedal),
            nameof(SkyrendNativeServerRealtimeSimulation.updateMemberPerformanceStates),
            nameof(SkyrendNativeServerRealtimeSimulation.buildAttackerInfoForVehicle),
            nameof(SkyrendNativeServerRealtimeSimulation.getLocalMemberState)),
        // Medals pass through Lua by the collection's fields, as the server awards them.
        .. LuaBindingTable.bindPublicFields(typeof(MedalCollection), typeof(MedalConfig)),
        LuaBinding.handle(typeof(MedalConfig)),
        LuaBinding.handle(typeof(ServerLocalMemberState)),
        LuaBinding.handle(typeof(AttackerInfo)),
    ];
}
