/*
 * Drives a client host by hand and checks how its clocks, time-outs, closing notices and outgoing
 * reports respond. Instead of network answers, tests pass message objects to
 * host.messenger.dispatchMessage and step time with host.dispatchUpdate, whose argument is the raw
 * frame length in seconds. Tests that need a connected client call confirm() first; the others
 * rely on the state before a confirmation. Results are read from host fields and from
 * client.notices(), the ordered list of what the game was told. The server fixture still matters
 * because its clock, server.now, is what heartbeat times are measured against.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Platform.Tests.Net;
using Platform.Tests.Realtime.Server;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

/// <summary>The frame, clocks, heartbeats and ends of a client host whose server never answers; its messages are handed in directly.</summary>
public sealed class ClientFrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the hosts and the captured
    /// log start fresh for each theory row.
    /// </summary>
    readonly ServerHostFixture server = new();
    /// <summary>
    /// Built in the constructor because a field initializer cannot refer to another instance field,
    /// and the client needs the server fixture.
    /// </summary>
    readonly ClientHostFixture client;
    readonly LogCapture log = new();

    /// <summary>
    /// The 0.05 s socket timeout keeps the test that waits for a missing confirmation short.
    /// </summary>
    public ClientFrameTests() => client = new ClientHostFixture(server, withServer: false, socketTimeout: 0.05f);

    public void Dispose()
    {
        // The client goes before the server fixture it was built on, and the log capture goes last
        // so that it still covers both teardowns.
        client.Dispose();
        server.Dispose();
        log.Dispose();
    }

    TestClientHost host => client.host;

    /// <summary>
    /// Brings the host to the connected state with server clocks of 4 s scaled and 6 s unscaled.
    /// The two differ so that a mix-up between them would show. It produces the "connected" notice
    /// that later expectations begin with.
    /// </summary>
    void confirm()
    {
        host.start();
        host.messenger.dispatchMessage(new ConfirmConnectionUdpMessage { serverSimulationTime = 4f, serverUnscaledSimulationTime = 6f, simulationTimeScale = 1f, notKnownStringLibraryContents = [] });
    }

    /// <summary>
    /// Rows: a 0.5 s frame is clamped to 0.1 s; a server scale of 0.5 turns 0.05 s into 0.025 s on
    /// the scaled clock alone; a client pause of 0 stops both clocks.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.05f, 0.5f, 1f, 0.025f, 0.05f)]
    [InlineData(0.05f, 1f, 0f, 0f, 0f)]
    public void One_frame_advances_the_received_clocks_by_the_clamped_delta_the_scaled_one_by_the_time_scale(
        float rawDelta, float serverScale, float clientPause, float expectedScaled, float expectedUnscaled)
    {
        host.timeScale.setTimeScaleForKey(NativeClientRealtimeSimulation.serverTimeScaleKey, serverScale);
        host.timeScale.setTimeScaleForKey("clientPause", clientPause);
        host.dispatchUpdate(rawDelta);

        Assert.Equal(expectedScaled, host.receivedServerSimulationTime, 0.0001f);
        Assert.Equal(expectedUnscaled, host.receivedServerUnscaledSimulationTime, 0.0001f);
        // The offset glides by the clamped raw delta and ignores both time scales. In the paused
        // row the received clocks stay at 0, yet simulationTime still moves by a tenth of the
        // target offset (2 × 0.05).
        float dt = Math.Min(rawDelta, 0.1f);
        float offset = UtilExtensions.lerp(0f, host.getTargetClientSimulationTimeOffset(), 2f * dt);
        Assert.Equal(expectedScaled + offset, host.simulationTime, 0.0001f);
        Assert.Equal(host.simulationTime, host.simulationStateContext.simulationTime);
    }

    // Beside the local match's in-process server, which steps as wall time asks, the clocks keep real time in long
    // frames (up to the server's catch-up bound); the states still step at most 0.1 s.
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 0.5f)]
    public void In_the_local_match_the_clocks_advance_by_the_frames_wall_time(float rawDelta, float expected)
    {
        // This test needs its own pair of fixtures because combinedLocalMatch is set at
        // construction on both sides.
        using var localServer = new ServerHostFixture(combinedLocalMatch: true);
        using var local = new ClientHostFixture(localServer, withServer: false, socketTimeout: 5f, combinedLocalMatch: true);
        local.host.dispatchUpdate(rawDelta);
        local.host.dispatchUpdate(rawDelta);
        // Two frames show that the bound applies per frame: 2 s frames add 0.5 s each, giving 1 s
        // in total, while 0.25 s frames pass whole and give 0.5 s.
        Assert.Equal(2 * expected, local.host.receivedServerSimulationTime, 0.0001f);
        Assert.Equal(2 * expected, local.host.receivedServerUnscaledSimulationTime, 0.0001f);
    }

    [Fact]
    public void The_games_update_runs_after_the_states_were_advanced_and_not_while_halted_states_are_skipped()
    {
        // Both hooks write to one list, so comparing it whole checks the order within a frame and
        // also that each hook ran once per frame.
        var order = new List<string>();
        host.physicsHook = () => order.Add("states");
        host.updateHook = () => order.Add("update");
        host.dispatchUpdate(0.05f);
        host.dispatchUpdate(0.05f);
        Assert.Equal(["states", "update", "states", "update"], order);
    }

    [Fact]
    public void A_correction_is_spread_over_frames_and_the_offset_glides_to_its_target()
    {
        confirm();
        // The server reports 5 s where the confirmation left the client at 4 s, so there is 1 s to
        // correct. Jumping there at once would make simulated time leap.
        host.messenger.dispatchMessage(new HeartbeatUdpMessage { sentSimulationTime = 5f, sentUnscaledSimulationTime = 7f, sentProcessTime = 1.0 });
        host.dispatchUpdate(0.05f);
        // One frame moves a tenth of the way (2 × 0.05) from 4 to the corrected 5, both advanced by the frame.
        Assert.Equal(4.05f + 0.1f * 1f, host.receivedServerSimulationTime, 0.0001f);
        // A tenth of the remaining gap closes per frame, so after 201 frames about 0.9^201 of it
        // is left, far below the tolerance. The clock then reads 5 + 201 × 0.05 = 15.05 s.
        for (int i = 0; i < 200; i++) host.dispatchUpdate(0.05f);
        Assert.Equal(5f + 201 * 0.05f, host.receivedServerSimulationTime, 0.001f);
        Assert.Equal(host.getTargetClientSimulationTimeOffset(), host.clientSimulationTimeOffset, 0.0001f);
        // No heartbeat answer was handed in, so the round-trip part of the target is still its
        // starting 0.1 s, with one server frame added.
        Assert.Equal(0.1f + ServerHostFixture.frameSeconds, host.getTargetClientSimulationTimeOffset(), 0.0001f);
    }

    /// <summary>
    /// The smoothed value starts at 0.1 and moves towards the average by 2 × delta when rising and
    /// 0.5 × delta when falling. Row two: 0.1 + 0.9 × 0.032 = 0.1288. Row one: 0.1 − 0.05 × 0.008 =
    /// 0.0996. Row three falls towards an average of 0: 0.1 − 0.1 × 0.3 = 0.07.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.016f, 0.05f, 0.05f, 0.0996f)]
    [InlineData(3.0, 0.016f, 3f, 1f, 0.1288f)]
    [InlineData(0.05, 0.6f, 0.1f, 0f, 0.07f)]
    public void A_heartbeat_answer_is_timed_only_in_short_frames_and_enters_the_buffer_as_at_most_one_second(
        double roundTrip, float rawDelta, float expectedLast, float expectedAverage, float expectedSmoothed)
    {
        // The frame must come before the answer, because the length of the latest frame decides
        // whether the round trip is measured. After 0.6 s the last value stays at 0.1 and the
        // average at 0.
        host.dispatchUpdate(rawDelta);
        host.messenger.dispatchMessage(new ServerHeartbeatResponseMessage { originalSentProcessTime = server.now - roundTrip, highServerUpdateInterval = 0.3f, serverLuaMemoryKb = 99f });

        Assert.Equal(expectedLast, host.lastMeasuredRoundTripTime, 0.0001f);
        Assert.Equal(expectedAverage, host.averageRoundTripTime, 0.0001f);
        Assert.Equal(expectedSmoothed, host.smoothedRoundTripTimeForClientSimulationTimeOffset, 0.0001f);
        // These hold in the long-frame row too: an answer that is not timed still counts as
        // received, renews the silence clock and delivers the server's figures.
        Assert.Equal((1, server.now, 0.3f, 99f), (host.totalHeartbeatsReceived, host.lastHeartbeatResponseReceivedProcessTime, host.highServerUpdateInterval, host.serverLuaMemoryKb));
    }

    [Fact]
    public void A_paused_client_does_not_time_out_and_a_running_one_needs_both_frames_and_time()
    {
        confirm();
        // Ten seconds of silence is far past the limit, so the pause is the reason that 200 frames
        // do not end the connection.
        host.lastHeartbeatResponseReceivedProcessTime = server.now - 10.0;
        host.timeScale.setTimeScaleForKey("clientPause", 0f);
        for (int i = 0; i < 200; i++) host.dispatchUpdate(0.05f);
        Assert.False(host.hasDisconnected);

        host.timeScale.setTimeScaleForKey("clientPause", 1f);
        // One frame with a fresh answer time clears what was counted so far; the silence is then
        // set back to ten seconds, so the count below begins at zero.
        host.lastHeartbeatResponseReceivedProcessTime = server.now;
        host.dispatchUpdate(0.1f);
        host.lastHeartbeatResponseReceivedProcessTime = server.now - 10.0;
        // The counters start afresh: 0.1 s frames pass 1.5 s after 16 frames, but the count must pass 20 as well.
        for (int i = 0; i < 20; i++) host.dispatchUpdate(0.1f);
        Assert.False(host.hasDisconnected);
        // The 21st silent frame takes the count above 20 with 2.1 s already counted, so both
        // conditions hold and the connection is lost.
        host.dispatchUpdate(0.1f);
        Assert.Equal(["connected", "lost | Client hasn't received message from server in too long", "disconnected"], client.notices());
    }

    [Fact]
    public void Many_short_frames_of_silence_do_not_time_the_client_out_before_their_time_passes()
    {
        confirm();
        host.lastHeartbeatResponseReceivedProcessTime = server.now - 10.0;
        // The reverse case: 149 frames are well past the count of 20, but add up to 1.49 s, just
        // short of 1.5 s. Three more reach 1.52 s, which leaves room for rounding in the float
        // sum.
        for (int i = 0; i < 149; i++) host.dispatchUpdate(0.01f);
        Assert.False(host.hasDisconnected);
        for (int i = 0; i < 3; i++) host.dispatchUpdate(0.01f);
        Assert.True(host.hasDisconnected);
    }

    [Fact]
    public void No_confirmation_within_the_socket_timeout_loses_the_connection_once_and_a_late_one_finds_no_handler()
    {
        host.start();
        var clock = Stopwatch.StartNew();
        // The loop keeps running the run loop and frames while real time passes, since the socket
        // timeout is not driven by the frame deltas. The stopwatch turns a time-out that never
        // comes into a failure instead of a hang.
        while (!host.hasDisconnected)
        {
            Assert.True(clock.Elapsed < Loopback.timeout, "the connect time-out never fired");
            RunLoop.run();
            host.dispatchUpdate(ServerHostFixture.frameSeconds);
            Thread.Sleep(5);
        }
        // Arriving after the loss, this must add no "connected" notice and leave hasConnected
        // false.
        host.messenger.dispatchMessage(new ConfirmConnectionUdpMessage { notKnownStringLibraryContents = [] });
        RunLoop.run();

        Assert.Equal(["lost | Socket connect timeout", "disconnected"], client.notices());
        Assert.False(host.hasConnected);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the theory rows carry a key and the
    /// message is built here. Factories give a new message for each lookup.
    /// </summary>
    static readonly Dictionary<string, Func<UdpMessage>> endingMessages = new()
    {
        ["close"] = () => new CloseConnectionUdpMessage(),
        ["disconnected"] = () => new ClientDisconnectedUdpMessage { reason = "Bye" },
        ["disconnected for error"] = () => new ClientDisconnectedUdpMessage { reason = "Kicked", errorIdOrNull = "E1" },
        ["will finish"] = () => new SimulationWillFinishUdpMessage(),
        ["invalid request"] = () => new InvalidRequestUdpMessage { cause = "no" },
    };

    [Theory]
    [InlineData("close", "lost | Client received CloseConnectionUdpMessage")]
    [InlineData("disconnected", "lost | Bye")]
    [InlineData("disconnected for error", "server error | Kicked | E1")]
    [InlineData("will finish", "will finish")]
    [InlineData("invalid request", "client error | Invalid request. | InvalidRequestUdpMessage: no")]
    public void Each_way_the_server_ends_the_connection_reaches_Lua_once_then_the_host_disconnects(string message, string notice)
    {
        confirm();
        // Once connected, a repeated confirmation and a not-found answer are both ignored, so the
        // notices still hold a single "connected".
        host.messenger.dispatchMessage(new ConfirmConnectionUdpMessage { notKnownStringLibraryContents = [] });
        host.messenger.dispatchMessage(new SimulationNotFoundUdpMessage());
        Assert.Equal(["connected"], client.notices());

        host.messenger.dispatchMessage(endingMessages[message]());
        // A second ending arrives after the first and must change nothing: the notices keep one
        // reason and one "disconnected". Destroying the host then adds the fourth and last entry.
        host.messenger.dispatchMessage(new CloseConnectionUdpMessage());

        Assert.Equal(["connected", notice, "disconnected"], client.notices());
        Assert.Equal(message == "will finish", host.simulationWillFinish);
        host.destroy();
        Assert.Equal("destroyed", client.notices()[^1]);
        Assert.Equal(4, client.notices().Count);
    }

    [Fact]
    public void A_not_found_answer_before_the_confirmation_ends_the_attempt()
    {
        // Without confirm() the host is still waiting, and here the same message that a connected
        // client ignores is final.
        host.start();
        host.messenger.dispatchMessage(new SimulationNotFoundUdpMessage());
        Assert.Equal(["not found", "disconnected"], client.notices());
    }

    [Theory]
    [InlineData(20, 20)]
    [InlineData(800, 500)]
    public void An_error_report_is_logged_and_sent_cut_to_500_characters(int length, int sentLength)
    {
        confirm();
        string text = new('e', length);
        host.sendClientErrorReport(text);

        // The report is the newest queued envelope. Reading it back needs the host's own outbound
        // string library, the one it was serialized with.
        var pending = host.messenger.pendingMessageEnvelopes[^1];
        var sent = Platform.Serialization.deserialize<ClientErrorReportUdpMessage>(pending.serializedMessage, pending.serializedMessageLength, 0, false, host.outboundStringLibrary);
        Assert.Equal(sentLength, sent.errorMessage.Length);
        // The log entry must equal the whole text, so for 800 characters the log keeps all of them
        // while the message carries 500.
        Assert.Contains(log.messages, entry => entry.message == "sendClientErrorReport: " + text);
    }

    [Fact]
    public async Task After_its_frame_count_the_client_sends_the_agent_a_JSON_heartbeat_every_frame()
    {
        // Port 0 lets the system pick a free port, which is read back below and given to the
        // client as the agent's port.
        using var agent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        ClientSimulationGlobals.current.disableGsaPing = false;
        // With a threshold of 2, three frames are enough for a heartbeat to be sent. The test
        // reads one datagram.
        ClientSimulationGlobals.current.framesPerGameServerAgentHeartbeat = 2;
        ClientSimulationGlobals.current.gameServerAgentHeartbeatPort = ((IPEndPoint)agent.Client.LocalEndPoint!).Port;
        confirm();
        for (int i = 0; i < 3; i++) host.dispatchUpdate(ServerHostFixture.frameSeconds);

        // If no datagram arrives, the cancelled receive throws and the test fails instead of
        // waiting forever.
        using var cancel = new CancellationTokenSource(Loopback.timeout);
        var received = await agent.ReceiveAsync(cancel.Token);
        using var json = JsonDocument.Parse(Encoding.UTF8.GetString(received.Buffer));
        // The names are compared in document order, so reordering the properties fails the test
        // just as renaming them does.
        Assert.Equal(["unixTimeMilliseconds", "lastClientToServerHeartbeat", "userId", "matchId", "averageSentBytesPerSecond", "averageReceivedBytesPerSecond"],
            json.RootElement.EnumerateObject().Select(property => property.Name));
        Assert.Equal((long)(server.unixNow * 1000.0), json.RootElement.GetProperty("unixTimeMilliseconds").GetInt64());
        Assert.Equal(("a1", "match-1"), (json.RootElement.GetProperty("userId").GetString(), json.RootElement.GetProperty("matchId").GetString()));
    }
}
