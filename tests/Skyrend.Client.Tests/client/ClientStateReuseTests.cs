using System.Runtime.CompilerServices;
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The steps of vehicles and missiles the client shows but does not fly: written into a state of two frames before,
/// with the values of a new step, and never into a state somebody may keep.
/// </summary>
public sealed class ClientStateReuseTests : SharedSimulationTestBase
{
    const float step = 1f / 60f;

    (SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record) flying()
    {
        var built = client();
        return (built, ClientVehicles.flying(bridge, built));
    }

    /// <summary>Four frames, then the state shown before the last one: the spare the next step is written into.</summary>
    static VehicleState afterFourFramesTheStateShownBeforeLast(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record)
    {
        VehicleState? beforeLast = null, last = null;
        for (int i = 0; i < 4; i++)
        {
            beforeLast = last;
            last = frame(client, record);
        }

        return beforeLast!;
    }

    /// <summary>A frame's state update and interpolation, as the client's frame runs them.</summary>
    static VehicleState frame(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record)
    {
        client.updateStates(step);
        client.interpolateStates(step);
        return (VehicleState)record.state;
    }

    static byte[] bytes(VehicleState state) => Serialization.serialize(state, false, null);

    [Fact]
    public void AShownStateIsWrittenAgainTwoFramesOnWithTheValuesOfANewStep()
    {
        var (reusing, reused) = flying();
        var (making, made) = flying();
        // The frame data keeps this one's states, so each of its steps is a new state: the values to match.
        making.vehicleControllerElementsById[5].shownStatesKeptByFrameData = true;

        var shown = new List<VehicleState>();
        var newOnes = new List<VehicleState>();
        for (int i = 0; i < 6; i++)
        {
            shown.Add(frame(reusing, reused));
            newOnes.Add(frame(making, made));
            Assert.Equal(bytes(newOnes[i]), bytes(shown[i]));
        }

        Assert.Equal(6, newOnes.Distinct().Count());
        Assert.NotSame(shown[0], shown[1]);
        for (int i = 2; i < 6; i++)
        {
            Assert.Same(shown[i - 2], shown[i]);
            Assert.NotSame(shown[i - 1].aircraftState, shown[i].aircraftState);
            Assert.NotSame(shown[i - 1].controls, shown[i].controls);
        }
        // The blend's controls are written again once the state that had them is: from the fourth frame on.
        var controls = new List<VehicleControls>();
        for (int i = 0; i < 4; i++) controls.Add(frame(reusing, reused).controls);
        Assert.Same(controls[0], controls[2]);
        Assert.Same(controls[1], controls[3]);
    }

    [Fact]
    public void TheControlsTheInspectionValueKeepsAreNotWrittenAgain()
    {
        var (built, record) = flying();
        built.enableInspectionValues = true;
        var (making, made) = flying();
        making.enableInspectionValues = true;
        making.vehicleControllerElementsById[5].shownStatesKeptByFrameData = true;
        for (int i = 0; i < 6; i++)
        {
            serverSends(record, 2 * i);
            serverSends(made, 2 * i);
            var shown = frame(built, record);
            var inspection = (VehicleStateInspectionValue)record.inspectionValue!;
            byte[] inspected = Serialization.serialize(inspection.controls, false, null);
            Assert.Equal(bytes(frame(making, made)), bytes(shown));
            serverSends(record, 2 * i + 1);
            serverSends(made, 2 * i + 1);
            frame(built, record);
            Assert.Equal(inspected, Serialization.serialize(inspection.controls, false, null));
            frame(making, made);
        }
    }

