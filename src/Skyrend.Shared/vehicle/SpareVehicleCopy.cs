using Platform;

namespace Skyrend;

/// <summary>
/// A copy of a vehicle state written into a spare state nobody holds, for a chain of steps that will write into the
/// spare again: the spare keeps its own aircraft state and takes the copied state's aircraft values into it, so that a
/// later step into the spare writes nothing the copied state shares. Everything else nested is shared, as a copy shares it.
/// </summary>
static class SpareVehicleCopy
{
    /// <summary>
    /// <paramref name="spare"/> with <paramref name="source"/>'s values as <see cref="VehicleState.copy"/> takes them
    /// and <paramref name="controls"/>, its own aircraft state holding the source's aircraft values; or, with nothing
    /// written, a new copy with those controls when the spare is one of the states named (the source, the two its input
    /// came from, the shown state) or has no aircraft state apart from theirs while the source has one.
    /// </summary>
    public static VehicleState into(VehicleState source, SimulationState spare, VehicleState first, VehicleState second, SimulationState? shown,
        VehicleControls controls)
    {
        if (spare is not VehicleState into || ReferenceEquals(into, source) || ReferenceEquals(into, first) || ReferenceEquals(into, second)
            || ReferenceEquals(into, shown))
        {
            return source.withControls(controls, null);
        }
        var ownAircraft = into.aircraftState;
        if (source.aircraftState is { } aircraft)
        {
            if (ownAircraft == null || ReferenceEquals(ownAircraft, aircraft) || ReferenceEquals(ownAircraft, first.aircraftState)
                || ReferenceEquals(ownAircraft, second.aircraftState) || ReferenceEquals(ownAircraft, (shown as VehicleState)?.aircraftState))
            {
                return source.withControls(controls, null);
            }
            ownAircraft.copyFieldsFrom(aircraft);
        }
        into.copyFieldsFrom(source);
        if (source.aircraftState != null) into.aircraftState = ownAircraft;
        into.controls = controls;
        return into;
    }
}
