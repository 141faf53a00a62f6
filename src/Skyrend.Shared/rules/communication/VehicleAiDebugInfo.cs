using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One AI update's reasoning for a watched vehicle: the directions and speeds it aims for, its manoeuvre flags, and
/// the named values the AI adds as it runs.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleAiDebugInfo
{
    public List<AiValueDebugInfo> values = new();
    public Vector3? targetLocation;
    public bool isAvoidingCollision;
    public Vector3 desiredDirection;
    public Vector3 extraDesiredDirection;
    public Vector3 vehicleDirection;
    public Vector3 rawDesiredDirection;
    public bool isMaintainingMissileGuidance;
    public Vector3? playerRelativeDesiredOffset;
    public Vector3? interpolatedPlayerDirection;
    public Vector3? relativeClosestPointOnLine;
    public bool rawUseVelocityDirectionFlightControl;
    public float rawDesiredSpeed;
    public float desiredSpeed;
    public bool hasTargetLineOfSight = true;
    public Vector3? cannonLeadDirection;
    public Vector3? activeAvoidanceDirection;
    public bool isDodging;
    public Vector3? interpolatedDirection;
    public float directionMisalignment;
    public float closingRate;
    public float desiredClosingRate;
    public float collisionSensitivityPercent;
    public bool isBreakingAway;
    public bool isBuildingSpeed;
    public bool isRegainingAltitude;
    public float alignedSpeed;
    public bool isAvoidingMapBounds;
    public float distanceThreshold;
    public float distanceFromLine;
    public float playerSpeedOnLine;
    public float desiredSpeedOnLine;
    public float requiredTurnAngle;
    public float distanceOnLine;
    public float desiredDistanceOnLineChangeRate;
    public bool holdingForPlayer;
    public float targetAvoidPercent;
    public Vector3 targetAvoidDirection;
    public Vector3? holdSteadyDirection;
    public float holdSteadyTimeRemaining;
}

/// <summary>A named value the AI reports while it is watched; the client matches labels across updates by key.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AiValueDebugInfo
{
    /// <summary>Group of the value, lower case.</summary>
    public string category = null!;
    public string key = null!;

    /// <summary>The label's title; the key is shown without one.</summary>
    [StaticSerializationField(nullable: true)]
    public string? title;
    [StaticSerializationField(nullable: true)]
    public string? value;

    /// <summary>A point to show: relative to the reference vehicle when there is one, else in the world.</summary>
    public Vector3? location;
    public int? relativeToVehicleId;
    public Color color;
}

/// <summary>An AI target for the developer overlays; it holds nothing yet.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AiTargetDebugInfo
{
}
