using Engine;

namespace Skyrend;

/// <summary>A vehicle's resolved stats as the Lua app answered them: with and without the game mode's mutator, its own
/// flight stats and, for an aircraft that sweeps its wings, those with the wings swept.</summary>
public sealed record VehicleInfoStats(VehicleStats vehicleStats, VehicleOnlyStats vehicleOnlyStats, VehicleOnlyStats? wingSweptVehicleOnlyStats,
    VehicleStats vehicleStatsWithoutMutator);

/// <summary>The two ends of a vehicle's afterburner flame colour.</summary>
public readonly record struct AfterburnerColors(Color bright, Color dim);
