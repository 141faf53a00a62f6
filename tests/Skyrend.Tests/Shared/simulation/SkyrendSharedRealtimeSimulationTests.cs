/*
 * Builds the shared simulation from Lua tables and checks what it answers about rules, respawns,
 * member state, time and lookups. A test calls simulation, if need be with a Lua snippet that
 * edits SIMULATION or CONTEXT; the snippet takes effect before the tables are converted, so a bad
 * table makes that call itself throw. The object that comes back holds no match data of its own:
 * states are put in under a numeric id with host.add, and vehicles, missiles and locators come
 * from delegates set on TestSimulationHost.of(shared). Tests therefore build first, then add
 * states or delegates, then query.
 */
using NLua;
using Platform;
using Platform.Tests.Realtime;

namespace Skyrend.Tests;

/// <summary>The game's shared simulation built from the shipped tables, over a host that knows only the states a test gives it.</summary>
public sealed partial class SkyrendSharedRealtimeSimulationTests : SharedSimulationTestBase
{
    /// <summary>
    /// Stores the state under the member index, which is what a lookup by account id resolves to.
    /// Index and account must therefore agree with the match's member list: 0 is a1, 1 is a2 and 2
    /// is b1.
    /// </summary>
    MemberState addMember(int memberIndex, string accountId, int roundDeaths)
    {
        var state = new MemberState { accountId = accountId };
        state.roundState.roundDeaths = roundDeaths;
        host.add(memberIndex, state);
        return state;
    }

    [Fact]
    public void TheSharedSimulationBuildsFromTheShippedTablesWithTheDeathMatchRules()
    {
        var shared = simulation();
        Assert.Equal(2, shared.teamCount);
        Assert.Equal("game-mode-death-match", shared.gameModeConfig.configId);
        Assert.Equal((20, 1), (shared.gameModeConfig.defaultScoreRequiredToEndRound, shared.gameModeConfig.getResolvedRoundsRequiredToWinMatch()));
        // Compares references: the map config must be the very object the map selection holds, not
        // a second conversion of the same table.
        Assert.Same(shared.mapSelection.mapConfig, shared.mapConfig);
        Assert.Equal("Archipelago", shared.mapConfig.name);
        Assert.Equal("SkyrendDeveloperConfig", shared.developerConfig.configId);
        Assert.Equal(System.Numerics.Quaternion.Identity, shared.mapCenterRotation);
        Assert.Null(shared.mutator);
        // The Lua function's result comes back untyped, so the type check shows that it returned a
        // native record and not a Lua table. The first argument is a long because NLua exchanges
        // Lua integers in that type.
        Assert.IsType<MissileStats>(shared.resolveMissileStatsForNative.invokeForResult(shared.lua, 1L, "missile-radar"));
        Assert.Equal(2f, ((ModuleStats)shared.resolveMissileModuleStatsForNative.invokeForResult(shared.lua, 1L, "missile-radar")!).ammo);
        Assert.IsType<VehicleStats>(shared.resolveMissileEquipmentStatsForNative.invokeForResult(shared.lua, 1L, "missile-ir"));

        // The build leaves the mutator null although the Lua side has a table for one; it takes
        // effect through this call.
        shared.applyMutator(new GameModeMutator(table("SIMULATION.mutator")));
        Assert.Equal(1f, shared.mutator!.partHpMultiplier);
    }

