namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>What the last damage to the core was; the one that eliminates the vehicle is its death's cause.</summary>
    public DeathCause lastDamageCause = DeathCause.Other;

    /// <summary>The module of the last damage when a weapon dealt it, with the firing team.</summary>
    public string? lastDamageWeaponModuleConfigId;
    public int? lastDamageWeaponTeamIndex;

    /// <summary>What the damage of a collision handed to the core counts as: set by the collision's handler just before.</summary>
    public DeathCause collisionCause = DeathCause.Ground;

    /// <summary>Why the ejection under way began (the map's bounds, or the pilot); an ejection ends the vehicle with this cause.</summary>
    public DeathCause? ejectionCause;
}
