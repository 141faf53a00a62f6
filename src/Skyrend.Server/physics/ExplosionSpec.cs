using System.Numerics;

namespace Skyrend;

/// <summary>
/// One explosion to set off: where, how far and how hard, then what made it and what the clients are told. Radius
/// damage is shaped by the stats given, else by those of the missile that made it; an explosion that no missile made
/// and that names no stats does full damage out to its radius.
/// </summary>
public sealed record ExplosionSpec(float maxExplosionRadius, float minExplosionRadius, int baseDamage, Vector3 explosionLocation)
{
    public Vector3 direction { get; init; }
    public Vector3 surfaceNormal { get; init; }
    public SurfaceType surfaceType { get; init; }
    public ServerLocalMissileState? attackerMissileState { get; init; }

    public MissileStats? radiusDamageStats
    {
        get => field ?? attackerMissileState?.combinedMissileState.missileStats;
        init;
    }

    /// <summary>Damage to ground vehicles in place of the base damage.</summary>
    public int? baseGroundDamage { get; init; }
    public Vector3? visualExplosionLocationOverride { get; init; }
    public AttackerInfo? attackerInfo { get; init; }
    public bool broadcastUdpMessage { get; init; }
    public ExplosionType explosionType { get; init; }

    /// <summary>Scripted damage for the vehicles named: only they are hit, each as its override says.</summary>
    public Dictionary<int, DamageOverride>? damageOverridesByVehicleId { get; init; }
    public CombinedVehicleState? relativeToVehicle { get; init; }
    public float maxHitRadiusDamagePercent { get; init; } = 1f;
    public float damageFalloffExponent { get; init; } = 1f;
    public float damageControlsSeconds { get; init; }
}
