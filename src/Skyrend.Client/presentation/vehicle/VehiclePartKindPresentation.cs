using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// How each part kind shows and animates its parts in a configure pass of a shown vehicle. s is the vehicle's size on
/// screen (oneMeterRadiusFovPercent); every size test is strict. Below its thresholds a kind touches no scene object
/// and no animator, and the part keeps its last pose. Kinds not named here show their parts as they are.
/// </summary>
internal static class VehiclePartKindPresentation
{
    /// <summary>Shows, hides and animates one part for a configure pass of its vehicle's presentation.</summary>
    public static void configure(VehiclePartType kind, ConfigurePartTypeParams p)
    {
        switch (kind)
        {
            case WingRootPartType: configureWingRoot(p); break;
            case WingSweepPivotPartType: configureWingSweepPivot(p); break;
            case FlapPartType: configureFlap(p); break;
            case AileronPartType: configureAileron(p); break;
            case BrakePartType: configureBrake(p); break;
            case TaileronPartType: configureTaileron(p); break;
            case ElevonPartType: configureElevon(p); break;
            case StabilatorPartType: configureStabilator(p); break;
            case FlaperonPartType: configureFlaperon(p); break;
            case ElevatorPartType: configureElevator(p); break;
            case RudderPartType: configureRudder(p); break;
            case RudderBrakePartType: configureRudderBrake(p); break;
            case CanardPartType: configureCanard(p); break;
            case StationPartType: configureStation(p); break;
            case LandingGearPartType: configureLandingGear(kind, p); break;
            case LandingGearFlightPartType: configureLandingGearFlight(p); break;
            case LandingGearHangarPartType: configureLandingGearHangar(p); break;
            case ModuleBayPartType: configureModuleBay(kind, p); break;
            case CanopyPartType or WingFoldPartType: configureCanopyOrWingFold(kind, p); break;
            case EjectionSeatPartType or SlatPartType or SpoilerPartType or TailhookPartType or DeceleronPartType or DeflectorPartType:
                shownIf(p, sizeOf(p) > 0.0015f);
                break;
            case AirIntakePartType: configureAirIntake(p); break;
            case RollSpoilerPartType: configureRollSpoiler(p); break;
            case LadderPartType: configureLadder(kind, p); break;
            case GearDoorBrakePartType: configureGearDoorBrake(kind, p); break;
            case EnginePartType: configureEngine(p); break;
            case EngineNozzlePartType: configureEngineNozzle(p); break;
        }
    }

    /// <summary>Runs every frame for kinds that ask for it (<see cref="VehiclePartType.wantsEveryFrameUpdate"/>).</summary>
    public static void everyFrameUpdate(VehiclePartType kind, UpdatePartTypeParams p)
    {
        switch (kind)
        {
            case EnginePartType or EngineNozzlePartType: flamesEveryFrame(p); break;
        }
    }

    static float sizeOf(ConfigurePartTypeParams p) => p.oneMeterRadiusFovPercent;

    /// <summary>Shows the part exactly when the condition holds.</summary>
    static void shownIf(ConfigurePartTypeParams p, bool condition) => p.part.rootSceneObject.SetActive(condition);

    /// <summary>Runs the action when the condition holds, or when this kind has never animated a part; either way
    /// the kind counts as having animated from then on.</summary>
    static bool onceOr(VehiclePartType kind, bool condition)
    {
        if (!condition && kind.hasAppliedAnimation) return false;
        kind.hasAppliedAnimation = true;
        return true;
    }

    static void animateEasedWithLevel(ConfigurePartTypeParams p, float value) => p.part.applyAnimation(value, true, p.levelOfDetail?.animators);

    static void animateLinearWithoutLevel(ConfigurePartTypeParams p, float value) => p.part.applyAnimation(value, false, null);

    static void stop(ConfigurePartTypeParams p) => p.part.stopEngineAnimation(null);

    /// <summary>Drives the level's engine-cone emission by the afterburner: full emission at full afterburner.</summary>
    static void applyEngineConeEmission(ConfigurePartTypeParams p)
    {
        VehiclePartLevelOfDetail? lod = p.levelOfDetail;
        if (lod?.engineConeMaterial == null) return;
        lod.engineConeMaterial.SetFloat(p.vehiclePartElement.emissionPropertyId,
            lod.originalEngineConeMaterialEmission * MathF.Pow(p.afterburnerPercent.clampZeroOne(), 0.5f));
    }

    static float engineAnimationPercent(ConfigurePartTypeParams p) =>
        p.throttlePercent + (p.afterburnerPercent - p.throttlePercent) * 0.5f;

