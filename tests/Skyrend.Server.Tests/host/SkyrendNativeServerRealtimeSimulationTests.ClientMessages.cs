/*
 * Feeds UDP messages straight into the simulation's handler table and checks what they do to
 * vehicle state, member records and the sender's connection. handlerFixture starts a server with a
 * running round, registers three clients and spawns one aircraft for each of the two players,
 * while callbacks record disconnects, chat and emotes in lists on the fixture. Tests then call
 * send, which involves no network, and assert on the server and those lists. Inputs travel as full
 * states or as diffs against the preceding input, so the order of sends within a test matters.
 */
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Two players after the bots: p1 (team 1) is a developer client and account, p2 (team 2) neither; the server
    /// allows developer cheating unless told otherwise.
    /// </summary>
    const string withDeveloperPlayers = withPlayers + """

        OPTIONS.members[#OPTIONS.members - 1].userSnapshot.isDeveloper = true
        OPTIONS.developerAccountIds = { p1 = true }
        OPTIONS.configContext:getConfigOrNullUntyped('SkyrendDeveloperConfig').allowDeveloperCheating = true

        """;

    /// <summary>A server in a running round with p1's and p2's aircraft, and the clients the handlers see.</summary>
    sealed class HandlerFixture
    {
        /// <summary>
        /// handlerFixture must set this before it registers a client or spawns an aircraft, because
        /// both go through the server.
        /// </summary>
        public SkyrendNativeServerRealtimeSimulation server = null!;
        public ConnectedClient p1 = null!, p2 = null!, spectator = null!;
        public ServerLocalVehicleState p1Vehicle = null!, p2Vehicle = null!;
        /// <summary>
        /// Entries pile up for the life of the fixture, so a test that wants the effect of one
        /// message clears the list before sending it.
        /// </summary>
        public readonly List<(string account, string userFacing, string full)> disconnects = new();
        public readonly List<(string account, int? target, string? text)> chat = new();
        public readonly List<(string speaker, string emote, int? team, int? targetVehicle, string? targetWaypoint)> emotes = new();

        /// <summary>
        /// The lookup uses the exact runtime type of the message, so an entry for a base class
        /// would not be found.
        /// </summary>
        public void send(ConnectedClient client, UdpMessage message) => server.handlersByMessageClass[message.GetType()](client, message);

        /// <summary>Lists the client as the server's own connection lists would after its handshake.</summary>
        public ConnectedClient register(ConnectedClient client)
        {
            // A second client of the same account takes over the account entry but gets its own
            // connection entry. The reconnection test relies on this: connection 21 becomes p1's
            // client by account while 11 stays listed by connection.
            server.clientsByClientConnectionId[client.connectionId] = client;
            server.clientsByClientAccountId[client.accountId] = client;
            server.clients.Add(client);
            return client;
        }
    }

    /// <summary>
    /// The text in change runs after the developer options, on a line of its own, so it can
    /// override them, for instance by turning developer cheating off again.
    /// </summary>
    HandlerFixture handlerFixture(string change = "")
    {
        var fixture = new HandlerFixture { server = started(withDeveloperPlayers + change) };
        var server = fixture.server;
        startMatch(server, roundToo: true);
        ConnectedClient client(string account, long connectionId)
        {
            var messenger = new UdpMessenger();
            // Captures the account, so each recorded disconnect can be traced to its client. It
            // only records: the client stays registered and a test can go on sending from it.
            messenger.endConnectionForClientErrorCallback = (userFacing, full) => fixture.disconnects.Add((account, userFacing, full));
            return fixture.register(new ConnectedClient(connectionId, account, "user-" + account, "", messenger,
                server.matchData.getMemberOrNullForAccountId(account), 0, 0));
        }

        fixture.p1 = client("p1", 11);
        fixture.p2 = client("p2", 12);
        fixture.spectator = client("spectator", 13);
        // The shipped loadouts: cannon, missiles and flares in their slots.
        fixture.p1Vehicle = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(),
            new Vector3(0f, 500f, 100f), Quaternion.Identity, "test", "p1", 1)
        {
            forcePreTakeOff = true,
            identifierIndex = 3,
        });
        // Mirrors p1's position across z = 0, which puts the two aircraft 200 units apart, and
        // uses a different identifierIndex and team.
        fixture.p2Vehicle = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(),
            new Vector3(0f, 500f, -100f), Quaternion.Identity, "test", "p2", 2)
        {
            forcePreTakeOff = true,
            identifierIndex = 4,
        });
        // Chat to everybody, and each team emote once, as its speaker (always on that team) receives it.
        server.broadcastLogMessageObserver = message =>
        {
            // Other kinds of log message pass by unrecorded. A communication without a target
            // gives a null vehicle id.
            if (message is CommunicationLogMessage communication)
            {
                fixture.chat.Add((communication.fromAttackerInfo.accountId!, communication.targetAttackerInfo?.vehicleId, communication.text));
            }
        };
        server.accountMessageObserver = (account, message) =>
        {
            if (message is BroadcastEmoteUdpMessage emote && emote.speakerAccountId == account)
            {
                // The team is read from the speaker's match member, so the speaker must be listed
                // in matchMembersByAccountId.
                fixture.emotes.Add((account, emote.emoteConfigId, server.matchMembersByAccountId[account].teamIndex, emote.targetVehicleId, emote.targetWaypointId));
            }
        };
        return fixture;
    }

    /// <summary>
    /// The brakes value doubles as a marker: tests give successive inputs different values, so
    /// reading the brakes back tells which input was applied last.
    /// </summary>
    static UserInput input(Vector3? desiredDirection = null, float brakes = 0f) => new()
    {
        vehicleControls = new VehicleControls { aircraftControls = new AircraftControls { desiredDirection = desiredDirection, desiredBrakesPercent = brakes } },
    };

    static UserInputUdpMessage fullInput(int version, UserInput userInput, int vehicleId, float time = 0f) =>
        new() { userInputVersion = version, userInput = userInput, vehicleId = vehicleId, unscaledSimulationTime = time };

    /// <summary>
    /// The diff only has meaning against previous, so a test must pass the input the server last
    /// stored for that player if the result is to decode to next.
    /// </summary>
    static UserInputDiffUdpMessage diffInput(int version, UserInput previous, UserInput next, int vehicleId, float time = 0f) => new()
    {
        userInputVersion = version, serializedUserInputDiff = Serialization.serialize_diff(previous, next, false, null), vehicleId = vehicleId,
        unscaledSimulationTime = time,
    };

    static float brakesOf(ServerLocalVehicleState vehicle) => vehicle.state.controls.aircraftControls!.desiredBrakesPercent;

    [Fact]
    public void TheGamesHandlersAreRegisteredOnceEachInTheirOrder()
    {
        var server = started();
        // Compares element by element, so an added, missing or moved handler fails the test. Keys
        // from other namespaces are filtered out first. DeveloperSetShouldDebugAi is the 22nd
        // entry, which is the row number quoted in the hostile message test.
        Assert.Equal(
        [
            typeof(PromptButtonPressedUdpMessage), typeof(ControlSelectPromptButtonPressedUdpMessage), typeof(NotifyClientIsIdleUdpMessage),
            typeof(UserInputDiffUdpMessage), typeof(ClientLoadedUdpMessage), typeof(UserInputUdpMessage), typeof(DeployFlaresUdpMessage),
            typeof(TriggerActiveAbilityUdpMessage), typeof(LaunchModuleUdpMessage), typeof(SendCommunicationMessageUdpMessage),
            typeof(SetActiveModuleConfigIndexUdpMessage), typeof(DeveloperRequestEmoteUdpMessage), typeof(SendHelpRequestUdpMessage),
            typeof(SendAttackRequestUdpMessage), typeof(SendDefendRequestUdpMessage), typeof(SendAttentionRequestUdpMessage), typeof(UseEmoteUdpMessage),
            typeof(SelectVehicleForSpawnUdpMessage), typeof(SkipForAllowSkippingIdUdpMessage), typeof(DeveloperEndMatchUdpMessage),
            typeof(EndMatchForSkipMissionUdpMessage), typeof(DeveloperSetShouldDebugAi), typeof(DeveloperToggleInvulnerableUdpMessage),
            typeof(DeveloperToggleAiIgnorePlayersUdpMessage), typeof(DeveloperToggleNoClipUdpMessage), typeof(DeveloperGrantShieldUdpMessage),
            typeof(DeveloperRearmUdpMessage), typeof(DeveloperDamageTeamVehiclesUdpMessage), typeof(DeveloperMissileJoltUdpMessage),
            typeof(HighLatencyReportUdpMessage), typeof(DeveloperDamageVehicleUdpMessage),
        ], server.handlersByMessageClass.Keys.Where(type => type.Namespace == "Skyrend"));
    }

    [Fact]
    public void InputReachesOnlyTheSendersOwnVehicleAndTheDiffChainFollowsVersionsAndConnections()
    {
        var f = handlerFixture();
        var first = input(brakes: 0.1f);
        f.send(f.p1, fullInput(0, first, f.p1Vehicle.id));
        Assert.Equal(0.1f, brakesOf(f.p1Vehicle));

        // The next version's diff applies; a gap or a repeat is dropped.
        var second = input(brakes: 0.2f);
        f.send(f.p1, diffInput(1, first, second, f.p1Vehicle.id));
        Assert.Equal(0.2f, brakesOf(f.p1Vehicle));
        // The last version is 1, so only 2 could follow. Version 3 leaves a gap and version 1 is a
        // repeat; applying either would move the brakes from 0.2 to 0.3 or 0.4.
        f.send(f.p1, diffInput(3, second, input(brakes: 0.3f), f.p1Vehicle.id));
        f.send(f.p1, diffInput(1, first, input(brakes: 0.4f), f.p1Vehicle.id));
        Assert.Equal(0.2f, brakesOf(f.p1Vehicle));

        // A full input rebases the chain.
        var rebased = input(brakes: 0.5f);
        // Jumping from version 1 to 7 is allowed because a full input needs no predecessor. The
        // diff with version 8 then builds on it.
        f.send(f.p1, fullInput(7, rebased, f.p1Vehicle.id));
        f.send(f.p1, diffInput(8, rebased, input(brakes: 0.6f), f.p1Vehicle.id));
        Assert.Equal(0.6f, brakesOf(f.p1Vehicle));

        // A diff that does not decode is dropped without ending the connection.
        var record = f.server.getLocalMemberState("p1");
        // Version 9 is the one expected after 8, so the version does not rule it out and the
        // undecodable bytes decide. The stored version must stay at 8.
        f.send(f.p1, new UserInputDiffUdpMessage { userInputVersion = 9, serializedUserInputDiff = [1, 7], vehicleId = f.p1Vehicle.id });
        Assert.Equal(8, record.lastReceivedUserInputVersion);

        // After a reconnection the first diff restarts the chain even with a matching version.
        var reconnected = f.register(new ConnectedClient(21, "p1", "user-p1", "", new UdpMessenger(), f.p1.matchMemberOrNull, 0, 0));
        // Version and base input both fit the record, so only the changed connection id, 11 to 21,
        // can refuse this diff. The record then holds the new id, version -1 and no input, and the
        // brakes stay at 0.6.
        f.send(reconnected, diffInput(9, record.lastReceivedUserInput!, input(brakes: 0.7f), f.p1Vehicle.id));
        Assert.Equal((21L, -1, (UserInput?)null), (record.lastReceivedUserInputConnectionId, record.lastReceivedUserInputVersion, record.lastReceivedUserInput));
        Assert.Equal(0.6f, brakesOf(f.p1Vehicle));

        // Older than the last applied input: nothing changes, not even the stamp.
        f.send(f.p1, fullInput(10, input(brakes: 0.8f), f.p1Vehicle.id, time: 0f));
        // Moves both the server's time and the context's time to 2, so the stamps from 1 to 1.9
        // used below lie in the past.
        f.server.unscaledSimulationTime = f.server.simulationStateContext.unscaledSimulationTime = 2f;
        f.send(f.p1, fullInput(11, input(brakes: 0.9f), f.p1Vehicle.id, time: 1.5f));
        // Version 12 is newer than 11, so it is the stamp, 1 against the 1.5 already applied, that
        // keeps this input out.
        f.send(f.p1, fullInput(12, input(brakes: 0.1f), f.p1Vehicle.id, time: 1f));
        Assert.Equal((0.9f, 1.5f), (brakesOf(f.p1Vehicle), f.p1Vehicle.lastReceivedControlsUnscaledSimulationTime));

        // A dead aircraft takes the stamp and keeps its controls.
        f.p1Vehicle.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);
        // The stamp 1.8 is newer than 1.5, so it is taken over, while the brakes stay at 0.9
        // because explodedAtTime is set.
        f.send(f.p1, fullInput(13, input(brakes: 0.3f), f.p1Vehicle.id, time: 1.8f));
        Assert.Equal((0.9f, 1.8f), (brakesOf(f.p1Vehicle), f.p1Vehicle.lastReceivedControlsUnscaledSimulationTime));

        // Another player's vehicle is refused (logged), a vanished one dropped; neither ends the connection.
        f.send(f.p1, fullInput(14, input(brakes: 0.4f), f.p2Vehicle.id, time: 1.9f));
        f.send(f.p1, fullInput(15, input(brakes: 0.4f), 999, time: 1.9f));
        Assert.Equal(0f, brakesOf(f.p2Vehicle));
        // Covers the whole test: the gap, the repeat, the undecodable diff and the stale input did
        // not end a connection either.
        Assert.Empty(f.disconnects);
    }

    [Fact]
    public void HostileMessagesAreRefusedAtTheHandlerLeaveNothingBehindAndTheMatchRunsOn()
    {
        var f = handlerFixture();
        var server = f.server;
        // Kept as a reference for Assert.Same below, which fails if a handler swaps in a new state
        // object, even one with equal values.
        var stateBefore = f.p1Vehicle.state;
        // A message whose second launch is bad must not queue its good first one.
        byte equippedSlot = (byte)f.p1Vehicle.vehicleInfo.equippedModuleInfosBySlotIndex.Keys.First();
        var reliableBefore = f.p1Vehicle.reliableState;
        // Each row has a label for the failure text. p1 may use developer messages here, so the
        // damage and jolt rows are refused for their values; the p2 row has an ordinary value and
        // is refused for its sender.
        var hostile = new (string what, ConnectedClient sender, UdpMessage message)[]
        {
            ("NaN direction", f.p1, fullInput(1, input(new Vector3(float.NaN, 0f, 1f)), f.p1Vehicle.id)),
            ("index 200", f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = 200, vehicleId = f.p1Vehicle.id }),
            ("slot without module", f.p1, new LaunchModuleUdpMessage
            {
                vehicleId = f.p1Vehicle.id, requests = [new LaunchModuleRequest { slotIndex = equippedSlot }, new LaunchModuleRequest { slotIndex = 200 }],
            }),
            ("10,000 requests", f.p1, new LaunchModuleUdpMessage
            {
                vehicleId = f.p1Vehicle.id, requests = Enumerable.Range(0, 10_000).Select(_ => new LaunchModuleRequest()).ToList(),
            }),
            ("time NaN", f.p1, new DeployFlaresUdpMessage { vehicleId = f.p1Vehicle.id, unscaledSimulationTime = float.NaN }),
            ("zero steering direction", f.p1, fullInput(1, input(Vector3.Zero), f.p1Vehicle.id)),
            ("unknown communication type", f.p1, new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "Shout", text = "hi" }),
            ("bot-only vehicle", f.p1, new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = "fx-bot-only" }),
            ("non-developer row 22", f.p2, new DeveloperSetShouldDebugAi { shouldDebugAiForVehicleId = 5 }),
            ("damage above 1", f.p1, new DeveloperDamageVehicleUdpMessage { vehicleId = f.p1Vehicle.id, damagePercent = 2f }),
            ("huge jolt", f.p1, new DeveloperMissileJoltUdpMessage { vehicleId = f.p1Vehicle.id, velocityJolt = new Vector3(1e20f, 0f, 0f) }),
            ("latency of NaN", f.p1, new HighLatencyReportUdpMessage { simulationTimeStarted = 1f, durationSeconds = float.NaN }),
        };
        foreach (var (what, sender, message) in hostile)
        {
            // Cleared for each row, so Assert.Single demands exactly one disconnect per message.
            f.disconnects.Clear();
            f.send(sender, message);
            var disconnect = Assert.Single(f.disconnects);
            Assert.Equal("Error handling message.", disconnect.userFacing);
            // Logic run on the sender's vehicle at the message's time fails without a class name.
            Assert.True(disconnect.full.StartsWith("Error handling UDP message: " + message.GetType().FullName + ": ", StringComparison.Ordinal)
                        || disconnect.full.StartsWith("Error handling UDP message: : ", StringComparison.Ordinal), what + ": " + disconnect.full);
            // The error must land on the sender's own connection, which the p2 row tells apart
            // from p1's.
            Assert.True(disconnect.account == sender.accountId, what);
        }

        Assert.Same(stateBefore, f.p1Vehicle.state);
        Assert.Same(reliableBefore, f.p1Vehicle.reliableState);
        // The mixed launch message began with a valid slot, so an empty queue shows that the
        // requests are refused as a whole.
        Assert.Empty(f.p1Vehicle.pendingLaunchModuleRequests);
        Assert.Null(memberHolder(server, "p1").state.roundState.selectedVehicleConfigIdForSpawn);
        Assert.Null(server.shouldDebugAiForVehicleId);
        // A NaN duration added to this total would turn it into NaN, which is not equal to 0.
        Assert.Equal(0f, server.getLocalMemberState("p1").accumulatedLatencyWarningTimeSeconds);
        Assert.Empty(f.chat);

        // Nothing was scheduled for later: a hundred frames run clean. The test's clients have no sockets, so they leave
        // the connection lists first, or the frames' connection upkeep would time them out.
        server.clients.Clear();
        server.clientsByClientConnectionId.Clear();
        server.clientsByClientAccountId.Clear();
        double now = server.lastUpdateProcessTime;
        // Replaces the clock with a local variable, so frames advance without waiting. Starting
        // from the last update time makes the first step 1/30 s like the others.
        server.processClock = () => now;
        for (int frame = 0; frame < 100; frame++)
        {
            now += 1.0 / 30.0;
            server.updateIfNeeded();
        }

        // A hundred steps of 1/30 s give about 3.33 s, so the limit of 3 leaves room for roughly
        // ten frames.
        Assert.True(server.simulationTime > 3f);
        // Compares the value and not the reference, since running frames may replace the reliable
        // state object.
        Assert.Equal(reliableBefore.activeModuleConfigIndex, f.p1Vehicle.reliableState.activeModuleConfigIndex);
        Assert.Empty(f.p1Vehicle.pendingLaunchModuleRequests);
    }
}
