/*
 * Drives a client host's streamed states by hand: a test sets the clock, passes created, full or
 * diff messages to the messenger, and calls the host's phases itself instead of running whole
 * frames. TestPointState gives those phases simple arithmetic and counts its steps and copies in
 * static fields, so a test can check both the values and how much work or allocation they took.
 * Within a frame the usual order is clock, received state, updateStates, new input,
 * interpolateStates. Many checks compare object identity, because the host reuses state objects
 * and must not write into one that is still held.
 */
using System.Globalization;
using Platform.Tests.Realtime.Server;
using Platform.Tests.util;

namespace Platform.Tests.Realtime.Client;

/// <summary>A point moving at the velocity its controls set; it counts its simulation steps.</summary>
[UseStaticSerialization("T_Point", allowDiffSerialization: true)]
public class TestPointState : SimulationState
{
    public float x;
    public float velocity;

    [StaticSerializationField(nullable: true)]
    public string? owner;

    /// <summary>
    /// Counts both forms of the step, but not extrapolate. It is static because a step may return a
    /// new object, so a test resets it or takes the difference across a call.
    /// </summary>
    public static int simulations;

    /// <summary>Steps that made a new point instead of writing into a spare.</summary>
    public static int newSteps;

    /// <summary>Copies made to take another point's controls.</summary>
    public static int inputCopies;

    /// <summary>
    /// An owner equal to the host's account, "a1" here, makes the point locally controlled; with a
    /// null owner no account controls it.
    /// </summary>
    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) => owner;

    public override SimulationState simulate(int id, SimulationStateContext context, float deltaTimeSeconds, float predictedTime,
        SimulationMode simulationMode, bool shouldApplyPhysics, Action<SimulationInspectionValue>? provideInspectionValue,
        Action<SimulationArtifact>? provideArtifact)
    {
        simulations++;
        newSteps++;
        // The step moves by the velocity already held, so a control set in one frame first shows
        // in the position of the next.
        return with(x + velocity * deltaTimeSeconds, velocity);
    }

    /// <summary>
    /// The same motion as a step but left out of the counters, so bringing a remote state forward
    /// does not look like simulation.
    /// </summary>
    public override SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds) => with(x + velocity * deltaTimeSeconds, velocity);

    /// <summary>The step written into the spare it is handed: a fault that hands out a state someone holds shows as a moved point.</summary>
    public override SimulationState simulateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds,
        float predictedTime, SimulationMode simulationMode, bool shouldApplyPhysics)
    {
        simulations++;
        // The owner is copied as well, because the spare may come from another point. The
        // right-hand side is read in full before anything is written, so the result would hold
        // even if the spare were this same object.
        var into = (TestPointState)spare;
        (into.x, into.velocity, into.owner) = (x + velocity * deltaTimeSeconds, velocity, owner);
        return into;
    }

    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        // Controls are discrete: the nearer of the two holds.
        var to = (TestPointState)toUntyped;
        // From x 1 to x 2 at 0.5 gives x 1.5 and already the later velocity; at 0.49 the earlier
        // velocity still holds. The replay test further down depends on this tie going to the
        // later input.
        return with(x + (to.x - x) * percent, percent >= 0.5f ? to.velocity : velocity);
    }

    public override SimulationState consumeInput(SimulationState state)
    {
        inputCopies++;
        // Keeps this point's position and takes the other's velocity in a new object, so neither
        // source changes.
        return with(x, ((TestPointState)state).velocity);
    }

    public override SimulationState consumeInputIntoOwn(SimulationState state)
    {
        // Writes into this object without a copy and leaves inputCopies alone. It suits a caller
        // that owns the state, such as a replay working on its own step's result.
        velocity = ((TestPointState)state).velocity;
        return this;
    }

    /// <summary>
    /// The owner is carried over, so a point derived from a locally controlled one stays locally
    /// controlled.
    /// </summary>
    public TestPointState with(float x, float velocity) => new() { x = x, velocity = velocity, owner = owner };
}

