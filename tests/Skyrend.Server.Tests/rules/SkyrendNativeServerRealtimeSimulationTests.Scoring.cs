/*
 * Checks on a running server how team scores, member scores and damage credit change, and which
 * messages reach the accounts as a result. Each test builds its own server with started, sets
 * scores, clocks or vehicles, calls a scoring method directly and reads the server state back.
 * Message tests attach recordAccountMessages after that setup, because it holds only what is sent
 * from then on, and compare the short texts made by describe. Time does not run by itself: a test
 * assigns the clocks, then calls the update it wants to observe.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>Team and member scores, their announcements, medals and damage credit.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The log messages the team and account senders address, as (account, message) in sending order.</summary>
    static List<(string accountId, LogMessage message)> recordAccountMessages(SkyrendNativeServerRealtimeSimulation server)
    {
        // The list is returned empty and fills as the observer runs, so call this before the
        // action under test and read the list afterwards. Messages that are not a
        // LogMessageUdpMessage are left out.
        var sent = new List<(string, LogMessage)>();
        server.accountMessageObserver = (accountId, message) =>
        {
            if (message is LogMessageUdpMessage carrier) sent.Add((accountId, carrier.logMessage));
        };
        return sent;
    }

    /// <summary>
    /// Reduces a message to one comparable string, such as "match_status_points_to_victory 5". A
    /// generic message with replacements is expected to have a threshold among them; an unlisted
    /// type appears under its type name, so it shows in a failed comparison.
    /// </summary>
    static string describe(LogMessage message) => message switch
    {
        GenericClientLogMessage generic => generic.locKey + (generic.stringReplacements is { } replacements ? " " + replacements["threshold"] : ""),
        ConfiguredClientLogMessage configured => configured.configId,
        MedalAwardedLogMessage medal => medal.medalConfigId,
        _ => message.GetType().Name,
    };

    /// <summary>
    /// A message is due when the points still missing fall to or past a threshold. From 44 to 49 of
    /// 50 the gap shrinks from 6 to 1, passing 5 and 1, and the smaller is told first. From 124 to
    /// 127 of 150 it goes from 26 to 23, passing 25. Reaching the limit itself is silent, and so is
    /// losing points, although 126 - 10 moves the gap back across 25.
    /// </summary>
    [Theory]
    [InlineData(50, 44, 5, "victory 1|victory 5")]
    [InlineData(50, 49, 1, "")]
    [InlineData(50, 48, 1, "victory 1")]
    [InlineData(150, 49, 1, "victory 100")]
    [InlineData(150, 124, 3, "victory 25")]
    [InlineData(150, 126, -10, "")]
    public void ATeamScoreCrossingAThresholdBelowItsLimitTellsBothTeams(int required, int previous, int change, string thresholds)
    {
        var server = started("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = " + required);
        server.getTeamLuaReference(1).roundScore = previous;
        var sent = recordAccountMessages(server);
        server.modifyTeamScore(1, change, false);

        Assert.Equal(previous + change, server.teamServerStatesByTeamIndex[1].state.roundScore);
        // The team that scored hears how close it is to victory, the other team how close to defeat.
        var expected = thresholds.Split('|', StringSplitOptions.RemoveEmptyEntries).SelectMany(entry =>
        {
            // Only the number of an entry is used. Each threshold expands to four messages, team
            // 1's bots before team 2's, and the next threshold follows after all four.
            string threshold = entry.Split(' ')[1];
            return new[]
            {
                ("bot-1", "match_status_points_to_victory " + threshold), ("bot-2", "match_status_points_to_victory " + threshold),
                ("bot-3", "match_status_points_to_defeat " + threshold), ("bot-4", "match_status_points_to_defeat " + threshold),
            };
        });
        Assert.Equal(expected, sent.Select(entry => (entry.accountId, describe(entry.message))));
        Assert.All(sent, entry => Assert.Equal(GenericLogMessageDisplayArea.MatchFlow, ((GenericClientLogMessage)entry.message).displayArea));
    }

    /// <summary>
    /// From 9 against 10, one point only ties, so team 2 loses the lead and nobody gains it; two
    /// points overtake, so both sides hear. At 10 against 10 team 2 has no lead to lose, and at 4
    /// against 1 team 1 already leads.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 1, "bot-3:LogMessageConfig_LostTheLead|bot-4:LogMessageConfig_LostTheLead")]
    [InlineData(9, 10, 2, "bot-1:LogMessageConfig_GainedTheLead|bot-2:LogMessageConfig_GainedTheLead|bot-3:LogMessageConfig_LostTheLead|bot-4:LogMessageConfig_LostTheLead")]
    [InlineData(10, 10, 1, "bot-1:LogMessageConfig_GainedTheLead|bot-2:LogMessageConfig_GainedTheLead")]
    [InlineData(4, 1, 1, "")]
    public void LeadChangesAreAnnouncedToTheTeamThatGainedOrLostTheLead(int score, int enemyScore, int change, string expected)
    {
        var server = started();
        server.getTeamLuaReference(1).roundScore = score;
        server.getTeamLuaReference(2).roundScore = enemyScore;
        var sent = recordAccountMessages(server);
        server.modifyTeamScore(1, change, true);

        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), sent.Select(entry => entry.accountId + ":" + describe(entry.message)));
    }

    [Fact]
    public void LeaderOnlyScoringCapsTheRoundScoreAtTheLimitAndAMissingTeamFails()
    {
        var server = started("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.useLeaderOnlyControlPointScoring = true"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = 10");
        // 8 + 5 would be 13 and is held at 10, from which the later change of -4 leaves 6.
        server.getTeamLuaReference(1).roundScore = 8;
        server.modifyTeamScore(1, 5, false);
        Assert.Equal(10, server.teamServerStatesByTeamIndex[1].state.roundScore);

        // A missing team state is an error for the team that scores, but not for its enemy.
        server.teamServerStatesByTeamIndex.Remove(2);
        Assert.Equal("modifyTeamScore: No team state for index: 2", Assert.Throws<InvalidOperationException>(() => server.modifyTeamScore(2, 1, false)).Message);
        // Without an enemy team state the enemy counts as 0.
        server.modifyTeamScore(1, -4, true);
        Assert.Equal(6, server.teamServerStatesByTeamIndex[1].state.roundScore);
    }

    [Fact]
    public void AMedalScoresAtOnceIsListedAndIsAnnouncedToItsWinnerAQuarterSecondLater()
    {
        var server = started();
        var sent = recordAccountMessages(server);
        var record = server.getLocalMemberState("bot-2");
        server.simulationTime = 12f;
        server.simulationStateContext.simulationTime = 12f;
        server.awardMedal(record, server.medalCollection.MedalConfig_Revenge);
        server.awardMedal(record, server.medalCollection.MedalConfig_Revenge);

        // Two awards of 25 add up to 50 in the shared member state and in the performance record,
        // while lastScoreDelta keeps the latest award alone.
        Assert.Equal(50, server.skyrendSharedSimulation.getMemberStateAccess("bot-2").state.score);
        Assert.Equal((50, 25, 12.0), (record.matchPerformanceDetails.score, record.matchPerformanceDetails.lastScoreDelta, record.matchPerformanceDetails.lastScoreTime));
        Assert.Equal([("MedalConfig_Revenge", 25, 12f), ("MedalConfig_Revenge", 25, 12f)],
            record.matchPerformanceDetails.awardedMedals.Select(medal => (medal.medalConfigId, medal.score, medal.simulationTime)));
        Assert.Empty(sent);

        // The announcements come out of the shared simulation's update, not out of awardMedal. At
        // 12.2 only 0.2 s have passed since the awards at 12, so both still wait; at 12.25 both go
        // out in one update.
        server.simulationStateContext.simulationTime = 12.2f;
        server.skyrendSharedSimulation.update(0.2f);
        Assert.Empty(sent);
        server.simulationTime = 12.25f;
        server.simulationStateContext.simulationTime = 12.25f;
        server.skyrendSharedSimulation.update(0.05f);
        Assert.Equal([("bot-2", "MedalConfig_Revenge"), ("bot-2", "MedalConfig_Revenge")], sent.Select(entry => (entry.accountId, describe(entry.message))));
        Assert.Equal(12.25f, ((MedalAwardedLogMessage)sent[0].message).simulationTime);
    }

    /// <summary>
    /// Hits add up towards 1000: 990 + 20 passes it on the second hit, 1000 meets it exactly on the
    /// first, and three times 400 gives 1200 on the third. The extra 10 after 1000 brings no second
    /// medal.
    /// </summary>
    [Theory]
    [InlineData(new[] { 990, 20 }, new[] { false, true })]
    [InlineData(new[] { 1000, 10 }, new[] { true, false })]
    [InlineData(new[] { 400, 400, 400 }, new[] { false, false, true })]
    public void TheDamageMedalIsAwardedOnceByTheHitThatReachesTheTotal(int[] hits, bool[] awardedAfterHit)
    {
        var server = started();
        SkyrendServerGlobals.current.netMasterMedalTotalDamage = 1000f;
        var target = spawnFalcon(server, "bot-3", 2);
        var attacker = spawnFalcon(server, "bot-1", 1);
        var record = server.getLocalMemberState("bot-1");
        var cannon = server.configContext.getConfig<ModuleConfig>("cannon-standard");
        int awarded = 0;
        for (int index = 0; index < hits.Length; index++)
        {
            var report = server.awardDamageScore(server.buildAttackerInfoForVehicle(attacker, cannon), target, null, hits[index], 0, false, null);
            Assert.Equal(hits[index], report.appliedCoreDamage);
            int medals = record.matchPerformanceDetails.awardedMedals.Count(medal => medal.medalConfigId == "MedalConfig_NetMaster");
            // Compared with the count after the previous hit, so the flag tells whether this very
            // hit brought the medal.
            Assert.Equal(awardedAfterHit[index], medals > awarded);
            awarded = medals;
        }

        int total = hits.Sum();
        var details = record.matchPerformanceDetails;
        Assert.Equal(total, details.damageToPlayers);
        Assert.Equal(total, details.damageByTargetVehicleConfigId["aircraft-falcon"]);
        Assert.Equal(total, details.damageByModuleConfigIdByTargetVehicleConfigId["aircraft-falcon"]["cannon-standard"]);
        var assist = target.assistingDamageInfoByAccountId["bot-1"];
        Assert.Equal(attacker.id, assist.vehicleId);
        // Assist credit is the summed damage of all hits as a share of the target's maximum hit
        // points.
        Assert.Equal(total / (float)target.combinedVehicleState.getMaxHp(), assist.damageImportance, 5);
    }

    [Fact]
    public void DamageToAnOwnerlessTargetIsOtherDamageAndAHitWithoutAnAccountOnlyReports()
    {
        var server = started();
        var target = spawnFalcon(server, null, 0);
        var record = server.getLocalMemberState("bot-1");

        // This hit names an account but no vehicle, so its 30 is credited and the assist entry
        // gets vehicle id -1. The next has no account: its 40 is credited nowhere and adds no
        // assist entry.
        server.awardDamageScore(new AttackerInfo { accountId = "bot-1", teamIndex = 1 }, target, null, 30, 100, false, null);
        var report = server.awardDamageScore(new AttackerInfo { teamIndex = 1 }, target, null, 40, 70, true, null);

        Assert.Equal((0f, 30f), (record.matchPerformanceDetails.damageToPlayers, record.matchPerformanceDetails.otherDamage));
        Assert.Equal(-1, target.assistingDamageInfoByAccountId["bot-1"].vehicleId);
        Assert.Single(target.assistingDamageInfoByAccountId);
        // A dead target reports no applied damage.
        Assert.Equal(0f, report.appliedCoreDamage);
    }

    [Fact]
    public void PerformanceDetailsReachClientsOnlyForPlayersWhoseRecordWasReplacedEveryHalfSecond()
    {
        var server = started(withPlayers);
        var p1 = server.memberPerformanceDetailsServerStates.Single(holder => holder.state.accountId == "p1");
        var bot = server.memberPerformanceDetailsServerStates.Single(holder => holder.state.accountId == "bot-1");
        var initial = p1.state.performanceDetails;
        server.modifyMemberScore("p1", 40);
        server.modifyMemberScore("bot-1", 40);

        server.unscaledSimulationTime = 0.5f;
        server.updateMemberPerformanceStates();
        Assert.Same(initial, p1.state.performanceDetails);

        // At exactly 0.5 s nothing was sent; the pass at 0.6 s is the first one due.
        server.unscaledSimulationTime = 0.6f;
        server.updateMemberPerformanceStates();
        var sent = p1.state.performanceDetails;
        Assert.Equal(40, sent.score);
        Assert.Empty(sent.kills);
        Assert.Equal(0, sent.lastScoreDelta);
        Assert.Equal(0, bot.state.performanceDetails.score);

        // Damage added in place waits for the next replaced record, and a pass that sends nothing makes nothing.
        server.getLocalMemberState("p1").matchPerformanceDetails.damageToPlayers += 10f;
        server.unscaledSimulationTime = 1.2f;
        server.updateMemberPerformanceStates();
        Assert.Same(sent, p1.state.performanceDetails);
        // The counter covers this thread alone, and the ten passes run from 1.8 to 7.2 s, 0.6 s
        // apart, so the interval never holds one back. Anything that allocates inside the loop
        // makes the zero check fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int pass = 3; pass < 13; pass++)
        {
            server.unscaledSimulationTime = pass * 0.6f;
            server.updateMemberPerformanceStates();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(sent, p1.state.performanceDetails);
    }

}
