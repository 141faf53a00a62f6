namespace Skyrend;

/// <summary>
/// The host a shared simulation runs in (the match server or a client): the registries of vehicles and missiles it
/// keeps and the rigs it built, which the shared rules read. Each host answers with its own states.
/// </summary>
public interface ISharedSimulationHost
{
    /// <summary>The host's state of a vehicle, or null when it has none of that id.</summary>
    CombinedVehicleState? combinedVehicleStateOrNull(int vehicleId);

    /// <summary>The host's state of a missile, or null when it has none of that id.</summary>
    CombinedMissileState? combinedMissileStateOrNull(int missileId);

    /// <summary>The host's vehicles that carry the tag, in its order.</summary>
    IReadOnlyList<CombinedVehicleState> combinedVehicleStatesWithTag(string tag);

    /// <summary>Every vehicle the host has a state of, in its order.</summary>
    IReadOnlyList<CombinedVehicleState> allCombinedVehicleStates();

    /// <summary>The rig of a vehicle; fails for a vehicle the host has none of.</summary>
    VehicleLocators vehicleLocators(int vehicleId);
}
