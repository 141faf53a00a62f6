/*
 * Drives the server's match flow from match start through load wait, team introduction, rounds and
 * match end, and checks the state, log messages and Lua results it leaves. Most timeline tests
 * build a server with started(), append Lua lines that change its options, and then advance it
 * with flowStep or flowStepsUntil on clocks the test sets itself; one runs the server's own step
 * through framesUntil instead. Kills and round ends are triggered by direct calls, so a test
 * usually needs a further step before the flow reacts to them. The expected times are sums of
 * quarter-second steps, so changing the step length or the order of calls shifts them.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The match timeline over the shipped death match: start, load wait, team introduction, kills, the round and match end.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>A Lua text of a value with sorted keys; integers bare, other numbers with two decimals, a member's details by its counters.</summary>
    const string dumpFunction = """
        function DUMP(value)
          if type(value) ~= "table" then
            if math.type(value) == "float" then return string.format("%.2f", value) end
            return tostring(value)
          end
          local keys = {}
          for key in pairs(value) do keys[#keys + 1] = key end
          table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
          local parts = {}
          for _, key in ipairs(keys) do
            local entry = value[key]
            if key == "performanceDetails" then
              parts[#parts + 1] = "details=" .. table.concat({ entry.score, entry.playerKills, entry.deaths, entry.assists, #entry.kills, #entry.awardedMedals }, "/")
            else
              parts[#parts + 1] = tostring(key) .. "=" .. DUMP(entry)
            end
          end
          return "{" .. table.concat(parts, ",") .. "}"
        end
        """;

    /// <summary>
    /// One step of the match flow on the test's own clocks: scaled time follows the global time scale, so it stands
    /// still while the match is halted; the flow runs first, then the logic scheduled on the shared simulation.
    /// </summary>
    static void flowStep(SkyrendNativeServerRealtimeSimulation server, float unscaledDeltaTimeSeconds = 0.25f)
    {
        // The scale is read before the flow runs, so a halt or resume decided in this step moves
        // scaled time only from the next step on. In the death match below the first step reaches
        // 0.25 and halts, the second adds 0 and resumes, and the third reaches 0.5.
        float scaled = unscaledDeltaTimeSeconds * server.timeScale.resolvedTimeScale;
        server.simulationTime += scaled;
        server.unscaledSimulationTime += unscaledDeltaTimeSeconds;
        // The context gets the same two times before the flow runs, so code that reads the clock
        // from it agrees with code that reads it from the server.
        server.simulationStateContext.simulationTime = server.simulationTime;
        server.simulationStateContext.unscaledSimulationTime = server.unscaledSimulationTime;
        // The flow takes both deltas, because the load wait has to run on while the scaled delta
        // is 0.
        server.updateMatchFlow(scaled, unscaledDeltaTimeSeconds);
        server.skyrendSharedSimulation.update(scaled);
    }

    /// <summary>
    /// Steps first and checks afterwards, so the result is at least 1 even if the condition already
    /// held on entry. The default limit of 400 steps covers 100 seconds of unscaled time; beyond it
    /// the test fails with an exception instead of looping on.
    /// </summary>
    static int flowStepsUntil(SkyrendNativeServerRealtimeSimulation server, Func<bool> condition, int maxSteps = 400)
    {
        // The count includes the step that made the condition true, which lets callers turn it
        // into time: 20 steps are 5 seconds.
        for (int steps = 1; steps <= maxSteps; steps++)
        {
            flowStep(server);
            if (condition()) return steps;
        }

        throw new Xunit.Sdk.XunitException("condition not reached in " + maxSteps + " steps");
    }

    /// <summary>A falcon of the shipped loadout (cannon, missiles, flares).</summary>
    ServerLocalVehicleState spawnFalcon(SkyrendNativeServerRealtimeSimulation server, string? owner, int teamIndex, Vector3 location = default,
        Quaternion? rotation = null, int? parentVehicleId = null) =>
        server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(),
            location == default ? new Vector3(0f, 500f, 0f) : location, rotation ?? Quaternion.Identity, "test", owner, teamIndex)
        {
            parentVehicleId = parentVehicleId,
        });

    /// <summary>
    /// Reports the death straight to the server's handler with the attacker's details and without
    /// dealing damage first. That is why the match result counts these deaths under the cause
    /// "other" and lists no weapons.
    /// </summary>
    static void kill(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState attacker, ServerLocalVehicleState target, ModuleConfig? module = null) =>
        server.handleVehicleWillDie(target, false, false, false, false, false, server.buildAttackerInfoForVehicle(attacker, module));

    /// <summary>
    /// Walks one match through its whole timeline at a score limit of 3. Match start falls at 0.25,
    /// round start at 5.25, the kills at 5.25, 10.25 and 15.25, round end at 15.5 and match end at
    /// 18.5. Each later figure builds on the earlier ones, so an extra step anywhere moves the
    /// rest.
    /// </summary>
    [Fact]
    public void AFourBotDeathMatchStartsRunsItsRoundScoresItsKillsAndEndsWithItsResult()
    {
        // The appended Lua replaces the shared simulation options with the table built by the
        // match content module, then lowers the score limit. The order matters, as replacing the
        // table afterwards would discard the changed limit.
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = 3");
        var sent = new List<LogMessage>();
        // The observer is set before the first step so that the list holds the messages from the
        // match start onwards.
        server.broadcastLogMessageObserver = sent.Add;

        // Only bots: the match starts at once, halts for loading, and the load wait ends on the next step.
        flowStep(server);
        Assert.Equal((true, true, true, 0), (server.hasMatchStarted, server.isHalted, server.isInTeamIntro, server.roundIndex));
        // A halted match resolves to a time scale of 0, so the next step adds nothing to the
        // scaled clock.
        Assert.Equal(0f, server.timeScale.resolvedTimeScale);
        flowStep(server);
        Assert.False(server.isHalted);
        Assert.Equal(1f, server.timeScale.resolvedTimeScale);

        // The team introduction lasts the round start delay of simulation time.
        float matchStartedAt = server.matchStartedAtSimulationTime;
        // Twenty steps of 0.25 make up the 5 second delay. The step that ended the load wait ran
        // at scale 0 and uses up none of it.
        Assert.Equal(20, flowStepsUntil(server, () => server.hasRoundStarted));
        Assert.Equal(matchStartedAt + 5f, server.roundStartedAtSimulationTime);
        Assert.False(server.isInTeamIntro);

        // The attacker is kept for the three kills, while its victim is spawned anew for each one.
        // The falcons of bot-2 and bot-4 stay alive throughout.
        var attacker = spawnFalcon(server, "bot-1", 1);
        spawnFalcon(server, "bot-2", 1);
        spawnFalcon(server, "bot-4", 2);
        for (int killIndex = 0; killIndex < 3; killIndex++)
        {
            kill(server, attacker, spawnFalcon(server, "bot-3", 2));
            // Five seconds pass after the first and second kill only. No step follows the third,
            // so the checks below see the limit reached while the round is still running.
            for (int step = 0; step < 20 && killIndex < 2; step++) flowStep(server);
        }

        Assert.Equal("match-start", server.missionServerState!.state.activeMusicConfigIdentifier);
        var kills = sent.OfType<VehicleKilledLogMessage>().ToList();
        Assert.Equal(3, kills.Count);
        // Each kill message awards 100 points, to bot-1 alone; bot-2 on the same team gets none.
        Assert.All(kills, message => Assert.Equal([("bot-1", 100)], message.awardedScoreByAccountId.Select(entry => (entry.Key, entry.Value))));
        Assert.Equal(3, server.teamServerStatesByTeamIndex[1].state.roundScore);
        var bot3 = server.skyrendSharedSimulation.getMemberStateAccess("bot-3").state.roundState;
        // The respawn wait dates from the latest death: 5.25 for the first kill plus two pauses of
        // 5 seconds gives 15.25.
        Assert.Equal((3, 15.25f), (bot3.roundDeaths, bot3.roundWaitingForRespawnSinceSimulationTime));

        // The score limit is noticed by the flow and not by the kill itself, so the round ends one
        // step later, at 15.5.
        flowStep(server);
        Assert.True(server.hasRoundEnded);
        Assert.Contains("info: endRound: One team reached score limit", serverLogs());
        Assert.Equal(15.5f, server.matchState.roundEndedAtSimulationTime);
        var round = Assert.Single(server.completedRounds);
        // The duration runs from the round start, not the match start: 15.5 - 5.25 = 10.25.
        Assert.Equal((1, 10.25f), (round.winningTeamIndex, round.roundDuration));
        Assert.Equal(1, server.teamServerStatesByTeamIndex[1].state.roundsWon);
        // The match's end is announced already at the round end, before hasMatchEnded is set.
        // Single also fails if a second such message was sent.
        Assert.Equal(1, sent.OfType<MatchOverLogMessage>().Single().winningTeamIndex);

        // The driver ends the match three seconds later; its result reaches Lua once.
        flowStepsUntil(server, () => server.hasMatchEnded);
        // The round ended at 15.5 and the delay is 3 seconds of scaled time, which gives 18.5.
        Assert.Equal(18.5f, server.matchState.matchEndedAtSimulationTime);
        Assert.True(server.isHalted);
        // The ended match stands still and plays its victory music from the next step on.
        flowStep(server);
        Assert.Equal(18.5f, server.simulationTime);
        Assert.Equal("victory", server.missionServerState!.state.activeMusicConfigIdentifier);
        lua(dumpFunction);
        // Lua integers arrive in C# as long, hence the 1L; an int literal would not compare equal
        // to the boxed value.
        Assert.Equal(1L, luaValue("#SERVER.matchResults"));
        // These fields sort between the latency time and the member's details, so the fragment
        // fits the same place in each of the four member texts.
        const string member = ",emoteUsageCount=0,firstLatencyWarningSimulationTimeSeconds=0.00,";
        // The three deaths came without any damage: their final blow counts as other, team 2's.
        const string noDeaths = "deathsByCause={enemyCollision=0,ground=0,mapBounds=0,other=0,sea=0,teammateCollision=0,weapon=0}";
        const string threeOther = "deathsByCause={enemyCollision=0,ground=0,mapBounds=0,other=3,sea=0,teammateCollision=0,weapon=0}";
        const string noWeapons = ",deathsByWeapon={},finalBlowsByWeapon={}";
        // The keys come sorted as text, with the details standing where performanceDetails sorts.
        // For bot-1 they read score 325, 3 kills, 0 deaths, 0 assists, 3 kill entries and 1 medal,
        // so 25 points came on top of the three awards of 100. The round's record shows
        // roundsWon=0 for team 1 although its state already holds 1: it keeps the count from
        // before this win.
        Assert.Equal(
            "{deaths={byTeam={1={" + noDeaths + noWeapons + ",teamIndex=1},2={" + threeOther + noWeapons + ",teamIndex=2}},total={" + threeOther + noWeapons + "}},"
            + "inGameLatencyReports={},members={"
            + "1={accountId=bot-1,accumulatedLatencyWarningTimeSeconds=0.00" + member + "details=325/3/0/0/3/1,score=325,wasConnectedForMatchResults=false},"
            + "2={accountId=bot-2,accumulatedLatencyWarningTimeSeconds=0.00" + member + "details=0/0/0/0/0/0,score=0,wasConnectedForMatchResults=false},"
            + "3={accountId=bot-3,accumulatedLatencyWarningTimeSeconds=0.00" + member + "details=0/0/3/0/0/0,score=0,wasConnectedForMatchResults=false},"
            + "4={accountId=bot-4,accumulatedLatencyWarningTimeSeconds=0.00" + member + "details=0/0/0/0/0/0,score=0,wasConnectedForMatchResults=false}},"
            + "rounds={1={roundDuration=10.25,roundTeams={"
            + "1={objectiveKills=0,otherKills=0,playerKills=3,roundScore=3,roundsWon=0},"
            + "2={objectiveKills=0,otherKills=0,playerKills=0,roundScore=0,roundsWon=0}},winningTeamIndex=1}},"
            + "winningTeamIndex=1}",
            luaValue("DUMP(SERVER.matchResults[1])"));

        // A second end is logged and otherwise ignored: it neither throws nor hands Lua another
        // result.
        server.endMatch("again");
        Assert.Equal(1L, luaValue("#SERVER.matchResults"));
        Assert.Contains(logs, entry => entry.message.EndsWith("Match has already ended: again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the same course through the server's own step rather than flowStep, so it also shows
    /// that this step calls the match flow. A limit of 1 lets a single kill decide the round and
    /// with it the match.
    /// </summary>
    [Fact]
    public void TheServerStepRunsTheMatchFromItsStartToItsResult()
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = 1");
        framesUntil(server, () => server.hasRoundStarted, "the round start");
        // The start is noticed only when a step runs, so it may come slightly after the 5 second
        // mark; the range allows 0.05 seconds for that.
        Assert.InRange(server.roundStartedAtSimulationTime - server.matchStartedAtSimulationTime, 5f, 5.05f);

        kill(server, spawnFalcon(server, "bot-1", 1, new Vector3(0f, 2000f, 0f)), spawnFalcon(server, "bot-3", 2, new Vector3(0f, 2000f, 500f)));
        framesUntil(server, () => server.hasMatchEnded, "the match end");
        Assert.Equal(1L, luaValue("#SERVER.matchResults"));
        Assert.Equal(1L, luaValue("SERVER.matchResults[1].winningTeamIndex"));
        // An ended match stays halted, which shows as a time scale of 0.
        Assert.Equal(0f, server.timeScale.resolvedTimeScale);
    }

    /// <summary>
    /// Two waits follow each other, both measured in unscaled time: first for connections, before
    /// the match has started, then for loading, with the match started but halted. Neither player
    /// shows up, so both have to run out.
    /// </summary>
    [Fact]
    public void AMatchWaitsForItsPlayersToConnectThenForTheirClientsToLoad()
    {
        var server = started(inScene + "\n" + withPlayers);

        flowStep(server);
        Assert.True(server.matchState.isWaitingForConnections);
        Assert.False(server.hasMatchStarted);

        // Past the connection wait the match starts without them and halts for their loading.
        while (server.unscaledSimulationTime <= server.gameModeConfig.waitForConnectDuration) flowStep(server);
        // The loop above stops on the first step strictly past the connection wait, and the match
        // must have started within that same step.
        Assert.True(server.hasMatchStarted);
        Assert.False(server.matchState.isWaitingForConnections);
        Assert.True(server.isWaitingForPlayersToLoad);

        // Nobody loads: the wait ends after its longest time of unscaled time, while scaled time stood still.
        float scaledAtStart = server.simulationTime;
        int steps = flowStepsUntil(server, () => !server.isHalted);
        // The wait ends on the first step past the limit, hence the extra one: a limit of 10
        // seconds would take 40 steps to reach and end on the 41st.
        Assert.Equal((int)(SimulationGlobals.current.maxWaitForClientLoadTime / 0.25f) + 1, steps);
        Assert.Equal(scaledAtStart, server.simulationTime);
        Assert.False(server.isWaitingForPlayersToLoad);
    }

    /// <summary>
    /// The first case leaves the introduction in and serves as the contrast; the third adds several
    /// rounds, for which messages are expected.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("OPTIONS.sharedSimulation.gameModeConfig.shouldSkipInitialTeamIntro = true", true)]
    [InlineData("OPTIONS.sharedSimulation.gameModeConfig.maxRounds = 3; OPTIONS.sharedSimulation.gameModeConfig.shouldSkipInitialTeamIntro = true", true)]
    public void ASkippedIntroductionStartsTheFirstRoundInsideItsSetUp(string change, bool startsAtOnce)
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()\n" + change);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        flowStep(server);

        Assert.Equal(startsAtOnce, server.hasRoundStarted);
        // With the introduction skipped, the match is not left halted after its first step;
        // otherwise the load wait still holds it.
        Assert.Equal(!startsAtOnce, server.isHalted);
        if (startsAtOnce)
        {
            // Exact equality holds because match and round start within one step and so read the
            // same clock value.
            Assert.Equal(server.matchStartedAtSimulationTime, server.roundStartedAtSimulationTime);
            Assert.False(server.isInTeamIntro);
        }

        // Several rounds announce the set-up and the start, which here go out together.
        bool severalRounds = server.gameModeConfig.maxRounds > 1;
        // The order counts: the set-up is announced before the start, even when both happen in one
        // step. With a single round nothing is sent.
        Assert.Equal(severalRounds ? [typeof(RoundWillStartMessage), typeof(RoundStartedMessage)] : [], sent.Select(message => message.GetType()));
    }

    /// <summary>
    /// The options skip the introduction, so the round is already running when Lua forces one. This
    /// shows that the forced call goes back to the introduction regardless of that option.
    /// </summary>
    [Fact]
    public void ALuaForcedIntroductionWaitsItsDelayWithoutHaltingAndOvertimeIsAnnouncedOnEveryCall()
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.shouldSkipInitialTeamIntro = true");
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        flowStep(server);
        Assert.True(server.hasRoundStarted);

        server.forceStartRoundWithTeamIntroForLua();
        // The round counts as not started again, yet time runs on, unlike at a match start with
        // its load wait.
        Assert.Equal((false, true, false), (server.isHalted, server.isInTeamIntro, server.hasRoundStarted));
        // As the match is not halted, the delay begins to run with the very next step: 20 x 0.25 =
        // 5 seconds.
        Assert.Equal(20, flowStepsUntil(server, () => server.hasRoundStarted));

        // The second call changes no flag but still sends its message, so a caller that wants one
        // announcement must call once.
        server.enterOvertime();
        server.enterOvertime();
        Assert.True(server.matchState.hasEnteredOvertime);
        Assert.Equal(2, sent.OfType<OvertimeLogMessage>().Count());
    }

    /// <summary>
    /// Calls endRound in three states that do not allow it: before the match, during the
    /// introduction and after the round's end. Then it starts a second round by hand to see which
    /// team values carry over.
    /// </summary>
    [Fact]
    public void RoundEndsOutsideARunningRoundOnlyLogAndTheNextRoundStartsAtOnceKeepingTheRoundsWon()
    {
        var server = started(inScene);
        var errors = new List<string>();
        // Remembered so that the log handler can tell this test's world from others; the log event
        // is shared by all its subscribers.
        var world = Engine.GameWorld.current;
        void onLog(string text, string stack, Engine.LogType type)
        {
            // The fixture's members fly nothing, so the round start's spawns log their own errors.
            if (!ReferenceEquals(Engine.GameWorld.outermost, world)) return;
            if (type == Engine.LogType.Error && text.StartsWith("End round", StringComparison.Ordinal)) errors.Add(text);
        }

        Engine.Debug.logMessageReceived += onLog;
        try
        {
            // No step has run yet, so the match itself has not started; the step after it brings
            // the match into its set-up, where the second refusal has another reason.
            server.endRound("early", 1, false);
            flowStep(server);
            server.endRound("during set-up", 1, false);
            flowStepsUntil(server, () => server.hasRoundStarted);
            // State is changed by returning an altered copy. The score of 4 gives the next round
            // something to reset, which the last assertion relies on.
            server.teamServerStatesByTeamIndex[2].modifyState(state =>
            {
                var next = state.copy();
                next.roundScore = 4;
                next.playerKills = 4;
                return next;
            });
            // Ends the round directly, with a winner index that belongs to neither team. The
            // endRound call after it then meets a round that is already over.
            server.updateServerStatesForRoundEnd(7);
            server.endRound("again", 1, false);

            Assert.Equal([
                "End round called, but not ending because match has not started: early",
                "End round called, but not ending because round has not started or has ended: during set-up",
                "End round called, but not ending because round has not started or has ended: again",
            ], errors);
        }
        finally
        {
            // Must run even when an assertion fails, or the handler would stay on the shared event
            // and receive the logs of later tests.
            Engine.Debug.logMessageReceived -= onLog;
        }

        // A winner of no team is kept but counts for nobody.
        Assert.Equal(7, Assert.Single(server.completedRounds).winningTeamIndex);
        Assert.Equal([0, 0], server.teamIndices.Select(team => server.teamServerStatesByTeamIndex[team].state.roundsWon));

        // Gives team 1 two wins by hand, since the round above counted for nobody and a kept 0
        // would prove nothing.
        server.teamServerStatesByTeamIndex[1].modifyState(state =>
        {
            var next = state.copy();
            next.roundsWon = 2;
            return next;
        });
        // Starts the round inside the call, without a step in between, and raises the round index
        // from 0 to 1.
        server.startRoundAfterDelay("next", false, false);
        Assert.True(server.hasRoundStarted);
        Assert.Equal(1, server.roundIndex);
        var team1 = server.teamServerStatesByTeamIndex[1].state;
        // Wins last for the whole match, while the round score starts afresh: team 1 keeps its 2
        // and team 2 drops from 4 to 0.
        Assert.Equal((2, 0), (team1.roundsWon, server.teamServerStatesByTeamIndex[2].state.roundScore));
    }

    // The leaders are every team at the highest score, and the teams at the limit (3 here) every team at it or
    // above, each counted with the first of them in the teams' order.
    [Theory]
    [InlineData(new[] { 3, 3 }, 2, 1, 2, 1)]
    [InlineData(new[] { 4, 3 }, 1, 1, 2, 1)]
    [InlineData(new[] { 2, 5 }, 1, 2, 1, 2)]
    [InlineData(new[] { 1, 2 }, 1, 2, 0, 0)]
    [InlineData(new[] { 0, 0 }, 2, 1, 0, 0)]
    public void TheLeadersAreEveryTeamAtTheHighestScoreAndTheTeamsAtTheLimitEveryTeamReachingIt(int[] scores, int leaders, int firstLeader,
        int atLimit, int firstAtLimit)
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = 3");
        // Team indices start at 1 and the array at 0, hence the offset.
        for (int team = 1; team <= 2; team++) server.getTeamLuaReference(team).roundScore = scores[team - 1];
        // Tuple elements are evaluated from left to right, so the out variable is set by the call
        // before it is read beside it. Scores of 4 and 3 give one leader, team 1.
        Assert.Equal((leaders, firstLeader), (server.countLeadingTeams(out int leader), leader));
        // The same scores of 4 and 3 both reach the limit of 3, giving two teams with team 1
        // first. If none reaches it, both the count and the first index are 0.
        Assert.Equal((atLimit, firstAtLimit), (server.countTeamsWithRoundEndingScores(out int first), first));
    }

    // A running round's flow asks for the teams at the limit every step, and in overtime for the leaders: neither
    // question makes anything once warm, whether the round runs on or is level in overtime.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWarmStepOfARunningRoundsFlowMakesNothing(bool levelInOvertime)
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = 3");
        flowStepsUntil(server, () => server.hasRoundStarted);
        // One point each stays below the limit of 3 and keeps the teams level, so the round ends
        // neither by score nor through a lead in overtime.
        for (int team = 1; team <= 2; team++) server.getTeamLuaReference(team).roundScore = 1;
        if (levelInOvertime) server.enterOvertime();
        // The warm-up lets one-time allocations, such as those of first calls, happen before the
        // measurement.
        for (int i = 0; i < 3; i++) server.updateMatchFlow(0.02f, 0.02f);

        // The counter covers this thread only, and updateMatchFlow is called directly so that the
        // shared simulation's own allocations stay out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) server.updateMatchFlow(0.02f, 0.02f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Confirms that the measured steps belonged to a running round; an ended one could
        // allocate nothing for quite another reason.
        Assert.Equal((true, false, levelInOvertime), (server.hasRoundStarted, server.hasRoundEnded, server.matchState.hasEnteredOvertime));
    }

    /// <summary>
    /// Each pair of cases sits on either side of the threshold. For 20 points 85 percent is 17, so
    /// 16 is too few; for 10 points it is 8.5, so 8 is too few and 9 is enough.
    /// </summary>
    [Theory]
    [InlineData(20, 16, null)]
    [InlineData(20, 17, "match-over-near")]
    [InlineData(10, 8, null)]
    [InlineData(10, 9, "match-over-near")]
    public void TheMatchOverNearMusicPlaysFromEightyFivePercentOfTheRequiredScore(int required, int score, string? nearMusic)
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.defaultScoreRequiredToEndRound = " + required);
        startMatch(server, roundToo: true);
        // Past the opening half minute, nothing else asks for music.
        server.simulationTime = 40f;
        server.getTeamLuaReference(2).roundScore = score;
        // Zero deltas make the flow judge the score without moving time away from 40.
        server.updateMatchFlow(0f, 0f);
        Assert.Equal(nearMusic, server.missionServerState!.state.activeMusicConfigIdentifier);
    }

    /// <summary>
    /// Feeds made-up round results straight into the server, so no match has to be played. A round
    /// without a winner counts for no team.
    /// </summary>
    [Fact]
    public void MatchEndWinnersComeFromTheFirstTeamWithTheMostRoundWins()
    {
        var server = started();
        // Replaces the teams and clears the earlier rounds on each call, so the cases do not
        // affect one another although they share a server.
        int? winnerOf(int[] teams, params int?[] roundWinners)
        {
            server.teamIndices = teams.ToList();
            server.completedRounds.Clear();
            foreach (int? winner in roundWinners) server.completedRounds.Add(new CompletedRound { winningTeamIndex = winner });
            return server.getMatchWinningTeamIndex();
        }

        Assert.Equal(1, winnerOf([1, 2], 1, 2, 1));
        // One win each leaves the teams level, and the match has no winner.
        Assert.Null(winnerOf([1, 2], 1, 2));
        // Teams 1 and 2 have two wins each and team 3 none. Here the tie at the top does not mean
        // a draw: the first of the tied teams wins.
        Assert.Equal(1, winnerOf([1, 2, 3], 1, 2, 2, 1, null));
        Assert.Equal(2, winnerOf([1, 2], null, 2));
        // A lone team has nobody to be ahead of, so even a won round gives no winner.
        Assert.Null(winnerOf([1], 1));
    }

    [Fact]
    public void EachRoundStartsWithTheVehiclesOfItsPlacementContainerAndALaterOneClearsThePreviousRoundsVehicles()
    {
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.shouldSkipInitialTeamIntro = true"
                             + "\nOPTIONS.sharedSimulation.gameModeConfig.vehiclePlacementsContainerName = 'round-objects'");
        // The marker must exist before the first step, because with the introduction skipped that
        // step already starts the round and spawns the container's vehicles.
        marker("target", new Engine.GameObject("round-objects").transform, new Vector3(0f, 900f, 0f), "m.vehicleConfigId = 'aircraft-kestrel'");
        // The placed vehicles belong to team 0, which sets them apart from the falcons of teams 1
        // and 2. The list is built anew on each call and so shows the current vehicles.
        List<ServerLocalVehicleState> roundObjects() =>
            server.localVehicleStates.Where(vehicle => vehicle.combinedVehicleState.staticState.teamIndex == 0).ToList();

        flowStep(server);
        Assert.True(server.hasRoundStarted);
        var first = Assert.Single(roundObjects());
        Assert.Equal(("aircraft-kestrel", 1f), (first.vehicleConfig.configId, first.configuredScoreValueMultiplier));
        // A vehicle that did not come from the container, to show that the clearing covers more
        // than the placed ones.
        var leftOver = spawnFalcon(server, null, 1);

        server.updateServerStatesForRoundEnd(1);
        server.startRoundAfterDelay("next", false, false);

        Assert.False(server.localVehicleStatesById.ContainsKey(first.id));
        Assert.False(server.localVehicleStatesById.ContainsKey(leftOver.id));
        var second = Assert.Single(roundObjects());
        // The target has been spawned afresh under a new id, not carried over from the first
        // round.
        Assert.NotEqual(first.id, second.id);
    }

    /// <summary>
    /// With several rounds the round's end is announced whether or not the match end is delayed.
    /// With one round only a delayed end sends a message, and that one names the match.
    /// </summary>
    [Theory]
    [InlineData(1, false, "")]
    [InlineData(1, true, "MatchOverLogMessage 2")]
    [InlineData(3, false, "RoundOverLogMessage 2")]
    [InlineData(3, true, "RoundOverLogMessage 2")]
    public void ARoundEndIsAnnouncedAsTheRoundsOrForADelayedEndAsTheMatchsOver(int maxRounds, bool delayMatchEnd, string announced)
    {
        // Lua needs lowercase true and false, whereas C# would write True and False.
        string settings = "\nOPTIONS.sharedSimulation.gameModeConfig.maxRounds = " + maxRounds.ToString(System.Globalization.CultureInfo.InvariantCulture)
                          + "\nOPTIONS.sharedSimulation.gameModeConfig.shouldDelayMatchEnd = " + (delayMatchEnd ? "true" : "false");
        var server = started(inScene + "\nOPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()" + settings);
        startMatch(server, roundToo: true);
        var sent = new List<LogMessage>();
        // Set after the match and round have started, so their start messages cannot appear in the
        // expected text.
        server.broadcastLogMessageObserver = sent.Add;

        server.updateServerStatesForRoundEnd(2);

        // Other message types are listed by name, so an unexpected one fails the comparison
        // instead of passing unnoticed.
        Assert.Equal(announced, string.Join("|", sent.Select(message => message switch
        {
            RoundOverLogMessage roundOver => "RoundOverLogMessage " + roundOver.winningTeamIndex,
            MatchOverLogMessage matchOver => "MatchOverLogMessage " + matchOver.winningTeamIndex,
            _ => message.GetType().Name,
        })));
    }

    [Fact]
    public void AnUnknownTuneAndARoundEndBeforeAnyStartChangeNothing()
    {
        var server = started();
        // The exception has to come before any change, which the two checks after it confirm: no
        // round recorded and none marked as ended.
        Assert.Equal("updateServerStatesForRoundEnd: roundStartedAtSimulationTime is null",
            Assert.Throws<InvalidOperationException>(() => server.updateServerStatesForRoundEnd(1)).Message);
        Assert.Empty(server.completedRounds);
        Assert.False(server.hasRoundEnded);

        // A known tune is set first, so that the unknown one could be seen to replace or clear it.
        server.activateMusicConfig("victory");
        server.activateMusicConfigForLua("no-such-tune");
        Assert.Equal("victory", server.missionServerState!.state.activeMusicConfigIdentifier);
        Assert.Contains(logs, entry => entry.type == Engine.LogType.Error && entry.message.EndsWith("Music config requested, but not found: no-such-tune", StringComparison.Ordinal));
        // None is allowed: no music.
        server.activateMusicConfig(null);
        Assert.Null(server.missionServerState!.state.activeMusicConfigIdentifier);
    }

    [Fact]
    public void TheMatchEndReportsHowOftenEachEmoteWasUsedByPlayers()
    {
        // Wraps the builder of the Lua server table before the server is made, so that the events
        // it saves land in SAVED. The original builder is kept in a local and called first, which
        // leaves the rest of the table as it was.
        var server = started("""
            local build = SERVER_TABLE
            SAVED = {}
            SERVER_TABLE = function()
              local t = build()
              t.ServerRealtimeSimulation_saveEventFromNative = function(self, event, accountId) SAVED[#SAVED + 1] = { event = event, accountId = accountId } end
              return t
            end
            """ + "\n" + withPlayers);
        startMatch(server, roundToo: true);
        var emotes = server.emoteCollection;
        server.broadcastEmote("p1", emotes.helpEmoteConfig, null, null, null);
        server.broadcastEmote("p2", emotes.helpEmoteConfig, null, null, null);
        server.broadcastEmote("p2", emotes.defendEmoteConfig, null, null, null);
        // A bot's emote, which must not show up in the counts below.
        server.broadcastEmote("bot-1", emotes.attackEmoteConfig, null, null, null);
        server.endMatch("test");

        // Sorts by identifier so that the text does not depend on the order of saving. The account
        // id goes through tostring because table.concat cannot join a nil.
        lua("""
            table.sort(SAVED, function(a, b) return a.event.identifier < b.event.identifier end)
            local parts = {}
            for _, saved in ipairs(SAVED) do
              local e = saved.event
              parts[#parts + 1] = table.concat({ e.action, e.label, e.identifier, tostring(e.count), tostring(saved.accountId) }, "/")
            end
            SAVED_TEXT = table.concat(parts, "|")
            """);
        // One event per emote, summed over the players: help was used by p1 and p2 and counts 2,
        // defend counts 1. The events carry no account id, and the bot's attack emote is missing.
        Assert.Equal("emote-usage-count/match-7/emote:defend/1/nil|emote-usage-count/match-7/emote:help/2/nil", luaValue("SAVED_TEXT"));
        Assert.Equal(2, serverLogs().Count(line => line == "info: emoteUsageCount"));
        // The log keeps the fields of its last line: the emotes go in the order they were first used.
        Assert.Equal(("match-7", "emote:defend", 1L), ((string)luaValue("FIELDS.emoteUsageCount.matchId")!, (string)luaValue("FIELDS.emoteUsageCount.emoteConfigId")!,
            Convert.ToInt64(luaValue("FIELDS.emoteUsageCount.usageCount"), System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// With no round begun, an ordinary end throws and leaves the match open, while the end for
    /// missing clients goes through and still delivers a result.
    /// </summary>
    [Fact]
    public void AMatchEndsForLackOfPlayersAtAnyTimeButTheDriverCannotEndOneThatHasNoRound()
    {
        var server = started();
        Assert.Equal("Round has neither ended or started", Assert.Throws<InvalidOperationException>(() => server.endMatch("driver")).Message);
        Assert.False(server.hasMatchEnded);

        server.endForMaxTimeWithNoClientsConnected();
        Assert.True(server.hasMatchEnded);
        Assert.True(server.isHalted);
        // The result lists the four members but no rounds, and without rounds there is no winner,
        // so Lua's nil arrives as null.
        Assert.Equal((4L, 0L, null), (luaValue("#SERVER.matchResults[1].members"), luaValue("#SERVER.matchResults[1].rounds"),
            luaValue("SERVER.matchResults[1].winningTeamIndex")));
    }

}