    /// <summary>
    /// Assigning nil removes a key from a Lua table. The rows take away a number, a function and
    /// keys of two nested configs, so that each level of the conversion is shown to refuse a gap
    /// instead of filling in a default.
    /// </summary>
    [Theory]
    [InlineData("SIMULATION.teamCount = nil", "getInt got null for key: teamCount")]
    [InlineData("SIMULATION.resolveMissileStatsForNative = nil", "getFunction got null for key: resolveMissileStatsForNative")]
    [InlineData("SIMULATION.gameModeConfig.respawnDuration = nil", "getFloat got null for key: respawnDuration")]
    [InlineData("SIMULATION.mapSelection.mapConfig.spawnAltitude = nil", "getFloat got null for key: spawnAltitude")]
    public void AMissingKeyStopsTheBuild(string change, string message)
    {
        // The error may arrive wrapped by outer exceptions. The loop walks inward until the
        // message matches or the innermost exception is reached, so on a mismatch the assertion
        // below reports the root cause.
        var error = Assert.ThrowsAny<Exception>(() => simulation(change));
        while (error.InnerException != null && error.Message != message) error = error.InnerException;
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// A budget is used up when deaths exceed it, not when they reach it: with 2 per player, 2
    /// deaths still respawn and 3 do not. For the team budget of 3, 2 + 2 = 4 deaths are too many
    /// and 1 + 2 = 3 are not; b1's 9 deaths belong to the other team and do not count. The duration
    /// of 8 is cut to its maximum of 5, and fast respawns bring it down to 1 but leave 0.5 as it
    /// is.
    /// </summary>
    [Theory]
    // Deaths of a1, a2, b1; the game mode's budgets; fast respawns; who asks → seconds, or none.
    [InlineData(2, 0, 0, "maxRespawnsPerPlayer = 2", false, "a1", 5f)]
    [InlineData(3, 0, 0, "maxRespawnsPerPlayer = 2", false, "a1", null)]
    [InlineData(3, 0, 0, "maxRespawnsPerPlayer = 2", false, "a2", 5f)]
    [InlineData(2, 2, 9, "maxRespawnsPerTeam = 3", false, "a2", null)]
    [InlineData(1, 2, 9, "maxRespawnsPerTeam = 3", false, "a2", 5f)]
    [InlineData(0, 0, 0, "respawnDuration = 8, maxRespawnDuration = 5", false, "a1", 5f)]
    [InlineData(0, 0, 0, "respawnDuration = 8, maxRespawnDuration = 5", true, "a1", 1f)]
    [InlineData(0, 0, 0, "respawnDuration = 0.5, maxRespawnDuration = nil", true, "a1", 0.5f)]
    public void RespawnDurations(int a1Deaths, int a2Deaths, int b1Deaths, string rules, bool fastRespawns, string accountId, float? expected)
    {
        // A nil value never enters a Lua table, so the loop over pairs cannot clear a key. The
        // second statement copies maxRespawnDuration on its own, which removes the shipped maximum
        // in each row that does not set one.
        var shared = simulation($$"""
            for key, value in pairs({ {{rules}} }) do SIMULATION.gameModeConfig[key] = value end
            SIMULATION.gameModeConfig.maxRespawnDuration = ({ {{rules}} }).maxRespawnDuration
            CONTEXT:getConfigOrNullUntyped("SkyrendDeveloperConfig").fastRespawns = {{(fastRespawns ? "true" : "false")}}
            """);
        addMember(0, "a1", a1Deaths);
        addMember(1, "a2", a2Deaths);
        addMember(2, "b1", b1Deaths);
        Assert.Equal(expected, shared.getRespawnDuration(shared.gameModeConfig, 1, accountId));
    }

    [Fact]
    public void MembersWithoutAStateHaveNoDeaths()
    {
        var shared = simulation("SIMULATION.gameModeConfig.maxRespawnsPerTeam = 1");
        addMember(1, "a2", 1);
        // Member 0 has no state, so a1 adds nothing to the team's total: 0 + 1 = 1 does not exceed
        // the budget of 1.
        Assert.Equal(5f, shared.getRespawnDuration(shared.gameModeConfig, 1, "a1"));
        // The spectator has no team: it is counted with the other members without one.
        Assert.Equal(5f, shared.getRespawnDuration(shared.gameModeConfig, null, "spectator"));
    }

    [Fact]
    public void MemberStateHandlesAreFoundByMemberIndexAndCachedUntilReset()
    {
        var shared = simulation();
        // A member without a state and an account outside the match both give null here; the
        // variant without OrNull throws instead.
        Assert.Null(shared.getMemberStateAccessOrNull("b1"));
        Assert.Null(shared.getMemberStateAccessOrNull("nobody"));
        Assert.Equal("Unable to find member index for accountId: nobody",
            Assert.Throws<InvalidOperationException>(() => shared.getMemberStateAccess("nobody")).Message);

        // The state arrives after b1 was already looked up in vain. The next lookup must find it,
        // so a miss may not be cached.
        addMember(2, "b1", 0);
        var access = shared.getMemberStateAccess("b1");
        Assert.Equal(2, access.id);
        Assert.Same(access, shared.cachedMemberStatesByAccountId["b1"]);

        // A reset has to empty the cache, or later lookups would return handles from before it.
        shared.simulationWillReset();
        Assert.Empty(shared.cachedMemberStatesByAccountId);
    }

    [Fact]
    public void GameplayTimeRunsFromTheMatchStart()
    {
        var shared = simulation();
        shared.simulationStateContext.simulationTime = 40f;
        Assert.Null(shared.matchStateAccessOrNull);
        Assert.Equal(0f, shared.getTimeSinceGameplayStarted());
        // The match state lives under id -1, apart from the member indexes. A state without a
        // start time still counts as not started and gives 0; with a start at 12.5 and the clock
        // at 40 the answer is 27.5.
        var match = host.add(-1, new GameModeMatchState());
        Assert.Equal(0f, shared.getTimeSinceGameplayStarted());
        match.setState(new GameModeMatchState { matchStartedAtSimulationTime = 12.5f });
        Assert.Equal(27.5f, shared.getTimeSinceGameplayStarted());
    }

    [Fact]
    public void CallbacksAnswerForTheOwningHost()
    {
        // No delegate is set yet. Vehicles then count as not found, while locators have no such
        // answer and the call fails.
        var shared = simulation();
        Assert.Null(shared.getCombinedVehicleStateOrNull(4));
        Assert.Equal("getCombinedVehicleState got null for vehicleId: 4",
            Assert.Throws<InvalidOperationException>(() => shared.getCombinedVehicleState(4)).Message);
        Assert.Equal("getVehicleLocators called, but hasn't been set",
            Assert.Throws<InvalidOperationException>(() => shared.getVehicleLocators(4)).Message);

        var vehicle = spawn(shared, 4).combined;
        var locators = PartFixtures.opaqueRig();
        // The qualifier is needed because the local variable has the same name as the method that
        // builds the missile.
        var missile = this.missile(9, new MissileConfigState { moduleConfigId = "missile-ir" });
        // The delegates answer for one id each, so the null for missile 8 shows that the requested
        // id is passed through.
        TestSimulationHost.of(shared).vehicle = id => id == 4 ? vehicle : null;
        TestSimulationHost.of(shared).missile = id => id == 9 ? missile : null;
        TestSimulationHost.of(shared).locators = _ => locators;
        Assert.Same(vehicle, shared.getCombinedVehicleState(4));
        Assert.Same(missile, shared.getCombinedMissileStateOrNull(9));
        Assert.Null(shared.getCombinedMissileStateOrNull(8));
        Assert.Same(locators, shared.getVehicleLocators(4));
    }

    [Fact]
    public void SnapshotsComeFromTheMatchMembers()
    {
        var shared = simulation();
        Assert.Equal("Pilot a2", shared.simulationStateContext.getSkyrendSnapshotForAccountId("a2").pilotName);
        Assert.Null(shared.simulationStateContext.getSkyrendSnapshotOrNullForAccountId("nobody"));
        Assert.Equal("Can't find match member for user id: nobody",
            Assert.Throws<InvalidOperationException>(() => shared.getSkyrendSnapshotForAccountId("nobody")).Message);
    }

    [Theory]
    [InlineData(SensorType.IR, 2)]
    [InlineData(SensorType.Radar, 3)]
    [InlineData(SensorType.RadarWarningReceiver, 1)]
    [InlineData(SensorType.SemiActiveRadar, 0)]
    [InlineData(SensorType.LockOnAfterLaunch, 0)]
    public void SensorScores(SensorType sensor, int score) =>
        Assert.Equal(score, SkyrendSharedRealtimeSimulation.getSensorTypeScore(sensor));

    [Fact]
    public void TeamHelpers()
    {
        // Index 3 lies outside the two teams and still gives 1: the helper does not reject an
        // index it does not know.
        Assert.Equal((2, 1, 1), (SkyrendExtensions.oppositeTeamIndex(1), SkyrendExtensions.oppositeTeamIndex(2), SkyrendExtensions.oppositeTeamIndex(3)));
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), simulation().getReloadAreaDirectionForTeamIndex(2));
    }
}
