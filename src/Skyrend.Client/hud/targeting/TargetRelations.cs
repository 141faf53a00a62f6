namespace Skyrend.HUD;

/// <summary>How another vehicle stands to the player, as the map and the targeting markers colour it.</summary>
internal static class TargetRelations
{
    /// <summary>
    /// The two owners joined the match from the same lobby, outside custom matches; an absent owner is looked up as
    /// the empty account and an absent member has no lobby.
    /// </summary>
    public static bool isInParty(SkyrendNativeClientRealtimeSimulation clientSimulation, string? targetOwnerAccountId, string? perspectiveOwnerAccountId)
    {
        if (clientSimulation.skyrendMatchType.customMatchSettings != null) return false;
        var context = clientSimulation.simulationStateContext;
        string? perspectiveLobby = context.getMatchMemberOrNullForAccountId(perspectiveOwnerAccountId ?? "")?.lobbyId;
        return perspectiveLobby != null && perspectiveLobby == context.getMatchMemberOrNullForAccountId(targetOwnerAccountId ?? "")?.lobbyId;
    }
}
