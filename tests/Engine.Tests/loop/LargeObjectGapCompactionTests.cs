using System.Runtime;
using TestSupport;

namespace Engine.Tests.loop;

/// <summary>The heap is the process's: no other class may allocate or collect while these count its gaps.</summary>
[Collection(ProcessWideStateCollection.name)]
public class LargeObjectGapCompactionTests : EngineTestBase
{
    const long megabyte = 1024 * 1024;

    static void allocateSmall(long bytes)
    {
        for (long made = 0; made < bytes; made += 1024) GC.KeepAlive(new byte[1000]);
    }

    /// <summary>
    /// Large arrays of which every other one is dropped, then a sweep that leaves their room as gaps (the collector
    /// never compacts the large-object heap on its own): the kept ones, each marked with its index.
    /// </summary>
    static List<byte[]> leaveLargeObjectGaps(long gapBytes)
    {
        const int size = 128 * 1024;
        var kept = new List<byte[]>();
        var dropped = new List<byte[]>();
        for (int i = 0; dropped.Count * (long)size < gapBytes; i++)
        {
            var array = new byte[size];
            array[0] = (byte)kept.Count;
            (i % 2 == 0 ? kept : dropped).Add(array);
        }

        dropped.Clear();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        return kept;
    }

    static long largeObjectGaps() => GC.GetGCMemoryInfo(GCKind.Any).GenerationInfo[3].FragmentationAfterBytes;

    /// <summary>Frames with small allocations until the budget has made one more young collection.</summary>
    static void framesUntilYoungCollection(YoungCollectionBudget budget)
    {
        int before = budget.inducedCollections;
        for (int round = 0; round < 20 && budget.inducedCollections == before; round++)
        {
            allocateSmall(2 * megabyte);
            frames();
        }

        Assert.True(budget.inducedCollections > before, "the budget made no young collection");
    }

    [Fact]
    public void AYoungCollectionCompactsTheWholeHeapOnceTheLargeObjectGapsReachTheBoundAndNotAgainSoon()
    {
        var budget = new YoungCollectionBudget(megabyte) { largeObjectGapBytes = 6 * megabyte };
        EngineLoop.start(new HeadlessBackend { youngCollectionBudget = budget });
        frames();
        // Earlier tests' gaps go first, so that only this test's count.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

        // Below the bound: the gaps stay.
        List<byte[]> few = leaveLargeObjectGaps(megabyte);
        framesUntilYoungCollection(budget);
        Assert.Equal(0, budget.compactions);

        // At the bound: one whole collection takes the gaps away, and what lives keeps its contents.
        List<byte[]> many = leaveLargeObjectGaps(12 * megabyte);
        Assert.True(largeObjectGaps() >= 6 * megabyte, $"only {largeObjectGaps()} bytes of gaps were made");
        int wholeCollections = GC.CollectionCount(2);
        framesUntilYoungCollection(budget);
        Assert.Equal(1, budget.compactions);
        Assert.True(GC.CollectionCount(2) > wholeCollections);
        Assert.True(largeObjectGaps() < 6 * megabyte, $"{largeObjectGaps()} bytes of gaps left after the compaction");
        Assert.Equal(Enumerable.Range(0, many.Count).Select(i => (byte)i), many.Select(a => a[0]));
        Assert.Equal(GCLargeObjectHeapCompactionMode.Default, GCSettings.LargeObjectHeapCompactionMode);

        // Gaps that come straight back wait until the process has allocated the spacing again.
        many = leaveLargeObjectGaps(8 * megabyte);
        framesUntilYoungCollection(budget);
        Assert.Equal(1, budget.compactions);
        allocateSmall(YoungCollectionBudget.compactionSpacingBytes);
        framesUntilYoungCollection(budget);
        Assert.Equal(2, budget.compactions);
        GC.KeepAlive(few);
        GC.KeepAlive(many);
    }

    [Fact]
    public void ABudgetWithoutAGapBoundNeverCompacts()
    {
        var budget = new YoungCollectionBudget(megabyte);
        EngineLoop.start(new HeadlessBackend { youngCollectionBudget = budget });
        frames();
        List<byte[]> kept = leaveLargeObjectGaps(12 * megabyte);
        int wholeCollections = GC.CollectionCount(2);
        framesUntilYoungCollection(budget);
        Assert.Equal(0, budget.compactions);
        Assert.Equal(wholeCollections, GC.CollectionCount(2));
        GC.KeepAlive(kept);
    }
}
