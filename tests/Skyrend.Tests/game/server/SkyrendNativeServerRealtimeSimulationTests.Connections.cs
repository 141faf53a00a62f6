/*
 * Connects players to the realtime server over loopback sockets and checks what it records,
 * announces and logs as they come and go. A LoopbackPlayer binds its own socket, sends the
 * connection request and answers the server's confirmation. framesUntil then alternates server
 * updates with client polls until a condition on the server's state holds. Simulated time moves by
 * a fixed step per turn, while a stopwatch bounds the real wait. Tests that check announcements
 * install broadcastLogMessageObserver before the first player connects, so that nothing sent
 * earlier is missed.
 */
using System.Diagnostics;
using System.Net;
using NLua;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Must equal the key that withPlayers puts into OPTIONS: the client hashes this constant into
    /// its matchMemberHash, while the server is configured from the Lua text.
    /// </summary>
    const string privateKey = "k3y-of-match-7";
    /// <summary>
    /// Real time, not simulated time: the longest that one call of framesUntil may wait.
    /// </summary>
    static readonly TimeSpan loopbackTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The roster with two players after the spectator and the bots: p1 flies level 3, p2 level 6.</summary>
    const string withPlayers = """
        OPTIONS.privateKey = "k3y-of-match-7"
        table.insert(OPTIONS.members, MEMBER("p1", 1, false, 3))
        table.insert(OPTIONS.members, MEMBER("p2", 2, false, 6))
        """;

    /// <summary>A player's client over its own loopback socket: it asks to connect and confirms the server's string library.</summary>
    sealed class LoopbackPlayer : IDisposable
    {
        readonly UdpSocket socket;
        public readonly UdpMessenger messenger = new();
        /// <summary>
        /// Set as the last step of the confirmation handler, so a test that sees it true knows that
        /// both string libraries exist and the answer has been handed to the messenger.
        /// </summary>
        public bool confirmed;

        public LoopbackPlayer(SkyrendNativeServerRealtimeSimulation server, int port, string accountId, long connectionId)
        {
            socket = new NativeUdpSocket("player-" + accountId, false);
            // Port 0 lets the system pick a free port, so several players can live on the loopback
            // address at once.
            Assert.True(socket.bind(IPAddress.Loopback, 0));
            messenger.udpSocket = socket;
            messenger.activeRemoteEndPoint = new IPEndPoint(IPAddress.Loopback, port);
            messenger.connectionId = connectionId;
            messenger.debugName = "player(" + accountId + ")";
            messenger.logErrorCallback = _ => { };
            // Registered before the request goes out, so the handler is in place whenever the
            // server's confirmation is polled.
            messenger.registerMessageHandler<ConfirmConnectionUdpMessage>(message =>
            {
                // The inbound library is built from the strings the server reports as unknown to
                // this client. The outbound one gets an empty list, in step with the empty
                // stringLibraryContents of the request.
                messenger.inboundStringLibraryOrNull = server.sharedSimulation.createStringLibraryWithNotKnownStrings(message.notKnownStringLibraryContents);
                messenger.outboundStringLibraryOrNull = server.sharedSimulation.createStringLibraryWithNotKnownStrings([]);
                send(new ConfirmStringLibraryUdpMessage { timeToEstablishConnection = 0.05 });
                confirmed = true;
            });
            // No outbound string library exists until the confirmation has arrived, so the request
            // has to be allowed to go without one.
            messenger.sendMessage(new RequestConnectionUdpMessage
            {
                clientPlatformVersion = 130,
                matchMemberHash = MatchMember.buildMatchMemberHash(privateKey, server.matchId, accountId),
                userId = "user-" + accountId,
                accountId = accountId,
                matchId = server.matchId,
                platformShortName = "test",
                stringLibraryContents = [],
                bandwidthReduction = 0,
                knownStringLibraryHash = server.outboundStringLibraryKnownHash,
            }, allowNullOutboundStringLibrary: true);
            // Pushes the request out at once; otherwise it would stay pending until a later send
            // or poll.
            messenger.sendPendingEnvelopes(forceSendAll: true);
        }

        public void send(UdpMessage message)
        {
            messenger.sendMessage(message, allowNullOutboundStringLibrary: true);
            messenger.sendPendingEnvelopes(forceSendAll: true);
        }

        public void poll()
        {
            // A slice is a window into a larger array, so its offset and count have to travel with
            // the array. Received messages are handled before the update below, which lets answers
            // they cause leave in the same poll.
            foreach (var slice in socket.consumePendingMessageSlices()) messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
            messenger.update(shouldSendPendingEnvelopes: true);
        }

        /// <summary>
        /// Closes the socket without sending a ClientWillDisconnectMessage; a test that wants a
        /// leave announced sends that message itself.
        /// </summary>
        public void Dispose() => socket.close();
    }

    /// <summary>Server frames on a clock of the test's own, each client polling after it, until the condition holds; bounded.</summary>
    static void framesUntil(SkyrendNativeServerRealtimeSimulation server, Func<bool> condition, string what, params LoopbackPlayer[] players)
    {
        var clock = Stopwatch.StartNew();
        // Starting from the server's last update time makes the first turn a step of 1/60 s. It
        // also lets a second call in the same test carry on where the first one stopped.
        double now = server.lastUpdateProcessTime;
        // The lambda captures the variable, not its value, so each increase of now in the loop is
        // what the server reads next. It stays installed after the method returns, with the time
        // standing still.
        server.processClock = () => now;
        while (!condition())
        {
            Assert.True(clock.Elapsed < loopbackTimeout, "timed out waiting for " + what + "; the server's last lines:\n" + string.Join("\n", serverLogs().TakeLast(30)));
            now += 1.0 / 60.0;
            server.updateIfNeeded();
            foreach (var player in players) player.poll();
            // Simulated time runs on regardless of the network; this short real pause gives the
            // loopback datagrams a chance to arrive between turns.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The round's start stays null unless roundToo is set, which keeps apart a started match and a
    /// started round: announcements need the first, the idle count the second.
    /// </summary>
    static void startMatch(SkyrendNativeServerRealtimeSimulation server, bool roundToo = false) =>
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = roundToo ? 0f : null });

    [Fact]
    public void PlayersConnectAndLeaveWithTheirAnnouncementsAndTheDisconnectNetworkStatistics()
    {
        var server = started(withPlayers);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        // Looks the state up anew on each call, so the conditions below see the current state even
        // if the server has replaced the object meanwhile.
        MemberState memberState(string accountId) => server.memberServerStates.Single(holder => holder.state.accountId == accountId).state;

        // Before the match starts a connection is marked but not announced.
        using var p1 = new LoopbackPlayer(server, socketHolder.boundPort, "p1", 11);
        framesUntil(server, () => memberState("p1").isConnected, "p1 connected", p1);
        // hasConnected and isConnected are separate facts: the first must survive the disconnect
        // further down, the second must not.
        Assert.Equal((true, "test"), (memberState("p1").hasConnected, memberState("p1").platformShortName));
        Assert.Empty(sent);
        Assert.Contains("info: SkyrendNativeServerRealtimeSimulation onClientConnected: p1, 11, test", serverLogs());

        startMatch(server);
        using var p2 = new LoopbackPlayer(server, socketHolder.boundPort, "p2", 12);
        framesUntil(server, () => memberState("p2").isConnected, "p2 connected", p1, p2);
        // The list holds p2 alone, so starting the match does not announce p1's earlier connection
        // afterwards. The cast also fails the test if a message of another kind was sent.
        Assert.Equal([(typeof(MemberConnectedLogMessage), "p2")], sent.Cast<MemberStatusLogMessage>().Select(message => (message.GetType(), message.attackerInfo.accountId)));
        sent.Clear();

        p1.send(new ClientWillDisconnectMessage { reason = "quit" });
        // p2 keeps polling here so that it remains a connected client, which the count and the
        // average in the statistics depend on.
        framesUntil(server, () => !memberState("p1").isConnected, "p1 removed", p1, p2);

        Assert.True(memberState("p1").hasConnected);
        Assert.Equal([(typeof(MemberDisconnectedLogMessage), "p1")], sent.Cast<MemberStatusLogMessage>().Select(message => (message.GetType(), message.attackerInfo.accountId)));
        Assert.Contains("info: Broadcasting MemberDisconnectedLogMessage: p1", serverLogs());

        // The engine's line keeps the record's order; the levels of p1 (removed) and p2 (still there) over one connected player plus one.
        string line = logs.Select(entry => entry.message).Single(message => message.StartsWith("Disconnect|NetStat: ", StringComparison.Ordinal));
        // Cuts the text after the prefix into key and value; the limit of 2 splits at the first
        // equals sign, so a value may contain further ones.
        var pairs = line["Disconnect|NetStat: ".Length..].Split(", ").Select(pair => pair.Split('=', 2)).ToList();
        // The FromServer entries are left out of this comparison; the remaining keys must match in
        // number and order.
        Assert.Equal(["accountId", "matchId", "latestPing", "averagePing", "totalMessageRetries", "totalReliableMessageAttempts", "numConnectedClients",
            "otherPlayerPings", "serverUnixTime", "serverRegion", "clientIp", "map", "gameMode", "averagePlaneLevel"],
            pairs.Select(pair => pair[0]).Where(key => !key.StartsWith("FromServer", StringComparison.Ordinal)));
        // Entries without an equals sign have no value and are skipped. ToDictionary throws on a
        // repeated key, so this also shows that no key with a value is written twice.
        var values = pairs.Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => pair[1]);
        // The client count is 1 because p1 has already been taken out. The average is (3 + 6) / (1
        // + 1) = 4.5.
        Assert.Equal(("p1", "match-7", "1", "eu-west", "127.0.0.1", "Archipelago", "Deathmatch", "4.5"),
            (values["accountId"], values["matchId"], values["numConnectedClients"], values["serverRegion"], values["clientIp"], values["map"], values["gameMode"],
                values["averagePlaneLevel"]));
        // The same record also reaches Lua as a table of fields, where the average must arrive as
        // a number and not as text.
        var luaFields = (LuaTable)luaValue("FIELDS['Disconnect|NetStat']")!;
        Assert.Equal(4.5, Convert.ToDouble(luaFields.get("averagePlaneLevel"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ADisconnectAfterTheMatchEndedWritesNoStatisticsButStillAnnouncesIt()
    {
        var server = started(withPlayers);
        var sent = new List<LogMessage>();
        server.broadcastLogMessageObserver = sent.Add;
        using var p1 = new LoopbackPlayer(server, socketHolder.boundPort, "p1", 11);
        framesUntil(server, () => server.memberServerStates.Single(holder => holder.state.accountId == "p1").state.isConnected, "p1 connected", p1);

        // Sets the end time directly in the match state, so the disconnect below meets an ended
        // match without a round having been played.
        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, matchEndedAtSimulationTime = 1f });
        p1.send(new ClientWillDisconnectMessage { reason = "quit" });
        // Waiting for the announcement gives the absence check below its meaning: by then the
        // server has dealt with the disconnect.
        framesUntil(server, () => sent.Count > 0, "p1 removed", p1);

        Assert.IsType<MemberDisconnectedLogMessage>(Assert.Single(sent));
        Assert.DoesNotContain(logs, entry => entry.message.StartsWith("Disconnect|NetStat", StringComparison.Ordinal));
    }

    [Fact]
    public void ADisconnectedPlayerWithALivingAircraftBecomesIdleOnTheTenthCountedFrameAndGetsItsModuleBackOnReturn()
    {
        var server = started(withPlayers + "\nOPTIONS.allowIdleBots = true");
        var aircraft = new CombinedVehicleState { vehicleId = 40 };
        aircraft.modifyReliableState(state => state.activeModuleConfigIndex = 2);
        // The record is entered by hand instead of being spawned: the idle check finds a player's
        // aircraft through this map, and the module index is the part of it this test follows.
        server.mostRecentLocalVehicleStatesByAccountId["p1"] = new ServerLocalVehicleState { id = 40, combinedVehicleState = aircraft };
        var record = server.getLocalMemberState("p1");

        // Nothing counts before the round starts.
        server.updateIdleFromDisconnectedStatus(0.2f);
        Assert.Equal(0f, record.idleFromDisconnectBuildUp);

        startMatch(server, roundToo: true);
        // Nine calls of 0.2 hand over 1.8 in all and must not suffice yet; the tenth brings the
        // total to 2.0 and tips the record into idle.
        for (int frame = 1; frame <= 9; frame++) server.updateIdleFromDisconnectedStatus(0.2f);
        Assert.False(record.isIdle);
        server.updateIdleFromDisconnectedStatus(0.2f);
        Assert.True(record.isIdle);
        Assert.Equal((byte?)2, record.backupActiveModuleConfigIndexWhenBecameIdle);
        Assert.Contains("info: Marking disconnected account as idle: p1", serverLogs());
        // p2 has no aircraft: no build-up; the bots are never counted.
        Assert.Equal(0f, server.getLocalMemberState("p2").idleFromDisconnectBuildUp);
        Assert.False(server.localMemberStatesByAccountId.ContainsKey("bot-1"));

        // Moves the live index away from 2 while the player is gone, so the 2 expected after the
        // return can come from nowhere but the backup.
        aircraft.modifyReliableState(state => state.activeModuleConfigIndex = 0);
        using var p1 = new LoopbackPlayer(server, socketHolder.boundPort, "p1", 11);
        // Waits for both ends: the client has handled the confirmation, and the server has taken
        // back the idle mark.
        framesUntil(server, () => p1.confirmed && !record.isIdle, "p1 back", p1);
        Assert.Equal((byte?)2, aircraft.reliableState.activeModuleConfigIndex);
        // The backup is cleared once it has been used, so it cannot overwrite a module chosen
        // later.
        Assert.Null(record.backupActiveModuleConfigIndexWhenBecameIdle);
    }
}