    /// <summary>The special flames while the special afterburner runs and the part has some, else the normal ones.</summary>
    static void updateFlames(ConfigurePartTypeParams p)
    {
        VehiclePartElement element = p.vehiclePartElement;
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
    static void smoothVectorizedThrustAnimation(ConfigurePartTypeParams p, Vector3 axis)
    {
        VehiclePartElement element = p.vehiclePartElement;
        element.interpolatedVectorizedThrustAnimationPercent =
            UtilExtensions.lerp(element.interpolatedVectorizedThrustAnimationPercent, -axis.Y, p.deltaTimeForConfigureParts * 3f);
        if (p.part.hasAnySimpleAnimation) p.part.applyMinMaxAnimation(element.interpolatedVectorizedThrustAnimationPercent);
    }

    static void flamesEveryFrame(UpdatePartTypeParams p)
    {
        foreach (AfterburnerElement flame in p.vehiclePartElement.afterburnerElements) flame.everyFrameUpdate();
        foreach (AfterburnerElement flame in p.vehiclePartElement.specialAfterburnerElements) flame.everyFrameUpdate();
    }


    static void configureWingRoot(ConfigurePartTypeParams p)
    {
        if (p.vehicleState.aircraftState is AircraftState aircraft) animateEasedWithLevel(p, aircraft.wingSweepPercent);
    }

    static void configureWingSweepPivot(ConfigurePartTypeParams p)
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

    static void configureFlap(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.02f) animateEasedWithLevel(p, p.flapsPercent);
        else stop(p);
    }

