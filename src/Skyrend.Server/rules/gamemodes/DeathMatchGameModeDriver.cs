namespace Skyrend;

/// <summary>
/// One round of team death match: every kill gives a point to every team but the victim's; the first team at its
/// limit wins; out of time, or with several teams at their limits, sudden-death overtime decides.
/// </summary>
internal class DeathMatchGameModeDriver : GameModeDriver
{
    public const string driverName = "Deathmatch";
    public const string matchCompleteReason = "Deathmatch complete";

    public DeathMatchGameModeDriver(string name) : base(name)
    {
    }

    public override void onRoundStart(GameModeDriverServer serverSimulation)
    {
    }

    public override void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason) =>
        scheduleMatchEnd(serverSimulation, forceEndMatch, matchCompleteReason);

    public override void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds) =>
        applyScoreAndTimeLimits(serverSimulation);

    public override void updateOvertimeLogic(GameModeDriverServer serverSimulation) => applyOvertimeRules(serverSimulation);

    /// <summary>The attacker does not matter: a crash or a team kill still scores for every other team.</summary>
    public override void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo)
    {
        foreach (int teamIndex in serverSimulation.teamServerStatesByTeamIndex.Keys.ToList())
        {
            if (teamIndex != destroyedVehicle.teamIndex)
            {
                serverSimulation.modifyTeamScore(teamIndex, 1, true);
            }
        }
    }

    /// <summary>The sudden-death check of overtime.</summary>
    public void checkScoreForTieBreak(GameModeDriverServer serverSimulation) => checkSuddenDeath(serverSimulation);
}
