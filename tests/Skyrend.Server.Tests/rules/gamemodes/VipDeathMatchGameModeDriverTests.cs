/*
 * Plays VIP death match on a recording server with two vehicles on each team, all added before the
 * match starts. A test names a VIP through the driver or lets the driver choose one, then kills,
 * damages, despawns or advances time, and reads back the scores, medals, messages and highlighted
 * ids. xUnit builds a new instance for each case, so no score or VIP carries over. The timed tests
 * count from the constructor's startMatch, so their advances build on one another.
 */
namespace Skyrend.Tests;

/// <summary>VIP death match: the point table, VIP choice and its retry, VIP time medals, highlights and a VIP that leaves.</summary>
public sealed class VipDeathMatchGameModeDriverTests : GameModeDriverTestBase
{
    readonly RecordingGameModeServer server;
    readonly VipDeathMatchGameModeDriver driver;
    readonly ServerLocalVehicleState a1, a2, b1, b2;

    public VipDeathMatchGameModeDriverTests()
    {
        server = buildServer("vipDeathMatchConfig");
        // The config name picks the driver, and the cast throws here if it yields another kind.
        driver = (VipDeathMatchGameModeDriver)server.driver;
        a1 = server.addVehicle(1, 1, "a1");
        a2 = server.addVehicle(2, 1, "a2");
        b1 = server.addVehicle(3, 2, "b1");
        b2 = server.addVehicle(4, 2, "b2");
        server.startMatch();
    }

    [Theory]
    // VIP of the victim's team, VIP of the attacker's team → points to the attacker's side, medal to the attacker
    [InlineData(true, true, 7, "MedalConfig_TrueVip")]
    [InlineData(true, false, 5, "MedalConfig_VipKill")]
    [InlineData(false, true, 2, null)]
    [InlineData(false, false, 1, null)]
    public void KillsScoreByWhoWasTheVip(bool victimIsVip, bool killerIsVip, int points, string? medal)
    {
        // Naming the VIPs directly spares the wait for the driver's own choice. A VIP victim is
        // worth 5 and a VIP killer 2, which add up to 7 when both hold.
        if (victimIsVip) driver.setVipForTeamIndex(2, b1.id);
        if (killerIsVip) driver.setVipForTeamIndex(1, a1.id);
        server.kill(b1, a1);
        Assert.Equal((points, 0), (server.score(1), server.score(2)));
        Assert.Equal(medal == null ? Array.Empty<(string, string)>() : new[] { ("a1", medal) }, server.medals);
        Assert.Equal(victimIsVip ? new[] { "game_mode_vip_incoming_enemy" } : Array.Empty<string>(), server.messageKeys(1));
        Assert.Equal(victimIsVip ? new[] { "game_mode_vip_incoming_friendly" } : Array.Empty<string>(), server.messageKeys(2));
    }

    [Fact]
    public void ACrashedVipScoresAndWarnsWithoutAMedalAndTheLowestScorerFollowsIt()
    {
        driver.setVipForTeamIndex(2, b1.id);
        // b1 has the lower score, 10 against 40, so a choice by lowest score that overlooked its
        // death would hand the role back to it.
        server.member("b1").matchPerformanceDetails.score = 10;
        server.member("b2").matchPerformanceDetails.score = 40;
        // With no attacker the points still go to the other team, but there is nobody to give the
        // medal to.
        server.kill(b1);
        Assert.Equal(5, server.score(1));
        Assert.Empty(server.medals);
        Assert.Null(driver.getVipVehicleIdForTeamIndex(2));
        Assert.Equal((LogMessageColorSettingBehavior.EnemyColor, LogMessageColorSettingBehavior.TeamColor),
            (server.messages.Single(entry => entry.team == 2).message.colorSettingBehavior,
             server.messages.Single(entry => entry.team == 1).message.colorSettingBehavior));

        // b1 is dead, so b2 takes over after the selection time whatever the scores.
        server.messages.Clear();
        // 9.8 s and then 10.2 s lie on either side of the 10 s selection time.
        server.advance(9.8f);
        Assert.Null(driver.getVipVehicleIdForTeamIndex(2));
        server.advance(0.4f);
        Assert.Equal(b2.id, driver.getVipVehicleIdForTeamIndex(2));
        Assert.Equal("game_mode_vip_you_are_vip", b2.combinedVehicleState.uncontrolledState.gameModeWarningMessage);
        Assert.Equal(new[] { (2, "game_mode_vip_new_friendly", LogMessageColorSettingBehavior.TeamObjectiveColor),
                             (1, "game_mode_vip_new_enemy", LogMessageColorSettingBehavior.EnemyObjectiveColor) }.OrderBy(entry => entry.Item1),
            server.messages.Select(entry => (entry.team, entry.message.locKey, entry.message.colorSettingBehavior)).OrderBy(entry => entry.team));
    }

