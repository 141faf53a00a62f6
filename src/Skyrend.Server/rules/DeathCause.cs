namespace Skyrend;

/// <summary>What dealt a vehicle's final blow: the damage that eliminated it, not whom the kill was credited to.</summary>
public enum DeathCause
{
    /// <summary>A weapon's hit: a bullet, a missile's explosion or a module's own damage.</summary>
    Weapon,
    TeammateCollision,
    EnemyCollision,
    Sea,
    /// <summary>The scenery: ground, rocks, buildings.</summary>
    Ground,
    /// <summary>The ejection that follows too long a time outside the map's bounds.</summary>
    MapBounds,
    /// <summary>Anything else: being stuck, a pilot's own ejection, scripted damage without a weapon.</summary>
    Other,
}

/// <summary>The names the result file gives the causes.</summary>
internal static class DeathCauseNames
{
    public static string of(DeathCause cause) => cause switch
    {
        DeathCause.Weapon => "weapon",
        DeathCause.TeammateCollision => "teammateCollision",
        DeathCause.EnemyCollision => "enemyCollision",
        DeathCause.Sea => "sea",
        DeathCause.Ground => "ground",
        DeathCause.MapBounds => "mapBounds",
        _ => "other",
    };

    public static readonly DeathCause[] all = Enum.GetValues<DeathCause>();
}

/// <summary>
/// One death while play counted: when, whose (team), what dealt the final blow and, for a weapon, which module and
/// the team that fired it.
/// </summary>
public readonly record struct DeathRecord(float simulationTime, int teamIndex, DeathCause cause, string? weaponModuleConfigId, int? weaponTeamIndex);
