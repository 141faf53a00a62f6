namespace Skyrend;

/// <summary>
/// Where a vehicle's own flight steps, and the changes made to a copy of its state, find an earlier state of theirs
/// that nobody holds any more, to write the next state into instead of making a new one. Only the vehicle's record
/// knows who keeps its states, so it answers.
/// </summary>
public interface FlightStepStateSpares
{
    /// <summary>An earlier state to write the step from <paramref name="current"/> into, or null to make a new one.</summary>
    VehicleState? takeSpare(VehicleState current);

    /// <summary>The step from <paramref name="previous"/> handed the record <paramref name="next"/> (the same object when it made nothing).</summary>
    void stepped(VehicleState previous, VehicleState next);

    /// <summary>
    /// A copy of <paramref name="current"/> to change and store in its place, every field as <see cref="VehicleState.copy"/>
    /// takes them: an earlier state nobody holds written again, or a new one.
    /// </summary>
    VehicleState copyOf(VehicleState current);

    /// <summary>
    /// An emptied cannon map that an earlier step of this record made and that no state anyone may hold has, for the
    /// step from <paramref name="current"/> to fill instead of making one; its entries that no such state has either
    /// serve <see cref="takeCannonEntry"/>. Null for none.
    /// </summary>
    Dictionary<byte, CannonVehicleState>? takeCannonMap(VehicleState current);

    /// <summary>An entry with <paramref name="from"/>'s values: a free entry of the map last taken, else a copy.</summary>
    CannonVehicleState takeCannonEntry(CannonVehicleState from);

    /// <summary>
    /// An emptied bay list that an earlier step of this record made and that no state anyone may hold has; the bays its
    /// step moved that no such state has either serve <see cref="takeBayEntry"/>. Null for none.
    /// </summary>
    List<ModuleBayState>? takeBayList(VehicleState current);

    /// <summary>A bay with <paramref name="from"/>'s values: a free bay of the list last taken, else a copy.</summary>
    ModuleBayState takeBayEntry(ModuleBayState from);

    /// <summary>The step put this cannon map, new or taken, into the state it made.</summary>
    void madeCannonMap(Dictionary<byte, CannonVehicleState> map);

    /// <summary>
    /// The step put this bay list, new or taken, into the state it made; the bays before <paramref name="firstMoved"/>
    /// are the list before it's.
    /// </summary>
    void madeBayList(List<ModuleBayState> list, int firstMoved);
}
