using Platform;

namespace Skyrend;

/// <summary>
/// The account of who may still hold the uncontrolled states a vehicle's lock publish made, so that a publish can
/// write into an earlier one, and its lock map, that nobody holds instead of making both anew every step.
/// <para>An uncontrolled state is a value that only the server's own record (its current, last sent and spawn's
/// states; the last sent one is the base of the next diff) holds past a step: every sub-step reads the current one
/// and lets it go, the sends and the replay recording keep encoded bytes, and Lua reads single values. Other changes
/// copy the state, sharing its lock map, so a spare is written again only while its map is neither the current state's nor the last sent
/// state's (the state itself being one of them holds its map; the spawn's state has a map no publish made), and while
/// no client in this same process may show the server's own states.</para>
/// <para>Lock entries are shared too: a change that replaces one entry copies the map with the others. An entry of a
/// spare's map is free once it is in neither the current nor the last sent state's map: every other map holding it
/// belongs to a state that is neither, and a state that is neither is never current or sent again. Free entries are
/// written again by the next lock updates.</para>
/// <para>A removed vehicle's publishes run no more: its spares, their maps emptied, and its free entries go to the
/// server's <see cref="RemovedVehiclesSpares"/>, which the next vehicles' publishes take from when they have none of
/// their own. The states its record still holds, and their entries, stay with it.</para>
/// </summary>
public sealed class LockPublishOwnership
{
    /// <summary>What removed vehicles' lock publishes left that nobody holds, for any later vehicle's publish.</summary>
    public sealed class RemovedVehiclesSpares
    {
        internal readonly List<VehicleUncontrolledState> states = new();
        internal readonly List<MissileLockState> locks = new();

        /// <summary>
        /// Removed vehicles' lists of free entries, emptied: a new vehicle's list is one of them, grown already to a
        /// crowd's locks, instead of a new one grown again entry by entry. Nobody else holds one: the removed
        /// vehicle's account was given a new list in its place.
        /// </summary>
        internal readonly Stack<List<MissileLockState>> freeLockLists = new();

        // A match removes and spawns its vehicles one by one: a few states and their entries wait at most between a
        // removal and the next spawn's first publishes.
        internal const int maxStates = 64;
        internal const int maxLocks = 256;
        internal const int maxFreeLockLists = 64;

        public int stateCount => states.Count;
        public int lockCount => locks.Count;
    }

    /// <summary>The server whose states these are: a client beside it may show them.</summary>
    readonly ICombinedServer server;

    /// <summary>The server's spares of removed vehicles; none in fixtures without a server of their own.</summary>
    readonly RemovedVehiclesSpares? removed;

    public LockPublishOwnership(ICombinedServer server, RemovedVehiclesSpares? removed = null)
    {
        this.server = server;
        this.removed = removed;
        freeLocks = removed != null && removed.freeLockLists.TryPop(out var list) ? list : new List<MissileLockState>();
    }

    // Enough for the state the last sent one pins until the next send, and the ones made since.
    const int maxSpares = 3;

    // More free entries than a vehicle has enemies are never needed.
    const int maxFreeLocks = 32;

    /// <summary>States the lock publish made, oldest first; each becomes a spare once nobody can hold it.</summary>
    readonly List<VehicleUncontrolledState> made = new(maxSpares);

    /// <summary>Lock entries of spares' maps that no held map has.</summary>
    List<MissileLockState> freeLocks;

    /// <summary>The earlier states held now, oldest first (for tests and inspection).</summary>
    public int madeCount => made.Count;

    /// <summary>An earlier state of the lock publish that nobody can hold, taken out of the account; none when every one may be held.</summary>
    public VehicleUncontrolledState? takeSpare(SimulationStateAccess<VehicleUncontrolledState> access)
    {
        if (server.statesMayBeShown)
        {
            made.Clear();
            return null;
        }

        // Without the server's own record the sent state cannot be told, so nothing is reused.
        if (access is not ServerSimulationState<VehicleUncontrolledState> record) return null;
        var current = record.state;
        var sent = record.previousSentState as VehicleUncontrolledState;
        for (int i = 0; i < made.Count; i++)
        {
            var state = made[i];
            var locks = state.missileLockStatesByTargetId;
            // Each made state has a map of its own, so a held map is the mark of the state or of a copy of it being
            // held; one held now may be free again after the next send or change, and stays until then.
            if (ReferenceEquals(locks, current.missileLockStatesByTargetId) || ReferenceEquals(locks, sent?.missileLockStatesByTargetId))
            {
                continue;
            }

            made.RemoveAt(i);
            freeEntries(locks, current.missileLockStatesByTargetId, sent?.missileLockStatesByTargetId, freeLocks, maxFreeLocks);
            return state;
        }

        return takeLast(removed?.states);
    }

