namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>What killing any vehicle scores.</summary>
    public const int totalScoreValue = 100;

    /// <summary>What an assist on any vehicle scores.</summary>
    public const int assistValue = 50;

    /// <summary>Every this many assists of one life earn the owner a medal.</summary>
    const int assistsPerWingmanMedal = 3;

    public int getTotalScoreValue() => totalScoreValue;

    public int getAssistValue() => assistValue;

    public int getAssistPerLife() => assistsThisLife;

    /// <summary>One more assist of this life, unless the vehicle is dead; every third earns its owner the wingman medal.</summary>
    public void recordAssist()
    {
        if (combinedVehicleState.isDeadOrReturningToBase) return;
        assistsThisLife++;
        if (assistsThisLife % assistsPerWingmanMedal == 0 && ownerAccountId != null)
        {
            serverRealtimeSimulation.awardMedal(serverRealtimeSimulation.getLocalMemberState(ownerAccountId), serverRealtimeSimulation.medalCollection.MedalConfig_Wingman);
        }
    }

    /// <summary>
    /// The vehicle was killed: every other account whose missile it defeated shortly before gets the suppression
    /// assist. Without a firing attacker nobody does.
    /// </summary>
    public void onKilledDuringGameplay(AttackerInfo? firingAttackerInfo)
    {
        if (firingAttackerInfo == null) return;
        var server = serverRealtimeSimulation;
        var medal = server.medalCollection.MedalConfig_SupressionAssist;
        float since = server.simulationTime - medal.getConfigValue("assistTime");
        foreach (var (accountId, defeatedAt) in lastMissileDefeatTimesByAccountId)
        {
            if (accountId != firingAttackerInfo.accountId && defeatedAt >= since) server.awardMedal(server.getLocalMemberState(accountId), medal);
        }
    }
}
