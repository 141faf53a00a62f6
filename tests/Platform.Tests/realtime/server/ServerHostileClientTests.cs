using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Platform.Tests.Net;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Server;

/// <summary>
/// A server host over loopback against peers that flood, forge and hijack: what they cost the log, and that the
/// players beside them keep their connections and their streams.
/// </summary>
[Collection("Process-wide state")]
public sealed class ServerHostileClientTests : IDisposable
{
    readonly NetLogCapture netLog = new();
    readonly LogCapture engineLog = new();
    readonly ServerHostFixture fixture = new();

    public void Dispose()
    {
        fixture.Dispose();
        engineLog.Dispose();
        netLog.Dispose();
    }

    TestServerHost host => fixture.host;

    /// <summary>Every line written anywhere: the host's through Lua, the socket layer's and the engine's.</summary>
    int lineCount() => fixture.logs().Count + netLog.infos.Length + netLog.errors.Length + engineLog.messages.Count;

    string lastLines() => string.Join("\n", fixture.logs().TakeLast(20).Concat(netLog.errors.TakeLast(5)).Concat(engineLog.messages.TakeLast(5).Select(entry => entry.message)));

    /// <summary>A container of the given messages, each in an envelope of its own, every text inline.</summary>
    static byte[] containerOf(long connectionId, IEnumerable<UdpMessage> messages)
    {
        var envelopes = messages.Select((message, index) =>
        {
            byte[] envelope = Platform.Serialization.serialize(new UdpMessageEnvelope
            {
                messageIndex = index,
                messageSerializationClassName = UdpMessenger.geSerializationClassName(message),
                serializedMessage = Platform.Serialization.serialize(message, NativeSimulationGlobals.current.includeHeaderInUdpMessages, null),
            }, false, null);
            return new Platform.Serialization.BufferAccess(envelope, 0, envelope.Length);
        }).ToList();
        return Platform.Serialization.serialize(new UdpMessageEnvelopeContainer { connectionId = connectionId, serializedEnvelopes = envelopes }, false, null);
    }

