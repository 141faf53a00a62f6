/*
 * Checks who receives the server's messages and emotes, in which form and with what details about
 * the sender. The tests call the server's senders directly and catch the results either in a
 * client's pending envelopes or through the account and broadcast observers, which have to be set
 * before the call. The emote tests also cover the cool-down kept in the member's record, the usage
 * counts and the lookup by index. The last two tests call the server from Lua through globals set
 * on the bridge, then read the effects back in C#.
 */
using Platform;

namespace Skyrend.Tests;

/// <summary>The team and account senders, communication messages, emotes and the emote cool-down.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Builds a client with its own messenger and no real connection. The member is looked up by
    /// account and is null for an account outside the match, which is how the cool-down test gets
    /// its spectator. Callers that need a second client pass another connection id.
    /// </summary>
    static ConnectedClient memberClient(SkyrendNativeServerRealtimeSimulation server, string accountId, long connectionId = 1) =>
        new(connectionId, accountId, "user-" + accountId, "", new UdpMessenger(), server.matchData.getMemberOrNullForAccountId(accountId), 0, 0);

    /// <summary>
    /// The two versions sit on either side of the limit: 126 is the first to get the configured
    /// form.
    /// </summary>
    [Theory]
    [InlineData(125, false)]
    [InlineData(126, true)]
    public void AConfiguredMessageReachesOlderClientsInItsGenericForm(int platformVersion, bool configuredForm)
    {
        var server = started(withPlayers);
        var client = memberClient(server, "p1");
        // The messenger writes with the server's string library, and the same library is passed to
        // the deserializer below, so strings sent as library references can be resolved.
        client.messenger.outboundStringLibraryOrNull = server.outboundStringLibrary;
        client.hasConfirmedStringLibrary = true;
        client.platformVersion = platformVersion;
        server.clients.Add(client);
        server.broadcastConfiguredLogMessageToTeam("LogMessageConfig_GainedTheLead", 1, GenericLogMessageDisplayArea.MatchFlow);

        // Only p1 has a client here, so one broadcast to team 1 must leave exactly one envelope.
        var envelope = Assert.Single(client.messenger.pendingMessageEnvelopes);
        var carrier = Serialization.deserialize<LogMessageUdpMessage>(envelope.serializedMessage, envelope.serializedMessageLength, 0,
            NativeSimulationGlobals.current.includeHeaderInUdpMessages, server.outboundStringLibrary);
        // Reduces either form to one line of text, so that a failure shows which form arrived and
        // with what content.
        string described = carrier.logMessage switch
        {
            ConfiguredClientLogMessage configured => "configured " + configured.configId,
            GenericClientLogMessage generic => "generic " + generic.locKey + " " + generic.colorSettingBehavior,
            _ => "other",
        };
        Assert.Equal(configuredForm ? "configured LogMessageConfig_GainedTheLead" : "generic log.gained_the_lead None", described);
    }

    /// <summary>
    /// Each emote that passes adds 2 to the build-up, and the gap asked for depends on the build-up
    /// reached so far. The callback runs only for a try that passes, so the list holds the accepted
    /// times.
    /// </summary>
    [Fact]
    public void TheEmoteCoolDownLetsABurstPassThenAsksForAGapThatGrowsWithTheBuildUp()
    {
        var server = started();
        SkyrendGlobals.current.emoteCooldown_buildUpIncrease = 2f;
        SkyrendGlobals.current.emoteCooldown_buildUpMax = 10f;
        var client = memberClient(server, "bot-1");
        var passed = new List<(float time, int team)>();
        void tryAt(float unscaledTime)
        {
            server.unscaledSimulationTime = unscaledTime;
            server.consumeEmoteCooldown(client, result => passed.Add((unscaledTime, result.teamIndex)));
        }

        // Build-up 0 and 2 need no gap; at 4 the gap is 10 × 0.2 = 2 s.
        tryAt(100f);
        // Passes with no time gone by, since the build-up is only 2; it then rises to 4.
        tryAt(100f);
        // 1.9 s after the last accepted emote is short of the 2 s gap. The refused try must not
        // move lastEmoteTime, or the try at 102 would be only 0.1 s later and fail too.
        tryAt(101.9f);
        tryAt(102f);
        var record = server.getLocalMemberState("bot-1");
        Assert.Equal([(100f, 1), (100f, 1), (102f, 1)], passed);
        // Three accepted emotes make 3 × 2 = 6; the refused one left no mark on the count, the
        // build-up or the time.
        Assert.Equal((3, 6f, 102f), (record.emoteUsageCount, record.emoteBuildUp, record.lastEmoteTime));

        // A spectator has no team and never passes.
        server.consumeEmoteCooldown(memberClient(server, "spectator", 2), _ => passed.Add((-1f, -1)));
        Assert.Equal(3, passed.Count);
    }

    [Fact]
    public void EmotesAreCountedForPlayersOnlyAndCarryTheSpeakersAircraft()
    {
        // The last member in the options is p2, who gets a kestrel as equipped aircraft and is
        // never given a vehicle. Its emote must therefore fall back on the equipped one.
        var server = started(withPlayers + "\nOPTIONS.members[#OPTIONS.members].userSnapshot.equippedVehicleConfig = OPTIONS.configContext:getConfigOrNullUntyped('aircraft-kestrel')");
        var sent = new List<(string account, BroadcastEmoteUdpMessage emote)>();
        server.accountMessageObserver = (accountId, message) =>
        {
            if (message is BroadcastEmoteUdpMessage emote) sent.Add((accountId, emote));
        };
        var help = server.emoteCollection.helpEmoteConfig;
        // Only p1 is flying, so its emote names the falcon it has in the air.
        spawnFalcon(server, "p1", 1);

        server.broadcastEmote("p1", help, 1, 7, null);
        server.broadcastEmote("p2", help, 2, null, "point-a");
        server.broadcastEmote("bot-1", help, 1, null, null);

        // Three emotes were sent but bot-1's is left out of the count, which gives 2.
        Assert.Equal(2, server.emoteUsageCountByEmoteConfig[help]);
        // An emote goes to the speaker's own team, the speaker included: p1's reaches bot-1, bot-2
        // and p1. The -1 would show a missing target vehicle.
        Assert.Equal([("bot-1", "aircraft-falcon", 7), ("bot-2", "aircraft-falcon", 7), ("p1", "aircraft-falcon", 7)],
            sent.Take(3).Select(entry => (entry.account, entry.emote.vehicleConfigIdOrNull, entry.emote.targetVehicleId ?? -1)));
        // The next three are p2's to team 2, with a waypoint as the target in place of a vehicle.
        Assert.Equal([("bot-3", "aircraft-kestrel", "point-a"), ("bot-4", "aircraft-kestrel", "point-a"), ("p2", "aircraft-kestrel", "point-a")],
            sent.Skip(3).Take(3).Select(entry => (entry.account, entry.emote.vehicleConfigIdOrNull, entry.emote.targetWaypointId)));
        Assert.Equal("Can't find match member for accountId: stranger",
            Assert.Throws<KeyNotFoundException>(() => server.broadcastEmote("stranger", help, null, null, null)).Message);
    }

    [Fact]
    public void EquippedEmotesAreFoundByIndexAndAnIndexPastThemFails()
    {
        // Lua counts members from 1, and members[2] is bot-1. The emotes are then read by an index
        // from 0, so index 2 is the third, "emote-attack".
        var server = started("OPTIONS.members[2].userSnapshot.equippedEmotes = { OPTIONS.configContext:getConfigOrNullUntyped('emote-good-game'),"
                             + " OPTIONS.configContext:getConfigOrNullUntyped('emote-thanks'), OPTIONS.configContext:getConfigOrNullUntyped('emote-attack') }");
        Assert.Equal("emote-attack", server.getEmoteConfigAtIndexForAccountId(2, "bot-1")!.configId);
        // An unknown account gives null even for index 0, whereas a known account with index 3,
        // equal to its number of emotes, throws.
        Assert.Null(server.getEmoteConfigAtIndexForAccountId(0, "stranger"));
        Assert.Equal("Emote Index out of bounds: 3", Assert.Throws<InvalidOperationException>(() => server.getEmoteConfigAtIndexForAccountId(3, "bot-1")).Message);
    }

    [Fact]
    public void ACommunicationMessageNamesTheSendersLivingAircraftAndGoesToTheTeamOrToAll()
    {
        var server = started();
        var toTeam = recordAccountMessages(server);
        var toAll = new List<LogMessage>();
        server.broadcastLogMessageObserver = toAll.Add;
        var type = CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Chat>();
        // bot-3 gets an aircraft while bot-2 stays without one, so the two messages below cover a
        // sender with a vehicle and one without.
        var own = spawnFalcon(server, "bot-3", 2);
        var target = spawnFalcon(server, "bot-1", 1);

        server.sendCommunicationMessage("bot-3", target.id, "on me", true, type);
        // No vehicle has the id 999, so the message must go out without target information rather
        // than fail.
        server.sendCommunicationMessage("bot-2", 999, "hello", false, type);

        // The team message comes back to its sender as well as to bot-4.
        Assert.Equal(["bot-3", "bot-4"], toTeam.Select(entry => entry.accountId));
        var teamMessage = (CommunicationLogMessage)toTeam[0].message;
        Assert.Equal((own.id, "aircraft-falcon", 2), (teamMessage.fromAttackerInfo.vehicleId, teamMessage.fromAttackerInfo.vehicleConfigId, teamMessage.fromAttackerInfo.teamIndex));
        Assert.Equal(target.id, teamMessage.targetAttackerInfo!.vehicleId);
        var allMessage = (CommunicationLogMessage)Assert.Single(toAll);
        // Without an aircraft the vehicle id is null and the identifier index -1, while account
        // and team still come through.
        Assert.Equal(("bot-2", null, -1, 1), (allMessage.fromAttackerInfo.accountId, allMessage.fromAttackerInfo.vehicleId, allMessage.fromAttackerInfo.identifierIndex,
            allMessage.fromAttackerInfo.teamIndex));
        Assert.Null(allMessage.targetAttackerInfo);
        // The type travels as its .NET full name, in which a plus sign separates a nested class
        // from the class around it.
        Assert.Equal(("Skyrend.CommunicationMessageType+Chat", "hello", false), (allMessage.communicationMessageTypeIdentifier, allMessage.text, allMessage.teamOnly));
        Assert.Equal("sendCommunicationMessage no match member for accountId: stranger",
            Assert.Throws<InvalidOperationException>(() => server.sendCommunicationMessage("stranger", null, "x", false, type)).Message);
    }

    [Fact]
    public void LuaScoresTeamsAwardsMedalsAndRestartsTheRoundClock()
    {
        var server = started();
        startMatch(server, roundToo: true);
        // Moves the clock away from the round's start, so that the restarted round clock can be
        // recognised by its 42.
        server.simulationTime = 42f;
        bridge.setGlobal("SERVER_OBJECT", server);
        lua("""
            local server = SERVER_OBJECT
            server:modifyTeamScore(2, 3, false)
            server:awardMedal(server:getLocalMemberState("bot-4"), server.medalCollection.MedalConfig_Mvp)
            server:resetRoundStartedAtTime()
            server:activateMusicConfigForLua("victory")
            """);

        Assert.Equal(3, server.teamServerStatesByTeamIndex[2].state.roundScore);
        Assert.Equal(["MedalConfig_Mvp"], medalsOf(server, "bot-4"));
        Assert.Equal(42f, server.roundStartedAtSimulationTime);
        Assert.Equal("victory", server.missionServerState!.state.activeMusicConfigIdentifier);
    }

    [Fact]
    public void LuaBuildsAttackerInfoFromEitherFormOfAVehicleAnnouncesLeadChangesAndCreditsAKill()
    {
        var server = started();
        startMatch(server, roundToo: true);
        var attacker = spawnFalcon(server, "bot-1", 1);
        var target = spawnFalcon(server, "bot-3", 2);
        bridge.setGlobal("ATTACKER", attacker.luaReference);
        var sent = recordAccountMessages(server);
        bridge.setGlobal("SERVER_OBJECT", server);
        // The same aircraft is passed once as its server record and once as its combined state;
        // both results stay in Lua globals for the checks below.
        lua("""
            local server = SERVER_OBJECT
            FROM_RECORD = server:buildAttackerInfoForVehicle(ATTACKER.localVehicleState, nil)
            FROM_STATE = server:buildAttackerInfoForVehicle(ATTACKER.combinedVehicleState, nil)
            server:checkForLeaderChange(1, 10, 11, 10, 10)
            server:updateMemberPerformanceStates()
            """);

        foreach (string name in new[] { "FROM_RECORD", "FROM_STATE" })
        {
            var info = Assert.IsType<AttackerInfo>(luaValue(name));
            // Both forms must give the same answer. The two config ids are null because no module
            // was passed and the builder leaves the vehicle's config out.
            Assert.Equal((attacker.id, "bot-1", 1, (string?)null, (string?)null), (info.vehicleId, info.accountId, info.teamIndex, info.vehicleConfigId, info.moduleConfigId));
        }

        // From level at 10 to 11 against 10: team 1 took the lead.
        Assert.Equal(["bot-1:LogMessageConfig_GainedTheLead", "bot-2:LogMessageConfig_GainedTheLead"],
            sent.Select(entry => entry.accountId + ":" + describe(entry.message)));
        // Attacker information built in Lua has to serve the C# kill path too: it must lead to
        // bot-1's member record.
        server.handleVehicleWillDie(target, false, false, false, false, false, (AttackerInfo)luaValue("FROM_RECORD")!);
        Assert.Equal(1, server.getLocalMemberState("bot-1").matchPerformanceDetails.playerKills);
    }
}
