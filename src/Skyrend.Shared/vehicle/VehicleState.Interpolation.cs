using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class VehicleState
{
    /// <summary>
    /// A copy of <paramref name="toUntyped"/> with the continuous fields blended from this state. The controls reach
    /// the newer input at half the interval. With a time given, an aircraft's start point is first pushed along this
    /// state's velocity. Cannon states follow the newer state's slots: a slot only the newer state has is taken as it
    /// is, one only this state has is dropped.
    /// </summary>
    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var to = (VehicleState)toUntyped;
        var result = to.copy();

        if (to.controls != null)
        {
            result.controls = to.controls.copy();
            if (controls?.aircraftControls is { } fromAircraft && to.controls.aircraftControls is { } toAircraft)
            {
                var blended = toAircraft.copy();
                float controlsPercent = 2f * percent;
                if (fromAircraft.axis is { } fromAxis && toAircraft.axis is { } toAxis)
                    blended.axis = fromAxis + controlsPercent.clampZeroOne() * (toAxis - fromAxis);
                if (fromAircraft.desiredDirection is { } fromDirection && toAircraft.desiredDirection is { } toDirection)
                    blended.desiredDirection = UtilExtensions.slerp(fromDirection, toDirection, controlsPercent.clampZeroOne());
                result.controls.aircraftControls = blended;
            }
        }

        Vector3 goal = deltaTimeSeconds is { } dt && to.aircraftState != null
            ? UtilExtensions.lerp(location + velocity * dt, to.location, percent)
            : to.location;
        result.location = UtilExtensions.lerp(location, goal, percent);

        var cannons = new Dictionary<byte, CannonVehicleState>(to.cannonStatesBySlotIndex.Count);
        foreach ((byte slot, CannonVehicleState toCannon) in to.cannonStatesBySlotIndex)
        {
            if (cannonStatesBySlotIndex.TryGetValue(slot, out CannonVehicleState? fromCannon))
            {
                var cannon = toCannon.copy();
                cannon.spinUpPercent = UtilExtensions.lerp(fromCannon.spinUpPercent, toCannon.spinUpPercent, percent);
                cannons[slot] = cannon;
            }
            else
            {
                cannons[slot] = toCannon;
            }
        }
        result.cannonStatesBySlotIndex = cannons;

        if (aircraftState != null && to.aircraftState != null) result.aircraftState = aircraftState.lerp(to.aircraftState, percent.clampZeroOne());

        result.rotation = UtilExtensions.slerp(rotation, to.rotation, percent.clampZeroOne());
        result.fuelPercent = UtilExtensions.lerp(fuelPercent, to.fuelPercent, percent);
        result.overfuelPercent = UtilExtensions.lerp(overfuelPercent, to.overfuelPercent, percent);
        result.afterburnerPercent = UtilExtensions.lerp(afterburnerPercent, to.afterburnerPercent, percent);
        result.isCannonOverheatingBlend = UtilExtensions.lerp(isCannonOverheatingBlend, to.isCannonOverheatingBlend, percent);
        result.cannonAutoAimFadeInPercent = UtilExtensions.lerp(cannonAutoAimFadeInPercent, to.cannonAutoAimFadeInPercent, percent);
        result.controlsDamagedRemainingSeconds = UtilExtensions.lerp(controlsDamagedRemainingSeconds, to.controlsDamagedRemainingSeconds, percent);

        var bays = new List<ModuleBayState>(to.moduleBayStates.Count);
        for (int i = 0; i < to.moduleBayStates.Count; i++)
        {
            ModuleBayState toBay = to.moduleBayStates[i];
            if (i < moduleBayStates.Count)
            {
                bays.Add(new ModuleBayState
                {
                    openPercent = UtilExtensions.lerp(moduleBayStates[i].openPercent, toBay.openPercent, percent),
                    isManualOpening = toBay.isManualOpening,
                });
            }
            else
            {
                bays.Add(toBay);
            }
        }
        result.moduleBayStates = bays;
        return result;
    }

    /// <summary>
    /// This state moved on along its velocity and angular velocity; during a round's warm-up, and for vehicles that do
    /// not fly, it stays.
    /// </summary>
    public override SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds)
    {
        if (context.getSimulationStateOrNull<GameModeMatchState>(SkyrendSharedRealtimeSimulation.matchStateId)?.roundWarmupStartedAtSimulationTime != null
            || aircraftState == null)
        {
            return this;
        }
        var result = copy();
        result.location = location + velocity * deltaTimeSeconds;
        result.rotation = rotation * Rotations.Euler(angularVelocity * deltaTimeSeconds);
        return result;
    }
}