    /// <summary>Sends a datagram the host answers and waits for its answer: the datagrams sent before it have been handled.</summary>
    void handledUpToNow(UdpSocket socket)
    {
        byte[] sentinel = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new CloseConnectionUdpMessage(), 999_999);
        socket.send(sentinel, sentinel.Length, fixture.serverEndPoint, "sentinel");
        var answers = new List<ReceivedUdpData>();
        fixture.frameUntil(() =>
        {
            answers.AddRange(socket.consumePendingMessages());
            return answers.Count > 0;
        }, "the sentinel's answer");
    }

    [Fact]
    public void A_flood_of_bad_hash_requests_from_a_thousand_ports_costs_a_few_lines_while_a_player_connects_and_plays()
    {
        var victim = fixture.client("a1", 11);
        fixture.connect(victim);
        int linesBefore = lineCount();
        // No library digest, which keeps ten requests in one datagram; the member hash is wrong.
        var forged = victim.request(hash: "forged", knownHash: "");
        byte[] datagram = WireDatagramPeer.framed(containerOf(77, Enumerable.Repeat<UdpMessage>(forged, 10)));
        int sentDatagrams = 0;
        void sendBatch(int ports)
        {
            for (int i = 0; i < ports && sentDatagrams < 1000; i++, sentDatagrams++)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                socket.SendTo(datagram, fixture.serverEndPoint);
            }
        }

        // The second player connects while the flood runs, and keeps receiving as it goes on.
        var second = fixture.client("a2", 22);
        second.requestConnection();
        fixture.frameUntil(() =>
        {
            sendBatch(25);
            return second.created.Count > 0 && sentDatagrams == 1000;
        }, "the second player's connection through the flood");
        int victimUpdates = victim.stateUpdates.Count, secondUpdates = second.stateUpdates.Count;
        // Past the second whose answer budget the flood spent, a sentinel's answer shows the flood handled.
        for (int i = 0; i < 70; i++) fixture.frame();
        handledUpToNow(fixture.socket("sentinel"));
        fixture.frameUntil(() => victim.stateUpdates.Count > victimUpdates + 10 && second.stateUpdates.Count > secondUpdates + 10, "both players' updates");

        Assert.Equal(["a1", "a2"], host.clients.Select(client => client.accountId));
        Assert.Empty(victim.disconnects);
        // A refused request ends its container: one answer at most per datagram, most of them past the budget.
        int answered = host.invalidResponsesSent + host.invalidResponsesSuppressed;
        Assert.InRange(answered, 2, sentDatagrams + 1);
        Assert.True(lineCount() - linesBefore <= 50, "the flood wrote " + (lineCount() - linesBefore) + " lines:\n" + lastLines());
        Assert.DoesNotContain(fixture.logs(), line => line.Contains(ServerHostFixture.memberHash("a1"), StringComparison.Ordinal) || line.Contains("forged", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_hash_parts_from_4096_addresses_write_at_most_100_lines_in_ten_seconds_and_never_a_whole_part()
    {
        var victim = fixture.client("a1", 11);
        fixture.connect(victim);
        int linesBefore = lineCount();
        byte[] payload = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var datagram = new byte[UdpDatagramFormat.maxDatagramLength];
        int length = UdpDatagramFormat.write(datagram, 0, UdpSocket.getByteIntHash(payload) + 1, 1, 0, payload);
        int sent = 0;
        double start = fixture.now;
        // Ten seconds of the host's clock; every address of 127.0.16.0/20 sends one part in the first seven.
        while (fixture.now - start < 10.0)
        {
            for (int i = 0; i < 10 && sent < 4096; i++, sent++)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(16 + sent / 256), (byte)(sent % 256)]), 0));
                socket.SendTo(datagram, 0, length, SocketFlags.None, fixture.serverEndPoint);
            }
            fixture.frame();
        }
        handledUpToNow(fixture.socket("sentinel"));

        int written = lineCount() - linesBefore;
        Assert.True(written <= 100, "4096 addresses wrote " + written + " lines:\n" + lastLines());
        Assert.Contains(netLog.errors, line => line.StartsWith("Received byte hash does not match", StringComparison.Ordinal));
        Assert.Contains(fixture.logs(), line => line.EndsWith(" more lines suppressed", StringComparison.Ordinal));
        Assert.All(netLog.errors, line => Assert.InRange(line.Length, 0, 400));
        Assert.Empty(victim.disconnects);
        Assert.Single(host.clients);
    }

    [Fact]
    public void A_short_request_draws_nothing_until_its_resends_make_up_a_third_of_the_confirmation_then_one_confirmation()
    {
        // A library of the server's own that makes the confirmation more than three times the request, as the
        // game's is against a request without strings.
        host.outboundStringLibrary.addStrings([new string('s', 500)]);
        // The request names a victim's address: whatever the host sends there, the victim never asked for. It is
        // sent again as a client re-sends an unanswered request, every half second of the host's clock.
        using var victim = new WireDatagramPeer();
        byte[] request = WireDatagramPeer.framed(NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(fixture.client("a1", 11).request(), 11));
        int confirmations() => victim.messages.OfType<ConfirmConnectionUdpMessage>().Count();
        void halfSecond()
        {
            for (int i = 0; i < 30; i++)
            {
                fixture.frame();
                Thread.Sleep(1);
                victim.drain();
                Assert.True(victim.receivedBytes <= 3 * victim.sentBytes, $"{victim.receivedBytes} B answered to {victim.sentBytes} B");
            }
        }

        var answeredAfterEachRequest = new List<long>();
        while (confirmations() == 0 && answeredAfterEachRequest.Count < 10)
        {
            victim.send(request, fixture.serverEndPoint);
            halfSecond();
            answeredAfterEachRequest.Add(victim.receivedBytes);
        }
        // Ten seconds more without a request: the server's own re-sends of the confirmation stay within the allowance,
        // and so does its notice when it drops the silent connection.
        for (int i = 0; i < 20; i++) halfSecond();

        // Not even an acknowledgement before the confirmation: alone, it would have ended a real client's re-sends.
        Assert.Equal(0, answeredAfterEachRequest[0]);
        Assert.Equal(1, confirmations());
        Assert.True(answeredAfterEachRequest.Count >= 2, "answered at once: " + string.Join(", ", answeredAfterEachRequest));
        Assert.Single(fixture.logs(), line => line.StartsWith("info: Holding ConfirmConnectionUdpMessage: accountId = a1, connectionId = 11", StringComparison.Ordinal));
    }

    [Fact]
    public void One_members_request_spoofed_from_256_addresses_keeps_one_waiting_connection_and_each_address_within_three_times_its_bytes()
    {
        host.outboundStringLibrary.addStrings([new string('s', 500)]);
        var request = fixture.client("a1", 11).request();
        var spoofed = new List<(WireDatagramPeer peer, byte[] datagram)>();
        try
        {
            for (int i = 0; i < 256; i++)
            {
                var peer = new WireDatagramPeer(new IPAddress([127, 0, 32, (byte)i]));
                spoofed.Add((peer, WireDatagramPeer.framed(NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(request, 1000 + i))));
            }
            // Ten seconds of the host's clock; every frame the next address sends the request under a connection of its own.
            for (int frame = 0; frame < 600; frame++)
            {
                var (sender, datagram) = spoofed[frame % spoofed.Count];
                sender.send(datagram, fixture.serverEndPoint);
                fixture.frame();
                Thread.Sleep(1);
                foreach (var (peer, _) in spoofed) peer.drain();
                Assert.True(host.clients.Count <= 1, host.clients.Count + " connections at frame " + frame);
            }

            Assert.All(spoofed, entry => Assert.True(entry.peer.receivedBytes <= 3 * entry.peer.sentBytes,
                $"{entry.peer.receivedBytes} B answered to {entry.peer.sentBytes} B"));
            Assert.DoesNotContain(spoofed, entry => entry.peer.messages.OfType<ConfirmConnectionUdpMessage>().Any());
            Assert.Contains(spoofed, entry => entry.peer.messages.OfType<ClientDisconnectedUdpMessage>().Any());
        }
        finally
        {
            foreach (var (peer, _) in spoofed) peer.Dispose();
        }
    }

    [Fact]
    public void A_flood_of_empty_and_random_datagrams_from_one_host_leaves_a_player_its_connection_and_its_heartbeats()
    {
        // As a launched server host receives: on threads of the socket's own. The host's frames run on the real
        // clock's pace here, with a silence limit as a match server has it.
        ((NativeUdpSocket)fixture.socketHolder.udpSocket).startReceiveThread(withBacklogHelper: true);
        host.maximumReceiveInterval = 10f;
        var victim = fixture.client("a1", 11);
        fixture.connect(victim);
        var client = Assert.Single(host.clients);
        int sentBefore = client.totalHeartbeatRequestsSent, answeredBefore = client.totalHeartbeatResponsesReceived;
        // Two sending threads of batched sends on the host's loopback address, empty datagrams and random bytes in
        // turn, at a rate a shared test machine takes beside the host (NetBench --flood measures 2 M a second).
        var flood = new NetBench.DatagramFlood(fixture.serverEndPoint, 400_000, 2);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            fixture.frame();
            Thread.Sleep(4);
        }
        int sent = client.totalHeartbeatRequestsSent - sentBefore;
        // The answers to the last beats reach the host, still under the flood; no new beats go out meanwhile.
        for (int i = 0; i < 30; i++)
        {
            fixture.frame(0);
            Thread.Sleep(10);
        }
        long flooded = flood.sentCount;
        flood.Dispose();

        int answered = client.totalHeartbeatResponsesReceived - answeredBefore;
        Assert.Same(client, Assert.Single(host.clients));
        Assert.Empty(victim.disconnects);
        Assert.True(sent >= 5, sent + " beats sent");
        Assert.True(answered >= 0.9 * sent - 1, $"{answered} of {sent} beats answered under {flooded} flood datagrams");
        Assert.True(fixture.socketHolder.sourceFilter.droppedCount > 0, "the filter dropped nothing of " + flooded);
    }

    [Fact]
    public void An_account_id_with_a_line_break_is_logged_escaped_on_one_line()
    {
        var forger = fixture.client("a1\n[Info] Server shutting down", 31);
        forger.requestConnection(forger.request(hash: "x"));
        fixture.frameUntil(() => forger.refusals.Count > 0, "the refusal");

        string line = Assert.Single(fixture.logs(), line => line.Contains("Got requestConnectionMessage", StringComparison.Ordinal));
        Assert.Equal("info: Got requestConnectionMessage accountId = a1\\n[Info] Server shutting down, connectionId = 31, existingClient != null = False", line);
        Assert.DoesNotContain(fixture.logs().Concat(netLog.infos).Concat(netLog.errors), entry => entry.Contains('\n', StringComparison.Ordinal) && entry.Contains("[Info] Server", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sniffed_request_from_another_port_or_under_a_new_connection_id_changes_nothing_while_the_player_is_live()
    {
        var player = fixture.client("a1", 11);
        fixture.connect(player);
        int port = player.socket.localEndPoint!.Port;
        var attacker = fixture.socket("attacker");
        byte[] sameConnection = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(player.request(), 11);
        byte[] newConnection = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(player.request(), 12);
        attacker.send(sameConnection, sameConnection.Length, fixture.serverEndPoint, "sniffed");
        attacker.send(newConnection, newConnection.Length, fixture.serverEndPoint, "sniffed");
        handledUpToNow(attacker);

        ConnectedClient connected = Assert.Single(host.clients);
        Assert.Equal((11L, port), (connected.connectionId, connected.remoteEndPoint.Port));
        Assert.Equal(2, host.refusedTakeoverCount);
        Assert.Empty(player.disconnects);
        Assert.Empty(attacker.consumePendingMessages());
        int updates = player.stateUpdates.Count;
        fixture.frameUntil(() => player.stateUpdates.Count > updates + 10, "the player's stream");
        Assert.DoesNotContain(fixture.logs(), line => line.Contains(ServerHostFixture.memberHash("a1"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_forged_close_leave_refusal_or_message_with_the_players_address_port_and_connection_id_changes_nothing()
    {
        var player = fixture.client("a1", 11);
        fixture.connect(player);
        Assert.NotNull(player.messenger.outboundAuthenticationSecret);
        // Everything a spoofer can copy from any datagram of the player's: its address, its port, its connection id.
        UdpMessage[] forgeries =
        [
            new CloseConnectionUdpMessage(), new ClientWillDisconnectMessage { reason = "forged" }, new InvalidRequestUdpMessage { cause = "forged" },
            new TestReliableMessage { number = 666 },
        ];
        foreach (var forged in forgeries)
        {
            byte[] untagged = containerOf(11, [forged]);
            player.socket.send(untagged, untagged.Length, fixture.serverEndPoint, "forged");
            // A tag made up by the forger is no better than none.
            byte[] wrongTag = [.. untagged, .. new byte[ConnectionAuthenticator.tagLength]];
            player.socket.send(wrongTag, wrongTag.Length, fixture.serverEndPoint, "forged");
        }
        handledUpToNow(fixture.socket("sentinel"));

        ConnectedClient connected = Assert.Single(host.clients);
        Assert.Empty(player.disconnects);
        Assert.Empty(host.handledReliableNumbers);
        Assert.Equal(forgeries.Length, connected.messenger.droppedUntaggedMessageCount);
        int updates = player.stateUpdates.Count;
        fixture.frameUntil(() => player.stateUpdates.Count > updates + 10, "the player's stream");

        // The player's own messages carry the tag and pass, its leave included.
        player.send(new TestReliableMessage { number = 7 });
        fixture.frameUntil(() => host.handledReliableNumbers.Count > 0, "the player's own message");
        Assert.Equal(["a1:7"], host.handledReliableNumbers);
        player.send(new ClientWillDisconnectMessage { reason = "done" });
        fixture.frameUntil(() => host.clients.Count == 0, "the player's own leave");
    }

    [Fact]
    public void After_two_seconds_of_silence_a_proven_request_from_a_new_port_moves_the_connection()
    {
        // Time-outs as a match server has them, well above the silence a move needs.
        host.maximumReceiveInterval = 10f;
        var player = fixture.client("a1", 11);
        fixture.connect(player);
        // A NAT rebinding: the player's datagrams leave from a new port, and the old one falls silent.
        var rebound = fixture.socket("rebound");
        player.messenger.udpSocket = rebound;
        player.requestConnection();
        double sent = fixture.now;
        int confirmations = player.confirmations;
        fixture.frameUntil(() =>
        {
            foreach (var slice in rebound.consumePendingMessageSlices()) player.messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
            return player.confirmations > confirmations;
        }, "the confirmation at the new port");

        Assert.Equal(rebound.localEndPoint!.Port, Assert.Single(host.clients).remoteEndPoint.Port);
        Assert.True(fixture.now - sent >= NativeServerRealtimeSimulation.endpointSilenceBeforeTakeover);
        Assert.Contains(fixture.logs(), line => line.StartsWith("info: Client changing remote endpoint a1 from ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_that_answers_one_stale_beat_over_and_over_times_out_as_a_silent_one()
    {
        var stale = fixture.client("a1", 11);
        var player = fixture.client("a2", 22);
        fixture.connect(stale);
        fixture.connect(player);
        stale.answersOnlyFirstBeat = true;

        fixture.frameUntil(() => host.clients.Count == 1, "the stale client's removal");

        Assert.Equal("a2", host.clients[0].accountId);
        Assert.Contains("a1", host.removedAccounts);
        fixture.frameUntil(() => stale.disconnects.Count > 0, "the time-out notice");
        Assert.Equal("Client connection timed out.", stale.disconnects[0].reason);
    }

    public static TheoryData<string> connectedFloods => new()
    {
        "client error report", "heartbeat", "state update", "confirmation of a version never sent", "repeated connection request", "failing handler",
        "announced disconnect",
    };

    /// <summary>The message a connected attacker repeats, and whether it ends its own connection.</summary>
    static (UdpMessage message, bool endsConnection) floodMessage(string kind, TestClient attacker, ServerSimulationState<TestReliableState> reliable)
    {
        string text = new string('x', 150) + "\n[Info] " + new string('y', 150);
        return kind switch
        {
            "client error report" => (new ClientErrorReportUdpMessage { errorMessage = text }, false),
            "heartbeat" => (new HeartbeatUdpMessage { sentProcessTime = 1.0 }, false),
            "state update" => (new StateUpdatedUdpMessage { id = 5, serializedState = [] }, false),
            "confirmation of a version never sent" => (new ReliableStateUpdateConfirmedUdpMessage
            {
                id = reliable.id, version = int.MaxValue, stateClassTypeId = reliable.stateClassTypeId,
            }, false),
            "repeated connection request" => (withPlatformName(attacker.request(), new string('p', 1000) + "\n"), false),
            "failing handler" => (new TestServerThrowingMessage(), false),
            _ => (new ClientWillDisconnectMessage { reason = text }, true),
        };
    }

    static RequestConnectionUdpMessage withPlatformName(RequestConnectionUdpMessage request, string name)
    {
        request.platformShortName = name;
        return request;
    }

    [Theory]
    [MemberData(nameof(connectedFloods))]
    public void A_connected_client_repeating_a_message_ten_thousand_times_costs_a_few_lines_and_the_other_player_keeps_receiving(string kind)
    {
        var reliable = host.createSimulationState(new TestReliableState { value = 1 }, 1, false, host.getNextStateId(), true, "reliable");
        var attacker = fixture.client("a1", 11);
        var victim = fixture.client("a2", 22);
        fixture.connect(attacker);
        fixture.connect(victim);
        reliable.setState(new TestReliableState { value = 2 });
        fixture.frameUntil(() => host.clients[0].unconfirmedReliableStateUpdatesByKey.Count > 0, "an update pending for the attacker");
        (UdpMessage message, bool endsConnection) = floodMessage(kind, attacker, reliable);
        int linesBefore = lineCount(), confirmations = attacker.confirmations, victimUpdates = victim.stateUpdates.Count;

        for (int sent = 0; sent < 10_000; sent += 500)
        {
            for (int i = 0; i < 500; i++) attacker.messenger.sendMessage(message, allowNullOutboundStringLibrary: true);
            attacker.messenger.sendPendingEnvelopes(forceSendAll: true);
            fixture.frame();
        }
        if (endsConnection)
        {
            fixture.frameUntil(() => host.clients.Count == 1, "the attacker's removal");
        }
        else
        {
            attacker.send(new TestReliableMessage { number = 7 });
            fixture.frameUntil(() => host.handledReliableNumbers.Contains("a1:7")
                && (kind != "confirmation of a version never sent" || host.droppedReliableConfirmationCount == 10_000), "the attacker's messages handled");
        }
        fixture.frameUntil(() => victim.stateUpdates.Count > victimUpdates + 20, "the other player's updates");

        int written = lineCount() - linesBefore;
        Assert.True(written <= 10, kind + " wrote " + written + " lines:\n" + lastLines());
        Assert.Contains(host.clients, client => client.accountId == "a2");
        Assert.Empty(victim.disconnects);
        Assert.Equal(endsConnection ? 1 : 2, host.clients.Count);
        Assert.All(fixture.logs(), line => Assert.InRange(line.Length, 0, 2000));
        if (kind == "repeated connection request") Assert.Equal(confirmations, attacker.confirmations);
    }

    [Fact]
    public void A_host_that_stays_slow_writes_one_report_then_a_count_every_five_seconds()
    {
        // A hundred seconds of frames of 0.25 s: one eight-line report, then one count line per five seconds.
        for (int i = 0; i < 400; i++) fixture.frame(0.25);

        var lines = engineLog.messages.Select(entry => entry.message).Where(message => message.StartsWith("[Server Performance]", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("[Server Performance] VERY bad frame time (0.1)\n", lines[0], StringComparison.Ordinal);
        Assert.Equal(8, lines[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(20, lines.Count);
        Assert.All(lines.Skip(1), line => Assert.StartsWith("[Server Performance] 20 more bad frames in the last 5.0 s, consecutive slow frame count ", line, StringComparison.Ordinal));
    }

    [Fact]
    public void The_replay_stops_recording_at_its_memory_cap_with_one_line_and_the_match_goes_on()
    {
        var player = fixture.client("a1", 11);
        fixture.connect(player);
        host.maxReplayMemoryBytes = host.replayMemoryStream.Length + 64 * 1024;
        var blob = new TestReliableBlobMessage { payload = new byte[1000] };
        for (int i = 0; i < 200; i++) host.broadcastMessage(blob, shouldRecord: true, shouldSend: false);

        Assert.True(host.replayRecordingStopped);
        Assert.InRange(host.replayMemoryStream.Length, host.maxReplayMemoryBytes - 2 * 1024, host.maxReplayMemoryBytes);
        Assert.Single(fixture.errors(), line => line.StartsWith("error: Replay recording stopped: the replay reached its limit of ", StringComparison.Ordinal));
        int updates = player.stateUpdates.Count;
        fixture.frameUntil(() => player.stateUpdates.Count > updates + 5, "the match going on");
        Assert.Equal(host.replayMemoryStream.Length, host.generateReplayDataForLua().Length);
    }
}
