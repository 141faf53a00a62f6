namespace Skyrend;

/// <summary>The server as the host of its shared simulation: the shared rules read its own vehicle and missile records.</summary>
public partial class SkyrendNativeServerRealtimeSimulation : ISharedSimulationHost
{
    // The id lookups of vehicles and missiles serve the client beside the server too (see the combined client's side).

    /// <inheritdoc/>
    public IReadOnlyList<CombinedVehicleState> combinedVehicleStatesWithTag(string tag) =>
        localVehicleStates.Where(vehicle => vehicle.tags.Contains(tag)).Select(vehicle => vehicle.combinedVehicleState).ToList();

    /// <inheritdoc/>
    public IReadOnlyList<CombinedVehicleState> allCombinedVehicleStates() => localVehicleStates.Select(vehicle => vehicle.combinedVehicleState).ToList();

    /// <inheritdoc/>
    public VehicleLocators vehicleLocators(int vehicleId) => getLocalVehicleState(vehicleId).combinedVehicleState.locators;
}
