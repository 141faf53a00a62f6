using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The player's own streamed diffs: each is read into the diff base before last when the record holds that one
/// nowhere (its re-simulation's spare and reserve among what it holds), and, under the game's word, into that base's
/// aircraft state when nobody holds it; the controls are the player's input's and always read anew. Every state the
/// record shows and steps from has the bytes of a record whose diffs read anew.
/// </summary>
public sealed class PlayerDiffReuseTests : SharedSimulationTestBase
{
    static byte[] bytes(object value) => Serialization.serialize(value, false, null);

    static readonly VehicleControls steadyControls = new() { aircraftControls = new AircraftControls { axis = new Vector3(0.1f, -0.2f, 0.05f) } };

    /// <summary>What a player who does not touch the stick is sent: the server keeps its controls, so the diffs carry none.</summary>
    static VehicleState sentSteady(int version) => StreamedDiffNestedReuseTests.sent(version, steadyControls);

    /// <summary>The player's vehicle, its diffs three steps behind the clock (so each frame re-simulates), blended at the shipped rate.</summary>
    StreamedDiffNestedReuseTests.Stream player(ClientSimulationStateUpdateMode mode, Func<int, VehicleState>? sender = null)
    {
        var built = client();
        ClientSettings.current.locallyControlledInterpolationRate = 10f;
        ClientSettings.current.forwardSimulationMaxSteps = 4f;
        ClientSettings.current.forwardSimulationDeltaTimeMultiplier = 1f;
        var record = ClientVehicles.flying(bridge, built);
        record.isLocallyControlled = true;
        record.updateMode = mode;
        return new StreamedDiffNestedReuseTests.Stream(built, record, sender) { behind = 3f / 60f };
    }

    /// <summary>A stream's next diff and frames, read anew: the spare the record would give is taken away first.</summary>
    static VehicleState readAnew(StreamedDiffNestedReuseTests.Stream s)
    {
        s.record.takeSpareDiffTarget();
        return s.diffAndFrame();
    }

    [Theory]
    [InlineData(ClientSimulationStateUpdateMode.Update)]
    [InlineData(ClientSimulationStateUpdateMode.Extrapolate)]
    public void APlayersDiffGoesIntoTheDiffBaseBeforeLastWithTheValuesOfANewRead(ClientSimulationStateUpdateMode mode)
    {
        var reusing = player(mode);
        var making = player(mode);
        var bases = new List<VehicleState>();
        var made = new List<VehicleState>();
        var controls = new List<VehicleControls>();
        for (int i = 0; i < 10; i++)
        {
            bases.Add(reusing.diffAndFrame());
            controls.Add(bases[i].controls);
            made.Add(readAnew(making));
            foreach (var held in (Func<ClientSimulationState, SimulationState>[])[r => r.state, r => r.currentUpdatedState, r => r.fastForwardedLastReceivedServerState])
                Assert.Equal(bytes(held(making.record)), bytes(held(reusing.record)));
        }

        for (int i = 2; i < 10; i++)
        {
            Assert.Same(bases[i - 2], bases[i]);
            // The aircraft state goes into the one that base had; the controls, changed by every diff here, are new.
            Assert.Same(bases[i - 2].aircraftState, bases[i].aircraftState);
            Assert.NotSame(bases[i - 1].aircraftState, bases[i].aircraftState);
        }
        Assert.Equal(10, made.Distinct().Count());
        Assert.Equal(10, controls.Distinct().Count());
    }

    [Theory]
    [InlineData(ClientSimulationStateUpdateMode.Update)]
    [InlineData(ClientSimulationStateUpdateMode.Extrapolate)]
    public void AWarmPlayersDiffAllocatesNothing(ClientSimulationStateUpdateMode mode)
    {
        var s = player(mode, sentSteady);
        VehicleState beforeLast = s.diffAndFrame();
        for (int i = 0; i < 6; i++) (beforeLast, _) = (s.diffBase, s.diffAndFrame());
        var diff = s.nextDiff();
        var aircraft = beforeLast.aircraftState;
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.client.messenger.dispatchMessage(diff);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(beforeLast, s.diffBase);
        Assert.Same(aircraft, s.diffBase.aircraftState);
        Assert.Equal(s.lastSent, bytes(s.diffBase));
    }

    /// <summary>
    /// Who may hold the player's diff base before last or its nested records, what of it they hold, and whether the diff
    /// still goes into that base itself.
    /// </summary>
    public static TheoryData<string, Action<StreamedDiffNestedReuseTests.Stream, VehicleState>, Func<VehicleState, object[]>, bool> holders => new()
    {
        { "the re-simulation's spare", (s, spare) => s.record.spareReplayResult = spare, spare => [spare, .. StreamedDiffNestedReuseTests.nestedOf(spare)], false },
        { "the re-simulation's reserve", (s, spare) => s.record.keepReplayReserve(spare), spare => [spare, .. StreamedDiffNestedReuseTests.nestedOf(spare)], false },
        // A recorded input is a copy of the prediction with new controls: it keeps the aircraft state.
        {
            "a recorded input's aircraft state",
            (s, spare) => s.record.inputHistoryBuffer.Add(new BufferedSimulationState<SimulationState>(spare.withControls(new VehicleControls(), null), s.client.simulationTime)),
            spare => [spare.aircraftState!], true
        },
        // The input generator may take the received state's controls as the player's, and keeps the last input it sent.
        { "the player's input, its controls", (_, _) => { }, spare => [spare.controls, spare.controls.aircraftControls!], true },
        { "a perspective snapshot's word", (s, _) => s.element.shownStatesKeptByFrameData = true, spare => [spare.aircraftState!], true },
    };

    [Theory]
    [MemberData(nameof(holders))]
    public void WhatSomebodyHoldsOfThePlayersDiffBaseBeforeLastIsNotWritten(string holder, Action<StreamedDiffNestedReuseTests.Stream, VehicleState> hold,
        Func<VehicleState, object[]> heldOf, bool readIntoIt) =>
        StreamedDiffNestedReuseTests.assertTheNextDiffKeepsWhatIsHeld(player(ClientSimulationStateUpdateMode.Extrapolate), hold, heldOf, readIntoIt, holder);
}
