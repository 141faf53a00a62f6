using System.Numerics;

namespace Skyrend;

/// <summary>What one frame of a vehicle's presentation reads: the clock, the vehicle's pose and the camera's view of it.
/// Passed by reference every frame, so it costs no allocation.</summary>
public readonly record struct VehicleElementFrame
{
    public bool isPerspectiveVehicle { get; init; }
    public SubFrameBulletsMode subFrameBulletsMode { get; init; }
    public float deltaTimeSeconds { get; init; }
    public float unscaledDeltaTimeSeconds { get; init; }
    public float simulationTime { get; init; }
    public bool isHalted { get; init; }
    public float resolvedTimeScale { get; init; }
    public Vector3 vehicleSimulationLocation { get; init; }
    public Quaternion vehicleRotation { get; init; }

    /// <summary>The angle between the camera's direction and the line to the vehicle, in degrees.</summary>
    public float cameraLineOfSightAngle { get; init; }
    public float cameraDistance { get; init; }
    public float cameraFieldOfView { get; init; }
}

/// <summary>What one throttled configuration of a vehicle's parts reads besides the animated control values.</summary>
public readonly record struct VehiclePartsConfiguration
{
    public VehicleReliableState reliableState { get; init; }
    public VehicleState vehicleState { get; init; }
    public VehicleStats vehicleStats { get; init; }
    public CombinedVehicleOnlyStats combinedVehicleOnlyStats { get; init; }
    public float altitude { get; init; }
    public bool isPerspectiveVehicle { get; init; }
    public bool isHalted { get; init; }
    public bool forMenus { get; init; }
    public float simulationTime { get; init; }
    public float deltaTimeForConfigureParts { get; init; }
    public float signedPitchAngleOfAttack { get; init; }
    public float cameraDistance { get; init; }
    public bool xRayMode { get; init; }
    public bool changedTeamIntro { get; init; }
    public bool isInTeamIntro { get; init; }
}