    [Fact]
    public void AnAttackerWithoutAVehicleIdOrAMemberRecordNeverCountsAsAVip()
    {
        driver.setVipForTeamIndex(2, b1.id);
        // Team 1 has no VIP and this attacker has no vehicle id. If two missing ids counted as
        // equal, the kill would score 7 and bring MedalConfig_TrueVip.
        driver.onPlayerKilled(server, b1.combinedVehicleState, new AttackerInfo { teamIndex = 1, accountId = "a1" });
        Assert.Equal(5, server.score(1));
        Assert.Equal(new[] { ("a1", "MedalConfig_VipKill") }, server.medals);

        var bot = server.addVehicle(9, 1, "bot-9");
        driver.setVipForTeamIndex(2, b2.id);
        server.kill(b2, bot);
        // The medal list still holds the one from the first kill, so a single entry means that the
        // bot's kill added none.
        Assert.Single(server.medals);
    }

    [Fact]
    public void VipsAreChosenTwiceTheSelectionTimeAfterTheRoundSetUpAmongLivingVehiclesWithEnoughHitPoints()
    {
        // Damage of 50 rules b1 out and 40 lets it in again, so with b2 dead team 2 has no
        // candidate at first.
        server.setDamage(b1, 50);
        RecordingGameModeServer.markDead(b2);
        // The round was set up before its 5 s warm-up, and the choice comes 20 s after the set-up.
        server.advance(14.8f);
        Assert.Empty(server.matchState.highlightedVehicleIds);
        // Counting the 5 s of warm-up, the checks fall at 19.8 s and 20.2 s after the set-up.
        server.advance(0.4f);
        Assert.Contains(driver.getVipVehicleIdForTeamIndex(1), new int?[] { a1.id, a2.id });
        Assert.Null(driver.getVipVehicleIdForTeamIndex(2));

        server.advance(3f);
        Assert.Null(driver.getVipVehicleIdForTeamIndex(2));
        server.setDamage(b1, 40);
        // The driver keeps trying for a team without a VIP: b1 is taken within 1.1 s of becoming
        // fit, not after another full selection time.
        server.advance(1.1f);
        Assert.Equal(b1.id, driver.getVipVehicleIdForTeamIndex(2));
        server.step(0.1f);
        Assert.Equal(driver.vipVehicleIdsByTeamIndex.Values.Order(), server.matchState.highlightedVehicleIds.Order());
    }

    [Fact]
    public void TheHighlightListIsRewrittenOnlyWhenTheVipsChange()
    {
        driver.setVipForTeamIndex(1, a1.id);
        server.step(0.1f);
        var highlighted = server.matchState;
        Assert.Equal(new[] { a1.id }, highlighted.highlightedVehicleIds);
        server.step(0.1f);
        // Comparing references shows that no new state was published; an equal but rewritten list
        // would pass a comparison by value.
        Assert.Same(highlighted, server.matchState);
    }

    [Fact]
    public void AVipEarnsAMedalForEachFullThirtySeconds()
    {
        driver.setVipForTeamIndex(1, a1.id);
        server.advance(65f);
        // The full periods end at 30 s and 60 s, and the last 5 s earn nothing. Only a1's medals
        // count, as team 2 can get a VIP of its own meanwhile.
        Assert.Equal(2, server.medals.Count(medal => medal == ("a1", "MedalConfig_VipTime")));
        Assert.InRange(driver.vipTimeByAccountId["a1"], 64.9f, 65.1f);
    }

    [Fact]
    public void AVipThatLeavesIsReplacedWithoutPoints()
    {
        driver.setVipForTeamIndex(2, b1.id);
        server.despawn(b1);
        // The driver notices the missing vehicle on its next step, and the selection time runs
        // from there.
        server.step(0.1f);
        Assert.Null(driver.getVipVehicleIdForTeamIndex(2));
        server.advance(10.2f);
        Assert.Equal(b2.id, driver.getVipVehicleIdForTeamIndex(2));
        Assert.Equal((0, 0), (server.score(1), server.score(2)));
    }

    [Fact]
    public void AtItsLimitTheRoundEndsAsADeathMatch()
    {
        server.setScore(2, 40);
        // Setting the score does not end the round by itself; the limit is checked on the step.
        server.step(0.1f);
        Assert.Equal("endRound(One team reached score limit|2|)", server.flow[^1]);
    }
}