    static void configureAileron(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-(p.rightSign * p.rollAxis));
    }

    static void configureBrake(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) animateLinearWithoutLevel(p, p.airBrakesPercent);
        else stop(p);
    }

    static void configureTaileron(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-p.pitchAxis - p.rightSign * p.rollAxis);
    }

    static void configureElevon(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-p.pitchAxis - p.rightSign * p.rollAxis);
    }

    static void configureStabilator(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-p.pitchAxis);
    }

    /// <summary>Follows the sticks with the flaps in, and goes down with them as they come out (fully out: -1).</summary>
    static void configureFlaperon(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) <= 0.003f) return;
        float a = -p.pitchAxis - p.rollAxis * p.rightSign;
        float f = p.flapsPercent;
        p.part.applyMinMaxAnimation(a + (-f - a) * f.clamp(0f, 1f));
    }

    static void configureElevator(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.03f) p.part.applyMinMaxAnimation(-p.pitchAxis);
    }

    static void configureRudder(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        if (sizeOf(p) > 0.03f) p.part.applyMinMaxAnimation(p.yawAxis);
    }

    /// <summary>Follows the yaw stick, and splits outwards as the air brakes come out.</summary>
    static void configureRudderBrake(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        float y = p.yawAxis;
        float b = p.airBrakesPercent;
        float t = (b / (2f * MathF.Abs(y)).safeDivisor()).clamp(0f, 1f);
        p.part.applyMinMaxAnimation(y + (-y - b * p.rightSign) * t);
    }

    static void configureCanard(ConfigurePartTypeParams p)
    {
        if (sizeOf(p) > 0.03f) p.part.applyMinMaxAnimation(-p.pitchAxis - p.rightSign * p.rollAxis);
    }

    static void configureStation(ConfigurePartTypeParams p)
    {
        if (p.part.equippedModuleConfig != null) shownIf(p, sizeOf(p) > 0.0025f);
    }

    static void configureLandingGear(VehiclePartType kind, ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        if (!onceOr(kind, 2f * sizeOf(p) > 0.01f)) return;
        p.part.applyMinMaxAnimation(p.landingGearDeployedPercent);
        p.part.applyEngineAnimationPercent(p.landingGearDeployedPercent, p.levelOfDetail?.animators);
    }

    static void configureLandingGearFlight(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f && p.landingGearDeployedPercent <= 0.5f);
    }

    static void configureLandingGearHangar(ConfigurePartTypeParams p)
    {
        shownIf(p, p.landingGearDeployedPercent > 0.5f);
    }

    static void configureModuleBay(VehiclePartType kind, ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        int bay = (p.part.moduleBayPartLink ?? throw new InvalidOperationException("Weapon bay part has no bay: " + p.part.debugName)).moduleBayConfigIndex;
        // The bays come with the replicated state: a bay it does not carry (yet) is shown closed rather than failing the frame.
        var bays = p.vehicleState.moduleBayStates;
        float open = bay >= 0 && bay < bays.Count && bays[bay] is { } state ? state.openPercent : 0f;
        if (!onceOr(kind, 2f * sizeOf(p) > 0.003f)) return;
        p.part.applyMinMaxAnimation(open);
        p.part.applyEngineAnimationPercent(open, p.levelOfDetail?.animators);
    }

    /// <summary>Both follow the canopy's open percent.</summary>
    static void configureCanopyOrWingFold(VehiclePartType kind, ConfigurePartTypeParams p)
    {
        if (onceOr(kind, sizeOf(p) > 0.003f)) animateEasedWithLevel(p, p.canopyOpenPercent);
        else stop(p);
        shownIf(p, sizeOf(p) > 0.0015f || p.isPerspectiveVehicle);
    }

    static void configureAirIntake(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.01f) p.part.applyMinMaxAnimation(-p.airIntakePercent);
    }

    static void configureRollSpoiler(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        if (sizeOf(p) > 0.003f) p.part.applyMinMaxAnimation(-(p.rightSign * p.rollAxis));
    }

    static void configureLadder(VehiclePartType kind, ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        if (onceOr(kind, 2f * sizeOf(p) > 0.01f)) animateLinearWithoutLevel(p, p.canopyOpenPercent);
    }

    static void configureGearDoorBrake(VehiclePartType kind, ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.003f);
        if (onceOr(kind, 2f * sizeOf(p) > 0.01f)) animateLinearWithoutLevel(p, p.airBrakesPercent + p.landingGearDeployedPercent);
    }

    static void configureEngine(ConfigurePartTypeParams p)
    {
        Vector3 axis = p.vehicleState.axis;
        smoothVectorizedThrustAnimation(p, axis);
        shownIf(p, sizeOf(p) > 0.0015f || p.isPerspectiveVehicle);
        if (sizeOf(p) > 0.004f || p.isPerspectiveVehicle) applyEngineConeEmission(p);
        // The level's animators are not driven here: the nozzle parts drive theirs.
        if (sizeOf(p) > 0.006f || p.isPerspectiveVehicle) p.part.applyEngineAnimationPercent(engineAnimationPercent(p), null);
        else stop(p);
        updateFlames(p);
    }

    static void configureEngineNozzle(ConfigurePartTypeParams p)
    {
        shownIf(p, sizeOf(p) > 0.0015f);
        Vector3 axis = p.vehicleState.axis;
        if (!p.part.hasBeenRemoved)
        {
            if (p.part.hasAnySimpleAnimation) smoothVectorizedThrustAnimation(p, axis);
            else turnNozzle(p, axis);
        }

        applyEngineConeEmission(p);
        if (sizeOf(p) > 0.015f || p.isPerspectiveVehicle) p.part.applyEngineAnimationPercent(engineAnimationPercent(p), p.levelOfDetail?.animators);
        else stop(p);
        updateFlames(p);
    }

    /// <summary>Deflects the nozzle within the vehicle's vectored-thrust limits: pitch (and roll, opposite on each
    /// side) about its x axis, then yaw about its y axis, eased towards the sticks.</summary>
    static void turnNozzle(ConfigurePartTypeParams p, Vector3 axis)
    {
        CombinedVehicleOnlyStats stats = p.combinedVehicleOnlyStats
            ?? throw new InvalidOperationException("Engine nozzle " + p.part.debugName + " is configured without the vehicle's flight stats");
        float sweep = p.vehicleState.aircraftState?.wingSweepPercent ?? 0f;
        float pitchLimit = stats.vectorizedThrustPitchAngle(sweep);
        float yawLimit = stats.vectorizedThrustYawAngle(sweep);
        float rollLimit = stats.vectorizedThrustRollAngle(sweep);
        float pitch = (-(axis.Z * rollLimit * p.part.sideSign) - axis.Y * pitchLimit).clamp(-pitchLimit, pitchLimit);
        float yaw = -(axis.X * yawLimit);
        Quaternion target = global::Engine.Rotations.AngleAxis(yaw, Vector3.UnitY) * global::Engine.Rotations.AngleAxis(pitch, Vector3.UnitX);
        VehiclePartElement element = p.vehiclePartElement;
        element.interpolatedVectorizedThrustRotation =
            UtilExtensions.slerp(element.interpolatedVectorizedThrustRotation, target, p.deltaTimeForConfigureParts * 3f);
        p.part.rootTransform.localRotation = p.part.initialLocalRotation * element.interpolatedVectorizedThrustRotation;
    }
}
