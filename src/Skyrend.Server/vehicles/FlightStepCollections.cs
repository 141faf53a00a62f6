namespace Skyrend;

/// <summary>
/// The cannon maps and bay lists a vehicle's own flight steps made while a cannon's spin or a bay's opening changed,
/// so that a later step can empty one that nobody can hold and fill it instead of making one.
/// <para>A map or list is had by the state whose step made it, by every later state up to the next change (a step or a
/// copy takes the current state's) and by every copy of those. A state comes by one only from the current state, so a
/// map that neither the current state, the last sent state nor the spawn's state has can be had only by a state
/// someone kept: keeping a state (<see cref="forget"/>) drops from the account for good every map and list it has,
/// and every map any of whose entries it has. The spares of the state account are written again anyway, and the replay
/// and the collision checks keep no state.</para>
/// <para>Every entry of a map a step made is that step's own copy; a change to one cannon (its ammunition, its firing)
/// copies the map sharing the other entries, so an entry of a free map is free only while the current, last sent and
/// spawn's maps do not have it. A bay list's entries are partly the list before it's: only the bays its own step moved
/// (from the first that moved on) are written again, each while neither the current, last sent nor spawn's list has
/// it, since a later list shares the bays before its own first moved one. Keeping a state drops every list that shares
/// a bay with its list, so a bay a kept list has is never written again.</para>
/// <para>The cannons' firing copies the current map to change one cannon's entry: such a copy shares the others'
/// entries, so only the map is written again, never its entries.</para>
/// </summary>
internal sealed class FlightStepCollections
{
    // The current state's and the last sent state's, and the ones made since the send: more wait only for nothing.
    const int maxKept = 4;

    readonly List<Dictionary<byte, CannonVehicleState>> cannonMaps = new(maxKept);
    readonly List<(List<ModuleBayState> list, int firstMoved)> bayLists = new(maxKept);

    /// <summary>Maps the cannons' firing copied from the current map: their entries are partly other maps'.</summary>
    readonly List<Dictionary<byte, CannonVehicleState>> copiedCannonMaps = new(maxKept);

    /// <summary>The entries of the map last taken that no held map has, for the step that took it.</summary>
    readonly List<CannonVehicleState> freeCannons = new();

    /// <summary>The bays the step of the list last taken moved that no held list has, for the step that took it.</summary>
    readonly List<ModuleBayState> freeBays = new();

    /// <summary>The maps and lists in the account (for tests and inspection).</summary>
    public int cannonMapCount => cannonMaps.Count;

    public int bayListCount => bayLists.Count;

    public int copiedCannonMapCount => copiedCannonMaps.Count;

    /// <summary>
    /// The oldest map in the account that none of <paramref name="held"/> has, emptied and out of the account, its
    /// entries that none of their maps has free; null for none.
    /// </summary>
    public Dictionary<byte, CannonVehicleState>? takeCannonMap(in HeldStates held)
    {
        freeCannons.Clear();
        for (int i = 0; i < cannonMaps.Count; i++)
        {
            var map = cannonMaps[i];
            if (held.has(map)) continue;
            cannonMaps.RemoveAt(i);
            foreach (var (_, entry) in map)
            {
                if (!held.hasEntry(entry)) freeCannons.Add(entry);
            }
            map.Clear();
            return map;
        }

        return null;
    }

    /// <summary>
    /// A copy of <paramref name="from"/> (the current map) in the oldest copied map in the account that none of
    /// <paramref name="held"/> has, out of the account; null for none.
    /// </summary>
    public Dictionary<byte, CannonVehicleState>? takeCopiedCannonMap(in HeldStates held, Dictionary<byte, CannonVehicleState> from)
    {
        for (int i = 0; i < copiedCannonMaps.Count; i++)
        {
            var map = copiedCannonMaps[i];
            if (held.has(map) || ReferenceEquals(map, from)) continue;
            copiedCannonMaps.RemoveAt(i);
            map.Clear();
            foreach (var (slot, entry) in from) map.Add(slot, entry);
            return map;
        }

        return null;
    }

    public void madeCopiedCannonMap(Dictionary<byte, CannonVehicleState> map)
    {
        if (copiedCannonMaps.Count == maxKept) copiedCannonMaps.RemoveAt(0);
        copiedCannonMaps.Add(map);
    }

    /// <summary>A free entry of the map last taken with <paramref name="from"/>'s values, else a copy of it.</summary>
    public CannonVehicleState takeCannonEntry(CannonVehicleState from)
    {
        if (freeCannons.Count == 0) return from.copy();
        var entry = freeCannons[^1];
        freeCannons.RemoveAt(freeCannons.Count - 1);
        return entry.copyFieldsFrom(from);
    }

