using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The player's frame: its own step, the re-simulation from the server's state and the blend towards its result. The
/// blend goes into the step's result while only the record has seen it, with the values of a new blend, and never into
/// a state somebody keeps: the shown ones the perspective snapshots hold, or a recorded input.
/// </summary>
public sealed class PlayerBlendReuseTests : SharedSimulationTestBase
{
    const float step = 1f / 60f;

    /// <summary>The client's clock a step on, as a frame moves it.</summary>
    static void tick(SkyrendNativeClientRealtimeSimulation client)
    {
        client.simulationTime += step;
        client.simulationStateContext.simulationTime = client.simulationTime;
    }

    (SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record) player()
    {
        var built = client();
        // The shipped blend rate, and a re-simulation of a step a frame (the server's state is three steps behind).
        ClientSettings.current.locallyControlledInterpolationRate = 10f;
        ClientSettings.current.forwardSimulationMaxSteps = 4f;
        ClientSettings.current.forwardSimulationDeltaTimeMultiplier = 1f;
        var record = ClientVehicles.flying(bridge, built);
        var moving = (VehicleState)record.currentUpdatedState;
        record.isLocallyControlled = true;
        record.fastForwardedLastReceivedServerState = moving.copy();
        record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = built.simulationTime;
        return (built, record);
    }

    /// <summary>
    /// A frame's state update and interpolation as the client's frame runs them, the clock a step on; in between,
    /// <paramref name="hold"/> may hold the step's result as somebody would.
    /// </summary>
    static VehicleState frame(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record, Action<ClientSimulationState, VehicleState>? hold = null)
    {
        tick(client);
        client.updateStates(step);
        hold?.Invoke(record, (VehicleState)record.currentUpdatedState);
        client.interpolateStates(step);
        return (VehicleState)record.state;
    }

    /// <summary>A server state three steps behind the client's clock, each with values of its own, as a streamed diff leaves it.</summary>
    static void serverSends(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record, int index)
    {
        var sent = ((VehicleState)record.state).copy();
        sent.aircraftState = new AircraftState { velocity = new Vector3(index * 0.5f, 2f, 178f), angularVelocity = new Vector3(0f, 18f, 4f) };
        sent.location += new Vector3(0.5f, -0.25f, 1f);
        sent.controls = new VehicleControls { launchTargetId = index, aircraftControls = new AircraftControls { axis = new Vector3(0.1f, 0.2f, -0.1f * index) } };
        record.fastForwardedLastReceivedServerState = sent;
        record.fastForwardedLastReceivedServerStateRepresentsSimulationTime = client.simulationTime - 3 * step;
    }

    static byte[] bytes(VehicleState state) => Serialization.serialize(state, false, null);

    /// <summary>Somebody other than the record shows the step's result before the blend: the blend then makes a new state.</summary>
    static void shownBeforeTheBlend(ClientSimulationState record, VehicleState stepResult) => record.state = stepResult;

    [Fact]
    public void ThePlayersBlendGoesIntoItsStepResultWithTheValuesOfANewBlendAndTheSnapshotsKeepTheirs()
    {
        var (reusing, reused) = player();
        var (making, made) = player();
        // Each frame's snapshot of it is taken and kept, as the chase camera and the reticles keep theirs.
        var element = reusing.vehicleControllerElementsById[5];
        var perspective = new PerspectiveVehicleData(element.combinedVehicleState!, new(), element);

        var snapshots = new List<(PerspectiveVehicleFrameData snapshot, AircraftState aircraft, VehicleControls controls, byte[] bytes)>();
        for (int i = 0; i < 12; i++)
        {
            if (i % 3 == 0)
            {
                serverSends(reusing, reused, i);
                serverSends(making, made, i);
            }

            VehicleState? stepResult = null;
            var shown = frame(reusing, reused, (_, result) => stepResult = result);
            var reference = frame(making, made, shownBeforeTheBlend);
            Assert.Same(stepResult, shown);
            Assert.True(bytes(reference).SequenceEqual(bytes(shown)), "frame " + i);

            var snapshot = reusing.processPerspectiveVehicle(perspective, Vector3.UnitZ)!;
            Assert.Same(shown, snapshot.state);
            snapshots.Add((snapshot, shown.aircraftState!, shown.controls, bytes(shown)));
        }

        // Every frame showed a state of its own, and what each snapshot took is as it was when it took it.
        Assert.Equal(snapshots.Count, snapshots.Select(s => s.snapshot.state).Distinct().Count());
        foreach (var (snapshot, aircraft, controls, kept) in snapshots)
        {
            Assert.Same(aircraft, snapshot.state.aircraftState);
            Assert.Same(controls, snapshot.state.controls);
            Assert.Equal(kept, bytes(snapshot.state));
        }
    }

