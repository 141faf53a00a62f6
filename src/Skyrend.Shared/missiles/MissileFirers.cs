namespace Skyrend;

/// <summary>
/// The firing vehicle of every missile of one list, read once for many vehicles' questions: the server's vehicle
/// loop asks, for every vehicle, which of the guided missiles in flight it fired, and walking the whole list for each
/// vehicle read every missile's configuration once per vehicle. A missile's firer is set at its launch and every copy
/// of its configuration keeps it, so what was gathered holds while the list itself is unchanged, which its owner tells
/// by a count of its changes (each add, removal and clearing raises it).
/// </summary>
public sealed class MissileFirers
{
    /// <summary>The key of a missile without a firing vehicle: no vehicle id maps to it.</summary>
    const long noFirer = long.MinValue;

    List<CombinedMissileState>? gatheredFrom;
    int gatheredChanges;
    int gatheredCount;
    long[] firers = new long[32];

    /// <summary>Reads the firer of every missile of <paramref name="missiles"/>, whose owner's count of changes is <paramref name="changes"/>.</summary>
    public void gather(List<CombinedMissileState> missiles, int changes)
    {
        int count = missiles.Count;
        if (firers.Length < count) firers = new long[Math.Max(count, 2 * firers.Length)];
        for (int i = 0; i < count; i++) firers[i] = keyOf(missiles[i]);
        gatheredFrom = missiles;
        gatheredChanges = changes;
        gatheredCount = count;
    }

    /// <summary>Lets go of the list: nothing is answered from it until it is gathered again.</summary>
    public void forget() => gatheredFrom = null;

    /// <summary>Whether the firers gathered are those of <paramref name="missiles"/> as it stands at that count of changes.</summary>
    internal bool holdsFor(List<CombinedMissileState> missiles, int changes) =>
        ReferenceEquals(missiles, gatheredFrom) && changes == gatheredChanges && missiles.Count == gatheredCount;

    /// <summary>The gathered firers' keys by the list's places.</summary>
    internal ReadOnlySpan<long> keys => firers.AsSpan(0, gatheredCount);

    internal static long keyOf(CombinedMissileState missile) => missile.configState.firingAttackerInfo?.vehicleId is { } id ? id : noFirer;

    internal static long keyOf(int vehicleId) => vehicleId;
}
