using System.Numerics;
using Engine;

namespace Skyrend;

// The results damage code hands back: part damage, damage rays and explosions.

/// <summary>What one charge of damage to a part did.</summary>
public sealed class ApplyDamageToPartResult
{
    /// <summary>The damage the part took in this charge; what a shield absorbed does not count.</summary>
    public int appliedDamage;

    /// <summary>The part's hit points before the charge.</summary>
    public int previousHp;
    public VehiclePart part = null!;

    /// <summary>The part broke in this charge (not earlier).</summary>
    public bool didBreak;
    public ServerLocalVehicleState localVehicleState = null!;
}

/// <summary>One part that a damage ray reached, with the damage charged to it and where it was hit.</summary>
public sealed class DamageRayHit
{
    public VehiclePart part = null!;
    public Collider? collider;
    public ServerLocalVehicleState localVehicleState = null!;
    public int damageToPart;

    /// <summary>In the vehicle's frame.</summary>
    public Vector3 relativeLocation;

    /// <summary>In the vehicle's frame.</summary>
    public Vector3 relativeNormal;
    public float inboundEnergyPercent;
    public float outboundEnergyPercent;
    public float hitDistance;
    public float resolvedPenetrationPercent;
}

/// <summary>The parts one damage ray reached, nearest first.</summary>
public sealed class CastDamageRayResult
{
    public float? nearestDistance;
    public List<DamageRayHitDebugInfo> damageRayHitDebugInfos = new();
    public List<DamageRayHit> damageRayHits = new();
    public CastDamageRayDebugInfo debugInfo = new();
}

/// <summary>A part found by a first pass of rays towards its centre.</summary>
internal sealed class PartFirstPassRaycastResult
{
    public VehiclePart part = null!;
    public List<RaycastHit> raycastHits = new();
    public float nearestDistance;
    public Vector3 directionToPartCenter;
}

/// <summary>What an explosion did to one vehicle.</summary>
public sealed class TriggerConcussionExplosionResult
{
    /// <summary>Empty for radius damage; one per overridden part for scripted damage.</summary>
    public List<CastDamageRayResult> castDamageRayResults = new();
    public VehicleDamageReport vehicleDamageReport = null!;
    public ServerLocalVehicleState referenceLocalVehicleState = null!;
    public int coreDamage;
    public float partsDamage;
    public bool wasDead;
    public bool isDeadAfterDamage;

    /// <summary>Damage was dealt at a fraction below the full amount.</summary>
    public bool isGlancingBlow;

    /// <summary>The jolt given to the vehicle; none when it got none.</summary>
    public ExplosionImpulse? explosionImpulse;
}

/// <summary>An explosion as the clients are told of it, and what it did to each vehicle.</summary>
public sealed class SpawnExplosionResult
{
    public ExplosionEvent explosionEvent = null!;
    public List<TriggerConcussionExplosionResult> explosionResults = new();
}
