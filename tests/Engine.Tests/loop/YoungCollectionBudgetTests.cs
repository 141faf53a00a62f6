using Engine.Tests.render;

namespace Engine.Tests.loop;

public class YoungCollectionBudgetTests : EngineTestBase
{
    const long megabyte = 1024 * 1024;

    /// <summary>Small objects, dropped at once, as a host's steps make them.</summary>
    static void allocate(long bytes)
    {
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
            SharedWindow.raylib.youngCollectionBudget = null;
        }
    }

    static void framesCollectOnlyOnceSpent(YoungCollectionBudget budget)
    {
        frames();
        allocate(megabyte);
        frames();
        Assert.Equal(0, budget.inducedCollections);

        // A collection of the collector's own between two frames starts the budget again, so it may take another round.
        int youngCollections = GC.CollectionCount(0);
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
}
