using System.Numerics;

namespace Skyrend;

/// <summary>
/// What a vehicle is spawned with: its equipment, where and how it is placed, who owns it and on which team, and
/// the options of a scripted or objective vehicle, each defaulting to what a plain member's aircraft gets.
/// </summary>
public sealed record SpawnRequest(
    VehicleEquipmentSet equipmentSet,
    List<EquippedModInfo> equippedModInfos,
    Vector3 location,
    Quaternion rotation,
    string reason,
    string? ownerAccountId,
    int teamIndex)
{
    public int? parentVehicleId { get; init; }
    public bool forcePreTakeOff { get; init; }
    public bool isPrimaryObjective { get; init; }
    public bool isInvulnerable { get; init; }
    public bool isRearmLocation { get; init; }
    public float? initialSpeedOverride { get; init; }
    public Vector3? velocityOverride { get; init; }
    public float childLevelMultiplier { get; init; } = 1f;
    public bool useDetachedLayer { get; init; }
    public bool iconHiddenOnMinimap { get; init; }

    /// <summary>Set for a computer-flown vehicle: what its AI is told; null for a player's.</summary>
    public ResolvedAiOverrides? aiOverrides { get; init; }

    public VehicleAsInFlightMissileInfo? vehicleAsInFlightMissileInfo { get; init; }
    public MissileStats? vehicleAsInFlightMissileStats { get; init; }
    public string? pilotNameOverride { get; init; }
    public string? vehicleNameOverride { get; init; }
    public CatapultPlacement? catapultPlacement { get; init; }
    public bool alwaysVisible { get; init; }
    public bool unlimitedFuel { get; init; }
    public bool noPilot { get; init; }
    public bool disableDamageScoring { get; init; }
    public List<string>? runtimeTags { get; init; }
    public float configuredScoreValueMultiplier { get; init; } = 1f;
    public int identifierIndex { get; init; } = -1;
    public NormalizedPilotSkills? normalizedPilotSkills { get; init; }
    public string? templateOverridePath { get; init; }
    public int? maxHpOverride { get; init; }
    public VehicleControlOverrides? vehicleControlOverrides { get; init; }
    public float startingActiveAbilityMeter { get; init; }
    public float startingActiveAbilityCooldown { get; init; }
}
