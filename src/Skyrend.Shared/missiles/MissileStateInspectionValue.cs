/*
 * Carries the numbers of one missile step as plain mutable fields with no logic of their own,
 * split over two classes that both allow diff serialization. The outer object holds the motion,
 * force and turn readings and points to the guidance readings through a reference that may be
 * null. Since unfilled numbers stay 0, a zero alone doesn't show whether a value was computed.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>Developer readings of one missile step; the step fills the values it computes, the rest stay 0.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissileStateInspectionValue : SimulationInspectionValue
{
    public Vector3 velocity;
    public Vector3 location;
    public float angleOfAttack;
    public float dragIncreasePercentFromAngleOfAttack;
    public float observedTurnRate;
    public float observedRotationRate;
    public float maxLiftAccelerationFromGLimit;
    public float criticalLiftAcceleration;
    public float criticalTurnRate;
    public float maxTurnRateAtMaxG;
    public float timeToImpact;
    public float distanceToTarget;
    public float signedClosingRate;
    public float totalDrag;
    public float dragForce;
    public Vector3 force;
    public Vector3 dragAcceleration;
    public Vector3 thrustAcceleration;
    /// <summary>
    /// The attribute tells the serializer what the question mark tells the compiler, so change both
    /// together; readers check for null before using the guidance numbers.
    /// </summary>
    [StaticSerializationField(nullable: true)]
    public MissileGuidanceInspectionValue? guidanceInspectionValue;
    public float observedAcceleration;
    public float totalMassKg;
    public float airDensity;
    public Vector3 thrustForce;
    public Vector3 acceleration;
    public Vector3 liftForce;
    public Vector3 stabilizationTorque;
    public Vector3 gravityForce;
    public float desiredTurnRate;
    public float desiredAngleOfAttack;
    public float velocityErrorAngle;
    public float velocityErrorCorrectionRate;
    public float interceptInterpolationRate;
    public float interceptLagAngle;
}

/// <summary>Developer readings of the guidance of one missile step.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissileGuidanceInspectionValue
{
    /// <summary>
    /// Separate from velocityErrorAngle in the outer class; only the word order tells them apart.
    /// </summary>
    public float velocityAngleError;
    public float desiredAngleOfAttack;
    public float timeToCorrectVelocityErrorAngle;
    public float desiredLiftAcceleration;
    public Vector3 interpolatedInterceptDirection;
    public Vector3 interceptDirection;
    public Vector3 averagedInterceptDirection;
    public Vector3 clampedDesiredDirection;
    public float lateralAccelerationToAchieveDesiredTurnRate;
    public float desiredTurnRate;
    public float angleOfAttackToAchieveDesiredLift;
    public Vector3 detectionLocation;
    /// <summary>
    /// The outer class has a field of this name too, as with desiredTurnRate and
    /// desiredAngleOfAttack; nothing here keeps the pairs equal, so fill each one separately.
    /// </summary>
    public float maxLiftAccelerationFromGLimit;
    public Vector3 nonLiftForceInLiftDirection;
    public Vector3 lineOfSightWithDistance;
}
