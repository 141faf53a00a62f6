/*
 * Plays death match rounds on a recording server with one vehicle per team, added before the
 * constructor starts the match, so each test begins inside a running round. Tests cause kills or
 * set scores, move time on, and compare the recorded flow, whose round end entries hold the reason
 * and then the winning team, empty for none.
 */
namespace Skyrend.Tests;

/// <summary>Whole death match rounds: to 20 kills in 600 s, then a minute of sudden death.</summary>
public sealed class DeathMatchGameModeDriverTests : GameModeDriverTestBase
{
    readonly RecordingGameModeServer server;
    readonly ServerLocalVehicleState a1;
    readonly ServerLocalVehicleState b1;

    public DeathMatchGameModeDriverTests()
    {
        server = buildServer("deathMatchConfig");
        a1 = server.addVehicle(1, 1, "a1");
        b1 = server.addVehicle(2, 2, "b1");
        server.startMatch();
    }

    [Fact]
    public void EveryKillScoresForTheOtherTeamWhoeverCausedIt()
    {
        server.kill(b1, a1);
        server.kill(b1, null);
        // A kill by a team mate still scores for the enemy, so team 2 gets its 1 here, while both
        // deaths of b1 count for team 1.
        server.kill(a1, server.addVehicle(3, 1, "a2"));
        Assert.Equal((2, 1), (server.score(1), server.score(2)));
    }

    [Fact]
    public void TheFirstTeamToTwentyWinsAndTheMatchEndsThreeSecondsLater()
    {
        for (int kill = 0; kill < 19; kill++) server.kill(b1, a1);
        server.advance(1f);
        Assert.DoesNotContain(server.flow, entry => entry.StartsWith("endRound", StringComparison.Ordinal));

        server.kill(b1, a1);
        // The kill only raises the score to 20; the limit is checked in the step that follows.
        server.step(0.1f);
        float roundEnd = server.simulationTime;
        Assert.Equal("endRound(One team reached score limit|1|)", server.flow[^1]);
        server.advance(3.2f);
        Assert.Equal(new[] { "startRound(match start)", "endRound(One team reached score limit|1|)", "endMatch(Deathmatch complete)" }, server.flow);
        // The upper bound leaves room for one 0.1 s step beyond the three seconds and some
        // rounding.
        Assert.InRange(server.matchState.matchEndedAtSimulationTime!.Value - roundEnd, 3f, 3.11f);
    }

    [Fact]
    public void OutOfTimeTheLeaderWinsInTheStepThatEntersOvertime()
    {
        server.kill(b1, a1);
        server.advance(599.5f);
        Assert.Equal("startRound(match start)", server.flow[^1]);
        server.advance(1f);
        Assert.Equal(new[] { "enterOvertime", "endRound(Team wins sudden death|1|)" }, server.flow.Skip(1));
    }

    [Fact]
    public void ATiedOvertimeEndsOnTheNextLeadOrWhenItExpires()
    {
        server.advance(630f);
        Assert.Equal(new[] { "startRound(match start)", "enterOvertime" }, server.flow);
        // The score was 0 to 0, so this one kill gives team 2 the lead that ends overtime.
        server.kill(a1, b1);
        server.step(0.1f);
        Assert.Equal("endRound(Team wins sudden death|2|)", server.flow[^1]);

        var tied = buildServer("deathMatchConfig");
        tied.startMatch();
        // 600 s of play and 60 s of overtime end at 660 s, so 659.5 is still inside and 660.5 is
        // past it.
        tied.advance(659.5f);
        Assert.Equal("enterOvertime", tied.flow[^1]);
        tied.advance(1f);
        Assert.Equal("endRound(Overtime expired||)", tied.flow[^1]);
    }

    [Fact]
    public void TwoTeamsAtTheirLimitsGoToOvertime()
    {
        // Either score alone would win the round; level at 20 there is no leader, so overtime
        // starts long before the time is up.
        server.setScore(1, 20);
        server.setScore(2, 20);
        server.step(0.1f);
        Assert.Equal("enterOvertime", server.flow[^1]);
        Assert.True(server.matchState.hasEnteredOvertime);
    }
}
