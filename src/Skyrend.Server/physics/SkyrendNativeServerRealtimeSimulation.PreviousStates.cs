namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Remembers where every vehicle's centre and every missile is at the end of this step, for the next step's swept
    /// checks. New records each time: a record once handed out never changes.
    /// </summary>
    public void updatePreviousStatesAfterCollisionChecks()
    {
        foreach (var vehicle in localVehicleStates)
        {
            vehicle.previousVehicleState = new PreviousVehicleState(vehicle.combinedVehicleState.resolveCenter());
        }

        foreach (var missile in localMissileStates)
        {
            if (!missile.combinedMissileState.exists) continue;
            missile.previousMissileState = new PreviousMissileState(missile.combinedMissileState.state.location);
        }
    }
}
