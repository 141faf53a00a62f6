using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The control axis a flight step flies with: the pilot's own (manual, toward a direction, from the cursor, or none),
/// then the cannon and idle aim assists toward the auto-aim target.
/// </summary>
internal static class VehicleControlAxis
{
    /// <summary>Set once a pilot's steering could not be turned into an axis; later ones are not logged again.</summary>
    [Engine.ProcessWide("the irregular steering is said once in the process's log")]
    static bool reportedIrregularSteering;

    /// <summary>The pilot's axis, then the aim assists, into <paramref name="step"/>.</summary>
    public static void step(VehicleState own, CombinedVehicleState combined, in FlightContext flight, ref VehicleState.FlightStep step)
    {
        var controls = step.aircraftControls;
        var shared = flight.sharedSimulation;
        var inputs = VehicleState.scratch.autoAxisInputs ??= new CommonAutoAxisInputs();
        inputs.locators = flight.locators;
        inputs.vehicleState = own;
        inputs.vehicleReliableState = combined.reliableState;
        inputs.combinedVehicleState = combined;
        inputs.mutator = flight.mutator;
        inputs.stats = combined.vehicleInfo.vehicleStats;
        inputs.forPrediction = flight.includePhysics;
        inputs.deltaTimeSeconds = step.dt;
        var commonControls = VehicleState.scratch.autoAxisControls ??= new CommonAutoAxisControls();
        commonControls.cameraRotation = step.cameraRotation;
        commonControls.fullTurnDeltaAngle = VehicleState.finiteOr(controls.cursorFullTurnDeltaAngle, 5f);
        try
        {
            Vector3 u = pilotAxis(own, combined, shared, inputs, commonControls, ref step);
            step.axis = u;
            step.autoAimDisagreement = own.aircraftState!.interpolatedGeneralAutoAimUserInputDisagreement;
            step.cannonAutoAimFadeInPercent = 0f;
            if (shared != null && controls.autoAimTargetVehicleId is { } targetId && shared.getCombinedVehicleStateOrNull(targetId) is { } target)
            {
                AimAssist.apply(own, combined, target, in flight, inputs, commonControls, u, ref step);
            }
        }
        finally
        {
            // Keep no vehicle alive through the reused inputs.
            inputs.locators = null;
            inputs.vehicleState = null!;
            inputs.vehicleReliableState = null;
            inputs.combinedVehicleState = null;
            inputs.mutator = null;
            inputs.stats = null;
        }
    }

    /// <summary>The axis from the pilot's controls: manual, toward a direction, from the cursor, or none.</summary>
    static Vector3 pilotAxis(VehicleState own, CombinedVehicleState combined, SkyrendSharedRealtimeSimulation? shared, CommonAutoAxisInputs inputs,
        CommonAutoAxisControls commonControls, ref VehicleState.FlightStep step)
    {
        step.autoFlaps = 0f;
        if (step.isDead) return Vector3.Zero;
        var controls = step.aircraftControls;
        Vector3 c = controls.axis is { } raw && VehicleState.isFinite(raw) ? raw : Vector3.Zero;
        Vector3 axis;
        Vector3? scripted = null;
        if (combined.reliableState.cursorDirectionOverride is { } cursorOverride && shared != null)
        {
            scripted = VehicleState.guardedDirection(shared.resolveScriptedPosition(cursorOverride).location - own.location);
        }

        if (controls.useManualRoll)
        {
            axis = c;
        }
        else if ((scripted ?? VehicleState.guardedDirection(controls.desiredDirection)) is { } direction
            && steerToward(inputs, commonControls, direction, c, commonControls.fullTurnDeltaAngle, out AutoAxisResult steered))
        {
            axis = steered.autoAxis;
            step.autoFlaps = steered.autoFlapsPercent;
        }
        else if (controls.axisCursorInput != null)
        {
            var cursor = AutoAxis.generateAxisForCursorAxis(inputs, commonControls, c, 0f);
            axis = cursor.autoAxis;
            step.autoFlaps = cursor.autoFlapsPercent;
        }
        else
        {
            axis = Vector3.Zero;
        }

        if (step.controlsDamagedRemainingSeconds >= 0.001f) axis *= SkyrendGlobals.current.controlsDamagedAxisMultiplier;
        return axis;
    }

    /// <summary>
    /// The automatic steering toward a direction. Steering that cannot be computed from the given numbers flies as
    /// without a direction: one pilot's bad input never stops the step that flies everyone.
    /// </summary>
    internal static bool steerToward(CommonAutoAxisInputs inputs, CommonAutoAxisControls? commonControls, Vector3 direction, Vector3 controlAxis,
        float fullTurnDeltaAngle, out AutoAxisResult result)
    {
        if (AutoAxis.tryGenerateAxisForDesiredDirection(inputs, commonControls, direction, controlAxis, fullTurnDeltaAngle, 0f, out result)
            && VehicleState.isFinite(result.autoAxis))
        {
            return true;
        }
        if (!reportedIrregularSteering)
        {
            reportedIrregularSteering = true;
            Debug.LogWarning("steering toward the desired direction failed, flying without it: vehicle " + inputs.combinedVehicleState?.vehicleInfo.debugString);
        }
        return false;
    }
}
