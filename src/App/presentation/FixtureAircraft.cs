using System.Numerics;
using Skyrend;

namespace App;

/// <summary>One aircraft a fixture scene shows: which shipped aircraft and loadout, whose, where and how it flies.</summary>
internal sealed class FixtureAircraft
{
    public string aircraft { get; init; } = "aircraft-falcon";
    public required int id { get; init; }
    public required string owner { get; init; }
    public required int teamIndex { get; init; }
    public required Vector3 location { get; init; }
    public required Quaternion rotation { get; init; }
    public required Vector3 velocity { get; init; }
    public VehicleReliableState reliable { get; init; } = new();
    public VehicleControls controls { get; init; } = new();
    public float afterburnerPercent { get; init; }

    /// <summary>The shipped loadout variant to equip, or null for the aircraft's default loadout.</summary>
    public string? loadoutVariant { get; init; }
}
