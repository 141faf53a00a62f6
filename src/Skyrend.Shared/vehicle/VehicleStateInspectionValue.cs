/*
 * Carries one step's figures as plain public fields, with no methods or checks, so the code that
 * fills an instance is responsible for its consistency. The static serializer can send it whole or
 * as a diff. VehicleState's encoding follows declaration order, so treat adding, removing or
 * moving a field here as a change of the encoded layout.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// The flight model's account of one step of one vehicle, for the developer overlays: the quantities of a fuller
/// physical model, of which the current model fills only a few, and the controls it applied.
/// </summary>
[UseStaticSerialization(version: 4, allowDiffSerialization: true)]
public class VehicleStateInspectionValue : SimulationInspectionValue
{
    public float deltaTimeSeconds;
    /// <summary>
    /// Starts out null despite its non-nullable type, and is not marked nullable for the
    /// serializer, so it must be assigned before the value is written.
    /// </summary>
    public ModulesSum modulesSum = null!;
    public Vector3 previousVelocity;
    public Vector3 velocity;
    public Vector3 localVelocity;
    public Vector3 acceleration;
    public float wingLiftFactor;
    public float wingLift;
    public Vector3 wingLiftForce;
    /// <summary>
    /// Multipliers here start at 0, not at a neutral 1: one the model leaves unfilled reads 0 and
    /// would cancel any product it entered.
    /// </summary>
    public float wingLiftMultiplierFromFlaps;
    public float bodyDragMultiplierFromPitchAngleOfAttack;
    public float bodyDragMultiplierFromYawAngleOfAttack;
    public float bodyLift;
    public Vector3 bodyLiftForce;
    public float totalMassKg;
    public float parasiticDrag;
    public float inducedDrag;
    public float finalDragFactor;
    public float dragMultiplierAtSpeed;
    public float dragAdditionFromDamage;
    public float dragAdditionFromModuleBays;
    public Vector3 dragForce;
    public float bodyDragFactor;
    public float aoaMultipliedBodyDragFactor;
    public float worstFlapsAngle;
    public float flapsAngle;
    public float flapsDragFactor;
    public float percentOfStandardMass;
    public float torqueMultiplierFromMass;
    public float machLimit;
    public Vector3 thrustForce;
    public float dryThrust;
    public float afterburnerThrust;
    public float dryThrustMultiplierFromAltitude;
    public float dryThrustMultiplierFromSpeed;
    public float afterburnerThrustMultiplierFromAltitude;
    public float afterburnerThrustMultiplierFromSpeed;
    public float thrustMultiplierFromDamage;
    public float engineAfterburnerPercent;
    public float signedPitchAngleOfAttack;
    public float signedYawAngleOfAttack;
    public float pilotExperiencedG;
    public float blackOutRate;
    public float blackOutPercent;
    /// <summary>
    /// Must be assigned before writing, like modulesSum. Replace the record rather than editing it
    /// in place, since diffs compare nested records by identity.
    /// </summary>
    public VehicleControls controls = null!;
    public Vector3 axis;
    public float airDensity;
    public float airDensityPercentOfMax;
    public float flapsLimitFromSpeed;
    public float autoFlapsLimitFromG;
    public float autoFlapsValue;
    public float brakesLimitFromSpeed;
    /// <summary>
    /// An unfilled torque is the zero vector, which a reader cannot tell from a computed torque of
    /// zero.
    /// </summary>
    public Vector3 controlSurfaceTorque;
    public float controlSurfaceTorqueMultiplierFromSpeed;
    public float controlSurfaceTorqueMultiplierFromAngleOfAttack;
    public Vector3 vectorizedThrustTorque;
    public Vector3 stabilizationTorque;
    public Vector3 angularDragTorque;
}