    /// <summary>
    /// The vehicle is gone and its publishes run no more: its spares, their maps emptied, and its free entries (and
    /// those of its spares' maps) go to the server's spares of removed vehicles, while they have room, and so does the
    /// emptied list that held its free entries.
    /// </summary>
    public void giveUpSpares(SimulationStateAccess<VehicleUncontrolledState> access)
    {
        if (removed != null && !server.statesMayBeShown && access is ServerSimulationState<VehicleUncontrolledState> record)
        {
            var currentLocks = record.state.missileLockStatesByTargetId;
            var sentLocks = (record.previousSentState as VehicleUncontrolledState)?.missileLockStatesByTargetId;
            foreach (var state in made)
            {
                var locks = state.missileLockStatesByTargetId;
                if (ReferenceEquals(locks, currentLocks) || ReferenceEquals(locks, sentLocks) || removed.states.Count == RemovedVehiclesSpares.maxStates) continue;
                freeEntries(locks, currentLocks, sentLocks, removed.locks, RemovedVehiclesSpares.maxLocks);
                locks.Clear();
                removed.states.Add(state);
            }

            foreach (var entry in freeLocks)
            {
                if (removed.locks.Count == RemovedVehiclesSpares.maxLocks) break;
                removed.locks.Add(entry);
            }
        }

        made.Clear();
        freeLocks.Clear();
        if (removed != null && removed.freeLockLists.Count < RemovedVehiclesSpares.maxFreeLockLists)
        {
            removed.freeLockLists.Push(freeLocks);
            freeLocks = new List<MissileLockState>();
        }
    }

    /// <summary>The last of the removed vehicles' spares, taken out; none while a client beside the server may show the server's states.</summary>
    T? takeLast<T>(List<T>? spares) where T : class
    {
        if (spares == null || spares.Count == 0) return null;
        if (server.statesMayBeShown)
        {
            spares.Clear();
            return null;
        }

        var spare = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return spare;
    }

    static void freeEntries(Dictionary<int, MissileLockState> spareLocks, Dictionary<int, MissileLockState> currentLocks, Dictionary<int, MissileLockState>? sentLocks,
        List<MissileLockState> into, int maxCount)
    {
        foreach (var (_, entry) in spareLocks)
        {
            if (into.Count == maxCount) return;
            if (ReferenceEquals(entry, MissileLockState.defaultLockState) || holds(currentLocks, entry) || (sentLocks != null && holds(sentLocks, entry))) continue;
            into.Add(entry);
        }
    }

    static bool holds(Dictionary<int, MissileLockState> locks, MissileLockState entry)
    {
        foreach (var (_, held) in locks)
        {
            if (ReferenceEquals(held, entry)) return true;
        }

        return false;
    }

    /// <summary>
    /// A lock entry with the values of <paramref name="current"/> (a new lock's when none), as its copy would have:
    /// a free one written again, else a new one.
    /// </summary>
    public MissileLockState takeLock(MissileLockState? current)
    {
        var entry = takeLast(freeLocks) ?? takeLast(removed?.locks);
        return entry == null ? current?.copy() ?? new MissileLockState() : entry.copyFieldsFrom(current ?? MissileLockState.defaultLockState);
    }

    /// <summary>
    /// An entry <see cref="takeLock"/> handed out that the lock update dropped (its lock went to nothing) before any
    /// map had it: free again for the next lock.
    /// </summary>
    public void giveBackLock(MissileLockState entry)
    {
        if (freeLocks.Count < maxFreeLocks && !server.statesMayBeShown) freeLocks.Add(entry);
    }

    /// <summary>The lock publish stored <paramref name="state"/>, new or a spare written again.</summary>
    public void published(VehicleUncontrolledState state)
    {
        if (made.Count == maxSpares) made.RemoveAt(0);
        made.Add(state);
    }
}
