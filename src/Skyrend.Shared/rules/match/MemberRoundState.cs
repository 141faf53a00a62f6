using Platform;

namespace Skyrend;

/// <summary>A member's kills, deaths and respawn state in the current round; replaced by a new one at each round set-up.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MemberRoundState
{
    public int roundPlayerKills;
    public int roundPlayerAssists;
    public int roundObjectiveKills;
    public int roundOtherKills;

    /// <summary>Deaths this round; a despawn does not count.</summary>
    public int roundDeaths;
    public bool roundRespawnReady = true;
    public float? roundWaitingForRespawnSinceSimulationTime;

    /// <summary>Active-ability meter the next vehicle starts with (the meter at death times its carry-over fraction).</summary>
    public float startingActiveAbilityMeter;

    /// <summary>Ability cooldown the next vehicle starts with (the cooldown left at death times its carry-over fraction).</summary>
    public float startingAbilityCooldown;
    public Dictionary<string, MemberVehicleState> roundMemberVehicleStatesByConfig = new();
    [StaticSerializationField(nullable: true)]
    public string? selectedVehicleConfigIdForSpawn;
    [StaticSerializationField(nullable: true)]
    public string? inventoryVehicleConfigIdForSpawn;

    public MemberRoundState copy() => (MemberRoundState)MemberwiseClone();
}

/// <summary>A member's deaths this round in vehicles of one configuration (despawns not counted).</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MemberVehicleState
{
    public int deathCount;

    public MemberVehicleState copy() => (MemberVehicleState)MemberwiseClone();
}