    [Fact]
    public void AMissilesForwardCopyIsWrittenIntoTheCopyOfTwoFramesBeforeUnlessTheCopyWasShown()
    {
        var built = client();
        built.createLocalClientSimulationState(new GameModeMatchState(), SkyrendSharedRealtimeSimulation.matchStateId);
        ClientVehicles.arrives(bridge, built, 5, "b1", location: new Vector3(0f, 1000f, 3000f));
        var missile = ClientVehicles.missile(built, 40, "missile-ir", 5, 5, new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        var record = ((ClientSimulationStateAccess<MissileState>)missile.stateAccess).clientSimulationState;

        MissileState forward(ClientSimulationStateUpdateMode mode = ClientSimulationStateUpdateMode.Update)
        {
            record.updateMode = mode;
            var from = (MissileState)record.fastForwardedLastReceivedServerState;
            byte[] fromBytes = Serialization.serialize(from, false, null);
            built.simulationTime += step;
            built.simulationStateContext.simulationTime = built.simulationTime;
            float span = built.simulationTime - record.fastForwardedLastReceivedServerStateRepresentsSimulationTime;
            var expected = (MissileState)from.simulate(40, built.simulationStateContext, span, span, SimulationMode.ClientSideUpdate, true, null, null);
            built.interpolateStates(step);
            var copy = (MissileState)record.fastForwardedLastReceivedServerState;
            if (mode == ClientSimulationStateUpdateMode.Update) Assert.Equal(Serialization.serialize(expected, false, null), Serialization.serialize(copy, false, null));
            Assert.Equal(fromBytes, Serialization.serialize(from, false, null));
            return copy;
        }

        var first = forward();
        var second = forward();
        Assert.NotSame(first, second);
        Assert.Same(first, forward());
        Assert.Same(second, forward());

        // A snap shows the copy: the elements may keep it, so it keeps its values and is never written again.
        forward(ClientSimulationStateUpdateMode.Snap);
        var shown = (MissileState)record.state;
        byte[] shownBytes = Serialization.serialize(shown, false, null);
        for (int i = 0; i < 4; i++) Assert.NotSame(shown, forward());
        Assert.Equal(shownBytes, Serialization.serialize(shown, false, null));
    }

    [Fact]
    public void AMissilesBlendIsWrittenIntoTheStateItShowedTwoFramesBeforeWithTheValuesOfANewBlend()
    {
        var built = client();
        ClientVehicles.arrives(bridge, built, 5, "b1", location: new Vector3(0f, 1000f, 3000f));
        var missile = ClientVehicles.missile(built, 40, "missile-ir", 5, 5, new Vector3(0f, 1000f, 0f), new Vector3(0f, 0f, 400f));
        var record = ((ClientSimulationStateAccess<MissileState>)missile.stateAccess).clientSimulationState;
        record.createdByServer = true;
        var server = ((MissileState)record.fastForwardedLastReceivedServerState).copy();
        server.location = new Vector3(0f, 1010f, 50f);
        server.velocity = new Vector3(0f, 5f, 410f);
        record.fastForwardedLastReceivedServerState = server;

        var shown = new List<MissileState>();
        for (int i = 0; i < 6; i++)
        {
            var from = (MissileState)record.state;
            byte[] fromBytes = Serialization.serialize(from, false, null);
            float rate = Math.Clamp(record.interpolationRate * step, 0f, 1f);
            var expected = (MissileState)from.interpolate(rate, record.fastForwardedLastReceivedServerState);
            built.interpolateStates(step);
            var now = (MissileState)record.state;
            Assert.Equal(Serialization.serialize(expected, false, null), Serialization.serialize(now, false, null));
            if (i < 2) Assert.Equal(fromBytes, Serialization.serialize(from, false, null));
            shown.Add(now);
        }

        Assert.NotSame(shown[0], shown[1]);
        for (int i = 2; i < 6; i++) Assert.Same(shown[i - 2], shown[i]);
    }

    /// <summary>A server state with other controls each time, so every blend's controls differ from the last.</summary>
    static void serverSends(ClientSimulationState record, int target)
    {
        var sent = ((VehicleState)record.fastForwardedLastReceivedServerState).copy();
        sent.controls = new VehicleControls { launchTargetId = target, wantsCannonsFiring = target % 2 == 0 };
        record.fastForwardedLastReceivedServerState = sent;
    }

    /// <summary>The record's states fly with its cannons firing, so that every step spins them further and rebuilds its cannon map.</summary>
    static void firesCannons(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record)
    {
        var firing = ((VehicleState)record.currentUpdatedState).copy();
        firing.controls = new VehicleControls { wantsCannonsFiring = true, aircraftControls = firing.controls.aircraftControls };
        firing.cannonStatesBySlotIndex = new();
        foreach (var cannon in client.vehicleControllerElementsById[record.id].combinedVehicleState!.vehicleInfo.cannonEquippedModuleInfos)
            firing.cannonStatesBySlotIndex[(byte)cannon.slotIndex] = new CannonVehicleState();
        record.currentUpdatedState = firing;
        record.state = firing;
        var server = firing.copy();
        record.fastForwardedLastReceivedServerState = server;
    }

    [Fact]
    public void TheStepsCannonMapGoesIntoTheMapItsSpareWasLeftWithAndTheValuesAreANewSteps()
    {
        var (reusing, reused) = flying();
        var (making, made) = flying();
        making.vehicleControllerElementsById[5].shownStatesKeptByFrameData = true;
        firesCannons(reusing, reused);
        firesCannons(making, made);
        Assert.NotEmpty(((VehicleState)reused.state).cannonStatesBySlotIndex);

        var stepMaps = new List<Dictionary<byte, CannonVehicleState>>();
        var shownMaps = new List<Dictionary<byte, CannonVehicleState>>();
        for (int i = 0; i < 8; i++)
        {
            reusing.updateStates(step);
            making.updateStates(step);
            stepMaps.Add(((VehicleState)reused.currentUpdatedState).cannonStatesBySlotIndex);
            Assert.Equal(bytes((VehicleState)made.currentUpdatedState), bytes((VehicleState)reused.currentUpdatedState));
            reusing.interpolateStates(step);
            making.interpolateStates(step);
            shownMaps.Add(((VehicleState)reused.state).cannonStatesBySlotIndex);
            Assert.Equal(bytes((VehicleState)made.state), bytes((VehicleState)reused.state));
        }

        Assert.InRange(((VehicleState)reused.state).cannonStatesBySlotIndex.Values.First().spinUpPercent, 0.01f, 0.99f);
        // The step writes into the state shown two frames before, and its map into the one that state was shown with
        // (the blend's, which replaced the step's own): the step makes no map of its own once warm.
        for (int i = 2; i < 8; i++)
        {
            Assert.Same(shownMaps[i - 2], stepMaps[i]);
            Assert.NotSame(shownMaps[i - 1], stepMaps[i]);
        }

        // The map's entries take the new spins too: a warm frame's steps make nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        reusing.updateStates(step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AWarmStepMakesNothingWhileAHeldStatesMapIsOneNoCheckHasWalkedYet()
    {
        var (built, record) = flying();
        firesCannons(built, record);
        for (int i = 0; i < 6; i++) frame(built, record);
        // The diff base with a map and entries of its own, as a diff's read makes them: the step's look for its spare's
        // entries in the held states walks that map for the first time.
        var based = ((VehicleState)record.currentUpdatedState).copy();
        based.cannonStatesBySlotIndex = based.cannonStatesBySlotIndex.ToDictionary(pair => pair.Key, pair => pair.Value.copy());
        record.simulationStateForServerStateVersion = based;

        long before = GC.GetAllocatedBytesForCurrentThread();
        built.updateStates(step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Two flying records set up alike: the first under the game's word, the second's states kept by the frame data, so
    /// that each of its steps and blends is new (the values to match).
    /// </summary>
    (SkyrendNativeClientRealtimeSimulation reusing, ClientSimulationState reused, SkyrendNativeClientRealtimeSimulation making, ClientSimulationState made)
        twins(Action<ClientSimulationState> setUp)
    {
        var (reusing, reused) = flying();
        var (making, made) = flying();
        making.vehicleControllerElementsById[5].shownStatesKeptByFrameData = true;
        setUp(reused);
        setUp(made);
        return (reusing, reused, making, made);
    }

    /// <summary>The record's states fly with two weapon bays forced open over a second, so that every step moves them.</summary>
    static void opensBays(ClientSimulationState record)
    {
        var opening = ((VehicleState)record.currentUpdatedState).copy();
        opening.controls = new VehicleControls
        {
            wantsForcedOpenModuleBays = true, forceOpenModuleBayTime = 1f, aircraftControls = opening.controls.aircraftControls,
        };
        opening.moduleBayStates = [new ModuleBayState(), new ModuleBayState { isManualOpening = true }];
        record.currentUpdatedState = opening;
        record.state = opening;
        record.fastForwardedLastReceivedServerState = opening.copy();
    }

    [Fact]
    public void TheBaysAStepMovesGoIntoTheBaysItsSpareWasLeftWithAndTheValuesAreANewSteps()
    {
        var (reusing, reused, making, made) = twins(opensBays);

        var stepBays = new List<ModuleBayState[]>();
        var shownBays = new List<ModuleBayState[]>();
        for (int i = 0; i < 8; i++)
        {
            reusing.updateStates(step);
            making.updateStates(step);
            stepBays.Add(((VehicleState)reused.currentUpdatedState).moduleBayStates.ToArray());
            Assert.Equal(bytes((VehicleState)made.currentUpdatedState), bytes((VehicleState)reused.currentUpdatedState));
            reusing.interpolateStates(step);
            making.interpolateStates(step);
            shownBays.Add(((VehicleState)reused.state).moduleBayStates.ToArray());
            Assert.Equal(bytes((VehicleState)made.state), bytes((VehicleState)reused.state));
        }

        Assert.InRange(((VehicleState)reused.state).moduleBayStates[1].openPercent, 0.05f, 0.5f);
        // The step writes into the state shown two frames before, and its moved bays into the bays that state was shown with.
        for (int i = 2; i < 8; i++)
        {
            Assert.Equal(shownBays[i - 2].OrderBy(RuntimeHelpers.GetHashCode), stepBays[i].OrderBy(RuntimeHelpers.GetHashCode));
            Assert.DoesNotContain(stepBays[i], bay => shownBays[i - 1].Contains(bay));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        reusing.updateStates(step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// <see cref="opensBays"/> with the bays open already, and the server's copy holding them a hair short of open in a
    /// list of its own: every blend towards it blends the bays into a list of its own, and no step moves them by more
    /// than it counts as a move, so each step leaves the list and bays of its spare free.
    /// </summary>
    static void holdsBaysOpenTowardsNearlyOpenOnes(ClientSimulationState record)
    {
        opensBays(record);
        foreach (var bay in ((VehicleState)record.currentUpdatedState).moduleBayStates) bay.openPercent = 1f;
        var server = (VehicleState)record.fastForwardedLastReceivedServerState;
        server.moduleBayStates = [new ModuleBayState { openPercent = 0.999999f }, new ModuleBayState { openPercent = 0.999999f, isManualOpening = true }];
    }

    static (ModuleBayState bay, float openPercent, bool manual)[] baysOf(VehicleState state) =>
        [.. state.moduleBayStates.Select(bay => (bay, bay.openPercent, bay.isManualOpening))];

    [Fact]
    public void TheBlendsBaysGoIntoTheListAndBaysTheStepLeftFreeAndTheValuesAreANewBlends()
    {
        var (reusing, reused, making, made) = twins(holdsBaysOpenTowardsNearlyOpenOnes);

        var shownLists = new List<List<ModuleBayState>>();
        var shownStates = new List<VehicleState>();
        var shownBays = new List<(ModuleBayState bay, float openPercent, bool manual)[]>();
        var serverBays = baysOf((VehicleState)reused.fastForwardedLastReceivedServerState);
        for (int i = 0; i < 8; i++)
        {
            frame(reusing, reused);
            frame(making, made);
            Assert.Equal(bytes((VehicleState)made.state), bytes((VehicleState)reused.state));
            var shown = (VehicleState)reused.state;
            Assert.NotSame(((VehicleState)reused.fastForwardedLastReceivedServerState).moduleBayStates, shown.moduleBayStates);
            // The state shown before, the next step's input, and the server's copy keep their bays' values.
            if (i > 0) Assert.Equal(shownBays[i - 1], baysOf(shownStates[i - 1]));
            shownLists.Add(shown.moduleBayStates);
            shownBays.Add(baysOf(shown));
            shownStates.Add(shown);
            Assert.Equal(serverBays, baysOf((VehicleState)reused.fastForwardedLastReceivedServerState));
        }

        // From the third frame on, the blend writes into the list and bays shown two frames before, which the step left
        // (the bays in any order).
        for (int i = 2; i < 8; i++)
        {
            Assert.Same(shownLists[i - 2], shownLists[i]);
            Assert.Equal(shownBays[i - 2].Select(b => b.bay).OrderBy(RuntimeHelpers.GetHashCode), shownBays[i].Select(b => b.bay).OrderBy(RuntimeHelpers.GetHashCode));
        }
    }

    [Fact]
    public void AFarAircraftsBlendGoesIntoItsBlendOfTwoFramesBeforeWithItsControlsAndTheValuesAreANewBlends()
    {
        // Far enough that the client only blends it towards the server's copy, without steps.
        var (reusing, reused, making, made) = twins(record => record.updateMode = ClientSimulationStateUpdateMode.Interpolate);
        var shown = new List<VehicleState>();
        var controls = new List<VehicleControls>();
        for (int i = 0; i < 6; i++)
        {
            frame(reusing, reused);
            frame(making, made);
            Assert.Equal(bytes((VehicleState)made.state), bytes((VehicleState)reused.state));
            shown.Add((VehicleState)reused.state);
            controls.Add(shown[i].controls);
        }

        for (int i = 3; i < 6; i++)
        {
            Assert.Same(shown[i - 2], shown[i]);
            Assert.Same(controls[i - 2], controls[i]);
            Assert.Same(controls[i - 2].aircraftControls, controls[i].aircraftControls);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        reusing.interpolateStates(step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Who may share the bays of the state the step is about to be written into (the one shown two frames before).</summary>
    public static TheoryData<string, Action<ClientSimulationState, VehicleState>> bayHolders => new()
    {
        { "the diff base's own list, with the bays", (record, spare) =>
            {
                var copy = spare.copy();
                copy.moduleBayStates = [.. spare.moduleBayStates];
                record.simulationStateForServerStateVersion = copy;
            }
        },
        { "an input entry's own list, with the bays", (record, spare) =>
            {
                var copy = spare.copy();
                copy.moduleBayStates = [.. spare.moduleBayStates];
                record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(copy, 0f));
            }
        },
    };

    /// <summary>
    /// A flying record set up by <paramref name="setUp"/> after four frames, with the bays of the state shown before the
    /// last one (the next step's spare) held as <paramref name="hold"/> says: that state's list, its bays and their openings.
    /// </summary>
    (SkyrendNativeClientRealtimeSimulation built, ClientSimulationState record, List<ModuleBayState> list, ModuleBayState[] bays, float[] openings)
        aSpareWhoseBaysAreHeld(Action<ClientSimulationState> setUp, Action<ClientSimulationState, VehicleState> hold)
    {
        var (built, record) = flying();
        setUp(record);
        var spare = afterFourFramesTheStateShownBeforeLast(built, record);
        var bays = spare.moduleBayStates.ToArray();
        float[] openings = bays.Select(b => b.openPercent).ToArray();
        var list = spare.moduleBayStates;
        hold(record, spare);
        return (built, record, list, bays, openings);
    }

    [Theory]
    [MemberData(nameof(bayHolders))]
    public void ABayAnotherStatesListHasIsNotWrittenByTheStep(string holder, Action<ClientSimulationState, VehicleState> hold)
    {
        var (built, record, _, bays, openings) = aSpareWhoseBaysAreHeld(opensBays, hold);
        built.updateStates(step);

        Assert.Equal(openings, bays.Select(b => b.openPercent).ToArray());
        Assert.DoesNotContain(((VehicleState)record.currentUpdatedState).moduleBayStates, made => bays.Contains(made));
        Assert.True(openings.Length > 0, holder);
    }

    [Theory]
    [MemberData(nameof(bayHolders))]
    public void ABayAnotherStatesListHasIsNotWrittenByTheBlendAfterTheStep(string holder, Action<ClientSimulationState, VehicleState> hold)
    {
        var (built, record, list, bays, openings) = aSpareWhoseBaysAreHeld(holdsBaysOpenTowardsNearlyOpenOnes, hold);
        var shown = frame(built, record);

        Assert.Equal(openings, bays.Select(b => b.openPercent).ToArray());
        Assert.DoesNotContain(shown.moduleBayStates, made => bays.Contains(made));
        // The list itself was the spare's alone, and the blend took it.
        Assert.Same(list, shown.moduleBayStates);
        Assert.True(openings.Length > 0, holder);
    }

    /// <summary>A frame whose blend makes its cannon map anew, as every blend did before its spins went into the step's map.</summary>
    static VehicleState frameBlendingIntoANewMap(SkyrendNativeClientRealtimeSimulation client, ClientSimulationState record)
    {
        client.updateStates(step);
        client.vehicleControllerElementsById[record.id].combinedVehicleState!.freshFlightStepCannonMap = null;
        client.interpolateStates(step);
        return (VehicleState)record.state;
    }

    [Fact]
    public void TheBlendsSpinsGoIntoTheMapItsStepMadeWithTheValuesOfANewBlend()
    {
        var (reusing, reused) = flying();
        var (making, made) = flying();
        firesCannons(reusing, reused);
        firesCannons(making, made);
        for (int i = 0; i < 8; i++)
        {
            reusing.updateStates(step);
            var stepMap = ((VehicleState)reused.currentUpdatedState).cannonStatesBySlotIndex;
            reusing.interpolateStates(step);
            var shown = (VehicleState)reused.state;
            var expected = frameBlendingIntoANewMap(making, made);
            Assert.Equal(bytes(expected), bytes(shown));
            Assert.Same(stepMap, shown.cannonStatesBySlotIndex);
            Assert.InRange(shown.cannonStatesBySlotIndex.Values.First().spinUpPercent, 0.001f, 0.99f);
        }

        // Spinning up, a warm frame's steps and blends make nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame(reusing, reused);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Who may hold the cannon map a step has just made, besides the state the step made.</summary>
    public static TheoryData<string, Action<ClientSimulationState, VehicleState>> stepMapHolders => new()
    {
        { "a copy shown", (record, stepped) => record.state = stepped.copy() },
        { "the diff base, a copy", (record, stepped) => record.simulationStateForServerStateVersion = stepped.copy() },
        { "an input entry, a copy", (record, stepped) => record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(stepped.copy(), 0f)) },
    };

    [Theory]
    [MemberData(nameof(stepMapHolders))]
    public void AStepsCannonMapSomebodyElseHoldsKeepsItsSpinsThroughTheBlend(string holder, Action<ClientSimulationState, VehicleState> hold)
    {
        var (built, record) = flying();
        firesCannons(built, record);
        for (int i = 0; i < 4; i++) frame(built, record);
        built.updateStates(step);
        var stepped = (VehicleState)record.currentUpdatedState;
        var map = stepped.cannonStatesBySlotIndex;
        var entries = map.ToArray();
        float[] spins = entries.Select(e => e.Value.spinUpPercent).ToArray();
        hold(record, stepped);
        built.interpolateStates(step);

        Assert.NotSame(map, ((VehicleState)record.currentUpdatedState).cannonStatesBySlotIndex);
        Assert.Equal(entries, map.ToArray());
        Assert.Equal(spins, entries.Select(e => e.Value.spinUpPercent).ToArray());
        Assert.True(spins.Length > 0, holder);
    }

    /// <summary>Who may share the map of the state the step is about to be written into (the one shown two frames before).</summary>
    /// <summary>A copy of <paramref name="spare"/> with a map of its own that holds the spare's entries.</summary>
    static VehicleState withItsEntries(VehicleState spare)
    {
        var copy = spare.copy();
        copy.cannonStatesBySlotIndex = new Dictionary<byte, CannonVehicleState>(spare.cannonStatesBySlotIndex);
        return copy;
    }

    public static TheoryData<string, bool, Action<SkyrendNativeClientRealtimeSimulation, ClientSimulationState, VehicleState>> cannonMapHolders => new()
    {
        { "the diff base, a copy of it", true, (_, record, spare) => record.simulationStateForServerStateVersion = spare.copy() },
        { "an input entry, a copy of it", true, (_, record, spare) => record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(spare.copy(), 0f)) },
        { "the step's input", true, (_, record, spare) => ((VehicleState)record.currentUpdatedState).cannonStatesBySlotIndex = spare.cannonStatesBySlotIndex },
        // Another map with the same entries, as a blend's map takes a newer state's entry: the map is free, its entries are not.
        { "the diff base's own map, with the entries", false, (_, record, spare) => record.simulationStateForServerStateVersion = withItsEntries(spare) },
        { "the step input's own map, with the entries", false, (_, record, spare) =>
            ((VehicleState)record.currentUpdatedState).cannonStatesBySlotIndex = new Dictionary<byte, CannonVehicleState>(spare.cannonStatesBySlotIndex) },
    };

    [Theory]
    [MemberData(nameof(cannonMapHolders))]
    public void ACannonMapOrEntryAnotherStateHasIsNotWrittenByTheStep(string holder, bool sharesTheMap,
        Action<SkyrendNativeClientRealtimeSimulation, ClientSimulationState, VehicleState> hold)
    {
        var (built, record) = flying();
        firesCannons(built, record);
        var spare = afterFourFramesTheStateShownBeforeLast(built, record);
        var map = spare.cannonStatesBySlotIndex;
        var entries = map.ToArray();
        float[] spins = entries.Select(e => e.Value.spinUpPercent).ToArray();
        hold(built, record, spare);
        built.updateStates(step);

        var stepMap = ((VehicleState)record.currentUpdatedState).cannonStatesBySlotIndex;
        if (sharesTheMap)
        {
            Assert.NotSame(map, stepMap);
            Assert.Equal(entries, map.ToArray());
        }
        else
        {
            Assert.Same(map, stepMap);
        }
        Assert.Equal(spins, entries.Select(e => e.Value.spinUpPercent).ToArray());
        Assert.DoesNotContain(stepMap.Values, made => entries.Any(e => ReferenceEquals(e.Value, made)));
        Assert.True(spins.Length > 0, holder);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheServerCopysStepsFillTheMapOfTheirSpareUnlessTheShownStatesMayBeKept(bool keptBySnapshots)
    {
        var (built, record) = flying();
        firesCannons(built, record);
        built.vehicleControllerElementsById[5].shownStatesKeptByFrameData = keptBySnapshots;
        var copyMaps = new List<Dictionary<byte, CannonVehicleState>>();
        for (int i = 0; i < 8; i++)
        {
            // The clock moves on, so each frame steps the server's copy forward into a spare copy.
            built.simulationTime += step;
            built.simulationStateContext.simulationTime = built.simulationTime;
            frame(built, record);
            copyMaps.Add(((VehicleState)record.fastForwardedLastReceivedServerState).cannonStatesBySlotIndex);
        }

        if (keptBySnapshots) Assert.Equal(8, copyMaps.Distinct().Count());
        else for (int i = 4; i < 8; i++) Assert.Same(copyMaps[i - 2], copyMaps[i]);
    }

    [Fact]
    public void AStateInAPerspectiveSnapshotKeepsItsValuesForGood()
    {
        var (built, record) = flying();
        var element = built.vehicleControllerElementsById[5];
        frame(built, record);
        built.perspectiveVehicleData = new PerspectiveVehicleData(element.combinedVehicleState!, new(), element);
        var snapshot = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;
        var kept = snapshot.state;
        var keptAircraft = kept.aircraftState;
        byte[] keptBytes = bytes(kept);

        // Spectating moves on to another vehicle: the chase camera still holds the old snapshot.
        built.perspectiveVehicleData = null;
        for (int i = 0; i < 5; i++) Assert.NotSame(kept, frame(built, record));
        Assert.Same(keptAircraft, kept.aircraftState);
        Assert.Equal(keptBytes, bytes(kept));
    }
}
