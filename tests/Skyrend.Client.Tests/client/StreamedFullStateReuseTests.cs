using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A streamed vehicle's full states go, as its diffs do, into the diff base before last and the nested records of it
/// that nobody holds, with the values of a new read, and never into a state or nested record somebody may keep.
/// </summary>
public sealed class StreamedFullStateReuseTests : SharedSimulationTestBase
{
    static byte[] bytes(object value) => Serialization.serialize(value, false, null);

    StreamedDiffNestedReuseTests.Stream stream()
    {
        var built = client();
        return new StreamedDiffNestedReuseTests.Stream(built, ClientVehicles.flying(bridge, built));
    }

    /// <summary>Three diffs after each full state, at one diff or full state a frame.</summary>
    static VehicleState nextUpdate(StreamedDiffNestedReuseTests.Stream s, int index) => index % 4 == 3 ? s.fullAndFrame() : s.diffAndFrame();

    [Fact]
    public void AFullStateGoesIntoTheDiffBaseBeforeLastAndItsFreeNestedRecordsWithTheValuesOfANewRead()
    {
        var reusing = stream();
        // A vehicle a perspective snapshot may keep: the game's word frees none of its nested records.
        var making = stream();
        making.element.shownStatesKeptByFrameData = true;
        reusing.framesPerDiff = making.framesPerDiff = 1;
        var bases = new List<VehicleState>();
        var madeBases = new List<VehicleState>();
        var nested = new List<object[]>();
        var madeNested = new List<object[]>();
        for (int i = 0; i < 12; i++)
        {
            bases.Add(nextUpdate(reusing, i));
            madeBases.Add(nextUpdate(making, i));
            nested.Add(StreamedDiffNestedReuseTests.nestedOf(bases[i]));
            madeNested.Add(StreamedDiffNestedReuseTests.nestedOf(madeBases[i]));
            foreach (var held in (Func<ClientSimulationState, SimulationState>[])[r => r.state, r => r.currentUpdatedState, r => r.fastForwardedLastReceivedServerState])
                Assert.Equal(bytes(held(making.record)), bytes(held(reusing.record)));
        }

        foreach (int full in (int[])[3, 7, 11])
        {
            Assert.Same(bases[full - 2], bases[full]);
            Assert.Equal(nested[full - 2], nested[full]);
            // Without the word the state object still goes into the spare; its nested records are new.
            Assert.Same(madeBases[full - 2], madeBases[full]);
            Assert.DoesNotContain(madeNested[full], madeNested.Take(full).SelectMany(made => made).Contains);
        }
    }

    [Fact]
    public void AWarmFullStatesApplyAllocatesNothingOnceItsCollectionsTakeTurns()
    {
        var s = stream();
        // Caught up by extrapolation into its spare forward copy, the catch-up makes nothing.
        s.record.updateMode = ClientSimulationStateUpdateMode.Extrapolate;
        var collectionsOfFull = new List<object[]>();
        for (int i = 0; i < 11; i++)
        {
            var taken = nextUpdate(s, i);
            if (i % 4 == 3) collectionsOfFull.Add(collectionsOf(taken));
        }

        // The diffs between full states keep the full state's collections, so the spare's are the current base's as well:
        // the full state takes those the full state before last let go of (the first full state's were the initial
        // state's, which the record keeps).
        var beforeLast = s.diffBase;
        s.diffAndFrame();
        var full = s.nextFull();
        var nested = StreamedDiffNestedReuseTests.nestedOf(beforeLast);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.client.messenger.dispatchMessage(full);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(beforeLast, s.diffBase);
        Assert.Equal(s.lastSent, bytes(s.diffBase));
        Assert.Equal(nested, StreamedDiffNestedReuseTests.nestedOf(s.diffBase));
        Assert.Equal(collectionsOfFull[0], collectionsOf(s.diffBase));
        Assert.DoesNotContain(collectionsOfFull[1], collectionsOf(s.diffBase).Contains);
    }

