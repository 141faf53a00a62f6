using Engine;
using Tests.Shared;

namespace Skyrend.Tests;

/// <summary>The collection a new perspective vehicle asks for: the back-end is the process's, so no other class may run frames meanwhile.</summary>
[Collection("Process-wide state")]
public sealed class PerspectiveChangeCollectionTests : ClientFrameTestBase
{
    [Fact]
    public void ANewPerspectiveVehicleAsksTheHostsBudgetForOneYoungCollectionAtTheFrameEndAndTheRuntimeDriverForNoWholeOne()
    {
        var heap = new FakeHeapCollector();
        // A budget the frames never spend: only a request collects.
        EngineLoop.start(new HeadlessBackend { youngCollectionBudget = new YoungCollectionBudget(long.MaxValue / 2, heap) });
        var client = running();
        arrive(client, 5, "a1");
        EngineLoop.runFrame(1f / 60f);

        // The runtime driver's whole collection logs its time: other tests' collections may come in between, its line may not.
        var timedCollections = new List<string>();
        void onLog(string message, string _, LogType __)
        {
            if (message.StartsWith("GC.Collect:", StringComparison.Ordinal)) timedCollections.Add(message);
        }

        Debug.logMessageReceived += onLog;
        try
        {
            frame(client);
        }
        finally
        {
            Debug.logMessageReceived -= onLog;
        }

        Assert.Equal(5, client.perspectiveVehicleId);
        Assert.Empty(timedCollections);
        Assert.Equal(0, heap.collectionsAsked);
        EngineLoop.runFrame(1f / 60f);
        Assert.Equal(1, heap.collectionsAsked);

        // The same vehicle again asks for nothing; a respawn asks again.
        frame(client);
        EngineLoop.runFrame(1f / 60f);
        Assert.Equal(1, heap.collectionsAsked);
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = 1f);
        arrive(client, 6, "a1");
        frame(client);
        EngineLoop.runFrame(1f / 60f);
        Assert.Equal(6, client.perspectiveVehicleId);
        Assert.Equal(2, heap.collectionsAsked);
    }
}
