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
        blend(this, to, result, null, percent, deltaTimeSeconds, default);
        return result;
    }

    /// <summary>
    /// <see cref="interpolate"/> written into <paramref name="spare"/>, a blend result of this record's that nobody holds
    /// any more, and into its aircraft state unless this state or the newer one shares it. Its controls are not written:
    /// a copy the physics write-back made of that result may still hold them.
    /// </summary>
    public override SimulationState interpolateReusing(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var to = (VehicleState)toUntyped;
        if (spare is not VehicleState into || ReferenceEquals(into, this) || ReferenceEquals(into, to)) return interpolate(percent, to, deltaTimeSeconds);
        var spareAircraft = into.aircraftState;
        if (ReferenceEquals(spareAircraft, aircraftState) || ReferenceEquals(spareAircraft, to.aircraftState)) spareAircraft = null;
        into.copyFieldsFrom(to);
        blend(this, to, into, spareAircraft, percent, deltaTimeSeconds, default);
        return into;
    }

    /// <summary>
    /// <see cref="interpolateReusing"/> into a retired blend result whose nested records its caller vouches for: besides its
    /// aircraft state, the controls and blended aircraft controls that result's own blend made for it are written
    /// again, unless this state or the newer one shares them (what that blend took from the states it read stays theirs).
    /// </summary>
    public override SimulationState interpolateReusingWithNested(SimulationState spare, float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var to = (VehicleState)toUntyped;
        if (spare is not VehicleState into || ReferenceEquals(into, this) || ReferenceEquals(into, to)) return interpolate(percent, to, deltaTimeSeconds);
        var spareAircraft = into.aircraftState;
        if (ReferenceEquals(spareAircraft, aircraftState) || ReferenceEquals(spareAircraft, to.aircraftState)) spareAircraft = null;
        var spareControls = into.controls is { } madeControls && ReferenceEquals(madeControls, into.blendMadeControls)
            && !ReferenceEquals(madeControls, controls) && !ReferenceEquals(madeControls, to.controls) ? madeControls : null;
        var spareAircraftControls = spareControls?.aircraftControls is { } madeAircraft && ReferenceEquals(madeAircraft, into.blendMadeAircraftControls)
            && !ReferenceEquals(madeAircraft, controls?.aircraftControls) && !ReferenceEquals(madeAircraft, to.controls?.aircraftControls) ? madeAircraft : null;
        into.copyFieldsFrom(to);
        blend(this, to, into, spareAircraft, percent, deltaTimeSeconds, new VehicleBlendSpares(spareControls, spareAircraftControls, null));
        return into;
    }

    /// <summary>The controls the blend that wrote this state made for it (a copy of the newer state's), while they are still its controls.</summary>
    VehicleControls? blendMadeControls { get; set; }

    /// <summary>The aircraft controls the blend that wrote this state blended for it, while they are still in its controls.</summary>
    AircraftControls? blendMadeAircraftControls { get; set; }

    /// <summary>
    /// The blend written into this state itself when it is the one its flight step made for its record this frame and
    /// nobody has seen it yet (its aircraft state made by that step too); otherwise <see cref="interpolate"/>. Either
    /// way the values are the same: everything is read from a copy of this state's values before it is written.
    /// </summary>
    public override SimulationState interpolateOwnCopy(int id, SimulationStateContext context, float percent, SimulationState toUntyped,
        float? deltaTimeSeconds = null)
    {
        var to = (VehicleState)toUntyped;
        var combined = (context.sharedSimulation as SkyrendSharedRealtimeSimulation)?.getCombinedVehicleStateOrNull(id);
        var spareControls = combined?.spareBlendControls;
        if (combined != null) combined.spareBlendControls = null;
        if (ReferenceEquals(to, this) || aircraftState is not { } ownAircraft || to.aircraftState == null || ReferenceEquals(ownAircraft, to.aircraftState)
            || combined == null || !ReferenceEquals(combined.freshFlightStepState, this) || ReferenceEquals(combined.stateAccess.untypedState, this))
        {
            // A blend into a new state breaks the line of blends whose controls were their states' own.
            if (combined != null)
            {
                combined.lastBlendControls = combined.olderBlendControls = null;
                combined.lastBlendAircraftControls = combined.olderBlendAircraftControls = null;
            }

            combined?.blendBaySpares?.clear();
            return interpolate(percent, to, deltaTimeSeconds);
        }

        // Once blended it is shown, and seen.
        combined.freshFlightStepState = null;
        // The cannon map this state's step made is held by this state alone, unless the record holds a copy of it: then
        // the blend's spins go into it, which the blend would otherwise drop for a new one.
        var stepMap = combined.freshFlightStepCannonMap;
        combined.freshFlightStepCannonMap = null;
        if (stepMap != null && (!ReferenceEquals(stepMap, cannonStatesBySlotIndex) || ReferenceEquals(stepMap, to.cannonStatesBySlotIndex)
                || combined.stateAccess is not ClientSimulationStateAccess<VehicleState> { clientSimulationState: var record }
                || record.anyHeldState(this, stepMap, static (held, map) => held is VehicleState v && ReferenceEquals(v.cannonStatesBySlotIndex, map))))
        {
            stepMap = null;
        }
        var from = scratch.blendedFrom ??= new VehicleState();
        var fromAircraft = scratch.blendedFromAircraft ??= new AircraftState();
        from.copyFieldsFrom(this);
        fromAircraft.copyFieldsFrom(ownAircraft);
        from.aircraftState = fromAircraft;
        copyFieldsFrom(to);
        if (spareControls != null && (ReferenceEquals(spareControls, to.controls) || ReferenceEquals(spareControls, from.controls))) spareControls = null;
        // The free controls' aircraft controls are free with them when the blend that made those controls made them too:
        // nothing copies a blend's controls, so nothing else refers to them.
        var spareAircraftControls = spareControls?.aircraftControls is { } made && ReferenceEquals(made, combined.olderBlendAircraftControls)
            && !ReferenceEquals(made, to.controls?.aircraftControls) && !ReferenceEquals(made, from.controls?.aircraftControls) ? made : null;
        blend(from, to, this, ownAircraft, percent, deltaTimeSeconds,
            new VehicleBlendSpares(spareControls, spareAircraftControls, stepMap, combined.blendBaySpares));
        combined.blendBaySpares?.clear();
        combined.olderBlendControls = combined.lastBlendControls;
        combined.lastBlendControls = to.controls != null ? controls : null;
        combined.olderBlendAircraftControls = combined.lastBlendAircraftControls;
        combined.lastBlendAircraftControls = to.controls != null && controls?.aircraftControls is { } blended && !ReferenceEquals(blended, to.controls.aircraftControls)
            ? blended : null;
        // The scratch copy keeps nothing of this frame alive.
        from.copyFieldsFrom(emptyBlendSource);
        return this;
    }

    static readonly VehicleState emptyBlendSource = new() { controls = null!, cannonStatesBySlotIndex = null!, moduleBayStates = null!, activeModuleSlotIndices = null! };

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public void copyFieldsFrom(VehicleState other)
    {
        builtinCannonHeat = other.builtinCannonHeat;
        isCannonOverheatingBlend = other.isCannonOverheatingBlend;
        controls = other.controls;
        isStalling = other.isStalling;
        isHoverModeActive = other.isHoverModeActive;
        location = other.location;
        rotation = other.rotation;
        cannonStatesBySlotIndex = other.cannonStatesBySlotIndex;
        moduleBayStates = other.moduleBayStates;
        afterburnerPercent = other.afterburnerPercent;
        fuelPercent = other.fuelPercent;
        overfuelPercent = other.overfuelPercent;
        fuelCapacityReductionPercent = other.fuelCapacityReductionPercent;
        activeModuleSlotIndices = other.activeModuleSlotIndices;
        aircraftState = other.aircraftState;
        cannonAutoAimFadeInPercent = other.cannonAutoAimFadeInPercent;
        controlsDamagedRemainingSeconds = other.controlsDamagedRemainingSeconds;
        highestWeaponBayOpenPercent = other.highestWeaponBayOpenPercent;
        blendMadeControls = other.blendMadeControls;
        blendMadeAircraftControls = other.blendMadeAircraftControls;
    }

    /// <summary>
    /// Writes into <paramref name="result"/>, which holds <paramref name="to"/>'s values, the fields blended from
    /// <paramref name="from"/>; the aircraft blend goes into <paramref name="aircraftInto"/> when given, else into a new one,
    /// the newer controls' copy, their blended aircraft controls and changed spins into the <paramref name="spares"/> given.
    /// </summary>
    static void blend(VehicleState from, VehicleState to, VehicleState result, AircraftState? aircraftInto, float percent, float? deltaTimeSeconds,
        in VehicleBlendSpares spares)
    {
        var controls = from.controls;
        var location = from.location;
        var velocity = from.velocity;
        var cannonStatesBySlotIndex = from.cannonStatesBySlotIndex;
        var aircraftState = from.aircraftState;
        var rotation = from.rotation;
        var fuelPercent = from.fuelPercent;
        var overfuelPercent = from.overfuelPercent;
        var afterburnerPercent = from.afterburnerPercent;
        var isCannonOverheatingBlend = from.isCannonOverheatingBlend;
        var cannonAutoAimFadeInPercent = from.cannonAutoAimFadeInPercent;
        var controlsDamagedRemainingSeconds = from.controlsDamagedRemainingSeconds;
        var moduleBayStates = from.moduleBayStates;

        result.blendMadeControls = null;
        result.blendMadeAircraftControls = null;
        if (to.controls != null)
        {
            result.controls = blendedControls(controls, to.controls, percent, spares.controls, spares.aircraftControls, out var blended);
            result.blendMadeControls = result.controls;
            result.blendMadeAircraftControls = blended;
        }

        Vector3 goal = deltaTimeSeconds is { } dt && to.aircraftState != null
            ? UtilExtensions.lerp(location + velocity * dt, to.location, percent)
            : to.location;
        result.location = UtilExtensions.lerp(location, goal, percent);

        // The result holds the newer state's map and list already: when the blend would rebuild them with the same
        // values (idle or fully spun cannons, bays at rest), they stay as they are.
        if (!CannonSpinBlend.keepsNewerSpins(cannonStatesBySlotIndex, to.cannonStatesBySlotIndex, percent))
        {
            result.cannonStatesBySlotIndex = spares.fromCannonMap is { } own && ReferenceEquals(own, cannonStatesBySlotIndex)
                && !ReferenceEquals(own, to.cannonStatesBySlotIndex)
                ? CannonSpinBlend.intoOwn(own, to.cannonStatesBySlotIndex, percent)
                : CannonSpinBlend.blended(cannonStatesBySlotIndex, to.cannonStatesBySlotIndex, percent);
        }

        if (aircraftState != null && to.aircraftState != null)
        {
            result.aircraftState = aircraftInto == null
                ? aircraftState.lerp(to.aircraftState, percent.clampZeroOne())
                : aircraftState.lerpInto(aircraftInto, to.aircraftState, percent.clampZeroOne());
        }

        result.rotation = UtilExtensions.slerp(rotation, to.rotation, percent.clampZeroOne());
        result.fuelPercent = UtilExtensions.lerp(fuelPercent, to.fuelPercent, percent);
        result.overfuelPercent = UtilExtensions.lerp(overfuelPercent, to.overfuelPercent, percent);
        result.afterburnerPercent = UtilExtensions.lerp(afterburnerPercent, to.afterburnerPercent, percent);
        result.isCannonOverheatingBlend = UtilExtensions.lerp(isCannonOverheatingBlend, to.isCannonOverheatingBlend, percent);
        result.cannonAutoAimFadeInPercent = UtilExtensions.lerp(cannonAutoAimFadeInPercent, to.cannonAutoAimFadeInPercent, percent);
        result.controlsDamagedRemainingSeconds = UtilExtensions.lerp(controlsDamagedRemainingSeconds, to.controlsDamagedRemainingSeconds, percent);

        if (keepsNewerBays(moduleBayStates, to.moduleBayStates, percent)) return;
        var bays = spares.bays?.takeList() ?? new List<ModuleBayState>(to.moduleBayStates.Count);
        for (int i = 0; i < to.moduleBayStates.Count; i++)
        {
            ModuleBayState toBay = to.moduleBayStates[i];
            if (i < moduleBayStates.Count)
            {
                var bay = spares.bays?.takeBay() ?? new ModuleBayState();
                bay.openPercent = UtilExtensions.lerp(moduleBayStates[i].openPercent, toBay.openPercent, percent);
                bay.isManualOpening = toBay.isManualOpening;
                bays.Add(bay);
            }
            else
            {
                bays.Add(toBay);
            }
        }
        result.moduleBayStates = bays;
    }

    /// <summary>
    /// A copy of <paramref name="to"/>'s controls (into <paramref name="controlsInto"/> when given) that reaches them from
    /// <paramref name="from"/>'s at half the interval: the aircraft controls blended, into <paramref name="aircraftControlsInto"/>
    /// when given, and handed out as <paramref name="blendedAircraft"/> (null when either side has none).
    /// </summary>
    static VehicleControls blendedControls(VehicleControls? from, VehicleControls to, float percent, VehicleControls? controlsInto,
        AircraftControls? aircraftControlsInto, out AircraftControls? blendedAircraft)
    {
        var result = controlsInto?.copyFieldsFrom(to) ?? to.copy();
        blendedAircraft = null;
        if (from?.aircraftControls is not { } fromAircraft || to.aircraftControls is not { } toAircraft) return result;
        var blended = aircraftControlsInto?.copyFieldsFrom(toAircraft) ?? toAircraft.copy();
        float controlsPercent = 2f * percent;
        if (fromAircraft.axis is { } fromAxis && toAircraft.axis is { } toAxis)
            blended.axis = fromAxis + controlsPercent.clampZeroOne() * (toAxis - fromAxis);
        if (fromAircraft.desiredDirection is { } fromDirection && toAircraft.desiredDirection is { } toDirection)
            blended.desiredDirection = UtilExtensions.slerp(fromDirection, toDirection, controlsPercent.clampZeroOne());
        result.aircraftControls = blended;
        blendedAircraft = blended;
        return result;
    }

    /// <summary>
    /// A copy flying with the controls a blend of <paramref name="fromUntyped"/> towards <paramref name="toUntyped"/> would
    /// carry. Only the controls of a blend are taken as input, so the rest of it (aircraft state, cannons, bays) is not made.
    /// </summary>
    public override SimulationState consumeBlendedInput(SimulationState fromUntyped, SimulationState toUntyped, float percent, float spanSeconds)
    {
        var result = copy();
        result.controls = blendedInput((VehicleState)fromUntyped, (VehicleState)toUntyped, percent);
        return result;
    }

    /// <summary><see cref="consumeBlendedInput"/> written into <paramref name="spare"/>, as <see cref="consumeInputInto"/> writes a copy.</summary>
    public override SimulationState consumeBlendedInputInto(SimulationState spare, SimulationState from, SimulationState to, float percent, float spanSeconds,
        SimulationState? shown) =>
        SpareVehicleCopy.into(this, spare, (VehicleState)from, (VehicleState)to, shown, blendedInput((VehicleState)from, (VehicleState)to, percent));

    /// <summary>The controls of <see cref="consumeBlendedInput"/> taken into this state, which its caller alone has seen.</summary>
    public override SimulationState consumeBlendedInputIntoOwn(SimulationState fromUntyped, SimulationState toUntyped, float percent, float spanSeconds)
    {
        controls = blendedInput((VehicleState)fromUntyped, (VehicleState)toUntyped, percent);
        return this;
    }

    /// <summary>The controls of the blend from <paramref name="from"/> to <paramref name="to"/>: a blend into a copy of the newer state keeps its missing controls missing.</summary>
    static VehicleControls blendedInput(VehicleState from, VehicleState to, float percent) =>
        to.controls == null ? null! : blendedControls(from.controls, to.controls, percent, null, null, out _);

    /// <summary>Whether every bay both states have blends to exactly the newer one's opening, bit for bit (a bay holds nothing else).</summary>
    static bool keepsNewerBays(List<ModuleBayState> from, List<ModuleBayState> to, float percent)
    {
        for (int i = 0; i < to.Count && i < from.Count; i++)
        {
            if (!sameBits(UtilExtensions.lerp(from[i].openPercent, to[i].openPercent, percent), to[i].openPercent)) return false;
        }

        return true;
    }

    internal static bool sameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// This state moved on along its velocity and angular velocity; during a round's warm-up, and for vehicles that do
    /// not fly, it stays.
    /// </summary>
    public override SimulationState extrapolate(int id, SimulationStateContext context, float deltaTimeSeconds) =>
        staysPutWhenExtrapolated(context) ? this : extrapolateInto(copy(), deltaTimeSeconds);

    /// <summary>The extrapolation written into <paramref name="spare"/>, which takes this state's values as a copy would: nothing nested is written.</summary>
    public override SimulationState extrapolateReusing(SimulationState spare, int id, SimulationStateContext context, float deltaTimeSeconds)
    {
        if (spare is not VehicleState into || ReferenceEquals(into, this)) return extrapolate(id, context, deltaTimeSeconds);
        if (staysPutWhenExtrapolated(context)) return this;
        into.copyFieldsFrom(this);
        return extrapolateInto(into, deltaTimeSeconds);
    }

    bool staysPutWhenExtrapolated(SimulationStateContext context) =>
        context.getSimulationStateOrNull<GameModeMatchState>(SkyrendSharedRealtimeSimulation.matchStateId)?.roundWarmupStartedAtSimulationTime != null
        || aircraftState == null;

    VehicleState extrapolateInto(VehicleState result, float deltaTimeSeconds)
    {
        result.location = location + velocity * deltaTimeSeconds;
        result.rotation = rotation * Rotations.Euler(angularVelocity * deltaTimeSeconds);
        return result;
    }
}