    static object[] collectionsOf(VehicleState state) => [state.cannonStatesBySlotIndex, state.moduleBayStates, state.activeModuleSlotIndices];

    /// <summary>Who may hold the cannon map a full state let go of when the full state after next would take it.</summary>
    public static TheoryData<string, Action<StreamedDiffNestedReuseTests.Stream, Dictionary<byte, CannonVehicleState>>, bool> letGoHolders => new()
    {
        { "nobody", (_, _) => { }, true },
        { "the shown state", (s, map) => s.record.state = withCannons((VehicleState)s.record.state, map), false },
        { "the physics result", (s, map) => s.element.physicsStepResult = withCannons((VehicleState)s.record.state, map), false },
        { "the fresh flight-step state", (s, map) => s.element.combinedVehicleState!.freshFlightStepState = withCannons((VehicleState)s.record.state, map), false },
    };

    static VehicleState withCannons(VehicleState state, Dictionary<byte, CannonVehicleState> map)
    {
        var copy = state.copy();
        copy.cannonStatesBySlotIndex = map;
        return copy;
    }

    [Theory]
    [MemberData(nameof(letGoHolders))]
    public void ACollectionAFullStateLetGoIsTakenOnlyWhenNobodyHoldsIt(string holder, Action<StreamedDiffNestedReuseTests.Stream, Dictionary<byte, CannonVehicleState>> hold,
        bool taken)
    {
        var s = stream();
        Dictionary<byte, CannonVehicleState>? letGo = null;
        for (int i = 0; i < 11; i++)
        {
            var update = nextUpdate(s, i);
            if (i == 3) letGo = update.cannonStatesBySlotIndex;
        }

        // A slot of its own, which the full state would clear.
        letGo![9] = new CannonVehicleState();
        hold(s, letGo);
        s.fullAndFrame();
        Assert.True(taken == ReferenceEquals(letGo, s.diffBase.cannonStatesBySlotIndex), holder);
        if (!taken) Assert.True(letGo.ContainsKey(9), holder);
    }

    /// <summary>Who may hold the diff base before last, or nested records of it, when the next version comes in full; whether the read goes into that base.</summary>
    public static TheoryData<string, Action<StreamedDiffNestedReuseTests.Stream, VehicleState>, Func<VehicleState, object[]>, bool> holders => new()
    {
        { "the shown state, itself", (s, spare) => s.record.state = spare, spare => [spare], false },
        { "the server's copy brought forward, itself", (s, spare) => s.record.fastForwardedLastReceivedServerState = spare, spare => [spare], false },
        { "the shown state, a copy of it", (s, spare) => s.record.state = spare.copy(), StreamedDiffNestedReuseTests.nestedOf, true },
        { "a perspective snapshot's states", (s, _) => s.element.shownStatesKeptByFrameData = true, StreamedDiffNestedReuseTests.nestedOf, true },
        { "the diff base, the aircraft state", (s, spare) => s.diffBase.aircraftState = spare.aircraftState, spare => [spare.aircraftState!], true },
        { "the blends' controls", (s, spare) => s.element.combinedVehicleState!.olderBlendControls = spare.controls, spare => [spare.controls, spare.controls.aircraftControls!], true },
        { "the physics result", (s, spare) => s.element.physicsStepResult = spare.copy(), StreamedDiffNestedReuseTests.nestedOf, true },
        { "the inspection value's controls", (s, spare) => s.record.inspectionValue = new VehicleStateInspectionValue { controls = spare.controls },
            spare => [spare.controls, spare.controls.aircraftControls!], true },
    };

    [Theory]
    [MemberData(nameof(holders))]
    public void WhatSomebodyHoldsIsNotWrittenByAFullState(string holder, Action<StreamedDiffNestedReuseTests.Stream, VehicleState> hold,
        Func<VehicleState, object[]> heldOf, bool readIntoIt) =>
        StreamedDiffNestedReuseTests.assertTheNextDiffKeepsWhatIsHeld(stream(), hold, heldOf, readIntoIt, holder, full: true);
}