    /// <summary>
    /// The oldest list in the account that none of <paramref name="held"/> has, emptied and out of the account, the bays
    /// its step moved that none of their lists has free; null for none.
    /// </summary>
    public List<ModuleBayState>? takeBayList(in HeldStates held)
    {
        freeBays.Clear();
        for (int i = 0; i < bayLists.Count; i++)
        {
            var (list, firstMoved) = bayLists[i];
            if (held.has(list)) continue;
            bayLists.RemoveAt(i);
            for (int bay = firstMoved; bay < list.Count; bay++)
            {
                if (!held.hasBay(list[bay])) freeBays.Add(list[bay]);
            }
            list.Clear();
            return list;
        }

        return null;
    }

    /// <summary>A free bay of the list last taken with <paramref name="from"/>'s values, else a copy of it.</summary>
    public ModuleBayState takeBayEntry(ModuleBayState from)
    {
        if (freeBays.Count == 0) return from.copy();
        var bay = freeBays[^1];
        freeBays.RemoveAt(freeBays.Count - 1);
        return bay.copyFieldsFrom(from);
    }

    public void madeCannonMap(Dictionary<byte, CannonVehicleState> map)
    {
        freeCannons.Clear();
        if (cannonMaps.Count == maxKept) cannonMaps.RemoveAt(0);
        cannonMaps.Add(map);
    }

    public void madeBayList(List<ModuleBayState> list, int firstMoved)
    {
        freeBays.Clear();
        if (bayLists.Count == maxKept) bayLists.RemoveAt(0);
        bayLists.Add((list, firstMoved));
    }

    /// <summary>Someone keeps <paramref name="state"/>: what it has is never written again.</summary>
    public void forget(VehicleState state)
    {
        var kept = state.cannonStatesBySlotIndex;
        for (int i = cannonMaps.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(cannonMaps[i], kept) || sharesAnEntry(cannonMaps[i], kept)) cannonMaps.RemoveAt(i);
        }

        for (int i = copiedCannonMaps.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(copiedCannonMaps[i], kept)) copiedCannonMaps.RemoveAt(i);
        }

        var keptBays = state.moduleBayStates;
        for (int i = bayLists.Count - 1; i >= 0; i--)
        {
            var list = bayLists[i].list;
            if (ReferenceEquals(list, keptBays) || sharesABay(list, keptBays)) bayLists.RemoveAt(i);
        }
    }

    /// <summary>Nothing is written again from here on: a client of the process may show any state.</summary>
    public void clear()
    {
        cannonMaps.Clear();
        copiedCannonMaps.Clear();
        bayLists.Clear();
        freeCannons.Clear();
        freeBays.Clear();
    }

    static bool sharesAnEntry(Dictionary<byte, CannonVehicleState> map, Dictionary<byte, CannonVehicleState>? other)
    {
        if (other == null) return false;
        foreach (var (_, entry) in map)
        {
            if (mapHas(other, entry)) return true;
        }

        return false;
    }

    static bool sharesABay(List<ModuleBayState> list, List<ModuleBayState>? other)
    {
        if (other == null) return false;
        foreach (var bay in list)
        {
            if (listHas(other, bay)) return true;
        }

        return false;
    }

    static bool listHas(List<ModuleBayState>? list, ModuleBayState bay)
    {
        if (list == null) return false;
        foreach (var held in list)
        {
            if (ReferenceEquals(held, bay)) return true;
        }

        return false;
    }

    static bool mapHas(Dictionary<byte, CannonVehicleState>? map, CannonVehicleState entry)
    {
        if (map == null) return false;
        foreach (var (_, held) in map)
        {
            if (ReferenceEquals(held, entry)) return true;
        }

        return false;
    }

    /// <summary>The states whose maps and lists are held whoever else has them: the step's own, the record's current, last sent and spawn's.</summary>
    internal readonly record struct HeldStates(VehicleState step, VehicleState? current, VehicleState? sent, VehicleState? spawned)
    {
        public bool has(Dictionary<byte, CannonVehicleState> map) =>
            ReferenceEquals(step.cannonStatesBySlotIndex, map) || ReferenceEquals(current?.cannonStatesBySlotIndex, map)
            || ReferenceEquals(sent?.cannonStatesBySlotIndex, map) || ReferenceEquals(spawned?.cannonStatesBySlotIndex, map);

        public bool has(List<ModuleBayState> list) =>
            ReferenceEquals(step.moduleBayStates, list) || ReferenceEquals(current?.moduleBayStates, list)
            || ReferenceEquals(sent?.moduleBayStates, list) || ReferenceEquals(spawned?.moduleBayStates, list);

        public bool hasBay(ModuleBayState bay) =>
            listHas(step.moduleBayStates, bay) || listHas(current?.moduleBayStates, bay) || listHas(sent?.moduleBayStates, bay)
            || listHas(spawned?.moduleBayStates, bay);

        public bool hasEntry(CannonVehicleState entry) =>
            mapHas(step.cannonStatesBySlotIndex, entry) || mapHas(current?.cannonStatesBySlotIndex, entry)
            || mapHas(sent?.cannonStatesBySlotIndex, entry) || mapHas(spawned?.cannonStatesBySlotIndex, entry);
    }
}
