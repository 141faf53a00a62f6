namespace Engine;

/// <summary>What a <see cref="YoungCollectionBudget"/> reads of the collected heap and asks of it.</summary>
public interface IHeapCollector
{
    /// <summary>Bytes the process has allocated since it started.</summary>
    long totalAllocatedBytes { get; }

    /// <summary>Collections of the youngest generation so far, whoever made them (older ones count too).</summary>
    int youngCollectionCount { get; }

    /// <summary>A blocking collection of the youngest generation alone.</summary>
    void collectYoungest();
}

/// <summary>The runtime's own collector.</summary>
public sealed class RuntimeHeapCollector : IHeapCollector
{
    public static readonly RuntimeHeapCollector instance = new();

    RuntimeHeapCollector()
    {
    }

    public long totalAllocatedBytes => GC.GetTotalAllocatedBytes();

    public int youngCollectionCount => GC.CollectionCount(0);

    public void collectYoungest() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);
}
