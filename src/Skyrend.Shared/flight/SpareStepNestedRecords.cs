using Platform;

namespace Skyrend;

/// <summary>
/// The cannon map and bay list of a client record's spare state, for a step written into that state to fill when it
/// changes them, instead of making new ones. A step into a spare takes the input's values, nested records included,
/// so the spare's own map and list are left over; they are free when no state the record holds has them (a copy
/// shares a map or list with the state it came from, and a blend may share the newer state's), the input does not
/// have them, and the game's word says nothing outside the record keeps a state it showed once a newer one has been
/// shown (<see cref="ClientSimulationState.retiredStatesUnkeptOutside"/>), so that only the record could hold a state
/// that has them. The free map's entries serve the step's new spins when no map of those states, nor the input's, has
/// them either (a blend's map may take a newer state's entry as it is), and never the shared default entry; likewise
/// the free list's bays serve the bays the step moves when no list of those states, nor the input's, has them (a moved
/// list keeps the unmoved bays of the list before it, and a blend's list may take a newer state's bay as it is). What
/// the step leaves of the free list and bays is nobody's once it is over, and goes to the vehicle for the blend after it
/// (<see cref="BlendBaySpares"/>).
/// </summary>
sealed class SpareStepNestedRecords : FlightStepStateSpares
{
    [ThreadStatic]
    [Engine.ProcessWide("each thread's offer of a spare's nested records, filled anew for each step into a spare and emptied by it")]
    static SpareStepNestedRecords? threadOffer;

    Dictionary<byte, CannonVehicleState>? cannonMap;
    List<ModuleBayState>? bayList;
    CombinedVehicleState? vehicle;
    readonly List<CannonVehicleState> freeEntries = new();
    readonly List<ModuleBayState> freeBays = new();

    /// <summary>
    /// The thread's offer of <paramref name="into"/>'s map and list, for the step from <paramref name="input"/> into it on
    /// the client, with each that is free (see the class); null when neither is, or the vehicle is not a client record
    /// of a remote vehicle that the game's word covers.
    /// </summary>
    public static SpareStepNestedRecords? offer(VehicleState input, VehicleState into, CombinedVehicleState combined)
    {
        if (combined.stateAccess is not ClientSimulationStateAccess<VehicleState> { clientSimulationState: var record }
            || record.isLocallyControlled || !record.retiredStatesUnkeptOutside)
        {
            return null;
        }
        var map = into.cannonStatesBySlotIndex;
        var list = into.moduleBayStates;
        if (map == null || ReferenceEquals(map, input.cannonStatesBySlotIndex) || record.anyHeldState(into, map, static (held, m) => held is VehicleState v && ReferenceEquals(v.cannonStatesBySlotIndex, m)))
            map = null;
        if (list == null || ReferenceEquals(list, input.moduleBayStates) || record.anyHeldState(into, list, static (held, l) => held is VehicleState v && ReferenceEquals(v.moduleBayStates, l)))
            list = null;
        if (map == null && list == null) return null;
        var offered = threadOffer ??= new SpareStepNestedRecords();
        offered.cannonMap = map;
        offered.bayList = list;
        offered.vehicle = combined;
        offered.freeEntries.Clear();
        offered.freeBays.Clear();
        if (list != null)
        {
            foreach (var bay in list)
            {
                if (!hasBay(input.moduleBayStates, bay)
                    && !record.anyHeldState(into, bay, static (held, b) => held is VehicleState v && hasBay(v.moduleBayStates, b)))
                {
                    offered.freeBays.Add(bay);
                }
            }
        }
        if (map == null) return offered;
        // The pairs, not the values: a map's value collection is an object of its own the first time it is asked for,
        // and most maps walked here (a diff's, a blend's) are new.
        foreach (var (_, entry) in map)
        {
            if (!ReferenceEquals(entry, CannonVehicleState.defaultState) && !hasEntry(input.cannonStatesBySlotIndex, entry)
                && !record.anyHeldState(into, entry, static (held, e) => held is VehicleState v && hasEntry(v.cannonStatesBySlotIndex, e)))
            {
                offered.freeEntries.Add(entry);
            }
        }
        return offered;
    }

    static bool hasEntry(Dictionary<byte, CannonVehicleState>? map, CannonVehicleState entry)
    {
        if (map == null) return false;
        foreach (var (_, held) in map)
        {
            if (ReferenceEquals(held, entry)) return true;
        }
        return false;
    }

    static bool hasBay(List<ModuleBayState>? list, ModuleBayState bay)
    {
        if (list == null) return false;
        foreach (var held in list)
        {
            if (ReferenceEquals(held, bay)) return true;
        }
        return false;
    }

    public VehicleState? takeSpare(VehicleState current) => null;

    /// <summary>
    /// The step is over: the bay list and bays it did not take go to the vehicle for its next blend, and the rest is let go
    /// of, so the thread's offer keeps nothing alive.
    /// </summary>
    public void stepped(VehicleState previous, VehicleState next)
    {
        if (vehicle != null) (vehicle.blendBaySpares ??= new BlendBaySpares()).keep(bayList, freeBays);
        vehicle = null;
        cannonMap = null;
        bayList = null;
        freeEntries.Clear();
        freeBays.Clear();
    }

    public VehicleState copyOf(VehicleState current) => current.copy();

    public Dictionary<byte, CannonVehicleState>? takeCannonMap(VehicleState current)
    {
        var map = cannonMap;
        cannonMap = null;
        map?.Clear();
        return map;
    }

    public CannonVehicleState takeCannonEntry(CannonVehicleState from)
    {
        if (freeEntries.Count == 0) return from.copy();
        var entry = freeEntries[^1];
        freeEntries.RemoveAt(freeEntries.Count - 1);
        return entry.copyFieldsFrom(from);
    }

    public List<ModuleBayState>? takeBayList(VehicleState current)
    {
        var list = bayList;
        bayList = null;
        list?.Clear();
        return list;
    }

    public void madeCannonMap(Dictionary<byte, CannonVehicleState> map)
    {
    }

    public ModuleBayState takeBayEntry(ModuleBayState from)
    {
        if (freeBays.Count == 0) return from.copy();
        var bay = freeBays[^1];
        freeBays.RemoveAt(freeBays.Count - 1);
        return bay.copyFieldsFrom(from);
    }

    public void madeBayList(List<ModuleBayState> list, int firstMoved)
    {
    }
}
