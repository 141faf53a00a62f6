namespace Skyrend;

/// <summary>
/// The lists the server step refills step after step, and the numbering of its vehicle loops: within a loop no
/// vehicle's state is written in place (the flight steps that reuse states run before it), so what a loop worked out
/// from a state object holds for the loop.
/// </summary>
internal sealed class VehicleLoopLists
{
    /// <summary>Every vehicle's combined state as the step began, in list order.</summary>
    public readonly List<CombinedVehicleState> stepCombinedVehicleStates = new();

    /// <summary>The vehicle loop's copy of the vehicles.</summary>
    public readonly List<ServerLocalVehicleState> vehicleLoopSnapshot = new();

    /// <summary>The guided missiles of the vehicle being updated: read during its turn only, so one list serves every turn.</summary>
    public readonly List<CombinedMissileState> inFlightMissilesBeingBuilt = new();

    /// <summary>The firer of every guided missile in flight, read as the loop starts for every turn's question.</summary>
    public readonly MissileFirers missileFirers = new();

    /// <summary>
    /// The step's vehicles by place, built as the vehicle loop starts: nothing in the loop flies a vehicle (the flight
    /// step came before it), and a script that puts one elsewhere marks it moved.
    /// </summary>
    public readonly VehicleNeighbourhood vehicleNeighbourhood = new();

    /// <summary>The running loop's number, 0 outside one.</summary>
    public int vehicleLoop;

    int lastVehicleLoop;

    /// <summary>Numbers a new loop (never 0) and makes it the running one.</summary>
    public int beginLoop()
    {
        lastVehicleLoop = lastVehicleLoop == int.MaxValue ? 1 : lastVehicleLoop + 1;
        vehicleLoop = lastVehicleLoop;
        return vehicleLoop;
    }
}
