namespace Skyrend;

/// <summary>The client as the host of its shared simulation: the shared rules read the vehicles and missiles it shows.</summary>
public partial class SkyrendNativeClientRealtimeSimulation : ISharedSimulationHost
{
    /// <inheritdoc/>
    public CombinedVehicleState? combinedVehicleStateOrNull(int vehicleId) =>
        vehicleControllerElementsById.TryGetValue(vehicleId, out var element) ? element.combinedVehicleState : null;

    /// <inheritdoc/>
    public CombinedMissileState? combinedMissileStateOrNull(int missileId) =>
        missileElementsById.TryGetValue(missileId, out var element) ? element.combinedMissileState : null;

    /// <inheritdoc/>
    public IReadOnlyList<CombinedVehicleState> combinedVehicleStatesWithTag(string tag) =>
        combinedVehicleStates.Where(vehicle => vehicle.tags.Contains(tag)).ToList();

    /// <inheritdoc/>
    public IReadOnlyList<CombinedVehicleState> allCombinedVehicleStates() => combinedVehicleStates;

    /// <inheritdoc/>
    public VehicleLocators vehicleLocators(int vehicleId) =>
        vehicleControllerElementsById.TryGetValue(vehicleId, out var element) && element.locators is { } locators ? locators
            : throw new InvalidOperationException("getVehicleLocators: missing element for vehicleId: " + vehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
