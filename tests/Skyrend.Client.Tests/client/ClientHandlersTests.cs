/*
 * Drives a client through its two inputs, messages handed to its messenger and simulation states
 * created or destroyed locally, and checks what it then holds, shows or logs. RecordingClient
 * overrides the cannon hit handler, so an event counts as shown once the client passes it on.
 * Notices raised through the Lua notify function collect in the global NOTICES table, which the
 * constructor empties for each test. Tests about event times set the clock first, because those
 * times are judged against it.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The client's handlers of the server's messages and of the replicated states.</summary>
public sealed class ClientHandlersTests : SharedSimulationTestBase
{
    /// <summary>A client that records the events it is asked to show.</summary>
    sealed class RecordingClient(SkyrendNativeClientLuaContext luaContext) : SkyrendNativeClientRealtimeSimulation(luaContext)
    {
        public readonly List<float> shownCannonHits = new();

        /// <summary>
        /// The base handler is not called, so a hit leaves its time in the list and nothing else.
        /// </summary>
        protected internal override void handleCannonHitEvent(CannonHitEvent cannonHitEvent) => shownCannonHits.Add(cannonHitEvent.simulationTime);
    }

    /// <summary>
    /// The Lua option makes notify append its name to NOTICES, so a test can also prove that no
    /// notice was raised.
    /// </summary>
    RecordingClient recording() => track(new RecordingClient(clientContext(options: "notify = function(name) NOTICES[#NOTICES + 1] = name end")));


    public ClientHandlersTests() => lua("NOTICES = {}");

    static void setClock(SkyrendNativeClientRealtimeSimulation client, float time)
    {
        // Both copies of the clock are set before the update. Its zero delta leaves the time alone
        // but lets events that were waiting come due.
        client.simulationTime = time;
        client.simulationStateContext.simulationTime = time;
        client.skyrendSharedSimulation.update(0f);
    }

    static void receive(SkyrendNativeClientRealtimeSimulation client, UdpMessage message) => client.messenger.dispatchMessage(message);

    static CannonHitUdpMessage cannonHit(float time) => new() { cannonHitEvent = new CannonHitEvent { simulationTime = time, explosionEvent = new ExplosionEvent() } };

    [Fact]
    public void EventsShowFromFiveSecondsBeforeTheClockToOneAfterAndWaitForTheirTime()
    {
        var client = recording();
        setClock(client, 10f);
        // At clock 10 the window runs from 5 to 11. 3.9 is too old and is dropped, 5 and 9.9 are
        // shown on receipt, and 10.5 and 11 are held back.
        foreach (float time in new[] { 3.9f, 5f, 9.9f, 10.5f, 11f }) receive(client, cannonHit(time));
        Assert.Equal([5f, 9.9f], client.shownCannonHits);

        setClock(client, 10.6f);
        Assert.Equal([5f, 9.9f, 10.5f], client.shownCannonHits);
        // An event is due when the clock equals its time, so 11 is shown at exactly 11.
        setClock(client, 11f);
        Assert.Equal([5f, 9.9f, 10.5f, 11f], client.shownCannonHits);
    }

    /// <summary>
    /// Each row holds a label, a message and the start of the log line expected at clock 10. The
    /// cannon hit at 11.5 is 1.5 s ahead, past the limit of 1 s, and the zero quaternion has length
    /// 0, so it cannot stand for a rotation.
    /// </summary>
    public static TheoryData<string, UdpMessage, string> badMessages => new()
    {
        { "an event far ahead of the clock", cannonHit(11.5f), "Dropped server message CannonHitUdpMessage: event time 11.5 is not within 1 s of the client's time 10" },
        { "an event time that is not a number", new EngineFlameOutUdpMessage { simulationTime = float.NaN, vehicleId = 1 }, "Dropped server message EngineFlameOutUdpMessage: event time NaN" },
        { "a spectate camera that is not a rotation", new SpectateDetachedUdpMessage { cameraRotation = new Quaternion(0f, 0f, 0f, 0f) }, "Dropped server message SpectateDetachedUdpMessage: camera rotation is not a rotation" },
        { "a spectate camera off the map", new SpectateDetachedUdpMessage { cameraPosition = new Vector3(float.PositiveInfinity, 0f, 0f) }, "Dropped server message SpectateDetachedUdpMessage: camera position is not finite" },
    };

    [Theory]
    [MemberData(nameof(badMessages))]
    public void AMessageItsHandlerCannotTakeIsDroppedAndLoggedAndTheConnectionStays(string what, UdpMessage message, string line)
    {
        var client = recording();
        setClock(client, 10f);
        logs.Clear();
        // Fifty copies of one message may leave a single log line, so repeats of a refusal have to
        // be held back.
        for (int i = 0; i < 50; i++) receive(client, message);

        var refusals = logs.Where(entry => entry.message.StartsWith("Dropped server message", StringComparison.Ordinal)).ToList();
        Assert.True(refusals.Count == 1 && refusals[0].message.StartsWith(line, StringComparison.Ordinal), what + ": " + string.Join(" / ", refusals));
        // A dropped message must have no effect: neither spectate row may set a target, and no row
        // may raise a notice.
        Assert.Null(client.spectateTarget);
        Assert.Empty(((LuaTable)luaValue("NOTICES")!).luaArrayMap(LuaExtensions.toText));
    }

    [Fact]
    public void TheContactResultsKeepTheNewestHundredAndOne()
    {
        var client = recording();
        // Ids 0 to 101 go in, one more than is kept. The oldest, 0, falls out and the list runs
        // from 1 to 101 with the newest at the end.
        for (int i = 0; i < 102; i++)
        {
            receive(client, new InFlightBulletNearestContactResultUdpMessage
            {
                result = new InFlightBulletNearestContactResult { targetVehicleId = i, offsetFromTarget = new Vector3(i, 0f, 0f) },
            });
        }

        Assert.Equal(101, client.inFlightBulletNearestContactResults.Count);
        Assert.Equal((1, 101), (client.inFlightBulletNearestContactResults[0].targetVehicleId, client.inFlightBulletNearestContactResults[^1].targetVehicleId));
    }

    [Fact]
    public void AFailedLaunchRemovesItsPlaceholderAndAnUnknownOneIsLogged()
    {
        var client = recording();
        // Internal index 7 leads to the local id -5, under which both the config and the missile
        // state are created. Index 8 gets no entry, so it is the unknown one in the message below.
        client.localMissilePlaceholderIdsByInternalIndex[7] = -5;
        client.createLocalClientSimulationState(new MissileConfigState { moduleConfigId = "missile-ir" }, -5);
        client.createLocalClientSimulationState(new MissileState(), -5);
        // Fetched before the message arrives, because the failure takes the element out of
        // missileElementsById.
        var placeholder = client.missileElementsById[-5];
        logs.Clear();

        receive(client, new FireMissileFailedUdpMessage { internalMissileIndices = [7, 8] });

        Assert.Empty(client.localMissilePlaceholderIdsByInternalIndex);
        Assert.Null(client.getSimulationStateAccessOrNull<MissileConfigState>(-5));
        // The placeholder has ended; its element stays while its trail fades.
        Assert.True(placeholder.missileIsDestroyed && placeholder.missileElement.missileIsDestroyed);
        Assert.Empty(client.missileElementsById);
        Assert.Equal(["Unable to find local missile id for missile failure:8"], messages(LogType.Error));
    }

    [Fact]
    public void MatchAndTeamStatesFollowTheirStates()
    {
        var client = recording();
        var match = new GameModeMatchState { roundIndex = 2 };
        client.createLocalClientSimulationState(match, SkyrendSharedRealtimeSimulation.matchStateId);
        Assert.True(client.hasMatchState);
        Assert.Same(match, client.matchState);
        client.destroyLocalClientSimulationState<GameModeMatchState>(SkyrendSharedRealtimeSimulation.matchStateId);
        // Destroying the match state puts the shared default instance in its place, not null,
        // which is why hasMatchState stays true.
        Assert.Same(GameModeMatchState.defaultState, client.matchState);
        Assert.True(client.hasMatchState);

        var team = new MatchTeamState();
        // The state's id, 2, serves as the team index. A destroyed team state leaves no default
        // behind; its entry is removed.
        client.createLocalClientSimulationState(team, 2);
        Assert.Same(team, client.matchTeamStatesByTeamIndex[2]);
        client.destroyLocalClientSimulationState<MatchTeamState>(2);
        Assert.Empty(client.matchTeamStatesByTeamIndex);
    }

    [Fact]
    public void AChaffCloudIsShownOnceUnderItsIdAndGoesWithItsState()
    {
        var client = recording();
        // The state's id is 40 but the cloud's own id is 4: the element is filed under 4, while
        // the state is destroyed by 40. The name joins the source vehicle and the expiration time,
        // and the radius becomes the scale on each axis.
        client.createLocalClientSimulationState(new ChaffCloudState { chaffCloudId = 4, radius = 30f, location = new Vector3(1f, 2f, 3f), sourceVehicleId = 9, simulationExpirationTime = 12.5f }, 40);
        var element = client.chaffCloudElementsById[4];
        Assert.Equal("chaff-cloud-9-12.5", element.name);
        Assert.Equal((new Vector3(1f, 2f, 3f), new Vector3(30f)), (element.transform!.position, element.transform.localScale));

        client.destroyLocalClientSimulationState<ChaffCloudState>(40);
        Assert.Empty(client.chaffCloudElementsById);
        Assert.True(element.isDestroyed);
    }

    [Fact]
    public void VehiclesComeAndGoWithTheirStatesAndAnAccountKeepsItsNewestVehicle()
    {
        var client = recording();
        ClientVehicles.arrives(bridge, client, 5, "p");
        ClientVehicles.arrives(bridge, client, 3, "p");
        Assert.Equal([5, 3], client.combinedVehicleStates.Select(vehicle => vehicle.id));
        // The version goes up by one for each arrival and each departure, so it stands at 2 here
        // and at 4 once both vehicles have gone.
        Assert.Equal(2, client.combinedVehicleStatesVersion);
        // The higher id counts as newest, not the later arrival: 3 came after 5, yet the account
        // keeps 5.
        Assert.Equal(5, client.combinedVehicleStatesByAccountId["p"].id);
        // Taken now, since the element leaves the dictionary when its vehicle goes.
        var container = client.vehicleControllerElementsById[3].containerTransform!.gameObject;
        Assert.Same(client.vehicleControllerElementsById[5].combinedVehicleState, client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(5));

        ClientVehicles.goes(client, 3);
        Assert.Equal(5, client.combinedVehicleStatesByAccountId["p"].id);
        Assert.Equal([5], client.vehicleControllerElements.Select(element => element.combinedVehicleState!.id));
        // Either state will do, because an engine object may be marked first and destroyed later.
        Assert.True(container.isDestroyed || container.isDestroyPending);

        ClientVehicles.goes(client, 5);
        Assert.Empty(client.combinedVehicleStatesByAccountId);
        Assert.Empty(client.combinedVehicleStates);
        Assert.Equal(4, client.combinedVehicleStatesVersion);
    }

    [Fact]
    public void ThePlayersOwnLiveAircraftEndsSpectatingAndASpectatedPlayersNewOneIsFollowed()
    {
        var client = recording();
        ClientVehicles.arrives(bridge, client, 5, "b1");
        receive(client, new SpectateVehicleUdpMessage { vehicleId = 5 });
        Assert.Equal(5, ((VehicleSpectateTarget)client.spectateTarget!).combinedVehicleState.id);

        // No new spectate message is sent: the target moves from 5 to 6 because both belong to b1.
        ClientVehicles.arrives(bridge, client, 6, "b1");
        Assert.Equal(6, ((VehicleSpectateTarget)client.spectateTarget!).combinedVehicleState.id);

        // a1 is the client's own account. A dead aircraft of its own leaves the spectating alone;
        // the living 8 ends it.
        ClientVehicles.arrives(bridge, client, 7, "a1", dead: true);
        Assert.NotNull(client.spectateTarget);
        ClientVehicles.arrives(bridge, client, 8, "a1");
        Assert.Null(client.spectateTarget);
    }

    [Fact]
    public void ATemplateOverrideOutsideTheContentIsRefusedOnceAndTheConfigurationsTemplateUsed()
    {
        var client = recording();
        logs.Clear();
        // The path climbs out of the content folder. Both vehicles still arrive, and the refusal
        // they share is logged once.
        ClientVehicles.arrives(bridge, client, 5, "p", templateOverride: "../../etc/passwd");
        ClientVehicles.arrives(bridge, client, 6, "p", templateOverride: "../../etc/passwd");
        Assert.Equal(2, client.vehicleControllerElements.Count);
        Assert.Single(messages(LogType.Error), line => line.StartsWith("Vehicle template override refused", StringComparison.Ordinal));
        // Equal names show that both vehicles fell back to the same template.
        Assert.Equal(client.vehicleControllerElementsById[5].locators!.vehicleSceneObject.name, client.vehicleControllerElementsById[6].locators!.vehicleSceneObject.name);
    }
}
