/*
 * Runs a real server simulation against scripted clients over UDP sockets and checks a
 * connection's whole life: handshake, state updates, timeout, endpoint change, refusal, overload
 * and replacement. The fixture owns the host, the clock, the sockets and the logs. Messages need
 * frames to travel, so tests act and then call `frameUntil` with a condition and a description of
 * what they wait for. That condition is asked repeatedly, and some tests let it drain a socket or
 * send more load.
 */
using System.Net;
using Platform.Tests.Net;
using Platform.Tests.Serialization;

namespace Platform.Tests.Realtime.Server;

[Collection("Process-wide state")]
public sealed class ServerConnectionTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, so clients, logs and host settings do not carry over.
    /// </summary>
    readonly ServerHostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    TestServerHost host => fixture.host;

    [Fact]
    public void Two_clients_complete_the_handshake_and_follow_the_state_from_its_creation_through_full_states_and_diffs()
    {
        var a = fixture.client("a1", 11);
        var b = fixture.client("a2", 22);
        fixture.connect(a);
        fixture.connect(b);
        // Full states come once in twelve updates, so a run of fourteen holds at least one
        // wherever the cycle starts.
        fixture.frameUntil(() => a.stateUpdates.Count >= 14 && b.stateUpdates.Count >= 14, "fourteen updates each");

        Assert.Equal(["a1", "a2"], host.clients.Select(client => client.accountId));
        Assert.All(host.clients, client => Assert.True(client.hasConfirmedStringLibrary));
        foreach (var client in new[] { a, b })
        {
            // The creation message arrives once and holds the base state; without it the first
            // diff would have nothing to apply to.
            StateCreatedUdpMessage created = Assert.Single(client.created);
            Assert.Equal((host.counter!.id, "T_Count"), (created.id, created.stateClassSerializationName));
            // Texts may be sent as indexes, so each payload is read with the library this client
            // received.
            StringLibrary? library = client.messenger.inboundStringLibraryOrNull;
            var state = Platform.Serialization.deserialize<TestCounterState>(created.serializedState, false, library);
            int version = created.version;
            var kinds = new List<string>();
            // Every update is read against the state the client last had. Once the holder's random start offset
            // has run down it sends every step, so the counter moves one a send.
            foreach (UdpMessage update in client.stateUpdates)
            {
                bool firstSend = version == 0;
                int previousCounter = state.counter;
                (state, int updateVersion, string kind) = update switch
                {
                    StateUpdatedUdpMessage full => (Platform.Serialization.deserialize<TestCounterState>(full.serializedState, false, library), full.stateVersion, "full"),
                    StateUpdatedDiffUdpMessage diff => ((TestCounterState)Platform.Serialization.deserialize_diff_untyped(state, diff.serializedState, typeof(TestCounterState), false, library)!,
                        diff.stateVersion, "diff"),
                    _ => throw new InvalidOperationException(update.ToString()),
                };
                // Versions rise by one per update with no gap, because a diff fits only the state
                // just before it.
                Assert.Equal((version + 1, "counter"), (updateVersion, state.label));
                // The first send after version 0 may cover several counter steps, so only growth
                // is required there; afterwards each send is exactly one step.
                if (firstSend) Assert.True(state.counter > previousCounter);
                else Assert.Equal(previousCounter + 1, state.counter);
                version = updateVersion;
                kinds.Add(kind);
            }
            // One full send in twelve: between two full sends lie eleven diffs.
            var fullAt = kinds.Select((kind, index) => (kind, index)).Where(entry => entry.kind == "full").Select(entry => entry.index).ToList();
            Assert.NotEmpty(fullAt);
            // Pairs neighbouring full sends, such as indexes 1 and 13. With a single full send
            // there are no pairs and this passes, so the check above makes sure there is at least
            // one.
            Assert.All(fullAt.Zip(fullAt.Skip(1)), pair => Assert.Equal(12, pair.Second - pair.First));
            Assert.Contains("diff", kinds);
        }
        Assert.Empty(fixture.errors());
    }

    [Fact]
    public void A_silent_client_times_out_on_the_sixteenth_frame_over_the_limit_and_its_entries_and_state_are_released()
    {
        // Set before anyone connects, so that each client gets a state of its own whose release
        // can be watched.
        host.statePerClient = true;
        var quiet = fixture.client("a1", 11);
        var talker = fixture.client("a2", 22);
        fixture.connect(quiet);
        fixture.connect(talker);
        quiet.answersHeartbeats = false;
        // Read while the client is still connected, since its state goes away with it.
        int quietStateId = host.clientStates["a1"].id;

        fixture.frameUntil(() => host.clients.Count == 1, "the silent client's removal");

        Assert.Equal("a2", Assert.Single(host.clients).accountId);
        // The account and the connection id are separate lookups, and both must forget the client.
        Assert.False(host.clientsByClientAccountId.ContainsKey("a1"));
        Assert.False(host.clientsByClientConnectionId.ContainsKey(11));
        Assert.Equal(["a1"], host.removedAccounts);
        // The notice still has to travel, so it may arrive some frames after the removal.
        fixture.frameUntil(() => quiet.disconnects.Count > 0, "the disconnect notice");
        Assert.Equal("Client connection timed out.", quiet.disconnects[0].reason);
        Assert.Contains(fixture.logs(), line => line == "debug: Removing client due to connection timeout.");
        Assert.Null(host.getServerStateOrNull(quietStateId, typeof(TestCounterState)));
        // The remaining client must also be told that the other's state is gone.
        fixture.frameUntil(() => talker.sequence.Contains("destroyed " + quietStateId), "the released state's end at the other client");
    }

    [Theory]
    [InlineData(Engine.RuntimePlatform.LinuxServer, true)]
    [InlineData(Engine.RuntimePlatform.LinuxPlayer, true)]
    [InlineData(Engine.RuntimePlatform.WindowsPlayer, false)]
    [InlineData(Engine.RuntimePlatform.Android, false)]
    public void The_silence_counter_removes_after_sixteen_consecutive_frames_on_a_Linux_host_only(Engine.RuntimePlatform platform, bool removed)
    {
        Engine.Application.platform = platform;
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        client.answersHeartbeats = false;
        var connected = host.clients[0];
        // Backdates the last heartbeat to one second over the limit, so the frame counter starts
        // without waiting out the interval.
        connected.lastReceivedHeartbeatResponseProcessTime = fixture.now - host.maximumReceiveInterval - 1;
        // Starts at 1 and so runs one frame fewer than the limit, fifteen for a limit of sixteen.
        // The client must still be there; the next frame decides.
        for (int frame = 1; frame < NativeServerRealtimeSimulation.maximumReceiveIntervalFrameLimit; frame++) fixture.frame();
        Assert.Single(host.clients);
        fixture.frame();
        Assert.Equal(removed, host.clients.Count == 0);
    }

    [Fact]
    public void A_spoofed_datagram_with_another_clients_connection_id_changes_nothing()
    {
        var victim = fixture.client("a1", 11);
        fixture.connect(victim);
        // A socket with its own port, so the server can tell it from the victim by endpoint even
        // though the connection id is the same.
        var spoofer = fixture.socket("spoofer");
        var target = fixture.serverEndPoint;

        // A close request and a disconnect under the victim's connection id, from another endpoint.
        foreach (UdpMessage message in new UdpMessage[] { new CloseConnectionUdpMessage(), new ClientWillDisconnectMessage { reason = "spoof" } })
        {
            byte[] spoof = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(message, 11);
            spoofer.send(spoof, spoof.Length, target, "spoof");
        }
        // A request under the victim's connection id that names the victim's account without its proof.
        var forged = victim.request(hash: new string('0', 64));
        byte[] forgedRequest = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(forged, 11);
        spoofer.send(forgedRequest, forgedRequest.Length, target, "spoof");
        // A sentinel the server answers: once its answer arrives, the spoofs before it were handled.
        byte[] sentinel = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new CloseConnectionUdpMessage(), 999);
        // Connection id 999 belongs to no client, and the server answers unknown ids, which makes
        // the reply a marker for work done.
        spoofer.send(sentinel, sentinel.Length, target, "sentinel");
        var answers = new List<ReceivedUdpData>();
        // Consuming empties the socket's queue, so the condition collects the answers in a list
        // kept outside it.
        fixture.frameUntil(() => { answers.AddRange(spoofer.consumePendingMessages()); return answers.Count > 0; }, "the sentinel's answer");

        ConnectedClient connected = Assert.Single(host.clients);
        // An unchanged port shows that the forged request did not move the connection.
        Assert.Equal(victim.socket.localEndPoint!.Port, connected.remoteEndPoint.Port);
        Assert.Empty(victim.disconnects);
        Assert.Empty(host.removedAccounts);
        Assert.Contains(fixture.errors(), line => line.Contains("Dropping datagram for connection 11 (accountId a1)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_that_proves_the_account_moves_the_connection_to_its_new_endpoint()
    {
        host.maximumReceiveInterval = 10f;
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        var moved = fixture.socket("moved");
        // The account and connection id stay the same while everything the client sends now leaves
        // from another port.
        client.messenger.udpSocket = moved;
        // Counted before the new request, so that the confirmation from the first handshake cannot
        // satisfy the wait below.
        int confirmationsBefore = client.confirmations;
        client.requestConnection();
        fixture.frameUntil(() => host.clients[0].remoteEndPoint.Port == moved.localEndPoint!.Port, "the move");

        fixture.frameUntil(() =>
        {
            // The test drains the new socket itself and passes the data to the messenger. A slice
            // is a window into a larger array, so its offset and count must go along.
            foreach (var slice in moved.consumePendingMessageSlices()) client.messenger.receiveEnvelopeContainer(slice.data.Array!, slice.data.Offset, slice.data.Count);
            return client.confirmations > confirmationsBefore;
        }, "a new confirmation at the new endpoint");
        // Still one client: the request moved the connection and did not add a second.
        Assert.Single(host.clients);
        Assert.Contains(fixture.logs(), line => line.StartsWith("info: Client changing remote endpoint a1 from ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text picks a switch arm in the test, and one the switch does not name falls to the
    /// default arm, which sends the hash "x". The second is the exact refusal the client must get.
    /// </summary>
    public static TheoryData<string, string> refusedRequests => new()
    {
        { "member hash", "match member hash mismatch: got " + new string('0', 64) },
        { "library digest", "Known string library mismatch: the client's match and configuration strings differ from the server's" },
        { "match id", "simulation not found" },
        { "spectator outside the roster without proof", "match member hash mismatch: got x" },
    };

    [Theory]
    [MemberData(nameof(refusedRequests))]
    public void A_request_that_fails_a_check_is_refused_with_its_reason_and_creates_no_client(string check, string refusal)
    {
        var client = fixture.client("a1", 11);
        // Each arm spoils one part of an otherwise normal request, so the refusal can be traced to
        // that check.
        client.requestConnection(check switch
        {
            "member hash" => client.request(hash: new string('0', 64)),
            "library digest" => client.request(knownHash: "contentsHash = 0, contents count 0"),
            "match id" => client.request(matchId: "another-match"),
            _ => client.request(hash: "x"),
        });
        fixture.frameUntil(() => client.refusals.Count > 0, "the refusal");

        Assert.Equal(refusal, Assert.Single(client.refusals));
        Assert.Empty(host.clients);
        // The refusal may repeat the hash it received, but the correct one is the account's proof
        // and must not appear in the logs.
        Assert.DoesNotContain(fixture.logs(), line => line.Contains(ServerHostFixture.memberHash("a1"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_that_stops_reading_is_dropped_while_the_other_keeps_receiving()
    {
        // This test needs a packet limit per tick, so it builds its own host and leaves the
        // class's fixture idle.
        using var slow = new ServerHostFixture(maxPacketsPerTick: 4);
        // 20,000 bytes is 25 payloads of 800, or a little over eight frames of three blobs.
        slow.host.maxRemainingUnsentBytesPerClient = 20_000;
        // Ten minutes of allowed silence rules out the heartbeat timeout, so the removal must come
        // from the unsent bytes.
        slow.host.maximumReceiveInterval = 600f;
        var reader = slow.client("a1", 11);
        var stalled = slow.client("a2", 22);
        slow.connect(reader);
        slow.connect(stalled);
        // Switched off only after connecting, because the handshake needs the client to read.
        stalled.reads = false;

        var blob = new TestReliableBlobMessage { payload = new byte[800] };
        // Three reliable blobs a frame against four containers a frame: the reader's acknowledgements keep its
        // queue short, while the stalled client's re-sends pile up.
        slow.frameUntil(() =>
        {
            // The condition makes the load itself: it broadcasts three blobs each time it is
            // asked.
            for (int i = 0; i < 3; i++) slow.host.broadcastMessage(blob, shouldRecord: false, shouldSend: true);
            return slow.host.clients.Count == 1;
        }, "the stalled client's removal");

        Assert.Equal("a1", Assert.Single(slow.host.clients).accountId);
        Assert.Contains(slow.errors(), line => line.StartsWith("error: Very large remaining unsent bytes: ", StringComparison.Ordinal) && line.EndsWith(", accountId = a2", StringComparison.Ordinal));
        // Counted after the removal, so the wait below needs at least six further blobs to reach
        // the remaining client.
        int before = reader.blobsReceived;
        slow.frameUntil(() =>
        {
            slow.host.broadcastMessage(blob, shouldRecord: false, shouldSend: true);
            return reader.blobsReceived > before + 5;
        }, "more blobs for the reading client");
    }

    [Fact]
    public void A_throwing_message_handler_is_logged_once_with_the_account_and_the_frame_and_connection_go_on()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        client.send(new TestServerThrowingMessage());
        // Sent behind the failing message on the same connection; its arrival shows that handling
        // went on.
        client.send(new TestReliableMessage { number = 7 });
        fixture.frameUntil(() => host.handledReliableNumbers.Count > 0, "the message after the failing one");

        Assert.Equal(["a1:7"], host.handledReliableNumbers);
        Assert.Single(host.clients);
        // Exactly one matching line: the failure is neither swallowed nor logged twice.
        string failure = Assert.Single(fixture.errors(), line => line.Contains("handler fails on purpose", StringComparison.Ordinal));
        Assert.StartsWith("error: Error handling UDP message from accountId a1, connectionId 11: Platform.Tests.Realtime.Server.TestServerThrowingMessage: ", failure, StringComparison.Ordinal);
        Assert.Empty(client.disconnects);
    }

    [Fact]
    public void A_message_from_an_unknown_connection_is_answered_with_an_invalid_response_in_a_single_envelope()
    {
        var stranger = fixture.socket("stranger");
        // No client has connected, so any id is unknown; 5 must come back in the answer.
        byte[] container = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new CloseConnectionUdpMessage(), 5);
        stranger.send(container, container.Length, fixture.serverEndPoint, "stranger");
        var answers = new List<ReceivedUdpData>();
        fixture.frameUntil(() => { answers.AddRange(stranger.consumePendingMessages()); return answers.Count > 0; }, "the answer");

        // The text names the message by its serialization name, ClCloseCon, and not by its C#
        // type. The whole container is compared byte for byte.
        byte[] expected = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new InvalidRequestUdpMessage { cause = "No connection for ID: 5, message class ClCloseCon" }, 5);
        Assert.Equal(expected, answers[0].bytes.ToArray());
        Assert.Empty(host.clients);
    }

    /// <summary>
    /// The length byte is hex 10, or 16: one for the index, nine for "InvReq" with its marker and
    /// length, one for the body length 04, four for the body and one for the closing 00.
    /// </summary>
    [Fact]
    public void A_single_envelope_container_carries_the_connection_id_then_one_envelope_with_index_0_and_every_text_inline()
    {
        // Connection id 5 (8 bytes), one envelope of 16 bytes: index 0, "InvReq" inline, the body block
        // ("x" inline), no retry index.
        Assert.Equal("05 00 00 00 00 00 00 00 01 10 00 FF FF 06 49 6E 76 52 65 71 04 FF FF 01 78 00",
            Hex.of(NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new InvalidRequestUdpMessage { cause = "x" }, 5)));
    }

    /// <summary>
    /// Both clients use account a1 but have connection ids 11 and 12. The new id makes this a
    /// replacement, whereas a request under the old id only moves the endpoint.
    /// </summary>
    [Fact]
    public void A_second_request_from_the_same_account_replaces_the_first_connection_once_that_has_been_silent()
    {
        host.maximumReceiveInterval = 10f;
        var first = fixture.client("a1", 11);
        fixture.connect(first);
        // The first connection falls silent, as a client that restarted leaves it; until then the second is refused.
        first.reads = false;
        var second = fixture.client("a1", 12);
        fixture.connect(second);
        // Reading again lets the first client pick up the notice that it was replaced.
        first.reads = true;

        Assert.Equal(12, Assert.Single(host.clients).connectionId);
        fixture.frameUntil(() => first.disconnects.Count > 0, "the replaced connection's notice");
        // The fixed error id is checked beside the readable reason, so a change to either shows up
        // here.
        Assert.Equal(("Connection replaced.", "_CONNECTION_REPLACED_"), (first.disconnects[0].reason, first.disconnects[0].errorIdOrNull));
    }
}
