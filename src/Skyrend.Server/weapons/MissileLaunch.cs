using System.Numerics;

namespace Skyrend;

/// <summary>
/// One missile launch: the module and where the missile starts, then who fired it at what. A launch without a
/// firing slot, overrides or target is a plain scripted one at full damage.
/// </summary>
public sealed record MissileLaunch(ModuleConfig moduleConfig, Vector3 location, Vector3 velocity, Quaternion rotation)
{
    public AttackerInfo? firingAttackerInfo { get; init; }
    public int? targetVehicleId { get; init; }

    /// <summary>The missile's place in its salvo; -1 outside one.</summary>
    public int internalMissileIndex { get; init; } = -1;
    public int zeroBasedLevelIndex { get; init; }
    public int? firedFromSlotIndex { get; init; }
    public ActivateModuleOverrides? overrides { get; init; }
    public float damageMultiplier { get; init; } = 1f;
    public MissileDebugMode debugMode { get; init; }

    /// <summary>Released rather than fired: the missile falls before it ignites.</summary>
    public bool dropped { get; init; }
    public bool isServerTriggered { get; init; }
    public bool fromActiveAbility { get; init; }
}
