using System.Globalization;
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>One explosion as clients show it: where, against what, and what it did to each vehicle.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ExplosionEvent
{
    public Vector3 explosionLocation;
    public Vector3 surfaceNormal;

    /// <summary>The projectile's direction, when it had one.</summary>
    public Vector3? direction;
    public SurfaceType surfaceType;
    public Dictionary<int, ExplosionImpact> impactsByTargetVehicleId = new();
    public float explosionRadius;
    public ExplosionType explosionType;

    /// <summary>The vehicle <see cref="relativeLocation"/> is measured from; -1 for none.</summary>
    public int relativeToVehicleId = -1;
    public Vector3 relativeLocation;

    public ExplosionEvent copy() => (ExplosionEvent)MemberwiseClone();

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "ExplosionEvent(impactsByTargetVehicleId = {0})", impactsByTargetVehicleId.Count);
}

/// <summary>What an explosion did to one vehicle.</summary>
[UseStaticSerialization(version: 3, allowDiffSerialization: true)]
public class ExplosionImpact
{
    /// <summary>The vehicle was dead before the explosion.</summary>
    public bool wasDead;
    public bool isDeadAfterDamage;
    public int coreDamage;

    /// <summary>Hit point relative to the vehicle.</summary>
    public Vector3 relativeLocation;
    /// <summary>The jolt given to the vehicle; null when the explosion gave none.</summary>
    [StaticSerializationField(nullable: true)]
    public ExplosionImpulse? impulse;
    public Vector3 relativeNormal;

    /// <summary>1 for a glancing blow (damage at a fraction below 1), 0 for a full hit, -1 when not yet known.</summary>
    public int glancingBlowLevel = -1;
}

/// <summary>The jolt an explosion gives the vehicle it hits.</summary>
[UseStaticSerialization(version: 1, allowDiffSerialization: true)]
public class ExplosionImpulse
{
    public float simulationTime;
    public Vector3 angularImpulse;
    public Vector3 velocityImpulse;
}
