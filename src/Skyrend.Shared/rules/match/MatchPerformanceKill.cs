using Platform;

namespace Skyrend;

/// <summary>One kill a player was credited with. Filled once when the kill is credited and never changed.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MatchPerformanceKill
{
    /// <summary>The weapon's module configuration, or none when the kill names no module.</summary>
    [StaticSerializationField(nullable: true)]
    public string? usedModuleConfigId;
    public string targetVehicleConfigId = null!;
    public double time;

    /// <summary>Position of this kill in the killer's kills, from 1.</summary>
    public int matchKillIndex;
    public int targetVehicleId;
    public int sourceVehicleId;
    [StaticSerializationField(nullable: true)]
    public string? targetAccount;
    [StaticSerializationField(nullable: true)]
    public string? sourceAccount;
    public bool targetWasHighestScore;

    /// <summary>Degrees between the killer's and the target's flight directions; 180 when the killer's vehicle is gone.</summary>
    public double angleBetweenHeading;

    /// <summary>The target's average dodge g against the missile that hit it last; −1 when there is none.</summary>
    public float averageTargetDodgeG;
    public float targetAltitude;
    public int killScore;
}
