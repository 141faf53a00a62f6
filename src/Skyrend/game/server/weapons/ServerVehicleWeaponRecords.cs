namespace Skyrend;

// Stand-ins until cannons, countermeasures and awareness are built: the per-vehicle records the server keeps.

/// <summary>The flares and chaff a vehicle has out.</summary>
public class ActiveCountermeasureState;

/// <summary>What one vehicle knows of another.</summary>
public class LocalVehicleAwareness;

/// <summary>The server's bookkeeping of one cannon slot.</summary>
public class LocalVehicleCannonState;
