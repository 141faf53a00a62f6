/*
 * Checks what the AI remembers and plans on a started server: target snapshots, error reports,
 * disabled bots, waypoint distances, team roles, and which steps fly the bots. Bots come from
 * botFalcon, and their memory is an AiState that getOrAddVehicleAiState creates on demand, while
 * getExistingVehicleAiStateOrNull only looks it up. Nothing here runs a clock, so a test that
 * depends on time sets it by hand. The server and its simulationStateContext each hold a
 * simulationTime, and both get the same value before an update.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The AI's memory of its target, its error reports and its team plans on a started server.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The server table also records error log lines.</summary>
    const string withErrorLog = """
        local buildForErrors = SERVER_TABLE
        SERVER_TABLE = function()
          local t = buildForErrors()
          t.ServerRealtimeSimulation_logError = function(self, message) LOGS[#LOGS + 1] = "error: " .. message end
          return t
        end
        """;

    [Fact]
    public void TheTargetHistoryGivesTheNewestSnapshotOldEnoughForTheDelayMovedOnAndStartsAgainForANewTarget()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var first = botFalcon(server, new Vector3(0f, 3000f, 2000f), Quaternion.Identity, 2, "bot-3");
        var second = botFalcon(server, new Vector3(500f, 3000f, 2000f), Quaternion.Identity, 2, "bot-4");
        // The locks are taken once and nothing is stepped afterwards, so every snapshot of a
        // target holds the same centre and velocity and differs only in its time.
        var locks = locksFor(server, bot);
        var firstLock = locks.Single(l => l.vehicleId == first.id);
        var secondLock = locks.Single(l => l.vehicleId == second.id);
        Vector3 velocity = first.state.velocity;
        // A target standing still would make all the extrapolated positions below equal, and the
        // test would prove nothing.
        Assert.True(velocity.Length() > 50f);
        var memory = new AiState();

        foreach (float time in new[] { 10f, 10.2f, 10.4f }) memory.addTargetSnapshot(firstLock, time);
        // A delay of 0.25 s at 10.5 asks for a view from 10.25 or earlier: 10.4 is too new, and
        // 10.2 is the newest that fits.
        var seen = memory.getExtrapolatedTargetSnapshot(10.5f, firstLock, 0.25f);

        // The 10.2 snapshot, 0.3 s on along its velocity.
        Assert.Equal(10.5f, seen.simulationTime, 4);
        Assert.Equal(firstLock.targetCenter + velocity * 0.3f, seen.targetCenter);
        // Reading the history adds nothing to it while the target stays the same.
        Assert.Equal(3, memory.targetSnapshotHistory.Count);
        // Without a snapshot old enough, the oldest.
        Assert.Equal(firstLock.targetCenter + velocity * 0.5f, memory.getExtrapolatedTargetSnapshot(10.5f, firstLock, 5f).targetCenter);

        // Snapshots more than 2 s old go.
        memory.addTargetSnapshot(firstLock, 12.3f);
        // At 12.3 the limit lies at 10.3, so 10 and 10.2 are dropped and 10.4, 1.9 s old, stays.
        Assert.Equal([10.4f, 12.3f], memory.targetSnapshotHistory.Select(s => s.simulationTime));

        // A new target starts a new history: the first view of it is its present state.
        var switched = memory.getExtrapolatedTargetSnapshot(12.5f, secondLock, 0.5f);
        // Despite the delay of 0.5 s the centre has not moved on, because the read itself records
        // the first snapshot at 12.5, with an age of zero.
        Assert.Equal(secondLock.targetCenter, switched.targetCenter);
        Assert.Equal((second.id, 1), (memory.targetSnapshotHistoryVehicleId, memory.targetSnapshotHistory.Count));
    }

    [Fact]
    public void AFailingAiUpdateIsReportedAtMostOnceEveryTenSecondsAndTheStepGoesOn()
    {
        // withErrorLog wraps the server table's builder so that error lines land in the log with
        // the prefix "error: ", which the filter below looks for.
        var server = started(withErrorLog);
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var memory = server.getOrAddVehicleAiState(bot);
        // The callback throws on each update, so every dispatch below fails inside the AI. An
        // exception that got out of the dispatch would fail the test.
        memory.setControlsCallback = _ => throw new InvalidOperationException("controls refused");
        var reportedAt = new List<float>();

        foreach (float time in new[] { 0f, 5f, 10.5f })
        {
            server.simulationTime = time;
            server.simulationStateContext.simulationTime = time;
            server.dispatchUpdateVehicleAi(bot, aiStep, [], [], [bot.combinedVehicleState], []);
            // The memory keeps the time of the last reported failure. At 5 it still says 0, so
            // that failure was swallowed without a report; 10.5 is more than ten seconds after 0
            // and is reported again.
            if (memory.lastAiUpdateExceptionTime == time) reportedAt.Add(time);
        }

        Assert.Equal([0f, 10.5f], reportedAt);
        var errors = serverLogs().Where(line => line.StartsWith("error: Error while updating AI: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("error: Error while updating AI: aircraft-falcon:" + bot.id.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", controls refused \n", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnconfiguredBotFliesWithThePlainProfileAndADisabledOneStillCountsTimeSinceItsLastCapture()
    {
        var server = started();
        // Spawned without aiOverrides, as a player's aircraft is, unlike those from botFalcon.
        var idle = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
        });
        var disabled = botFalcon(server, new Vector3(0f, 3000f, 500f), Quaternion.Identity, 1, "bot-2");
        server.setVehicleAiDisabled(disabled, true);

        foreach (var record in new[] { idle, disabled })
        {
            server.dispatchUpdateVehicleAi(record, 0.5f, [], [], [idle.combinedVehicleState, disabled.combinedVehicleState], []);
        }

        // The player's aircraft got controls from the AI and kept no overrides; the disabled bot none.
        Assert.Null(idle.resolvedAiOverrides);
        Assert.NotNull(idle.state.controls.aircraftControls?.desiredDirection);
        // Before its first flight step the aircraft reports no turn rate; its controls are still finite and valid.
        Assert.Equal(0f, idle.combinedVehicleState.stateArtifact?.simpleMaxTurnRate ?? 0f);
        // The flag is static and would reach other tests, so the finally block turns it off even
        // when validate throws.
        AircraftControls.shouldThrowForUnitVectorChecks = true;
        try
        {
            idle.state.controls.validate();
        }
        finally
        {
            AircraftControls.shouldThrowForUnitVectorChecks = false;
        }
        Assert.Null(disabled.state.controls.aircraftControls?.desiredDirection);
        // The counter starts at 1000, and the one dispatch of 0.5 s moved it on although the bot
        // is disabled.
        Assert.Equal(1000.5f, server.getExistingVehicleAiStateOrNull(disabled)!.timeSinceCappedPoint);

        // What counts is how the vehicle was spawned: the AI has just flown this one, yet without
        // overrides it can be neither disabled nor reconfigured.
        var error = Assert.Throws<InvalidOperationException>(() => server.setVehicleAiDisabled(idle, true));
        Assert.Equal("Attempted to disable AI on vehicle that wasn't created with AiOverrides. This isn't supported because isAiControlled is static state",
            error.Message);
        Assert.StartsWith("Attempted to call updateVehicleAiOverrides on vehicle that wasn't created with AiOverrides.",
            Assert.Throws<InvalidOperationException>(() => server.updateVehicleAiOverrides(idle, new AiOverrides())).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WaypointDistancesListOwnedVehiclesNearestFirstAndTheFirstTeamWinsATie()
    {
        var server = started();
        var far = botFalcon(server, new Vector3(0f, 0f, 300f), Quaternion.Identity, 1, "bot-1");
        var near = botFalcon(server, new Vector3(0f, 0f, 100f), Quaternion.Identity, 1, "bot-2");
        var tied = botFalcon(server, new Vector3(100f, 0f, 0f), Quaternion.Identity, 2, "bot-3");
        botFalcon(server, new Vector3(0f, 0f, 10f), Quaternion.Identity, 2, null);

        // From the origin the owned vehicles are 100, 100 and 300 m away. The one without an
        // owner, at 10 m, would come first in the list and for team 2 if it were counted.
        var distances = server.getWaypointDistancesByTeam(Vector3.Zero);

        Assert.Equal([near.id, tied.id, far.id], distances.sortedVehicleDistanceEntries.Select(entry => entry.vehicle.id));
        Assert.Same(near, distances.nearestVehicleByTeamIndex[1]);
        Assert.Same(tied, distances.nearestVehicleByTeamIndex[2]);
        // Both teams have a vehicle at 100 m, and the tie goes to team 1.
        Assert.Equal(1, distances.nearestTeamEntry!.Value.teamIndex);
        // With no vehicles spawned there is no nearest team, and the entry is null instead of an
        // error.
        Assert.Null(started().getWaypointDistancesByTeam(Vector3.Zero).nearestTeamEntry);
    }

    /// <summary>
    /// A leading team sends one of three, a level team half and a trailing team three of four. An
    /// odd aircraft defends: five at a level score give 2 escorts and 3 defenders.
    /// </summary>
    public static TheoryData<int, int, int, int> roleCases => new()
    {
        // score of team 1, of team 2, team 1's aircraft -> escorts
        { 1, 0, 3, 1 },
        { 0, 0, 4, 2 },
        { 0, 0, 5, 2 },
        { 0, 1, 4, 3 },
    };

    [Theory]
    [MemberData(nameof(roleCases))]
    public void ATeamPlanSendsAShareOfItsAircraftToEscortByTheScoreAndTheRestToDefend(int ownScore, int enemyScore, int aircraft, int escorts)
    {
        var server = started();
        // The score goes into a copy that the callback returns, so the state object handed in is
        // left unchanged.
        server.teamServerStatesByTeamIndex[1].modifyState(team => { var changed = team.copy(); changed.roundScore = ownScore; return changed; });
        server.teamServerStatesByTeamIndex[2].modifyState(team => { var changed = team.copy(); changed.roundScore = enemyScore; return changed; });
        var team = Enumerable.Range(0, aircraft)
            .Select(i => botFalcon(server, new Vector3(i * 200f, 3000f, 0f), Quaternion.Identity, 1, "bot-1")).ToList();
        botFalcon(server, new Vector3(0f, 3000f, 5000f), Quaternion.Identity, 2, "bot-3");

        server.updateAiPlansByTeamIndex(server.localVehicleStates.Select(record => record.combinedVehicleState).ToList(), aiStep);

        var plan = server.aiPlanByTeamIndex[1];
        // Attack scores stay 0, so nobody attacks objectives; escorts come first in id order.
        Assert.Equal((0, escorts, aircraft - escorts), (plan.actualAttackObjectiveCount, plan.actualEscortCount, plan.actualDefendCount));
        // The list is in spawn order, so the first aircraft in it are the expected escorts.
        Assert.Equal(Enumerable.Range(0, aircraft).Select(i => i < escorts ? AiPlanRole.Escort : AiPlanRole.Defend),
            team.Select(record => plan.vehiclePlanStatesById[record.id].data.getResolveRole()));
        Assert.Equal(aircraft, plan.teamAircraftCount);
        // A level score does not count as winning.
        Assert.Equal(ownScore > enemyScore, plan.isWinning);
    }
}

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void LuaReadsAVehiclesAiMemory()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 0f, 300f), Quaternion.Identity, 1, "bot-1");
        bridge.setGlobal("SERVER", server);
        bridge.setGlobal("BOT", bot);

        // Looking the memory up from Lua before the AI has any gives nil and does not create one.
        Assert.Null(luaValue("SERVER:getExistingVehicleAiStateOrNull(BOT)"));
        server.getOrAddVehicleAiState(bot).trackPathIndex = 2;

        // NLua hands Lua integers back as long, hence 2L.
        Assert.Equal(2L, luaValue("SERVER:getExistingVehicleAiStateOrNull(BOT).trackPathIndex"));
    }
}

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void TheStepFliesEveryLivingBotOnceTheMatchHasStartedAndNoneDuringTheTeamIntroduction()
    {
        var server = started();
        var bots = new[]
        {
            botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1"),
            botFalcon(server, new Vector3(0f, 3000f, 3000f), Rotations.Euler(0f, 180f, 0f), 2, "bot-3"),
        };

        // Runs one gameplay step at the given time, with the introduction flag the server derives
        // from the match state of that moment.
        void step(float time)
        {
            server.simulationTime = time;
            server.simulationStateContext.simulationTime = time;
            server.updateGameplay(aiStep, server.isInTeamIntro, server.buildCombinedMissileStates(), server.buildCombinedVehicleStates());
        }

        // Null means that the bot has no memory yet or has never been updated; otherwise it is the
        // time of its last update.
        float?[] lastDecisions() => bots.Select(bot => server.getExistingVehicleAiStateOrNull(bot)?.lastUpdateTime).ToArray();

        step(1f);
        Assert.Equal([null, null], lastDecisions());

        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 1f, roundStartedAtSimulationTime = 1f });
        step(2f);
        Assert.Equal([2f, 2f], lastDecisions());
        Assert.All(bots, bot => Assert.NotNull(bot.state.controls.desiredDirection));

        // This state has a warm-up start but no round start, which puts the step at 4 in the team
        // introduction. The decision times staying at 2 show that no bot was flown.
        server.matchServerState.setState(new GameModeMatchState { matchStartedAtSimulationTime = 1f, roundWarmupStartedAtSimulationTime = 3f });
        step(4f);
        Assert.Equal([2f, 2f], lastDecisions());
    }
}
