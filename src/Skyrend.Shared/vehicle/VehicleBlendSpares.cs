namespace Skyrend;

/// <summary>
/// What a vehicle blend may write into instead of making it anew, each a record its caller vouches nobody else holds:
/// the controls for the newer state's copy, the aircraft controls for their blend, and the older state's own cannon
/// map (with entries of its own) for the blended spins, and a bay list and bays for the blended bays. None given, the
/// blend makes new ones.
/// </summary>
readonly record struct VehicleBlendSpares(VehicleControls? controls, AircraftControls? aircraftControls, Dictionary<byte, CannonVehicleState>? fromCannonMap,
    BlendBaySpares? bays = null);
