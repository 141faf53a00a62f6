using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A vehicle's awareness update writes into an earlier awareness state of its own only when nobody holds it, and the
/// result is what a new state would be.
/// </summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    ServerLocalVehicleState spawnBot(SkyrendNativeServerRealtimeSimulation server, string accountId, int teamIndex, Vector3 location) =>
        server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), location, Quaternion.Identity, "test", accountId, teamIndex)
        {
            forcePreTakeOff = true,
        });

    /// <summary>Runs the vehicle's awareness update now, under some jamming.</summary>
    static void updateAwareness(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState record, float jamming)
    {
        var combined = record.combinedVehicleState;
        record.appliedAreaJamming = jamming;
        record.visionUpdateSpread.forceNextActivation();
        var center = combined.resolveCenter();
        server.updateVehicleAwareness(combined.vehicleInfo, combined,
            server.buildPotentialLocks(record.id, record.teamIndex, center, Rotations.Rotate(combined.resolveRotation(), Vectors.forward)), center, record);
    }

    /// <summary>A bot and an enemy 10 m behind it, inside its detection bubble, and a way to run the bot's awareness update under some jamming.</summary>
    (ServerLocalVehicleState record, int enemyId, ServerSimulationState<VehicleAwarenessState> access, Action<float> see) awareRecord()
    {
        var server = started();
        var record = spawnBot(server, "bot-1", 1, new Vector3(0f, 3000f, 0f));
        var enemy = spawnBot(server, "bot-2", 2, new Vector3(0f, 3000f, -10f));
        Assert.NotEqual(record.teamIndex, enemy.teamIndex);
        var access = (ServerSimulationState<VehicleAwarenessState>)record.combinedVehicleState.awarenessStateAccess;
        return (record, enemy.id, access, jamming => updateAwareness(server, record, jamming));
    }

    static byte[] encoded(VehicleAwarenessState state) => Serialization.serialize(state, false, null);

    [Fact]
    public void AnAwarenessUpdateWritesIntoAnEarlierStateNobodyHoldsWithTheValuesOfANewOne()
    {
        var (record, enemyId, access, see) = awareRecord();
        var combined = record.combinedVehicleState;
        see(0.1f);
        var first = combined.awarenessState;
        see(0.2f);
        var second = combined.awarenessState;
        // The area effects' change copies the state and shares its map: the state it copied is held through the copy.
        combined.modifyAwarenessState(state => state.currentRadarJamTargetIds = [7]);
        var copied = combined.awarenessState;
        // The last sent state is the base of the next diff.
        access.previousSentState = first;
        byte[] firstBytes = encoded(first);
        byte[] secondBytes = encoded(second);

        see(0.3f);
        var third = combined.awarenessState;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.Equal(firstBytes, encoded(first));
        Assert.Equal(secondBytes, encoded(second));
        // A new state would be a copy of the one it replaces with the new jamming and awareness.
        var expected = copied.copy();
        expected.areaJamming = 0.3f;
        expected.awarenessByTargetVehicleId = new Dictionary<int, VehicleAwareness> { [enemyId] = new() { hasAwareness = true } };
        Assert.Equal(encoded(expected), encoded(third));

        // Once sent states move on, the first is free and is written again; the second stays held by the copy's map
        // only while that copy is current or sent.
        access.previousSentState = third;
        see(0.4f);
        Assert.Same(first, combined.awarenessState);
        expected.areaJamming = 0.4f;
        Assert.Equal(encoded(expected), encoded(first));
        Assert.Equal(secondBytes, encoded(second));
    }

    // A removed vehicle's published states that its account says nobody holds, and its emptied map of entries, serve
    // the next vehicle: each row holds some of the removed vehicle's three states (the current one always, and the
    // last sent one, by its place, where the row names one), which must keep their values, while the free ones are
    // written again with the next vehicle's values and none of the removed one's (its radar-jammed target).
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void ARemovedVehiclesStatesServeTheNextVehicleOnlyWhereNobodyHoldsThemAndKeepNoneOfTheirValues(int lastSent)
    {
        var (record, enemyId, access, see) = awareRecord();
        var server = record.serverRealtimeSimulation;
        var combined = record.combinedVehicleState;
        combined.modifyAwarenessState(state => state.currentRadarJamTargetIds = [enemyId]);
        see(0.1f);
        var first = combined.awarenessState;
        see(0.2f);
        var second = combined.awarenessState;
        // Held as the last sent state, the first is not written again: the update makes a third.
        access.previousSentState = first;
        see(0.3f);
        var third = combined.awarenessState;
        VehicleAwarenessState[] made = [first, second, third];
        Assert.Equal(3, made.Distinct().Count());
        access.previousSentState = lastSent < 0 ? null : made[lastSent];
        var held = made.Where(state => state == third || state == access.previousSentState).ToArray();
        var free = made.Except(held).ToArray();
        var heldBytes = held.Select(encoded).ToList();
        var entries = record.localAwarenessStatesByVehicleId;
        Assert.Single(entries);

        server.destroyVehicle(record.id);
        Assert.Equal(free.Length, server.awareness.spareOfRemovedCount);
        Assert.Empty(record.localAwarenessStatesByVehicleId);
        Assert.NotSame(entries, record.localAwarenessStatesByVehicleId);

        var next = spawnBot(server, "bot-1", 1, new Vector3(5f, 3000f, 0f));
        Assert.Same(entries, next.localAwarenessStatesByVehicleId);
        var published = new List<VehicleAwarenessState>();
        foreach (float jamming in new[] { 0.5f, 0.6f, 0.7f })
        {
            updateAwareness(server, next, jamming);
            var state = next.combinedVehicleState.awarenessState;
            published.Add(state);
            var expected = new VehicleAwarenessState { areaJamming = jamming };
            expected.awarenessByTargetVehicleId[enemyId] = new VehicleAwareness { hasAwareness = true };
            Assert.Equal(encoded(expected), encoded(state));
        }

        Assert.Equal(heldBytes, held.Select(encoded).ToList());
        Assert.DoesNotContain(published, state => held.Contains(state));
        Assert.All(free, state => Assert.Contains(state, published));
        Assert.Equal(0, server.awareness.spareOfRemovedCount);
        Assert.Equal([enemyId], next.localAwarenessStatesByVehicleId.Keys);
    }
}
