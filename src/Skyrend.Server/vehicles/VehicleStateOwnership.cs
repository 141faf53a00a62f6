using Platform;

namespace Skyrend;

/// <summary>
/// The account of who may still hold the states a vehicle's flight steps made, and the copies made to change them,
/// so that a step or a change can write its result into an earlier one that nobody holds instead of making a new one.
/// <para>A state the step made (with an aircraft state of its own, or, for a vehicle without a flight model, with none
/// at all) becomes a spare when the next step replaces it while it is still the current state:
/// nothing replaced it in between, so no copy of it (which would share its aircraft state) was ever current. One
/// that a copy replaced first (new controls, a scripted change) becomes a spare without its aircraft state, which
/// the copy shares: the copy took only the state's values, and a step writes no record nested in a spare. A copy
/// made through <see cref="copyOf"/> is the record's latest state in turn: once replaced it is a spare too, and so is
/// the state it replaced, from the next step on (with its own aircraft state where the copy took a spare's instead of
/// sharing it). A spare is written again only while:</para>
/// <list type="bullet">
/// <item>its replicated record does not hold it as the last sent state (the base of the next diff) or as the
/// spawn's state;</item>
/// <item>nobody kept it while it was current: a lock retained with its flight state, and Lua, which may keep what it
/// reads, tell this record through <see cref="keep"/> (a bot's current target and its history of targets do not: the
/// bot reads the target's flight state only in the turn it chose it);</item>
/// <item>no client in this same process shows, or has shown, the server's own states: its frame data keeps what it
/// showed (<see cref="ICombinedServer.statesMayBeShown"/>).</item>
/// </list>
/// <para>The previous states for the collision checks keep only a centre, and the replay recording keeps encoded
/// bytes, so neither holds a state.</para>
/// <para>The cannon maps and bay lists the steps made are accounted for apart from the states that have them
/// (<see cref="FlightStepCollections"/>): a step fills one that neither the current, the last sent nor the spawn's
/// state has, and that no state kept has, under the same rules.</para>
/// <para>So are the controls a bot's turns made (<see cref="TurnControlsAccount"/>): a turn writes its controls into an
/// earlier turn's pair that no state anyone may hold has.</para>
/// </summary>
public sealed class VehicleStateOwnership : FlightStepStateSpares
{
    // Enough for the state the last sent one pins until the next send, and the ones made since.
    const int maxSpares = 3;

    /// <summary>The server whose states these are: a client beside it may show them.</summary>
    readonly ICombinedServer server;

    readonly CombinedVehicleState combined;

    /// <summary>
    /// The last state the flight step handed the record with an aircraft state of its own, and that aircraft state;
    /// or the last copy made to change the current state (<see cref="copyOf"/>), with the aircraft state it has of its
    /// own, if any.
    /// </summary>
    VehicleState? made;
    AircraftState? madeAircraft;

    /// <summary>Someone kept <see cref="made"/> while it was current: it never becomes a spare.</summary>
    bool madeKept;

    /// <summary><see cref="made"/> is a copy handed out by <see cref="copyOf"/> that shares the aircraft state it was copied with.</summary>
    bool madeIsCopy;

    /// <summary>Earlier made states, oldest first, each with the aircraft state it was made with (none when a copy shares it).</summary>
    readonly List<(VehicleState state, AircraftState? aircraft)> spares = new(maxSpares);

    /// <summary>
    /// States a copy (<see cref="copyOf"/>) replaced since the last step, each with the aircraft state it keeps as its
    /// own (none when the copy shares it): spares from the next step on. Bounded by the copies of a step (a bot's
    /// controls, a cannon's ammunition, a charge).
    /// </summary>
    readonly List<(VehicleState state, AircraftState? aircraft)> replacedByCopies = new(maxSpares);

    /// <summary>The spare handed to the step under way, back to the spares if the step did not use it.</summary>
    (VehicleState state, AircraftState? aircraft)? lent;

    /// <summary>The cannon maps and bay lists the steps made, for later steps to fill again.</summary>
    readonly FlightStepCollections collections = new();

    /// <summary>The controls the bot's turns made, for later turns to write again.</summary>
    readonly TurnControlsAccount turnControls = new();

    public VehicleStateOwnership(CombinedVehicleState combined, ICombinedServer server)
    {
        this.server = server;
        this.combined = combined;
    }

    /// <summary>The spares held now, oldest first (for tests and inspection).</summary>
    public int spareCount => spares.Count;

