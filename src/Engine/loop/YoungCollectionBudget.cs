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

    readonly IHeapCollector collector;

    /// <summary>The youngest-generation count at the last <see cref="requestCollection"/> not yet served (<see cref="noRequest"/>: none).</summary>
    int requestedAtYoungCollections = noRequest;

    const int noRequest = -1;

    public YoungCollectionBudget(long bytes, IHeapCollector? collector = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        this.bytes = bytes;
        this.collector = collector ?? RuntimeHeapCollector.instance;
    }

    /// <summary>Young collections this budget asked for, on its budget or on request.</summary>
    public int inducedCollections { get; private set; }

    /// <summary>Whole-heap compactions this budget asked for (see <see cref="largeObjectGapBytes"/>).</summary>
    public int compactions { get; private set; }

    /// <summary>
    /// Asks the next frame's end for a young collection whether or not the budget is spent, for a moment that has
    /// just let go of much of what the frames made (a new perspective vehicle drops the last one's record and input
    /// elements). Any young collection before that frame's end serves it; the budget then starts again.
    /// </summary>
    public void requestCollection() => requestedAtYoungCollections = collector.youngCollectionCount;

    /// <summary>
    /// At a frame's end: collects the youngest generation when the budget is spent or a collection was asked for
    /// since the last one; otherwise the first call only starts the budget.
    /// </summary>
    public void collectIfSpent()
    {
        long allocated = collector.totalAllocatedBytes;
        int collections = collector.youngCollectionCount;
        bool requested = requestedAtYoungCollections == collections;
        requestedAtYoungCollections = noRequest;
        if (!requested && collections != youngCollectionsSeen)
        {
            youngCollectionsSeen = collections;
            allocatedAtLastCollection = allocated;
            return;
        }

        if (!requested && allocated - allocatedAtLastCollection < bytes) return;
        collector.collectYoungest();
        inducedCollections++;
        youngCollectionsSeen = collector.youngCollectionCount;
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
        youngCollectionsSeen = collector.youngCollectionCount;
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
