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
}