    /// <summary>What a blend hands on of its own: the bytes of a copy of the newer controls and of their aircraft controls.</summary>
    static long controlsCopyBytes(VehicleState to)
    {
        VehicleControls copyControls()
        {
            var copy = to.controls.copy();
            copy.aircraftControls = to.controls.aircraftControls!.copy();
            return copy;
        }

        copyControls();
        long start = GC.GetAllocatedBytesForCurrentThread();
        copyControls();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AWarmFrameMakesNothingAndUnderTheSnapshotsWordItsBlendOnlyTheControlsItHandsOn(bool withAnOlderRecordedInput, bool keptBySnapshots)
    {
        var (built, record) = player();
        built.vehicleControllerElementsById[5].shownStatesKeptByFrameData = keptBySnapshots;
        long controlsCopies = controlsCopyBytes((VehicleState)record.currentUpdatedState);
        // With an input recorded, the re-simulation's copy of the server's state that takes it goes into its reserve.
        if (withAnOlderRecordedInput) records(built, record, 0, built.simulationTime - 10 * step);
        for (int i = 0; i < 30; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            frame(built, record);
        }

        // The blend's state and aircraft state are the step's: 0 B of them in each warm frame, re-simulation included. With
        // nothing outside the record keeping its shown states, the step goes into the result of the step before, and the
        // blend into the controls that result's blend made: 0 B for the whole frame. Each frame's figure is kept, so that
        // a failure shows whether one frame made something or every frame did.
        var made = new long[30];
        for (int i = 0; i < made.Length; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            tick(built);
            long start = GC.GetAllocatedBytesForCurrentThread();
            built.updateStates(step);
            long before = GC.GetAllocatedBytesForCurrentThread();
            built.interpolateStates(step);
            long after = GC.GetAllocatedBytesForCurrentThread();
            made[i] = keptBySnapshots ? after - before : after - start;
        }

        Assert.Equal(Enumerable.Repeat(keptBySnapshots ? controlsCopies : 0, made.Length), made);
    }

    [Fact]
    public void ARoundsWarmUpLeavesTheReSimulationsSpareAndReserveToTheFirstFrameAfterIt()
    {
        var (built, record) = player();
        long controlsCopies = controlsCopyBytes((VehicleState)record.currentUpdatedState);
        for (int i = 0; i < 30; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            frame(built, record);
        }

        // In the warm-up the aircraft stay put: the re-simulation's steps make nothing, so there is nothing new to leave.
        var spare = record.spareReplayResult;
        Assert.NotNull(spare);
        built.createLocalClientSimulationState(new GameModeMatchState { roundWarmupStartedAtSimulationTime = 0f }, SkyrendSharedRealtimeSimulation.matchStateId);
        for (int i = 0; i < 12; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            tick(built);
            built.updateStates(step);
            Assert.Same(record.state, record.currentUpdatedState);
            built.interpolateStates(step);
            Assert.NotSame(spare, record.state);
        }

        Assert.Same(spare, record.spareReplayResult);
        built.destroyLocalClientSimulationState<GameModeMatchState>(SkyrendSharedRealtimeSimulation.matchStateId);

        // The round starts: the first re-simulation steps into the spare and reserve kept through the warm-up. The step
        // before it made a new state (the warm-up's shown state is a blend), so no controls are free for its blend.
        serverSends(built, record, 40);
        tick(built);
        built.updateStates(step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        built.interpolateStates(step);
        Assert.Equal(controlsCopies, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The player's recorded inputs as the history holds them: one older than every server state (the re-simulation
    /// takes its controls as they are), or one recorded each frame, so that the re-simulation's first step blends two.
    /// </summary>
    public static TheoryData<string, bool> recordedInputs => new()
    {
        { "one input, older than the server's states", false },
        { "an input each frame", true },
    };

    /// <summary>Records the player's input as the client's frame would: a state with controls of its own, at the clock or before it.</summary>
    static void records(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record, int index, float atSeconds)
    {
        var input = ((VehicleState)record.currentUpdatedState).copy();
        input.controls = new VehicleControls
        {
            launchTargetId = 100 + index, aircraftControls = new AircraftControls { axis = new Vector3(-0.2f, 0.05f * index, 0.3f), desiredDirection = Vector3.UnitZ },
        };
        record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(input, atSeconds));
        if (record.inputHistoryBuffer.Count > 6) record.inputHistoryBuffer.RemoveAt(0);
    }

    static void inputsOf(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record, int frame, bool eachFrame)
    {
        if (eachFrame) records(client, record, frame, client.simulationTime - step);
        else if (frame == 0) records(client, record, frame, client.simulationTime - 10 * step);
    }

    [Theory]
    [MemberData(nameof(recordedInputs))]
    public void TheServersStateTakesARecordedInputInASpareWithTheBytesOfANewCopyAndIsNeverWritten(string name, bool eachFrame)
    {
        var (reusing, reused) = player();
        var (making, made) = player();
        var sent = new List<(VehicleState state, AircraftState aircraft, byte[] bytes)>();
        for (int i = 0; i < 18; i++)
        {
            if (i % 3 == 0)
            {
                serverSends(reusing, reused, i);
                serverSends(making, made, i);
                var state = (VehicleState)reused.fastForwardedLastReceivedServerState;
                sent.Add((state, state.aircraftState!, bytes(state)));
            }
            inputsOf(reusing, reused, i, eachFrame);
            inputsOf(making, made, i, eachFrame);

            var shown = frame(reusing, reused);
            // Without a reserve the re-simulation copies the server's state anew, as it did before it had one.
            made.keepReplayReserve(null);
            var reference = frame(making, made);
            Assert.True(bytes(reference).SequenceEqual(bytes(shown)), name + ", frame " + i);
        }

        foreach (var (state, aircraft, kept) in sent)
        {
            Assert.Same(aircraft, state.aircraftState);
            Assert.Equal(kept, bytes(state));
        }
    }

    public static TheoryData<string, Action<ClientSimulationState, VehicleState>> holders => new()
    {
        { "shown", shownBeforeTheBlend },
        { "recorded as an input", (record, result) => record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(result, 0f)) },
        { "the diff base", (record, result) => record.simulationStateForServerStateVersion = result },
    };

    [Theory]
    [MemberData(nameof(holders))]
    public void AStepResultSomebodyHoldsBeforeTheBlendKeepsItsValues(string holder, Action<ClientSimulationState, VehicleState> hold)
    {
        var (built, record) = player();
        for (int i = 0; i < 6; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            frame(built, record);
        }

        serverSends(built, record, 6);
        VehicleState? held = null;
        byte[]? heldBytes = null;
        AircraftState? heldAircraft = null;
        var shown = frame(built, record, (r, result) =>
        {
            hold(r, result);
            held = result;
            heldBytes = bytes(result);
            heldAircraft = result.aircraftState;
        });

        Assert.NotSame(held, shown);
        Assert.Same(heldAircraft, held!.aircraftState);
        Assert.True(heldBytes!.SequenceEqual(bytes(held)), holder);
    }

    /// <summary>The player far off (the bench's spectating player): its own copy is extrapolated each frame, not stepped.</summary>
    (SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record) farOffPlayer(bool shownStatesKept = false)
    {
        var (built, record) = player();
        record.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
        built.vehicleControllerElementsById[5].shownStatesKeptByFrameData = shownStatesKept;
        return (built, record);
    }

    [Fact]
    public void AFarOffPlayersExtrapolationAndBlendGoIntoItsEarlierOnesWithTheValuesOfNewOnes()
    {
        var (reusing, reused) = farOffPlayer();
        // Its shown states may be kept: every blend is new, and its values are a new blend's.
        var (making, made) = farOffPlayer(shownStatesKept: true);
        var shownStates = new List<VehicleState>();
        for (int i = 0; i < 12; i++)
        {
            if (i % 3 == 0)
            {
                serverSends(reusing, reused, i);
                serverSends(making, made, i);
            }

            // The extrapolation has the bytes of a new extrapolation of the state shown before it.
            byte[]? extrapolated = null;
            var before = (VehicleState)reused.state;
            var shown = frame(reusing, reused, (record, own) =>
            {
                Assert.Equal(bytes((VehicleState)before.extrapolate(record.id, reusing.simulationStateContext, step)), bytes(own));
                extrapolated = bytes(own);
            });
            var reference = frame(making, made);
            Assert.NotNull(extrapolated);
            Assert.True(bytes(reference).SequenceEqual(bytes(shown)), "frame " + i);
            shownStates.Add(shown);
        }

        // From the third frame on, each blend goes into the one of two frames before, and the shown one is never written.
        for (int i = 3; i < 12; i++)
        {
            Assert.Same(shownStates[i - 2], shownStates[i]);
            Assert.NotSame(shownStates[i - 1], shownStates[i]);
        }
    }

    [Fact]
    public void AWarmFarOffPlayersFrameAllocatesNothing()
    {
        var (built, record) = farOffPlayer();
        for (int i = 0; i < 30; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            frame(built, record);
        }

        for (int i = 0; i < 6; i++)
        {
            tick(built);
            long before = GC.GetAllocatedBytesForCurrentThread();
            built.updateStates(step);
            built.interpolateStates(step);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>Records an input as the input generator does: the own copy with new controls, written into a copy or a state that left the history.</summary>
    static void recordsAsTheGeneratorDoes(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record) =>
        record.addInputHistory(client.simulationTime, 1f, (current, spare) =>
            ((VehicleState)current).withControls(new VehicleControls { aircraftControls = new AircraftControls { axis = Vector3.UnitX } }, spare as VehicleState));

    /// <summary>
    /// Who may hold what the far-off player showed: the frame it holds it in (after the frame that showed it, or between
    /// the next frame's extrapolation and blend), and what of it they hold.
    /// </summary>
    public static TheoryData<string, bool, Action<SkyrendNativeClientRealtimeSimulation, ClientSimulationState>> farOffHolders => new()
    {
        // The recorded input is a copy of the shown state with new controls: it keeps the shown state's aircraft state.
        { "an input recorded after the frame", false, recordsAsTheGeneratorDoes },
        // Recorded from the extrapolation, it keeps the aircraft state the extrapolation shares with the shown state.
        { "an input recorded between the extrapolation and the blend", true, recordsAsTheGeneratorDoes },
        { "a perspective snapshot's word", false, (client, _) => client.vehicleControllerElementsById[5].shownStatesKeptByFrameData = true },
    };

    [Theory]
    [MemberData(nameof(farOffHolders))]
    public void WhatAFarOffPlayerShowedKeepsItsValuesWhileSomebodyHoldsIt(string holder, bool beforeTheBlend,
        Action<SkyrendNativeClientRealtimeSimulation, ClientSimulationState> hold)
    {
        var (built, record) = farOffPlayer();
        for (int i = 0; i < 8; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            frame(built, record);
        }

        var held = (VehicleState)record.state;
        var (aircraft, controls, kept) = (held.aircraftState!, held.controls, bytes(held));
        if (beforeTheBlend) frame(built, record, (r, _) => hold(built, r));
        else hold(built, record);
        for (int i = 0; i < 4; i++) frame(built, record);

        Assert.True(kept.SequenceEqual(bytes(held)), holder);
        Assert.Same(aircraft, held.aircraftState);
        Assert.Same(controls, held.controls);
    }

    [Fact]
    public void ThePlayersStepGoesIntoItsResultOfTwoFramesBeforeWithTheValuesOfANewStepAndItsRecordedInputsKeepTheirs()
    {
        var (reusing, reused) = player();
        // Its shown states may be in a snapshot: every step and blend is new.
        var (making, made) = player();
        making.vehicleControllerElementsById[5].shownStatesKeptByFrameData = true;
        var shownStates = new List<VehicleState>();
        var recorded = new List<(VehicleState input, AircraftState aircraft, byte[] bytes)>();
        for (int i = 0; i < 12; i++)
        {
            if (i % 3 == 0)
            {
                serverSends(reusing, reused, i);
                serverSends(making, made, i);
            }

            var shown = frame(reusing, reused);
            var reference = frame(making, made);
            Assert.True(bytes(reference).SequenceEqual(bytes(shown)), "frame " + i);
            shownStates.Add(shown);

            // The input generator's recording: a copy of the shown state with the sampled controls, which keeps its aircraft state.
            recordsAsTheGeneratorDoes(reusing, reused);
            recordsAsTheGeneratorDoes(making, made);
            var input = (VehicleState)reused.currentUpdatedState;
            recorded.Add((input, input.aircraftState!, bytes(input)));
        }

        for (int i = 3; i < 12; i++)
        {
            Assert.Same(shownStates[i - 2], shownStates[i]);
            Assert.NotSame(shownStates[i - 1], shownStates[i]);
        }

        foreach (var (input, aircraft, kept) in recorded)
        {
            Assert.Same(aircraft, input.aircraftState);
            Assert.Equal(kept, bytes(input));
        }
    }

    /// <summary>
    /// Who may hold a state the player showed when its step would be written into it two frames later, and what they
    /// hold: the state itself, or a state of their own that shares its aircraft state or its controls.
    /// </summary>
    public static TheoryData<string, Func<SkyrendNativeClientRealtimeSimulation, ClientSimulationState, VehicleState, VehicleState>> shownStateHolders => new()
    {
        { "an input entry", (_, record, shown) => addsInput(record, shown) },
        { "an input recorded from it", (_, record, shown) => addsInput(record, shown.withControls(new VehicleControls { launchTargetId = 7 }, null)) },
        // Older than the input the re-simulation takes, so that only the history holds its controls.
        { "an input with its controls", (client, record, shown) =>
            {
                var input = shown.copy();
                input.aircraftState = shown.aircraftState!.copy();
                addsInput(record, input);
                records(client, record, 1, client.simulationTime - 10 * step);
                return input;
            }
        },
        { "the diff base", (_, record, shown) => (VehicleState)(record.simulationStateForServerStateVersion = shown) },
        // The reticles keep only a snapshot's scene centre and a camera mode only its vehicle's id: the frame data's is the one.
        { "a perspective snapshot", (client, _, _) =>
            {
                var element = client.vehicleControllerElementsById[5];
                return client.processPerspectiveVehicle(new PerspectiveVehicleData(element.combinedVehicleState!, new(), element), Vector3.UnitZ)!.state;
            }
        },
    };

    static VehicleState addsInput(ClientSimulationState record, VehicleState input)
    {
        record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(input, -1000f));
        return input;
    }

    [Theory]
    [MemberData(nameof(shownStateHolders))]
    public void WhatSomebodyHoldsOfAShownStateKeepsItsValuesThroughTheStepsAfterIt(string holder,
        Func<SkyrendNativeClientRealtimeSimulation, ClientSimulationState, VehicleState, VehicleState> hold)
    {
        var (built, record) = player();
        for (int i = 0; i < 8; i++)
        {
            if (i % 3 == 0) serverSends(built, record, i);
            frame(built, record);
        }

        var held = hold(built, record, (VehicleState)record.state);
        var (aircraft, controls, kept) = (held.aircraftState!, held.controls, bytes(held));
        for (int i = 0; i < 4; i++)
        {
            if (i % 3 == 0) serverSends(built, record, 20 + i);
            frame(built, record);
        }

        Assert.True(kept.SequenceEqual(bytes(held)), holder);
        Assert.Same(aircraft, held.aircraftState);
        Assert.Same(controls, held.controls);
    }
}
