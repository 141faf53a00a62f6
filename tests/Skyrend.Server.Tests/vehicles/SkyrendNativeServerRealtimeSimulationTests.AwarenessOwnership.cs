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
    /// <summary>A bot and an enemy 10 m behind it, inside its detection bubble, and a way to run the bot's awareness update under some jamming.</summary>
    (ServerLocalVehicleState record, int enemyId, ServerSimulationState<VehicleAwarenessState> access, Action<float> see) awareRecord()
    {
        var server = started();
        var record = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            forcePreTakeOff = true,
        });
        var enemy = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 3000f, -10f),
            Quaternion.Identity, "test", "bot-2", 2)
        {
            forcePreTakeOff = true,
        });
        Assert.NotEqual(record.teamIndex, enemy.teamIndex);
        var combined = record.combinedVehicleState;
        var access = (ServerSimulationState<VehicleAwarenessState>)combined.awarenessStateAccess;
        void see(float jamming)
        {
            record.appliedAreaJamming = jamming;
            record.visionUpdateSpread.forceNextActivation();
            var center = combined.resolveCenter();
            server.updateVehicleAwareness(combined.vehicleInfo, combined,
                server.buildPotentialLocks(record.id, record.teamIndex, center, Rotations.Rotate(combined.resolveRotation(), Vectors.forward)), center, record);
        }

        return (record, enemy.id, access, see);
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
}
