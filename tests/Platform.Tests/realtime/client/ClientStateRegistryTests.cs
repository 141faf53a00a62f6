/*
 * Checks how a client host files, looks up and removes simulation state records when server
 * messages are dispatched to it by hand. A test sets the host's clocks if they matter, feeds it
 * messages built by the created helper or makes local states directly, then reads the outcome from
 * the record list, the typed look-up, the recorded events, the captured log or the notices. xUnit
 * builds a new instance for each test case, so ids, learnt type ids and logs start afresh. The
 * host is driven synchronously, so assertions can follow a dispatch without waiting.
 */
using Platform.Tests.Realtime.Server;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

/// <summary>The registry of a client host that never connects; server messages are handed straight to its handlers.</summary>
public sealed class ClientStateRegistryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the server fixture and the log
    /// capture both exist by the time the client fixture is built on the server.
    /// </summary>
    readonly ServerHostFixture server = new();
    readonly ClientHostFixture client;
    readonly LogCapture log = new();

    public ClientStateRegistryTests()
    {
        client = new ClientHostFixture(server, withServer: false);
        // As after a confirmed connection, so that the client's own answers can be written.
        host.messenger.outboundStringLibraryOrNull = host.outboundStringLibrary;
    }

    /// <summary>
    /// The client goes before the server it was constructed with, and the log capture goes last, so
    /// it is still in place while both shut down.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        log.Dispose();
    }

    TestClientHost host => client.host;

    /// <summary>
    /// Builds a creation message around a really serialized state. The type name normally comes
    /// from the state's runtime type; passing a name makes the message claim another type than its
    /// payload has. Creation times lie one second before the server time, so a test can tell the
    /// two apart: 10 gives 9.
    /// </summary>
    static StateCreatedUdpMessage created(SimulationState state, int id, int typeId, float serverTime, string? name = null) => new()
    {
        id = id,
        stateClassTypeId = typeId,
        version = 7,
        snapVersion = 2,
        stateClassSerializationName = name ?? Platform.Serialization.getTypeSerializationName(state.GetType()),
        currentSimulationTime = serverTime,
        currentUnscaledSimulationTime = serverTime,
        createdAtSimulationTime = serverTime - 1f,
        createdAtUnscaledSimulationTime = serverTime - 1f,
        serializedState = Platform.Serialization.serialize(state, false, null),
        updatesPerSendMultiplier = 1,
    };

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void A_created_state_is_brought_forward_to_the_client_clock_by_at_most_one_second_in_at_most_five_steps(float clientAhead, float expected)
    {
        // The message is stamped 10, so the three cases put the client clock at 10.3, 12 and 9.5.
        // The gap of 2 is capped to 1, and the negative gap simulates nothing.
        host.simulationTime = 10f + clientAhead;
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 10f));

        var record = Assert.Single(host.clientSimulationStates);
        var shown = (TestClockState)record.state;
        Assert.Equal(expected, shown.elapsed, 0.0001f);
        Assert.InRange(shown.steps, 0, 5);
        // Bringing the state forward must leave the received one untouched: it stays at 0 and
        // doubles as the state kept for the server's version, while the shown state carries the
        // elapsed time.
        Assert.Equal(0f, ((TestClockState)record.initialState).elapsed);
        Assert.Same(record.initialState, record.simulationStateForServerStateVersion);
        Assert.Same(shown, record.currentUpdatedState);
        // The recorded time is the client's clock even where the simulated time differs from the
        // gap: 12 in the capped case, 9.5 when the client is behind.
        Assert.Equal((host.simulationTime, 7, 2, 9f), (record.fastForwardedLastReceivedServerStateRepresentsSimulationTime, record.serverStateVersion,
            record.snapVersion, record.createdAtSimulationTime));
        Assert.False(host.hasDisconnected);
    }

    [Fact]
    public void Ownership_decides_local_control_and_a_locally_controlled_state_is_destroyed_at_once()
    {
        // Recording starts before the first message, so that both creations appear in the events
        // compared below.
        host.record<TestClockState>();
        host.messenger.dispatchMessage(created(new TestClockState { owner = "a1" }, 1001, 0, 0f));
        host.messenger.dispatchMessage(created(new TestClockState { owner = "a2" }, 1002, 0, 0f));
        Assert.Equal([true, false], host.clientSimulationStates.Select(record => record.isLocallyControlled));

        // Both destructions lie in the future of the client's unscaled clock: only the own state goes now.
        host.messenger.dispatchMessage(new StateDestroyedUdpMessage { id = 1001, stateClassTypeId = 0, unscaledSimulationTime = 5f });
        host.messenger.dispatchMessage(new StateDestroyedUdpMessage { id = 1002, stateClassTypeId = 0, unscaledSimulationTime = 5f });
        Assert.Equal(["created TestClockState 1001", "created TestClockState 1002", "destroyed TestClockState 1001"], host.events);

        host.unscaledSimulationTime = 5f;
        // The host and its context each have their own unscaled time, so both are moved to 5. The
        // update then passes a step of 0: the waiting destruction depends on the clock reaching
        // its time, not on simulated time passing.
        host.simulationStateContext.unscaledSimulationTime = 5f;
        host.sharedSimulation.update(0f);
        Assert.Equal("destroyed TestClockState 1002", host.events[^1]);
        Assert.Empty(host.clientSimulationStates);
    }

    [Fact]
    public void State_messages_of_unknown_types_and_keys_are_dropped_with_a_log_line_and_the_connection_survives()
    {
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 0f, name: "NoSuchState"));
        // This name belongs to a real serializable type that is not a simulation state, so a name
        // that resolves is not enough; it is dropped like the unknown one.
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 0f, name: Platform.Serialization.getTypeSerializationName(typeof(StateCreatedUdpMessage))));
        // No creation has taught the client type ids 3 or 9, so neither this update nor the
        // destruction after it can find a record.
        host.messenger.dispatchMessage(new StateUpdatedUdpMessage { id = 5, stateClassTypeId = 3, serializedState = [] });
        host.messenger.dispatchMessage(new StateDestroyedUdpMessage { id = 5, stateClassTypeId = 9, unscaledSimulationTime = 0f });

        Assert.Empty(host.clientSimulationStates);
        Assert.False(host.hasDisconnected);
        var warnings = log.messages.Where(entry => entry.message.StartsWith("Dropping", StringComparison.Ordinal)).Select(entry => entry.message).ToList();
        // One line per kind: the second unknown type within the interval is only counted.
        Assert.Equal(["Dropping created state of unknown type: NoSuchState, id = 1001, stateClassTypeId = 0",
            "Dropping state update for unknown state: id = 5, stateClassTypeId = 3",
            "Dropping destruction of state of unknown type id: id = 5, stateClassTypeId = 9"], warnings);
        Assert.Empty(client.notices());
    }

    [Fact]
    public void A_second_creation_under_a_registered_key_ends_the_connection()
    {
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 0f));
        // Unlike an unknown type, a repeated id is not dropped: the exception passes out of the
        // handler and ends the connection, while the first record stays registered.
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 0f));

        Assert.Single(host.clientSimulationStates);
        Assert.StartsWith("client error | Error handling message. | Error handling UDP message: Platform.StateCreatedUdpMessage: System.InvalidOperationException: State already exists: 1001",
            client.notices()[0], StringComparison.Ordinal);
        Assert.True(host.hasDisconnected);
    }

    [Fact]
    public void Local_states_count_their_ids_and_type_ids_down_and_share_the_typed_map_with_server_states()
    {
        var first = host.createLocalClientSimulationState(new TestClockState());
        var second = host.createLocalClientSimulationState(new TestClockState());
        // An explicit id is taken as it is, here 12, instead of the next one counted down.
        var other = host.createLocalClientSimulationState(new TestCounterState(), idOverride: 12);
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 0f));

        Assert.Equal((-100001, -100002, 12), (first.id, second.id, other.id));
        // Type ids are handed out in order of first use: the clock state was created first and has
        // -1, the counter state -2. Asking again returns the id already given. The server knows
        // the same clock type as 0, yet the look-ups below find both kinds by class and id.
        Assert.Equal((-1, -2), (host.getOrCreateLocalStateTypeId(typeof(TestClockState)), host.getOrCreateLocalStateTypeId(typeof(TestCounterState))));
        Assert.NotNull(host.getSimulationStateAccessOrNull<TestClockState>(-100002));
        Assert.NotNull(host.getSimulationStateAccessOrNull<TestClockState>(1001));
        // The id is registered, but for another class, so the look-up gives null rather than a
        // wrongly typed handle.
        Assert.Null(host.getSimulationStateAccessOrNull<TestCounterState>(1001));

        host.destroyLocalClientSimulationState<TestClockState>(-100001);
        Assert.False(first.exists);
        // Three local states and one from the server, less the destroyed one, leave three.
        Assert.Equal(3, host.clientSimulationStates.Count);
    }

    // The game looks states up by type and id many times a frame: after the first, a look-up makes no garbage and
    // gives the same handle, which still shows the record's newest state.
    [Fact]
    public void Looking_a_state_up_again_gives_the_same_handle_and_allocates_nothing()
    {
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 0, 0f));
        // Fetched once before measuring, since the first look-up may create the handle; the byte
        // count then covers just the thousand repeats on this thread.
        var first = host.getSimulationStateAccessOrNull<TestClockState>(1001)!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Assert.Same(first, host.getSimulationStateAccessOrNull<TestClockState>(1001));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var newer = new TestClockState();
        first.setState(newer);
        Assert.Same(newer, host.getSimulationStateAccessOrNull<TestClockState>(1001)!.state);
    }

    [Fact]
    public void A_reset_destroys_server_and_local_records_alike_and_the_learnt_type_ids_stay()
    {
        host.record<TestClockState>();
        host.createLocalClientSimulationState(new TestClockState());
        host.messenger.dispatchMessage(created(new TestClockState(), 1001, 4, 0f));

        host.messenger.dispatchMessage(new SimulationDidResetUdpMessage());

        Assert.Empty(host.clientSimulationStates);
        Assert.Null(host.getSimulationStateAccessOrNull<TestClockState>(-100001));
        // Records go in the order they were created, local or not, and the reset is reported after
        // the last destruction, so a listener sees an empty registry by then.
        Assert.Equal(["created TestClockState -100001", "created TestClockState 1001", "destroyed TestClockState -100001",
            "destroyed TestClockState 1001", "did reset"], host.events);
        // Type id 4 was learnt from the creation message and must still resolve after the reset.
        Assert.Equal(typeof(TestClockState), host.getStateClassTypeForId(4));
        Assert.DoesNotContain(log.messages, entry => entry.type == Engine.LogType.Error);
    }

    [Fact]
    public void Only_the_last_delegate_of_a_type_is_called_and_accesses_read_their_record()
    {
        var calls = new List<string>();
        host.setClientStateDelegate(new ClientStateDelegate<TestClockState> { created = _ => calls.Add("first") });
        // Setting a delegate for the same state type replaces the earlier one, so creation reports
        // "second 2" alone, with the new state's elapsed time already readable through the access.
        host.setClientStateDelegate(new ClientStateDelegate<TestClockState> { created = access => calls.Add("second " + access.state.elapsed) });
        var access = host.createLocalClientSimulationState(new TestClockState { elapsed = 2f });
        Assert.Equal(["second 2"], calls);

        access.modifyState(state => new TestClockState { elapsed = state.elapsed + 1f });
        // Returning null from the modifier leaves the state as it was, so elapsed stays at 2 + 1 =
        // 3.
        access.modifyState(_ => null);
        Assert.Equal(3f, host.getSimulationStateAccessOrNull<TestClockState>(access.id)!.state.elapsed);
        Assert.Equal("snapState called on client", Assert.Throws<InvalidOperationException>(access.snapState).Message);
        Assert.Equal("skipUnreliableSendInterval called on client", Assert.Throws<InvalidOperationException>(access.skipUnreliableSendInterval).Message);
        // A local clock state exists by now, yet the message counts 0 types: local type ids are
        // not entered in the map of ids learnt from the server.
        Assert.Equal("Can't find state class type for ID 77, total stateClassTypesById size 0",
            Assert.Throws<InvalidOperationException>(() => host.getStateClassTypeForId(77)).Message);
    }
}
