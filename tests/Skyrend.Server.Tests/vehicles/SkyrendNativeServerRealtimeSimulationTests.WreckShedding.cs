using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>A wreck's shedding writes its part map into an earlier shedding's only when nobody holds it.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>A bot's aircraft made a wreck by <paramref name="death"/>, with the states of its first two sheddings.</summary>
    (ServerLocalVehicleState vehicle, ServerSimulationState<VehicleReliableState> access, VehicleReliableState first, VehicleReliableState second)
        wreckThatShedTwice(SkyrendNativeServerRealtimeSimulation server, Action<VehicleReliableState> death)
    {
        var vehicle = spawnBot(server, "bot-1", 1, new Vector3(0f, 3000f, 0f));
        var combined = vehicle.combinedVehicleState;
        Assert.True(combined.locators.parts.Count(part => part.partType.shouldFallOffWhenBroken && part.partType.canTakeDamage) >= 3);
        var access = Assert.IsType<ServerSimulationState<VehicleReliableState>>(combined.reliableStateAccess);
        combined.modifyReliableState(death);
        server.removeBrokenAndExtraRandomParts(vehicle, 1);
        var first = combined.reliableState;
        server.removeBrokenAndExtraRandomParts(vehicle, 1);
        var second = combined.reliableState;
        Assert.NotSame(first.partStatesByIndex, second.partStatesByIndex);
        return (vehicle, access, first, second);
    }

    // A wreck's third shedding may write its map into the first shedding's, and only when neither the current state
    // (the second shedding's) nor the last sent one has it: each row names what the last sent state is, and every
    // earlier state keeps the parts it had while the new map holds the one before's entries, in their order, and one
    // more fallen part.
    [Theory]
    [InlineData("none", true)]
    [InlineData("first", false)]
    [InlineData("a copy of the first", false)]
    [InlineData("second", true)]
    public void AWrecksSheddingWritesAnEarlierSheddingsMapOnlyWhereNobodyHoldsIt(string lastSent, bool firstMapWrittenAgain)
    {
        var server = started();
        var (vehicle, access, first, second) = wreckThatShedTwice(server, state => state.explodedAtTime = 1f);
        var combined = vehicle.combinedVehicleState;
        access.previousSentState = lastSent switch
        {
            "first" => first,
            "a copy of the first" => first.copy(),
            "second" => second,
            _ => null,
        };
        var firstParts = first.partStatesByIndex.ToList();
        var secondParts = second.partStatesByIndex.ToList();

        server.removeBrokenAndExtraRandomParts(vehicle, 1);
        var third = combined.reliableState.partStatesByIndex;
        Assert.Equal(firstMapWrittenAgain, ReferenceEquals(third, first.partStatesByIndex));
        Assert.NotSame(second.partStatesByIndex, third);
        Assert.Equal(secondParts, second.partStatesByIndex.ToList());
        if (!firstMapWrittenAgain) Assert.Equal(firstParts, first.partStatesByIndex.ToList());
        Assert.Equal(secondParts.Select(entry => entry.Key), third.Keys.Take(secondParts.Count));
        Assert.All(secondParts.Where(entry => entry.Value.hasFallenOff), entry => Assert.Same(entry.Value, third[entry.Key]));
        Assert.Equal(secondParts.Count(entry => entry.Value.hasFallenOff) + 1, third.Values.Count(state => state.hasFallenOff));
    }

    // A removed wreck's maps that nobody holds serve a later wreck's first shedding: its current state's map never,
    // and its first shedding's only while the last sent state does not have it. The later wreck's map holds its own
    // parts alone.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARemovedWrecksFreeMapServesALaterWrecksFirstSheddingWithItsOwnPartsOnly(bool firstSent)
    {
        var server = started();
        var wreck = spawnBot(server, "bot-1", 1, new Vector3(0f, 3000f, 0f));
        var combined = wreck.combinedVehicleState;
        var access = Assert.IsType<ServerSimulationState<VehicleReliableState>>(combined.reliableStateAccess);
        combined.modifyReliableState(state => state.explodedAtTime = 1f);
        server.removeBrokenAndExtraRandomParts(wreck, 1);
        var first = combined.reliableState.partStatesByIndex;
        server.removeBrokenAndExtraRandomParts(wreck, 1);
        var second = combined.reliableState.partStatesByIndex;
        var secondParts = second.ToList();
        access.previousSentState = firstSent ? access.state.copy().also(state => state.partStatesByIndex = first) : null;
        server.destroyVehicle(wreck.id);
        Assert.Equal(secondParts, second.ToList());

        var next = spawnBot(server, "bot-2", 1, new Vector3(50f, 3000f, 0f));
        var nextCombined = next.combinedVehicleState;
        nextCombined.modifyReliableState(state => state.explodedAtTime = 2f);
        var before = nextCombined.reliableState.partStatesByIndex.ToList();
        server.removeBrokenAndExtraRandomParts(next, 1);
        var shed = nextCombined.reliableState.partStatesByIndex;
        Assert.Equal(!firstSent, ReferenceEquals(shed, first));
        Assert.NotSame(second, shed);
        Assert.Equal(before.Select(entry => entry.Key), shed.Keys.Take(before.Count));
        Assert.Equal(before.Count(entry => entry.Value.hasFallenOff) + 1, shed.Values.Count(state => state.hasFallenOff));
        Assert.All(shed.Keys, index => Assert.Contains(nextCombined.locators.parts, part => part.index == index));
    }

    // A wreck that shed parts (an ejected pilot's aircraft) explodes: the explosion's state shares the current part
    // map, its shedding writes its parts into that same state and neither that map nor the last sent state's. Each row names the last sent state; the
    // second shedding's map keeps its parts in every row, the first's wherever it was sent.
    [Theory]
    [InlineData("none", true)]
    [InlineData("first", false)]
    [InlineData("second", true)]
    public void AWrecksExplosionSheddingWritesNoMapTheCurrentOrSentStateHolds(string lastSent, bool firstMapWrittenAgain)
    {
        var server = started();
        var (vehicle, access, first, second) = wreckThatShedTwice(server, state => state.ejectedAtTime = 1f);
        var combined = vehicle.combinedVehicleState;
        access.previousSentState = lastSent switch
        {
            "first" => first,
            "second" => second,
            _ => null,
        };
        var firstParts = first.partStatesByIndex.ToList();
        var secondParts = second.partStatesByIndex.ToList();

        long changes = vehicle.lockTargetRecordChanges.value;
        server.explodeVehicle(vehicle, false, false, false, null);

        var exploded = combined.reliableState;
        // The spin's flight state and one reliable state, the explosion's, which its shedding wrote its parts into.
        Assert.Equal(2, vehicle.lockTargetRecordChanges.value - changes);
        Assert.NotNull(exploded.explodedAtTime);
        Assert.Equal(secondParts, second.partStatesByIndex.ToList());
        Assert.Equal(firstMapWrittenAgain, ReferenceEquals(exploded.partStatesByIndex, first.partStatesByIndex));
        if (!firstMapWrittenAgain) Assert.Equal(firstParts, first.partStatesByIndex.ToList());
        Assert.Equal(secondParts.Select(entry => entry.Key), exploded.partStatesByIndex.Keys.Take(secondParts.Count));
        Assert.True(exploded.partStatesByIndex.Values.Count(state => state.hasFallenOff) > secondParts.Count(entry => entry.Value.hasFallenOff));
    }
}
