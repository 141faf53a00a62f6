namespace Skyrend;

/// <summary>Why the active ability cannot be triggered now; <see cref="None"/> when it can. The numbers are part of the wire form.</summary>
public enum AbilityUnavailableReason
{
    None = 0,
    InUse = 1,
    Cooldown = 2,
    FuelCost = 3,
    MaxHp = 4,
    MaxFuel = 5,
    Meter = 6,
    Ammo = 7,
    CannonHeat = 8,
    FlareAmmo = 9,
    TriggerCondition = 10,
}
