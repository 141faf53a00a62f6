using System.Collections;
using System.Numerics;
using System.Reflection;
using Platform;

namespace Skyrend.Tests;

/// <summary>A respawned bot's memory made in the collections of a gone vehicle's memory.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    // An awareness update keeps the vehicles it saw, in the map's order, and the entries of the others serve the next
    // vehicles the bot meets, begun at none; forgetting and meeting again makes nothing once warm.
    [Fact]
    public void AnAwarenessUpdateForgetsTheUnseenIntoItsSparesAndMakesNothingOnceWarm()
    {
        var memory = new AiState();
        foreach (int id in new[] { 5, 6, 7, 8 }) memory.awarenessOf(id).awarenessBuildUp = memory.awarenessOf(id).memoryBuildUp = 0.5f;
        var forgotten = new[] { memory.aiAwarenessStatesByVehicleId[6], memory.aiAwarenessStatesByVehicleId[8] };
        var seen = new HashSet<int> { 7, 5 };

        memory.forgetAwarenessOfAllBut(seen);

        Assert.Equal([5, 7], memory.aiAwarenessStatesByVehicleId.Keys);
        var met = memory.awarenessOf(9);
        Assert.Contains(met, forgotten);
        Assert.Equal((0f, 0f), (met.awarenessBuildUp, met.memoryBuildUp));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            memory.forgetAwarenessOfAllBut(seen);
            memory.awarenessOf(9);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ABotsMemoryMadeInAGoneMemorysCollectionsIsWhatANewMemoryIsAndHoldsNothingOfTheGoneVehicle()
    {
        var server = started();
        var bot = botFalcon(server, new Vector3(0f, 3000f, 0f), Quaternion.Identity, 1, "bot-1");
        var ally = botFalcon(server, new Vector3(300f, 3000f, 0f), Quaternion.Identity, 1, "bot-2");
        var first = botFalcon(server, new Vector3(0f, 3000f, 1500f), Quaternion.Identity, 2, "bot-3");
        var second = botFalcon(server, new Vector3(400f, 3000f, 1500f), Quaternion.Identity, 2, "bot-4");
        fly(server, [bot, ally, first, second], 3f);

        // Every collection of the gone memory holds something of its vehicle's life.
        var gone = server.getOrAddVehicleAiState(bot);
        var locks = locksFor(server, bot);
        foreach (float time in new[] { 0.1f, 0.2f, 0.3f }) gone.addTargetSnapshot(locks[0], server.simulationTime + time);
        gone.getExtrapolatedTargetSnapshot(server.simulationTime + 0.4f, locks[0], 0.15f);
        gone.missileAwarenessProgressByMissileId[77] = 0.5f;
        gone.nearbyAircraftPlacesBeingBuilt.Add(3);
        gone.awarenessSeenBeingBuilt.Add(first.id);
        gone.nearbyAircraftOffsetsBeingBuilt[0] = gone.nearbyAircraftVelocitiesBeingBuilt[1] = Vector3.One;
        gone.nearbyAircraftClearMissesBeingBuilt[2] = 5f;
        Assert.NotEmpty(gone.aiAwarenessStatesByVehicleId);

        server.destroyVehicle(bot.id);
        Assert.Equal(1, server.aiDispatch.keptCollectionCount);
        var respawned = botFalcon(server, new Vector3(0f, 3000f, -500f), Quaternion.Identity, 1, "bot-1");

        // Both made from the same point of the server's random sequence: a new memory draws from it as it is made.
        ServerRandom.seed(41);
        var reused = server.getOrAddVehicleAiState(respawned);
        ServerRandom.seed(41);
        var fresh = new AiState
        {
            ownerMemberStateOrNull = reused.ownerMemberStateOrNull, interpolatedDesiredDirection = respawned.combinedVehicleState.state.rotation.forward(),
        };
        Assert.Equal(0, server.aiDispatch.keptCollectionCount);
        Assert.Same(gone.aiAwarenessStatesByVehicleId, reused.aiAwarenessStatesByVehicleId);

        assertSameMemory(fresh, reused, nameof(AiState));
        // What a new memory does not have: spares of the gone history, which hold no lock, and spare awareness entries.
        Assert.NotEmpty(reused.spareTargetSnapshots);
        Assert.All(reused.spareTargetSnapshots, spare => Assert.Null(spare.originalPotentialLock));
        Assert.NotEmpty(reused.spareAwarenessStates);

        // The reused memory then remembers as a new one does: a spare awareness entry begins at none.
        var spareEntry = reused.spareAwarenessStates.Peek();
        var awareness = reused.awarenessOf(first.id);
        Assert.Same(spareEntry, awareness);
        Assert.Equal((0f, 0f), (awareness.memoryBuildUp, awareness.awarenessBuildUp));
        var respawnedLocks = locksFor(server, respawned);
        reused.addTargetSnapshot(respawnedLocks[0], 20f);
        Assert.Equal((respawnedLocks[0].vehicleId, 1), (reused.targetSnapshotHistoryVehicleId, reused.targetSnapshotHistory.Count));
    }

    /// <summary>
    /// Field for field as a new memory, the callbacks (made for each vehicle) and the spares aside; collections by
    /// their items, objects of the game by their fields.
    /// </summary>
    static void assertSameMemory(object? expected, object? actual, string path, int depth = 0)
    {
        if (ReferenceEquals(expected, actual)) return;
        Assert.True(expected != null && actual != null, path + ": one of the two is null");
        Type type = expected!.GetType();
        Assert.Equal(type, actual!.GetType());
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Vector3) || type == typeof(Quaternion))
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} against {actual}");
            return;
        }

        if (expected is Delegate || depth > 4) return;
        if (expected is IEnumerable expectedItems)
        {
            var expectedList = expectedItems.Cast<object?>().ToList();
            var actualList = ((IEnumerable)actual).Cast<object?>().ToList();
            Assert.True(expectedList.Count == actualList.Count, $"{path}: {expectedList.Count} items against {actualList.Count}");
            for (int i = 0; i < expectedList.Count; i++) assertSameMemory(expectedList[i], actualList[i], $"{path}[{i}]", depth + 1);
            return;
        }

        if (type.Namespace is not ("Skyrend" or "Platform") && !type.IsValueType) return;
        for (Type? at = type; at != null && at != typeof(object); at = at.BaseType)
        {
            foreach (FieldInfo field in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (depth == 0 && field.Name is nameof(AiState.spareTargetSnapshots) or nameof(AiState.spareAwarenessStates)) continue;
                assertSameMemory(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name, depth + 1);
            }
        }
    }
}
