using Platform;

namespace Skyrend;

/// <summary>
/// The account of who may still hold the awareness states a vehicle's awareness updates made, so that an update can
/// write into an earlier one, and its map, that nobody holds instead of making both anew at every change.
/// <para>An awareness state is a value that only the server's own record holds past a step: its current state, its
/// last sent one (the base of the next reliable diff, which is encoded at once) and its spawn's state. Other changes
/// (the area effects' obstructions and jammed targets) copy the state and share its map, so a made state is written
/// again only while its map is neither the current state's nor the last sent or spawn state's, and while no client
/// in this same process may show the server's own states.</para>
/// </summary>
public sealed class AwarenessPublishOwnership
{
    /// <summary>The server whose states these are: a client beside it may show them.</summary>
    readonly ICombinedServer server;

    public AwarenessPublishOwnership(ICombinedServer server)
    {
        this.server = server;
    }

    // Enough for the state the last sent one pins until the next send, and the ones made since.
    const int maxSpares = 3;

    /// <summary>States the awareness update made, oldest first; each becomes a spare once nobody can hold it.</summary>
    readonly List<VehicleAwarenessState> made = new(maxSpares);

    /// <summary>The earlier states kept now, oldest first (for tests and inspection).</summary>
    public int madeCount => made.Count;

    /// <summary>An earlier state of the awareness update that nobody can hold, taken out of the account; none when every one may be held.</summary>
    public VehicleAwarenessState? takeSpare(SimulationStateAccess<VehicleAwarenessState> access)
    {
        int index = spareIndex(access);
        if (index < 0) return null;
        var spare = made[index];
        made.RemoveAt(index);
        return spare;
    }

    /// <summary>
    /// The vehicle is gone and its updates run no more: its earlier states that nobody can hold leave the account for
    /// <paramref name="spares"/> (while it has fewer than <paramref name="maxSpareCount"/>), to be written again by
    /// other vehicles' updates. The states its record still holds stay with it.
    /// </summary>
    public void giveUpSpares(SimulationStateAccess<VehicleAwarenessState> access, Stack<VehicleAwarenessState> spares, int maxSpareCount)
    {
        for (int index = spareIndex(access); index >= 0 && spares.Count < maxSpareCount; index = spareIndex(access))
        {
            spares.Push(made[index]);
            made.RemoveAt(index);
        }

        made.Clear();
    }

    /// <summary>The oldest made state that nobody can hold, or -1 when every one may be held.</summary>
    int spareIndex(SimulationStateAccess<VehicleAwarenessState> access)
    {
        if (server.statesMayBeShown)
        {
            made.Clear();
            return -1;
        }

        // Without the server's own record the sent state cannot be told, so nothing is reused.
        if (access is not ServerSimulationState<VehicleAwarenessState> record) return -1;
        var current = record.state.awarenessByTargetVehicleId;
        var sent = (record.previousSentState as VehicleAwarenessState)?.awarenessByTargetVehicleId;
        var initial = record.initialState.awarenessByTargetVehicleId;
        for (int i = 0; i < made.Count; i++)
        {
            var map = made[i].awarenessByTargetVehicleId;
            // Each made state has a map of its own, so a held map is the mark of the state or of a copy of it being held.
            if (ReferenceEquals(map, current) || ReferenceEquals(map, sent) || ReferenceEquals(map, initial)) continue;
            return i;
        }

        return -1;
    }

    /// <summary>The awareness update stored <paramref name="state"/>, new or a spare written again.</summary>
    public void published(VehicleAwarenessState state)
    {
        if (made.Count == maxSpares) made.RemoveAt(0);
        made.Add(state);
    }
}