/// <summary>
/// Streamed states on the client: the buffer look-up, how a received state is taken and followed, and the
/// prediction of the player's own point against a server that runs the same inputs a round trip behind.
/// </summary>
public sealed class ClientPredictionTests : IDisposable
{
    // A step that floats hold exactly, so that client and server times meet on the same grid.
    const float dt = 1f / 64f;

    readonly ServerHostFixture server = new();
    readonly ClientHostFixture client;
    readonly LogCapture log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings as they were
    /// before the test changes them.
    /// </summary>
    readonly (float rate, float maxSteps, float multiplier, bool disabled) saved =
        (ClientSettings.current.locallyControlledInterpolationRate, ClientSettings.current.forwardSimulationMaxSteps,
            ClientSettings.current.forwardSimulationDeltaTimeMultiplier, ClientSettings.current.disableForwardSimulation);

    public ClientPredictionTests()
    {
        client = new ClientHostFixture(server, withServer: false);
        SimulationGlobals.current.realtimeSimulationFixedDeltaTime = dt;
        // Ten lies below the threshold of fifteen at which the correction replaces the prediction
        // outright, so by default a test sees a gradual blend.
        ClientSettings.current.locallyControlledInterpolationRate = 10f;
        ClientSettings.current.forwardSimulationMaxSteps = 64f;
        ClientSettings.current.forwardSimulationDeltaTimeMultiplier = 1f;
        ClientSettings.current.disableForwardSimulation = false;
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        log.Dispose();
        (ClientSettings.current.locallyControlledInterpolationRate, ClientSettings.current.forwardSimulationMaxSteps,
            ClientSettings.current.forwardSimulationDeltaTimeMultiplier, ClientSettings.current.disableForwardSimulation) = saved;
    }

    TestClientHost host => client.host;

    void setClock(float time)
    {
        // The host and the context handed to the states each hold the time, and both must agree.
        // Nothing here runs the host's own frames, so time stands still until a test calls this
        // again.
        host.simulationTime = time;
        host.simulationStateContext.simulationTime = time;
    }

    ClientSimulationState create(TestPointState state, int id = 1001, int snapVersion = 0)
    {
        // Both times are the host's present time, so set the clock before calling this if the
        // state should start at a given moment.
        host.messenger.dispatchMessage(new StateCreatedUdpMessage
        {
            id = id,
            stateClassTypeId = 0,
            snapVersion = snapVersion,
            stateClassSerializationName = Platform.Serialization.getTypeSerializationName(typeof(TestPointState)),
            currentSimulationTime = host.simulationTime,
            createdAtSimulationTime = host.simulationTime,
            serializedState = Platform.Serialization.serialize(state, false, null),
            updatesPerSendMultiplier = 1,
        });
        // Single throws when the message made no record, or when the id is in use twice.
        return host.clientSimulationStates.Single(record => record.id == id);
    }

    /// <summary>
    /// Sends a whole state, which needs no earlier version as its base. It travels serialized, so
    /// the record ends up with an object other than the one passed in. The scaled and unscaled
    /// times are the same.
    /// </summary>
    void stream(TestPointState state, float serverTime, int version, int id = 1001, int snapVersion = 0) =>
        host.messenger.dispatchMessage(new StateUpdatedUdpMessage
        {
            id = id,
            stateClassTypeId = 0,
            simulationTime = serverTime,
            unscaledSimulationTime = serverTime,
            stateVersion = version,
            snapVersion = snapVersion,
            serializedState = Platform.Serialization.serialize(state, false, null),
        });

    static TestPointState point(ClientSimulationState record) => (TestPointState)record.state;

