using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// One sensor's detection of a target: lock progress, the target's angle off the sensor axis, and what is known of
/// where the target is: exactly (<see cref="isPerfect"/>), through a reference position, or only within an arc.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class Detection
{
    /// <summary>Locked from this lock progress on.</summary>
    public const float lockedProgress = 0.99f;

    /// <summary>Shared and always empty, for callers that need an empty map of detections.</summary>
    public static readonly IReadOnlyDictionary<int, Detection> emptyDetectionsByTargetId = new Dictionary<int, Detection>();

    /// <summary>0 to 1.</summary>
    public float lockProgress;

    /// <summary>The target's angle off the sensor axis as a fraction of the sensor's field of view.</summary>
    public float anglePercent;
    public float lastUpdatedTime;
    public bool withinMaxLaunchAngle;

    /// <summary>The target's own state may be used directly: its exact centre and velocity.</summary>
    public bool isPerfect;
    [StaticSerializationField(nullable: true)]
    public ArcTargetDetection? arcTargetDetection;
    [StaticSerializationField(nullable: true)]
    public TransformTargetDetection? transformTargetDetection;
    [StaticSerializationField(nullable: true)]
    public DetectionWarning? detectionWarning;
    public SensorType fromSensorType;

    /// <summary>Data for the developer overlays; a detection marked for inspection only is not used for play.</summary>
    [StaticSerializationField(nullable: true)]
    public DetectionInspection? detectionInspection;

    /// <summary>A shallow copy: the nested records are shared.</summary>
    public Detection copy() => (Detection)MemberwiseClone();

    public bool isLocked => lockProgress >= lockedProgress;

    public bool forInspectionOnly => detectionInspection is { forInspectionOnly: true };

    public Detection? nullIfForInspectionOnly() => forInspectionOnly ? null : this;

    /// <summary>Within the data link's maximum angle fraction; a maximum of 0 or less allows every angle.</summary>
    public bool withinDataLinkMaxAnglePercent(float maxAnglePercent) => maxAnglePercent <= 0f || maxAnglePercent >= anglePercent;

    /// <summary>The target's exact centre, when the shared simulation still holds the vehicle.</summary>
    private static Vector3? getDirectTargetCenter(SkyrendSharedRealtimeSimulation sharedSimulation, int targetId) =>
        sharedSimulation.getCombinedVehicleStateOrNull(targetId)?.resolveCenter();

    /// <summary>
    /// Where the target is taken to be: from a reference position, its exact centre plus the reference's offset when
    /// that centre is known, else the reference's own centre; without one, the exact centre of a perfect detection;
    /// else the origin. The time does not enter.
    /// </summary>
    public Vector3 getTargetCenterForTime(float simulationTime, SkyrendSharedRealtimeSimulation sharedSimulation, int? targetId)
    {
        if (transformTargetDetection is { } transform)
        {
            return targetId is { } id && getDirectTargetCenter(sharedSimulation, id) is { } exact
                ? exact + transform.relativeTargetCenter
                : transform.targetCenter;
        }

        return isPerfect && targetId is { } perfectId && getDirectTargetCenter(sharedSimulation, perfectId) is { } center ? center : Vector3.Zero;
    }

    /// <summary>The reference's velocity when it has one (zero when it has none); without a reference, the exact velocity of a perfect detection; else zero.</summary>
    public Vector3 getTargetVelocity(SkyrendSharedRealtimeSimulation sharedSimulation, int? targetId)
    {
        if (transformTargetDetection is { } transform)
        {
            return transform.targetVelocity ?? Vector3.Zero;
        }

        return isPerfect && targetId is { } id && sharedSimulation.getCombinedVehicleStateOrNull(id) is { } vehicle ? vehicle.state.velocity : Vector3.Zero;
    }

    /// <summary>
    /// The detection to use for a target: the module's own when it is perfect and locked (or non-locked ones are
    /// allowed); otherwise the centralized one (with or without data link, as allowed) when it is perfect and locked
    /// (or non-locked ones are allowed); else none.
    /// </summary>
    public static Detection? resolveDetectionForTargetId(int? targetId, bool allowCentralizedDetectionWithDataLink, bool allowCentralizedDetectionWithoutDataLink,
        IReadOnlyDictionary<int, Detection>? moduleDetectionsByTargetId, IReadOnlyDictionary<int, Detection> centralizedDetectionsByTargetIdWithDataLink,
        IReadOnlyDictionary<int, Detection> centralizedDetectionsByTargetIdWithoutDataLink, bool allowNonLockedCentralizedDetection,
        bool allowNonLockedModuleDetection)
    {
        if (targetId is not { } id)
        {
            return null;
        }

        if (moduleDetectionsByTargetId != null && moduleDetectionsByTargetId.TryGetValue(id, out var module)
            && (module.isLocked || allowNonLockedModuleDetection) && module.isPerfect)
        {
            return module;
        }

        if (!allowCentralizedDetectionWithDataLink && !allowCentralizedDetectionWithoutDataLink)
        {
            return null;
        }

        var centralizedMap = allowCentralizedDetectionWithDataLink ? centralizedDetectionsByTargetIdWithDataLink : centralizedDetectionsByTargetIdWithoutDataLink;
        return centralizedMap.TryGetValue(id, out var centralized) && (centralized.isLocked || allowNonLockedCentralizedDetection) && centralized.isPerfect
            ? centralized
            : null;
    }
}

/// <summary>Questions asked of a detection that may be missing.</summary>
internal static class DetectionExtensions
{
    public static bool withinMaxLaunchAngle(this Detection? detection) => detection?.withinMaxLaunchAngle ?? false;
}

/// <summary>A target known only to lie within an arc: distances in metres, angles in degrees, as at the time.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ArcTargetDetection
{
    public float simulationTime;
    public float maxDistance;
    public float minDistance;
    public float minHorizontalAngle;
    public float minVerticalAngle;
    public float maxHorizontalAngle;
    public float maxVerticalAngle;
}

/// <summary>A target known through a reference position, with the offset to add to its exact centre when that is known.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class TransformTargetDetection
{
    public Vector3? targetVelocity;
    public Vector3 targetCenter;
    public Vector3 relativeTargetCenter;
}

/// <summary>What a detected vehicle is warned of.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class DetectionWarning
{
    public bool isAwacs;
    public bool isMissile;
    public bool isCueingWeapon;
    public bool isProvidingSarGuidanceToInFlightMissile;
    public bool isLocked;

    /// <summary>A missile or a weapon being guided onto the vehicle outranks a plain lock.</summary>
    public bool isMoreUrgentThanLocked => isMissile || isCueingWeapon || isProvidingSarGuidanceToInFlightMissile;
}
