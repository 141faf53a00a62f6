/*
 * Runs the native match server in-process, on a Lua server table that the app's own builder makes
 * from options the constructor sets up. A test gets its server from construct, which only builds
 * it, or from started, which also binds the shared socket and starts it, so the first reset has
 * run and team and member records exist. The change text passed to either runs as Lua before the
 * table is built, which is how a test alters the options. Servers made this way are listed in
 * built, and Dispose destroys them before it closes the socket they share.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The match server built from the app's server table over the shipped match: a spectator first, then four server
/// bots, two on each team.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests : SkyrendLuaTestBase
{
    /// <summary>
    /// One socket for the servers of a test. It is bound by the first call of started and closed in
    /// Dispose, after the servers that use it are destroyed.
    /// </summary>
    readonly NativeServerRealtimeSimulationSocketHolder socketHolder = new();
    /// <summary>
    /// Filled by construct. A server whose constructor throws never gets here, so Dispose has
    /// nothing to destroy for it.
    /// </summary>
    readonly List<SkyrendNativeServerRealtimeSimulation> built = new();

    /// <summary>
    /// Launches the app, then leaves the globals MEMBER, OPTIONS, LOGS, FIELDS and SERVER_TABLE for
    /// the tests. SERVER_TABLE reads OPTIONS when it is called, so edits made up to that moment
    /// take effect. CONTEXT and member are local to the chunk; later Lua reaches them as
    /// OPTIONS.configContext and MEMBER.
    /// </summary>
    public SkyrendNativeServerRealtimeSimulationTests()
    {
        launchShippedApp();
        // The two log callbacks are replaced after the build, so the server's info messages land
        // in LOGS as "info: message". FIELDS is keyed by message: a repeated message keeps just
        // its latest fields, and one logged without fields leaves the earlier entry in place.
        lua("""
            local CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            local function member(accountId, teamIndex, isServerBot, level)
              return {
                teamIndex = teamIndex,
                isServerBot = isServerBot,
                userSnapshot = {
                  accountId = accountId, pilotName = "Pilot " .. accountId, equippedVehicleLevelIndex = level,
                  pilotIconConfig = CONTEXT:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
                  normalizedPilotSkillLevelsByNativeFieldName = {},
                },
              }
            end
            MEMBER = member
            OPTIONS = {
              configContext = CONTEXT,
              matchId = "match-7",
              hostRegion = "eu-west",
              members = {
                member("spectator", nil, false, 0),
                member("bot-1", 1, true, 2), member("bot-2", 1, true, 3),
                member("bot-3", 2, true, 4), member("bot-4", 2, true, 5),
              },
              averageRankingPoints = 1250,
            }
            LOGS = {}
            FIELDS = {}
            function SERVER_TABLE()
              local t = require("apps.skyrend.server.SkyrendServerTable").build(OPTIONS)
              local function logger(level)
                return function(self, message, fields)
                  LOGS[#LOGS + 1] = level .. ": " .. message
                  if fields then FIELDS[message] = fields end
                end
              end
              t.ServerRealtimeSimulation_logInfo = logger("info")
              t.ServerRealtimeSimulation_logInfoNoSample = logger("info")
              return t
            end
            """);
    }

    /// <summary>
    /// Goes from the users of the connection to its owner: client hosts, servers, socket, then the
    /// base class. Some tests have already destroyed a server that is still in built, so onDestroy
    /// has to bear a second call.
    /// </summary>
    public override void Dispose()
    {
        foreach (var host in clientHosts) host.destroy();
        foreach (var server in built) server.onDestroy();
        socketHolder.close();
        base.Dispose();
    }

    /// <summary>A server from the app's table after the change, not yet started.</summary>
    SkyrendNativeServerRealtimeSimulation construct(string change = "")
    {
        // The change and the build share one chunk, with the change first; an error in the change
        // therefore stops the build. SERVER is overwritten on each call, so a test with two
        // servers must hold on to the C# objects.
        lua(change + "\nSERVER = SERVER_TABLE()");
        var server = new SkyrendNativeServerRealtimeSimulation((LuaTable)luaValue("SERVER")!);
        built.Add(server);
        return server;
    }

    /// <summary>
    /// Passed to each TestVehicles.spawn call, so the vehicles of one test have the same state
    /// host.
    /// </summary>
    readonly Platform.Tests.Realtime.FakeStateHost vehicleStates = new();

    /// <summary>A server record of a live falcon of the shipped default loadout, not yet listed by the server.</summary>
    ServerLocalVehicleState serverRecord(SkyrendNativeServerRealtimeSimulation server, int id) =>
        new(TestVehicles.spawn(server.skyrendSharedSimulation, vehicleStates, TestVehicles.equipment(bridge), id).combined, server);

    /// <summary>
    /// Builds with construct, then starts. The socket is started only while boundPort is 0, so a
    /// second server in the same test takes the socket that is already bound.
    /// </summary>
    SkyrendNativeServerRealtimeSimulation started(string change = "")
    {
        var server = construct(change);
        if (socketHolder.boundPort == 0) Assert.True(socketHolder.start(0));
        server.start(socketHolder);
        return server;
    }

    /// <summary>
    /// Copies LOGS in the order the messages were logged, each with its level in front.
    /// </summary>
    static List<string> serverLogs() => ((LuaTable)luaValue("LOGS")!).luaArrayMap(LuaExtensions.toText);

    [Fact]
    public void ConstructionReadsTheAppTableAndTheMatchStateIsTheDefaultUntilTheFirstReset()
    {
        var server = construct();

        // The server is registered for its world by the constructor, with no call to start.
        Assert.Same(server, SkyrendNativeServerRealtimeSimulation.ofWorld(Engine.GameWorld.current));
        Assert.Equal(["aircraft-falcon", "aircraft-kestrel"], server.allForPlayerVehicleConfigs.Select(config => config.configId));
        Assert.Equal("SkyrendMatch(game-mode-death-match, map-archipelago)", server.getDebugName());
        Assert.Equal("Deathmatch", server.gameModeDriver.Name);
        // Both names must give the same list object: with a copy, a missile added through one
        // would be missing from the other.
        Assert.Same(server.combinedMissileStatesWithTarget, server.skyrendSharedSimulation.combinedMissileStatesWithTarget);
        Assert.False(server.isCustomMatch);

        // Without start there is no match record, so matchState falls back to the shared default
        // instance, the start time reads -1 and no team is known yet.
        Assert.Same(GameModeMatchState.defaultState, server.matchState);
        Assert.False(server.hasMatchStarted);
        Assert.Equal(-1f, server.matchStartedAtSimulationTime);
        Assert.Null(server.matchServerState);
        Assert.Empty(server.teamIndices);
    }

    [Fact]
    public void ItsDriverSeesTheServersOwnMatchRecords()
    {
        // Needs a started server, since matchServerState is null until the first reset.
        var server = started();
        // The variable's type makes the reads below go through the driver's view and not through
        // the server's own members.
        GameModeDriverServer driverView = server;

        Assert.Same(server.matchServerState, driverView.matchServerState);
        Assert.Equal([1, 2], driverView.teamServerStatesByTeamIndex.Keys);
        Assert.True(driverView.teamServerStatesByTeamIndex.TryGetValue(2, out var team2));
        Assert.Same(server.teamServerStatesByTeamIndex[2], team2);
        // Compares element by element, unlike the identity checks above, so the view may hand out
        // a different collection as long as it lists the same records in the same order.
        Assert.Equal(server.memberServerStates, driverView.memberServerStates);
        Assert.Same(server.skyrendSharedSimulation, driverView.sharedSimulation);
        Assert.Equal((server.resetCounter, server.simulationTime), (driverView.resetCounter, driverView.simulationTime));
    }

    [Fact]
    public void TheFirstResetMakesTeamAndMemberStatesWithIdsThatSkipTheSpectator()
    {
        var server = started();

        // The spectator has a nil teamIndex and adds no team. The ids of the team states are the
        // team indices themselves, starting at 1.
        Assert.Equal([1, 2], server.teamIndices);
        Assert.Equal([1, 2], server.teamServerStatesByTeamIndex.Values.Select(holder => holder.id));
        // Member ids count from 0 over the members that have a team. The spectator comes first in
        // OPTIONS, yet bot-1, second in the list, gets id 0.
        Assert.Equal([(0, "bot-1"), (1, "bot-2"), (2, "bot-3"), (3, "bot-4")], server.memberServerStates.Select(holder => (holder.id, holder.state.accountId)));
        // The performance records use the same ids and order, so one id finds both records of a
        // member.
        Assert.Equal(server.memberServerStates.Select(holder => (holder.id, holder.state.accountId)),
            server.memberPerformanceDetailsServerStates.Select(holder => (holder.id, holder.state.accountId)));
        // The match and mission records exist once each and both use -1, which lies outside the
        // ids given to teams and members.
        Assert.Equal(-1, server.matchServerState!.id);
        Assert.Equal(-1, server.missionServerState!.id);
        Assert.False(server.hasMatchStarted);
        Assert.False(server.isHalted);
        Assert.Equal(1250f, server.averageRankingPoints);
        Assert.False(server.allowIdleBots);
        // This map does count the spectator: four bots and one spectator make 5.
        Assert.Equal(5, server.matchMembersByAccountId.Count);
        // The script callback answers nil: nothing runs.
        Assert.Null(server.simulationScript);

        // Server bots need no connection; the roster counts as connected.
        Assert.True(server.allUsersHaveConnected);
        Assert.True(server.allUsersAreConnected);
    }

    [Fact]
    public void DestroyingAnOlderServerLeavesTheNewerOneReachable()
    {
        // Both servers belong to the same world, and the later construction takes over the
        // registration.
        var older = construct();
        var newer = construct();
        Assert.Same(newer, SkyrendNativeServerRealtimeSimulation.ofWorld(Engine.GameWorld.current));

        // Destroying a server may clear the registration only if it is its own; otherwise the
        // newer server would become unreachable here.
        older.onDestroy();
        Assert.Same(newer, SkyrendNativeServerRealtimeSimulation.ofWorld(Engine.GameWorld.current));

        // A match that ends while halted leaves the process running.
        newer.timeScale.setTimeScaleForKey(SkyrendNativeServerRealtimeSimulation.haltedTimeScaleKey, 0f);
        newer.onDestroy();
        Assert.Null(SkyrendNativeServerRealtimeSimulation.ofWorld(Engine.GameWorld.current));
        Assert.Equal(1f, newer.timeScale.resolvedTimeScale);
    }

    [Fact]
    public void LookupsFindTheServerRecordsAndNameAMissingVehicle()
    {
        var server = started();
        // Only the combined states are kept from these records. The loop wraps each in a new
        // record and enters it in both the list and the map by id, because the lookups below read
        // from the server's collections.
        var living = serverRecord(server, 7).combinedVehicleState;
        var dead = serverRecord(server, 8).combinedVehicleState;
        dead.modifyReliableState(state => state.explodedAtTime = 3f);
        foreach (var combined in new[] { living, dead })
        {
            var vehicle = new ServerLocalVehicleState(combined, server);
            vehicle.tags.Add(combined == living ? "escort" : "wreck");
            server.localVehicleStates.Add(vehicle);
            server.localVehicleStatesById[vehicle.id] = vehicle;
        }
        // Gives the three outcomes of the account lookup: bot-1 leads to living vehicle 7, bot-2
        // to exploded vehicle 8 and so to null, and bot-3 has no entry, which is null as well.
        server.mostRecentLocalVehicleStatesByAccountId["bot-1"] = server.localVehicleStatesById[7];
        server.mostRecentLocalVehicleStatesByAccountId["bot-2"] = server.localVehicleStatesById[8];

        Assert.Equal("Missing local vehicle state: 9", Assert.Throws<InvalidOperationException>(() => server.getLocalVehicleState(9)).Message);
        Assert.Same(server.localVehicleStatesById[7], server.getLivingLocalVehicleStateForAccountId("bot-1"));
        Assert.Null(server.getLivingLocalVehicleStateForAccountId("bot-2"));
        Assert.Null(server.getLivingLocalVehicleStateForAccountId("bot-3"));

        // The shared simulation reaches the server's vehicles through the server as its host.
        var shared = server.skyrendSharedSimulation;
        Assert.Same(server, shared.host);
        Assert.Same(living, shared.getCombinedVehicleStateOrNull(7));
        // The same missing id 9 gives null here but an exception from getLocalVehicleState and
        // getVehicleLocators, so callers choose between the two by whether absence is expected.
        Assert.Null(shared.getCombinedVehicleStateOrNull(9));
        Assert.Equal([dead], shared.host!.combinedVehicleStatesWithTag("wreck"));
        Assert.Equal([living, dead], shared.host.allCombinedVehicleStates());
        Assert.Equal("Missing local vehicle state: 9", Assert.Throws<InvalidOperationException>(() => shared.getVehicleLocators(9)).Message);

        // Scene nodes at every depth, by name.
        var root = new Engine.GameObject("runway");
        new Engine.GameObject("tower").transform.SetParent(root.transform);
        new Engine.GameObject("hangar");
        // The nodes were made as runway, tower, hangar and come back sorted by name, with tower
        // found although it is a child. The filter leaves out whatever else the scene holds.
        Assert.Equal(["hangar", "runway", "tower"], server.findSceneTransforms().Select(node => node.name).Where(name => name is "hangar" or "runway" or "tower"));

        // A debug state is made once, under the vehicle's id.
        var debug = server.getOrCreateVehicleDebugStateAccess(living);
        Assert.Same(debug, server.getOrCreateVehicleDebugStateAccess(living));
        Assert.Equal(7, ((ServerSimulationState<VehicleDebugState>)debug).id);
    }

    [Fact]
    public void InitializationStringsAndTheDeveloperConfigSwitchTheFrameworkAtStart()
    {
        // Shows the values without any switch. This server is destroyed before the next one is
        // built, but the socket that started bound stays in use.
        var plain = started();
        Assert.False(plain.useAggressiveResendLogic);
        Assert.False(plain.simulationWantsInspectionValues);
        plain.onDestroy();

        // Uses construct and not started, because the initialization string and the resend limit
        // have to be set before start for this test to see them take effect.
        var server = construct("OPTIONS.configContext:getConfigOrNullUntyped('SkyrendDeveloperConfig').sensorInspectionEnabled = true");
        server.addSimulationInitializationString("UseAggressiveResendLogic");
        server.setLimitPerClientResends(true);
        server.start(socketHolder);
        Assert.True(server.useAggressiveResendLogic);
        Assert.True(server.simulationWantsInspectionValues);
        Assert.True(server.limitPerClientResends);
    }

    /// <summary>
    /// The first case names a game mode driver that does not exist. The second puts the number 7
    /// among the config ids, where it is reported as null. That edit works because require returns
    /// the cached module table, so the builder sees the changed list.
    /// </summary>
    [Theory]
    [InlineData("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable(); OPTIONS.sharedSimulation.gameModeConfig.driverData = { name = 'Capture' }",
        "Unknown game mode driver name: Capture")]
    [InlineData("SkyrendServerTableModule = require('apps.skyrend.server.SkyrendServerTable'); SkyrendServerTableModule.forPlayerVehicleConfigIds = { 'aircraft-falcon', 7 }",
        "configId is null")]
    public void AConstructionThatFailsAfterPublishingLeavesNoServerReachable(string change, string message)
    {
        // An earlier server is registered first. The failing constructor replaces it and then
        // clears its own entry, so the lookup gives null and does not fall back to the earlier
        // one.
        var earlier = construct();
        lua(change + "\nSERVER = SERVER_TABLE()");
        var error = Assert.ThrowsAny<Exception>(() => new SkyrendNativeServerRealtimeSimulation((LuaTable)luaValue("SERVER")!));

        Assert.Equal(message, error.Message);
        Assert.Null(SkyrendNativeServerRealtimeSimulation.ofWorld(Engine.GameWorld.current));
        // Keeps the earlier server reachable up to here, so the null above cannot come from its
        // having been collected.
        GC.KeepAlive(earlier);
    }

    [Fact]
    public void AnAnswerThatIsNoTableIsRefused()
    {
        // Replaces the callback on the finished table. A string where a table is expected is
        // treated like a missing answer, which is why the message says null.
        lua("SERVER = SERVER_TABLE(); SERVER.getAllForPlayerVehicleConfigIdsForNative = function() return 'aircraft-falcon' end");
        var error = Assert.ThrowsAny<Exception>(() => new SkyrendNativeServerRealtimeSimulation((LuaTable)luaValue("SERVER")!));
        Assert.Equal("allForPlayerVehicleConfigIdsLuaTable is null", error.Message);
    }

    [Fact]
    public void TeamReferencesReadAndSetTheRoundScoreAndAMissingTeamFails()
    {
        var server = started();
        // The reference writes through to the team's state: 15 shows up in team 2's record and in
        // a second reference, while team 1 stays at 0.
        var reference = server.getTeamLuaReference(2);
        reference.roundScore = 15;

        Assert.Equal(15, server.teamServerStatesByTeamIndex[2].state.roundScore);
        Assert.Equal(0, server.teamServerStatesByTeamIndex[1].state.roundScore);
        Assert.Equal(15, server.getTeamLuaReference(2).roundScore);
        Assert.Equal("getTeamLuaReference: team state access is null for index: 3",
            Assert.Throws<InvalidOperationException>(() => server.getTeamLuaReference(3)).Message);
    }

    [Fact]
    public void MemberRecordsStartAsTheirFieldsSayAndActivationsCountInFreshCopies()
    {
        var server = started();
        var record = server.getLocalMemberState("bot-1");
        Assert.Same(record, server.getLocalMemberState("bot-1"));
        Assert.Equal((-1000f, -1, false), (record.lastEmoteTime, record.lastReceivedUserInputVersion, record.isIdle));

        // Each increment replaces the details object and leaves earlier ones alone. The three
        // objects read here therefore hold no entry, 1 and 2 for the same cannon.
        var before = record.matchPerformanceDetails;
        var cannon = server.configContext.getConfig<ModuleConfig>("cannon-standard");
        record.incrementMatchPerformanceModuleActivations(cannon);
        var once = record.matchPerformanceDetails;
        record.incrementMatchPerformanceModuleActivations(cannon);

        Assert.Empty(before.activationsByModuleType);
        Assert.Equal(1, once.activationsByModuleType["cannon-standard"]);
        Assert.Equal(2, record.matchPerformanceDetails.activationsByModuleType["cannon-standard"]);

        // A reset drops the records.
        server.resetSimulation();
        Assert.NotSame(record, server.getLocalMemberState("bot-1"));
    }

    [Fact]
    public void PeriodicLogFieldsComeInOrder()
    {
        // Construction is enough, since these fields come from the match's configuration. Pairs
        // are compared by position, so reordering the fields fails the test.
        var server = construct();
        var fields = new LuaLogFields();
        server.addMatchPeriodicLogFields(fields);
        Assert.Equal([("isCustomMatch", (object?)false), ("gameMode", "game-mode-death-match"), ("mapConfig", "map-archipelago"),
            ("isScoredMission", false), ("isMission", false)], Enumerable.Range(0, fields.count).Select(fields.entryAt));
    }

    [Fact]
    public void JoinAndExitAnnouncementsCarryTheAccountAndPilotName()
    {
        // The account "late" is not among the members in OPTIONS, so the name in the messages has
        // to come from the table passed in.
        var server = started();
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        server.notifyMemberJoined((LuaTable)luaValue("MEMBER('late', 1, false, 1)")!);
        server.notifyMemberExited((LuaTable)luaValue("MEMBER('late', 1, false, 1)")!);

        Assert.Equal([(typeof(MemberJoinedLogMessage), "late", "Pilot late"), (typeof(MemberExitedLogMessage), "late", "Pilot late")],
            sent.Cast<MemberStatusLogMessage>().Select(message => (message.GetType(), message.attackerInfo.accountId, message.knownPilotNameOrNull)));
    }

    [Fact]
    public void LuaReadsTheServerAndMaySetOnlyItsSettableFields()
    {
        var server = started();
        // Hands the live object to Lua, so the assignment in the script changes this very server.
        bridge.setGlobal("SERVER_OBJECT", server);
        lua("""
            SERVER_OBJECT.allowRespawning = false
            READ = { SERVER_OBJECT.hasMatchStarted, Skyrend.SkyrendNativeServerRealtimeSimulation.bulletExplosionRadius, SERVER_OBJECT:getDebugName() }
            """);
        Assert.False(server.allowRespawning);
        Assert.Equal("SkyrendMatch(game-mode-death-match, map-archipelago)", luaValue("READ[3]"));
        // The radius is read through the type, not the object. Converting first lets the check
        // accept whichever numeric type Lua hands back.
        Assert.Equal(1.5, Convert.ToDouble(luaValue("READ[2]"), System.Globalization.CultureInfo.InvariantCulture));
        // Each forbidden write gets its own chunk, because the first error would end a shared one
        // before the second write ran.
        Assert.ThrowsAny<Exception>(() => lua("SERVER_OBJECT.isCustomMatch = true"));
        Assert.ThrowsAny<Exception>(() => lua("SERVER_OBJECT.hasMatchStarted = true"));
    }
}
