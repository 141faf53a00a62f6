using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// An aircraft pilot's controls for one step: engines, gear, canopy, afterburner, brakes, wing sweep, thrust
/// vectoring, steering, the camera's direction and an optional ability request. A value, like <see cref="VehicleControls"/>.
/// </summary>
[UseStaticSerialization(version: 4, allowDiffSerialization: true)]
public class AircraftControls
{
    /// <summary>Makes the unit-vector checks of <see cref="validate"/> throw instead of only logging.</summary>
    [Engine.ProcessWide("a developer's switch for the whole process: a failed check throws instead of logging")]
    public static bool shouldThrowForUnitVectorChecks;

    public bool wantsEnginesOn = true;
    public bool wantsLandingGearDeployed;
    public bool wantsCanopyOpen;
    [StaticSerializationField(nullable: true)]
    public AbilityRequest? abilityRequest;

    /// <summary>Direct steering, each component in -1..1: x yaw, y pitch, z roll.</summary>
    public Vector3? axis;
    public bool useManualRoll;
    public bool wantsAfterburner;
    public bool afterburnerIsLocked;
    public bool wantsActiveAbility;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float desiredBrakesPercent;
    [StaticSerializationField(nullable: true)]
    public AxisCursorInput? axisCursorInput;

    /// <summary>The unit direction the pilot wants to fly toward.</summary>
    public Vector3? desiredDirection;

    /// <summary>Cursor angle in degrees that commands a full turn; it travels in steps of 30/255 up to 30.</summary>
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte, floatSerializationRangeMax: 30f)]
    public float cursorFullTurnDeltaAngle = 5f;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float desiredWingSweepPercent;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float desiredVectorizedThrustPercent;

    /// <summary>1 with cannon auto-aim on, 0 with it off.</summary>
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float cannonAutoAimSetting = 1f;
    public Quaternion? cameraRotation;

    /// <summary>The unit forward direction of the player's camera.</summary>
    public Vector3? viewDirection;

    /// <summary>The vehicle the auto-aim aims at. A client sends it: readers look the vehicle up and treat an unknown id as none.</summary>
    public int? autoAimTargetVehicleId;

    public AircraftControls copy() => (AircraftControls)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public AircraftControls copyFieldsFrom(AircraftControls other)
    {
        wantsEnginesOn = other.wantsEnginesOn;
        wantsLandingGearDeployed = other.wantsLandingGearDeployed;
        wantsCanopyOpen = other.wantsCanopyOpen;
        abilityRequest = other.abilityRequest;
        axis = other.axis;
        useManualRoll = other.useManualRoll;
        wantsAfterburner = other.wantsAfterburner;
        afterburnerIsLocked = other.afterburnerIsLocked;
        wantsActiveAbility = other.wantsActiveAbility;
        desiredBrakesPercent = other.desiredBrakesPercent;
        axisCursorInput = other.axisCursorInput;
        desiredDirection = other.desiredDirection;
        cursorFullTurnDeltaAngle = other.cursorFullTurnDeltaAngle;
        desiredWingSweepPercent = other.desiredWingSweepPercent;
        desiredVectorizedThrustPercent = other.desiredVectorizedThrustPercent;
        cannonAutoAimSetting = other.cannonAutoAimSetting;
        cameraRotation = other.cameraRotation;
        viewDirection = other.viewDirection;
        autoAimTargetVehicleId = other.autoAimTargetVehicleId;
        return this;
    }

    public bool isFollowingMissile => false;
    public float idleRollOffset => 0f;
    public bool wantsEjection => false;

    /// <summary>
    /// Checks the bounded settings and directions in a fixed order and fails at the first bad one. The server drops
    /// a client's input that fails, so NaN and infinity fail in every float, vector and rotation, also where the
    /// unit-length test itself only reports.
    /// </summary>
    public void validate()
    {
        desiredBrakesPercent.checkIsBetweenZeroOneInRelease("AircraftControls validate: desiredBrakesPercent");
        cannonAutoAimSetting.checkIsBetweenZeroOneInRelease("AircraftControls validate: cannonAutoAimPercent");
        desiredDirection?.checkIsUnitVectorInRelease("AircraftControls validate: desiredDirection", shouldThrowForUnitVectorChecks);
        axis?.checkIsBetweenPlusOrMinusOneInRelease("AircraftControls validate: axis");
        viewDirection?.checkIsUnitVectorInRelease("AircraftControls validate: cameraDirection", shouldThrowForUnitVectorChecks);
        desiredWingSweepPercent.checkIsBetweenZeroOneInRelease("desiredWingSweepPercent");
        cursorFullTurnDeltaAngle.checkIsBetweenInRelease("cursorFullTurnDeltaAngle", 0.1f, 5000f);

        // The remaining inputs have no bounds of their own but must still be numbers.
        desiredVectorizedThrustPercent.checkIsRegularRelease("AircraftControls validate: desiredVectorizedThrustPercent");
        cameraRotation?.checkIsRegularRelease("AircraftControls validate: cameraRotation");
        abilityRequest?.direction.checkIsRegularRelease("AircraftControls validate: abilityRequest.direction");
    }
}
