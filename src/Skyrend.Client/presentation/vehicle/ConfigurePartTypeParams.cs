using System.Numerics;

namespace Skyrend;

/// <summary>
/// One configure pass of a shown vehicle's parts: the vehicle's presentation values, filled once per pass, and
/// the per-part fields, overwritten for each part before its kind's <see cref="VehiclePartType.configure"/>.
/// </summary>
public sealed class ConfigurePartTypeParams
{
    public bool isDamaged;
    public VehiclePartElement vehiclePartElement = null!;
    public VehiclePart part = null!;
    public DamageModelEffects? damageModelEffects;
    public VehicleState vehicleState = null!;
    public VehiclePartLevelOfDetail? levelOfDetail;
    public float airIntakePercent;
    public float flapsPercent;
    public float pitchAxis;
    public VehicleLocators locators = null!;
    public float rollAxis;
    public float rightSign;
    public float yawAxis;
    public float airBrakesPercent;
    public float landingGearDeployedPercent;
    public float canopyOpenPercent;
    public VehicleStats? vehicleStats;
    public CombinedVehicleOnlyStats? combinedVehicleOnlyStats;
    public float deltaTimeForConfigureParts;
    public float throttlePercent;
    public float afterburnerPercent;
    public bool rocketBoosterActive;
    public bool usingSpecialAfterburner;
    public float thrustPercentWet;
    public float thrustPercentDry;
    public float speed;
    public bool isHalted;
    public float altitude;
    public float altitudeContrailPercent;
    public bool xRayMode;
    public bool enableTwoSidedShadows;
    public bool changedTeamIntro;
    public bool isInTeamIntro;
    public float signedPitchAngleOfAttack;
    public float cameraDistance;

    /// <summary>Screen size: the fraction of the view a sphere of 1 m radius at the vehicle covers.</summary>
    public float oneMeterRadiusFovPercent;

    public float airDensity;
    public Quaternion interpolatedVelocityRotation = Quaternion.Identity;
    public PartState? partState;
    public bool isPerspectiveVehicle;
    public float coreHpPercent;
    public bool forMenus;

    /// <summary>The per-part fields the vehicle element knows.</summary>
    public void setVehicleElementFields(VehiclePartLevelOfDetail? levelOfDetail, float thrustPercentWet, float thrustPercentDry, PartState? partState)
    {
        this.levelOfDetail = levelOfDetail;
        this.thrustPercentWet = thrustPercentWet;
        this.thrustPercentDry = thrustPercentDry;
        this.partState = partState;
    }

    /// <summary>The per-part fields the part element knows, set just before the kind configures the part.</summary>
    public void setPartElementFields(VehicleLocators locators, bool isDamaged, float rightSign, VehiclePart part,
        DamageModelEffects? damageModelEffects, VehiclePartElement vehiclePartElement)
    {
        this.locators = locators;
        this.isDamaged = isDamaged;
        this.rightSign = rightSign;
        this.part = part;
        this.damageModelEffects = damageModelEffects;
        this.vehiclePartElement = vehiclePartElement;
    }
}

/// <summary>One frame's update of a shown vehicle's parts, reused for every part that asks for it.</summary>
public sealed class UpdatePartTypeParams
{
    public VehiclePartElement vehiclePartElement = null!;
    public float deltaTimeSeconds;
}
