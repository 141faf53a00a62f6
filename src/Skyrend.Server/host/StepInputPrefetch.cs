using Engine;

namespace Skyrend;

/// <summary>
/// Before a real-time frame's step: the records every vehicle's flight step, upkeep and physics read first, fetched
/// for all vehicles side by side, a level of references at a time. After the host's sleep none of them is in the
/// cache, and the step reads them a vehicle at a time, each reference after the one it is found through.
/// </summary>
static class StepInputPrefetch
{
    public static void prefetch(List<ServerLocalVehicleState> vehicles)
    {
        foreach (var vehicle in vehicles) CachePrefetch.lines(vehicle, 256);
        foreach (var vehicle in vehicles)
        {
            CachePrefetch.lines(vehicle.combinedVehicleState, 512);
            CachePrefetch.lines(vehicle.locators, 256);
            CachePrefetch.lines(vehicle.rigidbody, 128);
        }

        foreach (var vehicle in vehicles)
        {
            var combined = vehicle.combinedVehicleState;
            CachePrefetch.lines(combined.stateAccess, 192);
            CachePrefetch.lines(combined.reliableStateAccess, 192);
            CachePrefetch.lines(combined.uncontrolledStateAccess, 192);
            CachePrefetch.lines(combined.vehicleInfo, 256);
        }

        foreach (var vehicle in vehicles)
        {
            var combined = vehicle.combinedVehicleState;
            var state = combined.stateAccess.state;
            CachePrefetch.lines(state, 384);
            CachePrefetch.lines(state?.aircraftState, 256);
            CachePrefetch.lines(state?.controls, 128);
            CachePrefetch.lines(combined.reliableStateAccess.state, 256);
            CachePrefetch.lines(combined.uncontrolledStateAccess.state, 256);
            CachePrefetch.lines(combined.flightStepStateSpares, 128);
            CachePrefetch.lines(combined.stateArtifact, 192);
            CachePrefetch.lines(combined.equippedMods, 64);
            CachePrefetch.lines(vehicle.locators?.analysis, 256);
            CachePrefetch.lines(combined.vehicleInfo.vehicleStats, 512);
        }
    }
}