    [Theory]
    [InlineData(1.5f, 0, 1.5f, null)]
    [InlineData(2.5f, 1, 2f, 0.5f)]
    [InlineData(1.0f, 0, 1f, null)]
    [InlineData(0.5f, -1, 0f, null)]
    public void The_buffer_look_up_interpolates_between_entries_and_reports_the_time_past_the_newest(float at, int index, float x, float? remaining)
    {
        // Entries are x 1 at time 1 and x 2 at time 2. Time 1.5 falls halfway and gives 1.5 with
        // no remainder; 2.5 gives the newest entry and 0.5 left over; 0.5 lies before the oldest
        // entry and gives nothing.
        var buffer = new List<BufferedSimulationState<TestPointState>> { new(new TestPointState { x = 1f }, 1f), new(new TestPointState { x = 2f }, 2f) };
        var found = NativeClientRealtimeSimulation.getInterpolatedState(buffer, at);
        if (index < 0)
        {
            Assert.Null(found);
            return;
        }
        Assert.NotNull(found);
        Assert.Equal((index, x, remaining), (found.Value.bufferIndex, found.Value.state.x, found.Value.remainingTime));
    }

    [Fact]
    public void Equal_times_in_the_buffer_give_the_newer_entry_and_an_empty_buffer_gives_nothing()
    {
        var buffer = new List<BufferedSimulationState<TestPointState>> { new(new TestPointState { x = 1f }, 1f), new(new TestPointState { x = 2f }, 1f) };
        var found = NativeClientRealtimeSimulation.getInterpolatedState(buffer, 1f);
        // The remainder is zero and not null: the time is exactly that of the newest entry, which
        // counts as having reached the end of the buffer.
        Assert.Equal((1, 2f, (float?)0f), (found!.Value.bufferIndex, found.Value.state.x, found.Value.remainingTime));
        Assert.Null(NativeClientRealtimeSimulation.getInterpolatedState(new List<BufferedSimulationState<TestPointState>>(), 1f));
    }

    [Fact]
    public void A_remote_state_is_brought_forward_by_at_most_one_second_and_an_interpolated_one_settles_on_the_last_received()
    {
        // The state below is five seconds old at this clock. Only one second is made up, so x is
        // 100 + 2 * 1 = 102, yet the result is marked as standing for time 10.
        setClock(10f);
        var extrapolated = create(new TestPointState(), id: 1001);
        extrapolated.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
        stream(new TestPointState { x = 100f, velocity = 2f }, serverTime: 5f, version: 1, id: 1001);
        Assert.Equal(102f, ((TestPointState)extrapolated.fastForwardedLastReceivedServerState).x);
        Assert.Equal(10f, extrapolated.fastForwardedLastReceivedServerStateRepresentsSimulationTime);

        var interpolated = create(new TestPointState(), id: 1002);
        interpolated.updateMode = ClientSimulationStateUpdateMode.Interpolate;
        interpolated.interpolationRate = 10f;
        // The server time equals the clock, so there is no gap to make up and the target stays at
        // 8.
        stream(new TestPointState { x = 8f, velocity = 1f }, serverTime: 10f, version: 1, id: 1002);
        float previous = 0f;
        for (int frame = 0; frame < 200; frame++)
        {
            host.updateStates(dt);
            host.interpolateStates(dt);
            float x = point(interpolated).x;
            // The lower bound is the previous frame's value and the upper one the target, so a
            // step back or an overshoot fails at once.
            Assert.InRange(x, previous, 8f);
            previous = x;
        }
        Assert.Equal(8f, previous, 0.001f);
    }

