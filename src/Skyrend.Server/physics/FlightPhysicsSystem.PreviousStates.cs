namespace Skyrend;

internal sealed partial class FlightPhysicsSystem
{
    /// <summary>
    /// Remembers where every vehicle's centre and every missile is at the end of this step, for the next step's swept
    /// checks. Each record's own previous state is written in place: the checks read it at once and nothing keeps it.
    /// </summary>
    public void updatePreviousStatesAfterCollisionChecks()
    {
        foreach (var vehicle in host.localVehicleStates)
        {
            var center = vehicle.combinedVehicleState.resolveCenter();
            if (vehicle.previousVehicleState is { } previous) previous.center = center;
            else vehicle.previousVehicleState = new PreviousVehicleState(center);
        }

        foreach (var missile in host.localMissileStates)
        {
            if (!missile.combinedMissileState.exists) continue;
            missile.previousMissileState.location = missile.combinedMissileState.state.location;
        }
    }
}
