using System.Runtime;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A host's own budget for the collector's youngest generation, spent between frames: once the process has
/// allocated the budget since the last young collection (the collector's own or one asked for here), the next
/// frame's end collects it and hands the C heap's free pages back. The collector sizes the youngest generation from
/// the processor's cache, far above what a host allocates in a few seconds, and every page it ever filled stays
/// resident. The match server host and the window client take one; the fixtures keep the collector's own budget.
/// </summary>
public sealed partial class YoungCollectionBudget
{
    /// <summary>
    /// The match server host's budget: a match allocates about 0.7 MB a second, so this is a young collection every
    /// three seconds or so, between frames, and about 13 MB less committed than under the collector's own budget.
    /// </summary>
    public const long serverHostBytes = 2 * 1024 * 1024;

    /// <summary>
    /// The window client's budget: its frames and its local match's server allocate about 1 MB a second, so this is
    /// a young collection every two seconds or so at 60 frames a second, at a frame's end.
    /// </summary>
    public const long windowClientBytes = 2 * 1024 * 1024;

    /// <summary>
    /// The window client's bound on the large-object heap's free gaps. The collector never compacts that heap on its
    /// own, so what a match's start leaves there (each aircraft's decal bake, the loading's pictures and tables:
    /// about 14 MB after the plain launch's first 30 s) stays committed and resident for the whole run.
    /// </summary>
    public const long windowClientLargeObjectGapBytes = 8 * 1024 * 1024;

    /// <summary>What the process allocates at least between two whole-heap compactions, so gaps that keep coming back cost one every half minute or so at most.</summary>
    public const long compactionSpacingBytes = 32 * 1024 * 1024;

    public readonly long bytes;

    /// <summary>
    /// When above 0: a frame's end that collected the youngest generation also collects the whole heap, compacting
    /// the large-object heap, once that heap's free gaps reach this many bytes (0: never).
    /// </summary>
    public long largeObjectGapBytes { get; init; }

    long allocatedAtLastCollection;
    long allocatedAtLastCompaction = long.MinValue / 2;
    int youngCollectionsSeen = -1;
    bool nativeHeapTrimUnavailable;

    public YoungCollectionBudget(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        this.bytes = bytes;
    }

    /// <summary>Young collections this budget asked for.</summary>
    public int inducedCollections { get; private set; }

    /// <summary>Whole-heap compactions this budget asked for (see <see cref="largeObjectGapBytes"/>).</summary>
    public int compactions { get; private set; }

    /// <summary>At a frame's end: collects the youngest generation when the budget is spent; the first call only starts it.</summary>
    public void collectIfSpent()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        int collections = GC.CollectionCount(0);
        if (collections != youngCollectionsSeen)
        {
            youngCollectionsSeen = collections;
            allocatedAtLastCollection = allocated;
            return;
        }

        if (allocated - allocatedAtLastCollection < bytes) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        inducedCollections++;
        youngCollectionsSeen = GC.CollectionCount(0);
        allocatedAtLastCollection = allocated;
        compactIfLargeObjectGapsGrew(allocated);
        trimNativeHeap();
    }

    void compactIfLargeObjectGapsGrew(long allocated)
    {
        if (largeObjectGapBytes <= 0 || allocated - allocatedAtLastCompaction < compactionSpacingBytes) return;
        // The young collection just made reports every generation as it stands, the large-object heap among them.
        GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.Any);
        if (info.GenerationInfo[largeObjectGeneration].FragmentationAfterBytes < largeObjectGapBytes) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        compactions++;
        allocatedAtLastCompaction = allocated;
        youngCollectionsSeen = GC.CollectionCount(0);
    }

    /// <summary>The large-object heap's index among <see cref="GCMemoryInfo.GenerationInfo"/> (0–2 the generations, then it).</summary>
    const int largeObjectGeneration = 3;

    /// <summary>
    /// glibc's malloc_trim: the runtime's compiler, its type loader and Lua free much of what they take from the C
    /// heap, and glibc keeps those pages resident until asked. Nothing where the C library has no such call.
    /// </summary>
    void trimNativeHeap()
    {
        if (nativeHeapTrimUnavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            nativeHeapTrimUnavailable = true;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
