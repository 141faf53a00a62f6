using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The record's flight steps fill the cannon maps and bay lists of earlier steps only where nobody can hold them, and
/// what they fill holds what a new step's would.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The pilot's wishes: the guns firing and every bay forced open, or neither.</summary>
    static void fireAndOpen(CombinedVehicleState combined, bool on) =>
        combined.modifyState(on, static (state, wanted) =>
        {
            var controls = state.controls.copy();
            controls.wantsCannonsFiring = wanted;
            controls.wantsForcedOpenModuleBays = wanted;
            state.controls = controls;
        });

    // Guns and bays go on and off every few steps, so every step changes a spin or an opening, and each shot copies
    // the cannon map to count it. Each step's state is
    // what a step outside the record's account makes from the same state (encoded, so the maps' and lists' contents
    // count, not their identity); the state a holder took keeps its values, and none of the maps, entries and lists
    // it has is filled again. Unheld, later steps do fill the earlier ones. Fails with the last sent state's map,
    // entries or bays taken as free, with a kept state's not dropped, and with a map filled while a client may show it.
    [Theory]
    [InlineData("nobody")]
    [InlineData("last sent state")]
    [InlineData("retained lock snapshot")]
    [InlineData("lua")]
    [InlineData("client of the same process showing the server's states")]
    public void SpinningCannonsAndMovingBaysFillEarlierStepsMapsAndListsOnlyWhereNobodyHoldsThem(string holder)
    {
        // A kestrel: a gun and a bay.
        var (record, access, step) = flyingRecord("aircraft-kestrel");
        var combined = record.combinedVehicleState;
        var context = record.serverRealtimeSimulation.simulationStateContext;
        Assert.NotEmpty(combined.state.cannonStatesBySlotIndex);
        Assert.NotEmpty(combined.state.moduleBayStates);
        var maps = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var entries = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var lists = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var bays = new HashSet<object>(ReferenceEqualityComparer.Instance);
        int mapsFilledAgain = 0, entriesFilledAgain = 0, listsFilledAgain = 0, baysFilledAgain = 0, copiesFilledAgain = 0;
        var server = record.serverRealtimeSimulation;
        VehicleState? held = null;
        byte[] heldBytes = [];
        var besideClient = new IdleCombinedClient();
        try
        {
            for (int i = 0; i < 40; i++)
            {
                if (i % 8 == 0) fireAndOpen(combined, i % 16 == 0);
                var before = combined.state;
                var expected = (VehicleState)before.simulate(combined.id, context, 0.02f, 0f, SimulationMode.ServerSideUpdate, true, null, null);
                step();
                var made = combined.state;
                Assert.Equal(encoded(expected), encoded(made));
                // Counted from the hold on: before it, the client beside the server was not there yet.
                bool counts = held != null;
                if (!ReferenceEquals(made.cannonStatesBySlotIndex, before.cannonStatesBySlotIndex))
                {
                    if (!maps.Add(made.cannonStatesBySlotIndex) && counts) mapsFilledAgain++;
                    foreach (var (_, entry) in made.cannonStatesBySlotIndex)
                        if (!entries.Add(entry) && counts) entriesFilledAgain++;
                }
                if (!ReferenceEquals(made.moduleBayStates, before.moduleBayStates))
                {
                    if (!lists.Add(made.moduleBayStates) && counts) listsFilledAgain++;
                    // The kestrel's one bay is every list's first that moved.
                    foreach (var bay in made.moduleBayStates)
                        if (!bays.Add(bay) && counts) baysFilledAgain++;
                }

                if (i == 3)
                {
                    // The held state's map is a copy of the step's sharing its entries, made as the firing makes
                    // one to change another cannon's: the step's map is free once replaced, its entries are not.
                    var copied = record.stateOwnership.copyOfCannonMap(combined.state);
                    combined.modifyState(copied, static (state, map) => state.cannonStatesBySlotIndex = map);
                    record.stateOwnership.madeCopiedCannonMap(copied);
                    held = made = combined.state;
                    heldBytes = encoded(held);
                    switch (holder)
                    {
                        case "nobody":
                            break;
                        case "client of the same process showing the server's states":
                            record.serverRealtimeSimulation.joinCombinedClient(besideClient);
                            break;
                        default:
                            holdState(holder, record, access, held);
                            break;
                    }
                }
                else if (held != null && holder != "nobody")
                {
                    Assert.NotSame(held.cannonStatesBySlotIndex, made.cannonStatesBySlotIndex);
                    Assert.NotSame(held.moduleBayStates, made.moduleBayStates);
                    Assert.DoesNotContain(made.moduleBayStates, bay => held.moduleBayStates.Contains(bay, ReferenceEqualityComparer.Instance));
                    foreach (var (slot, entry) in held.cannonStatesBySlotIndex) Assert.NotSame(entry, made.cannonStatesBySlotIndex[slot]);
                }

                // The guns fire: each shot's count copies the map with the changed entry.
                server.simulationTime += 0.02f;
                server.updateCannonFiring(0.02f, record, record.vehicleInfo, combined.staticState, record.id);
                var fired = combined.state.cannonStatesBySlotIndex;
                if (!ReferenceEquals(fired, made.cannonStatesBySlotIndex) && !maps.Add(fired) && counts) copiesFilledAgain++;
                if (held != null && holder != "nobody") Assert.NotSame(held.cannonStatesBySlotIndex, fired);
            }
        }
        finally
        {
            record.serverRealtimeSimulation.leaveCombinedClient(besideClient);
        }

        // Unheld, the state itself is written again.
        if (holder != "nobody") Assert.Equal(heldBytes, encoded(held!));
        var filledAgain = (maps: mapsFilledAgain > 0, entries: entriesFilledAgain > 0, lists: listsFilledAgain > 0, bays: baysFilledAgain > 0,
            copies: copiesFilledAgain > 0);
        bool shown = holder == "client of the same process showing the server's states";
        Assert.True(shown ? filledAgain == (false, false, false, false, false) : filledAgain == (true, true, true, true, true),
            $"{mapsFilledAgain} maps, {entriesFilledAgain} entries, {listsFilledAgain} lists, {baysFilledAgain} bays and {copiesFilledAgain} firing copies filled again");
    }
}
