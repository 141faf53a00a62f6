/*
 * Sends client messages through a handler fixture and checks what they change on the server. The
 * fixture supplies registered clients and records the emotes, chat lines and disconnects that a
 * message causes. Tests set the simulation clocks by hand, because ping expiry and latency limits
 * are measured against them. Refused requests are checked from two sides: the state must stay
 * unchanged, and the sender is either left connected or dropped, depending on the message.
 */
using System.Numerics;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    static MatchTeamState teamState(SkyrendNativeServerRealtimeSimulation server, int teamIndex) => server.teamServerStatesByTeamIndex[teamIndex].state;

    [Fact]
    public void TeamPingsGoToTheSendersTeamReplaceEarlierOnesOnTheTargetAndExpireAfterTwoAnimations()
    {
        var f = handlerFixture();
        var server = f.server;
        // A second sender on p1's team, without a vehicle of its own, so its pings carry no
        // pinging vehicle.
        var teamMate = f.register(new ConnectedClient(14, "bot-1", "user-bot-1", "", new UdpMessenger(), server.matchData.getMemberOrNullForAccountId("bot-1"), 0, 0));
        // A known start makes the ids below countable: each accepted ping takes the next one.
        server.nextPingId = 40;
        // Each request here comes long after the last: the emote cool-down lets it through.
        void send(ConnectedClient client, UdpMessage message)
        {
            server.getLocalMemberState(client.accountId).emoteBuildUp = 0f;
            f.send(client, message);
        }

        server.simulationTime = 10f;
        send(f.p1, new SendAttackRequestUdpMessage { targetVehicleId = f.p2Vehicle.id });
        server.simulationTime = 11f;
        // Both requests aim at the same vehicle, and pings are keyed by target, so this one takes
        // the place of p1's: id 41 at time 11 instead of id 40 at time 10.
        send(teamMate, new SendAttackRequestUdpMessage { targetVehicleId = f.p2Vehicle.id });

        var ping = Assert.Single(teamState(server, 1).outboundVehiclePingsByTargetId);
        Assert.Equal((f.p2Vehicle.id, 41, 11f, PingType.Attack, (int?)null), (ping.Key, ping.Value.pingId, ping.Value.simulationTime, ping.Value.pingType,
            ping.Value.pingedByVehicleId));
        // The target's own team must not learn that it was pinged.
        Assert.Empty(teamState(server, 2).outboundVehiclePingsByTargetId);
        // Replacing a ping does not take back its emote, so both senders' emotes are on record.
        Assert.Equal([("p1", "emote:attack", (int?)1, (int?)f.p2Vehicle.id, (string?)null), ("bot-1", "emote:attack", 1, f.p2Vehicle.id, null)], f.emotes);

        // Help is pinned on the asker's own vehicle; the attack ping of time 11 is exactly two animations old at the rewrite.
        server.simulationTime = 11f + 2f * HudGlobals.pingAnimationDuration;
        send(f.p1, new SendHelpRequestUdpMessage());
        // A single entry shows that writing the help ping also removed the attack ping, so an age
        // of exactly two animations already counts as expired.
        var help = Assert.Single(teamState(server, 1).outboundVehiclePingsByTargetId);
        Assert.Equal((f.p1Vehicle.id, PingType.Help, (int?)f.p1Vehicle.id, 42), (help.Key, help.Value.pingType, help.Value.pingedByVehicleId, help.Value.pingId));

        // A waypoint ping needs the waypoint; a vanished target vehicle pings nothing; a spectator may not emote at all.
        // A target that does not exist reaches nobody: no emote goes out and the cool-down is not spent.
        int emotesBefore = f.emotes.Count;
        float lastEmoteBefore = server.getLocalMemberState("p1").lastEmoteTime;
        send(f.p1, new SendDefendRequestUdpMessage { targetWaypointId = "wp-1" });
        // Both requests pass the cool-down, since the helper resets it, so the unknown target is
        // what stops them. The unchanged last emote time shows that a refused request costs the
        // player nothing.
        send(f.p1, new SendAttackRequestUdpMessage { targetVehicleId = 424242 });
        Assert.Empty(teamState(server, 1).outboundWaypointPingsById);
        Assert.Equal(emotesBefore, f.emotes.Count);
        Assert.Equal(lastEmoteBefore, server.getLocalMemberState("p1").lastEmoteTime);
        // The state is changed on a copy that is then returned, which leaves the previous state
        // object untouched.
        server.missionServerState!.modifyState(state =>
        {
            var next = state.copy();
            next.missionWaypoints = [new MissionWaypoint { waypointId = "wp-1", scriptedPosition = new ScriptedPosition() }];
            return next;
        });
        // With both targets named, the ping goes to the waypoint and the vehicle gets none.
        send(f.p1, new SendDefendRequestUdpMessage { targetWaypointId = "wp-1", targetVehicleId = f.p2Vehicle.id });
        var waypointPing = Assert.Single(teamState(server, 1).outboundWaypointPingsById);
        Assert.Equal(("wp-1", PingType.Defend, (int?)f.p1Vehicle.id), (waypointPing.Key, waypointPing.Value.pingType, waypointPing.Value.pingedByVehicleId));
        send(f.p1, new SendAttentionRequestUdpMessage { targetVehicleId = 999 });
        // The vehicle is real but the waypoint is not, and the request is dropped without falling
        // back to the vehicle.
        send(f.p1, new SendAttentionRequestUdpMessage { targetVehicleId = f.p2Vehicle.id, targetWaypointId = "invented" });
        send(f.spectator, new SendAttentionRequestUdpMessage { targetVehicleId = f.p2Vehicle.id });
        // The help ping is still the sole vehicle ping: the clock has not moved since, so it has
        // not expired.
        Assert.Single(teamState(server, 1).outboundVehiclePingsByTargetId);
        // Four pings were accepted and took 40 to 43; the refused ones used up no id.
        Assert.Equal(44, server.nextPingId);
        Assert.Equal("emote:defend", f.emotes[^1].emote);
        // A spectator's ping is ignored without a disconnect, unlike the prompt press in the next
        // test.
        Assert.Empty(f.disconnects);
    }

    [Fact]
    public void MatchFlowRequestsCountLoadsLatencyAndSpawnChoicesAndSkipOnlyTheSkippableStretch()
    {
        var f = handlerFixture();
        var server = f.server;
        f.send(f.p1, new ClientLoadedUdpMessage());
        f.send(f.p1, new ClientLoadedUdpMessage());
        // Repeated messages are counted one by one, not reduced to a flag.
        Assert.Equal(2, f.p1.receivedInputAfterLoadingCount);

        // A report adds at most the time since the last one, and starts neither before the clock nor after now.
        server.unscaledSimulationTime = 20f;
        f.send(f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = 12f, durationSeconds = 1.5f });
        // No time has passed since the report before it, so this one adds 0 of its 0.5 seconds.
        f.send(f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = 19f, durationSeconds = 0.5f });
        server.unscaledSimulationTime = 32f;
        f.send(f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = 1e30f, durationSeconds = 1f });
        f.send(f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = -1f, durationSeconds = 1f });
        // The reports starting at 1e30 and at -1 are dropped without using up the allowance. This
        // one fits into the 12 seconds since the last accepted report and adds its full 2, so the
        // total is 1.5 + 0 + 2 = 3.5. The first warning time stays at 12.
        f.send(f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = 30f, durationSeconds = 2f });
        var record = server.getLocalMemberState("p1");
        Assert.Equal((12f, 3.5f), (record.firstLatencyWarningSimulationTimeSeconds, record.accumulatedLatencyWarningTimeSeconds));

        f.send(f.p1, new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = "aircraft-kestrel" });
        Assert.Equal("aircraft-kestrel", memberHolder(server, "p1").state.roundState.selectedVehicleConfigIdForSpawn);

        var communicated = new List<CommunicationMessageType>();
        server.serverGotSendCommunicationMessageRequestCallback = communicated.Add;
        f.send(f.p2, new SendCommunicationMessageUdpMessage
        {
            communicationMessageTypeIdentifier = CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Chat>().identifier,
            targetVehicleId = f.p1Vehicle.id, text = "hello", teamOnly = false,
        });
        Assert.IsType<CommunicationMessageType.Chat>(Assert.Single(communicated));
        Assert.Equal(("p2", (int?)f.p1Vehicle.id, "hello"), f.chat.Single());

        // The control-system prompt records the answer; pressing needs a team.
        f.send(f.p1, new ControlSelectPromptButtonPressedUdpMessage { instanceId = 3, switchedControls = false });
        Assert.True(server.playerHasConfirmedInputSystem());
        Assert.Contains("info: Server got ControlSelectPromptButtonPressedUdpMessage", serverLogs());

        // Skipping: another id changes nothing; the current one is cleared.
        server.missionServerState!.modifyState(state =>
        {
            var next = state.copy();
            next.allowSkippingId = "intro";
            return next;
        });
        // A late or mistaken skip for another stretch must not end the current one, so the ids
        // have to match.
        f.send(f.p1, new SkipForAllowSkippingIdUdpMessage { allowSkippingId = "outro" });
        Assert.Equal("intro", server.missionServerState.state.allowSkippingId);
        f.send(f.p1, new SkipForAllowSkippingIdUdpMessage { allowSkippingId = "intro" });
        Assert.Null(server.missionServerState.state.allowSkippingId);

        // With a script running, the script hears of the skip.
        lua("""
            SKIP_SCRIPT = {
              dispatchStartForNative = function() end,
              dispatchUpdateForNative = function() end,
              jumpToCheckpointForNative = function() end,
              skipForAllowSkippingIdForNative = function(id) SKIPPED = id end,
            }
            """);
        // The Lua table stands behind the native script type. Its skip function stores the id it
        // is given in SKIPPED, where the test reads it back.
        server.runScript(SimulationScript.fromNativeType(typeof(IntroMissionSimulationScript).FullName!, server.configContext,
            (NLua.LuaTable)luaValue("SKIP_SCRIPT")!));
        server.missionServerState.modifyState(state =>
        {
            var next = state.copy();
            next.allowSkippingId = "briefing";
            return next;
        });
        f.send(f.p1, new SkipForAllowSkippingIdUdpMessage { allowSkippingId = "briefing" });
        Assert.Equal("briefing", luaValue("SKIPPED"));

        // A mode that does not allow skipping ignores the developer's skip.
        f.send(f.p1, new EndMatchForSkipMissionUdpMessage());
        // Ignoring the request is the whole response; the sender stays connected.
        Assert.Empty(f.disconnects);

        // A press with no prompt on screen is logged and answers nothing; a spectator may not press at all.
        f.send(f.p1, new PromptButtonPressedUdpMessage { instanceId = 1 });
        Assert.Single(serverLogs(), line => line == "info: Server got PromptButtonPressedUdpMessage");
        f.send(f.spectator, new PromptButtonPressedUdpMessage { instanceId = 1 });
        // Here the spectator is disconnected, and the log line count below stays at one, so the
        // refusal comes before the press is logged.
        Assert.Equal("spectator", Assert.Single(f.disconnects).account);
        Assert.Single(serverLogs(), line => line == "info: Server got PromptButtonPressedUdpMessage");
    }

    [Fact]
    public void AnIdleClientIsMarkedIdleWithItsActiveModuleRememberedAndRemoved()
    {
        var f = handlerFixture();
        // The removal tells the client why; the notice goes out through the server's socket to a port nobody reads.
        f.p1.messenger.udpSocket = socketHolder.udpSocket;
        // The messenger needs an end point to send the notice to, as this client never made a real
        // connection.
        f.p1.messenger.activeRemoteEndPoint = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 9);
        // Read before the message so that it can be compared with the backup kept in the member
        // record.
        byte? active = f.p1Vehicle.reliableState.activeModuleConfigIndex;
        f.send(f.p1, new NotifyClientIsIdleUdpMessage());

        // An idle client leaves through the server's own removal, not through the disconnect that
        // the fixture records for refused messages.
        Assert.Empty(f.disconnects);
        Assert.DoesNotContain(f.p1, f.server.clients);
        // Clients are held in a list and in a lookup by account, and the removal has to clear
        // both.
        Assert.False(f.server.clientsByClientAccountId.ContainsKey("p1"));

        // The member record outlives the client, which is how the idle mark and the module index
        // remain available after the removal.
        var record = f.server.getLocalMemberState("p1");
        Assert.True(record.isIdle);
        Assert.Equal(active, record.backupActiveModuleConfigIndexWhenBecameIdle);
        var logs = serverLogs();
        Assert.Contains("info: Server got NotifyClientIsIdleUdpMessage: p1", logs);
        Assert.Contains("info: Server removing client for NotifyClientIsIdleUdpMessage after zero delay: p1", logs);
        // Only the start of the line is compared, so text after the error id does not matter.
        Assert.Contains(logs, line => line.StartsWith("info: Removing client for error: connectionId = 11, accountId = p1, fullErrorMessage = Idle timeout (p1, 11), errorIdOrNull = _IDLE_",
            StringComparison.Ordinal));
    }
}
