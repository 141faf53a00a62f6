using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The AI's surface on the match server: a vehicle's AI memory.</summary>
    static LuaBinding[] aiBindings() =>
    [
        .. LuaBindingTable.bindMembers(typeof(SkyrendNativeServerRealtimeSimulation), aiServerMemberNames),
        .. LuaBindingTable.bindMembers(typeof(AiState), nameof(AiState.trackPathIndex), nameof(AiState.timeSinceCappedPoint),
            nameof(AiState.currentTargetId)),
        LuaBinding.handle(typeof(AiPlan)),
    ];

    /// <summary>The server members of the AI that Lua calls, by name.</summary>
    public static string[] aiServerMemberNames =>
    [
        nameof(SkyrendNativeServerRealtimeSimulation.getExistingVehicleAiStateOrNull),
    ];
}
