using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>What went into a detection, for the developer overlays.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DetectionInspection
{
    [StaticSerializationField(nullable: true)]
    public InfraredDetectionInspection? infraredDetectionInspection;
    [StaticSerializationField(nullable: true)]
    public RadarDetectionInspection? radarDetectionInspection;
    public List<DetectionFlareInspection> flareInspections = new();
    public float targetToBackgroundDistance;
    public float distanceToTarget;
    public float inlineVelocity;
    public float aspect;
    public string targetVehicleConfigId = "";
    public float radarPowerMultVsTarget;

    /// <summary>The detection was made only to be shown, not to be used for play.</summary>
    public bool forInspectionOnly;
    public float counterMeasureAngleError;
    public float targetScore;
    public Vector3 targetLocation;
    public Vector3 sensorLocation;
    public bool hasLineOfSight;
    public bool targetWithinFieldOfView;
    public float totalFlareScore;
    public float totalFlareCount;
}

/// <summary>The heat a target shows and the distances at which heat and sight find it.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class InfraredDetectionInspection
{
    public float engineHeat;
    public float skinHeat;
    public float engineHeatDetectionDistance;
    public float skinHeatDetectionDistance;
    public float visionDetectionDistance;
}

/// <summary>The radar return of a target.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class RadarDetectionInspection
{
    public float targetRadarCrossSection;
    public float radarPowerMultVsTarget;
}

/// <summary>One flare's pull on a detection.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DetectionFlareInspection
{
    public float flareScore;
    public float notchMultiplier;
    public Vector3 location;
}
