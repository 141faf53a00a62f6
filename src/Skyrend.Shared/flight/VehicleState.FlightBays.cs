using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class VehicleState
{
    const int maxAutoBays = 64;
    const float bayChangeThreshold = 0.00001f;

    /// <summary>
    /// The bays that open without being asked, as a bit per bay index: the hangar's selected station, and the active
    /// slot's bay while it has ammo (a missile's only once its best lock passes the missile's opening percent).
    /// Also records the active slot's module for the aim assist.
    /// </summary>
    ulong baysToOpenAutomatically(CombinedVehicleState combined, VehicleLocators locators, IntergameVehicleControls? intergame, ref FlightStep step)
    {
        ulong bays = 0;
        var config = combined.vehicleConfig;
        if (intergame?.selectedStationId is { } stationId)
        {
            if (config.stationConfigsById.TryGetValue(stationId, out StationConfig? station))
            {
                bays |= bayBit(locators, station);
            }
            else
            {
                Debug.LogError("stationConfig not found for intergameVehicleControlsOrNull.selectedStationId: " + stationId + " on vehicle "
                    + config.configId);
            }
        }

        var reliable = combined.reliableState;
        if (reliable.activeSlotIndex is { } slot && combined.getSlotAmmo(slot) != 0
            && combined.vehicleInfo.equippedModuleInfosBySlotIndex.TryGetValue(slot, out EquippedModuleInfo? module))
        {
            step.activeModule = module;
            float maxLock = 0f;
            var uncontrolled = combined.uncontrolledState;
            if (uncontrolled.missileLockStatesByTargetId.Count > 0 && uncontrolled.missileLockStateSlotIndex == slot)
            {
                // Walked as pairs: the map is new at each lock publish, and its value view would be made anew with it.
                foreach (var (_, lockState) in uncontrolled.missileLockStatesByTargetId)
                {
                    maxLock = MathF.Max(maxLock, lockState.lockProgress);
                }
            }
            if (module.missileStats == null || maxLock > module.missileStats.openWeaponBayLockPercent)
            {
                bays |= bayBit(locators, module.stationConfig);
            }
        }
        return bays;
    }

    static ulong bayBit(VehicleLocators locators, StationConfig station) =>
        locators.moduleBayPartsByStationConfig.TryGetValue(station, out VehiclePart? part)
        && part.moduleBayPartLink is { moduleBayConfigIndex: >= 0 and < maxAutoBays } link
            ? 1UL << link.moduleBayConfigIndex
            : 0UL;

    /// <summary>Opens or closes every bay at its opening rate. The list is copied on write: it stays shared until a bay moves,
    /// and from the first bay that moves on every bay is a new copy. The changed list is an earlier step's that nobody
    /// can hold, emptied, where the record has one, and the copies are the bays that step moved that nobody can hold.</summary>
    void stepModuleBays(VehicleState next, CombinedVehicleState combined, ulong autoOpenBays, in FlightStep step)
    {
        if (step.isDead)
        {
            next.highestWeaponBayOpenPercent = 0f;
            return;
        }

        var configs = combined.vehicleConfig.moduleBayConfigs;
        var old = moduleBayStates;
        List<ModuleBayState>? changed = null;
        int firstMoved = 0;
        float highest = 0f;
        for (int i = 0; i < old.Count; i++)
        {
            var bay = old[i];
            // A forced time comes from the pilot's side: anything but a positive finite time opens at once.
            float time = controls.forceOpenModuleBayTime ?? (i < configs.Count ? configs[i].openTime : 0f);
            float rate = 1f / (float.IsFinite(time) && time > 0f ? time : safeZero);
            bool open = controls.forceOpenModuleBayIndex == i || controls.wantsForcedOpenModuleBays
                || (controls.wantsAutoModuleBays && i < maxAutoBays && (autoOpenBays & (1UL << i)) != 0);
            float percent = bay.openPercent;
            if (open && percent < 1f) percent = MathF.Min(percent + rate * step.dt, 1f);
            else if (!open && percent > 0f) percent = MathF.Max(percent - rate * step.dt, 0f);

            if (changed == null && MathF.Abs(percent - bay.openPercent) > bayChangeThreshold)
            {
                changed = step.spares?.takeBayList(this) ?? new List<ModuleBayState>(old.Count);
                firstMoved = i;
                for (int earlier = 0; earlier < i; earlier++) changed.Add(old[earlier]);
            }
            if (changed != null)
            {
                var copied = step.spares != null ? step.spares.takeBayEntry(bay) : bay.copy();
                copied.openPercent = percent;
                changed.Add(copied);
            }
            highest = MathF.Max(highest, changed != null ? percent : bay.openPercent);
        }
        if (changed != null)
        {
            next.moduleBayStates = changed;
            step.spares?.madeBayList(changed, firstMoved);
        }
        next.highestWeaponBayOpenPercent = highest;
    }

    /// <summary>The developer's free flight: the stick moves the vehicle along its own axes and the view turns it.</summary>
    void flyWithoutCollision(VehicleState next, float resolvedTimeScale, in FlightStep step)
    {
        var aircraftControls = controls.aircraftControls ?? defaultAircraftControls;
        Vector3 a = aircraftControls.axis is { } axisInput && isFinite(axisInput) ? axisInput : Vector3.Zero;
        float v = aircraftControls.wantsAfterburner ? PhysicsGlobals.machAtSeaLevel * 5f
            : finiteOr(aircraftControls.desiredBrakesPercent, 0f) > 0.5f ? 50f
            : PhysicsGlobals.machAtSeaLevel;
        if (resolvedTimeScale > 0.0001f) v /= resolvedTimeScale;
        Vector3 displacement = Rotations.Rotate(rotation, new Vector3(-a.Z * v, a.X * v, a.Y * v));
        next.location = location + displacement * step.dt;
        next.rotation = guardedDirection(aircraftControls.desiredDirection) is { } desired
            ? Rotations.LookRotation(desired)
            : Rotations.LookRotation(rotation.forward());
        if (aircraftState != null)
        {
            var aircraft = aircraftState.copy();
            aircraft.velocity = UtilExtensions.slerp(aircraftState.velocity, displacement, 4f * step.dt);
            aircraft.totalAcceleration = Vector3.Zero;
            aircraft.axis = Vector3.Zero;
            aircraft.ejectionProgressPercent = 0f;
            next.aircraftState = aircraft;
        }
    }

    internal static bool isFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// A desired direction as the step may use it: controls from a peer may carry a zero, non-unit or non-finite
    /// vector, so a usable one is normalised and any other counts as absent.
    /// </summary>
    internal static Vector3? guardedDirection(Vector3? direction)
    {
        if (direction is not { } d || !isFinite(d)) return null;
        float length = d.Length();
        return float.IsFinite(length) && length > safeZero ? d / length : null;
    }

}
