using Platform;

namespace Skyrend;

/// <summary>
/// The account of who may still hold the part maps a wreck's shedding made, so that a later shedding can write its
/// map into an earlier one that nobody holds instead of copying the whole map anew each time a part falls.
/// <para>A reliable state is a value that only the server's own record holds past a step: its current state, its last
/// sent one (the base of the next reliable diff, which is encoded at once) and its spawn's state, whose map is never
/// one a shedding made; the replay recording keeps encoded bytes. Other changes copy the state and share its map (or
/// make a map of their own), and a wreck is never a lock's target, so a made map is written again only while it is
/// neither the current nor the last sent state's map, and while no client in this same process may show the server's
/// own states.</para>
/// </summary>
public sealed class ShedPartMapOwnership
{
    /// <summary>The server whose states these are: a client beside it may show them.</summary>
    readonly ICombinedServer server;

    /// <summary>The maps removed wrecks' sheddings left that nobody holds, emptied, for any later wreck; none in fixtures without a server of their own.</summary>
    readonly Stack<Dictionary<byte, PartState>>? removed;

    /// <summary>How many maps of removed wrecks wait at the most: a wreck's first shedding takes one.</summary>
    internal const int maxRemovedMaps = 64;

    public ShedPartMapOwnership(ICombinedServer server, Stack<Dictionary<byte, PartState>>? removed = null)
    {
        this.server = server;
        this.removed = removed;
    }

    // Enough for the map the current and last sent states share, and the one before it.
    const int maxMade = 2;

    /// <summary>Maps the shedding made, oldest first; each becomes a spare once nobody can hold it.</summary>
    readonly List<Dictionary<byte, PartState>> made = new(maxMade);

    /// <summary>The earlier maps kept now, oldest first (for tests and inspection).</summary>
    public int madeCount => made.Count;

    /// <summary>An earlier map of the shedding that nobody can hold, taken out of the account and emptied; none when every one may be held.</summary>
    public Dictionary<byte, PartState>? takeSpare(SimulationStateAccess<VehicleReliableState> access)
    {
        if (server.statesMayBeShown)
        {
            made.Clear();
            removed?.Clear();
            return null;
        }

        int index = spareIndex(access);
        if (index < 0) return removed is { Count: > 0 } ? removed.Pop() : null;
        var map = made[index];
        made.RemoveAt(index);
        map.Clear();
        return map;
    }

    /// <summary>
    /// The wreck is gone and sheds no more: its maps that nobody holds leave the account, emptied, for later wrecks'
    /// sheddings (while the server keeps fewer than <see cref="maxRemovedMaps"/>). The maps its record still holds stay.
    /// </summary>
    public void giveUpSpares(SimulationStateAccess<VehicleReliableState> access)
    {
        if (server.statesMayBeShown)
        {
            made.Clear();
            return;
        }

        for (int index = spareIndex(access); index >= 0 && removed is { Count: < maxRemovedMaps }; index = spareIndex(access))
        {
            var map = made[index];
            made.RemoveAt(index);
            map.Clear();
            removed.Push(map);
        }

        made.Clear();
    }

    /// <summary>The oldest made map that nobody can hold, or -1 when every one may be held.</summary>
    int spareIndex(SimulationStateAccess<VehicleReliableState> access)
    {
        // Without the server's own record the sent state cannot be told, so nothing is reused.
        if (access is not ServerSimulationState<VehicleReliableState> record) return -1;
        var current = record.state.partStatesByIndex;
        var sent = (record.previousSentState as VehicleReliableState)?.partStatesByIndex;
        for (int i = 0; i < made.Count; i++)
        {
            var map = made[i];
            if (ReferenceEquals(map, current) || ReferenceEquals(map, sent)) continue;
            return i;
        }

        return -1;
    }

    /// <summary>The shedding stored <paramref name="map"/> in the wreck's new reliable state, new or a spare written again.</summary>
    public void published(Dictionary<byte, PartState> map)
    {
        if (made.Count == maxMade) made.RemoveAt(0);
        made.Add(map);
    }
}