    [Fact]
    public void Versions_of_streamed_states_drop_older_and_gapped_ones_and_a_higher_snap_version_always_wins()
    {
        var record = create(new TestPointState(), snapVersion: 1);
        stream(new TestPointState { x = 10f }, 0f, version: 10, snapVersion: 1);
        Assert.Equal(10, record.serverStateVersion);

        // Each diff is made against x 10, the state of version 10, so version 11 is the one it can
        // rightly follow.
        void diff(int version, float x) => host.messenger.dispatchMessage(new StateUpdatedDiffUdpMessage
        {
            id = 1001,
            stateVersion = version,
            snapVersion = 1,
            serializedState = Platform.Serialization.serialize_diff(new TestPointState { x = 10f }, new TestPointState { x = x }, false, null),
        });
        // Version 12 needs 11 as its base, which has not arrived, and version 10 is already held;
        // both are dropped and the record stays at 10.
        diff(12, 12f);
        diff(10, 10.5f);
        Assert.Equal((10, 10f), (record.serverStateVersion, ((TestPointState)record.simulationStateForServerStateVersion).x));
        diff(11, 11f);
        Assert.Equal((11, 11f), (record.serverStateVersion, ((TestPointState)record.simulationStateForServerStateVersion).x));

        // A whole state of an older version is dropped too, while one of the version already held
        // is taken and replaces its values.
        stream(new TestPointState { x = 5f }, 0f, version: 9, snapVersion: 1);
        Assert.Equal(11, record.serverStateVersion);
        stream(new TestPointState { x = 11.5f }, 0f, version: 11, snapVersion: 1);
        Assert.Equal(11.5f, ((TestPointState)record.simulationStateForServerStateVersion).x);

        // Version 2 is lower than 11, but the higher snap version decides. The shown, the updated
        // and the fast-forwarded state all jump to the new point at once, with no blend.
        stream(new TestPointState { x = -3f }, 0f, version: 2, snapVersion: 2);
        Assert.Equal((2, 2), (record.serverStateVersion, record.snapVersion));
        Assert.All(new[] { record.state, record.currentUpdatedState, record.fastForwardedLastReceivedServerState }, state => Assert.Equal(-3f, ((TestPointState)state).x));
    }

    [Fact]
    public void A_streamed_diff_is_read_into_the_diff_base_before_last_when_nothing_had_it_and_never_into_one_that_was_shown()
    {
        var record = create(new TestPointState(), snapVersion: 1);
        stream(new TestPointState { x = 1f }, 0f, version: 1, snapVersion: 1);
        // The base has x equal to the version before and the result x equal to its own version, so
        // a diff applied to the wrong base can be told by its value.
        void diff(int version, int snapVersion) => host.messenger.dispatchMessage(new StateUpdatedDiffUdpMessage
        {
            id = 1001,
            stateVersion = version,
            snapVersion = snapVersion,
            serializedState = Platform.Serialization.serialize_diff(new TestPointState { x = version - 1 }, new TestPointState { x = version }, false, null),
        });
        TestPointState frameAfter(int version, int snapVersion = 1)
        {
            diff(version, snapVersion);
            var taken = (TestPointState)record.simulationStateForServerStateVersion;
            // Checked at once, because a later diff may be read into this same object; afterwards
            // the returned reference serves for identity, not for its values.
            Assert.Equal(version, taken.x);
            host.updateStates(dt);
            host.interpolateStates(dt);
            return taken;
        }

        var first = (TestPointState)record.simulationStateForServerStateVersion;
        var second = frameAfter(2);
        Assert.NotSame(first, second);
        // Two objects take turns: version 3 is read into the object that held version 1, and
        // version 4 into the one that held version 2.
        Assert.Same(first, frameAfter(3));
        Assert.Same(second, frameAfter(4));

        // A snap shows the state as received: whoever reads the shown state may keep it, so no diff is read into it.
        stream(new TestPointState { x = 5f }, 0f, version: 5, snapVersion: 2);
        var shown = (TestPointState)record.simulationStateForServerStateVersion;
        // The snap puts the received object itself on show, so the diff base and the shown state
        // are one object here.
        Assert.Same(shown, record.state);
        // Version 7 would be the first to reuse the shown object by taking turns, and version 9
        // the second, so four versions cover both chances.
        for (int version = 6; version <= 9; version++) Assert.NotSame(shown, frameAfter(version, 2));
        Assert.Equal(5f, shown.x);
    }

    [Fact]
    public void The_input_history_keeps_at_most_three_hundred_entries_and_none_older_than_the_age_given()
    {
        var record = create(new TestPointState { owner = "a1" });
        for (int i = 0; i < 400; i++)
        {
            // All 400 entries span 0.399 seconds, well inside the age of one second, so here it is
            // the limit on the count that drops entries.
            float time = i * 0.001f;
            record.addInputHistory(time, 1f, state => ((TestPointState)state).with(0f, i));
            Assert.InRange(record.inputHistoryBuffer.Count, 1, ClientSimulationState.maxInputHistoryEntries);
            Assert.True(record.inputHistoryBuffer[0].simulationTime >= time - 1f);
        }
        Assert.Equal(399f, ((TestPointState)record.inputHistoryBuffer[^1].state).velocity);
        Assert.Equal(399f, ((TestPointState)record.currentUpdatedState).velocity);
    }

