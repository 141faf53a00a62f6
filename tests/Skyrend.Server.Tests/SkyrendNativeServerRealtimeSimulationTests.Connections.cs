/*
 * Checks how the server marks, announces, holds back and idles members as their clients connect
 * and leave, with client hosts of this process that reach it over the loopback. Each test starts a
 * server with the two extra players of withPlayers, builds its hosts with clientHost and moves
 * both sides on frame by frame, the server first and then the hosts. The server's time is a
 * counter the test raises by 1/60 s per frame, while a stopwatch of real time only bounds the
 * waiting. Results are read from the member states, the observed log messages and the server's log
 * lines.
 */
using System.Diagnostics;
using NLua;
using Platform;
using Tests.Shared;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// The same text stands in withPlayers as OPTIONS.privateKey. clientHost hashes each account
    /// with this constant, so the two must change together or the hash is built from another key
    /// than the one the server is given.
    /// </summary>
    const string privateKey = "k3y-of-match-7";
    /// <summary>
    /// Real time for one framesUntil call, not simulated time. A frame sleeps about 1 ms, so at
    /// most some 5000 frames fit, which is about 83 simulated seconds.
    /// </summary>
    static readonly TimeSpan loopbackTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The roster with two players after the spectator and the bots: p1 flies level 3, p2 level 6.</summary>
    const string withPlayers = """
        OPTIONS.privateKey = "k3y-of-match-7"
        table.insert(OPTIONS.members, MEMBER("p1", 1, false, 3))
        table.insert(OPTIONS.members, MEMBER("p2", 2, false, 6))
        """;

    /// <summary>The framework's client host of this process for the account, aimed at the server's port; not yet started.</summary>
    NativeClientRealtimeSimulation clientHost(SkyrendNativeServerRealtimeSimulation server, string accountId)
    {
        // The account id becomes part of a Lua global's name, so it must be valid there: p1 works,
        // while bot-1 would not parse. The port is read from the bound socket, so the server must
        // be started first. A second host for the same account overwrites the global.
        lua($$"""
            {{ClientLuaNotices.recorder}}
            CLIENT_{{accountId}} = {
              configContext = OPTIONS.configContext,
              simulationContext = {
                accountId = "{{accountId}}", userId = "user-{{accountId}}", matchId = "match-7",
                matchMemberHash = "{{MatchMember.buildMatchMemberHash(privateKey, server.matchId, accountId)}}",
                socketTimeout = 30, simulationServerUdpPort = {{socketHolder.boundPort.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                simulationServerHostNameIpv4 = "127.0.0.1",
                matchData = { members = OPTIONS.members },
              },
            {{ClientLuaNotices.callbacks}}
            }
            """);
        var table = (LuaTable)luaValue("CLIENT_" + accountId)!;
        var host = new NativeClientRealtimeSimulation(new NativeClientLuaContext(table), context => new SharedRealtimeSimulation(context),
            SkyrendMatchmakingAccountSnapshot.build, server.timeScale);
        clientHosts.Add(host);
        return host;
    }

    /// <summary>
    /// Hosts built by clientHost. A test that destroys one itself also takes it out of here, as the
    /// churn test does.
    /// </summary>
    readonly List<NativeClientRealtimeSimulation> clientHosts = new();

    /// <summary>Server frames on a clock of the test's own, each client host stepping after it, until the condition holds; bounded.</summary>
    static void framesUntil(SkyrendNativeServerRealtimeSimulation server, Func<bool> condition, string what, params NativeClientRealtimeSimulation[] hosts)
    {
        // Two clocks run here: the stopwatch only limits the wait, and now is what the server
        // reads. It starts at the server's last update so that time never jumps back, and the
        // lambda captures the variable, so raising it is enough to move the server's clock. A
        // condition that already holds runs no frame at all.
        var clock = Stopwatch.StartNew();
        double now = server.lastUpdateProcessTime;
        server.processClock = () => now;
        while (!condition())
        {
            Assert.True(clock.Elapsed < loopbackTimeout, "timed out waiting for " + what + "; the server's last lines:\n" + string.Join("\n", serverLogs().TakeLast(30)));
            now += 1.0 / 60.0;
            server.updateIfNeeded();
            foreach (var host in hosts) host.dispatchUpdate(1f / 60f);
            // Simulated time needs no waiting, but the datagrams do: the pause gives the loopback
            // real time to deliver them between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Without roundToo the round's start stays null, so the match runs with no round begun. That
    /// is enough for announcements, but idle counting needs the round as well.
    /// </summary>
    static void startMatch(SkyrendNativeServerRealtimeSimulation server, bool roundToo = false) =>
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = roundToo ? 0f : null });

    /// <summary>
    /// The order of the steps carries the test: p1 joins before the match starts, p2 after it, and
    /// then p1 leaves while p2 stays. The silent join, the announced join and the statistics of the
    /// leave each depend on what came before.
    /// </summary>
    [Fact]
    public void PlayersConnectAndLeaveWithTheirAnnouncementsAndTheDisconnectNetworkStatistics()
    {
        var server = started(withPlayers);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        // Looks the member up anew on each call, so the wait conditions see the present state and
        // not one captured at the start. Single also fails if the roster holds an account twice.
        MemberState memberState(string accountId) => server.memberServerStates.Single(holder => holder.state.accountId == accountId).state;

        // Before the match starts a connection is marked but not announced.
        var p1 = clientHost(server, "p1");
        p1.start();
        framesUntil(server, () => memberState("p1").isConnected, "p1 connected", p1);
        Assert.True(memberState("p1").hasConnected);
        Assert.Empty(sent);
        Assert.Contains(serverLogs(), line => line.StartsWith("info: SkyrendNativeServerRealtimeSimulation onClientConnected: p1, ", StringComparison.Ordinal));

        startMatch(server);
        var p2 = clientHost(server, "p2");
        p2.start();
        // p1 is stepped along with p2, so it stays a running client while the other joins.
        framesUntil(server, () => memberState("p2").isConnected, "p2 connected", p1, p2);
        // The whole list is compared, so a late announcement of p1's earlier connection would fail
        // here. The list is then cleared so that the next check sees only the leave.
        Assert.Equal([(typeof(MemberConnectedLogMessage), "p2")], sent.Cast<MemberStatusLogMessage>().Select(message => (message.GetType(), message.attackerInfo.accountId)));
        sent.Clear();

        p1.sendClientWillDisconnectMessage("quit");
        // p1 is not stepped any more after its farewell; only the server and p2 move on until the
        // server has dropped it.
        framesUntil(server, () => !memberState("p1").isConnected, "p1 removed", p2);

        // The two flags part here: isConnected is cleared by the leave, while hasConnected keeps
        // that the member was once there.
        Assert.True(memberState("p1").hasConnected);
        Assert.Equal([(typeof(MemberDisconnectedLogMessage), "p1")], sent.Cast<MemberStatusLogMessage>().Select(message => (message.GetType(), message.attackerInfo.accountId)));
        Assert.Contains("info: Broadcasting MemberDisconnectedLogMessage: p1", serverLogs());

        // The engine's line keeps the record's order; the levels of p1 (removed) and p2 (still there) over one connected player plus one.
        string line = logs.Select(entry => entry.message).Single(message => message.StartsWith("Disconnect|NetStat: ", StringComparison.Ordinal));
        // Splitting into at most two parts keeps a value whole even if it contains an equals sign.
        var pairs = line["Disconnect|NetStat: ".Length..].Split(", ").Select(pair => pair.Split('=', 2)).ToList();
        Assert.Equal(["accountId", "matchId", "latestPing", "averagePing", "totalMessageRetries", "totalReliableMessageAttempts", "numConnectedClients",
            "otherPlayerPings", "serverUnixTime", "serverRegion", "clientIp", "map", "gameMode", "averagePlaneLevel"],
            pairs.Select(pair => pair[0]).Where(key => !key.StartsWith("FromServer", StringComparison.Ordinal)));
        // Pieces without an equals sign are left out, and a key written twice would make
        // ToDictionary throw.
        var values = pairs.Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => pair[1]);
        // One client is counted because p1 is already gone. The average is (3 + 6) / (1 + 1) =
        // 4.5; without p1's level it would be 6 / 2 = 3.
        Assert.Equal(("p1", "match-7", "1", "eu-west", "127.0.0.1", "Archipelago", "Deathmatch", "4.5"),
            (values["accountId"], values["matchId"], values["numConnectedClients"], values["serverRegion"], values["clientIp"], values["map"], values["gameMode"],
                values["averagePlaneLevel"]));
        // The same average must also reach Lua as a field of the event, not only as text in the
        // log line.
        var luaFields = (LuaTable)luaValue("FIELDS['Disconnect|NetStat']")!;
        Assert.Equal(4.5, Convert.ToDouble(luaFields.get("averagePlaneLevel"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AMemberCyclingConnectAndLeaveForTenSecondsCostsTheOthersAFewNoticesAndTheLogAFewLines()
    {
        var server = started(withPlayers);
        startMatch(server);
        var p2 = clientHost(server, "p2");
        p2.start();
        // TryGetValue keeps the condition false until p2 is listed at all. Waiting for its
        // confirmed string library puts its joining behind it before notices and lines are
        // counted.
        framesUntil(server, () => server.clientsByClientAccountId.TryGetValue("p2", out var client) && client.hasConfirmedStringLibrary, "p2 connected", p2);
        var notices = new List<LogMessage>();
        server.broadcastLogMessageObserver = message =>
        {
            if (message is MemberStatusLogMessage) notices.Add(message);
        };
        int linesBefore = serverLogs().Count;
        double start = server.lastUpdateProcessTime;
        double now = start;
        server.processClock = () => now;
        var clock = Stopwatch.StartNew();
        // One frame for the server, the churning host and p2. The limit of 60 real seconds covers
        // the whole test, as the loop below runs 600 simulated frames and 360 more follow.
        void frame(NativeClientRealtimeSimulation churner)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the churn took too long");
            now += 1.0 / 60.0;
            server.updateIfNeeded();
            churner.dispatchUpdate(1f / 60f);
            p2.dispatchUpdate(1f / 60f);
            Thread.Sleep(1);
        }

        // Connect, leave at once, connect again: as fast as the server lets the member through, for ten seconds.
        int cycles = 0, connected = 0;
        while (now - start < 10.0)
        {
            var churner = clientHost(server, "p1");
            churner.start();
            // A try lasts at most 6 frames, 0.1 s, and a connected one adds a frame for its
            // farewell. With 7 frames at most per cycle, 600 frames give at least 85 cycles, well
            // above the 50 asked for below.
            for (int i = 0; i < 6 && !churner.hasConnected; i++) frame(churner);
            if (churner.hasConnected)
            {
                connected++;
                churner.sendClientWillDisconnectMessage("churn");
                // The server gets a frame to take in the farewell before the host is destroyed.
                // Hosts that never connected are destroyed without one.
                frame(churner);
            }
            churner.destroy();
            clientHosts.Remove(churner);
            cycles++;
        }
        // Six quiet seconds, so that whatever the server does with a delay still falls into the
        // counts. p2 takes the churner's place and is therefore stepped twice per frame.
        for (int i = 0; i < 6 * 60; i++) frame(p2);

        int lines = serverLogs().Count - linesBefore;
        Assert.True(cycles >= 50, cycles + " cycles");
        // The lower bound shows that the member is not locked out for good, the upper one that far
        // fewer tries get through than are made.
        Assert.InRange(connected, 3, 12);
        Assert.True(notices.Count <= 5, notices.Count + " notices in " + cycles + " cycles");
        // However the cycles ended, the others are told the member is gone.
        Assert.IsType<MemberDisconnectedLogMessage>(notices[^1]);
        Assert.True(lines <= 50, lines + " lines in " + cycles + " cycles:\n" + string.Join("\n", serverLogs().Skip(linesBefore).Take(60)));
        // Ties the low numbers to the server's back-off, not to connections that merely failed.
        Assert.True(server.backedOffReconnectCount > 0);
    }

    [Fact]
    public void ADisconnectAfterTheMatchEndedWritesNoStatisticsButStillAnnouncesIt()
    {
        var server = started(withPlayers);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        var p1 = clientHost(server, "p1");
        p1.start();
        framesUntil(server, () => server.memberServerStates.Single(holder => holder.state.accountId == "p1").state.isConnected, "p1 connected", p1);

        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, matchEndedAtSimulationTime = 1f });
        p1.sendClientWillDisconnectMessage("quit");
        // p1 joined before any match had started, so nothing was announced then and the first
        // message to arrive is the one for its leave.
        framesUntil(server, () => sent.Count > 0, "p1 removed");

        Assert.IsType<MemberDisconnectedLogMessage>(Assert.Single(sent));
        Assert.DoesNotContain(logs, entry => entry.message.StartsWith("Disconnect|NetStat", StringComparison.Ordinal));
    }

    [Fact]
    public void ADisconnectedPlayerWithALivingAircraftBecomesIdleOnTheTenthCountedFrameAndGetsItsModuleBackOnReturn()
    {
        var server = started(withPlayers + "\nOPTIONS.allowIdleBots = true");
        // The aircraft is entered for p1 by hand, so the player owns a living one without ever
        // having connected. Module index 2 is the value to be backed up.
        var aircraftRecord = serverRecord(server, 40);
        var aircraft = aircraftRecord.combinedVehicleState;
        aircraft.modifyReliableState(state => state.activeModuleConfigIndex = 2);
        server.mostRecentLocalVehicleStatesByAccountId["p1"] = aircraftRecord;
        var record = server.getLocalMemberState("p1");

        // Nothing counts before the round starts.
        server.updateIdleFromDisconnectedStatus(0.2f);
        Assert.Equal(0f, record.idleFromDisconnectBuildUp);

        startMatch(server, roundToo: true);
        // Nine calls of 0.2 s make 1.8 s and must not be enough; the tenth makes 2 s and must turn
        // the member idle.
        for (int frame = 1; frame <= 9; frame++) server.updateIdleFromDisconnectedStatus(0.2f);
        Assert.False(record.isIdle);
        server.updateIdleFromDisconnectedStatus(0.2f);
        Assert.True(record.isIdle);
        Assert.Equal((byte?)2, record.backupActiveModuleConfigIndexWhenBecameIdle);
        Assert.Contains("info: Marking disconnected account as idle: p1", serverLogs());
        // p2 has no aircraft: no build-up; the bots are never counted.
        Assert.Equal(0f, server.getLocalMemberState("p2").idleFromDisconnectBuildUp);
        Assert.False(server.localMemberStatesByAccountId.ContainsKey("bot-1"));

        // Moved away from 2, so that the 2 found after p1's return can only come from the backup,
        // which is then cleared.
        aircraft.modifyReliableState(state => state.activeModuleConfigIndex = 0);
        var p1 = clientHost(server, "p1");
        p1.start();
        framesUntil(server, () => !record.isIdle, "p1 back", p1);
        Assert.Equal((byte?)2, aircraft.reliableState.activeModuleConfigIndex);
        Assert.Null(record.backupActiveModuleConfigIndexWhenBecameIdle);
    }
}
