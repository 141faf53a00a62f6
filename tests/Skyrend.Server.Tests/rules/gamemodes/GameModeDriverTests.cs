/*
 * Checks what the game mode drivers have in common. The first tests hand driver data straight to
 * the factory and look at the class, the name or the error that comes back. The later ones build a
 * RecordingGameModeServer, prepare its scores or match state, then either call the driver directly
 * or let simulated time pass and read the recorded flow. CountingDriver takes the place of a
 * shipped driver where just the calls made by the shared round update matter.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The factory over the shipped game modes, the shared round rules and the calling contract as the drivers see it.</summary>
public sealed class GameModeDriverTests : GameModeDriverTestBase
{
    [Theory]
    [InlineData("deathMatchConfig", typeof(DeathMatchGameModeDriver), "Deathmatch")]
    [InlineData("eliminationConfig", typeof(EliminationGameModeDriver), "Elimination")]
    [InlineData("controlPointsConfig", typeof(ControlPointsGameModeDriver), "ControlPoints")]
    [InlineData("vipDeathMatchConfig", typeof(VipDeathMatchGameModeDriver), "VIPDeathmatch")]
    [InlineData("priorityTargetConfig", typeof(PriorityTargetGameModeDriver), "PriorityTarget")]
    public void TheShippedGameModesBuildTheirDriversThroughTheFactory(string configFunction, Type driverType, string name)
    {
        var driver = GameModeDriver.createGameModeDriverFromLua((LuaTable)luaValue($"MATCH.{configFunction}().driverData")!);
        Assert.IsType(driverType, driver);
        Assert.Equal(name, driver!.Name);
    }

    /// <summary>
    /// Names are matched by case and by each character: "Deathmatch" is accepted above, while a
    /// lower-case d, a capital M or a trailing space gives null. A table with no name gives null
    /// too and does not throw.
    /// </summary>
    [Theory]
    [InlineData("{ name = 'deathmatch' }")]
    [InlineData("{ name = 'DeathMatch' }")]
    [InlineData("{ name = 'Deathmatch ' }")]
    [InlineData("{ name = 'TeamDeathmatch' }")]
    [InlineData("{}")]
    public void ANameThatIsNotExactlyADriversGivesNone(string driverData) =>
        Assert.Null(GameModeDriver.createGameModeDriverFromLua((LuaTable)luaValue(driverData)!));

    [Fact]
    public void NoDriverDataGivesNone() => Assert.Null(GameModeDriver.createGameModeDriverFromLua(null));

    [Theory]
    [InlineData("vipDeathValue", "getInt got null for key: vipDeathValue")]
    [InlineData("vipSelectionTime", "getFloat got null for key: vipSelectionTime")]
    [InlineData("newEnemyVipMessageLocKey", "getString got null for key: newEnemyVipMessageLocKey")]
    public void TheVipDriverNeedsEachOfItsKeys(string key, string message)
    {
        // A Lua function called on the spot turns the statements into one expression that luaValue
        // can evaluate. Setting the key to nil removes it from the table while the other keys
        // stay.
        var driverData = (LuaTable)luaValue($"(function() local data = MATCH.vipDeathMatchConfig().driverData; data.{key} = nil; return data end)()")!;
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => GameModeDriver.createGameModeDriverFromLua(driverData)).Message);
    }

    /// <summary>
    /// A tie has no winner: 3 to 3 gives null, while 3 to 4 gives team 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(3, 4, 2)]
    [InlineData(7, 0, 1)]
    public void TheCurrentlyWinningTeamIsTheSoleLeader(int team1, int team2, int? expected)
    {
        var server = buildServer("deathMatchConfig");
        server.setScore(1, team1);
        server.setScore(2, team2);
        Assert.Equal(expected, server.driver.getCurrentlyWinningTeamIndex(server));
    }

    /// <summary>Counts the calls the round update makes, and may enter overtime from its game mode logic.</summary>
    sealed class CountingDriver(bool entersOvertime) : GameModeDriver("Counting")
    {
        public int gameModeLogicCalls;
        public int overtimeLogicCalls;

        public override void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds)
        {
            gameModeLogicCalls++;
            // This sets hasEnteredOvertime on the match state at once, so the round update has to
            // read the flag after the game mode logic for the overtime logic to run in the same
            // step.
            if (entersOvertime) serverSimulation.enterOvertime();
        }

        public override void updateOvertimeLogic(GameModeDriverServer serverSimulation) => overtimeLogicCalls++;
        public override void onRoundStart(GameModeDriverServer serverSimulation) { }
        public override void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason) { }
        public override void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo) { }
    }

    /// <summary>
    /// In the last row the halted step skips the game mode logic, so CountingDriver does not get to
    /// call enterOvertime and both counts stay 0. In the second row the flag set during the logic
    /// already counts in that step.
    /// </summary>
    [Theory]
    // halted, already in overtime, the game mode logic enters overtime → calls of the game mode logic, of the overtime logic
    [InlineData(false, false, false, 1, 0)]
    [InlineData(false, false, true, 1, 1)]
    [InlineData(false, true, false, 1, 1)]
    [InlineData(true, true, false, 0, 1)]
    [InlineData(true, false, true, 0, 0)]
    public void ARoundStepRunsTheOvertimeLogicAfterTheGameModeLogicHaltedOrNot(bool halted, bool inOvertime, bool entersOvertime,
        int gameModeLogicCalls, int overtimeLogicCalls)
    {
        var server = buildServer("deathMatchConfig");
        server.matchServerState.modifyState(state =>
        {
            var copy = state.copy();
            copy.isHalted = halted;
            copy.hasEnteredOvertime = inOvertime;
            return copy;
        });
        var driver = new CountingDriver(entersOvertime);
        // Called directly and not through step, which would leave the driver out because no round
        // has been started.
        driver.updateRunningRound(server, 0.1f);
        Assert.Equal((gameModeLogicCalls, overtimeLogicCalls), (driver.gameModeLogicCalls, driver.overtimeLogicCalls));
    }

    [Theory]
    // A single-round mode ends the match after its round: 3 s later, or 0.1 s when forced or not delayed.
    [InlineData("deathMatchConfig", "Deathmatch complete", false, true, 3f)]
    [InlineData("deathMatchConfig", "Deathmatch complete", true, true, 0.1f)]
    [InlineData("deathMatchConfig", "Deathmatch complete", false, false, 0.1f)]
    [InlineData("controlPointsConfig", "ControlPoints complete", false, true, 3f)]
    [InlineData("vipDeathMatchConfig", "VIP Deathmatch complete", true, true, 0.1f)]
    [InlineData("priorityTargetConfig", "Priority Target complete", false, false, 0.1f)]
    public void TheMatchEndsAfterTheRoundWithTheDriversReason(string configFunction, string reason, bool forceEndMatch,
        bool shouldDelayMatchEnd, float delay)
    {
        // The change runs before GAME_MODE becomes the simulation's gameModeConfig, so the driver
        // works with the adjusted value.
        var server = buildServer(configFunction, $"GAME_MODE.shouldDelayMatchEnd = {(shouldDelayMatchEnd ? "true" : "false")}");
        // endRound is refused until a round is running, so the warm-up has to pass first.
        server.startMatch();
        server.endRound("developer", null, forceEndMatch);
        // The two advances bracket the end: with a delay of 3 s the match must not have ended
        // after 2.95 s and must have ended after 3.05 s.
        server.advance(delay - 0.05f, 0.05f);
        Assert.DoesNotContain(server.flow, entry => entry.StartsWith("endMatch", StringComparison.Ordinal));
        server.advance(0.1f, 0.05f);
        Assert.Equal("endMatch(" + reason + ")", server.flow[^1]);
    }

    [Fact]
    public void TheAppHasATextForEveryKeyTheDriversSend()
    {
        var vip = (VipDeathMatchGameModeDriver)GameModeDriver.createGameModeDriverFromLua((LuaTable)luaValue("MATCH.vipDeathMatchConfig().driverData")!)!;
        var replacements = new Dictionary<string, string> { ["controlPointName"] = "B" };
        foreach (string key in new[] { ControlPointsGameModeDriver.securedLocKey, ControlPointsGameModeDriver.lostLocKey, vip.youAreVipMessage,
                     vip.incomingFriendlyVip, vip.incomingEnemyVip, vip.newFriendlyVipMessage, vip.newEnemyVipMessage })
        {
            string text = KotlinLuaRuntimeDriver.runtime.localizeKey(key, replacements);
            // localizeKey gives back the key itself when it has no text, as the last assertion
            // shows, so an equal result means a missing text. A brace left in the text means a
            // placeholder was not filled.
            Assert.NotEqual(key, text);
            Assert.DoesNotContain("{", text, StringComparison.Ordinal);
        }
        Assert.Equal("Control point B secured", KotlinLuaRuntimeDriver.runtime.localizeKey(ControlPointsGameModeDriver.securedLocKey, replacements));
        Assert.Equal("no_such_key", KotlinLuaRuntimeDriver.runtime.localizeKey("no_such_key", null));
    }
}
