using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A developer's record of the damage rays of one hit: where they struck and how they went through the parts.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DamageDebugInfo
{
    public List<DamageRayHitDebugInfo> damageRayHitDebugInfos = new();

    /// <summary>A random string drawn when the record is made.</summary>
    public string uniqueId = Utils.randomString();
    public List<CastDamageRayDebugInfo> castDamageRayDebugInfos = new();
    public int? referenceVehicleId;
}

/// <summary>Where one damage ray struck a part, and how much of its energy and damage went in.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DamageRayHitDebugInfo
{
    public int vehicleId;
    public Vector3 relativeLocation;
    public int partIndex;
    public float damage;
    public float inboundEnergyPercent;
}

/// <summary>One damage ray, step by step through the parts it crossed.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class CastDamageRayDebugInfo
{
    public List<DamageRayStepDebugInfo> raySteps = new();
}

/// <summary>One step of a damage ray through a part, with the fraction of energy left before, entering and leaving it.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DamageRayStepDebugInfo
{
    public int? vehicleId;
    public int? hitPartIndex;
    public Vector3 relativeStartPoint;
    public Vector3 relativeEndPoint;
    public float previousEnergyPercent;
    public float inboundEnergyPercent;
    public float outboundEnergyPercent;
}
