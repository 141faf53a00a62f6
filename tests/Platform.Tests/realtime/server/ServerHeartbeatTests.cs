/*
 * Checks what the server host does with the control messages of a client: heartbeats and their
 * answers, developer commands, latency reports and datagrams for unknown connections. Many tests
 * connect a TestClient through ServerHostFixture, take the server's ConnectedClient record for it
 * and pass messages straight to the host's handlers with handle, so that a case depends on the
 * message's fields and not on network timing. The others send real datagrams or move the fixture's
 * clocks and run frames. Results are read from the counters and averages on the record, from its
 * queue of pending envelopes and from the host's log.
 */
namespace Platform.Tests.Realtime.Server;

[Collection("Process-wide state")]
public sealed class ServerHeartbeatTests : IDisposable
{
    readonly ServerHostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    TestServerHost host => fixture.host;

    /// <summary>
    /// Connects account a1 and returns the server's record of it. The test client stops answering
    /// heartbeats from here on, so later changes to the response counter come from what the test
    /// hands in.
    /// </summary>
    ConnectedClient connect()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        client.answersHeartbeats = false;
        return host.clientsByClientAccountId["a1"];
    }

    /// <summary>
    /// Looks the handler up by the message's exact runtime class and calls it at once, without
    /// socket, messenger or frame.
    /// </summary>
    void handle(ConnectedClient client, UdpMessage message) => host.handlersByMessageClass[message.GetType()](client, message);

    /// <summary>
    /// The silence limit is the 2 s that the fixture sets, so a beat 0.2 s old is recent and one of
    /// 2.5 s is too old. The fixture's clock starts at 100, so an age of 1e9 puts the beat far
    /// below zero.
    /// </summary>
    public static TheoryData<string, double, bool, float, float, bool> responses => new()
    {
        // the case, the beat's age in seconds (negative: from the future), whether the host sent that beat, the
        // reported round trip and frame time, accepted
        { "a sound answer", 0.2, true, 0.05f, 0.016f, true },
        { "an answer to a beat never sent", 0.2, false, 0.05f, 0.016f, false },
        { "an answer to a beat older than the silence limit", 2.5, true, 0.05f, 0.016f, false },
        { "an answer from the future", -5, false, 0.05f, 0.016f, false },
        { "an answer to no beat of this match", 1e9, false, 0.05f, 0.016f, false },
        { "a negative round trip", 0.2, true, -1f, 0.016f, false },
        { "a round trip that is not a number", 0.2, true, float.NaN, 0.016f, false },
        { "an endless frame time", 0.2, true, 0.05f, float.PositiveInfinity, false },
    };

    [Theory]
    [MemberData(nameof(responses))]
    public void A_heartbeat_response_updates_the_round_trips_only_when_it_answers_a_recent_beat_with_fields_in_range(string _, double age, bool sent, float roundTrip,
        float frameTime, bool accepted)
    {
        ConnectedClient client = connect();
        double lastResponse = client.lastReceivedHeartbeatResponseProcessTime;
        // The beat is noted with the same expression that fills the response below, so the two
        // doubles are exactly equal and can be matched.
        if (sent) client.noteHeartbeatSent(fixture.now - age);
        var response = new ClientHeartbeatResponseMessage { originalSentProcessTime = fixture.now - age, averageRoundTripTime = roundTrip, averageFrameTime = frameTime };
        handle(client, response);

        if (!accepted)
        {
            // 0.1 is what the three averages hold before the first accepted answer. A refused
            // answer leaves them, the counter and the time of the last response as they were.
            Assert.Equal((0, 0.1f, 0.1f, 0.1f, lastResponse), (client.totalHeartbeatResponsesReceived, client.averageServerToClientRoundTripTime,
                client.averageClientToServerRoundTripTime, client.averageFrameTime, client.lastReceivedHeartbeatResponseProcessTime));
            return;
        }
        Assert.Equal(1, client.totalHeartbeatResponsesReceived);
        // The average moves a third of the way (0.333 as a float) toward the measured round trip.
        Assert.Equal(0.1f + (0.2f - 0.1f) * 0.333f, client.averageServerToClientRoundTripTime, 1e-5f);
        // The other two values are taken over as reported, without smoothing; only the server's
        // own measurement is averaged. For the 0.2 s beat that gives 0.1 + 0.1 * 0.333 = 0.1333.
        Assert.Equal((0.05f, 0.016f, fixture.now), (client.averageClientToServerRoundTripTime, client.averageFrameTime, client.lastReceivedHeartbeatResponseProcessTime));
        // A beat counts once: the same answer again changes nothing.
        handle(client, response);
        Assert.Equal(1, client.totalHeartbeatResponsesReceived);
    }

    [Fact]
    public void A_client_heartbeat_is_answered_with_its_own_time_and_out_of_range_reports_are_not_copied()
    {
        ConnectedClient client = connect();
        int queued = client.messenger.pendingMessageEnvelopes.Count;
        // The time is valid, so the beat is counted and answered, but -3 and 250 are out of range
        // and both fields keep their 0.
        handle(client, new ClientHeartbeatUdpMessage { sentProcessTime = 12.5, bandwidthReduction = -3, receivedDuplicateMessagePercentage = 250f });
        Assert.Equal((1, 0, 0f), (client.totalHeartbeatRequestsReceived, client.bandwidthReduction, client.receivedDuplicateMessagePercentage));
        // The one new envelope in the queue is the answer.
        Assert.Equal(queued + 1, client.messenger.pendingMessageEnvelopes.Count);

        // A time that is not a number voids the whole message: it is neither counted nor answered,
        // although its other fields are in range.
        handle(client, new ClientHeartbeatUdpMessage { sentProcessTime = double.NaN, bandwidthReduction = 2, receivedDuplicateMessagePercentage = 5f });
        Assert.Equal((1, queued + 1), (client.totalHeartbeatRequestsReceived, client.messenger.pendingMessageEnvelopes.Count));

        handle(client, new ClientHeartbeatUdpMessage { sentProcessTime = 13, bandwidthReduction = 2, receivedDuplicateMessagePercentage = 5f });
        Assert.Equal((2, 2, 5f), (client.totalHeartbeatRequestsReceived, client.bandwidthReduction, client.receivedDuplicateMessagePercentage));
    }

    [Fact]
    public void The_server_sends_a_heartbeat_once_its_interval_has_passed_and_only_after_the_library_is_confirmed()
    {
        ConnectedClient unconfirmed = fixture.connectWithoutConfirmingLibrary("a2", 22);
        ConnectedClient client = connect();
        int sent = client.totalHeartbeatRequestsSent;
        double interval = host.heartbeatSendInterval;
        // The unix clock is set by hand and the frame adds 0 s, so the host sees exactly half an
        // interval. The 1.01 further down puts it just past the whole one.
        fixture.unixNow = client.lastHeartbeatSentUnixTime + interval * 0.5;
        fixture.frame(0);
        Assert.Equal(sent, client.totalHeartbeatRequestsSent);
        fixture.unixNow = client.lastHeartbeatSentUnixTime + interval * 1.01;
        fixture.frame(0);
        Assert.Equal(sent + 1, client.totalHeartbeatRequestsSent);
        // This client was connected for both frames but never confirmed the library, so no beat
        // went to it.
        Assert.Equal(0, unconfirmed.totalHeartbeatRequestsSent);
    }

    [Fact]
    public void Until_a_client_confirms_the_library_broadcasts_skip_it_and_a_direct_message_is_only_logged()
    {
        ConnectedClient client = fixture.connectWithoutConfirmingLibrary("a2", 22);
        // This extra frame gives a confirmation time to arrive if there were one.
        fixture.frame();
        Assert.False(client.hasConfirmedStringLibrary);
        int queued = client.messenger.pendingMessageEnvelopes.Count;

        // The broadcast passes over the client without a queued envelope. The direct message that
        // follows is not queued either, but leaves the info line checked below.
        host.broadcastMessage(new SimulationWillFinishUdpMessage(), shouldRecord: false, shouldSend: true);
        host.sendMessageToClient(client, new SimulationWillFinishUdpMessage(), includeInRecording: false);

        Assert.Equal(queued, client.messenger.pendingMessageEnvelopes.Count);
        Assert.Contains("info: Not sending message to client because string library is not confirmed: SimulationWillFinishUdpMessage, accountId = a2, connectionId = 22", fixture.logs());
    }

    /// <summary>
    /// The fixture's Lua table calls only a3 a developer. The rows therefore show both conditions
    /// met, cheating not allowed, and an account that is no developer.
    /// </summary>
    [Theory]
    [InlineData("a3", true, true)]
    [InlineData("a3", false, false)]
    [InlineData("a1", true, false)]
    public void A_developer_command_runs_only_for_a_developer_account_on_a_host_that_allows_cheating(string accountId, bool cheatingAllowed, bool honoured)
    {
        var player = fixture.client(accountId, 33);
        fixture.connect(player);
        host.cheatingAllowed = cheatingAllowed;
        handle(host.clientsByClientAccountId[accountId], new DeveloperSetTimeScaleUdpMessage { key = "developer", timeScale = 0.25f });
        // With no other key set the resolved scale is the product of this one alone, 0.25, or 1
        // when the command was ignored.
        Assert.Equal(honoured ? 0.25f : 1f, host.timeScale.resolvedTimeScale);
        Assert.Equal(honoured, host.receivedDeveloperTimeScaleKeys.Contains("developer"));
    }

    [Fact]
    public void A_repeated_latency_report_lists_its_account_once()
    {
        ConnectedClient client = connect();
        for (int i = 0; i < 3; i++) handle(client, new ReportMatchLatencyMessage());
        Assert.Equal(["a1"], host.networkReportingAccountIds);
    }

    [Fact]
    public void Invalid_responses_past_the_budget_of_a_second_are_dropped()
    {
        var stranger = fixture.socket("stranger");
        // Has to be larger than maxInvalidResponsesPerSecond, or nothing would be suppressed.
        const int datagrams = 150;
        for (int i = 0; i < datagrams; i++)
        {
            // The ids run from 1000 to 1149 and none of them was ever connected, so each datagram
            // calls for an invalid response.
            byte[] container = NativeServerRealtimeSimulation.buildSingleEnvelopeContainer(new CloseConnectionUdpMessage(), 1000 + i);
            stranger.send(container, container.Length, fixture.serverEndPoint, "flood");
        }
        // Sent and suppressed must together account for all 150 before the split is compared.
        fixture.frameUntil(() => host.invalidResponsesSent + host.invalidResponsesSuppressed == datagrams, "every datagram handled");
        Assert.Equal((NativeServerRealtimeSimulation.maxInvalidResponsesPerSecond, datagrams - NativeServerRealtimeSimulation.maxInvalidResponsesPerSecond),
            (host.invalidResponsesSent, host.invalidResponsesSuppressed));
    }
}