    /// <summary>The cannon maps and bay lists a later step may fill again (for tests and inspection).</summary>
    public (int cannonMaps, int bayLists) collectionCount => (collections.cannonMapCount, collections.bayListCount);

    /// <summary>
    /// Someone holds on to <paramref name="state"/> past this step: it is never written again. Only the current state
    /// and the spares can be reused, so a state kept later than that needs no account.
    /// </summary>
    public void keep(VehicleState state)
    {
        collections.forget(state);
        turnControls.forget(state.controls);
        if (ReferenceEquals(state, made)) madeKept = true;
        for (int i = replacedByCopies.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(replacedByCopies[i].state, state)) replacedByCopies.RemoveAt(i);
        }
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(spares[i].state, state)) spares.RemoveAt(i);
        }
    }

    public VehicleState? takeSpare(VehicleState current)
    {
        lent = null;
        int index = findSpare(current, wantsAircraft: null);
        if (index < 0) return null;
        var (state, aircraft) = spares[index];
        spares.RemoveAt(index);
        // The aircraft state a copy shares is let go, so that the step makes one of its own.
        if (aircraft == null) state.aircraftState = null;
        lent = (state, aircraft);
        return state;
    }

    public VehicleState copyOf(VehicleState current)
    {
        // A copy asked for inside a flight step, or one nothing could be reused for, is a new object this record
        // leaves alone; the step's own bookkeeping is not disturbed.
        if (lent != null) return current.copy();
        // The copy may have an aircraft state of its own, with the same values, wherever the diff it is sent in would
        // not have told the shared one by its identity: unless the last sent state has that aircraft state too.
        var sent = (combined.stateAccess as ServerSimulationState<VehicleState>)?.previousSentState as VehicleState;
        bool ownAircraft = current.aircraftState != null && !ReferenceEquals(current.aircraftState, sent?.aircraftState);
        int index = findSpare(current, wantsAircraft: ownAircraft);
        VehicleState copy;
        AircraftState? copyAircraft = null;
        if (index < 0)
        {
            copy = current.copy();
        }
        else
        {
            (copy, var spareAircraft) = spares[index];
            spares.RemoveAt(index);
            copy.copyFieldsFrom(current);
            if (ownAircraft && spareAircraft != null)
            {
                spareAircraft.copyFieldsFrom(current.aircraftState!);
                copy.aircraftState = copyAircraft = spareAircraft;
            }
        }

        // The replaced state becomes a spare as when a step replaces it, keeping its own aircraft state when the copy
        // does not share it, else without; the copy becomes one once it is replaced in turn. Either only at the next
        // step: whatever read it in this step may still read it.
        if (made != null && !madeKept)
        {
            bool keepsAircraft = copyAircraft != null && ReferenceEquals(made, current) && madeAircraft != null
                                 && ReferenceEquals(current.aircraftState, madeAircraft);
            if (replacedByCopies.Count == maxSpares) replacedByCopies.RemoveAt(0);
            replacedByCopies.Add((made, keepsAircraft ? madeAircraft : null));
        }
        made = copy;
        madeAircraft = copyAircraft;
        madeIsCopy = copyAircraft == null;
        madeKept = false;
        return copy;
    }

    /// <summary>
    /// The place of the first spare that may be written now, dropping those that can never be again; -1 for none. A
    /// copy prefers one with an aircraft state of its own when it may have one, else one without, which it would not
    /// drop: the flight step can write into that. The flight step takes the first.
    /// </summary>
    int findSpare(VehicleState current, bool? wantsAircraft)
    {
        if (server.statesMayBeShown)
        {
            spares.Clear();
            return -1;
        }

        // Without the server's own record the sent state cannot be told, so nothing is reused.
        if (combined.stateAccess is not ServerSimulationState<VehicleState> record) return -1;
        int found = -1;
        for (int i = 0; i < spares.Count; i++)
        {
            var (state, aircraft) = spares[i];
            if (ReferenceEquals(state, current) || (aircraft != null && (!ReferenceEquals(state.aircraftState, aircraft) || ReferenceEquals(aircraft, current.aircraftState))))
            {
                spares.RemoveAt(i--);
                continue;
            }

            // The diff base is free again after the next send: it stays a spare until then.
            if (ReferenceEquals(state, record.previousSentState) || ReferenceEquals(state, record.initialState)) continue;
            if (wantsAircraft is not { } wanted || wanted == (aircraft != null)) return i;
            if (found < 0) found = i;
        }

        return found;
    }

    public void stepped(VehicleState previous, VehicleState next)
    {
        turnControls.stepped(previous.controls);
        if (lent is { } unused && !ReferenceEquals(unused.state, next)) addSpare(unused.state, unused.aircraft);
        lent = null;
        foreach (var (replaced, aircraft) in replacedByCopies) addSpare(replaced, aircraft);
        replacedByCopies.Clear();
        if (ReferenceEquals(next, previous)) return;

        if (made != null && !madeKept)
        {
            if (!ReferenceEquals(previous, made) || madeIsCopy) addSpare(made, null);
            else if (madeAircraft != null && ReferenceEquals(previous.aircraftState, madeAircraft)) addSpare(previous, madeAircraft);
            else if (madeAircraft == null && previous.aircraftState == null) addSpare(previous, null);
        }
        bool ownAircraft = next.aircraftState != null && !ReferenceEquals(next.aircraftState, previous.aircraftState);
        // A vehicle without a flight model (a turret) has no aircraft state at all: every step's state is its own.
        bool noAircraft = next.aircraftState == null && previous.aircraftState == null;
        made = ownAircraft || noAircraft ? next : null;
        madeAircraft = ownAircraft ? next.aircraftState : null;
        madeIsCopy = false;
        madeKept = false;
    }

    public Dictionary<byte, CannonVehicleState>? takeCannonMap(VehicleState current) =>
        heldStates(current, out var held) ? collections.takeCannonMap(held) : null;

    public CannonVehicleState takeCannonEntry(CannonVehicleState from) => collections.takeCannonEntry(from);

    public List<ModuleBayState>? takeBayList(VehicleState current) => heldStates(current, out var held) ? collections.takeBayList(held) : null;

    public void madeCannonMap(Dictionary<byte, CannonVehicleState> map) => collections.madeCannonMap(map);

    /// <summary>
    /// A copy of the current state's cannon map for the cannons' firing to change: an earlier such copy nobody can
    /// hold, written again, else a new one; <see cref="madeCopiedCannonMap"/> takes it into the account once stored.
    /// </summary>
    public Dictionary<byte, CannonVehicleState> copyOfCannonMap(VehicleState current) =>
        (heldStates(current, out var held) ? collections.takeCopiedCannonMap(held, current.cannonStatesBySlotIndex) : null)
        ?? new Dictionary<byte, CannonVehicleState>(current.cannonStatesBySlotIndex);

    public void madeCopiedCannonMap(Dictionary<byte, CannonVehicleState> map) => collections.madeCopiedCannonMap(map);

    public ModuleBayState takeBayEntry(ModuleBayState from) => collections.takeBayEntry(from);

    public void madeBayList(List<ModuleBayState> list, int firstMoved) => collections.madeBayList(list, firstMoved);

    /// <summary>
    /// Controls with aircraft controls of their own that an earlier turn of this vehicle's bot made and that no state
    /// anyone may hold has, for the turn to write every field of; null for none. <see cref="madeTurnControls"/> takes
    /// the turn's controls into the account once stored.
    /// </summary>
    public VehicleControls? takeTurnControls()
    {
        if (server.statesMayBeShown)
        {
            turnControls.clear();
            return null;
        }

        if (combined.stateAccess is not ServerSimulationState<VehicleState> record) return null;
        return turnControls.take(new TurnControlsAccount.Holders((record.previousSentState as VehicleState)?.controls,
            (record.inspectionValue as VehicleStateInspectionValue)?.controls));
    }

    /// <summary>A bot's turn stored <paramref name="controls"/>, made for it with aircraft controls of their own, in the current state.</summary>
    public void madeTurnControls(VehicleControls controls) => turnControls.made(controls);

    /// <summary>
    /// The states whose maps and lists are held whoever else has them; false when nothing may be written again: a
    /// client of the process may show any state, or the record is not the server's own.
    /// </summary>
    bool heldStates(VehicleState current, out FlightStepCollections.HeldStates held)
    {
        held = default;
        if (server.statesMayBeShown)
        {
            collections.clear();
            return false;
        }

        if (combined.stateAccess is not ServerSimulationState<VehicleState> record) return false;
        held = new FlightStepCollections.HeldStates(current, record.state, record.previousSentState as VehicleState, record.initialState);
        return true;
    }

    void addSpare(VehicleState state, AircraftState? aircraft)
    {
        if (spares.Count == maxSpares) spares.RemoveAt(0);
        spares.Add((state, aircraft));
    }
}
