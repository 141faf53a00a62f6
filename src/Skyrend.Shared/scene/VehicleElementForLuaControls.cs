using System.Numerics;

namespace Skyrend;

/// <summary>
/// Controls a script writes for a vehicle, one field per Lua key; every field is optional, so a table names only
/// what it sets. The flaps, throttle, G multiplier and the countermeasure and sensor wishes are read but drive nothing.
/// </summary>
public class VehicleElementForLuaControls
{
    public bool? wantsForcedOpenModuleBays;
    public int? forceOpenModuleBayIndex;
    public float? forceOpenModuleBayTime;
    public bool? wantsCanopyOpen;
    public bool? wantsLandingGearDeployed;
    public float? desiredFlapsPercent;
    public float? desiredBrakesPercent;
    public float? desiredThrottle;
    public bool? wantsAfterburner;
    public float? vectorizedThrustPercent;
    public Vector3? desiredAxis;
    public bool? wantsEnginesOn;
    public int? activeSlotIndex;
    public string? selectedStationId;
    public float? maxGMultiplier;
    public bool? initial_shouldSpawnPilots;
    public bool? useAxisCursor;
    public bool? wantsChaffDeployment;
    public bool? wantsFlareDeployment;
    public bool? wantsRadarSensors;
    public bool? wantsAutoModuleBays;
    public Vector3? desiredVelocityDirection;
    public Vector3? desiredDirection;
    public bool? wantsCannonModuleSlotIndicesActive;
    public int? launchTargetId;
    public bool? wantsCatapultLaunch;
    public bool? afterburnerIsLocked;
    public Vector3? viewDirectionOrZero;
    public Quaternion? desiredRotation;
    public float? desiredWingSweepPercent;

    /// <summary>
    /// A direction longer than the threshold (normalised when asked), none at or below it; one that is not a number
    /// stays as it is, so the controls' checks refuse it rather than it vanishing unseen.
    /// </summary>
    static Vector3? shownDirection(Vector3? direction, float threshold, bool normalize)
    {
        if (direction is not { } value) return null;
        float length = value.Length();
        if (!float.IsFinite(length)) return value;
        if (length <= threshold) return null;
        return normalize ? value / length : value;
    }

    /// <summary>
    /// A complete controls record for the vehicle: unset fields take the controls' own defaults. A desired direction of
    /// 0.01 or less and a view direction of 0.1 or less count as none (a zero vector cannot be normalised), and a
    /// negative launch target means none. The vehicle info plays no part.
    /// </summary>
    public VehicleControls buildVehicleControls(VehicleInfo vehicleInfo)
    {
        var aircraft = new AircraftControls
        {
            wantsEnginesOn = wantsEnginesOn ?? true,
            wantsLandingGearDeployed = wantsLandingGearDeployed ?? false,
            wantsCanopyOpen = wantsCanopyOpen ?? false,
            axis = desiredAxis,
            wantsAfterburner = wantsAfterburner ?? false,
            afterburnerIsLocked = afterburnerIsLocked ?? false,
            desiredBrakesPercent = desiredBrakesPercent ?? 0f,
            desiredDirection = shownDirection(desiredDirection, 0.01f, normalize: true),
            desiredWingSweepPercent = desiredWingSweepPercent ?? 0f,
            desiredVectorizedThrustPercent = vectorizedThrustPercent ?? 0f,
            viewDirection = shownDirection(viewDirectionOrZero, 0.1f, normalize: false),
            axisCursorInput = useAxisCursor == true ? new AxisCursorInput() : null,
        };
        return new VehicleControls
        {
            wantsCannonsFiring = wantsCannonModuleSlotIndicesActive ?? false,
            wantsForcedOpenModuleBays = wantsForcedOpenModuleBays ?? false,
            forceOpenModuleBayIndex = forceOpenModuleBayIndex,
            forceOpenModuleBayTime = forceOpenModuleBayTime,
            launchTargetId = launchTargetId is >= 0 ? launchTargetId : null,
            aircraftControls = aircraft,
        };
    }
}
