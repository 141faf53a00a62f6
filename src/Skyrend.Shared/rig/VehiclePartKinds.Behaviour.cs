/*
 * Turns a vehicle's stick, flap, gear, bay and throttle values into what its parts show, with
 * configure overrides per part kind built on the base class's helpers. An override typically sets
 * visibility by size, then hands the part a signed value for its min and max animations, a percent
 * for its animators, or both. What carries over between passes is the kind's hasAppliedAnimation
 * flag, the eased nozzle values on the part's element, and the part's own record of its last
 * percent. The engine kinds also feed their flames in configure and advance them in
 * everyFrameUpdate.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

// How each kind shows and animates its parts in a configure pass. s is the vehicle's size on screen
// (oneMeterRadiusFovPercent); every size test is strict. Below its thresholds a kind touches no scene object and
// no animator, and the part keeps its last pose.

public abstract partial class VehiclePartType
{
    protected static float sizeOf(ConfigurePartTypeParams p) => p.oneMeterRadiusFovPercent;

    /// <summary>Shows the part exactly when the condition holds.</summary>
    protected static void shownIf(ConfigurePartTypeParams p, bool condition) => p.part.rootSceneObject.SetActive(condition);

    /// <summary>Runs the action when the condition holds, or when this kind has never animated a part; either way
    /// the kind counts as having animated from then on.</summary>
    protected bool onceOr(bool condition)
    {
        // The flag sits on the kind, not the part, so parts sharing a kind object share the one
        // pass let through below the threshold. The first false condition still returns true and
        // sets the flag; the next false one returns false.
        if (!condition && hasAppliedAnimation) return false;
        hasAppliedAnimation = true;
        return true;
    }

    /// <summary>
    /// Only the min and max animations get the eased value; the animators, the level's included,
    /// play at the raw one.
    /// </summary>
    protected static void animateEasedWithLevel(ConfigurePartTypeParams p, float value) => p.part.applyAnimation(value, true, p.levelOfDetail);

    protected static void animateLinearWithoutLevel(ConfigurePartTypeParams p, float value) => p.part.applyAnimation(value, false, null);

    /// <summary>
    /// With null, only the part's base animators are switched off. Repeat calls then return at once
    /// until a percent plays again, so a kind can call this on every pass.
    /// </summary>
    protected static void stop(ConfigurePartTypeParams p) => p.part.stopEngineAnimation(null);

    /// <summary>Drives the level's engine-cone emission by the afterburner: full emission at full afterburner.</summary>
    protected static void applyEngineConeEmission(ConfigurePartTypeParams p)
    {
        VehiclePartLevelOfDetail? lod = p.levelOfDetail;
        if (lod?.engineConeMaterial == null) return;
        // Scaled from the stored original emission rather than the material's current value, so
        // repeated passes do not compound. The power of 0.5 is a square root: an afterburner of
        // 0.25 already gives half the emission.
        lod.engineConeMaterial.SetFloat(p.vehiclePartElement.emissionPropertyId,
            lod.originalEngineConeMaterialEmission * MathF.Pow(p.afterburnerPercent.clampZeroOne(), 0.5f));
    }

    /// <summary>
    /// The midpoint of throttle and afterburner: full throttle with no afterburner gives 0.5, and
    /// both at 1 give 1, so the afterburner plays the second half of the animation.
    /// </summary>
    protected static float engineAnimationPercent(ConfigurePartTypeParams p) =>
        p.throttlePercent + (p.afterburnerPercent - p.throttlePercent) * 0.5f;

    /// <summary>The special flames while the special afterburner runs and the part has some, else the normal ones.</summary>
    protected static void updateFlames(ConfigurePartTypeParams p)
    {
        VehiclePartElement element = p.vehiclePartElement;
        // Only the chosen list is updated in a pass; a part without special flames keeps feeding
        // its normal ones while the special afterburner runs.
        List<AfterburnerElement> flames = p.usingSpecialAfterburner && element.specialAfterburnerElements.Count > 0
            ? element.specialAfterburnerElements
            : element.afterburnerElements;
        foreach (AfterburnerElement flame in flames)
        {
            flame.update(p.speed, p.throttlePercent, p.afterburnerPercent, p.thrustPercentWet, p.thrustPercentDry,
                p.oneMeterRadiusFovPercent, p.isPerspectiveVehicle);
        }
    }

    /// <summary>Eases the element's nozzle value towards the pitch stick (pushed forward opens it) and poses the part by it.</summary>
    protected static void smoothVectorizedThrustAnimation(ConfigurePartTypeParams p, Vector3 axis)
    {
        VehiclePartElement element = p.vehiclePartElement;
        // The value lives on the element because each pass starts from the last result. A delta
        // time of 0.02 closes 0.06 of the gap: from 0 with the stick at Y -1, the value becomes
        // 0.06. It moves on even when the part has no animation to pose.
        element.interpolatedVectorizedThrustAnimationPercent =
            UtilExtensions.lerp(element.interpolatedVectorizedThrustAnimationPercent, -axis.Y, p.deltaTimeForConfigureParts * 3f);
        if (p.part.hasAnySimpleAnimation) p.part.applyMinMaxAnimation(element.interpolatedVectorizedThrustAnimationPercent);
    }

    /// <summary>
    /// Advances both lists, whichever one the last configure pass updated.
    /// </summary>
    protected static void flamesEveryFrame(UpdatePartTypeParams p)
    {
        foreach (AfterburnerElement flame in p.vehiclePartElement.afterburnerElements) flame.everyFrameUpdate();
        foreach (AfterburnerElement flame in p.vehiclePartElement.specialAfterburnerElements) flame.everyFrameUpdate();
    }
}

public sealed partial class WingRootPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        // There is no size test here, so the root follows the sweep at any size; a vehicle without
        // aircraft state leaves the pose alone.
        if (p.vehicleState.aircraftState is AircraftState aircraft) animateEasedWithLevel(p, aircraft.wingSweepPercent);
    }
}

public sealed partial class WingSweepPivotPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.02f)
        {
            if (p.vehicleState.aircraftState is AircraftState aircraft) animateEasedWithLevel(p, aircraft.wingSweepPercent);
        }
        else
        {
            stop(p);
        }
    }
}

public sealed partial class FlapPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.02f) animateEasedWithLevel(p, p.flapsPercent);
        else stop(p);
    }
}

public sealed partial class AileronPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        // The sign picks the animation and mirrors the two sides: a roll of 0.5 with rightSign 1
        // gives -0.5, the min animation at half, while rightSign -1 gives the max animation at
        // half.
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-(p.rightSign * p.rollAxis));
    }
}

public sealed partial class BrakePartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        // From 0.0015 up to 0.003 the brake is still drawn, but holds its pose with its base
        // animators off.
        if (sizeOf(p) > 0.003f) animateLinearWithoutLevel(p, p.airBrakesPercent);
        else stop(p);
    }
}

public sealed partial class TaileronPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        // Pitch moves both sides alike and roll moves them apart: with pitch and roll at 0.5,
        // rightSign 1 gives -1 and rightSign -1 gives 0.
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-p.pitchAxis - p.rightSign * p.rollAxis);
    }
}

public sealed partial class ElevonPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-p.pitchAxis - p.rightSign * p.rollAxis);
    }
}

public sealed partial class StabilatorPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-p.pitchAxis);
    }
}

public sealed partial class FlaperonPartType
{
    /// <summary>Follows the sticks with the flaps in, and goes down with them as they come out (fully out: -1).</summary>
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) <= 0.003f) return;
        float a = -p.pitchAxis - p.rollAxis * p.rightSign;
        float f = p.flapsPercent;
        // Blends from the stick value to -f by f itself: with a at 0.4 and flaps at 0.5 it gives
        // 0.4 + (-0.5 - 0.4) * 0.5 = -0.05.
        p.part.applyMinMaxAnimation(a + (-f - a) * f.clamp(0f, 1f));
    }
}

public sealed partial class ElevatorPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        // Movement needs twenty times the size that visibility does; in between, the elevator is
        // drawn in its last pose.
        if (sizeOf(p) > 0.03f) p.part.applyMinMaxAnimation(-p.pitchAxis);
    }
}

public sealed partial class RudderPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        if (sizeOf(p) > 0.03f) p.part.applyMinMaxAnimation(p.yawAxis);
    }
}

public sealed partial class RudderBrakePartType
{
    /// <summary>Follows the yaw stick, and splits outwards as the air brakes come out.</summary>
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        float y = p.yawAxis;
        float b = p.airBrakesPercent;
        // The weight of the brake against the yaw: it reaches 1 once the brake is at least twice
        // the yaw's size. A centred stick makes the divisor 0, hence safeDivisor.
        float t = (b / (2f * MathF.Abs(y)).safeDivisor()).clamp(0f, 1f);
        // At weight 1 the yaw drops out and -b * rightSign remains: yaw 0.5 with full brake gives
        // -1 on one side and 1 on the other. This runs at every size, even while the part is
        // hidden.
        p.part.applyMinMaxAnimation(y + (-y - b * p.rightSign) * t);
    }
}

public sealed partial class CanardPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.03f) p.part.applyMinMaxAnimation(-p.pitchAxis - p.rightSign * p.rollAxis);
    }
}

public sealed partial class StationPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        // A station with no module equipped keeps whatever visibility it had.
        if (p.part.equippedModuleConfig != null) shownIf(p, sizeOf(p) > 0.0025f);
    }
}

public sealed partial class LandingGearPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        // The doubled size puts the limit at 0.005, above the 0.003 for showing. The kind's first
        // pass goes through regardless, so a gear first met far away still gets a pose.
        if (!onceOr(2f * sizeOf(p) > 0.01f)) return;
        p.part.applyMinMaxAnimation(p.landingGearDeployedPercent);
        p.part.applyEngineAnimationPercent(p.landingGearDeployedPercent, p.levelOfDetail);
    }
}

public sealed partial class LandingGearFlightPartType
{
    /// <summary>
    /// Complements the hangar gear, which shows above 0.5: at exactly 0.5 this one is shown. Only
    /// this one also depends on size.
    /// </summary>
    public override void configure(ConfigurePartTypeParams p) =>
        shownIf(p, sizeOf(p) > 0.003f && p.landingGearDeployedPercent <= 0.5f);
}

public sealed partial class LandingGearHangarPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, p.landingGearDeployedPercent > 0.5f);
}

public sealed partial class ModuleBayPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        // The link is required: a bay part built without one throws here at any size.
        int bay = (p.part.moduleBayPartLink ?? throw new InvalidOperationException("Weapon bay part has no bay: " + p.part.debugName)).moduleBayConfigIndex;
        // The bays come with the replicated state: a bay it does not carry (yet) is shown closed rather than failing the frame.
        var bays = p.vehicleState.moduleBayStates;
        float open = bay >= 0 && bay < bays.Count && bays[bay] is { } state ? state.openPercent : 0f;
        if (!onceOr(2f * sizeOf(p) > 0.003f)) return;
        p.part.applyMinMaxAnimation(open);
        p.part.applyEngineAnimationPercent(open, p.levelOfDetail);
    }
}

public sealed partial class CanopyPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        // onceOr must run on every pass because it also sets the flag. A perspective vehicle gets
        // no exemption from this size test, only from the one for visibility.
        if (onceOr(sizeOf(p) > 0.003f)) animateEasedWithLevel(p, p.canopyOpenPercent);
        else stop(p);
        shownIf(p, sizeOf(p) > 0.0015f || p.isPerspectiveVehicle);
    }
}

public sealed partial class WingFoldPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        // Reads the same canopyOpenPercent as the canopy, so the fold and the canopy move
        // together.
        if (onceOr(sizeOf(p) > 0.003f)) animateEasedWithLevel(p, p.canopyOpenPercent);
        else stop(p);
        shownIf(p, sizeOf(p) > 0.0015f || p.isPerspectiveVehicle);
    }
}

public sealed partial class AirIntakePartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        // Negated, so an opening intake poses the min animation: 0.25 gives -0.25, min at a
        // quarter.
        if (sizeOf(p) > 0.01f) p.part.applyMinMaxAnimation(-p.airIntakePercent);
    }
}

public sealed partial class RollSpoilerPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-(p.rightSign * p.rollAxis));
    }
}

public sealed partial class EjectionSeatPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, sizeOf(p) > 0.0015f);
}

public sealed partial class SlatPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, sizeOf(p) > 0.0015f);
}

public sealed partial class SpoilerPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, sizeOf(p) > 0.0015f);
}

public sealed partial class TailhookPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, sizeOf(p) > 0.0015f);
}

public sealed partial class DeceleronPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, sizeOf(p) > 0.0015f);
}

public sealed partial class DeflectorPartType
{
    public override void configure(ConfigurePartTypeParams p) => shownIf(p, sizeOf(p) > 0.0015f);
}

public sealed partial class LadderPartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        if (onceOr(2f * sizeOf(p) > 0.01f)) animateLinearWithoutLevel(p, p.canopyOpenPercent);
    }
}

public sealed partial class GearDoorBrakePartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        // Either cause opens the door and the two add up: brakes at 0.3 with gear at 0.5 give 0.8.
        if (onceOr(2f * sizeOf(p) > 0.01f)) animateLinearWithoutLevel(p, p.airBrakesPercent + p.landingGearDeployedPercent);
    }
}

public sealed partial class EnginePartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        Vector3 axis = p.vehicleState.axis;
        // Runs before any size test, so the eased value keeps following the stick while the engine
        // is small or hidden.
        smoothVectorizedThrustAnimation(p, axis);
        shownIf(p, sizeOf(p) > 0.0015f || p.isPerspectiveVehicle);
        if (sizeOf(p) > 0.004f || p.isPerspectiveVehicle) applyEngineConeEmission(p);
        // The level's animators are not driven here: the nozzle parts drive theirs.
        if (sizeOf(p) > 0.006f || p.isPerspectiveVehicle) p.part.applyEngineAnimationPercent(engineAnimationPercent(p), null);
        else stop(p);
        // Flames are fed at every size; they receive the size and decide their look themselves.
        updateFlames(p);
    }

    public override void everyFrameUpdate(UpdatePartTypeParams p) => flamesEveryFrame(p);
}

public sealed partial class EngineNozzlePartType
{
    public override void configure(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        Vector3 axis = p.vehicleState.axis;
        // turnNozzle writes the root's local rotation without checking for removal itself, so a
        // detached nozzle must be kept out here.
        if (!p.part.hasBeenRemoved)
        {
            if (p.part.hasAnySimpleAnimation) smoothVectorizedThrustAnimation(p, axis);
            else turnNozzle(p, axis);
        }

        applyEngineConeEmission(p);
        if (sizeOf(p) > 0.015f || p.isPerspectiveVehicle) p.part.applyEngineAnimationPercent(engineAnimationPercent(p), p.levelOfDetail);
        else stop(p);
        updateFlames(p);
    }

    /// <summary>Deflects the nozzle within the vehicle's vectored-thrust limits: pitch (and roll, opposite on each
    /// side) about its x axis, then yaw about its y axis, eased towards the sticks.</summary>
    static void turnNozzle(ConfigurePartTypeParams p, Vector3 axis)
    {
        CombinedVehicleOnlyStats stats = p.combinedVehicleOnlyStats
            ?? throw new InvalidOperationException("Engine nozzle " + p.part.debugName + " is configured without the vehicle's flight stats");
        // Without aircraft state the limits are read as for unswept wings.
        float sweep = p.vehicleState.aircraftState?.wingSweepPercent ?? 0f;
        float pitchLimit = stats.vectorizedThrustPitchAngle(sweep);
        float yawLimit = stats.vectorizedThrustYawAngle(sweep);
        float rollLimit = stats.vectorizedThrustRollAngle(sweep);
        // Roll adds to pitch with opposite signs per side, and sideSign 0 leaves a centre nozzle
        // without roll. With limits of 20 for pitch and 10 for roll, Y 0.5 and Z 1 give -20 on the
        // right and 0 on the left. The clamp keeps the sum within the pitch limit.
        float pitch = (-(axis.Z * rollLimit * p.part.sideSign) - axis.Y * pitchLimit).clamp(-pitchLimit, pitchLimit);
        float yaw = -(axis.X * yawLimit);
        // The right-hand factor acts first: pitch, then yaw. Swapping them changes the result
        // whenever both are non-zero.
        Quaternion target = global::Engine.Rotations.AngleAxis(yaw, Vector3.UnitY) * global::Engine.Rotations.AngleAxis(pitch, Vector3.UnitX);
        VehiclePartElement element = p.vehiclePartElement;
        element.interpolatedVectorizedThrustRotation =
            UtilExtensions.slerp(element.interpolatedVectorizedThrustRotation, target, p.deltaTimeForConfigureParts * 3f);
        // Built from the initial rotation each time, so the deflection never accumulates; as the
        // right-hand factor, it turns about the nozzle's own resting axes.
        p.part.rootTransform.localRotation = p.part.initialLocalRotation * element.interpolatedVectorizedThrustRotation;
    }

    public override void everyFrameUpdate(UpdatePartTypeParams p) => flamesEveryFrame(p);
}
