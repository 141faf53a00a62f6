using System.Numerics;
using System.Text.Json;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The shipped bot match of a server host, driven frame by frame in this process.</summary>
[Collection("Process-wide state")]
public sealed class SkyrendBotMatchTests : SkyrendLuaTestBase
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skyrend-bot-match-" + Guid.NewGuid().ToString("N"));

    public SkyrendBotMatchTests()
    {
        Directory.CreateDirectory(folder);
        launchShippedApp();
        lua("""
            BOT_MATCH = require("apps.skyrend.server.SkyrendBotMatch")
            function OPTIONS(changes)
              local options = { mode = "deathmatch", maxSpeed = false, port = 0 }
              for key, value in pairs(changes or {}) do options[key] = value end
              return options
            end
            """);
    }

    public override void Dispose()
    {
        lua("BOT_MATCH.shutDown()");
        ServerRandom.seed(null);
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string resultPath => Path.Combine(folder, "result.json");

    SkyrendNativeServerRealtimeSimulation start(string options = "")
    {
        lua("MATCH = BOT_MATCH.start(OPTIONS({ " + options + " }))");
        return (SkyrendNativeServerRealtimeSimulation)luaValue("MATCH.server")!;
    }

    [Fact]
    public void TheMatchIsSixteenServerBotsOnTwoTeamsFlyingBothAircraftOnTheShippedMap()
    {
        var server = start("killLimit = 5");

        var members = server.matchData.members;
        Assert.Equal(16, members.Count);
        Assert.All(members, member => Assert.True(member.isServerBot));
        Assert.Equal([8, 8], members.GroupBy(member => member.teamIndex).Select(team => team.Count()));
        var snapshots = members.Select(member => (SkyrendMatchmakingAccountSnapshot)member.userSnapshot).ToList();
        Assert.Equal(16, snapshots.Select(snapshot => snapshot.pilotName).Distinct().Count());
        Assert.All(snapshots, snapshot => Assert.NotNull(snapshot.serverBotConfig));
        // Five emotes, the last of them text only; a banner and the team's squadron.
        Assert.All(snapshots, snapshot => Assert.Equal([true, true, true, true, false], snapshot.equippedEmotes.Select(emote => emote.emoteIconPath != null)));
        Assert.All(snapshots, snapshot => Assert.NotNull(snapshot.pilotBannerConfig));
        Assert.Equal(["Ninth Wing", "Storm Crows"], snapshots.Select(snapshot => snapshot.squadronName).Distinct());
        foreach (var team in members.GroupBy(member => member.teamIndex))
        {
            Assert.Equal(["aircraft-falcon", "aircraft-kestrel"],
                team.Select(member => ((SkyrendMatchmakingAccountSnapshot)member.userSnapshot).equippedVehicleConfig!.configId).Distinct().Order());
        }

        Assert.Equal([1, 2], server.teamIndices);
        Assert.Equal(5, server.gameModeConfig.defaultScoreRequiredToEndRound);
        Assert.Equal("Deathmatch", server.gameModeDriver.Name);
        Assert.True(server.isInScene());
        Assert.NotNull(GameObject.Find("map-center"));
        Assert.False(server.runAtMaxSimulationSpeed);
        Assert.True(start("maxSpeed = true").runAtMaxSimulationSpeed);
    }

    // A pilot's name stands on target labels and feed lines beside the aircraft's: each member of the local match has
    // a call-sign of its own, and none of them is a word of an aircraft's name.
    [Fact]
    public void EveryPilotOfTheLocalMatchHasACallSignOfItsOwnThatNamesNoAircraft()
    {
        lua("""
            local roster = require("apps.skyrend.client.SkyrendLocalMatch").buildMembers(require("apps.skyrend.shared.SkyrendConfigs").createConfigContext())
            local names, words = {}, {}
            for _, member in ipairs(roster) do names[#names + 1] = member.userSnapshot.pilotName end
            for _, config in ipairs(require("apps.skyrend.shared.SkyrendEquipmentContent").configs()) do
              local strings = config.strings or {}
              for word in ((strings.fullName or "") .. " " .. (strings.hudName or "")):gmatch("[%w%-]+") do words[#words + 1] = word:lower() end
            end
            NAMES, WORDS = table.concat(names, "\n"), table.concat(words, "\n")
            """);
        string[] names = ((string)luaValue("NAMES")!).Split('\n');
        var aircraftWords = ((string)luaValue("WORDS")!).Split('\n').ToHashSet(StringComparer.Ordinal);

        Assert.Equal(16, names.Length);
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Contains("kestrel", aircraftWords);
        Assert.DoesNotContain(names, name => aircraftWords.Contains(name.ToLowerInvariant()));
    }

    // The round's first spawns make what the match keeps (rigs, member records, AI state): the step that spawns them
    // asks for the heap to be settled, the host does it between that step and the next, and no later step asks again.
    [Fact]
    public void TheStepOfTheFirstSpawnsAsksForTheHeapToBeSettledOnce()
    {
        var server = start();
        float step = SimulationGlobals.current.realtimeSimulationFixedDeltaTime;
        while (server.localVehicleStates.Count == 0 && server.simulationTime < 5f)
        {
            Assert.False(server.hasHeapSettleDue);
            server.dispatchUpdate(step, step);
        }

        Assert.Equal(16, server.localVehicleStates.Count);
        Assert.True(server.hasHeapSettleDue);
        Assert.True(server.settleHeapIfDue());
        for (int frame = 0; frame < 50; frame++)
        {
            server.dispatchUpdate(step, step);
            Assert.False(server.settleHeapIfDue());
        }

        Assert.Equal(1, server.heapSettleCount);
    }

    // The step's own timings say where a step goes only if no part is counted twice (one timed inside another) and each
    // step starts from zero: the parts and the metrics' figures outside them can never add up to more than the step.
    [Fact]
    public void TheStepTimingsCoverEachPartOnceAndStartFromZeroEveryStep()
    {
        var server = start();
        stepUntil(server, () => server.localVehicleStates.Count == 16 && server.hasRoundStarted, 20f);
        float step = SimulationGlobals.current.realtimeSimulationFixedDeltaTime;
        var timings = server.currentStepTimings;
        for (int frame = 0; frame < 50; frame++)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            server.dispatchUpdate(step, step);
            double wall = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
            double parts = server.lastStateStepsSeconds + server.lastAfterGameStepSeconds + timings.matchFlow + timings.vehicleUpkeep + timings.transformWrites
                           + timings.bodyPlacement + server.currentFramePerformanceMetrics.physicsSimulateTime + timings.bodyReadBack + timings.plansAndAreaEffects
                           + timings.vehicleLoop + timings.weaponsInFlight + timings.missionAndRules + timings.respawns + timings.closingUpkeep;
            Assert.True(parts <= wall, $"the parts add up to {parts} s of a {wall} s step");
            var metrics = server.currentFramePerformanceMetrics;
            Assert.True(timings.potentialLocks + metrics.updateAiTime + metrics.updateVehicleAwareness + metrics.updateMissileLocking <= timings.vehicleLoop);
            Assert.All([server.lastStateStepsSeconds, timings.vehicleUpkeep, timings.bodyPlacement, timings.vehicleLoop, timings.potentialLocks],
                seconds => Assert.True(seconds > 0));
        }

        var halted = server.matchState.copy();
        halted.isHalted = true;
        server.matchServerState!.setState(halted);
        server.dispatchUpdate(0f, step);
        Assert.Equal((0.0, 0.0, 0.0, 0.0), (timings.vehicleUpkeep, timings.bodyPlacement, timings.vehicleLoop, timings.potentialLocks));
        Assert.True(timings.matchFlow > 0);
    }

    [Fact]
    public void TheServersLuaFunctionsAnswerForTheMatch()
    {
        var server = start();
        lua("T = MATCH.serverTable");

        Assert.False((bool)luaValue("T:isAccountDeveloper('bot-1')")!);
        Assert.Null(luaValue("T:buildSimulationScriptForNativeCallback()"));
        Assert.Equal("aircraft-kestrel", luaValue("T:buildEquipmentSetForAccountForNative('bot-2', 'aircraft-kestrel').equippedVehicleInstance.configId"));
        Assert.Equal("game-mode-death-match", luaValue("T.sharedSimulation.gameModeConfig:GameModeConfig_getConfigIdForNative()"));
        Assert.Equal(2L, luaValue("#T:getAllForPlayerVehicleConfigIdsForNative()"));

        server.logError("bad thing", new Dictionary<string, object?> { ["vehicleId"] = 7 });
        server.logInfo("good thing");
        server.logDebug("small thing");
        Assert.Contains("[Lua] [server] bad thing {vehicleId=7} [matchId=bot-match-deathmatch]", messages(LogType.Error));
        Assert.Contains("[Lua] [server] good thing", messages(LogType.Log));
        Assert.Contains("[Lua] [server debug] small thing", messages(LogType.Log));

        lua("T:ServerRealtimeSimulation_saveEventFromNative({ action = 'emote-usage-count' }, nil)");
        Assert.Equal("emote-usage-count", luaValue("MATCH.savedEvents[1].event.action"));

        Assert.Equal("Skyrend.IntroMissionSimulationScript",
            luaValue("BOT_MATCH.buildServerTable(OPTIONS({ simulationScript = 'Skyrend.IntroMissionSimulationScript' }), MATCH):buildSimulationScriptForNativeCallback().nativeTypeForNative"));
    }

    [Fact]
    public void TheServersErrorLineReachesALineListenerAsTheSameTextWithNoStringMadeForIt()
    {
        var server = start();
        // The spawn-count error's shape: its start written on the stack, a debug text past the push's stack buffer.
        string debugText = "configId = aircraft-falcon, vehicleId = 1063, equipment = " + string.Join(", ", Enumerable.Range(1, 40).Select(i => "s" + i + ": m/1"))
                           + ", reason = pilote é€";
        string expected = "[Lua] [server] More total vehicles spawned than expected: 61, " + debugText + " [matchId=bot-match-deathmatch]";
        var (onLine, seenText) = lineListener(LogType.Error);
        long made = -1;
        Debug.logLineReceived += onLine;
        try
        {
            withoutLogCapture(() =>
            {
                server.logError("More total vehicles spawned than expected: 61, ".AsSpan(), debugText);
                long before = GC.GetAllocatedBytesForCurrentThread();
                server.logError("More total vehicles spawned than expected: 61, ".AsSpan(), debugText);
                made = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            Assert.Equal(expected, seenText());
            Assert.Equal(0, made);

            // A listener that takes the trace is handed the same line as a string.
            server.logError("More total vehicles spawned than expected: 62, ".AsSpan(), debugText);
            Assert.Contains(expected.Replace(": 61, ", ": 62, ", StringComparison.Ordinal), messages(LogType.Error));
        }
        finally
        {
            Debug.logLineReceived -= onLine;
        }
    }

    [Fact]
    public void ThePeriodicLogLineReachesALineListenerThroughTheAppsLoggerWithNoStringMadeForTheLine()
    {
        var server = start();
        var (onLine, seenText) = lineListener(LogType.Log);
        long made = -1, debugName = -1;
        Debug.logLineReceived += onLine;
        try
        {
            withoutLogCapture(() =>
            {
                // The line's one string is the game's debug name, made anew for each line.
                long start = GC.GetAllocatedBytesForCurrentThread();
                _ = server.getDebugName();
                debugName = GC.GetAllocatedBytesForCurrentThread() - start;
                for (int i = 0; i < 3; i++) server.writePeriodicLog();
                long before = GC.GetAllocatedBytesForCurrentThread();
                server.writePeriodicLog();
                made = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            string line = seenText();
            Assert.StartsWith("[Lua] [server] Match periodic log: clients:\n {", line, StringComparison.Ordinal);
            Assert.Contains("clientCount=0", line, StringComparison.Ordinal);
            Assert.Equal(debugName, made);

            // A listener that takes a string is handed the line as one.
            server.writePeriodicLog();
            Assert.Contains(messages(LogType.Log), message => message.StartsWith("[Lua] [server] Match periodic log: clients:\n {", StringComparison.Ordinal));
        }
        finally
        {
            Debug.logLineReceived -= onLine;
        }
    }

    /// <summary>A line listener for lines of one type, and the text of the last it was lent, copied out.</summary>
    static (LogLineHandler handler, Func<string> lastText) lineListener(LogType only)
    {
        var seen = new char[8192];
        int seenLength = -1;
        LogLineHandler handler = (message, type) =>
        {
            if (type != only) return;
            message.CopyTo(seen);
            seenLength = message.Length;
        };
        return (handler, () => new string(seen, 0, seenLength));
    }

    [Fact]
    public void AResultIsWrittenUnderATemporaryNameAndTakesItsPathOnlyOnceTheServerIsGone()
    {
        var server = start("resultOut = " + luaString(resultPath));
        lua("MATCH.serverTable:notifyMatchResultFromNative({ rounds = { { winningTeamIndex = 2, roundDuration = 12.5, roundTeams = {} } }, members = {}, inGameLatencyReports = {}, winningTeamIndex = 2 })");

        Assert.False(File.Exists(resultPath));
        string pending = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal(resultPath + ".partial", pending);
        Assert.False(server.runAtMaxSimulationSpeed);

        lua("BOT_MATCH.update()");

        Assert.Equal([resultPath], Directory.GetFiles(folder));
        Assert.Equal("""{"inGameLatencyReports":[],"members":[],"rounds":[{"roundDuration":12.5,"roundTeams":[],"winningTeamIndex":2}],"winningTeamIndex":2}""" + "\n",
            File.ReadAllText(resultPath));
        Assert.True(Application.isQuitting);
        Assert.Equal(0, Application.exitCode);
        Assert.Null(SkyrendNativeServerRealtimeSimulation.ofWorld(GameWorld.current));
    }

    // The result's text, byte for byte: keys sorted, arrays by their 1..n keys, the result's list keys empty as
    // arrays, integers without a fraction, text escaped, and no NaN or infinity (JSON has neither).
    [Theory]
    [InlineData("{ b = 1, a = { 2, 3.5 } }", null, """{"a":[2,3.5],"b":1}""")]
    [InlineData("{ rounds = {}, other = {} }", "{ rounds = true }", """{"other":{},"rounds":[]}""")]
    [InlineData("""{ 'q"\\\n\t\1' }""", null, """["q\"\\\n\t\u0001"]""")]
    [InlineData("{ 0/0, 1/0, -1/0, 12.0, -0.25, true, false }", null, "[null,null,null,12,-0.25,true,false]")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", null, """{"1":"a","3":"c"}""")]
    public void ValuesBecomeJsonText(string value, string? arrayKeys, string json) =>
        Assert.Equal(json, luaValue("require('platform.shared.core.JsonText').encode(" + value + ", " + (arrayKeys ?? "nil") + ")"));

    // A match that fails after its result was written leaves nothing at the result's path, says so in one error
    // line and ends the run with exit code 1.
    [Theory]
    [InlineData("REAL_SERVER = MATCH.server; MATCH.server = setmetatable({}, { __index = function() error('destroy fails') end })", "destroy fails")]
    [InlineData("MATCH.destroyRequest = { reason = 'no clients' }; MATCH.result = nil", "the match ended without a result: no clients")]
    public void AFailedRunLeavesNoResultAndExitsWithOne(string sabotage, string reason)
    {
        start("resultOut = " + luaString(resultPath));
        lua("MATCH.serverTable:notifyMatchResultFromNative({ rounds = {}, members = {}, inGameLatencyReports = {} })");
        lua(sabotage);

        lua("BOT_MATCH.update()");
        lua("BOT_MATCH.update()");

        Assert.Empty(Directory.GetFiles(folder));
        string line = Assert.Single(messages(LogType.Error));
        Assert.StartsWith("[Lua] the bot match failed: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal(1, Application.exitCode);
    }

    // A result that cannot be written (its folder went away during the match) ends the run with that reason on
    // the next frame; the server's step that delivered the result does not fail.
    [Fact]
    public void AResultThatCannotBeWrittenEndsTheRunWithItsReason()
    {
        string gone = Path.Combine(folder, "gone");
        start("resultOut = " + luaString(Path.Combine(gone, "result.json")));
        lua("MATCH.serverTable:notifyMatchResultFromNative({ rounds = {}, members = {}, inGameLatencyReports = {} })");
        Assert.Empty(messages(LogType.Error));

        lua("BOT_MATCH.update()");

        Assert.False(Directory.Exists(gone));
        string line = Assert.Single(messages(LogType.Error));
        Assert.StartsWith("[Lua] the bot match failed: ", line, StringComparison.Ordinal);
        Assert.Contains("the match result could not be written to " + Path.Combine(gone, "result.json"), line, StringComparison.Ordinal);
        Assert.Equal(1, Application.exitCode);
    }

    static string luaString(string text) => JsonSerializer.Serialize(text);

    /// <summary>Fixed steps, as a max-speed server takes them, until the condition holds or the seconds run out.</summary>
    static void stepUntil(SkyrendNativeServerRealtimeSimulation server, Func<bool> done, float seconds)
    {
        float step = SimulationGlobals.current.realtimeSimulationFixedDeltaTime;
        for (float simulated = 0f; !done() && simulated < seconds; simulated += step) server.dispatchUpdate(step, step);
    }

    static List<ServerLocalVehicleState> bots(SkyrendNativeServerRealtimeSimulation server) =>
        server.localVehicleStates.Where(vehicle => vehicle.combinedVehicleState.staticState is { ownerAccountId: not null, isAiControlled: true }).ToList();

    // Bot i of team 1 and bot i + 8 of team 2 share a profile; they must also fly with the same skills. With the
    // kiddie pool in the profiles, team 1 (the player's team when no human plays) fought at full skill and team 2
    // held back, and team 1 won every match.
    [Fact]
    public void BotsOfTheSameProfileFlyWithTheSameSkillsOnEitherTeam()
    {
        var server = start("killLimit = 5");
        stepUntil(server, () => bots(server).Count == 16, 10f);

        int humanTeam = UpdateAircraftAiExtension.humanPlayerTeamIndex(server.matchData.members);
        var skillsByAccount = bots(server).ToDictionary(vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId!,
            vehicle => UpdateAircraftAiExtension.mixSkills(vehicle.aiOverrides!.aiProfile, new AiPlan(),
                vehicle.combinedVehicleState.teamIndex == humanTeam, targetIsAPlayer: false));
        Assert.Equal(16, skillsByAccount.Count);
        for (int i = 1; i <= 8; i++)
        {
            Assert.True(skillsByAccount["bot-" + i] == skillsByAccount["bot-" + (i + 8)],
                $"bot-{i}: {skillsByAccount["bot-" + i]}, bot-{i + 8}: {skillsByAccount["bot-" + (i + 8)]}");
        }
    }

    // The host builds each aircraft's rig once while the match loads and takes it down again: none of the warm-up's
    // own objects, colliders, states, state ids, vehicles or cached vehicle information may stay behind, so the
    // round's first spawn still takes the first free id. Preparing again replaces the round-start rigs prepared at the
    // start with as many new ones, so the counts stay as they were.
    [Fact]
    public void TheWarmUpWhileTheMatchLoadsLeavesNothingOfItsRigsBehind()
    {
        var server = start("killLimit = 5");
        int objects = EngineObject.FindObjectsOfType<GameObject>(true).Length;
        int colliders = EngineObject.FindObjectsOfType<Collider>(true).Length;
        var stateIds = server.serverSimulationStatesByKey.Keys.Order().ToList();
        int nextStateId = server.nextStateId;

        server.prepareFirstSpawns();

        Assert.Equal(objects, EngineObject.FindObjectsOfType<GameObject>(true).Length);
        Assert.Equal(colliders, EngineObject.FindObjectsOfType<Collider>(true).Length);
        Assert.Equal(stateIds, server.serverSimulationStatesByKey.Keys.Order());
        Assert.Equal(nextStateId, server.nextStateId);
        Assert.Empty(server.localVehicleStates);
        Assert.Empty(server.skyrendSharedSimulation.cachedVehicleInfoById);
        stepUntil(server, () => bots(server).Count == 16, 10f);
        Assert.Equal(nextStateId, bots(server).Min(vehicle => vehicle.id));
    }

    // The warm-up also compiles the first steps' code and casts the spawns' ground measurement; none of it may draw
    // a random number, or every seeded match would play differently from its seed.
    [Fact]
    public void TheWarmUpWhileTheMatchLoadsDrawsNoRandomNumber()
    {
        var server = start("killLimit = 5, seed = 5");
        var (serverDraws, engineDraws) = (ServerRandom.generator.state, Engine.Random.state);

        server.prepareFirstSpawns();

        Assert.Equal(serverDraws, ServerRandom.generator.state);
        Assert.Equal(engineDraws, Engine.Random.state);
    }

    // While the match loads, the host prepares each bot's round-start spawn (equipment, vehicle information, rig) for
    // the id its spawn will draw. Each spawn takes exactly what was prepared for it, and nothing prepared outlives the
    // round start.
    [Fact]
    public void EachRoundStartSpawnTakesWhatWasPreparedForItAndNothingPreparedStays()
    {
        var server = start("killLimit = 5");
        var prepared = server.preparedRoundStartSpawnsForInspection.ToList();
        Assert.Equal(16, prepared.Count);
        Assert.Equal(Enumerable.Range(server.nextStateId, 16), prepared.Select(spawn => spawn.vehicleId));
        var rigs = prepared.ToDictionary(spawn => spawn.accountId, spawn => spawn.rig ?? throw new InvalidOperationException("no rig for " + spawn.accountId));
        Assert.Empty(server.skyrendSharedSimulation.cachedVehicleInfoById);

        stepUntil(server, () => bots(server).Count == 16, 10f);

        Assert.Empty(server.preparedRoundStartSpawnsForInspection);
        foreach (var vehicle in bots(server))
        {
            var spawn = prepared.Single(candidate => candidate.accountId == vehicle.combinedVehicleState.staticState.ownerAccountId);
            Assert.Equal(spawn.vehicleId, vehicle.id);
            Assert.Same(rigs[spawn.accountId], vehicle.locators);
            Assert.Same(spawn.vehicleInfo, vehicle.vehicleInfo);
            Assert.Same(spawn.equipmentSet, vehicle.combinedVehicleState.staticState.equipmentSet);
            Assert.Same(spawn.vehicleInfo, server.skyrendSharedSimulation.cachedVehicleInfoById[vehicle.id]);
        }
    }

    /// <summary>Every value the information holds below its id and set, configurations by id, a reference met again by its first place.</summary>
    static string contentOf(VehicleInfo info)
    {
        var text = new System.Text.StringBuilder();
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        void write(object? value, int depth)
        {
            switch (value)
            {
                case null:
                    text.Append("null");
                    return;
                case string or ValueType when value.GetType().IsPrimitive || value is string or Enum:
                    text.Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                    return;
                case ValueType:
                    writeFields(value, depth);
                    return;
                case Config config:
                    text.Append("config ").Append(config.configId);
                    return;
                case StationConfig station:
                    text.Append("station ").Append(station.identifier);
                    return;
            }

            if (seen.TryGetValue(value, out int place))
            {
                text.Append('@').Append(place);
                return;
            }

            seen[value] = seen.Count;
            if (value is System.Collections.IDictionary map)
            {
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    text.Append('[');
                    write(entry.Key, depth + 1);
                    text.Append("]=");
                    write(entry.Value, depth + 1);
                    text.Append(';');
                }
                return;
            }

            if (value is System.Collections.IEnumerable items)
            {
                foreach (var item in items)
                {
                    write(item, depth + 1);
                    text.Append(',');
                }
                return;
            }

            writeFields(value, depth);
        }

        void writeFields(object value, int depth)
        {
            if (depth > 12) throw new InvalidOperationException("too deep: " + value.GetType().Name);
            text.Append(value.GetType().Name).Append('{');
            foreach (var field in value.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                                                  | System.Reflection.BindingFlags.NonPublic))
            {
                if (depth == 0 && field.Name is nameof(VehicleInfo.vehicleId) or nameof(VehicleInfo.equipmentSet)) continue;
                text.Append(field.Name).Append('=');
                write(field.GetValue(value), depth + 1);
                text.Append(' ');
            }
            text.Append('}');
        }

        write(info, 0);
        return text.ToString();
    }

    // The vehicles of one aircraft and equipment share one vehicle information under their own ids and sets. Through
    // fights, deaths and respawns nothing may change what they share: every vehicle, the first ones and the respawned,
    // still holds what was resolved for its equipment, and its own id and set, never another life's.
    [Fact]
    public void VehiclesOfTheSameEquipmentShareTheirInformationAndNothingOfTheMatchChangesIt()
    {
        var server = start("killLimit = 100, seed = 7");
        stepUntil(server, () => bots(server).Count == 16, 10f);
        var firstIds = bots(server).Select(vehicle => vehicle.id).ToHashSet();
        var byAircraft = bots(server).GroupBy(vehicle => vehicle.vehicleInfo.vehicleConfig.configId).ToList();
        Assert.Equal(2, byAircraft.Count);
        var contentByAircraft = new Dictionary<string, string>();
        foreach (var group in byAircraft)
        {
            Assert.True(group.Count() > 1);
            Assert.Single(group.Select(vehicle => vehicle.vehicleInfo.vehicleStats).Distinct());
            Assert.Single(group.Select(vehicle => vehicle.vehicleInfo.equippedModuleInfos).Distinct());
            Assert.Equal(group.Count(), group.Select(vehicle => vehicle.vehicleInfo).Distinct().Count());
            contentByAircraft[group.Key] = contentOf(group.First().vehicleInfo);
        }

        var respawned = new HashSet<int>();
        stepUntil(server, () =>
        {
            foreach (var vehicle in bots(server))
            {
                if (!firstIds.Contains(vehicle.id)) respawned.Add(vehicle.id);
            }
            return respawned.Count >= 4;
        }, 240f);
        Assert.True(respawned.Count >= 4, "respawns: " + respawned.Count);

        foreach (var vehicle in bots(server))
        {
            var info = vehicle.vehicleInfo;
            var staticState = vehicle.combinedVehicleState.staticState;
            Assert.Equal(vehicle.id, info.vehicleId);
            Assert.Same(staticState.equipmentSet, info.equipmentSet);
            Assert.Equal(staticState.equipmentSet.equippedVehicleInstance.configId, info.vehicleConfig.configId);
            Assert.Equal(contentByAircraft[info.vehicleConfig.configId], contentOf(info));
        }
    }

    // A state id drawn between the load and the round start moves every spawn's id by one: no spawn may then take
    // information or a rig made for another id, each builds its own, and every prepared rig is destroyed.
    [Fact]
    public void WhenTheIdsMovedNoSpawnTakesAPreparedRigAndEveryPreparedRigIsDestroyed()
    {
        var server = start("killLimit = 5");
        var rigs = server.preparedRoundStartSpawnsForInspection.Select(spawn => spawn.rig!).ToList();
        Assert.Equal(16, rigs.Count);
        _ = server.getNextStateId();

        stepUntil(server, () => bots(server).Count == 16, 10f);

        Assert.Empty(server.preparedRoundStartSpawnsForInspection);
        Assert.All(rigs, rig => Assert.True(rig.vehicleSceneObject.isDestroyed));
        foreach (var vehicle in bots(server))
        {
            Assert.DoesNotContain(vehicle.locators, rigs);
            Assert.Equal(vehicle.id, vehicle.vehicleInfo.vehicleId);
            Assert.Same(vehicle.vehicleInfo, vehicle.locators.vehicleInfo);
        }
    }

    // A spawn that cannot take its prepared rig builds its own, after every prepared one: the spawns after it build
    // theirs too, so the rigs are still made in the order of the spawns, as without any preparation.
    [Fact]
    public void OnceASpawnBuildsItsOwnRigTheLaterSpawnsDoToo()
    {
        var server = start("killLimit = 5");
        var prepared = server.preparedRoundStartSpawnsForInspection.ToList();
        var rigs = prepared.Select(spawn => spawn.rig!).ToList();
        prepared[5].dropRig();

        stepUntil(server, () => bots(server).Count == 16, 10f);

        var byId = bots(server).OrderBy(vehicle => vehicle.id).ToList();
        Assert.Equal(rigs.Take(5), byId.Take(5).Select(vehicle => vehicle.locators));
        Assert.All(byId.Skip(5), vehicle => Assert.DoesNotContain(vehicle.locators, rigs));
        var instanceIds = byId.Select(vehicle => vehicle.vehicleSceneObject.GetInstanceID()).ToList();
        Assert.Equal(instanceIds.Order(), instanceIds);
    }

    // A prepared rig fits only the spawn that would build that very rig: each input of the rig builder changed once.
    [Fact]
    public void APreparedRigFitsOnlyTheInputsItWasBuiltFrom()
    {
        var server = start("killLimit = 5");
        var spawn = server.preparedRoundStartSpawnsForInspection[0];
        var other = server.preparedRoundStartSpawnsForInspection[1];
        var mutator = server.skyrendSharedSimulation.mutator;
        int layer = spawn.rigLayer;
        string owner = spawn.accountId;

        Assert.True(spawn.rigFits(spawn.vehicleInfo, null, null, true, layer, owner, mutator));
        Assert.False(spawn.rigFits(other.vehicleInfo, null, null, true, layer, owner, mutator));
        Assert.False(spawn.rigFits(spawn.vehicleInfo, spawn.vehicleConfig.lowestPrefabPath, null, true, layer, owner, mutator));
        Assert.False(spawn.rigFits(spawn.vehicleInfo, null, 500, true, layer, owner, mutator));
        Assert.False(spawn.rigFits(spawn.vehicleInfo, null, null, false, layer, owner, mutator));
        Assert.False(spawn.rigFits(spawn.vehicleInfo, null, null, true, layer + 1, owner, mutator));
        Assert.False(spawn.rigFits(spawn.vehicleInfo, null, null, true, layer, other.accountId, mutator));
        Assert.False(spawn.rigFits(spawn.vehicleInfo, null, null, true, layer, owner, new GameModeMutator()));
    }

    /// <summary>Plays a match with the options to its result at max speed and hands back the result file's text.</summary>
    string play(string options)
    {
        lua("MATCH = BOT_MATCH.start(OPTIONS({ maxSpeed = true, resultOut = " + luaString(resultPath) + ", " + options + " }))");
        var map = (GameObject)luaValue("MATCH.mapRoot")!;
        for (int frame = 0; frame < 100000 && !(bool)luaValue("MATCH.done == true")!; frame++) lua("BOT_MATCH.update()");

        EngineObject.DestroyImmediate(map);
        string result = File.ReadAllText(resultPath);
        File.Delete(resultPath);
        return result;
    }

    // The seed makes the server's and the engine's draws and every missile launch repeat: the same seed, the same
    // match, to the byte of its result, whatever the engine's clock says (a max-speed server takes as many steps in a
    // frame as the machine allows, so nothing of the match may follow the frame clock).
    [Fact]
    public void ASeededMatchPlaysTheSameTwice()
    {
        string first = play("killLimit = 1, seed = 3");
        Assert.Equal(3, ServerRandom.runSeed);
        for (int frame = 0; frame < 5; frame++) EngineLoop.runFrame(0.3f);

        Assert.Equal(first, play("killLimit = 1, seed = 3"));
        Assert.Contains("\"winningTeamIndex\"", first, StringComparison.Ordinal);
    }

    // Every developer script the bot match offers starts on the shipped content and runs beside the match; each row
    // checks what its script put into the world.
    [Theory]
    [InlineData("Skyrend.ExplosionDemoSimulationScript")]
    [InlineData("Skyrend.NetworkingDistanceReductionSimulationScript")]
    [InlineData("Skyrend.NetworkingModelSimulationScript")]
    [InlineData("Skyrend.IntroMissionSimulationScript")]
    public void EachShippedScriptRunsBesideTheMatch(string script)
    {
        bool wasStrict = AssetStore.strict;
        AssetStore.strict = true;
        try
        {
            var server = start("killLimit = 5, simulationScript = " + luaString(script));
            var scripted = server.localVehicleStates.GroupBy(vehicle => vehicle.vehicleConfig.configId).ToDictionary(group => group.Key, group => group.Count());
            stepUntil(server, () => false, 2.1f);

            Assert.DoesNotContain(messages(LogType.Error), line => !line.Contains("More total vehicles spawned than expected: ", StringComparison.Ordinal));
            Assert.True(bots(server).Count == 16, $"{bots(server).Count} bots");
            switch (script)
            {
                case "Skyrend.NetworkingDistanceReductionSimulationScript":
                    Assert.Equal((25, 25, 5), (scripted["turret:gun-25mm-mk38"], scripted["turret:sam-ram"], scripted["aircraft:f16"]));
                    break;
                case "Skyrend.NetworkingModelSimulationScript":
                    Assert.Equal(2, scripted["aircraft:f16"]);
                    Assert.All(server.localVehicleStates.Where(vehicle => vehicle.vehicleConfig.configId == "aircraft:f16"),
                        vehicle => Assert.InRange(vehicle.combinedVehicleState.resolveLocation().Y, 4500f, 5100f));
                    break;
                case "Skyrend.ExplosionDemoSimulationScript":
                    Assert.Contains("=== Explosion ===\n Radius: 75.0\n Surface Type: Air\n Shrapnel Type: Bullet", messages(LogType.Log));
                    break;
                default:
                    Assert.Empty(scripted);
                    break;
            }
        }
        finally
        {
            AssetStore.strict = wasStrict;
        }
    }

    /// <summary>The match with its round under way (weapons fire only then) and its bots taken out of the sky for good.</summary>
    SkyrendNativeServerRealtimeSimulation startRoundWithoutBots()
    {
        var server = start("killLimit = 1000");
        stepUntil(server, () => server.allowWeaponUsageAndDamage() && bots(server).Count == 16, 10f);
        server.allowRespawning = false;
        foreach (var bot in bots(server)) server.destroyVehicle(bot.id);
        Assert.True(server.allowWeaponUsageAndDamage());
        return server;
    }

    /// <summary>A vehicle of the shipped content with its default loadout, placed for a test.</summary>
    ServerLocalVehicleState place(SkyrendNativeServerRealtimeSimulation server, string configId, Vector3 location, Quaternion rotation, int teamIndex)
    {
        using var table = (NLua.LuaTable)luaValue("require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet(" + luaString(configId) + ")")!;
        return server.spawnVehicle(new SpawnRequest(new VehicleEquipmentSet(table), new List<EquippedModInfo>(), location, rotation, "test", null,
            teamIndex)
        {
            forcePreTakeOff = true,
            velocityOverride = Vector3.Zero,
        });
    }

    // The ship's gun fires along its mount at its own rate and its shells hit an aircraft across its line of fire.
    [Fact]
    public void TheGunTurretsCannonHitsAnAircraftInItsLineOfFire()
    {
        var server = startRoundWithoutBots();
        var gun = place(server, "turret:gun-25mm-mk38", new Vector3(0f, 2000f, 0f), Quaternion.Identity, 1);
        var target = place(server, "aircraft:f16", new Vector3(0f, 2001.7f, 150f), Rotations.AngleAxis(90f, Vectors.up), 2);
        var cannon = Assert.Single(gun.combinedVehicleState.vehicleInfo.cannonEquippedModuleInfos);
        Assert.Equal("cannon-25mm", cannon.moduleConfig.configId);
        int targetHp = target.combinedVehicleState.getCoreHp();
        gun.combinedVehicleState.modifyState(state => state.controls = new VehicleControls { wantsCannonsFiring = true });

        stepUntil(server, () => false, 1f);

        // Three shots a second, each counted on the gun's state; those still flying left along the gun at its speed.
        int shots = gun.combinedVehicleState.state.cannonStatesBySlotIndex[cannon.slotIndex].randomSeedShotIndex;
        Assert.InRange(shots, 3, 4);
        Assert.All(server.inFlightBullets.Where(bullet => bullet.vehicleId == gun.id),
            bullet => Assert.True(bullet.velocity.Length() > 1099f && Vector3.Normalize(bullet.velocity).Z > 0.99f, bullet.velocity.ToString()));
        Assert.True(target.combinedVehicleState.getCoreHp() < targetHp, "the target was not hit");
    }

    // A launch at an aircraft (as a script's follow-fire launch: no lock to wait for) leaves the rail at it and homes on it.
    [Fact]
    public void TheMissileTurretsMissileHomesOnTheAircraftItIsFiredAt()
    {
        var server = startRoundWithoutBots();
        var launcher = place(server, "turret:sam-ram", new Vector3(0f, 2000f, 0f), Quaternion.Identity, 1);
        var target = place(server, "aircraft:f16", new Vector3(200f, 2100f, 1200f), Quaternion.Identity, 2);
        var combined = launcher.combinedVehicleState;
        var module = Assert.Single(combined.vehicleInfo.equippedModuleInfos);
        Assert.Equal("missile-ir", module.moduleConfig.configId);
        int targetHp = target.combinedVehicleState.getCoreHp();

        var result = server.activateModuleOnVehicleIfAvailable(combined, new ModuleActivation(module.slotIndex)
        {
            launchTargetId = target.id, followFire = true,
        });

        Assert.Equal(ActivateModuleResultStatus.Success, result.status);
        var missile = result.missile!.combinedMissileState;
        Assert.Equal(target.id, missile.configState.targetVehicleId);
        stepUntil(server, () => target.combinedVehicleState.getCoreHp() < targetHp, 5f);
        Assert.True(target.combinedVehicleState.getCoreHp() < targetHp, "the missile did not reach its target");
    }

    // The match plays on the shipped content, every asset it names present: each row is one kind of content.
    [Theory]
    [InlineData("aircraft")]
    [InlineData("weapons")]
    [InlineData("game mode")]
    [InlineData("map")]
    [InlineData("medals")]
    [InlineData("messages, emotes and bots")]
    [InlineData("globals")]
    public void TheMatchRunsOnTheShippedContentWithEveryAssetPresent(string content)
    {
        bool wasStrict = AssetStore.strict;
        AssetStore.strict = true;
        try
        {
            var server = start();
            contentChecks[content](server);
        }
        finally
        {
            AssetStore.strict = wasStrict;
        }
    }

    static readonly Dictionary<string, Action<SkyrendNativeServerRealtimeSimulation>> contentChecks = new()
    {
        ["aircraft"] = server =>
        {
            Assert.Equal(["aircraft-falcon", "aircraft-kestrel"], server.allForPlayerVehicleConfigs.Select(config => config.configId));
            foreach (var config in server.allForPlayerVehicleConfigs)
            {
                var info = server.skyrendSharedSimulation.resolveVehicleInfo(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f), 1);
                Assert.True(info.vehicleStats.maxHp > 0f && info.vehicleStats.massKg > 0f, config.configId);
                Assert.NotEmpty(AssetStore.load<GameObject>(config.noVisualPrefabPath!).GetComponentsInChildren<Collider>(true));
            }
        },
        ["weapons"] = server =>
        {
            var cannon = server.configContext.getConfig<ModuleConfig>("cannon-standard");
            Assert.NotNull(cannon.cannonConfig);
            foreach (string missile in new[] { "missile-ir", "missile-radar" })
            {
                var config = server.configContext.getConfig<ModuleConfig>(missile);
                AssetStore.load<GameObject>(config.missileConfig!.prefabPath);
                AssetStore.load<GameObject>(config.attachedPrefabPath!);
            }

            Assert.Equal(["IR", "Radar"], new[] { "missile-ir", "missile-radar" }.Select(id => server.configContext.getConfig<ModuleConfig>(id).sensorType.ToString()));
            Assert.NotNull(server.configContext.getConfig<ModuleConfig>("flares-standard"));
        },
        ["game mode"] = server =>
        {
            var mode = server.gameModeConfig;
            Assert.Equal((2, 1, true), (mode.zeroBasedTeamConfigsList.Count, mode.maxRounds, mode.shouldDelayMatchEnd));
            Assert.True(mode.defaultScoreRequiredToEndRound > 0);
            Assert.Equal(600f, mode.roundDuration);
            Assert.True(mode.roundOvertimeDuration > 0f);
            Assert.InRange(mode.respawnDuration, 4f, 6f);
        },
        ["map"] = server =>
        {
            Assert.Equal("map-archipelago", server.mapConfig.configId);
            foreach (string name in new[] { "terrain", "ocean_plane", "map-center", "ammo-pickup-west", "repair-pickup-north" })
            {
                Assert.NotNull(GameObject.Find(name));
            }

            Assert.NotEmpty(GameObject.Find("terrain")!.GetComponentsInChildren<Collider>());
            // A team of eight lines up four slots to each side and 240 m deep behind its leader: all of it inside the
            // playable radius, where the map bounds leave the aircraft alone.
            var map = server.mapConfig;
            float distance = (map.spawnDistanceOverride ?? 10000f) + 240f;
            float lateral = 4f * map.initialSpawnPointLateralSpread;
            float playable = MathF.Min(map.playableBoundsRadius, server.gameModeConfig.maxPlayableBoundsRadius);
            Assert.True(MathF.Sqrt(distance * distance + lateral * lateral) < playable,
                $"the formation reaches {distance} m out, beyond the playable {playable} m");
        },
        ["medals"] = server =>
        {
            var medals = typeof(MedalCollection).GetFields().Where(field => field.FieldType == typeof(MedalConfig))
                .Select(field => (MedalConfig)field.GetValue(server.medalCollection)!).ToList();
            Assert.Equal(27, medals.Count);
            Assert.All(medals, medal => Assert.True(medal.score > 0, medal.configId));
        },
        ["messages, emotes and bots"] = server =>
        {
            Assert.NotNull(server.configContext.getConfig<LogMessageConfig>("LogMessageConfig_GainedTheLead"));
            Assert.NotNull(server.configContext.getConfig<LogMessageConfig>("LogMessageConfig_LostTheLead"));
            Assert.NotNull(server.emoteCollection.helpEmoteConfig);
            var bots = server.matchData.members.Select(member => ((SkyrendMatchmakingAccountSnapshot)member.userSnapshot).serverBotConfig!).ToList();
            Assert.All(bots, bot => Assert.InRange(bot.aiDifficulty, 0f, 1f));
        },
        ["globals"] = server =>
        {
            Assert.True(SimulationGlobals.current.realtimeSimulationFixedDeltaTime > 0f);
            Assert.Equal(0.2f, SkyrendServerGlobals.current.afterburnerPercentSelfDamageThreshold);
        },
    };
}
