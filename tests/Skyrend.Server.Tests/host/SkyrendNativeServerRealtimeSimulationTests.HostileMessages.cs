/*
 * Sends the server floods, an oversized id, undecodable input and requests from too far ahead, and
 * checks that the cost in forwarded chat, replay bytes and log lines stays bounded. Most tests use
 * clockedHandlerFixture, where time moves only when the test calls advance, so the rate limits can
 * be checked exactly. One test repeats the chat flood through real client messengers over loopback
 * on the server's own clock. Log checks count from a mark taken just before the flood, or look at
 * the length of every line.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>Keeps the server's error and debug lines beside its info lines in LOGS.</summary>
    const string withAllLogLevels = """

        local buildServerTable = SERVER_TABLE
        function SERVER_TABLE()
          local t = buildServerTable()
          t.ServerRealtimeSimulation_logError = function(self, message) LOGS[#LOGS + 1] = "error: " .. message end
          t.ServerRealtimeSimulation_logDebug = function(self, message) LOGS[#LOGS + 1] = "debug: " .. message end
          return t
        end

        """;

    /// <summary>
    /// The handler fixture on a wall clock of the test's own, so that a flood's second lasts as long as the test
    /// says, with every log level kept.
    /// </summary>
    (HandlerFixture fixture, Action<double> advance) clockedHandlerFixture(string change = "")
    {
        // The log overrides go first and the caller's change after them. They wrap SERVER_TABLE,
        // so the table is built as before and then has its error and debug functions replaced.
        var f = handlerFixture(withAllLogLevels + change);
        double now = 1000.0;
        // Both lambdas capture the same variable, so advance moves the clock the server reads.
        // Without a call to it, ten thousand sends all happen at 1000.0.
        f.server.processClock = () => now;
        return (f, seconds => now += seconds);
    }

    [Fact]
    public void TenThousandChatMessagesInOneSecondReachTheOthersAtTheLimitAndTheReplayKeepsOnlyThose()
    {
        var (f, advance) = clockedHandlerFixture("OPTIONS.allowReplays = true");
        var server = f.server;
        var chat = new SendCommunicationMessageUdpMessage
        {
            communicationMessageTypeIdentifier = CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Chat>().identifier,
            text = "gg",
        };
        // Counted after the setup, so that the fixture's own start-up lines are not held against
        // the flood.
        int logsBefore = serverLogs().Count;
        for (int i = 0; i < 10_000; i++) f.send(f.p1, chat);

        Assert.Equal(CommunicationRateLimit.maxPerSecond, f.chat.Count);
        // Messages over the limit are dropped without ending the connection, and the next check
        // allows two log lines at most for the whole burst.
        Assert.Empty(f.disconnects);
        Assert.True(serverLogs().Count - logsBefore <= 2, string.Join("\n", serverLogs().Skip(logsBefore).Take(5)));
        // Another account has a limit of its own.
        f.send(f.p2, chat);
        Assert.Equal(CommunicationRateLimit.maxPerSecond + 1, f.chat.Count);

        // The rest of the minute, a hundred messages every tenth of a second: thirty in all reach the others, and the
        // replay grows by those only.
        long replayBefore = server.replayMemoryStream.Length;
        // 590 steps of 0.1 seconds are 59 seconds and 59,000 more messages. The clock stays within
        // a minute of the first burst, so that burst still counts towards the minute's limit.
        for (int step = 0; step < 590; step++)
        {
            advance(0.1);
            for (int i = 0; i < 100; i++) f.send(f.p1, chat);
        }

        // Filtered by account because p2's one message is in f.chat as well.
        Assert.Equal(CommunicationRateLimit.maxPerMinute, f.chat.Count(entry => entry.account == "p1"));
        // The mark was taken after the first burst, so only the messages let through since then
        // may add bytes, at up to 1024 each. The lower bound of 1 shows that the replay was
        // recording at all.
        Assert.InRange(server.replayMemoryStream.Length - replayBefore, 1, (CommunicationRateLimit.maxPerMinute - CommunicationRateLimit.maxPerSecond) * 1024);
        Assert.False(server.replayRecordingStopped);
    }

    [Fact]
    public void OverLoopbackTenThousandChatMessagesInOneSecondReachTheOtherPlayerAtTheLimit()
    {
        var server = started(withPlayers);
        startMatch(server);
        var p1 = clientHost(server, "p1");
        var p2 = clientHost(server, "p2");
        var received = new List<CommunicationLogMessage>();
        // Registered before the clients start, so no chat can arrive unheard; other kinds of log
        // message are passed over.
        p2.messenger.registerMessageHandler<LogMessageUdpMessage>(message =>
        {
            if (message.logMessage is CommunicationLogMessage chat) received.Add(chat);
        });
        p1.start();
        p2.start();
        // The flood waits for both clients to be connected and to have confirmed the string
        // library.
        framesUntil(server, () => server.clients.Count == 2 && server.clients.All(client => client.hasConfirmedStringLibrary), "both players connected", p1, p2);
        string chatType = CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Chat>().identifier;
        for (int i = 0; i < 10_000; i++) p1.messenger.sendMessage(new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = chatType, text = "gg" });
        double floodStart = server.processTimeSeconds;

        // Every message was handled once the server acknowledged all; then the server's sends to p2 settle.
        framesUntil(server, () => p1.messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages.Count == 0, "the flood handled", p1, p2);
        // This guards the exact count below: if the flood ran past a second, the limit would
        // rightly let more messages through.
        Assert.True(server.processTimeSeconds - floodStart < 1.0, "the flood took longer than a second of the server's clock");
        var toP2 = server.clientsByClientAccountId["p2"].messenger;
        // Waiting for the limit alone could stop too early. With nothing queued or unacknowledged
        // towards p2 either, a message over the limit would already have arrived and be counted.
        framesUntil(server, () => received.Count >= CommunicationRateLimit.maxPerSecond && toP2.pendingMessageEnvelopes.Count == 0
            && toP2.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages.Count == 0, "the chat at p2", p1, p2);

        Assert.Equal(CommunicationRateLimit.maxPerSecond, received.Count);
        Assert.All(received, chat => Assert.Equal(("p1", "gg"), (chat.fromAttackerInfo.accountId, chat.text)));
        Assert.Equal(2, server.clients.Count);
    }

    [Fact]
    public void ATeamPingWithAQuarterMegabyteWaypointIdIsRefusedWithNothingSpent()
    {
        var (f, _) = clockedHandlerFixture();
        var server = f.server;
        var record = server.getLocalMemberState("p1");
        // The ping id and the emote time are noted before the send, as the refusal must leave them
        // as they were.
        int nextPingId = server.nextPingId;
        float lastEmoteTime = record.lastEmoteTime;

        f.send(f.p1, new SendAttackRequestUdpMessage { targetWaypointId = new string('w', 250_000) });

        var disconnect = Assert.Single(f.disconnects);
        Assert.Equal("Error handling message.", disconnect.userFacing);
        // The id has 250,000 characters, so 400 at most means that the error does not repeat it in
        // full. The log lines are held to 2000 for the same reason.
        Assert.InRange(disconnect.full.Length, 0, 400);
        // No usage counted, no build-up, the same last emote time and the same next ping id: the
        // refusal comes before anything is charged to the sender.
        Assert.Equal((0, lastEmoteTime, 0f, nextPingId), (record.emoteUsageCount, record.lastEmoteTime, record.emoteBuildUp, server.nextPingId));
        Assert.Empty(f.emotes);
        Assert.Empty(server.emoteUsageCountByEmoteConfig);
        Assert.All(serverLogs(), line => Assert.InRange(line.Length, 0, 2000));
    }

    [Fact]
    public void InputThreeSecondsAheadOfTheServerIsDroppedAndCountedAndTheClientStays()
    {
        var (f, _) = clockedHandlerFixture();
        var server = f.server;
        var controlsBefore = f.p1Vehicle.state.controls;
        // Three seconds is beyond the lead the server accepts; the one second used further down is
        // within it.
        float ahead = server.unscaledSimulationTime + 3f;

        f.send(f.p1, fullInput(1, input(brakes: 1f), f.p1Vehicle.id, ahead));
        f.send(f.p1, new DeployFlaresUdpMessage { vehicleId = f.p1Vehicle.id, unscaledSimulationTime = ahead });

        Assert.Empty(f.disconnects);
        Assert.Same(controlsBefore, f.p1Vehicle.state.controls);
        // The input and the flare request each count, which makes two.
        Assert.Equal(2, server.droppedTooFarAheadRequestCount);
        Assert.Contains(server.clients, client => client.accountId == "p1");
        // Within the lead the next sample applies as before.
        f.send(f.p1, fullInput(2, input(brakes: 1f), f.p1Vehicle.id, server.unscaledSimulationTime + 1f));
        Assert.Empty(f.disconnects);
    }

    /// <summary>
    /// The names are the keys of the switch in the test below. The latency report is its default
    /// arm, so a name added here without an arm would send that report instead.
    /// </summary>
    public static TheoryData<string> gameFloods => new()
    {
        "input for another's vehicle", "malformed input diff", "zero steering direction", "refused vehicle choice", "latency report out of range",
    };

    [Theory]
    [MemberData(nameof(gameFloods))]
    public void AClientRepeatingAMessageTenThousandTimesCostsTheLogAFewLinesOfEscapedText(string kind)
    {
        var (f, _) = clockedHandlerFixture();
        var server = f.server;
        // Written to the log unescaped, the line break would make the rest look like an info line
        // of its own.
        string forgedLine = new string('v', 150) + "\n[Info] forged";
        // The diff chain starts with a full input on p1's connection; the diffs after it do not decode.
        f.send(f.p1, fullInput(0, input(), f.p1Vehicle.id));
        // p2 sends the first kind because the vehicle belongs to p1. The diff carries version 1 to
        // follow the full input of version 0 sent just before.
        var (sender, message) = kind switch
        {
            "input for another's vehicle" => (f.p2, (UdpMessage)fullInput(1, input(), f.p1Vehicle.id)),
            "malformed input diff" => (f.p1, new UserInputDiffUdpMessage { userInputVersion = 1, serializedUserInputDiff = [7, 7, 7], vehicleId = f.p1Vehicle.id }),
            "zero steering direction" => (f.p1, fullInput(1, input(Vector3.Zero, brakes: 1f), f.p1Vehicle.id)),
            "refused vehicle choice" => (f.p1, new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = forgedLine }),
            _ => (f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = 0f, durationSeconds = 3000f }),
        };
        // Taken after the opening full input, so only lines caused by the repeated message are
        // counted.
        int logsBefore = serverLogs().Count;

        for (int i = 0; i < 10_000; i++) f.send(sender, message);

        var written = serverLogs().Skip(logsBefore).ToList();
        // The refusal must leave some trace in the log, but ten thousand repeats may add three
        // lines at most.
        Assert.NotEmpty(written);
        Assert.True(written.Count <= 3, kind + ":\n" + string.Join("\n", written.Take(5)));
        Assert.All(written, line => Assert.DoesNotContain("\n[Info]", line, StringComparison.Ordinal));
        Assert.All(written, line => Assert.InRange(line.Length, 0, 2000));
        // The input with the zero direction also asks for full brakes, so a value of 1 here would
        // mean that part of a refused input had been applied.
        Assert.NotEqual(1f, brakesOf(f.p1Vehicle));
    }
}
