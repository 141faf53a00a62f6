namespace Skyrend;

/// <summary>
/// What a spawn asks of a vehicle's server record beyond its rig and states: the AI's overrides, what it carries when
/// it is an in-flight missile, and its tags.
/// </summary>
public readonly record struct VehicleRecordRequest
{
    public ResolvedAiOverrides? resolvedAiOverrides { get; init; }
    public VehicleAsInFlightMissileInfo? vehicleAsInFlightMissileInfo { get; init; }
    public MissileStats? vehicleAsInFlightMissileStats { get; init; }
    public List<string> tags { get; init; }
}
