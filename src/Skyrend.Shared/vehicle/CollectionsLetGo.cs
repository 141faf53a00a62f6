using Platform;

namespace Skyrend;

/// <summary>
/// For each client record, the last list or map of each kind that a read into one of its spares let go of (a received
/// state's, which only the reader writes in place), for a later read of that record to take once nobody holds it.
/// Records whose entry is dropped are pruned once more than a few are kept, for records that are gone.
/// </summary>
public sealed class CollectionsLetGo(int kinds)
{
    readonly Dictionary<ClientSimulationState, object?[]> byRecord = new();

    const int keptRecordsBeforePruning = 64;

    /// <summary>Keeps <paramref name="collection"/> as the last of kind <paramref name="kind"/> that a read of <paramref name="record"/> let go of.</summary>
    public void letGo(ClientSimulationState record, int kind, object collection)
    {
        if (!byRecord.TryGetValue(record, out var kept))
        {
            if (byRecord.Count > keptRecordsBeforePruning)
            {
                foreach (var gone in byRecord.Keys)
                {
                    if (!gone.exists) byRecord.Remove(gone);
                }
            }
            byRecord[record] = kept = new object?[kinds];
        }
        kept[kind] = collection;
    }

    /// <summary>
    /// The kept collection of kind <paramref name="kind"/> for <paramref name="record"/>, when it is not <paramref name="refused"/>
    /// and <paramref name="isFree"/> says nobody holds it; given once.
    /// </summary>
    public object? take<TArg>(ClientSimulationState record, int kind, object refused, TArg arg, Func<object, TArg, bool> isFree)
    {
        if (!byRecord.TryGetValue(record, out var kept) || kept[kind] is not { } collection || ReferenceEquals(collection, refused) || !isFree(collection, arg)) return null;
        kept[kind] = null;
        return collection;
    }
}
