using Engine;

namespace Tests.Shared;

/// <summary>A heap whose allocations and young collections the test makes, for what a young-collection budget reads and asks.</summary>
internal sealed class FakeHeapCollector : IHeapCollector
{
    public long totalAllocatedBytes { get; set; }

    public int youngCollectionCount { get; private set; }

    /// <summary>Young collections the budget asked for.</summary>
    public int collectionsAsked { get; private set; }

    public void collectYoungest()
    {
        collectionsAsked++;
        youngCollectionCount++;
    }

    /// <summary>A young collection the collector made of its own accord.</summary>
    public void collectsOnItsOwn() => youngCollectionCount++;
}