    /// <summary>The input's transform as the game's: the previous point with the new controls, written into the state it is handed when there is one.</summary>
    static Func<SimulationState, SimulationState?, SimulationState> withVelocityInto(float velocity) => (previous, spare) =>
    {
        // A null spare, or one of another type, leads to a new point. Otherwise each field is
        // overwritten, so nothing of the spare's old values remains.
        var from = (TestPointState)previous;
        if (spare is not TestPointState into) return from.with(from.x, velocity);
        (into.x, into.velocity, into.owner) = (from.x, velocity, from.owner);
        return into;
    };

    [Fact]
    public void The_input_history_writes_its_next_entry_into_the_one_that_left_it_and_allocates_nothing_once_warm()
    {
        var record = create(new TestPointState { owner = "a1" });
        // The delegates are built beforehand, so that creating them does not count as allocation
        // in the measured loop.
        var transforms = Enumerable.Range(0, 8).Select(i => withVelocityInto(i)).ToArray();
        int frame = 0;
        // Arguments are evaluated from left to right, so frame has already gone up when the
        // transform is picked. After twelve calls frame is 12 and the velocity last written is 12
        // % 8 = 4, which the check below repeats.
        void add() => record.addInputHistory(frame++ * 0.25f, 1f, transforms[frame % transforms.Length]);
        for (int i = 0; i < 10; i++) add();
        // Ten entries 0.25 seconds apart end at 2.25, and an age of one second keeps the five from
        // 1.25 on. The next add pushes out the one at 1.25, and the add after that writes into it.
        var leaving = record.inputHistoryBuffer[0].state;
        add();
        Assert.DoesNotContain(record.inputHistoryBuffer, entry => ReferenceEquals(entry.state, leaving));
        add();
        Assert.Same(leaving, record.inputHistoryBuffer[^1].state);
        Assert.Same(leaving, record.currentUpdatedState);
        Assert.DoesNotContain(record.inputHistoryBuffer.Take(record.inputHistoryBuffer.Count - 1), entry => ReferenceEquals(entry.state, leaving));
        // The values are a new entry's: the previous point with this frame's velocity.
        Assert.Equal(frame % transforms.Length, ((TestPointState)leaving).velocity);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) add();
        // The calls above have already grown the buffers and left a spare, so fifty more must cost
        // this thread no bytes at all.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, record.inputHistoryBuffer.Count);
    }

    /// <summary>Ways the record or a reader keeps an input entry's state after it has left the history.</summary>
    public static TheoryData<string, Action<ClientSimulationState>> InputEntryHolders => new()
    {
        { "shown while it was the newest", record =>
        {
            // The state is shown and then replaced on the record, so nothing in the record shows
            // it any longer; a reader from that moment could still hold it.
            record.showOwnCopy();
            record.state = new TestPointState();
        } },
        { "the shown state", record => record.state = record.currentUpdatedState },
        { "the re-simulation's reserve", record => record.keepReplayReserve(record.currentUpdatedState) },
        { "the re-simulation's spare", record => record.spareReplayResult = record.currentUpdatedState },
        { "the fast-forwarded server state", record => record.fastForwardedLastReceivedServerState = record.currentUpdatedState },
    };

    [Theory]
    [MemberData(nameof(InputEntryHolders))]
    public void An_input_entry_that_left_the_history_is_not_written_while_it_is_held(string holder, Action<ClientSimulationState> hold)
    {
        var record = create(new TestPointState { owner = "a1" });
        record.addInputHistory(0f, 1f, withVelocityInto(3f));
        // Taken before the hold is set up, since this is the object whose velocity must stay 3 to
        // the end.
        var held = (TestPointState)record.currentUpdatedState;
        hold(record);
        // Later inputs replace it as the own copy and push it out of the history.
        record.addInputHistory(0.5f, 1f, withVelocityInto(4f));
        // With an age of one second the limit is now 0.5, so the entry at time 0 leaves the
        // history and the one at 0.5 stays.
        record.addInputHistory(1.5f, 1f, withVelocityInto(5f));
        Assert.DoesNotContain(record.inputHistoryBuffer, entry => ReferenceEquals(entry.state, held));
        // This add would write velocity 6 into the entry that just left, if nothing held it.
        record.addInputHistory(2f, 1f, withVelocityInto(6f));
        Assert.True(3f == held.velocity, holder);
        Assert.NotSame(held, record.currentUpdatedState);
    }

    /// <summary>
    /// The changes at frames 40 and 80 give the prediction something to get wrong: under a constant
    /// velocity a lost input would make no difference.
    /// </summary>
    static float velocityAt(int frame) => frame < 40 ? 1f : frame < 80 ? -2f : 0.5f;

    /// <summary>
    /// Runs the player's point for the given frames: the server applies the inputs it received on the same grid
    /// (a lost input leaves the previous one in force) and its state reaches the client <paramref name="lag"/>
    /// frames later unless dropped. Returns, per frame, how far the shown point is from the server's truth.
    /// </summary>
    List<float> runPrediction(ClientSimulationState record, int frames, int lag, Func<int, bool> inputLost, Func<int, bool> messageDropped)
    {
        // The index is the frame number: truth[k] is the server's point after frame k, and the
        // record's starting state is frame 0.
        var truth = new List<TestPointState> { (TestPointState)record.state };
        var errors = new List<float>();
        var context = host.simulationStateContext;
        for (int k = 1; k <= frames; k++)
        {
            float serverVelocity = inputLost(k) ? truth[k - 1].velocity : velocityAt(k);
            var stepped = (TestPointState)truth[k - 1].simulate(record.id, context, dt, dt, SimulationMode.ServerSideUpdate, true, null, null);
            // The step uses the previous frame's velocity and the new one is attached afterwards.
            // The client keeps the same order by updating before it adds its input; swapping
            // either side would put the two one frame apart.
            truth.Add(stepped.with(stepped.x, serverVelocity));

            // The clock moves before the state arrives, because a received state is brought
            // forward to the host's present time.
            setClock(k * dt);
            if (k - lag >= 0 && !messageDropped(k)) stream(truth[k - lag], (k - lag) * dt, version: k - lag);
            host.updateStates(dt);
            // The loop shares one k among its closures; this copy fixes the frame number for the
            // input added here.
            int sampled = k;
            record.addInputHistory(k * dt, 1f, state => ((TestPointState)state).with(((TestPointState)state).x, velocityAt(sampled)));
            host.interpolateStates(dt);
            errors.Add(MathF.Abs(point(record).x - truth[k].x));
        }
        return errors;
    }

    ClientSimulationState createPlayerPoint()
    {
        setClock(0f);
        var record = create(new TestPointState { velocity = velocityAt(0), owner = "a1" });
        Assert.True(record.isLocallyControlled);
        // An input at time 0 gives a replay a velocity from the very start, before the test adds
        // any of its own.
        record.addInputHistory(0f, 1f, state => state);
        return record;
    }

    [Fact]
    public void Without_loss_the_prediction_matches_the_server_after_the_round_trip_with_no_correction()
    {
        var record = createPlayerPoint();
        var errors = runPrediction(record, 160, lag: 12, inputLost: _ => false, messageDropped: _ => false);
        // Zero is exact and not a tolerance: dt is a power of two and the velocities are exact in
        // binary, so client and server reach identical floats. The 160 frames take in both changes
        // of velocity.
        Assert.All(errors, error => Assert.Equal(0f, error));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void Every_state_the_prediction_showed_or_received_keeps_its_values_while_later_replays_reuse_their_own_results(float rate)
    {
        ClientSettings.current.locallyControlledInterpolationRate = rate;
        var record = createPlayerPoint();
        var seen = new List<(TestPointState state, float x, float velocity)>();
        int replayNewSteps = 0, replaySteps = 0;
        // Keeps the reference beside the values it had at this moment, so a later write into the
        // same object shows up as a difference.
        void see(SimulationState? state)
        {
            if (state is TestPointState point) seen.Add((point, point.x, point.velocity));
        }

        for (int k = 1; k <= 60; k++)
        {
            setClock(k * dt);
            // The server time is eight frames back, which makes a replay at least eight steps
            // long. The position is that of a point eight frames ahead of its time, so the
            // correction has a real difference to work on.
            if (k % 2 == 0) stream(new TestPointState { x = k * dt, velocity = velocityAt(k), owner = "a1" }, (k - 8) * dt, version: k);
            host.updateStates(dt);
            int sampled = k;
            record.addInputHistory(k * dt, 1f, state => ((TestPointState)state).with(((TestPointState)state).x, velocityAt(sampled)));
            (int newBefore, int stepsBefore) = (TestPointState.newSteps, TestPointState.simulations);
            host.interpolateStates(dt);
            // The counters are read around interpolateStates alone, which leaves out the steps of
            // updateStates. The first ten frames warm up the spares, and frames 11 to 60 give the
            // fifty that are counted.
            if (k > 10) (replayNewSteps, replaySteps) = (replayNewSteps + TestPointState.newSteps - newBefore, replaySteps + TestPointState.simulations - stepsBefore);
            see(record.state);
            see(record.fastForwardedLastReceivedServerState);
        }

        Assert.All(seen, held => Assert.Equal((held.x, held.velocity), (held.state.x, held.state.velocity)));
        // A replay's first step goes into what the replay before left free, its second into that replay's result once
        // the blend has left it to nobody; a result shown as it was is kept, so each replay makes one new state.
        Assert.True(replaySteps >= 50 * 8, "replays of eight steps or more");
        // At a rate of 20 the replay's result is shown as it is and must be kept, which costs one
        // new state in each of the fifty frames. At 10 a blend is shown instead, so the results
        // can be reused and no step allocates.
        Assert.Equal(rate > 15f ? 50 : 0, replayNewSteps);
    }

    [Fact]
    public void After_lost_inputs_and_dropped_states_the_prediction_converges_on_the_server()
    {
        var record = createPlayerPoint();
        // For five frames the server keeps velocity 1 where the client uses -2, a gap of 3 * 5 /
        // 64 or about 0.23. Dropped messages do not break the stream, because whole states are
        // sent and not diffs.
        var errors = runPrediction(record, 220, lag: 12, inputLost: k => k is >= 40 and < 45, messageDropped: k => k % 3 == 0 || k is >= 100 and < 110);
        Assert.True(errors.Max() > 0.05f, "the lost inputs put the server elsewhere");
        Assert.True(errors[^1] < 0.0005f, "converged: " + errors[^1].ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_stall_of_many_seconds_costs_one_snap_and_no_long_replay()
    {
        var record = createPlayerPoint();
        runPrediction(record, 40, lag: 12, inputLost: _ => false, messageDropped: _ => false);
        var lastServer = (TestPointState)record.fastForwardedLastReceivedServerState;

        // Ten seconds are 640 steps of dt, against the 64 set as the most for forward simulation.
        setClock(40 * dt + 10f);
        TestPointState.simulations = 0;
        host.interpolateStates(dt);
        Assert.Equal(0, TestPointState.simulations);
        // The last server state is shown unchanged and marked as standing for the present, which
        // is why the next frame has a single step to make up.
        Assert.Equal(lastServer.x, point(record).x);
        Assert.Equal(host.simulationTime, record.fastForwardedLastReceivedServerStateRepresentsSimulationTime);

        // The next frame re-simulates one step from there.
        setClock(host.simulationTime + dt);
        TestPointState.simulations = 0;
        host.interpolateStates(dt);
        Assert.Equal(1, TestPointState.simulations);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(0f)]
    public void The_correction_rate_replaces_the_prediction_above_fifteen_and_leaves_it_alone_at_zero(float rate)
    {
        ClientSettings.current.locallyControlledInterpolationRate = rate;
        var record = createPlayerPoint();
        setClock(0.5f);
        // The server time equals the clock, so there is nothing to replay. The point still stands
        // at 0, and the rate alone decides whether 3 is shown.
        stream(new TestPointState { x = 3f, velocity = 0f, owner = "a1" }, serverTime: 0.5f, version: 1);
        host.interpolateStates(dt);
        Assert.Equal(rate > 15f ? 3f : 0f, point(record).x);
    }

    [Fact]
    public void Ignoring_the_server_leaves_the_pure_prediction_and_without_client_simulation_states_show_as_received_at_their_time()
    {
        var record = createPlayerPoint();
        setClock(0.5f);
        // The two flags are global, so the finally block puts them back even when an assertion
        // fails; otherwise later tests would run with them set.
        try
        {
            NativeSimulationGlobals.current.ignoreServerSimulation = true;
            stream(new TestPointState { x = 3f, owner = "a1" }, serverTime: 0.5f, version: 1);
            host.interpolateStates(dt);
            // The state is still received and recorded in full; what the flag holds back is its
            // effect on the shown point.
            Assert.Equal((1, 3f), (record.serverStateVersion, ((TestPointState)record.fastForwardedLastReceivedServerState).x));
            Assert.Equal(0f, point(record).x);
            NativeSimulationGlobals.current.ignoreServerSimulation = false;

            NativeSimulationGlobals.current.disableClientSimulation = true;
            stream(new TestPointState { x = 7f, owner = "a1" }, serverTime: 2f, version: 2);
            host.updateStates(dt);
            host.interpolateStates(dt);
            Assert.Equal(0f, point(record).x);
            // The state was streamed for time 2 and stays hidden until the unscaled clock gets
            // there. The update has a length of zero, so the jump to 7 comes from the clock and
            // not from motion.
            host.unscaledSimulationTime = 2f;
            host.simulationStateContext.unscaledSimulationTime = 2f;
            host.sharedSimulation.update(0f);
            Assert.Equal(7f, point(record).x);
        }
        finally
        {
            NativeSimulationGlobals.current.ignoreServerSimulation = false;
            NativeSimulationGlobals.current.disableClientSimulation = false;
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void The_replay_of_inputs_writes_them_into_its_own_steps_and_never_into_the_received_state_or_the_history(float rate)
    {
        ClientSettings.current.locallyControlledInterpolationRate = rate;
        var record = createPlayerPoint();
        record.addInputHistory(dt, 1f, state => ((TestPointState)state).with(0f, 2f));
        record.addInputHistory(3 * dt, 1f, state => ((TestPointState)state).with(0f, 4f));
        var history = record.inputHistoryBuffer.Select(entry => (TestPointState)entry.state).ToList();
        // The clock goes back to 0 so that the state arrives with no gap, and the four steps are
        // all left to the replay below.
        setClock(0f);
        stream(new TestPointState { x = 1f, velocity = 0f, owner = "a1" }, serverTime: 0f, version: 1);
        var received = (TestPointState)record.fastForwardedLastReceivedServerState;

        setClock(4 * dt);
        TestPointState.simulations = 0;
        TestPointState.inputCopies = 0;
        host.interpolateStates(dt);

        // Velocity 1, 2, then 4 from halfway to the last input: the replay took each input where it falls.
        Assert.Equal(4, TestPointState.simulations);
        // The step velocities are 1, 2, 4 and 4, which add up to 11. The third step looks up time
        // 2 * dt, halfway between the inputs at dt and 3 * dt, where interpolate already gives the
        // later velocity. At a rate of 10 the shown point is a blend, so the position is not
        // checked.
        if (rate > 15f) Assert.Equal(1f + 11f * dt, point(record).x, 5);
        Assert.Equal((1f, 0f), (received.x, received.velocity));
        Assert.Same(received, record.fastForwardedLastReceivedServerState);
        // The list was taken before the replay and holds the entries' own objects, so an input or
        // a step written into one of them would show here.
        Assert.Equal([1f, 2f, 4f], history.Select(state => state.velocity));
        // One copy of the received state takes the first input; later inputs go into the steps' own results.
        Assert.Equal(1, TestPointState.inputCopies);
    }
}
