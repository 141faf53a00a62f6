/*
 * Tests when a YoungCollectionBudget induces a generation 0 collection at a frame's end. Two tests
 * run real frames, one on a headless backend and one on the shared window, and both hand their
 * budget to framesCollectOnlyOnceSpent, which allocates real memory between frames. The others
 * call collectIfSpent directly on a FakeHeapCollector, whose allocation total they set by hand, so
 * exact byte limits and the order of requests can be checked.
 */
using Engine.Tests.render;
using Tests.Shared;

namespace Engine.Tests.loop;

public class YoungCollectionBudgetTests : EngineTestBase
{
    const long megabyte = 1024 * 1024;

    /// <summary>Small objects, dropped at once, as a host's steps make them.</summary>
    static void allocate(long bytes)
    {
        // A 1000-byte array takes about 1024 bytes with its header on a 64-bit runtime, hence the
        // step. KeepAlive stops the allocation from being optimised away.
        for (long made = 0; made < bytes; made += 1024) GC.KeepAlive(new byte[1000]);
    }

    [Fact]
    public void AHeadlessFrameCollectsTheYoungestGenerationOnlyOnceTheBudgetIsSpent()
    {
        var budget = new YoungCollectionBudget(4 * megabyte);
        EngineLoop.start(new HeadlessBackend { youngCollectionBudget = budget });
        framesCollectOnlyOnceSpent(budget);
        Assert.Throws<ArgumentOutOfRangeException>(() => new YoungCollectionBudget(0));
    }

    [WindowFact]
    public void AWindowFrameCollectsTheYoungestGenerationOnlyOnceTheBudgetIsSpent()
    {
        EngineLoop.start(SharedWindow.backend());
        var budget = new YoungCollectionBudget(4 * megabyte);
        SharedWindow.raylib.youngCollectionBudget = budget;
        try
        {
            framesCollectOnlyOnceSpent(budget);
        }
        finally
        {
            // The window backend is shared, so the budget is taken off even when an assertion
            // fails; otherwise later window tests would run with it.
            SharedWindow.raylib.youngCollectionBudget = null;
        }
    }

    static void framesCollectOnlyOnceSpent(YoungCollectionBudget budget)
    {
        // This frame's end sets the starting point, so the 1 MB that follows is measured against a
        // fresh 4 MB and must not trigger anything.
        frames();
        allocate(megabyte);
        frames();
        Assert.Equal(0, budget.inducedCollections);

        // A collection of the collector's own between two frames starts the budget again, so it may take another round.
        int youngCollections = GC.CollectionCount(0);
        // One round of 5 MB exceeds the budget by itself. The loop stops at the first induced
        // collection, which is why the count afterwards can be exactly 1.
        for (int round = 0; round < 10 && budget.inducedCollections == 0; round++)
        {
            allocate(5 * megabyte);
            frames();
        }

        Assert.Equal(1, budget.inducedCollections);
        Assert.True(GC.CollectionCount(0) > youngCollections);
        frames();
        Assert.Equal(1, budget.inducedCollections);
    }

    /// <summary>
    /// A budget of 4 MB, started by a frame's end: what happens before the next frame's end, and how many young
    /// collections the budget asks for at it.
    /// </summary>
    static readonly Dictionary<string, Action<FakeHeapCollector, YoungCollectionBudget>> beforeFrameEnd = new()
    {
        ["neither spent nor asked"] = (heap, _) => heap.totalAllocatedBytes += 3 * megabyte,
        ["spent"] = (heap, _) => heap.totalAllocatedBytes += 4 * megabyte,
        ["asked, with nothing allocated"] = (_, budget) => budget.requestCollection(),
        ["asked twice"] = (_, budget) => { budget.requestCollection(); budget.requestCollection(); },
        ["asked and spent"] = (heap, budget) => { budget.requestCollection(); heap.totalAllocatedBytes += 5 * megabyte; },
        ["asked, then served by the collector's own young collection"] = (heap, budget) => { budget.requestCollection(); heap.collectsOnItsOwn(); },
        ["the collector's own young collection, then asked"] = (heap, budget) => { heap.collectsOnItsOwn(); budget.requestCollection(); },
    };

    /// <summary>
    /// Each name must also be a key of beforeFrameEnd, or the lookup in the test throws. The last
    /// two rows differ only in order: a collection of the heap's own serves a request made before
    /// it, not one made after it.
    /// </summary>
    public static TheoryData<string, int> frameEnds => new()
    {
        { "neither spent nor asked", 0 },
        { "spent", 1 },
        { "asked, with nothing allocated", 1 },
        { "asked twice", 1 },
        { "asked and spent", 1 },
        { "asked, then served by the collector's own young collection", 0 },
        { "the collector's own young collection, then asked", 1 },
    };

    [Theory]
    [MemberData(nameof(frameEnds))]
    public void AFrameEndCollectsTheYoungestGenerationWhenTheBudgetIsSpentOrACollectionWasAskedFor(string what, int collections)
    {
        var heap = new FakeHeapCollector { totalAllocatedBytes = megabyte };
        var budget = new YoungCollectionBudget(4 * megabyte, heap);
        // The first call starts the budget at 1 MB. The "spent" case then raises the total to 5
        // MB, a difference of exactly 4 MB, so reaching the limit is enough to collect.
        budget.collectIfSpent();
        beforeFrameEnd[what](heap, budget);
        budget.collectIfSpent();
        Assert.True(collections == heap.collectionsAsked, what);
        Assert.Equal(collections, budget.inducedCollections);

        // A request is served once: an idle frame's end after it collects nothing.
        budget.collectIfSpent();
        Assert.True(collections == heap.collectionsAsked, what + ": the next frame's end");
    }

    [Fact]
    public void ACollectionAskedForStartsTheBudgetAgainAndIsMadeEvenBeforeTheFirstFrameEnd()
    {
        var heap = new FakeHeapCollector { totalAllocatedBytes = 3 * megabyte };
        var budget = new YoungCollectionBudget(4 * megabyte, heap);
        budget.requestCollection();
        budget.collectIfSpent();
        Assert.Equal(1, heap.collectionsAsked);

        // The requested collection restarted the count at 3 MB. One byte short of 7 MB collects
        // nothing, and the next byte does.
        heap.totalAllocatedBytes += 4 * megabyte - 1;
        budget.collectIfSpent();
        Assert.Equal(1, heap.collectionsAsked);
        heap.totalAllocatedBytes += 1;
        budget.collectIfSpent();
        Assert.Equal(2, heap.collectionsAsked);
    }
}
